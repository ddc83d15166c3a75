using System.Numerics;

namespace Ragwork.Engine.Rendering;

/// <summary>
/// Draws a mesh whose vertices each follow one bone (rigid skinning, done on the CPU): a
/// vertex's world position is bone-to-world × bind pose × its mesh position. Clothing bound to
/// a ragdoll's limbs uses this. Without per-vertex bones the whole mesh follows the root bone
/// (or this object). Non-uniform bone scale bends normals slightly; the game's bones do not scale.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Matrix4x4[] _boneMatrices = [];
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private long _skinnedFrame = -1;
    private int _skinnedVersion = -1;
    private Bounds _bounds;

    public Mesh? sharedMesh { get; set; }

    /// <summary>The bones the mesh's bone indices refer to.</summary>
    public Transform[] bones { get; set; } = [];

    /// <summary>The transform the mesh follows when it has no per-vertex bones.</summary>
    public Transform? rootBone { get; set; }

    public override Bounds bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    /// <summary>World positions (m) of the vertices from the last skinning (see <see cref="Skin"/>).</summary>
    public ReadOnlySpan<Vector3> SkinnedPositions => _positions;

    /// <summary>World unit normals of the vertices from the last skinning.</summary>
    public ReadOnlySpan<Vector3> SkinnedNormals => _normals;

    /// <summary>Skins again now, as the bones stand; the window calls it once per drawn frame, after everything has moved.</summary>
    public void Skin() => Refresh(force: true);

    /// <summary>Writes the vertices' world positions (and normals when asked) as the bones stand now.</summary>
    public void GetSkinnedVertices(Span<Vector3> positions, Span<Vector3> normals = default)
    {
        var mesh = sharedMesh;
        if (mesh is null)
        {
            return;
        }

        var verts = mesh.vertices;
        var nrm = mesh.normals;
        var boneOf = mesh.boneIndices;
        var bind = mesh.bindposes;
        var fallback = (rootBone ?? transform).LocalToWorldMatrix();
        var count = bones.Length;
        if (_boneMatrices.Length < count)
        {
            _boneMatrices = new Matrix4x4[count];
        }

        for (var b = 0; b < count; b++)
        {
            var bone = bones[b];
            var pose = b < bind.Length ? bind[b] : Matrix4x4.Identity;
            _boneMatrices[b] = bone is null || bone.IsDestroyed ? fallback : pose * bone.LocalToWorldMatrix();
        }

        var n = Math.Min(verts.Length, positions.Length);
        for (var i = 0; i < n; i++)
        {
            var b = i < boneOf.Length ? boneOf[i] : -1;
            ref readonly var m = ref (uint)b < (uint)count ? ref _boneMatrices[b] : ref fallback;
            positions[i] = Vector3.Transform(verts[i], m);
            if (i < normals.Length && i < nrm.Length)
            {
                var w = Vector3.TransformNormal(nrm[i], m);
                normals[i] = w.LengthSquared() > 1e-20f ? Vector3.Normalize(w) : Vector3.UnitY;
            }
        }
    }

    private void Refresh(bool force = false)
    {
        var mesh = sharedMesh;
        if (mesh is null)
        {
            _bounds = new Bounds(transform.Position, default);
            return;
        }

        if (!force && _skinnedFrame == Time.FrameCount && _skinnedVersion == mesh.version && _positions.Length == mesh.vertexCount)
        {
            return;
        }

        if (_positions.Length != mesh.vertexCount)
        {
            _positions = new Vector3[mesh.vertexCount];
            _normals = new Vector3[mesh.vertexCount];
        }

        GetSkinnedVertices(_positions, _normals);
        _skinnedFrame = Time.FrameCount;
        _skinnedVersion = mesh.version;
        if (_positions.Length == 0)
        {
            _bounds = new Bounds(transform.Position, default);
            return;
        }

        var lo = _positions[0];
        var hi = lo;
        foreach (var p in _positions)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }

        _bounds = Bounds.FromMinMax(lo, hi);
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _boneMatrices = [];
        _positions = [];
        _normals = [];
        _skinnedFrame = -1;
    }
}
