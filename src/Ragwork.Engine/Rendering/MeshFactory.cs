using System.Numerics;

namespace Ragwork.Engine.Rendering;

/// <summary>
/// Primitive meshes, sized like the usual editor primitives: a unit cube, a sphere of radius
/// 0.5, a capsule and a cylinder of height 2 and radius 0.5 along y, a cone of height 1 and
/// radius 0.5 (base at y = −0.5, tip at +0.5) and a 10 × 10 plane in xz facing +y. All centred
/// on the origin, with outward unit normals, uvs in [0, 1] and outward-facing winding.
/// </summary>
public static partial class MeshFactory
{
    /// <summary>A box of the given size (a unit cube by default), four vertices per face.</summary>
    public static Mesh Box(Vector3? size = null)
    {
        var s = (size ?? Vector3.One) * 0.5f;
        var b = new Builder();
        // each face: outward normal and the face's up; right follows as seen from outside
        Face(b, Vector3.UnitX, Vector3.UnitY, s);
        Face(b, -Vector3.UnitX, Vector3.UnitY, s);
        Face(b, Vector3.UnitY, Vector3.UnitZ, s);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, s);
        Face(b, Vector3.UnitZ, Vector3.UnitY, s);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, s);
        return b.Build("Box");
    }

    /// <summary>A flat grid in xz facing +y, 10 × 10 m by default, with the given cells per side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cells = 10)
    {
        cells = Math.Max(1, cells);
        var b = new Builder();
        for (var j = 0; j <= cells; j++)
        {
            for (var i = 0; i <= cells; i++)
            {
                var u = i / (float)cells;
                var v = j / (float)cells;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var a = (j * (cells + 1)) + i;
                b.Quad(a, a + 1, a + cells + 2, a + cells + 1);
            }
        }

        return b.Build("Plane");
    }

    private static void Face(Builder b, Vector3 n, Vector3 up, Vector3 half)
    {
        // seen from outside (looking along −n) with `up` up, right is n × up
        var right = Vector3.Cross(n, up);
        var c = n * half;
        var r = right * half;
        var u = up * half;
        var i = b.Vertex(c - r - u, n, new Vector2(0, 0));
        b.Vertex(c + r - u, n, new Vector2(1, 0));
        b.Vertex(c + r + u, n, new Vector2(1, 1));
        b.Vertex(c - r + u, n, new Vector2(0, 1));
        b.Quad(i, i + 1, i + 2, i + 3);
    }

    /// <summary>
    /// Collects vertices and triangles. Each triangle is wound from the vertices' own normals,
    /// so every primitive faces outward whatever order its loops visit the corners in.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _pos = [];
        private readonly List<Vector3> _nrm = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<int> _tris = [];

        public int Count => _pos.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _pos.Add(p);
            _nrm.Add(Vector3.Normalize(n));
            _uv.Add(uv);
            return _pos.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }

            var n = _nrm[a] + _nrm[b] + _nrm[c];
            if (Vector3.Dot(face, n) < 0f)
            {
                (b, c) = (c, b);
            }

            _tris.Add(a);
            _tris.Add(b);
            _tris.Add(c);
        }

        /// <summary>Two triangles over corners given in order around the quad.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name)
            {
                vertices = [.. _pos],
                normals = [.. _nrm],
                uv = [.. _uv],
            };
            m.triangles = [.. _tris];
            return m;
        }
    }
}
