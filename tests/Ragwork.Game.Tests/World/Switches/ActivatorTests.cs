/*
 * Checks when buttons, plungers and levers turn on and off as their moving part is posed, and what
 * they set off when they do. Tests build one with Switch, place its part with Put or Turn, and run
 * Frames so that the switch reads the pose. Other tests call SetOn, OnOff, TurnOn or TurnOff
 * directly. Actions records the words of each change, so an unwanted extra switch shows up there
 * even when the final state is right. Levers are the special case: their state follows the angle,
 * and their joint pulls towards the end that fits it.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.World;

namespace Ragwork.Game.Tests.World.Switches;

/// <summary>Buttons, plungers and levers read their part's pose and switch once per change, lit while on.</summary>
public sealed class ActivatorTests : SwitchFixture
{
    [Fact]
    public void Each_switch_runs_its_word_code_callback_and_event_once_per_change_and_nothing_for_the_state_it_is_in()
    {
        // Callbacks and events write to one list, so it also proves their order: the code callback
        // runs before the event.
        var log = new List<string>();
        var b = Switch<PhysicsButton>("B", s =>
        {
            s.hold = true;
            s.onPressAction = () => log.Add("code on");
            s.onRealeseAction = () => log.Add("code off");
            s.onPress.AddListener(() => log.Add("event on"));
            s.onRealese.AddListener(() => log.Add("event off"));
        });
        Frames(2);
        // Already off, so nothing is logged. Of the five calls, the second and the fourth change
        // the state.
        b.SetOn(false);
        b.SetOn(true);
        b.SetOn(true);
        b.OnOff();
        b.OnOff();

        Assert.Equal(["code on", "event on", "code off", "event off"], log);
        Assert.Equal(["ActivatorOn", "ActivatorOff"], Actions);
    }

    /// <summary>
    /// The threshold is 0.025 and itself counts as off: 0.026 turns the button on, 0.025 doesn't.
    /// </summary>
    [Theory]
    [InlineData(0.026f, true)]
    [InlineData(0.025f, false)]
    [InlineData(0.01f, false)]
    public void A_hold_button_is_on_past_its_threshold_and_off_at_or_below_it(float travel, bool on)
    {
        var b = Switch<PhysicsButton>("B", s => s.hold = true);
        Frames(2);
        Put(b, new Vector3(0, travel, 0));
        Frames(2);

        Assert.Equal(on, b.isOn);
        Assert.Equal(on, Lit(b));
        Assert.False(b.rigidbody!.isKinematic); // a hold button never locks
        Put(b, Vector3.Zero);
        Frames(2);
        Assert.False(b.isOn);
        // An empty list for the off cases shows that the button didn't flick on and off in
        // between.
        Assert.Equal(on ? ["ActivatorOn", "ActivatorOff"] : [], Actions);
    }

    [Fact]
    public void A_latched_button_locks_where_it_was_pressed_with_no_spring_and_gets_both_back_when_switched_off()
    {
        var b = Switch<PhysicsButton>("B");
        Frames(2);
        // Noted before the press, because latching sets the drive to zero; switching off has to
        // bring these values back.
        var authored = b.configurableJoint!.yDrive;
        Put(b, new Vector3(0, 0.04f, 0));
        Frames(2);

        Assert.True(b.isOn);
        Assert.True(b.rigidbody!.isKinematic);
        Assert.Equal(new JointDriveValues(0, 0, 0), Values(b.configurableJoint.yDrive));
        Assert.True(Lit(b));

        b.SetOn(false);
        Assert.False(b.rigidbody.isKinematic);
        Assert.Equal(authored, b.configurableJoint.yDrive);
    }

    // mend: the keys a code lock resets are still pressed in the next frame and latched again at once
    [Fact]
    public void A_latched_button_switched_off_from_outside_stays_off_until_its_cap_has_risen_back()
    {
        var b = Switch<PhysicsButton>("B");
        Frames(2);
        Put(b, new Vector3(0, 0.04f, 0));
        Frames(2);
        b.OnOff();
        Put(b, new Vector3(0, 0.04f, 0)); // still in, as a cap is for a while after its spring comes back
        Frames(5);
        Assert.False(b.isOn);

        // 0.01 is below the 0.025 threshold, so the cap counts as risen and the next press is
        // taken.
        Put(b, new Vector3(0, 0.01f, 0));
        Frames(2);
        Put(b, new Vector3(0, 0.04f, 0)); // pressed again, after it rose
        Frames(2);
        Assert.True(b.isOn);
        Assert.Equal(["ActivatorOn", "ActivatorOff", "ActivatorOn"], Actions);
    }

    /// <summary>
    /// The other way round from a button: a smaller z is further in. 0.41 and 0.39 close in on the
    /// threshold of 0.4 from both sides.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.41f, false)]
    [InlineData(0.39f, true)]
    [InlineData(0.2f, true)]
    public void A_plunger_is_on_when_pushed_in_below_0_4_on_its_z(float z, bool on)
    {
        var d = Switch<Detonator>("D", s => s.hold = true);
        // Starts pulled out at 0.6, so an on state can only come from the second Put.
        Put(d, new Vector3(0, 0, 0.6f));
        Frames(2);
        Put(d, new Vector3(0, 0, z));
        Frames(2);
        Assert.Equal(on, d.isOn);
    }

    [Fact]
    public void A_lever_starts_off_at_minus_60_held_there_by_its_joint()
    {
        var l = Switch<PhysicsLever>("L");
        Frames(1);
        // Euler angles may come back as 0 to 360, so −60 can read as 300; taking 360 from values
        // above 180 gives −60 again.
        Assert.Equal(-60f, l.rigidbody!.transform.LocalEulerAngles.X > 180f ? l.rigidbody.transform.LocalEulerAngles.X - 360f : l.rigidbody.transform.LocalEulerAngles.X, 2);
        Assert.Equal(PhysicsLever.Holding(-60f), l.configurableJoint!.targetRotation);
        Assert.False(l.isOn);
    }

    /// <summary>
    /// On above +10, off below −10, unchanged between. A lever turned on at 60 and moved to 9 or −9
    /// stays on; at −11 it goes off. One that starts at −60 stays off at 5 and goes on at 11.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, false)]
    [InlineData(false, -5f, false)]
    [InlineData(false, 11f, true)]
    [InlineData(true, 9f, true)] // resting between −10 and +10 keeps the last state
    [InlineData(true, -9f, true)]
    [InlineData(true, -11f, false)]
    public void A_lever_switches_by_its_angle_alone_past_ten_degrees(bool startOn, float pose, bool on)
    {
        var l = Switch<PhysicsLever>("L");
        Frames(1);
        // Sets the starting state by pose, well past the band on either side, so the second Turn
        // is judged against a known state.
        Turn(l, startOn ? 60f : -60f);
        Frames(1);
        Turn(l, pose);
        Frames(1);
        Assert.Equal(pose, l.angle, 2);
        Assert.Equal(on, l.isOn);
        // The joint's target follows the state and not the pose: a lever that is on at −9 is still
        // pulled towards 60.
        Assert.Equal(PhysicsLever.Holding(on ? 60f : -60f), l.configurableJoint!.targetRotation);
    }

    // mend: an off lever told to turn off armed its turn, and the next pull flicked it on and straight off
    [Fact]
    public void Turning_off_a_lever_that_is_off_arms_nothing_so_the_next_pull_turns_it_on_for_good()
    {
        var l = Switch<PhysicsLever>("L");
        Frames(1);
        // With the lever off there is no turn to finish. If turningOff were set here, the pull to
        // 40 below would be undone.
        l.TurnOff();
        Assert.False(l.turningOff);

        Turn(l, 40f);
        Frames(1);
        Assert.True(l.isOn);
        Assert.Equal(PhysicsLever.Holding(60f), l.configurableJoint!.targetRotation);
        Assert.True(Lit(l));
    }

    [Fact]
    public void A_lever_turned_off_while_on_is_pulled_back_unlit_even_if_pushed_on_again_on_the_way()
    {
        var l = Switch<PhysicsLever>("L");
        Frames(1);
        Turn(l, 60f);
        Frames(1);
        l.TurnOff();
        // turningOff marks a lever that is on and still has to be pulled back; it clears once the
        // angle passes −10, here at −30.
        Assert.True(l.turningOff);
        Turn(l, -30f);
        Frames(1);
        Assert.False(l.isOn);
        Assert.False(l.turningOff);

        // Moves the joint's target but not the state. No frame runs before the next TurnOff, so
        // the lever is still off then, and Actions holds a single on and off.
        l.TurnOn();
        Assert.Equal(PhysicsLever.Holding(60f), l.configurableJoint!.targetRotation);
        l.TurnOff(); // called back before it got there: it heads for off again, nothing armed
        Assert.Equal(PhysicsLever.Holding(-60f), l.configurableJoint.targetRotation);
        Assert.False(l.turningOff);
        Assert.Equal(["ActivatorOn", "ActivatorOff"], Actions);
    }

    /// <summary>
    /// The three numbers of a joint drive; as a record struct it compares by value, so one
    /// Assert.Equal covers them all.
    /// </summary>
    private readonly record struct JointDriveValues(float Spring, float Damper, float Max);

    private static JointDriveValues Values(Engine.Physics.JointDrive d) => new(d.positionSpring, d.positionDamper, d.maximumForce);
}
