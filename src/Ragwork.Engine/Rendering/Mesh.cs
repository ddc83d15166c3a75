using System.Numerics;

namespace Ragwork.Engine.Rendering;

/// <summary>
/// Triangles in the object's local space, in metres. Vertex arrays are stored as given (not
/// copied): after changing one in place, assign it again or call <see cref="MarkModified"/> so the
/// window uploads it again. A triangle (a, b, c) faces the side that Cross(b − a, c − a) points
/// to (clockwise seen from that side, y up, +x right). Submesh i is drawn with material i.
/// </summary>
public sealed class Mesh
{
    private static readonly int[] NoTriangles = [];

    private Vector3[] _vertices = [];
    private Vector3[]? _normals;
    private Vector2[]? _uv;
    private Color[]? _colors;
    private int[]? _boneIndices;
    private Matrix4x4[]? _bindposes;
    private int[][] _submeshes = [NoTriangles];

    public Mesh(string name = "Mesh") => this.name = name;

    /// <summary>A deep copy: arrays are copied, so the copy can change without touching this mesh.</summary>
    public Mesh(Mesh other)
    {
        name = other.name;
        _vertices = (Vector3[])other._vertices.Clone();
        _normals = (Vector3[]?)other._normals?.Clone();
        _uv = (Vector2[]?)other._uv?.Clone();
        _colors = (Color[]?)other._colors?.Clone();
        _boneIndices = (int[]?)other._boneIndices?.Clone();
        _bindposes = (Matrix4x4[]?)other._bindposes?.Clone();
        _submeshes = Array.ConvertAll(other._submeshes, s => (int[])s.Clone());
        bounds = other.bounds;
    }

    public string name { get; set; }

    /// <summary>Grows on every change, so the window knows to upload again.</summary>
    public int version { get; private set; }

    public int vertexCount => _vertices.Length;

    /// <summary>Vertex positions (local space). Setting them recalculates the bounds.</summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            MarkModified();
        }
    }

    /// <summary>Unit normals, one per vertex; empty until set or recalculated.</summary>
    public Vector3[] normals
    {
        get => _normals ?? [];
        set
        {
            _normals = value is { Length: > 0 } ? value : null;
            MarkModified();
        }
    }

    /// <summary>Texture coordinates, one per vertex; (0, 0) is the bottom left of a texture.</summary>
    public Vector2[] uv
    {
        get => _uv ?? [];
        set
        {
            _uv = value is { Length: > 0 } ? value : null;
            MarkModified();
        }
    }

    /// <summary>Optional linear colours per vertex, multiplied with the material's colour.</summary>
    public Color[] colors
    {
        get => _colors ?? [];
        set
        {
            _colors = value is { Length: > 0 } ? value : null;
            MarkModified();
        }
    }

    /// <summary>Optional bone per vertex (an index into the skinned renderer's bones): each vertex follows one bone.</summary>
    public int[] boneIndices
    {
        get => _boneIndices ?? [];
        set
        {
            _boneIndices = value is { Length: > 0 } ? value : null;
            MarkModified();
        }
    }

    /// <summary>
    /// Per bone, the matrix from mesh space into that bone's space at binding time (the bone's
    /// world-to-local times the renderer's local-to-world). A missing entry counts as identity.
    /// </summary>
    public Matrix4x4[] bindposes
    {
        get => _bindposes ?? [];
        set
        {
            _bindposes = value is { Length: > 0 } ? value : null;
            MarkModified();
        }
    }

    /// <summary>Every submesh's triangles, one after another; setting it leaves one submesh.</summary>
    public int[] triangles
    {
        get
        {
            if (_submeshes.Length == 1)
            {
                return _submeshes[0];
            }

            var all = new int[_submeshes.Sum(s => s.Length)];
            var at = 0;
            foreach (var s in _submeshes)
            {
                s.CopyTo(all, at);
                at += s.Length;
            }

            return all;
        }

        set
        {
            _submeshes = [Checked(value)];
            RecalculateBounds();
            MarkModified();
        }
    }

    /// <summary>The number of triangle lists; growing it adds empty ones.</summary>
    public int subMeshCount
    {
        get => _submeshes.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n == _submeshes.Length)
            {
                return;
            }

            var old = _submeshes;
            _submeshes = new int[n][];
            for (var i = 0; i < n; i++)
            {
                _submeshes[i] = i < old.Length ? old[i] : NoTriangles;
            }

            MarkModified();
        }
    }

    /// <summary>The local-space box around the vertices.</summary>
    public Bounds bounds { get; set; }

    /// <summary>True when the mesh has per-vertex bones.</summary>
    public bool HasBones => _boneIndices is not null;

    public void SetTriangles(int[] triangles, int submesh)
    {
        if (submesh < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(submesh));
        }

        if (submesh >= _submeshes.Length)
        {
            subMeshCount = submesh + 1;
        }

        _submeshes[submesh] = Checked(triangles);
        MarkModified();
    }

    public int[] GetTriangles(int submesh) =>
        submesh >= 0 && submesh < _submeshes.Length ? _submeshes[submesh] : NoTriangles;

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = null;
        _uv = null;
        _colors = null;
        _boneIndices = null;
        _bindposes = null;
        _submeshes = [NoTriangles];
        bounds = default;
        MarkModified();
    }

    /// <summary>Tells the window that arrays were changed in place.</summary>
    public void MarkModified() => version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }

        var lo = _vertices[0];
        var hi = lo;
        foreach (var v in _vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }

        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals from the triangles, weighted by area; vertices shared by faces are averaged.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _submeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        _normals = n;
        MarkModified();
    }

    private int[] Checked(int[]? tris)
    {
        tris ??= NoTriangles;
        if (tris.Length % 3 != 0)
        {
            throw new ArgumentException("triangle lists hold three indices per triangle", nameof(tris));
        }

        foreach (var i in tris)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"index {i} is past the {_vertices.Length} vertices", nameof(tris));
            }
        }

        return tris;
    }

    public override string ToString() => name;
}
