/*
 * Exercises joints between two bodies, or between a body and the world: locks, limits, drives,
 * springs, breaking and the collisions they suppress. Tests set up the joint right after building
 * the bodies, run the simulation, and compare positions, angles or recorded events with figures
 * worked out by hand. Hang builds a ConfigurableJoint that ties a body to the world where it
 * stands, for the tests to refine before stepping. Gravity is switched off where its pull would
 * blur the result being checked.
 */
using System.Numerics;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine.Tests.Physics;

public class JointTests : PhysicsFixture
{
    /// <summary>
    /// No connectedBody is set, which ties the body to a fixed point in the world instead of to
    /// another body. The given modes cover the linear and the angular axes as groups; callers
    /// loosen single axes afterwards.
    /// </summary>
    private static ConfigurableJoint Hang(Rigidbody body, ConfigurableJointMotion linear, ConfigurableJointMotion angular)
    {
        var j = body.gameObject.AddComponent<ConfigurableJoint>();
        j.SetLinearMotion(linear);
        j.SetAngularMotion(angular);
        return j;
    }

    [Fact]
    public void A_fully_locked_joint_holds_a_box_in_the_air_against_a_shove()
    {
        var box = Box("box", new Vector3(0, 3, 0));
        Hang(box, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked);
        Seconds(0.5f);
        box.AddForce(new Vector3(2, 0, 0), ForceMode.Impulse);
        box.AddTorque(new Vector3(0, 2, 0), ForceMode.Impulse);
        Seconds(1f);
        Assert.True(Vector3.Distance(box.position, new Vector3(0, 3, 0)) < 0.03f, $"at {box.position}");
        Assert.True(EulerMath.Angle(box.rotation, Quaternion.Identity) < 2f);
    }

    [Fact]
    public void A_chain_of_ball_joints_swings_but_keeps_its_links_together()
    {
        Rigidbody? previous = null;
        var links = new List<Rigidbody>();
        for (var i = 0; i < 5; i++)
        {
            var link = Box("link" + i, new Vector3(i * 1.0f, 5, 0), size: 0.5f);
            var j = link.gameObject.AddComponent<ConfigurableJoint>();
            j.SetLinearMotion(ConfigurableJointMotion.Locked);
            // Half a metre back from the centre is midway to the previous link. For the first
            // link, whose connectedBody is null, it is the fixed point (-0.5, 5, 0).
            j.anchor = new Vector3(-0.5f, 0, 0);
            j.connectedBody = previous;
            previous = link;
            links.Add(link);
        }

        var lowest = float.MaxValue;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            // The lowest point on the way is kept, since the swinging end may be rising again when
            // the loop stops.
            lowest = MathF.Min(lowest, links[^1].position.Y);
        }

        Assert.True(lowest < 2.5f, "the chain did not swing down");
        for (var i = 1; i < links.Count; i++)
        {
            // Two half-metre arms meet at each joint: neighbours are 1 m apart when straight and
            // closer when bent, hence the lower bound.
            Assert.InRange(Vector3.Distance(links[i - 1].position, links[i].position), 0.9f, 1.1f);
        }

