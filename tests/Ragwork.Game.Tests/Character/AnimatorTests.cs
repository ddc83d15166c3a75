/*
 * Checks the turning helpers, the creation of the animators and the leg animator by the forces,
 * impulses and material changes they cause. A typical test puts a rig in a chosen state, calls an
 * animator inside ForcesDuring, and picks the results by body name and force mode with On. Still
 * switches the player's own step off, so the state set by hand stays and only the test's calls
 * drive the animators. The turning helpers are tried on a lone box instead. The jump tests set
 * gravity themselves before building the rig, as their expected impulses depend on it.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Game.Tests.Character;

/// <summary>
/// The player animator and the leg and body animators on the test rig. The player's own step is
/// switched off where an animator is driven by hand in a chosen state.
/// </summary>
public sealed partial class AnimatorTests : RigFixture
{
    /// <summary>
    /// Length of one physics step in seconds; turns call counts into time and an impulse into the
    /// force that delivers it in one step.
    /// </summary>
    private const float Dt = 0.02f;
    /// <summary>
    /// A positive magnitude: gravity is set to -G along y, while the jump formulas divide by G.
    /// </summary>
    private const float G = 9.81f;
    private static readonly Vector3 Start = new(0, 5, 0);

    private TestRig Rig(bool animator = true)
    {
        var rig = TestRig.Build(Start, new RigOptions { AnimatorEnabled = animator });
        Steps();
        return rig;
    }

    /// <summary>The rig with the player's step off: the animators are driven by the test.</summary>
    private TestRig Still()
    {
        var rig = Rig();
        // Rig has run one step with the player on by now, so the rig is set up before its step is
        // switched off.
        rig.Player.enabled = false;
        return rig;
    }

    /// <summary>
    /// The tolerance bounds the length of the difference vector, not each component, and a
    /// difference equal to it still passes.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual, float tolerance = 0.011f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // ---------------------------------------------------------------- the turning primitives

    public static TheoryData<Vector3, Vector3, float, float, Vector3, Vector3?> AlignCases => new()
    {
        // at right angles and at rest: spring × π/2, then the cap
        { Vector3.UnitX, Vector3.UnitY, 2f, 10f, Vector3.Zero, new Vector3(0, 0, MathF.PI) },
        { Vector3.UnitX, Vector3.UnitY, 2f, 1f, Vector3.Zero, new Vector3(0, 0, 1) },

        // straight away or already there: nothing
        { Vector3.UnitZ, -Vector3.UnitZ, 2f, 10f, Vector3.Zero, null },
        { Vector3.UnitZ, Vector3.UnitZ * 3f, 2f, 10f, Vector3.Zero, null },

        // the arcsine of the cross product: 30° and 150° pull alike
        { Vector3.UnitX, new Vector3(MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6), 0), 4f, 10f, Vector3.Zero, new Vector3(0, 0, 4 * MathF.PI / 6) },
        { Vector3.UnitX, new Vector3(-MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6), 0), 4f, 10f, Vector3.Zero, new Vector3(0, 0, 4 * MathF.PI / 6) },

        // already turning toward the target at 5 rad/s: 0.5 rad of the way is counted as done
        { Vector3.UnitX, Vector3.UnitY, 2f, 10f, new Vector3(0, 0, 5), new Vector3(0, 0, 2 * ((MathF.PI / 2) - 0.5f)) },
    };

    /// <summary>
    /// The last row traced: the arcsine gives π/2 = 1.571 rad, the spin of 5 rad/s takes off 0.5
    /// rad, which is 0.1 s of turning, and the remaining 1.071 times the spring of 2 is a kick of
    /// 2.14 about z, below the cap of 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(AlignCases))]
    public void AlignToVector_kicks_toward_the_target_by_the_sine_of_the_angle_ahead(Vector3 axis, Vector3 target, float spring, float max, Vector3 spin, Vector3? expected)
    {
        var rb = Box("Beam", Start, 1f);
        rb.angularVelocity = spin;

        var forces = ForcesDuring(() => PlayerAnimator.AlignToVector(rb, axis, target, spring, max));

        var kicks = On(forces, "Beam", ForceMode.Impulse);
        if (expected is { } e)
        {
            Close(e, Assert.Single(kicks));
        }
        else
        {
            // Looks at the whole list and not just the impulses, so a push in another force mode
            // fails too.
            Assert.Empty(forces);
        }
    }

    /// <summary>
    /// This overload takes no maximum. At right angles the kick would be 2 × π/2 = 3.14, and the
    /// spring of 2 itself cuts it to 2.
    /// </summary>
    [Fact]
    public void AlignToVector_on_a_part_caps_at_its_spring()
    {
        var rb = Box("Beam", Start, 1f);
        var part = new BodyPart { rigidbody = rb, transform = rb.transform };

        var forces = ForcesDuring(() => PlayerAnimator.AlignToVector(part, Vector3.UnitX, Vector3.UnitY, 2f));

        Close(new Vector3(0, 0, 2), Assert.Single(On(forces, "Beam", ForceMode.Impulse)));
    }

    [Fact]
    public void AlignLook_at_the_target_only_damps_the_spin()
    {
        var rb = Box("Head", Start, 1f);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0.1f);
        rb.transform.Rotation = rotation;
        rb.angularVelocity = new Vector3(1, -2, 0.5f);
        var part = new BodyPart { rigidbody = rb, transform = rb.transform };

        var forces = ForcesDuring(() => PlayerAnimator.AlignLook(part, rotation, 50f, 3f));

        // The damping of 3 times the reversed spin: -3 × (1, -2, 0.5). The angle left is zero, so
        // the spring of 50 adds only magnified rounding error, hence the wider tolerance.
        Close(new Vector3(-3, 6, -1.5f), Assert.Single(On(forces, "Head", ForceMode.Acceleration)), 0.02f);
    }

    [Fact]
    public void AlignLook_turns_by_the_angle_in_degrees_the_short_way()
    {
        var rb = Box("Head", Start, 1f);
        var part = new BodyPart { rigidbody = rb, transform = rb.transform };

        // 270° about y is 90° the other way
        var forces = ForcesDuring(() => PlayerAnimator.AlignLook(part, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.5f * MathF.PI), 2f, 0f));

        // -90° times the spring of 2 gives -180; an angle in radians would give -3.14, and the
        // long way round +540.
        Close(new Vector3(0, -180, 0), Assert.Single(On(forces, "Head", ForceMode.Acceleration)), 0.05f);
    }

    // ---------------------------------------------------------------- the player animator

    [Fact]
    public void Init_twice_makes_the_animators_once()
    {
        var rig = Rig();
        var a = rig.Animator;
        var (body, legs, hands) = (a.bodyAnimator, a.legsAnimator, a.handsAnimator);
        Assert.NotNull(body);
        Assert.NotNull(legs);
        Assert.NotNull(hands);

        // The animators already exist here, so this is a repeated call, and the same instances
        // must survive it.
        a.Init();

        Assert.Same(body, a.bodyAnimator);
        Assert.Same(legs, a.legsAnimator);
        Assert.Same(hands, a.handsAnimator);
        Assert.Same(rig.Player, body!.player);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disabled_animator_leaves_the_body_limp_while_the_player_step_runs_on(bool enabled)
    {
        var rig = Rig(enabled);
        FedTo = rig;
        FedGround = Floor();
        // The rest lasts 0.1 s and the ten steps below 0.2 s, so the player is idle again by the
        // end. That holds with the animator off as well, which shows that the player's step does
        // not depend on it.
        rig.Player.MakeRest(0.1f);

        var forces = ForcesDuring(() => Steps(10));

        Assert.Equal(enabled, forces.Count > 0);
        // The body animator's own clock: it stays at zero when the animator is disabled, so its
        // step was not merely without force but did not run.
        Assert.Equal(enabled, rig.Animator.bodyAnimator!.timeSinceRest > 0f);
        Assert.Equal(PlayerAnimation.idle, rig.Player.animation);
    }

    // ---------------------------------------------------------------- legs

    [Fact]
    public void Sliding_takes_the_grip_from_ball_and_feet_once_and_gives_it_back_once()
    {
        var rig = Still();
        var r = rig.Ragdoll;
        var legs = rig.Animator.legsAnimator!;
        // Kept from before the first call, to show later that the animator swaps in materials of
        // its own and leaves this one alone.
        var ballMaterial = r.player.collider!.sharedMaterial;
        var p = rig.Player;

        legs.OnFixedUpdate(Vector3.Zero);
        Assert.Same(ballMaterial, r.player.collider.sharedMaterial); // no change, nothing touched

        p.animation = PlayerAnimation.slide;
        legs.OnFixedUpdate(Vector3.Zero);
        Assert.Same(legs.playerMaterial, r.player.collider.sharedMaterial);
        Assert.Same(legs.legMaterial, r.partLeftFoot.collider!.sharedMaterial);
        Assert.Same(legs.legMaterial, r.partRightFoot.collider!.sharedMaterial);
        Assert.Equal((0f, 0f), (legs.playerMaterial!.StaticFriction, legs.playerMaterial.DynamicFriction));
        Assert.Equal((0f, 0f), (legs.legMaterial!.StaticFriction, legs.legMaterial.DynamicFriction));

        var marker = new PhysicMaterial("Marker");
        r.player.collider.sharedMaterial = marker;
        legs.OnFixedUpdate(Vector3.Zero);
        Assert.Same(marker, r.player.collider.sharedMaterial);

        p.animation = PlayerAnimation.run;
        legs.OnFixedUpdate(Vector3.Zero);
        // The ball keeps the animator's material and does not go back to the template's. Its grip
        // returns as 0.9 for both frictions, although the template's dynamic friction is 0.8.
        Assert.Same(legs.playerMaterial, r.player.collider.sharedMaterial);
        Assert.Equal((0.9f, 0.9f), (legs.playerMaterial.StaticFriction, legs.playerMaterial.DynamicFriction));
        Assert.Equal((0.6f, 0.6f), (legs.legMaterial.StaticFriction, legs.legMaterial.DynamicFriction));

        // the template's materials are never changed
        Assert.Equal((0.9f, 0.8f), (ballMaterial.StaticFriction, ballMaterial.DynamicFriction));
    }

    // the hips face +x (a yaw of 90); the stick was last pushed along +z at half speed
    [Theory]
    [InlineData(90f, false, false)]
    [InlineData(270f, false, true)]
    [InlineData(175f, false, false)] // 85° away
    [InlineData(175f, true, true)] // a reaching hand lowers the limit to 75°
    [InlineData(5f, false, false)]
    [InlineData(-5f, false, true)] // 95° away
    public void Standing_still_and_looking_far_away_from_the_hips_steps_round_for_half_a_second(float yaw, bool reaching, bool steps)
    {
        var rig = Still();
        var r = rig.Ragdoll;
        r.partHips.transform!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Close(Vector3.UnitX, r.partHips.transform.Forward, 1e-4f);
        rig.Input.targetYawAngle = yaw;
        rig.Input.leftGrab = reaching;
        // An old push is left in on purpose: if the ball followed it, its spin would not be zero
        // below.
        rig.Input.moveDirection = new Vector3(0, 0, 0.5f);
        rig.Player.animation = PlayerAnimation.idle;
        var legs = rig.Animator.legsAnimator!;

        // The look is compared with the hips' yaw of 90: 175 is 85° away and stays within the
        // usual limit, -5 is 95° away and exceeds it. This first call also starts the half second
        // of stepping.
        legs.OnFixedUpdate(Vector3.Zero);

        // it steps round on the spot: the ball does not roll along the old walk, whether it
        // steps or stands, and while it steps its spin limit is zero
        Assert.Equal(steps, legs.stepToAlignOverride > 0f);
        Close(Vector3.Zero, rig.Ball.angularVelocity, 1e-3f);
        if (steps)
        {
            Assert.Equal(0f, rig.Ball.maxAngularVelocity);

            // looking back at the hips does not stop the steps already begun
            rig.Input.targetYawAngle = 90f;
            // With the call above this makes 24 calls, or 0.48 s, and the stepping must still be
            // on. Two more bring it to 0.52 s, when it must be over. Nothing is checked at 25
            // calls, exactly 0.5 s, where rounding could decide.
            for (var i = 0; i < 23; i++)
            {
                legs.OnFixedUpdate(Vector3.Zero);
            }

            Assert.True(legs.stepToAlignOverride > 0f);
            Close(Vector3.Zero, rig.Ball.angularVelocity, 1e-3f);
            legs.OnFixedUpdate(Vector3.Zero);
            legs.OnFixedUpdate(Vector3.Zero);
            Assert.False(legs.stepToAlignOverride > 0f);
        }
    }

    [Fact]
    public void Hanging_with_the_stick_released_keeps_the_legs_slack_and_the_ball_still()
    {
        var rig = Still();
        rig.Player.animation = PlayerAnimation.climb;
        rig.Input.walkSpeed = 0f;
        // Given a spin first, so that the zero below shows the call stopped the ball and not that
        // it never turned.
        rig.Ball.angularVelocity = new Vector3(2, 0, 1);

        var forces = ForcesDuring(() => rig.Animator.legsAnimator!.OnFixedUpdate(Vector3.Zero));

        Assert.Equal(Vector3.Zero, rig.Ball.angularVelocity);
        foreach (var leg in new[] { "thigh.L", "thigh.R", "shin.L", "shin.R" })
        {
            // A leg may get no impulse at all or one of zero; both count as slack.
            Assert.All(On(forces, leg, ForceMode.Impulse), t => Assert.Equal(Vector3.Zero, t));
        }
    }

    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)] // the ball was pushed up by the ground just now
    [InlineData(false, false, 1)] // no ground and no recent push: the kick waits one step
    public void A_jump_kicks_the_body_once(bool grounded, bool recentPush, int kickedOn)
    {
        Loop.Physics.Gravity = new Vector3(0, -G, 0);
        var rig = Still();
        // Moves the clock on far enough that a push time of 0 is half a second old, while the one
        // set 0.1 s back is still recent.
        Loop.RunFor(0.5f);
        rig.Root.GetComponent<PlayerMovement>()!.timeSinceLastNonzeroImpulse = recentPush ? (float)Time.GameTime - 0.1f : 0f;
        var p = rig.Player;
        p.animation = PlayerAnimation.jump;
        p.jump = true;
        p.grounded = grounded;
        var legs = rig.Animator.legsAnimator!;

        var kicks = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var forces = ForcesDuring(() => legs.OnFixedUpdate(Vector3.Zero));
            // Records the index of the call that kicked the head, so one list shows both when the
            // kick came and that it came once: [1] means the second call and no other.
            kicks.AddRange(On(forces, "head 1", ForceMode.Impulse).Select(_ => i));
        }

        Assert.Equal([kickedOn], kicks);
        Assert.False(p.jump);
        Assert.True(p.ignoreLimit);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)] // a rising platform adds its speed to the power 1.2
    [InlineData(-3f)] // a sinking one adds nothing
    public void The_jump_impulse_grows_with_a_rising_ground(float platform)
    {
        Loop.Physics.Gravity = new Vector3(0, -G, 0);
        var rig = Still();
        var p = rig.Player;
        var lift = Box("Lift", new Vector3(0, -5, 0), 100f);
        // Without gravity the lift keeps exactly the speed given to it, which the expected impulse
        // is computed from.
        lift.useGravity = false;
        lift.velocity = new Vector3(0, platform, 0);
        // Registers the lift as ground by hand, as it is nowhere near the feet; the animator reads
        // its speed from there and pushes back on it.
        p.groundController!.ObjectEnter(lift.gameObject);
        rig.Input.unsmoothedWalkSpeed = 0.5f;
        rig.Input.moveDirection = new Vector3(0, 0, 0.5f);
        p.animation = PlayerAnimation.jump;
        p.jump = true;
        p.grounded = true;

        var forces = ForcesDuring(() => rig.Animator.legsAnimator!.OnFixedUpdate(Vector3.Zero));

        // For a platform at 5, b = 5^1.2 = 6.90, so up is (0.391 + 0.703) × weight and forward
        // (3.45 + 2) × 0.5 × mass, the 0.5 being the half push of the stick. At 0 and at -3, b is
        // 0, leaving 0.391 × weight and 1 × mass.
        var b = MathF.Pow(MathF.Max(platform, 0f), 1.2f);
        var up = (MathF.Sqrt(1.5f / G) + (b / G)) * p.weight;
        var forward = ((0.5f * b) + 2f) * 0.5f * p.mass;
        Assert.Equal(up, rig.Animator.legsAnimator!.upImpulse, 2);
        Assert.Equal(forward, rig.Animator.legsAnimator.forwardImpulse, 2);
        // Each part takes a fixed share of the whole impulse: a tenth for the head, a twentieth
        // for a foot and none for a hand.
        Close(0.1f * new Vector3(0, up, forward), Assert.Single(On(forces, "head 1", ForceMode.Impulse)), 0.02f);
        Close(0.05f * new Vector3(0, up, forward), Assert.Single(On(forces, "foot.L", ForceMode.Impulse)), 0.02f);
        Assert.Empty(On(forces, "hand.L", ForceMode.Impulse));

        // the ground takes the vertical part back
        Close(new Vector3(0, -up / Dt, 0), Assert.Single(On(forces, "Lift", ForceMode.Force)), 1f);
    }

    [Fact]
    public void Jumping_while_rising_fast_already_gives_no_up_impulse_and_never_a_downward_one()
    {
        Loop.Physics.Gravity = new Vector3(0, -G, 0);
        var rig = Still();
        // With weight as mass × G, a jump from rest adds √(1.5 / 9.81) × 9.81 = 3.84 m/s. The body
        // already rises at 10, so what is left to add would be negative, and the exact zero below
        // shows it is cut off there.
        rig.SetAllVelocities(new Vector3(0, 10, 0));
        var p = rig.Player;
        p.animation = PlayerAnimation.jump;
        p.jump = true;
        p.grounded = true;

        var forces = ForcesDuring(() => rig.Animator.legsAnimator!.OnFixedUpdate(Vector3.Zero));

        Assert.Equal(0f, rig.Animator.legsAnimator!.upImpulse);
        Assert.All(On(forces, "head 1", ForceMode.Impulse), j => Assert.True(j.Y >= 0f, $"{j}"));
    }

    [Fact]
    public void Jumping_off_a_thing_held_in_the_hands_is_weaker_by_a_quarter()
    {
        Loop.Physics.Gravity = new Vector3(0, -G, 0);
        var rig = Still();
        var p = rig.Player;
        var crate = Box("Crate", new Vector3(0, -5, 0), 10f);
        crate.useGravity = false;
        p.groundController!.ObjectEnter(crate.gameObject);
        // The crate is now both the ground under the player and the thing in the hands, and this
        // pairing is what weakens the jump.
        rig.Grab.ObjectGrabbed(crate.gameObject);
        p.animation = PlayerAnimation.jump;
        p.jump = true;
        p.grounded = true;

        var forces = ForcesDuring(() => rig.Animator.legsAnimator!.OnFixedUpdate(Vector3.Zero));

        var up = MathF.Sqrt(1.5f / G) * p.weight;
        // The head's usual tenth times three quarters is 0.075. The crate is at rest, so no
        // platform speed enters the impulse.
        Close(new Vector3(0, 0.075f * up, 0), Assert.Single(On(forces, "head 1", ForceMode.Impulse)), 0.02f);
    }
}
