/*
 * Builds power-kit machines through PowerKit inside a GameLoop, steps that loop in fixed 1/60 s
 * frames and reads the machines' public state to see what a player would see. A test creates its
 * objects, calls Run so the components start and settle, changes something by an activator,
 * SetIsOn or a field, and calls Run again before it asserts. Run lengths are worked out from the
 * travel, speed or time given to the machine, so changing one number means changing the other. The
 * last two tests go further: one measures allocations with everything moving, the other watches
 * switches carried by a moving lift.
 */
using System.Numerics;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Tests.Power;

/// <summary>The kit's machines as a level builds them: wired up, showing their state, and allocating nothing once warm.</summary>
public sealed class PowerKitTests : IDisposable
{
    /// <summary>
    /// A fixed step makes the times exact frame counts: Run(0.1f) is 6 frames and Run(1f) is 60.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets its own loop, made
    /// before the test body adds any object.
    /// </summary>
    private readonly GameLoop _loop = new();

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// Rounds to the nearest frame, since a float quotient can fall just short of a whole number
    /// and the cast alone would then drop a frame. The callback runs once a frame has finished, so
    /// it sees that frame's result.
    /// </summary>
    private void Run(float seconds, Action? afterFrame = null)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            _loop.RunFrame(Frame);
            afterFrame?.Invoke();
        }
    }

    [Fact]
    public void The_lift_stands_on_its_placement_and_rises_its_travel_on_its_activators()
    {
        var a = new GameObject("A").AddComponent<InputActivator>();
        var lift = PowerKit.Lift("Lift", new Vector3(9, 0, 31), 4f, 0.8f, null, a);
        Run(0.1f);

        Assert.True(lift.GetComponent<Rigidbody>()!.isKinematic);
        var box = lift.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(PowerKit.LiftSide, PowerKit.LiftThickness, PowerKit.LiftSide), box.size);
        // With the height already checked, a top at LiftThickness puts the underside at the
        // object's own origin: the placement is the floor the lift stands on, and the deck is one
        // thickness above it.
        Assert.Equal(PowerKit.LiftThickness, box.center.Y + (box.size.Y * 0.5f), 4);
        Assert.Equal(new Vector3(9, 4, 31), lift.positionIsOn);

        a.OnOn();
        // Rising 4 m at 0.8 m/s takes 5 s; the other 0.2 s is margin.
        Run(5.2f);
        Assert.Equal(4f, lift.transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(PowerKit.PanelStyle.Gate)]
    [InlineData(PowerKit.PanelStyle.Shutter)]
    [InlineData(PowerKit.PanelStyle.Door)]
    [InlineData(PowerKit.PanelStyle.Barrier)]
    public void Every_panel_is_a_kinematic_body_sliding_between_its_two_positions(PowerKit.PanelStyle style)
    {
        var closed = new Vector3(0, 1, 14);
        var open = new Vector3(0, -1, 14);
        var gate = PowerKit.Gate("Barrier", closed, open, new Vector3(4, 2, 0.2f), 2f, 90f, style);
        Run(0.1f);
        Assert.Equal(closed, gate.transform.Position);
        Assert.True(gate.GetComponent<Rigidbody>()!.isKinematic);

        // turned to face +x: its width runs along z
        Assert.Equal(1f, MathF.Abs(gate.transform.Right.Z), 3);
        // The collider's size is in the panel's own axes, so the width stays on X although the
        // panel is turned.
        Assert.Equal(4f, gate.GetComponent<BoxCollider>()!.size.X);

        gate.SetIsOn(true);
        // The two positions are 2 m apart and the speed is 2 m/s, so 1.1 s covers the slide with
        // 0.1 s to spare.
        Run(1.1f);
        Assert.Equal(open, gate.transform.Position);
    }

    [Fact]
    public void A_generator_shows_running_rocking_and_overloaded_at_a_glance()
    {
        var g = PowerKit.Generator("GenB", new Vector3(0, 4, 30), 180f, timeToOverload: 12f, canOverload: true, isOn: true);
        var look = g.GetComponent<GeneratorLook>()!;
        var fan = g.transform.Find("Fan")!;
        // The runs below add up against the 12 s to overload: 3.2 s is still steady green, the
        // next 5 s reach 8.2 s and so pass the half-way mark at 6 s where rocking begins, and 4.1
        // s more reach 12.3 s, past the limit.
        Run(3f);
        Assert.Equal(GeneratorLook.Green, look.LampColor);
        Assert.True(g.smoke!.isEmitting);
        var spun = Quaternion.Identity;
        // The callback overwrites the value each frame, so it ends as the rotation of the sixth;
        // six further frames must turn the fan by more than 20 degrees.
        Run(0.1f, () => spun = fan.LocalRotation);
        Run(0.1f);
        Assert.True(EulerMath.Angle(spun, fan.LocalRotation) > 20f, "the fan does not spin");

        // rocking: the lamp flashes amber
        var colours = new HashSet<Color>();
        Run(5f, () => colours.Add(look.LampColor));
        Assert.Contains(GeneratorLook.Amber, colours);
        Assert.Contains(GeneratorLook.Amber * 0.15f, colours);

        // overloaded: off, red, the cloud puffing, until it runs again
        Run(4.1f);
        Assert.False(g.isOn);
        Assert.True(look.overloaded);
        Assert.Equal(GeneratorLook.Red, look.LampColor);
        Assert.True(g.smokeCloud!.particleCount > 10);
        g.SetIsOn(true);
        Run(0.1f);
        Assert.Equal(GeneratorLook.Green, look.LampColor);

        // switched off by hand it is dark, not overloaded
        g.SetIsOn(false);
        Run(0.1f);
        Assert.False(look.overloaded);
        Assert.Equal(Color.Black, look.LampColor);
    }

    [Fact]
    public void The_lab_bar_fills_from_the_left_along_its_frame()
    {
        var lab = PowerKit.LabBar("LabBar", new Vector3(0, 2, 10), 180f, 10f);
        var fill = lab.progressTransform!.GetChild(0).GetComponent<MeshRenderer>()!;
        Run(5f);
        var half = fill.bounds;
        Run(6f);
        var full = fill.bounds;

        // seen from −z (facing 180), looking along +z, the left end is at −x: the bar grows toward +x
        Assert.Equal(half.min.X, full.min.X, 2);
        Assert.True(half.min.X < -0.9f, $"starts at {half.min.X}");
        Assert.InRange(full.size.X, 1.8f, 2.1f);
        // At 5 s of 10 the fill may be at most half: a full bar 2 m wide allows 0.8 to 1 m here.
        // The second run brings the time to 11 s, past completion.
        Assert.InRange(half.size.X, 0.4f * full.size.X, 0.5f * full.size.X);
        Assert.True(full.size.Y < 0.5f && full.size.Z < 0.1f);
        Assert.True(lab.complete);
    }

    [Fact]
    public void The_ore_vein_takes_its_tools_wears_down_and_is_spent_when_mined()
    {
        var pick = new GameObject("Pickaxe");
        var ore = PowerKit.OreVein("OreVein", new Vector3(-18, 4.2f, 40), Vector3.UnitX, 3, 2f, pick);
        Run(0.1f);
        Assert.Equal([pick], ore.interactWithObjects);
        Assert.Equal(2f, ore.requireForce);
        Assert.Equal(3, ore.touchedMax);
        Assert.NotNull(ore.GetComponent<Respawnable>());

        // the face looks along +x: the crystals stand on the +x side of the rock
        var crystals = ore.transform.Find("Crystals")!;
        Assert.True(crystals.Position.X > -18f);

        // a save that says mined: the ore is gone from the face
        ore.touchesToAction = 0;
        // Called directly in place of real blows. No frame runs before the asserts, so the
        // crystals must be hidden within this call.
        ore.OnFinishEvents();
        Assert.False(crystals.gameObject.ActiveSelf);
        Assert.True(ore.isMined);
    }

    [Fact]
    public void The_static_screen_jitters_its_texture_within_its_offset()
    {
        var screen = PowerKit.StaticScreen("Screen", new Vector3(0, 2, 10), 180f, new Vector2(1f, 0.7f));
        var seen = new HashSet<Vector2>();
        Run(1f, () => seen.Add(screen.renderer!.material.mainTextureOffset));
        // Sixty frames give at most sixty offsets; asking for more than 50 leaves room for a few
        // repeats.
        Assert.True(seen.Count > 50);
        Assert.All(seen, o => Assert.True(MathF.Abs(o.X) <= 0.5f && MathF.Abs(o.Y) <= 0.5f, $"offset {o}"));
        Assert.Same(PowerKit.Noise, screen.renderer!.material.mainTexture);
    }

    [Fact]
    public void Running_machines_allocate_nothing_per_frame_once_warm()
    {
        var a = new GameObject("A").AddComponent<InputActivator>();
        var genA = PowerKit.Generator("GenA", new Vector3(-3, 0, 6), 0f, isOn: true);
        var genB = PowerKit.Generator("GenB", new Vector3(3, 0, 6), 0f, timeToOverload: 60f, canOverload: true, isOn: true);
        var lab = PowerKit.LabBar("LabBar", new Vector3(0, 2, 8), 180f, 100f, genA, genB);
        // The travels are long so that nothing arrives while it is measured: the lift needs 50 s
        // for its 40 m and the gate 58 s for its 29 m, while the whole test runs 5 s.
        var lift = PowerKit.Lift("Lift", new Vector3(0, 0, 0), 40f, 0.8f, null, a);
        var gate = PowerKit.Gate("Gate", new Vector3(6, 1, 0), new Vector3(6, 30, 0), new Vector3(2, 2, 0.2f), 0.5f);
        PowerKit.StaticScreen("Screen", new Vector3(0, 2, 9), 180f, Vector2.One);
        PowerKit.OreVein("OreVein", new Vector3(-6, 1, 0), Vector3.UnitX, 3, 2f);

        // GenB rocking past half its time, everything moving
        genB.overload = 35f;
        // GenB starts from 35 s and ends near 40 s, beyond half of its 60 s but short of
        // overloading, so it rocks throughout the measured passes.
        Run(1f);
        a.OnOn();
        gate.SetIsOn(true);
        Run(1f);

        // The least of three passes counts: a one-off allocation by the runtime spoils one pass,
        // while one made every frame shows in all three.
        var least = long.MaxValue;
        for (var pass = 0; pass < 3; pass++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Run(1f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // Guards against a hollow pass with idle machines. After 4 s of motion the lift should be
        // near 3.2 m and the gate near 3 m, both above the 2 m asked for.
        Assert.True(lift.transform.Position.Y > 2f && gate.transform.Position.Y > 2f && lab.t > 4f && genB.shake > 0f);
    }

    // the workshop's call plunger rides on the lift's deck: latched on, its cap is kinematic
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_switch_mounted_on_the_lift_rides_with_it_on_or_off(bool pressed)
    {
        var lift = PowerKit.Lift("Lift", new Vector3(0, 0, 0), 4f, 0.8f);
        var plunger = SwitchKit.Plunger("CallPlunger", new Vector3(1f, PowerKit.LiftThickness, 1f), Quaternion.Identity, mount: lift.GetComponent<Rigidbody>());
        var lever = SwitchKit.Lever("LiftLever", new Vector3(-1f, PowerKit.LiftThickness, 1f), Quaternion.Identity, mount: lift.GetComponent<Rigidbody>());
        // Set only now because the switches need the lift's body as their mount, so the lift has
        // to exist first.
        lift.inputActivators = [plunger, lever];
        Run(1f);
        var cap = plunger.rigidbody!.transform;
        var handle = lever.rigidbody!.transform;
        var capOnDeck = cap.Position.Y - lift.transform.Position.Y;
        var handleOnDeck = handle.Position.Y - lift.transform.Position.Y;
        if (pressed)
        {
            // pushed in past its switching depth: it latches there
            cap.LocalPosition = new Vector3(0f, 0f, 0.3f);
            lever.TurnOn();
            Run(1f);
            Assert.True(plunger.isOn && lever.isOn);
            // The latched cap sits deeper than before, so its offset from the deck is measured
            // again; the old one would count the press itself as straying.
            capOnDeck = cap.Position.Y - lift.transform.Position.Y;
        }
        else
        {
            // Driven directly, so the lift moves while both switches stay off and the ride alone
            // could trip them.
            lift.SetIsOn(true);
        }

        var worst = 0f;
        // Six seconds cover the 5 s rise, and the worst gap of any frame is kept. The lever is
        // judged by its handle's parent, since the handle itself swings.
        Run(6f, () => worst = MathF.Max(worst, MathF.Max(
            MathF.Abs(cap.Position.Y - lift.transform.Position.Y - capOnDeck),
            MathF.Abs(handle.parent!.Position.Y - lift.transform.Position.Y - PowerKit.LiftThickness))));

        Assert.Equal(4f, lift.transform.Position.Y, 3);
        Assert.True(worst < 0.02f, $"a part strayed {worst:F3} m from the deck");
        Assert.Equal(pressed, plunger.isOn);
        Assert.Equal(pressed, lever.isOn);
        // The handle's height changes when the lever is thrown, hence the wider 0.2 m allowance.
        Assert.InRange(handle.Position.Y - lift.transform.Position.Y, handleOnDeck - 0.2f, handleOnDeck + 0.2f);
    }
}