        Assert.InRange(Vector3.Distance(links[0].position, new Vector3(-0.5f, 5, 0)), 0.45f, 0.55f); // the first link hangs from its world anchor
    }

    [Fact]
    public void A_limited_linear_joint_keeps_its_anchor_within_the_limit()
    {
        var box = Box("box", new Vector3(0, 3, 0));
        var j = Hang(box, ConfigurableJointMotion.Limited, ConfigurableJointMotion.Free);
        j.linearLimit = new SoftJointLimit(0.5f);
        Seconds(2f);
        Assert.InRange(box.position.Y, 2.45f, 2.56f);
    }

    [Fact]
    public void A_hinge_turns_about_its_axis_only_and_stops_at_its_limits()
    {
        World.Gravity = Vector3.Zero;
        var door = Box("door", new Vector3(0, 1, 0));
        var j = Hang(door, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked);
        j.axis = Vector3.UnitY;
        // The angular X limits act about the joint's axis, here world Y, so this line frees the
        // one turn the hinge permits while the other two stay locked.
        j.angularXMotion = ConfigurableJointMotion.Limited;
        j.lowAngularXLimit = new SoftJointLimit(-30f);
        j.highAngularXLimit = new SoftJointLimit(30f);
        Steps(2);
        door.angularVelocity = new Vector3(3, 4, 3);
        Seconds(1f);
        var most = 0f;
        for (var i = 0; i < 50; i++)
        {
            Steps(1);
            var e = door.transform.EulerAngles;
            // Euler angles past 180 are read as negative turns, so 340 counts as 20 and not as a
            // huge swing.
            most = MathF.Max(most, MathF.Abs(e.Y > 180f ? e.Y - 360f : e.Y));
        }

        Assert.InRange(most, 20f, 33f);
        var tilt = Vector3.Transform(Vector3.UnitY, door.rotation);
        Assert.True(tilt.Y > 0.995f, $"tilted off the hinge axis: {tilt}");
    }

    [Fact]
    public void An_angular_drive_turns_the_body_to_its_target_rotation()
    {
        World.Gravity = Vector3.Zero;
        var box = Box("box", new Vector3(0, 2, 0), mass: 2f);
        var j = Hang(box, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Free);
        j.rotationDriveMode = RotationDriveMode.Slerp;
        j.slerpDrive = new JointDrive(400f, 40f, 1000f);
        var target = EulerMath.FromEuler(0, 60, 0);
        // The body must end at this rotation itself; driven to the inverse it would be 120° off.
        j.targetRotation = target;
        Seconds(3f);
        Assert.True(EulerMath.Angle(box.rotation, target) < 3f, $"angle left {EulerMath.Angle(box.rotation, target)}");
    }

    [Fact]
    public void A_position_drive_pulls_the_anchor_to_its_target()
    {
        World.Gravity = Vector3.Zero;
        var slider = Box("slider", Vector3.Zero);
        var j = slider.gameObject.AddComponent<ConfigurableJoint>();
        j.xMotion = ConfigurableJointMotion.Free;
        j.yMotion = ConfigurableJointMotion.Locked;
        j.zMotion = ConfigurableJointMotion.Locked;
        j.SetAngularMotion(ConfigurableJointMotion.Locked);
        j.xDrive = new JointDrive(200f, 30f, 500f);
        j.targetPosition = new Vector3(-1.5f, 0, 0);
        Seconds(3f);
        Assert.InRange(slider.position.X, -1.6f, -1.4f);
        Assert.InRange(MathF.Abs(slider.position.Y) + MathF.Abs(slider.position.Z), 0f, 0.02f);
    }

    [Fact]
    public void A_spring_joint_sags_by_weight_over_stiffness()
    {
        var anchor = Box("anchor", new Vector3(0, 5, 0));
        anchor.isKinematic = true;
        var bob = Box("bob", new Vector3(0, 4, 0), mass: 1f, size: 0.3f);
        var s = bob.gameObject.AddComponent<SpringJoint>();
        s.connectedBody = anchor;
        s.autoConfigureConnectedAnchor = false;
        // Hung 1 below the anchor at y = 5, this point is at y = 4, where bob starts, so the
        // spring starts unstretched and the later drop is pure sag, about 0.049 m.
        s.connectedAnchor = new Vector3(0, -1, 0);
        s.spring = 200f;
        s.damper = 10f;
        Seconds(4f);

        // at rest the spring carries the weight: sag = m·g / k
        Assert.InRange(4f - bob.position.Y, 9.81f / 200f * 0.8f, 9.81f / 200f * 1.25f);
    }

    [Fact]
    public void A_joint_pulled_past_its_break_force_breaks_and_reports_the_force()
    {
        var heavy = Box("heavy", new Vector3(0, 3, 0), mass: 50f);
        var rec = heavy.gameObject.AddComponent<ContactRecorder>();
        var j = Hang(heavy, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked);
        j.breakForce = 1000f;
        Seconds(0.5f);
        Assert.Null(rec.BrokenWith); // 490 N of weight is held
        // The pull adds to the weight, 2000 + 490 = 2490 N, well past the limit of 1000.
        heavy.gameObject.AddComponent<Puller>().Force = new Vector3(0, -2000f, 0);
        Seconds(0.2f);
        Assert.NotNull(rec.BrokenWith);
        Assert.True(rec.BrokenWith > 1000f);
        Assert.Equal(1, rec.Count("break"));
        Assert.Null(heavy.GetComponent<ConfigurableJoint>());
        Seconds(0.5f);
        Assert.True(heavy.position.Y < 2.5f, "still held after breaking");
    }

    [Fact]
    public void Jointed_bodies_do_not_collide_with_each_other()
    {
        World.Gravity = Vector3.Zero;
        var a = Box("a", Vector3.Zero);
        a.isKinematic = true;
        var b = Box("b", new Vector3(0.5f, 0, 0)); // overlapping
        var j = b.gameObject.AddComponent<ConfigurableJoint>();
        j.connectedBody = a;
        j.SetLinearMotion(ConfigurableJointMotion.Limited);
        // A 2 m limit leaves room for the overlapping boxes to be pushed apart, so b staying at x
        // = 0.5 shows that no contact acted, not that the joint held it.
        j.linearLimit = new SoftJointLimit(2f);
        var rec = b.gameObject.AddComponent<ContactRecorder>();
        Seconds(0.5f);
        Assert.Empty(rec.Enters);
        Assert.InRange(b.position.X, 0.45f, 0.55f);
    }

    /// <summary>
    /// A force added this way lasts for one step, so a steady pull has to be applied again in each
    /// FixedUpdate.
    /// </summary>
    private sealed class Puller : Behaviour
    {
        public Vector3 Force;

        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }
}
