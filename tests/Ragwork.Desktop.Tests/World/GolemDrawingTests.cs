/*
 * Checks that golems and dials show their state through colour. Each test attaches a fresh loop,
 * sets dim light and a camera, builds its objects and runs a few frames. A point on the model is
 * then projected with OnScreen and averaged with Mean into a vector whose X, Y and Z are red,
 * green and blue. The checks mostly compare channels with each other, so they depend less on exact
 * lighting.
 */
using System.Numerics;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.World;
using static Ragwork.Desktop.Tests.Rendering.RenderKit;

namespace Ragwork.Desktop.Tests.World;

[Collection("window")]
public class GolemDrawingTests(WindowFixture window)
{
    [Fact]
    public void Its_moods_show_in_the_colour_of_its_eyes()
    {
        using var loop = window.NewLoop();
        Dark();
        RenderSettings.ambientIntensity = 0.5f;
        Sun(new Vector3(40, 160, 0), 0.8f);
        var cam = Camera(new Vector3(0, 2.4f, 6f), new Vector3(0, 2.2f, 0), background: new Color(0.3f, 0.3f, 0.3f));

        // three golems in a row facing the camera, each held in one mood
        var moods = new[] { GolemMood.Calm, GolemMood.Alert, GolemMood.Searching };
        var golems = new Golem[moods.Length];
        for (var i = 0; i < moods.Length; i++)
        {
            // Places the three at x = -1.8, 0 and 1.8.
            var x = (i - 1) * 1.8f;
            var boss = GolemKit.Golem("Golem" + i, new Vector3(x, 0, 0), new Vector3(-20, 0, -20), new Vector3(20, 0, 20), [new(x, 0, 10)], 2f, LayerMask.Nothing);
            // With this component and the animator off, neither should change the mood or move the
            // head before the capture.
            boss.enabled = false;
            boss.GetComponent<Engine.Animation.Animator>()!.enabled = false;
            golems[i] = boss.GetComponent<Golem>()!;
            golems[i].SetMood(moods[i]);
        }

        var image = Frames(window, 3);
        Vector3 Eye(int i)
        {
            // The path is built from the golem's name and must match the node names GolemKit
            // gives. The eye's offset is in the head's own space, so it follows the head's
            // placement.
            var head = golems[i].transform.Find($"Golem{i}Body/Golem{i}Torso/Golem{i}Head")!;
            return Mean(image, OnScreen(cam, head.TransformPoint(new Vector3(0.14f, 0.25f, 0.31f))), 1);
        }

        var (calm, alert, searching) = (Eye(0), Eye(1), Eye(2));
        Assert.True(calm.Y > calm.X + 60f, $"calm {calm}");
        Assert.True(alert.X > alert.Y + 120f, $"alert {alert}");
        // Yellow: red and green both high, with blue well below green.
        Assert.True(searching.X > 200f && searching.Y > 150f && searching.Z < searching.Y - 100f, $"searching {searching}");
    }

    [Fact]
    public void A_locked_dial_glows_and_shows_its_target_notch()
    {
        using var loop = window.NewLoop();
        Dark();
        RenderSettings.ambientIntensity = 0.5f;
        Sun(new Vector3(60, 30, 0), 0.8f);
        var cam = Camera(new Vector3(0, 2.6f, -1.2f), new Vector3(0, GolemKit.DialHeight, 0.3f), background: new Color(0.3f, 0.3f, 0.3f));
        var free = GolemKit.Dial("Free", new Vector3(-0.7f, 0, 0), targetAngle: 90f, startAngle: 0f);
        // This dial starts at its target angle and the other starts 90° away, so only this one
        // should lock during the first frames.
        var locked = GolemKit.Dial("Locked", new Vector3(0.7f, 0, 0), targetAngle: 0f, startAngle: 0f);
        Frames(window, 3);
        Assert.True(locked.locked && !free.locked);

        var image = Frames(window, 3);
        Vector3 Shaft(ArrowScript d) => Mean(image, OnScreen(cam, d.transform.TransformPoint(new Vector3(0, 0.03f, 0.3f))), 1);
        var (dark, lit) = (Shaft(free), Shaft(locked));
        Assert.True(lit.Y > dark.Y + 40f && lit.Y > lit.X, $"locked {lit} vs free {dark}");

        // the target's notch on the free dial's rim glows mustard, at 90° of the dial's yaw
        var notch = Mean(image, OnScreen(cam, free.transform.parent!.TransformPoint(new Vector3(GolemKit.DialRadius + 0.04f, GolemKit.DialHeight, 0))), 1);
        // Mustard is taken as strong red with blue more than 60 below green.
        Assert.True(notch.X > 200f && notch.Z < notch.Y - 60f, $"notch {notch}");
    }
}
