/*
 * Checks the projections of GeometryUtils, onto an endless line given by a start and a direction
 * and onto a segment given by two end points, against hand-worked results. Both take the point to
 * project last.
 */
using System.Numerics;
using Ragwork.Common;

namespace Ragwork.Game.Tests.Common;

public class GeometryUtilsTests
{
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void ProjectPointOnLine_drops_a_perpendicular_for_any_direction_length()
    {
        var linePoint = new Vector3(1, 1, 0);

        AssertClose(new Vector3(4, 1, 0), GeometryUtils.ProjectPointOnLine(linePoint, new Vector3(3, 0, 0), new Vector3(4, 7, -2)));
        // The offset from the line point is (-6, -1, 3). Its dot product with the direction, 3,
        // over the squared length 0.25 gives 12, and 12 · -0.5 is the step of -6 along x.
        AssertClose(new Vector3(-5, 1, 0), GeometryUtils.ProjectPointOnLine(linePoint, new Vector3(-0.5f, 0, 0), new Vector3(-5, 0, 3)));
        AssertClose(new Vector3(2, 2, 0), GeometryUtils.ProjectPointOnLine(Vector3.Zero, new Vector3(1, 1, 0), new Vector3(4, 0, 5)));
    }

    [Theory]
    [InlineData(5, 3, 1, 5, 0, 0)]
    [InlineData(-3, 2, 0, 0, 0, 0)]
    [InlineData(14, -1, 0, 10, 0, 0)]
    public void ProjectPointOnSegment_clamps_to_the_end_points(float px, float py, float pz, float ex, float ey, float ez)
    {
        AssertClose(new Vector3(ex, ey, ez), GeometryUtils.ProjectPointOnSegment(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(px, py, pz)));
    }

    [Fact]
    public void Degenerate_line_and_segment_give_their_start_point()
    {
        var a = new Vector3(1, 2, 3);

        // A zero direction has a squared length of 0; dividing by it would give NaN, which this
        // exact comparison rejects.
        Assert.Equal(a, GeometryUtils.ProjectPointOnLine(a, Vector3.Zero, new Vector3(9, 9, 9)));
        Assert.Equal(a, GeometryUtils.ProjectPointOnSegment(a, a, new Vector3(9, 9, 9)));
    }
}
