/*
 * Drives the player's states one fixed step at a time and checks its animation, ground flag and
 * timers. FedGround and FedAngle decide which contact the rig named by FedTo is given in the steps
 * that follow, so a test sets them first, then adds input, impulses or velocities, and then calls
 * Steps. Step counts stand for time at 0.02 s each, so 50 steps are one second. Countdowns are
 * float sums, and checks near a time limit therefore leave a step or so of slack.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Game.Tests.Level;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Character;

/// <summary>
/// The player's fixed step with the animators switched off, floating without gravity: the ground
/// it stands on is fed to its ground controller, so each state change is the player's own.
/// </summary>
public sealed partial class PlayerTests : RigFixture
{
    private const float Dt = 0.02f;
    private static readonly Vector3 Start = new(0, 5, 0);

    private readonly TestRig _rig;

    /// <summary>
    /// One step runs with no ground fed, so the rig's first step is over before a test begins. It
    /// also counts toward the fall time.
    /// </summary>
    public PlayerTests()
    {
        _rig = TestRig.Build(Start);
        FedTo = _rig;
        Steps();
    }

    private Player P => _rig.Player;

    private Rigidbody Head => _rig.Ragdoll.partHead.rigidbody!;

    /// <summary>
    /// Only steps run after this call are affected, and the choice holds until the next call.
    /// </summary>
    private void OnGround(bool value) => FedGround = value ? Floor() : null;

    private Rigidbody Crate(string name, Vector3 position) => Box(name, position, 1f);

    [Fact]
    public void The_rig_steps_without_complaint()
    {
        OnGround(true);
        Steps(10);
        Assert.DoesNotContain(Lines, l => l.Contains("invalid", StringComparison.Ordinal) || l.Contains("[Ragdoll]", StringComparison.Ordinal));
        Assert.True(P.grounded);
        Assert.Equal(PlayerAnimation.idle, P.animation);
    }

    /// <summary>
    /// The lengths of the impulses are added, not the vectors: 20 up and 15 sideways count as 35,
    /// although their vector sum is only 25 long. A single step may pass the limit by itself, as 0
    /// and 31 show.
    /// </summary>
    [Theory]
    [InlineData(20f, 15f, true)]
    [InlineData(20f, 5f, false)]
    [InlineData(15f, 15f, false)] // the sum must exceed 30
    [InlineData(0f, 31f, true)]
    public void Two_steps_of_impacts_over_30_send_the_body_limp_and_open_both_hands_for_3_s(float first, float second, bool limp)
    {
        var left = _rig.Ragdoll.partLeftHand.sensor!;
        var right = _rig.Ragdoll.partRightHand.sensor!;
        foreach (var (hand, crate) in new[] { (left, Crate("CrateL", Start + new Vector3(-0.3f, 0.1f, 0.2f))), (right, Crate("CrateR", Start + new Vector3(0.3f, 0.1f, 0.2f))) })
        {
            hand.grab = true;
            hand.Grab(crate);
        }

        OnGround(true);
        Steps();
        // Forgets the two grab announcements, so that only releases caused by the impacts are
        // compared.
        Actions.Clear();

        P.ReceiveImpulse(new Vector3(0, first, 0));
        Steps();
        P.ReceiveImpulse(new Vector3(second, 0, 0));
        Steps();

        if (limp)
        {
            Assert.Equal(PlayerAnimation.rest, P.animation);
            Assert.Null(left.grabJoint);
            Assert.Null(right.grabJoint);
            Assert.Equal(["Release_CrateL", "Release_CrateR"], Actions);

            // counted down by one step since
            Assert.InRange(left.blockGrab, 3f - Dt - 1e-4f, 3f);
            Assert.InRange(right.blockGrab, 3f - Dt - 1e-4f, 3f);
        }
        else
        {
            Assert.Equal(PlayerAnimation.idle, P.animation);
            Assert.NotNull(left.grabJoint);
            Assert.NotNull(right.grabJoint);
            Assert.Empty(Actions);
        }
    }

    [Fact]
    public void After_a_jump_the_ground_is_ignored_for_a_fifth_of_a_second_and_a_held_jump_repeats_after_half_a_second()
    {
        OnGround(true);
        _rig.Input.jump = true;
        var jumps = new List<int>();
        var grounded = new List<bool>();
        // Sixty steps are 1.2 s, enough for the first jump and two repeats.
        for (var i = 0; i < 60; i++)
        {
            Steps();
            grounded.Add(P.grounded);
            // the step of a jump: the block was just set to half a second and not yet counted down a step
            if (P.animation == PlayerAnimation.jump && MathF.Abs(P.jumpBlock - 0.5f) < Dt / 2f)
            {
                jumps.Add(i);
            }
        }

        Assert.Equal(0, jumps[0]);
        Assert.True(P.jump, "the jump flag waits for the leg animator");

        // 0.2 s of no ground (one step either way for the float countdown), then ground again
        Assert.All(grounded.GetRange(1, 9), g => Assert.False(g));
        // Steps 12 to 21 lie after the 0.2 s without ground and before the next jump at step 25.
        Assert.All(grounded.GetRange(12, 10), Assert.True);
        // Half a second is 25 steps, which sets the distance between the jumps.
        Assert.Equal([0, 25, 50], jumps);
    }

    [Fact]
    public void A_held_jump_waits_for_the_ground_once_the_timers_have_run_out()
    {
        OnGround(true);
        _rig.Input.jump = true;
        Steps();
        Assert.Equal(PlayerAnimation.jump, P.animation);
        OnGround(false);
        // 1.2 s outlasts both jump timers and the 1 s before the fall state, so from here only the
        // lack of ground holds the jump back.
        Steps(60);
        Assert.Equal(PlayerAnimation.fall, P.animation);

        OnGround(true);
        Steps();

        Assert.Equal(PlayerAnimation.jump, P.animation);
    }

    /// <summary>
    /// Each pair gives a number of steps and the angle fed in them, with null for no ground. One 70
    /// among 59 zeros averages about 1.2, far below 45. In the third case the 85s are replaced by
    /// the last angle, 40, so the mean stays at 40; taken as they are, they would fill the window
    /// and start a slide.
    /// </summary>
    public static TheoryData<(int Steps, float? Angle)[], bool> GroundAngleSchedules => new()
    {
        // one steep contact among flat ones
        { [(20, 0f), (1, 70f), (60, 0f)], false },

        // a sustained slope above 45
        { [(70, 50f)], true },

        // walls (80 and more) repeat the last angle
        { [(30, 40f), (60, 85f)], false },

        // so do steps off the ground
        { [(30, 40f), (30, null)], false },

        // a slope just under the mean never slides
        { [(120, 44f)], false },
    };

    [Theory]
    [MemberData(nameof(GroundAngleSchedules))]
    public void A_slide_needs_the_ground_angle_over_45_on_average_over_60_steps((int Steps, float? Angle)[] schedule, bool slides)
    {
        var slid = false;
        foreach (var (n, angle) in schedule)
        {
            OnGround(angle is not null);
            FedAngle = angle;
            for (var i = 0; i < n; i++)
            {
                Steps();
                // A slide in any step counts, even if it has ended before the schedule does.
                slid |= P.animation == PlayerAnimation.slide;
            }
        }

        Assert.Equal(slides, slid);
    }

    [Fact]
    public void A_slide_takes_the_character_off_the_ground_and_ends_when_the_slope_flattens()
    {
        OnGround(true);
        FedAngle = 60f;
        // Sixty steps fill the whole averaging window, so the mean is 60 whatever came before.
        Steps(60);
        Assert.Equal(PlayerAnimation.slide, P.animation);
        Assert.False(P.grounded);

        FedAngle = 0f;
        // It takes another full window of flat contacts to be sure the steep ones are gone from
        // the mean.
        Steps(60);
        Assert.Equal(PlayerAnimation.idle, P.animation);
        Assert.True(P.grounded);
    }

    [Fact]
    public void A_spawn_waits_for_ground_then_rests_for_maxRestTime_and_falls_into_the_normal_states()
    {
        var target = new Vector3(3, 2, 1);
        // Gravity is on only during SpawnAt, because the height it picks depends on it: 2 + 0.04 ×
        // 9.81 = 2.39. Afterwards the body must float again, so that only fed contacts count as
        // ground.
        Loop.Physics.Gravity = new Vector3(0, -9.81f, 0);
        P.SpawnAt(target);
        Loop.Physics.Gravity = Vector3.Zero;

        // at rest and under standard gravity: 0.04 s of fall above the point
        Assert.Equal(target.X, P.transform.Position.X, 4);
        Assert.Equal(target.Y + (0.04f * 9.81f), P.transform.Position.Y, 3);
        Assert.Equal(target.Z, P.transform.Position.Z, 4);

        // Four seconds would turn an ordinary fall into freeFall, but a spawn has no time limit
        // and waits for ground.
        Steps(200);
        Assert.Equal(PlayerAnimation.spawn, P.animation);

        OnGround(true);
        Steps();
        Assert.Equal(PlayerAnimation.rest, P.animation);
        // Stops just short of the end of the rest; the two steps after it cross the end even if
        // the float countdown is a step late.
        Steps((int)(P.maxRestTime / Dt) - 2);
        Assert.Equal(PlayerAnimation.rest, P.animation);
        Steps(2);
        Assert.NotEqual(PlayerAnimation.rest, P.animation);
        Steps();
        Assert.Equal(PlayerAnimation.idle, P.animation);
    }

    [Fact]
    public void Spawning_while_moving_keeps_only_the_vertical_motion_and_lifts_the_body_by_twice_its_fall_speed()
    {
        _rig.SetAllVelocities(new Vector3(3, -2, 1));
        // The ball differs from the other bodies, so the test can tell taking away the mean
        // sideways motion from setting each body to the same velocity.
        _rig.Ball.velocity = new Vector3(-1, -2, 4);
        var relative = Head.velocity - _rig.Ball.velocity;

        P.SpawnAt(new Vector3(0, 1, 0));

        Assert.Equal(PlayerAnimation.spawn, P.animation);
        // The height is the target's 1 plus twice the fall speed of 2, which makes 5.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), P.transform.Position) < 1e-4f, $"at {P.transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(0, -2, 0), P.velocity) < 1e-4f, $"mean {P.velocity}");
        Assert.True(Vector3.Distance(relative, Head.velocity - _rig.Ball.velocity) < 1e-4f);
    }

    [Fact]
    public void Climbing_counts_from_the_lowest_point_since_the_grab()
    {
        OnGround(false);
        // The grab is reported to the controller alone; no hand is welded, so the body can be
        // moved freely below.
        P.grabController!.ObjectGrabbed(Floor("Ledge"));
        Steps();
        Assert.Equal(Start, P.grabStartPosition);

        // (that first step still measured from the start of an earlier grab)
        var climbing = new List<bool>();
        // Going down to 4.8 lowers the start point with it. Then 5.2 is 0.4 above it and not yet a
        // climb, while 5.4 is 0.6 above and is one. Measured from the first height of 5, 5.4 would
        // be only 0.4 up.
        foreach (var y in new[] { 4.8f, 5.2f, 5.4f })
        {
            P.transform.Position = new Vector3(0, y, 0);
            Steps();
            climbing.Add(P.isClimbing);
        }

        Assert.Equal(4.8f, P.grabStartPosition.Y, 4);
        Assert.Equal([false, false, true], climbing);

        P.grabController.Reset();
        Steps();
        Assert.False(P.isClimbing);
    }

    [Fact]
    public void Falling_out_of_the_level_is_the_full_player_respawn()
    {
        var level = new CountingLevel();
        var hand = _rig.Ragdoll.partLeftHand.sensor!;
        hand.grab = true;
        hand.Grab(Crate("Crate", Start + new Vector3(-0.3f, 0.1f, 0.2f)));

        P.transform.Position = new Vector3(0, -201, 0);
        Loop.RunFrame(1f / 60f);

        Assert.Equal(1, level.Respawns);
        Assert.Null(hand.grabJoint);
        // The respawn opens the hand with a block of half a second, not the 3 s that a hard impact
        // gives.
        Assert.Equal(0.5f, hand.blockGrab, 4);
    }

    [Fact]
    public void Off_the_ground_the_fall_time_grows_to_5_at_most_and_the_state_turns_fall_after_1_s_and_freeFall_after_3_s()
    {
        var states = new List<PlayerAnimation>();
        for (var i = 0; i < 300; i++)
        {
            Steps();
            states.Add(P.animation);
        }

        // The steps around 1 s and 3 s (49 and 50, 149 and 150) are left unchecked, since float
        // sums may shift each change by a step.
        Assert.All(states.GetRange(0, 49), s => Assert.Equal(PlayerAnimation.idle, s));
        Assert.All(states.GetRange(51, 98), s => Assert.Equal(PlayerAnimation.fall, s));
        Assert.All(states.GetRange(151, 149), s => Assert.Equal(PlayerAnimation.freeFall, s));
        // The time stops growing once it has reached 5, so the last addition may carry it over by
        // up to one step. The 300 steps are 6 s, enough to get there.
        Assert.InRange(P.fallTime, 5f, 5f + Dt);
    }

    [Fact]
    public void Holding_on_in_the_air_climbs_and_keeps_the_fall_time_at_zero()
    {
        // 0.8 s builds up some fall time but stays short of the fall state, so the zero checked at
        // the end must come from a reset.
        Steps(40);
        Assert.True(P.fallTime > 0.5f);
        // Setting grabObject is enough for the hand to count as holding; no joint is made, so the
        // body is not tied to the bar.
        _rig.Ragdoll.partLeftHand.sensor!.grabObject = Crate("Bar", Start + new Vector3(-0.3f, 1f, 0)).gameObject;

        Steps(200);

        Assert.Equal(PlayerAnimation.climb, P.animation);
        Assert.Equal(0f, P.fallTime);
    }

    [Fact]
    public void With_ignoreLimit_one_step_skips_the_limiter_and_keeps_its_ground_for_the_next()
    {
        OnGround(true);
        Steps();
        OnGround(false);
        P.ignoreLimit = true;
        Head.velocity = new Vector3(0, 0, 100);
        // Entered by hand while no ground is fed, so this one contact can be followed from step to
        // step.
        P.groundController!.ObjectEnter(Floor());

        Steps();

        Assert.False(P.ignoreLimit);
        Assert.True(Head.velocity.Z > 99f, $"the limiter ran: {Head.velocity}");
        // The end of a step normally clears the contacts. The flag skips that as well as the
        // limiter, so the contact is still there.
        Assert.True(P.groundController.onGround, "the end of step ran");
        // The flag was used up by the step before, so this one grounds the player on the kept
        // contact and then clears it.
        Steps();
        Assert.True(P.grounded);
        Assert.False(P.groundController.onGround);
    }

    /// <summary>
    /// A negative time selects maxRestTime. Zero still lasts one step, because the rest ends only
    /// when a step counts it down.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2.5f)] // the standard rest
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, Dt)] // over on the next step
    public void MakeRest_rests_for_the_given_time_or_maxRestTime(float time, float expected)
    {
        OnGround(true);
        P.maxRestTime = 2.5f;

        P.MakeRest(time);
        Assert.Equal(PlayerAnimation.rest, P.animation);
        var steps = 0;
        // The bound of 1000 steps keeps a rest that does not end from hanging the test; the range
        // check then fails instead.
        while (P.animation == PlayerAnimation.rest && steps < 1000)
        {
            Steps();
            steps++;
        }

        // the countdown is a float sum: one step over at most
        Assert.InRange(steps * Dt, expected - 1e-4f, expected + Dt + 1e-4f);
        Assert.Equal(PlayerAnimation.idle, P.animation);
    }

    /// <summary>
    /// Slowing down along the old direction is free, and only the speed gained beyond that is held
    /// to 20. From 15 to -30, the 15 down to zero costs nothing and the rest is cut to -20. In the
    /// last case x may stop at once while z is cut from 100 to 20.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LimiterCases => new()
    {
        // from 15 along x to
        { Vector3.Zero, Vector3.Zero }, // a dead stop is braking
        { new(5, 0, 0), new(5, 0, 0) },
        { new(-30, 0, 0), new(-20, 0, 0) }, // the stop is free, then 20 the other way
        { new(40, 0, 0), new(35, 0, 0) }, // 1000 m/s² for one step is 20 m/s
        { new(15, 0, 50), new(15, 0, 20) },
        { new(0, 0, 100), new(0, 0, 20) },
    };

    [Theory]
    [MemberData(nameof(LimiterCases))]
    public void A_step_may_change_a_body_speed_by_20_at_most_except_by_braking(Vector3 next, Vector3 expected)
    {
        Head.velocity = new Vector3(15, 0, 0);
        // The limiter compares with the velocity of the step before, so the 15 has to go through
        // one step first. As a gain of less than 20 from rest, it passes uncut.
        Steps();
        Head.velocity = next;

        Steps();

        // drag 0.05 takes a thousandth each step
        Assert.True(Vector3.Distance(expected, Head.velocity) < 0.05f + (0.002f * expected.Length()), $"expected {expected}, got {Head.velocity}");
    }
}
