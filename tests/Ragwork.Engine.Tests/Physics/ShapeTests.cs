/*
 * Drops bodies with mesh, capsule and box shapes into a simulated world and checks where they
 * settle, how far a limited joint lets one swing, and in what order contacts are reported. Each
 * test builds its scene with helpers inherited from PhysicsFixture, advances time with Seconds or
 * Steps, and only then reads the body's state. Resting heights are compared with narrow ranges,
 * because a solver may leave a body slightly inside or above what carries it.
 */
using System.Numerics;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine.Tests.Physics;

public class ShapeTests : PhysicsFixture
{
    /// <summary>
    /// A unit cube centred on the origin, so a body made from it rests with its centre at half a
    /// side, 0.5, when it lies flat.
    /// </summary>
    private static readonly Vector3[] CubeCorners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    [Fact]
    public void A_ball_rests_on_a_static_triangle_mesh_floor()
    {
        var floor = new GameObject("MeshFloor");
        var mc = floor.AddComponent<MeshCollider>();
        mc.convex = false;
        // Both triangles are wound to face up: for 0, 2, 1 the cross product of the edges (20, 0,
        // 20) and (20, 0, 0) points along +Y.
        mc.SetMesh([new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)], [0, 2, 1, 0, 3, 2]);
        // The offset in x and z puts the ball over the inside of one triangle and not on the
        // diagonal the two share.
        var ball = Ball("ball", new Vector3(0.3f, 2, 0.2f), 0.5f);
        Seconds(3f);
        Assert.InRange(ball.position.Y, 0.48f, 0.51f);
    }

    [Fact]
    public void A_convex_mesh_body_lands_flat_like_a_box()
    {
        Ground();
        var go = new GameObject("hull");
        go.transform.Position = new Vector3(0, 2, 0);
        // The index list is empty, so the hull has to come from the corner points alone.
        go.AddComponent<MeshCollider>().SetMesh(CubeCorners, []);
        var rb = go.AddComponent<Rigidbody>();
        Seconds(3f);
        Assert.InRange(rb.position.Y, 0.48f, 0.51f);
        Assert.True(EulerMath.Angle(rb.rotation, Quaternion.Identity) < 2f);
    }

    [Theory]
    [InlineData(0, 0.25f)] // lying along x: rests on its radius
    [InlineData(1, 0.5f)] // standing on a cap: half its height
    public void A_capsule_rests_on_its_side_or_its_end(int direction, float expectedHeight)
    {
        Ground();
        var go = new GameObject("capsule");
        go.transform.Position = new Vector3(0, 2, 0);
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = 0.25f;
        c.height = 1f;
        c.direction = direction;
        var rb = go.AddComponent<Rigidbody>();
        if (direction == 1)
        {
            // keep it upright: it would topple otherwise
            rb.gameObject.AddComponent<ConfigurableJoint>().SetAngularMotion(ConfigurableJointMotion.Locked);
        }

        Seconds(3f);
        // For direction 0 the range is 0.23 to 0.26, for direction 1 it is 0.48 to 0.51; neither
        // accepts the other pose.
        Assert.InRange(rb.position.Y, expectedHeight - 0.02f, expectedHeight + 0.01f);
    }

    [Fact]
    public void A_swing_limited_joint_keeps_the_pendulum_within_its_cone()
    {
        var bob = Box("bob", new Vector3(0, 3, 0), size: 0.3f);
        var j = bob.gameObject.AddComponent<ConfigurableJoint>();
        j.SetLinearMotion(ConfigurableJointMotion.Locked);
        j.anchor = new Vector3(0, 1, 0); // the pivot hangs one metre above
        // The free X motion is the twist about this axis, which runs along the arm; the two
        // limited motions are the swings that form the cone.
        j.axis = Vector3.UnitY;
        j.secondaryAxis = Vector3.UnitX;
        j.angularXMotion = ConfigurableJointMotion.Free;
        j.angularYMotion = ConfigurableJointMotion.Limited;
        j.angularZMotion = ConfigurableJointMotion.Limited;
        j.angularYLimit = new SoftJointLimit(30f);
        j.angularZLimit = new SoftJointLimit(30f);
        Steps(1);
        // With a one metre arm, 3² / 2 = 9.81 · (1 - cos θ) gives cos θ of about 0.54, hence the
        // 57°.
        bob.velocity = new Vector3(3, 0, 0); // would swing to about 57° unlimited
        var widest = 0f;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            // The pivot is at height 3 + 1 = 4, and -d.Y is the cosine of the angle from straight
            // down. The clamp keeps rounding from pushing it past 1, where Acos returns NaN.
            var d = Vector3.Normalize(bob.position - new Vector3(0, 4, 0));
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(-d.Y, -1f, 1f)) * EulerMath.Rad2Deg);
        }

        // The lower bound proves that the bob really swung; the upper one grants the 30° limit 4°
        // of give.
        Assert.InRange(widest, 20f, 34f);
    }

    [Fact]
    public void Contact_reports_arrive_in_creation_order_of_the_colliders()
    {
        Ground();
        var order = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // Boxes one metre wide stand two metres apart, so they touch only the ground, and
            // equal heights let them land together.
            var b = Box("box" + i, new Vector3(i * 2f, 0.6f, 0), size: 1f);
            b.gameObject.AddComponent<OrderProbe>().Into = order;
        }

        Steps(30);
        Assert.Equal(["box0", "box1", "box2", "box3"], order);
    }

    /// <summary>
    /// The boxes' probes share one list, so the order of its entries is the order in which the
    /// callbacks ran.
    /// </summary>
    private sealed class OrderProbe : Behaviour
    {
        public List<string> Into = [];

        protected internal override void OnCollisionEnter(Collision collision) => Into.Add(name);
    }
}
