/*
 * Checks the geometry of the built-in primitives by measuring the meshes and not by comparing
 * stored vertex lists. Shapes supplies each primitive with the box and volume expected of it, and
 * the theories run every one through the same checks of array sizes, bounds, facing and enclosed
 * volume. A NaN volume marks an open surface, which changes the facing rule and skips the volume
 * check. The last test compares recalculated sphere normals with the supplied ones.
 */
using System.Numerics;
using Ragwork.Engine.Rendering;

namespace Ragwork.Engine.Tests.Rendering;

public class MeshPrimitiveTests
{
    /// <summary>A primitive, the box it must fill, and its volume (NaN for open surfaces).</summary>
    public sealed record Shape(string Name, Func<Mesh> Make, Vector3 Min, Vector3 Max, float Volume)
    {
        /// <summary>
        /// Replaces the record's generated text, so test output and failure messages show just the
        /// shape's name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Volumes come from the textbook formulas. The capsule, 2 high with radius 0.5, is a cylinder
    /// of height 1 plus a full sphere: 0.785 + 0.524, about 1.309. Make is a delegate, so each test
    /// builds its own mesh.
    /// </summary>
    public static TheoryData<Shape> Shapes => new()
    {
        new Shape("box", () => MeshFactory.Box(), new(-0.5f), new(0.5f), 1f),
        new Shape("box 2x1x3", () => MeshFactory.Box(new Vector3(2, 1, 3)), new(-1, -0.5f, -1.5f), new(1, 0.5f, 1.5f), 6f),
        new Shape("sphere", () => MeshFactory.Sphere(), new(-0.5f), new(0.5f), 4f / 3f * MathF.PI * 0.125f),
        new Shape("capsule", () => MeshFactory.Capsule(), new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f), (MathF.PI * 0.25f) + (4f / 3f * MathF.PI * 0.125f)),
        new Shape("cylinder", () => MeshFactory.Cylinder(), new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f), MathF.PI * 0.25f * 2f),
        new Shape("cone", () => MeshFactory.Cone(), new(-0.5f), new(0.5f), MathF.PI * 0.25f / 3f),
        new Shape("plane", () => MeshFactory.Plane(), new(-5, 0, -5), new(5, 0, 5), float.NaN),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_have_one_normal_and_uv_per_vertex_and_valid_triangles(Shape shape)
    {
        var m = shape.Make();
        Assert.True(m.vertexCount > 0);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.True(m.triangles.Length >= 3 && m.triangles.Length % 3 == 0);
        // Indices are checked here because the other tests use them to look up vertices directly.
        Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertexCount - 1));
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(m.uv, uv =>
        {
            Assert.InRange(uv.X, 0f, 1f);
            Assert.InRange(uv.Y, 0f, 1f);
        });
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_are_sized_like_the_usual_editor_primitives(Shape shape)
    {
        var b = shape.Make().bounds;
        Assert.True(Vector3.Distance(shape.Min, b.min) < 1e-4f, $"min {b.min}");
        Assert.True(Vector3.Distance(shape.Max, b.max) < 1e-4f, $"max {b.max}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outward_and_agrees_with_its_vertex_normals(Shape shape)
    {
        var m = shape.Make();
        var v = m.vertices;
        var n = m.normals;
        var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // The length of this vector is twice the triangle's area, and its direction follows
            // the winding, so one product serves both the degenerate check and the facing check.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"degenerate triangle {i / 3}");

            // every shape here is convex around its centre, except the plane, which faces up
            var outward = float.IsNaN(shape.Volume) ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"triangle {i / 3} of {shape.Name} faces inward");
            for (var k = 0; k < 3; k++)
            {
                // Any angle under 90° passes, which leaves room for smooth normals that differ
                // from the flat face.
                Assert.True(Vector3.Dot(n[t[i + k]], face) > 0f, $"triangle {i / 3} disagrees with the normal of vertex {t[i + k]}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_primitives_enclose_their_volume(Shape shape)
    {
        if (float.IsNaN(shape.Volume))
        {
            return;
        }

        // a gap or a wrongly wound face changes the signed volume
        var m = shape.Make();
        var v = m.vertices;
        var t = m.triangles;
        var volume = 0.0;
        for (var i = 0; i < t.Length; i += 3)
        {
            // Each term is the signed volume of the tetrahedron between the origin and one
            // triangle. For the unit box each face adds 1 · 0.5 / 3 = 1/6, and six faces make 1.
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        }

        // Flat facets with their corners on a round surface cut inside it, so up to 3% may be
        // missing; the 0.1% above only covers rounding.
        Assert.InRange(volume, shape.Volume * 0.97, shape.Volume * 1.001);
    }

    [Fact]
    public void Recalculated_normals_of_a_primitive_match_its_own_where_faces_are_smooth()
    {
        var sphere = MeshFactory.Sphere();
        // Cloned first, so that recalculating can't overwrite the values to compare with.
        var given = (Vector3[])sphere.normals.Clone();
        sphere.RecalculateNormals();
        // Goes through the vertices that triangles use, as one outside all faces has nothing to
        // derive a normal from. A dot product of 0.9 allows about 26° of lean.
        foreach (var i in sphere.triangles.Distinct())
        {
            // the seam and the poles are split, so their recalculated normals lean; elsewhere they match
            Assert.True(Vector3.Dot(given[i], sphere.normals[i]) > 0.9f, $"vertex {i}");
        }
    }
}
