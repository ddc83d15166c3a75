/*
 * Compares lit and unlit switches under a sun, one pair of buttons and one pair of levers. One of
 * each pair is turned on, the states are confirmed, and then the same spot on both is averaged
 * from a single image, so light and camera are equal for the two.
 */
using System.Numerics;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.World;
using static Ragwork.Desktop.Tests.Rendering.RenderKit;

namespace Ragwork.Desktop.Tests.World;

[Collection("window")]
public class SwitchDrawingTests(WindowFixture window)
{
    [Fact]
    public void A_lit_switch_is_plainly_brighter_than_an_unlit_one_in_daylight()
    {
        using var loop = window.NewLoop();
        Dark();
        RenderSettings.ambientIntensity = 0.6f;
        Sun(new Vector3(50, 30, 0));
        var cam = Camera(new Vector3(0, 2.2f, -1.6f), new Vector3(0, 0, 0.3f), background: new Color(0.3f, 0.3f, 0.3f));
        var off = SwitchKit.Button("Off", new Vector3(-0.4f, 0, 0), Quaternion.Identity);
        var on = SwitchKit.Button("On", new Vector3(0.4f, 0, 0), Quaternion.Identity);
        var leverOff = SwitchKit.Lever("LeverOff", new Vector3(-0.6f, 0, 1.2f), EulerMath.FromEuler(0, 90, 0));
        var leverOn = SwitchKit.Lever("LeverOn", new Vector3(0.6f, 0, 1.2f), EulerMath.FromEuler(0, -90, 0));
        Frames(window, 2);

        // pressed in, as a hand leaves a latched button; the other lever swings over
        on.rigidbody!.transform.LocalPosition = new Vector3(0, 0.04f, 0);
        leverOn.TurnOn();
        // At the host's fixed sixtieth of a second per frame, this gives the switches 1.5 s to
        // respond.
        Frames(window, 90);
        // Checked before any pixels, so a switch that never turned on is not mistaken for a
        // drawing fault.
        Assert.True(on.isOn && leverOn.isOn && !off.isOn && !leverOff.isOn);

        var image = Frames(window);
        foreach (var (dark, lit) in new (InputActivator, InputActivator)[] { (off, on), (leverOff, leverOn) })
        {
            // Top reads the renderer's current bounds, so the sample follows a pressed button or a
            // swung lever.
            var d = Mean(image, OnScreen(cam, Top(dark)), 3);
            var l = Mean(image, OnScreen(cam, Top(lit)), 3);
            Assert.True(Luma(l) > Luma(d) + 60f, $"{lit.name} {l} vs {dark.name} {d}");
        }
    }

    // the middle of the top of a switch's lit part
    private static Vector3 Top(InputActivator s) => s.buttonRenderer!.bounds.center + new Vector3(0, s.buttonRenderer.bounds.extents.Y * 0.5f, 0);
}
