/*
 * Runs the small UI motion components frame by frame and checks the transform or renderer they act
 * on. Each test builds its own object, sets the component's public fields, then advances the loop
 * and compares position, angle, scale or material with the bounds those fields imply.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Game.Tests.UI;

public class UiAnimationTests : PanelFixture
{
    [Fact]
    public void A_3d_fade_shrinks_the_object_away_and_switches_it_off()
    {
        var go = new GameObject("prop");
        var f = go.AddComponent<Fade3D>();
        f.lerp = 10f;
        Frames(1);
        f.Fade();
        Assert.True(f.fade);
        // Ten frames are a sixth of a second: the object must already be under half size yet still
        // active, so switching off has to wait for the shrink.
        Frames(10);
        Assert.True(go.ActiveSelf);
        Assert.True(go.transform.LocalScale.X < 0.5f);
        Frames(120);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void Pulse_and_rotation_run_on_real_time_while_paused()
    {
        var icon = new GameObject("icon");
        icon.AddComponent<RectTransform>();
        icon.transform.SetParent(Canvas, false);
        var a = icon.AddComponent<GUIAnimation>();
        a.anim = GUIAnimation.Animation.Rotate;
        a.speed = 90f;
        Frames(1);
        Time.TimeScale = 0f;
        var before = icon.transform.EulerAngles.Z;
        Frames(60);
        // Sixty frames make one second, so 90 degrees a second should turn it about 90; wrapping
        // keeps the difference usable when the Z angle passes through zero.
        var turned = EulerMath.Wrap360(icon.transform.EulerAngles.Z - before);
        Assert.InRange(turned, 85f, 95f);

        a.anim = GUIAnimation.Animation.Pulse;
        a.magnitude = 0.2f;
        a.speed = 3f;
        var scales = new List<float>();
        // Three seconds of samples around a scale of 1 with magnitude 0.2 should span 0.8 to 1.2.
        // The inner slack allows for peaks falling between frames, the outer only for rounding.
        for (var i = 0; i < 180; i++)
        {
            Frames(1);
            scales.Add(icon.transform.LocalScale.X);
        }

        Assert.InRange(scales.Max(), 1.15f, 1.2001f);
        Assert.InRange(scales.Min(), 0.7999f, 0.85f);
    }

    [Fact]
    public void A_material_swap_gives_the_renderer_that_material()
    {
        var go = new GameObject("button");
        var r = go.AddComponent<Ragwork.Engine.Rendering.MeshRenderer>();
        var swap = go.AddComponent<MaterialExtenstion>();
        var lit = new Ragwork.Engine.Rendering.Material { color = Color.Red };
        swap.SetMaterial(lit);
        Assert.Same(lit, r.sharedMaterial);
    }

    [Theory]
    [InlineData(AnimationUI.Animations.slide)]
    [InlineData(AnimationUI.Animations.rotate)]
    public void Drift_stays_within_its_radius_around_the_start(AnimationUI.Animations kind)
    {
        var go = new GameObject("drifter");
        var rect = go.AddComponent<RectTransform>();
        go.transform.SetParent(Canvas, false);
        rect.anchoredPosition = new Vector2(100, 50);
        var a = go.AddComponent<AnimationUI>();
        a.animation = kind;
        a.radius = 20f;
        a.speed = 2f;
        var far = 0f;
        var xs = new HashSet<int>();
        for (var i = 0; i < 240; i++)
        {
            Frames(1);
            var d = rect.anchoredPosition - new Vector2(100, 50);
            far = MathF.Max(far, d.Length());
            // Whole units hide rounding noise, so a slide that never moves sideways leaves just 0
            // in the set.
            xs.Add((int)MathF.Round(d.X));
        }

        Assert.InRange(far, 19f, 20.01f);
        if (kind == AnimationUI.Animations.slide)
        {
            Assert.Equal([0], xs); // straight up and down
        }
    }
}
