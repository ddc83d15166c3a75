using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Character;

/// <summary>
/// Where a primitive goes: primitive x, y and z are scaled by <see cref="Scale"/> and laid along the
/// three world directions of <see cref="Axes"/>, then moved to <see cref="Origin"/>.
/// </summary>
internal readonly record struct Placement(Vector3 Origin, Matrix4x4 Axes, Vector3 Scale)
{
    /// <summary>An orthonormal frame from its x and y directions (z follows, right-handed).</summary>
    public static Placement Frame(Vector3 origin, Vector3 x, Vector3 y, Vector3? scale = null)
    {
        var z = Vector3.Cross(x, y);
        var axes = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return new Placement(origin, axes, scale ?? Vector3.One);
    }

    public static Placement FromRotation(Vector3 origin, Quaternion rotation, Vector3? scale = null) =>
        new(origin, Matrix4x4.CreateFromQuaternion(rotation), scale ?? Vector3.One);

    public Vector3 Point(Vector3 p) => Origin + Vector3.TransformNormal(p * Scale, Axes);

    /// <summary>A normal under the scale: divided by it, so it stays at right angles to the surface.</summary>
    public Vector3 Normal(Vector3 n)
    {
        var w = Vector3.TransformNormal(n / Scale, Axes);
        return w.LengthSquared() > 1e-20f ? Vector3.Normalize(w) : Vector3.UnitY;
    }
}

/// <summary>
/// Gathers primitives placed in the world at binding time into one mesh whose vertices each
/// follow one bone, with a triangle list per material slot. The mesh is written in the space of
/// the renderer that will draw it, with bind poses taken from the bones as they stand now.
/// </summary>
internal sealed class BoundMeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _bones = [];
    private readonly List<List<int>> _submeshes = [];

    public BoundMeshBuilder(int submeshes)
    {
        for (var i = 0; i < submeshes; i++)
        {
            _submeshes.Add([]);
        }
    }

    public int VertexCount => _positions.Count;

    /// <summary>
    /// Adds a primitive. <paramref name="uv"/> may give each vertex its own texture coordinate from
    /// its primitive position and world position; <paramref name="submeshOf"/> may send a triangle
    /// (by the mean of its primitive positions) to another slot or drop it (−1);
    /// <paramref name="boneOf"/> may bind single vertices to another bone.
    /// </summary>
    public void Add(
        Mesh primitive,
        Placement at,
        int bone,
        int submesh,
        Func<Vector3, Vector3, Vector2>? uv = null,
        Func<Vector3, int>? submeshOf = null,
        Func<Vector3, int>? boneOf = null)
    {
        var verts = primitive.vertices;
        var normals = primitive.normals;
        var uvs = primitive.uv;
        var first = _positions.Count;
        for (var i = 0; i < verts.Length; i++)
        {
            var world = at.Point(verts[i]);
            _positions.Add(world);
            _normals.Add(at.Normal(i < normals.Length ? normals[i] : Vector3.UnitY));
            _uvs.Add(uv?.Invoke(verts[i], world) ?? (i < uvs.Length ? uvs[i] : Vector2.Zero));
            _bones.Add(boneOf?.Invoke(verts[i]) ?? bone);
        }

        var tris = primitive.triangles;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            var slot = submesh;
            if (submeshOf is not null)
            {
                slot = submeshOf((verts[tris[t]] + verts[tris[t + 1]] + verts[tris[t + 2]]) / 3f);
                if (slot < 0)
                {
                    continue;
                }
            }

            var list = _submeshes[slot];
            list.Add(first + tris[t]);
            list.Add(first + tris[t + 1]);
            list.Add(first + tris[t + 2]);
        }
    }

    /// <summary>The mesh in the renderer's space, bound to the bones as they stand now (a missing bone binds to the renderer).</summary>
    public Mesh Build(string name, Transform renderer, IReadOnlyList<Transform?> bones)
    {
        var toMesh = renderer.WorldToLocalMatrix();
        var meshToWorld = renderer.LocalToWorldMatrix();
        var positions = new Vector3[_positions.Count];
        var normals = new Vector3[_positions.Count];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = Vector3.Transform(_positions[i], toMesh);
            var n = Vector3.TransformNormal(_normals[i], toMesh);
            normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }

        var bind = new Matrix4x4[bones.Count];
        for (var b = 0; b < bind.Length; b++)
        {
            bind[b] = bones[b] is { } bone ? meshToWorld * bone.WorldToLocalMatrix() : Matrix4x4.Identity;
        }

        var mesh = new Mesh(name)
        {
            vertices = positions,
            normals = normals,
            uv = [.. _uvs],
            boneIndices = [.. _bones],
            bindposes = bind,
        };
        for (var s = 0; s < _submeshes.Count; s++)
        {
            mesh.SetTriangles([.. _submeshes[s]], s);
        }

        return mesh;
    }
}
