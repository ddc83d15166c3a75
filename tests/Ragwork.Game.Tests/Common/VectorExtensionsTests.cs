/*
 * Checks the vector helpers of VectorExtensions: component shuffles, conversions between 2D and
 * the x/z ground plane, and rotations. Shuffles only move components or flip signs and are
 * compared exactly, while rotations by an angle go through AssertClose. The rotation forms differ
 * in unit and direction, the axis form taking degrees and RotateY and the 2D Rotate radians, so
 * several tests check one form against another.
 */
using System.Numerics;
using Ragwork.Common;

namespace Ragwork.Game.Tests.Common;

public class VectorExtensionsTests
{
    /// <summary>
    /// Needed because MathF.PI / 2 is not exactly a right angle, so its cosine leaves a tiny
    /// residue where the exact answer has 0.
    /// </summary>
    private const float Tolerance = 1e-5f;

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("ZeroY", 1, 0, 3)]
    [InlineData("InvertZ", 1, 2, -3)]
    [InlineData("SetX", 9, 2, 3)]
    [InlineData("SetY", 1, 9, 3)]
    [InlineData("SetZ", 1, 2, 9)]
    [InlineData("XZtoXY", 1, 3, -2)]
    [InlineData("XYtoXZ", 1, -3, 2)]
    [InlineData("RotateYCW90", 3, 2, -1)]
    [InlineData("RotateZCW90", 2, -1, 3)]
    public void Shuffles_move_components_of_1_2_3(string operation, float x, float y, float z)
    {
        // Three different components make a swapped or wrongly signed one visible in the result.
        var v = new Vector3(1, 2, 3);
        Vector3 result = operation switch
        {
            "ZeroY" => v.ZeroY(),
            "InvertZ" => v.InvertZ(),
            "SetX" => v.SetX(9),
            "SetY" => v.SetY(9),
            "SetZ" => v.SetZ(9),
            "XZtoXY" => v.XZtoXY(),
            "XYtoXZ" => v.XYtoXZ(),
            "RotateYCW90" => v.RotateYCW90(),
            "RotateZCW90" => v.RotateZCW90(),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };

        Assert.Equal(new Vector3(x, y, z), result);
    }

    [Fact]
    public void Ground_plane_conversions_use_x_and_z()
    {
        var flat = new Vector2(4, 7);

        Assert.Equal(new Vector3(4, 0, 7), VectorExtensions.To3D(flat));
        Assert.Equal(new Vector3(4, -2, 7), flat.To3D(-2));
        Assert.Equal(new Vector2(4, 7), new Vector3(4, 99, 7).To2D());
    }

    [Fact]
    public void XZtoXY_and_XYtoXZ_undo_each_other()
    {
        var v = new Vector3(0.5f, -2, 8);

        // (x, y, z) becomes (x, z, -y) and then (x, y, z) again; the two are inverses, so the
        // order of the calls does not matter.
        Assert.Equal(v, v.XZtoXY().XYtoXZ());
        Assert.Equal(v, v.XYtoXZ().XZtoXY());
    }

    [Fact]
    public void Axis_rotation_about_up_carries_forward_to_right()
    {
        AssertClose(Vector3.UnitX, Vector3.UnitZ.Rotate(Vector3.UnitY, 90f));
    }

    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(-4, 0.5f, 7)]
    public void Axis_rotation_of_90_about_up_matches_RotateYCW90_for_any_axis_length(float x, float y, float z)
    {
        var p = new Vector3(x, y, z);

        // The axis is five units long on purpose: its length must not scale the result or change
        // the angle. Both sides give (z, y, -x).
        AssertClose(p.RotateYCW90(), p.Rotate(new Vector3(0, 5, 0), 90f));
    }

    [Fact]
    public void RotateY_turns_opposite_to_the_axis_form()
    {
        AssertClose(new Vector3(-1, 0, 0), Vector3.UnitZ.RotateY(MathF.PI / 2));

        var p = new Vector3(2, -1, 0.5f);
        // The same turn in both conventions: -30 degrees about up equals +30 degrees, given in
        // radians, for RotateY.
        AssertClose(p.Rotate(Vector3.UnitY, -30f), p.RotateY(30f * MathF.PI / 180f));
    }

    /// <summary>
    /// Counter-clockwise with x to the right and y up: a quarter turn takes (1, 0) to (0, 1) and
    /// (0, 1) to (-1, 0).
    /// </summary>
    [Theory]
    [InlineData(1, 0, MathF.PI / 2, 0, 1)]
    [InlineData(0, 1, MathF.PI / 2, -1, 0)]
    [InlineData(3, 4, MathF.PI, -3, -4)]
    [InlineData(2, 0, -MathF.PI / 2, 0, -2)]
    public void Rotate_2D_turns_counter_clockwise(float x, float y, float angle, float ex, float ey)
    {
        AssertClose(new Vector2(ex, ey), new Vector2(x, y).Rotate(angle));
    }

    [Fact]
    public void RotateCW90_is_a_negative_quarter_turn()
    {
        var p = new Vector2(3, -5);

        // The quarter turn maps (x, y) to (y, -x) without trigonometry, so it can be compared
        // exactly.
        Assert.Equal(new Vector2(-5, -3), p.RotateCW90());
        AssertClose(p.Rotate(-MathF.PI / 2), p.RotateCW90());
    }
}
