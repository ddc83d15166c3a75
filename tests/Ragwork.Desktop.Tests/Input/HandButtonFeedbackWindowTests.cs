/*
 * Reads window pixels to check what the on-screen hand buttons show about the hands: a marker on
 * an arc for where a hand reaches, and a warm pad while it holds. Each test lays the controls over
 * a plain ground, sets a state through HandFeedback and captures a picture. The same probe points
 * are then compared between pictures, so a change in light or colour can be put down to the state
 * alone.
 */
using System.Numerics;
using Ragwork.Content.Controls;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;

namespace Ragwork.Desktop.Tests.Input;

[Collection("window")]
public class HandButtonFeedbackWindowTests(WindowFixture window)
{
    /// <summary>
    /// Window pixel (origin top left) at a radius (reference pixels) from a button's centre, in the
    /// direction an arm at this angle above the horizontal points on the button's side.
    /// </summary>
    private static (int X, int Y) Beside(OnScreenControl button, float angleDegrees, float radius, bool onLeft)
    {
        var a = angleDegrees * EulerMath.Deg2Rad;
        // The horizontal part is mirrored for the left button, so one angle means the same height
        // on both sides: 70 degrees on the left points to about (-0.34, 0.94) times the radius.
        var local = new Vector2(MathF.Cos(a) * (onLeft ? -1f : 1f), MathF.Sin(a)) * radius;
        var p = button.rectTransform.TransformPoint(button.rectTransform.rect.center + local);
        // The transformed point counts its height from the bottom of the screen and the picture
        // from the top, so Y is turned over.
        return ((int)MathF.Round(p.X), (int)MathF.Round(Screen.Height - p.Y));
    }

    private static float Light(RgbaImage image, (int X, int Y) p)
    {
        var (r, g, b, _) = image.At(p.X, p.Y);
        return (r + g + b) / (3f * 255f);
    }

    private static void Reach(HandButtonFeedback feedback, float left, float right, bool free = false)
    {
        feedback.SetHands(left, right, free, free);
        // The bar for both hands is the mean of the two, so one hand at 1 and the other at 0 give
        // 0.5; free hands put each bar at the middle.
        feedback.SetBars(free ? 0.5f : left, free ? 0.5f : right, free ? 0.5f : (left + right) * 0.5f);
    }

    [Fact]
    public void The_marker_shows_beside_each_reaching_hand_where_its_arm_points_and_nowhere_while_free()
    {
        using var loop = window.NewLoop();
        var set = ControlsCanvas.Build();

        // just outside the arc, on the marker's line: only the marker reaches that far
        var outside = OnScreenControlsLayout.GaugeRadius + (OnScreenControlsLayout.MarkerSize * 0.3f);
        // The probes lie at 70 degrees above and below the horizontal, where the marker is
        // expected for a reach of 1 and of 0.
        var leftUp = Beside(set.LeftHand, 70f, outside, onLeft: true);
        var leftDown = Beside(set.LeftHand, -70f, outside, onLeft: true);
        var rightUp = Beside(set.RightHand, 70f, outside, onLeft: false);
        var rightDown = Beside(set.RightHand, -70f, outside, onLeft: false);

        // The hands are set opposite ways and then swapped, so each picture supplies the lit
        // sample for two probes and the dark one for the other two.
        Reach(set.HandFeedback, left: 1f, right: 0f);
        var raisedLeft = window.Host.Capture();
        Reach(set.HandFeedback, left: 0f, right: 1f);
        var raisedRight = window.Host.Capture();
        Reach(set.HandFeedback, 0f, 1f, free: true);
        var free = window.Host.Capture();

        var ground = Light(free, leftUp);
        foreach (var (lit, dark, name) in new[]
        {
            (Light(raisedLeft, leftUp), Light(raisedRight, leftUp), "left raised"),
            (Light(raisedRight, leftDown), Light(raisedLeft, leftDown), "left lowered"),
            (Light(raisedRight, rightUp), Light(raisedLeft, rightUp), "right raised"),
            (Light(raisedLeft, rightDown), Light(raisedRight, rightDown), "right lowered"),
        })
        {
            Assert.True(lit > dark + 0.4f, $"{name}: marker {lit:0.00} vs elsewhere {dark:0.00}");
            Assert.True(MathF.Abs(dark - ground) < 0.06f, $"{name}: without the marker {dark:0.00} vs ground {ground:0.00}");
        }

        // a free hand shows no gauge at all, not even the arc
        var onArc = Beside(set.LeftHand, 30f, OnScreenControlsLayout.GaugeRadius, onLeft: true);
        // The free picture is dark on the arc as well, which shows that the whole gauge is hidden
        // and not the marker alone.
        Assert.True(Light(raisedLeft, onArc) > Light(free, onArc) + 0.2f);
        Assert.True(MathF.Abs(Light(free, onArc) - ground) < 0.06f);
    }

    [Fact]
    public void A_holding_hand_lights_its_pad_warm()
    {
        using var loop = window.NewLoop();
        var set = ControlsCanvas.Build();
        // At 0.36 of the button's size from the centre the probe is still inside the pad, whose
        // edge lies at 0.5.
        var probe = Beside(set.LeftHand, 0f, OnScreenControlsLayout.HandButtonSize * 0.36f, onLeft: true);
        var other = Beside(set.RightHand, 0f, OnScreenControlsLayout.HandButtonSize * 0.36f, onLeft: false);
        var idle = window.Host.Capture();

        set.HandFeedback.SetLeftHandHold(true);
        var holding = window.Host.Capture();
        var (r0, _, b0, _) = idle.At(probe.X, probe.Y);
        var (r1, _, b1, _) = holding.At(probe.X, probe.Y);
        // Red has to rise and also gain on blue by more than 40, so a pad that just grew brighter
        // towards white would not pass as warm.
        Assert.True(r1 > r0 + 40 && r1 - b1 > r0 - b0 + 40, $"holding {(r1, b1)} vs idle {(r0, b0)}");
        Assert.Equal(idle.At(other.X, other.Y), holding.At(other.X, other.Y));

        // Letting go has to bring back the idle pixel exactly, with no tint left over from the
        // hold.
        set.HandFeedback.SetLeftHandHold(false);
        Assert.Equal(idle.At(probe.X, probe.Y), window.Host.Capture().At(probe.X, probe.Y));
    }
}
