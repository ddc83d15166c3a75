/*
 * Exercises the mesh container itself: normals from winding, version counting, submeshes, index
 * validation, copying and bounds. Each test starts from the small mesh made by Quad, changes it
 * through the public properties and reads back what the mesh derived or kept. No fixture or game
 * loop is involved, so a mesh has to work on its own.
 */
using System.Numerics;
using Ragwork.Engine.Rendering;

namespace Ragwork.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// A unit square in the XZ plane whose two triangles face +Y. The vertices are set before the
    /// triangles because indices are checked against the vertex count.
    /// </summary>
    private static Mesh Quad()
    {
        var m = new Mesh("quad") { vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)] };
        m.triangles = [0, 1, 2, 0, 2, 3];
        return m;
    }

    [Fact]
    public void Normals_follow_the_winding_rule()
    {
        var m = Quad();
        m.RecalculateNormals();
        Assert.All(m.normals, n => Assert.Equal(Vector3.UnitY, n));

        // Swapping the last two indices of each triangle reverses its winding, so the same
        // vertices now give downward normals.
        m.triangles = [0, 2, 1, 0, 3, 2];
        m.RecalculateNormals();
        Assert.All(m.normals, n => Assert.Equal(-Vector3.UnitY, n));
    }

    [Fact]
    public void Every_change_grows_the_version_so_the_window_uploads_again()
    {
        var m = Quad();
        var seen = new List<int> { m.version };
        // Assigning the array it already has must count as a change too, since its contents may
        // have been edited in place.
        m.vertices = m.vertices;
        seen.Add(m.version);
        // Writes to submesh 1 without raising subMeshCount first, and the call has to accept that.
        m.SetTriangles([0, 1, 2], 1);
        seen.Add(m.version);
        m.colors = [Color.Red, Color.Red, Color.Red, Color.Red];
        seen.Add(m.version);
        m.MarkModified();
        seen.Add(m.version);
        Assert.Equal(seen.Distinct().Count(), seen.Count);
    }

    [Fact]
    public void Submeshes_keep_their_own_triangles_and_the_whole_list_joins_them()
    {
        var m = Quad();
        m.subMeshCount = 2;
        m.SetTriangles([0, 1, 2], 0);
        m.SetTriangles([0, 2, 3], 1);
        Assert.Equal([0, 1, 2], m.GetTriangles(0));
        Assert.Equal([0, 2, 3], m.GetTriangles(1));
        Assert.Equal([0, 1, 2, 0, 2, 3], m.triangles);

        // Setting the whole list drops the division into submeshes and leaves a single one.
        m.triangles = [0, 1, 2];
        Assert.Equal(1, m.subMeshCount);
    }

    /// <summary>
    /// In turn: a length that is no multiple of three, an index past the last vertex (four vertices
    /// allow 0 to 3), and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 4 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Bad_triangle_lists_are_refused(int[] triangles)
    {
        var m = Quad();
        Assert.Throws<ArgumentException>(() => m.triangles = triangles);
        // A refused list must leave the previous one untouched, so validation has to come before
        // the assignment.
        Assert.Equal([0, 1, 2, 0, 2, 3], m.triangles);
    }

    [Fact]
    public void A_copy_shares_no_arrays_with_its_original()
    {
        var m = Quad();
        var copy = new Mesh(m);
        copy.vertices[0] = new Vector3(9, 9, 9);
        copy.triangles[0] = 3;
        Assert.Equal(Vector3.Zero, m.vertices[0]);
        Assert.Equal(0, m.triangles[0]);
    }

    [Fact]
    public void Bounds_follow_the_vertices()
    {
        var m = Quad();
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), m.bounds.center);
        // No recalculation is called: assigning vertices must refresh the bounds. The extremes
        // come from different vertices, so each axis has to be searched separately.
        m.vertices = [new(-2, -1, 0), new(2, 3, 0), new(0, 0, 5), new(0, 0, 0)];
        Assert.Equal(new Vector3(-2, -1, 0), m.bounds.min);
        Assert.Equal(new Vector3(2, 3, 5), m.bounds.max);
    }
}
