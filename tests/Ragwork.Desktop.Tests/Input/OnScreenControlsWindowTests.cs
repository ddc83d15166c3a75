using System.Numerics;
using Ragwork.Content.Controls;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;

namespace Ragwork.Desktop.Tests.Input;

[Collection("window")]
public class OnScreenControlsWindowTests(WindowFixture window)
{
    private const int Touch = 7;

    /// <summary>A point of a control, as a fraction of its size from its centre (y up), in window pixels with the origin top left.</summary>
    private static Vector2 At(OnScreenControl control, float fx = 0f, float fy = 0f)
    {
        var rt = control.rectTransform;
        var r = rt.rect;
        var p = rt.TransformPoint(r.center + (new Vector2(fx, fy) * r.size));
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    private static (byte R, byte G, byte B, byte A) Pixel(Engine.Desktop.RgbaImage image, Vector2 p) => image.At((int)p.X, (int)p.Y);

    [Fact]
    public void The_controls_are_drawn_translucent_over_what_is_behind_them()
    {
        using var loop = window.NewLoop();
        var set = ControlsCanvas.Build();
        window.Host.RunFrame();
        var image = window.Host.Capture();

        var ground = Pixel(image, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        foreach (var control in new OnScreenControl[] { set.Stick, set.Jump, set.Rest, set.LeftHand, set.RightHand, set.Hands })
        {
            // on the pad beside the glyph: a light veil, the ground clearly showing through
            var pad = Opacity(Pixel(image, At(control, -0.36f, 0f)), ground);
            Assert.True(pad is > 0.08f and < 0.4f, $"{control.name}: pad opacity {pad:0.00}");
        }

        // the knob is the most solid part, and still not opaque
        var knob = Opacity(Pixel(image, At(set.Stick)), ground);
        Assert.True(knob is > 0.3f and < 0.75f, $"knob opacity {knob:0.00}");
    }

    /// <summary>How much white lies over the ground in a pixel: 0 for the bare ground, 1 for opaque white.</summary>
    private static float Opacity((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B, byte A) ground) =>
        (((p.R - ground.R) / (255f - ground.R)) + ((p.G - ground.G) / (255f - ground.G)) + ((p.B - ground.B) / (255f - ground.B))) / 3f;

    [Fact]
    public void A_pointer_press_on_jump_holds_jump_that_frame_and_lights_the_button()
    {
        using var loop = window.NewLoop();
        var set = ControlsCanvas.Build();
        var jumpSeen = new List<bool>();
        loop.Render += () => jumpSeen.Add(VirtualInput.GetButton(ControlNames.Jump));
        window.Host.RunFrame();
        var before = Pixel(window.Host.Capture(), At(set.Jump, -0.36f, 0f));

        Pointers.Set(Touch, At(set.Jump), true);
        var pressed = Pixel(window.Host.Capture(), At(set.Jump, -0.36f, 0f));
        Assert.Equal([false, false, true], jumpSeen);
        Assert.True(pressed.R > before.R + 15, $"pressed {pressed} vs idle {before}");

        Pointers.Set(Touch, At(set.Jump), false);
        window.Host.RunFrame();
        Assert.False(jumpSeen[^1]);
    }
}
