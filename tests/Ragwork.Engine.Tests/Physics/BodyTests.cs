/*
 * Checks rigid bodies against numbers worked out by hand: resting, friction, forces and torques,
 * kinematic moves, teleports, speed limits, sleep and centre of mass. A test builds a small scene
 * with the fixture's Ground, Ball and Box, advances it with Steps or Seconds, then reads the body
 * back. Tolerances leave room for solver error, so a changed step length or contact setting can
 * move results out of range. The force and torque tests share the Modes table and push through
 * ForceProbe, which acts from inside the physics step.
 */
using System.Numerics;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine.Tests.Physics;

public class BodyTests : PhysicsFixture
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(1.5f)]
    public void A_ball_dropped_on_a_plane_rests_at_its_radius(float radius)
    {
        Ground();
        var ball = Ball("ball", new Vector3(0, 3, 0), radius);
        Seconds(4f);
        // The allowed band is lopsided: the ball may sink 2 cm but float only 1 cm. For radius 0.5
        // that is 0.48 to 0.51.
        Assert.InRange(ball.position.Y, radius - 0.02f, radius + 0.01f);
        Assert.True(ball.velocity.Length() < 0.05f);
    }

    /// <summary>
    /// A box holds when friction is at least tan 30° ≈ 0.577, so 0.8 and 0.1 fall clearly on either
    /// side. The slope and the box get the same value.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(0.1f, true)]
    public void A_box_on_a_30_degree_slope_holds_or_slides_by_friction(float friction, bool slides)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * MathF.PI / 180f);
        Ground(friction, tilt, Vector3.Zero, new Vector3(30, 1, 10));

        // rest the box on the slope's top face, tilted with it
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // Half the slope's thickness plus half the box, 0.5 + 0.5, puts the centre 1 m along the
        // slope's normal. The extra centimetre keeps the two from starting in overlap.
        var box = Box("box", (up * 1.0f) + new Vector3(0, 0.01f, 0), 1f, 1f, friction);
        box.transform.Rotation = tilt;
        Seconds(0.5f);
        // Taken after half a second, so the small drop onto the slope does not count as creeping.
        var start = box.position;
        Seconds(2f);
        var moved = Vector3.Distance(start, box.position);
        if (slides)
        {
            Assert.True(moved > 1f, $"moved only {moved} m");
        }
        else
        {
            Assert.True(moved < 0.05f, $"crept {moved} m");
        }
    }

    /// <summary>
    /// Expected changes are 1, 2, 5 and 3 m/s in table order. Only Force and Impulse divide by
    /// mass, and only Force and Acceleration scale with the step's length.
    /// </summary>
    public static TheoryData<ForceMode, float, float> Modes => new()
    {
        // mode, vector x, expected change of velocity x for a 2 kg body over one 0.02 s step
        { ForceMode.Force, 100f, 100f * 0.02f / 2f },
        { ForceMode.Acceleration, 100f, 100f * 0.02f },
        { ForceMode.Impulse, 10f, 10f / 2f },
        { ForceMode.VelocityChange, 3f, 3f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_force_mode_changes_velocity_by_its_amount_in_the_coming_step(ForceMode mode, float x, float expected)
    {
        World.Gravity = Vector3.Zero;
        var rb = Box("b", Vector3.Zero, mass: 2f);
        Steps(1);
        // Added after the first step, so its push falls in the one step that follows and the
        // velocity read next holds just that push.
        var probe = rb.gameObject.AddComponent<ForceProbe>();
        probe.Mode = mode;
        probe.Force = new Vector3(x, 0, 0);
        Steps(1);
        Assert.Equal(expected, rb.velocity.X, 3);
        Steps(1);
        Assert.Equal(expected, rb.velocity.X, 3); // applied once, not carried on
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_torque_mode_changes_angular_velocity_in_the_coming_step(ForceMode mode, float x, float expected)
    {
        World.Gravity = Vector3.Zero;
        var go = new GameObject("s");
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2f;
        // The largest expected spin is 50 rad/s, from the impulse row; a lower limit would clamp
        // it, and angular drag would eat into it.
        rb.maxAngularVelocity = 1000f;
        rb.angularDrag = 0f;
        Steps(1);

        // solid sphere: I = 2/5 m r² = 0.2 kg·m²; modes that ignore mass ignore inertia too
        var inertia = 0.4f * 2f * 0.25f;
        // The table already divided by the 2 kg mass, so multiplying by 2 recovers the raw angular
        // impulse before dividing by inertia. Force gives 1 · 2 / 0.2 = 10 rad/s and Impulse 5 · 2
        // / 0.2 = 50; the other two modes keep the table's value.
        var want = mode is ForceMode.Force or ForceMode.Impulse ? expected * 2f / inertia : expected;
        var probe = go.AddComponent<ForceProbe>();
        probe.Mode = mode;
        probe.Torque = new Vector3(x, 0, 0);
        Steps(1);
        Assert.Equal(want, rb.angularVelocity.X, want * 0.01f + 0.001f);
    }

    [Fact]
    public void A_kinematic_move_lands_on_the_next_step_and_carries_what_stands_on_it()
    {
        var platform = Box("platform", new Vector3(0, 0, 0), size: 2f, friction: 1f);
        platform.isKinematic = true;
        var rider = Box("rider", new Vector3(0, 1.5f, 0), size: 1f, friction: 1f);
        Seconds(1f);
        Assert.InRange(rider.position.Y, 1.45f, 1.55f); // settled on the platform's top (y = 1)

        // a single move lands on the next step, not before
        platform.MovePosition(new Vector3(0.01f, 0, 0));
        // MovePosition only sets a target; the position still reads the old place until a step
        // runs.
        Assert.Equal(0f, platform.position.X, 4);
        Steps(1);
        Assert.Equal(0.01f, platform.position.X, 4);

        // then half a metre a second for two seconds: the rider goes along, on top
        for (var i = 1; i <= 100; i++)
        {
            // Targets go from 0.02 at i = 1 to 1.01 at i = 100, continuing from the single move
            // above without a jump. One centimetre per 0.02 s step is the 0.5 m/s the rider's
            // velocity is checked against.
            platform.MovePosition(new Vector3(0.01f + (i * 0.01f), 0, 0));
            Steps(1);
        }

        Assert.Equal(1.01f, platform.position.X, 3);
        Assert.InRange(rider.position.X - platform.position.X, -0.1f, 0.1f);
        Assert.InRange(rider.position.Y, 1.45f, 1.55f);
        Assert.InRange(rider.velocity.X, 0.4f, 0.6f);

        Steps(5);
        Assert.Equal(1.01f, platform.position.X, 3); // stays put without further moves
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_resting_on_a_kinematic_platform_rides_it_up_4_m_at_0_8_m_per_s(bool overGround)
    {
        // the platform resting on the ground, as a lift's does, or on its own
        if (overGround)
        {
            Ground();
        }

        // With ground, the centre at 0.5 sets the 1 m platform's underside exactly on the surface
        // at y = 0.
        var platform = Box("lift", new Vector3(0, overGround ? 0.5f : 0f, 0), size: 1f);
        platform.isKinematic = true;
        var bottom = platform.position;
        // Centres rest 1 m apart, so the rider starts with a 5 cm drop.
        var rider = Box("rider", bottom + new Vector3(0, 1.05f, 0), mass: 20f, size: 1f);

        // long enough to fall asleep on it
        Seconds(3f);
        // Later checks compare with this settled gap rather than an ideal 1 m, so resting
        // penetration is not mistaken for drift. A sleeping rider that the rising platform failed
        // to wake would show up as a shrinking gap.
        var gap = rider.position.Y - platform.position.Y;
        Assert.InRange(gap, 0.98f, 1.02f);

        var worst = 0f;
        var fastest = 0f;
        // 4 m at 0.8 m/s takes 5 s, or 250 steps of 0.02 s. Rounding matters because a quotient
        // just under 250 would be cut to 249 by the cast.
        var steps = (int)MathF.Round(4f / 0.8f / Time.FixedDeltaTime);
        for (var i = 1; i <= steps; i++)
        {
            // Computed from the start height each time, so rounding does not pile up; step 125
            // aims at 2 m. The cap stops the last target from overshooting 4 m.
            platform.MovePosition(bottom + new Vector3(0, MathF.Min(4f, 0.8f * Time.FixedDeltaTime * i), 0));
            Steps(1);
            worst = MathF.Max(worst, MathF.Abs(rider.position.Y - platform.position.Y - gap));
            fastest = MathF.Max(fastest, platform.velocity.Y);
            if (i == steps / 2)
            {
                Assert.InRange(rider.velocity.Y, 0.7f, 0.9f);
            }
        }

        // the platform moved at its speed, and the rider sat on it all the way: never sunk in, never tossed
        Assert.InRange(fastest, 0.79f, 0.81f);
        Assert.Equal(4f, platform.position.Y - bottom.Y, 3);
        Assert.True(worst < 0.03f, $"the rider's gap strayed by {worst:F3} m");
        Seconds(1f);
        // A second after the stop the rider must still be seated: a rider thrown up by the halt
        // would have to have landed again by now.
        Assert.InRange(rider.position.Y - platform.position.Y, gap - 0.02f, gap + 0.02f);
        Assert.InRange(rider.position.X, -0.05f, 0.05f);
    }

    [Fact]
    public void Moving_a_transform_teleports_the_body_and_its_child_bodies()
    {
        World.Gravity = Vector3.Zero;
        var parent = Box("parent", Vector3.Zero);
        var child = Box("child", new Vector3(0, 2, 0));
        child.transform.SetParent(parent.transform);
        Steps(1);
        // Only the parent is moved. The child has its own body, which must follow to (5, 2, 0) and
        // keep its 2 m offset.
        parent.transform.Position = new Vector3(5, 0, 0);
        Steps(1);
        Assert.Equal(5f, parent.position.X, 3);
        Assert.Equal(5f, child.position.X, 3);
        Assert.Equal(2f, child.position.Y, 3);
    }

    [Fact]
    public void Angular_speed_is_clamped_and_drag_slows_a_body()
    {
        World.Gravity = Vector3.Zero;
        var rb = Box("b", Vector3.Zero);
        rb.maxAngularVelocity = 10f;
        rb.drag = 1f;
        Steps(1);
        rb.angularVelocity = new Vector3(0, 50, 0);
        rb.velocity = new Vector3(10, 0, 0);
        Steps(1);
        Assert.True(rb.angularVelocity.Length() <= 10.001f);
        Seconds(1f);
        // The velocity was set before the single step above, so drag has acted for 51 steps: 10 ·
        // 0.98^51 ≈ 3.6.
        Assert.InRange(rb.velocity.X, 3f, 4.2f); // (1 − 0.02)^50 ≈ 0.36
    }

    [Fact]
    public void A_resting_body_falls_asleep_unless_told_never_to()
    {
        Ground();
        var sleeper = Box("sleeper", new Vector3(-2, 0.5f, 0));
        var awake = Box("awake", new Vector3(2, 0.5f, 0));
        // Same kind of box, same ground and same three seconds, so this flag alone explains the
        // different outcome.
        awake.neverSleep = true;
        Seconds(3f);
        Assert.True(sleeper.IsSleeping);
        Assert.False(awake.IsSleeping);
        sleeper.AddForce(new Vector3(0, 5, 0), ForceMode.Impulse);
        Steps(1);
        Assert.False(sleeper.IsSleeping);
        // Rising from 0.5 to above 0.55 within one 0.02 s step takes more than 2.5 m/s, so the
        // impulse must act in the very step that wakes the body.
        Assert.True(sleeper.position.Y > 0.55f);
    }

    [Fact]
    public void Centre_of_mass_follows_the_colliders_and_the_transform_stays_put()
    {
        World.Gravity = Vector3.Zero;
        var go = new GameObject("offset");
        var c = go.AddComponent<SphereCollider>();
        c.center = new Vector3(1, 0, 0);
        var rb = go.AddComponent<Rigidbody>();
        Steps(3);
        // Local and world centres agree only because the object sits unrotated at the origin.
        // Gravity is off, so the transform has no reason to leave 0.
        Assert.Equal(1f, rb.centerOfMass.X, 3);
        Assert.Equal(0f, go.transform.Position.X, 3);
        Assert.Equal(1f, rb.worldCenterOfMass.X, 3);
    }

    /// <summary>
    /// Pushes its body once, from FixedUpdate, in the first step after it is added. Mode and the
    /// vectors must be set before that step.
    /// </summary>
    private sealed class ForceProbe : Behaviour
    {
        public ForceMode Mode;
        public Vector3 Force;
        public Vector3 Torque;
        private bool _done;

        protected internal override void FixedUpdate()
        {
            if (_done)
            {
                return;
            }

            // Set before the push and never cleared; without it the second step would push again
            // and the "applied once" check would see double the change.
            _done = true;
            var rb = GetComponent<Rigidbody>()!;
            // A zero vector means this kind of push is not wanted, which lets one probe serve both
            // the force and the torque test.
            if (Force != Vector3.Zero)
            {
                rb.AddForce(Force, Mode);
            }

            if (Torque != Vector3.Zero)
            {
                rb.AddTorque(Torque, Mode);
            }
        }
    }
}
