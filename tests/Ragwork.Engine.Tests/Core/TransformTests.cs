/*
 * Checks `Transform` against values worked out separately with System.Numerics: world and local
 * poses, parenting, sibling order and Euler angles. `Make` builds a transform from local values,
 * while `Pose` and `Euler` compose the same values from plain matrices and single-axis turns, so
 * an error in the engine's own maths is not repeated in the expected result. `Near` and
 * `SameRotation` then compare the two within a tolerance.
 */
using System.Numerics;

namespace Ragwork.Engine.Tests.Core;

public class TransformTests : CoreFixture
{
    /// <summary>
    /// The tolerance grows with the length of the expected vector but never drops below its value
    /// for length 1. With the default, an expected length of 10 allows 0.001 and a length of 0.5
    /// still allows 0.0001.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        var scale = MathF.Max(1f, expected.Length());
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * scale, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares by the angle between the rotations and not by components, since a quaternion and
    /// its negation describe the same rotation.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        var angle = EulerMath.Angle(expected, actual);
        Assert.True(angle <= degrees, $"rotations differ by {angle}°: expected {expected}, got {actual}");
    }

    private static Quaternion AxisDegrees(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    // built from single-axis turns: z first, then x, then y
    private static Quaternion Euler(Vector3 e) =>
        AxisDegrees(Vector3.UnitY, e.Y) * AxisDegrees(Vector3.UnitX, e.X) * AxisDegrees(Vector3.UnitZ, e.Z);

    /// <summary>
    /// System.Numerics matrices act on row vectors, so the leftmost factor applies first: scale,
    /// then rotation, then translation. Quaternion products run the other way, with the rightmost
    /// factor first.
    /// </summary>
    private static Matrix4x4 Pose(Vector3 position, Vector3 euler, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Euler(euler)) * Matrix4x4.CreateTranslation(position);

    private static Transform Make(string name, Transform? parent, Vector3 position, Vector3 euler, Vector3 scale)
    {
        var t = new GameObject(name).transform;
        // The parent is set first and without keeping the world pose, so the three values below
        // are plainly local to it.
        t.SetParent(parent, false);
        t.LocalPosition = position;
        t.LocalEulerAngles = euler;
        t.LocalScale = scale;
        return t;
    }

    /// <summary>
    /// The rows include angles beyond a full turn, pitches of 90 degrees, uneven scales and a
    /// mirrored axis. In the last row an uneven parent scale lies over a child turned on all axes,
    /// which shears the child's space, so points have to be compared through the full matrices.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> Chains => new()
    {
        // parent position, euler, scale; child position, euler, scale (under a fixed grandparent)
        { new(1, 2, 3), new(0, 90, 0), Vector3.One, new(0, 0, 1), Vector3.Zero, Vector3.One },
        { new(-4, 0.5f, 2), new(30, -45, 10), new(2), new(1, -1, 0.5f), new(15, 200, -30), new(0.5f, 1, 3) },
        { Vector3.Zero, Vector3.Zero, new(1, 2, 3), new(1, 1, 1), new(90, 0, 0), Vector3.One },
        { new(0, 10, 0), new(90, 0, 45), new(0.25f), new(-2, 0, 4), new(-90, 30, 0), new(3, 3, 1) },
        { new(5, -5, 5), new(370, -400, 725), new(1, 1, 0.5f), new(0.1f, 0.2f, 0.3f), new(45, 45, 45), new(-1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void World_and_local_values_agree_with_composed_matrices(Vector3 pp, Vector3 pe, Vector3 ps, Vector3 cp, Vector3 ce, Vector3 cs)
    {
        var grand = Make("grand", null, new Vector3(3, 0, -1), new Vector3(0, 0, 30), new Vector3(1.5f));
        var parent = Make("parent", grand, pp, pe, ps);
        var child = Make("child", parent, cp, ce, cs);
        // Child, parent, grandparent from left to right, because a row vector meets the child's
        // matrix first. The quaternion product below has the reverse order for the same result.
        var world = Pose(cp, ce, cs) * Pose(pp, pe, ps) * Pose(new Vector3(3, 0, -1), new Vector3(0, 0, 30), new Vector3(1.5f));
        // Scale plays no part here: the world rotation is the product of the local rotations
        // alone, even under uneven or mirrored scales.
        var rotation = Euler(new Vector3(0, 0, 30)) * Euler(pe) * Euler(ce);
        // Three different non-zero components, so a swapped axis or a wrong sign changes the
        // result.
        var p = new Vector3(0.3f, -2f, 1f);

        Near(Vector3.Transform(Vector3.Zero, world), child.Position);
        Near(Vector3.Transform(p, world), child.TransformPoint(p));
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        // `TransformNormal` leaves out the translation, so a vector takes on rotation and scale
        // only. A direction, checked further down, takes on rotation only.
        Near(Vector3.TransformNormal(p, world), child.TransformVector(p));
        Near(p, child.InverseTransformVector(child.TransformVector(p)));
        SameRotation(rotation, child.Rotation);
        Near(Vector3.Transform(p, rotation), child.TransformDirection(p));
        Near(p, child.InverseTransformDirection(child.TransformDirection(p)));
        Near(Vector3.Transform(Vector3.UnitZ, rotation), child.Forward);

        // writing world values gives them back and leaves the parents alone
        var target = new Vector3(-7, 2, 9);
        var turn = Euler(new Vector3(20, 110, -5));
        // Both values are read back after both are written, so setting the rotation must not move
        // the position.
        child.Position = target;
        child.Rotation = turn;
        Near(target, child.Position);
        SameRotation(turn, child.Rotation);
        Near(Vector3.Transform(Vector3.Zero, Pose(pp, pe, ps) * Pose(new Vector3(3, 0, -1), new Vector3(0, 0, 30), new Vector3(1.5f))), parent.Position);
        Near(parent.InverseTransformPoint(target), child.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_pose(bool keepWorld)
    {
        var oldParent = Make("old", null, new Vector3(3, 3, 3), new Vector3(10, 0, 0), Vector3.One);
        var newParent = Make("new", null, new Vector3(0, 5, 0), new Vector3(0, 90, 0), new Vector3(2));
        var t = Make("t", oldParent, new Vector3(1, 0, 0), new Vector3(0, 30, 0), new Vector3(1.5f));
        // Both poses are taken before the move, since either one may change with the parent.
        var (worldPos, worldRot, worldScale) = (t.Position, t.Rotation, t.LossyScale);
        var (localPos, localRot, localScale) = (t.LocalPosition, t.LocalRotation, t.LocalScale);

        t.SetParent(newParent.transform, keepWorld);

        Assert.Same(newParent, t.parent);
        Assert.Equal([t], newParent.Children);
        Assert.Equal(0, oldParent.ChildCount);
        if (keepWorld)
        {
            Near(worldPos, t.Position);
            SameRotation(worldRot, t.Rotation);
            Near(worldScale, t.LossyScale);
            // The world scale was 1.5 and the new parent scales by 2, so the local scale must
            // become 1.5 / 2 = 0.75.
            Near(new Vector3(0.75f), t.LocalScale);
        }
        else
        {
            // Compared exactly and not within a tolerance: when the local pose is kept, the stored
            // values should not be recomputed.
            Assert.Equal((localPos, localRot, localScale), (t.LocalPosition, t.LocalRotation, t.LocalScale));
            Near(newParent.TransformPoint(localPos), t.Position);
        }

        // back to the root with the world pose kept
        var (pos, rot, scale) = (t.Position, t.Rotation, t.LossyScale);
        // Assigning the property keeps the world pose, in contrast to `SetParent` with false. At
        // the root there is no parent to be relative to, so local values equal world values.
        t.parent = null;
        Near(pos, t.LocalPosition);
        SameRotation(rot, t.LocalRotation);
        Near(scale, t.LocalScale);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);

        // Would close a loop of a under b under a. The call is refused with one logged error, and
        // both parents stay as they were.
        a.SetParent(b);

        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
        Assert.Single(LoggedOf(LogKind.Error));
    }

    [Fact]
    public void Sibling_order_follows_insertion_and_moves()
    {
        var p = new GameObject("p").transform;
        var other = new GameObject("other").transform;
        // Each new child goes to the end of the list, so creation order is the starting order.
        Transform Child(string n)
        {
            var t = new GameObject(n).transform;
            t.SetParent(p);
            return t;
        }

        var (a, b, c) = (Child("a"), Child("b"), Child("c"));
        string Order() => string.Concat(p.Children.Select(x => x.name));

        Assert.Equal([0, 1, 2], new[] { a, b, c }.Select(x => x.GetSiblingIndex()));
        // From "abc", moving c to the front gives "cab", and sending a to the end gives "cba".
        c.SetSiblingIndex(0);
        Assert.Equal("cab", Order());
        a.SetAsLastSibling();
        Assert.Equal("cba", Order());
        // The last index is 2, so 99 is cut down to the end of the list and does not fail.
        b.SetSiblingIndex(99);
        Assert.Equal("cab", Order());
        b.SetAsFirstSibling();
        Assert.Equal("bca", Order());
        Assert.Same(c, p.GetChild(1));
        Assert.Equal(1, c.GetSiblingIndex());

        c.SetParent(other);
        Assert.Equal("ba", Order());
        // Coming back appends c at the end; its earlier place between b and a is not remembered.
        c.SetParent(p);
        Assert.Equal("bac", Order());
        GameObject.DestroyImmediate(a.gameObject);
        Assert.Equal("bc", Order());
        Assert.Same(c, p.Find("c"));
    }

    /// <summary>
    /// Expected values are the inputs brought into one turn: 725 - 720 = 5 and -370 + 720 = 350.
    /// Every pitch here lies strictly within 90 degrees of level after that, where the three angles
    /// are the only way to write the rotation, so they can be compared directly.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(400f, 725f, -370f, 40f, 5f, 350f)]
    [InlineData(360f, -360f, 720f, 0f, 0f, 0f)]
    [InlineData(80f, 359.5f, 0.25f, 80f, 359.5f, 0.25f)]
    [InlineData(-80f, 180f, 90f, 280f, 180f, 90f)]
    [InlineData(-0.001f, -0.001f, -0.001f, 359.999f, 359.999f, 359.999f)]
    public void Euler_angles_read_back_as_set_within_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new GameObject("t").transform;
        t.EulerAngles = new Vector3(x, y, z);

        var back = t.EulerAngles;

        // Distance around the circle: 359.999 and 0.001 differ by 359.998 one way and 0.002 the
        // other, and the smaller one counts.
        static float Gap(float a, float b) => MathF.Min(EulerMath.Wrap360(a - b), EulerMath.Wrap360(b - a));
        Assert.True(Gap(ex, back.X) < 0.01f && Gap(ey, back.Y) < 0.01f && Gap(ez, back.Z) < 0.01f, $"read back {back}");
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.99999f));
    }

    /// <summary>
    /// Here the angles themselves may come back changed. At a pitch of 90 or -90 the y and z turns
    /// share one axis, so only their combination is fixed, and a pitch beyond that has another
    /// form: (120, 0, 0) is the same rotation as (60, 180, 180).
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-30f, -45f, -60f)]
    [InlineData(400f, 725f, -370f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 0f, 45f)]
    [InlineData(-90f, 45f, 20f)]
    [InlineData(270f, 10f, 10f)]
    [InlineData(89.99f, -120f, 60f)]
    [InlineData(89.8f, 30f, 170f)]
    [InlineData(-89.8f, 200f, 100f)]
    [InlineData(89.5f, 0f, 180f)]
    [InlineData(90.2f, 10f, 170f)]
    [InlineData(120f, 0f, 0f)]
    [InlineData(180f, 0f, 0f)]
    [InlineData(135f, -30f, 250f)]
    [InlineData(0f, 0f, 180f)]
    [InlineData(-1e-6f, 0f, 0f)]
    public void Euler_angles_read_back_give_the_same_rotation(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        var set = new Vector3(x, y, z);
        t.EulerAngles = set;

        var back = t.EulerAngles;

        // The first check covers the setter and the second the getter, so a failure shows which
        // direction is wrong.
        SameRotation(Euler(set), t.Rotation);
        SameRotation(Euler(set), Euler(back));
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.99999f));
        // Pitch is reported from 0 to 90 or from 270 up, so a set pitch of 120 must come back in
        // its other form.
        Assert.True(back.X <= 90f || back.X >= 270f, $"pitch read back as {back.X}");
    }

    [Fact]
    public void Euler_angles_of_sampled_rotations_give_them_back()
    {
        // random rotations, and rotations within a fraction of a degree of looking straight up or down
        Rand.Seed(11);
        var t = new GameObject("t").transform;
        for (var i = 0; i < 400; i++)
        {
            // Even steps draw any pitch. Odd steps alternate between 90 and -90, each within half
            // a degree, so half of the 400 samples lie where reading angles back is most
            // sensitive.
            var pitch = i % 2 == 0 ? Rand.Range(-180f, 180f) : (i % 4 == 1 ? 90f : -90f) + Rand.Range(-0.5f, 0.5f);
            var q = Euler(new Vector3(pitch, Rand.Range(-360f, 360f), Rand.Range(-360f, 360f)));
            t.Rotation = q;

            SameRotation(q, Euler(t.EulerAngles));
        }
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.01f)]
    [InlineData(1f)]
    [InlineData(90f)]
    [InlineData(179.9f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void The_angle_between_rotations_is_the_turn_from_one_to_the_other(float degrees)
    {
        var from = Euler(new Vector3(20, 40, 60));
        // The extra turn is multiplied on the right, so it happens in the space of `from`, and its
        // size is the angle between the two whatever `from` is.
        var to = from * AxisDegrees(Vector3.Normalize(new Vector3(1, 2, 3)), degrees);

        // Beyond 180 the shorter way round is expected: 270 gives 90. The smallest row, 0.001
        // degrees, catches an angle taken from a single-precision cosine, which rounds to 1 there
        // and would give 0.
        Assert.Equal(degrees > 180f ? 360f - degrees : degrees, EulerMath.Angle(from, to), degrees * 1e-3f + 1e-4f);
        Assert.Equal(EulerMath.Angle(from, to), EulerMath.Angle(to, from), 1e-4f);
    }

    [Fact]
    public void Local_euler_angles_are_relative_to_the_parent()
    {
        var parent = new GameObject("parent").transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);

        child.LocalEulerAngles = new Vector3(30, 0, 0);

        Near(new Vector3(30, 0, 0), child.LocalEulerAngles, 1e-3f);
        // The parent's yaw is applied after the child's pitch, which matches the x before y order,
        // so the angles simply combine to (30, 90, 0). The tolerance scales with length, about
        // 0.095 degrees here.
        Near(new Vector3(30, 90, 0), child.EulerAngles, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // a turn about +y carries +z to +x
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // positive pitch tilts forward down
    [InlineData(30f, 0f, 0f, 0f, 0f, 1f, 0f, -0.5f, 0.8660254f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)] // x before y
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)] // z before y
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)] // z before x
    public void Euler_angles_turn_z_first_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float wx, float wy, float wz)
    {
        var t = new GameObject("t").transform;
        t.EulerAngles = new Vector3(x, y, z);

        // The rows with two angles tell the orders apart. For (90, 90, 0) the x turn leaves +x
        // alone and the y turn carries it to -z; with y first it would end at +y.
        Near(new Vector3(wx, wy, wz), t.TransformDirection(new Vector3(vx, vy, vz)));
        // The same expectation is put to `EulerMath.FromEuler`, which keeps the function and the
        // property setter to one convention.
        Near(new Vector3(wx, wy, wz), Vector3.Transform(new Vector3(vx, vy, vz), EulerMath.FromEuler(x, y, z)));
    }
}
