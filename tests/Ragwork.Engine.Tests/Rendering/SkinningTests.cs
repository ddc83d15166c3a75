/*
 * Checks that a skinned mesh is deformed by its bones. Sleeve builds a four-vertex mesh bound to
 * two bones, a test then moves a bone, and Skin reads back the positions and normals that the
 * renderer computes. Expected points are compared through Near, which allows a small rounding
 * error.
 */
using System.Numerics;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.Tests.Core;

namespace Ragwork.Engine.Tests.Rendering;

public class SkinningTests : CoreFixture
{
    private static Transform Bone(string name, Vector3 position)
    {
        var t = new GameObject(name).transform;
        t.Position = position;
        return t;
    }

    /// <summary>Two vertices near each of two bones, bound where the bones stand now.</summary>
    private static (SkinnedMeshRenderer Renderer, Transform Upper, Transform Lower) Sleeve()
    {
        var upper = Bone("upper", new Vector3(0, 2, 0));
        var lower = Bone("lower", new Vector3(0, 1, 0));
        var mesh = new Mesh("sleeve")
        {
            vertices = [new(0.1f, 2, 0), new(-0.1f, 2.2f, 0), new(0.1f, 1, 0), new(-0.1f, 0.8f, 0)],
            normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitX],
            boneIndices = [0, 0, 1, 1],
        };
        mesh.triangles = [0, 1, 2, 1, 3, 2];

        var body = new GameObject("body");
        var r = body.AddComponent<SkinnedMeshRenderer>();
        r.bones = [upper, lower];
        // The bind poses freeze where the bones stand relative to the body, so the bones must be
        // placed before this line and moved only after it.
        mesh.bindposes = [upper.WorldToLocalMatrix() * body.transform.LocalToWorldMatrix(), lower.WorldToLocalMatrix() * body.transform.LocalToWorldMatrix()];
        r.sharedMesh = mesh;
        return (r, upper, lower);
    }

    private static Vector3[] Skin(SkinnedMeshRenderer r, out Vector3[] normals)
    {
        var p = new Vector3[r.sharedMesh!.vertexCount];
        normals = new Vector3[p.Length];
        r.GetSkinnedVertices(p, normals);
        return p;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void In_the_bind_pose_the_vertices_stay_where_they_were_made()
    {
        var (r, _, _) = Sleeve();
        var p = Skin(r, out _);
        for (var i = 0; i < p.Length; i++)
        {
            Near(r.sharedMesh!.vertices[i], p[i]);
        }
    }

    [Fact]
    public void Each_vertex_follows_its_own_bone_rigidly()
    {
        var (r, upper, lower) = Sleeve();
        lower.Position = new Vector3(3, 1, 0);
        lower.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        upper.Position += new Vector3(0, 0, 1);

        var p = Skin(r, out var n);

        Near(new Vector3(0.1f, 2, 1), p[0]);
        Near(new Vector3(-0.1f, 2.2f, 1), p[1]);

        // turned a quarter about z: the bone's +x becomes +y, its −y becomes +x
        Near(lower.TransformPoint(new Vector3(0.1f, 0, 0)), p[2]);
        Near(new Vector3(3, 1.1f, 0), p[2]);
        // Vertex 3 was bound at (-0.1, -0.2) from its bone; the quarter turn makes that (0.2,
        // -0.1), and the bone at (3, 1) brings it to (3.2, 0.9).
        Near(new Vector3(3.2f, 0.9f, 0), p[3]);
        Near(Vector3.UnitY, n[2]);
    }

    [Fact]
    public void A_mesh_without_bones_follows_the_root_bone()
    {
        var root = Bone("root", Vector3.Zero);
        var r = new GameObject("hat").AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = MeshFactory.Box();
        r.rootBone = root;
        root.Position = new Vector3(0, 5, 0);
        var p = Skin(r, out _);
        Assert.All(p, v => Assert.InRange(v.Y, 4.5f, 5.5f));
    }

    [Fact]
    public void The_skinned_bounds_hold_the_moved_vertices()
    {
        var (r, _, lower) = Sleeve();
        lower.Position = new Vector3(10, 1, 0);
        Frames(1);
        var b = r.bounds;
        // The lower pair moves to x = 10.1 and 9.9 while the upper pair stays at 0.1 and -0.1, so
        // bounds that ignore the bones, or shift as a whole, fail one side.
        Assert.True(b.max.X > 10f && b.min.X < 0f, $"{b}");
    }
}
