using System.Numerics;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using EngineMaterial = Ragwork.Engine.Rendering.Material;
using EngineMesh = Ragwork.Engine.Rendering.Mesh;

namespace Ragwork.Engine.Desktop.Rendering;

/// <summary>
/// Scenery that never moves, merged once a scene has loaded: the opaque submeshes of mesh
/// renderers with no rigid body on them or above them, one world-space mesh per material (and
/// layer, shadow settings and patch of ground, so a batch off screen is still skipped whole).
/// Every frame each member is checked against what was merged; one that moved, changed its
/// mesh or materials, or stopped drawing leaves its batch for good and draws on its own again.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Side (m) of the square patches of ground one batch covers.</summary>
    public const float CellSize = 16f;

    /// <summary>Vertices past which a mesh stays on its own: it would fill a batch alone, and beyond 16-bit indices.</summary>
    private const int MaxVertices = ushort.MaxValue;

    private readonly Dictionary<Renderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Renderer> _leftOut = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatch> _batches = [];
    private readonly List<Member> _gone = [];
    private long _frame;
    private bool _pending;

    /// <summary>The batches (a list, not an interface: walking it every frame must not box an enumerator).</summary>
    public List<StaticBatch> Batches => _batches;

    /// <summary>How many renderers draw through a batch now.</summary>
    public int MemberCount => _members.Count;

    /// <summary>The next <see cref="Update"/> merges the scenery anew (a scene has loaded).</summary>
    public void Invalidate() => _pending = true;

    /// <summary>Forgets every batch; renderers draw on their own until the next merge.</summary>
    public void Clear()
    {
        _members.Clear();
        _leftOut.Clear();
        _batches.Clear();
        _pending = false;
    }

    /// <summary>True when the renderer's drawing is done by a batch this frame.</summary>
    public bool Covers(Renderer r) => _members.Count > 0 && _members.ContainsKey(r);

    /// <summary>Merges after a load, then checks every member and rebuilds the batches that lost one.</summary>
    public void Update(RenderWorld world, float largeExtent)
    {
        _frame++;
        if (_pending)
        {
            Build(world.EnabledRenderers, largeExtent);
            return;
        }

        if (_members.Count == 0)
        {
            return;
        }

        foreach (var r in world.EnabledRenderers)
        {
            if (_members.TryGetValue(r, out var m))
            {
                m.Seen = _frame;
            }
        }

        _gone.Clear();
        foreach (var m in _members.Values)
        {
            if (m.Seen != _frame || !m.Unchanged())
            {
                _gone.Add(m);
            }
        }

        if (_gone.Count > 0)
        {
            Drop(_gone);
        }
    }

    private void Build(ReadOnlySpan<Renderer> renderers, float largeExtent)
    {
        Clear();
        var groups = new Dictionary<BatchKey, List<Member>>();
        foreach (var r in renderers)
        {
            if (Candidate(r, largeExtent) is not { } member)
            {
                continue;
            }

            var mesh = member.Mesh;
            var c = r.bounds.center;
            for (var p = 0; p < mesh.subMeshCount; p++)
            {
                var key = new BatchKey(member.Materials[p], r.gameObject.Layer, r.castShadows, r.receiveShadows,
                    (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
                if (!groups.TryGetValue(key, out var list))
                {
                    groups[key] = list = [];
                }

                if (list.Count == 0 || !ReferenceEquals(list[^1], member))
                {
                    list.Add(member);
                }
            }
        }

        foreach (var (key, list) in groups)
        {
            var batch = new StaticBatch(key.Material, key.Layer, key.Cast, key.Receive);
            batch.Members.AddRange(list);
            batch.Fill();
            _batches.Add(batch);
            foreach (var m in list)
            {
                _members[m.Renderer] = m;
                m.Seen = _frame;
            }
        }
    }

    /// <summary>The members that changed leave their batches for good; the batches they were in are merged again.</summary>
    private void Drop(List<Member> gone)
    {
        foreach (var m in gone)
        {
            _members.Remove(m.Renderer);
            _leftOut.Add(m.Renderer);
        }

        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            var before = b.Members.Count;
            b.Members.RemoveAll(m => gone.Contains(m));
            if (b.Members.Count == before)
            {
                continue;
            }

            if (b.Members.Count == 0)
            {
                _batches.RemoveAt(i);
            }
            else
            {
                b.Fill();
            }
        }
    }

    private Member? Candidate(Renderer r, float largeExtent)
    {
        if (r is not MeshRenderer mr || mr.Mesh is not { } mesh || mesh.vertexCount == 0 || mesh.HasBones || _leftOut.Contains(r) ||
            r.GetComponentInParent<Rigidbody>() is not null)
        {
            return null;
        }

        // large pieces draw after the rest (see the renderer's ordering), so they stay out
        if (r.bounds.extents.LengthSquared() > largeExtent * largeExtent || mesh.vertexCount > MaxVertices)
        {
            return null;
        }

        var slots = r.MaterialSlots;
        if (slots.Length == 0)
        {
            return null;
        }

        var materials = new EngineMaterial[mesh.subMeshCount];
        for (var p = 0; p < materials.Length; p++)
        {
            var m = slots[Math.Min(p, slots.Length - 1)];
            if (m is null || m.IsTransparent)
            {
                return null;
            }

            materials[p] = m;
        }

        return new Member(mr, mesh, materials);
    }

    private readonly record struct BatchKey(EngineMaterial Material, int Layer, bool Cast, bool Receive, int CellX, int CellZ);

    /// <summary>One merged renderer as it was when merged.</summary>
    internal sealed class Member(MeshRenderer renderer, EngineMesh mesh, EngineMaterial[] materials)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly EngineMesh Mesh = mesh;
        public readonly int Version = mesh.version;
        public readonly EngineMaterial[] Materials = materials;
        public readonly Matrix4x4 Model = renderer.transform.LocalToWorldMatrix();
        public readonly int Layer = renderer.gameObject.Layer;
        public readonly bool Cast = renderer.castShadows;
        public readonly bool Receive = renderer.receiveShadows;
        public long Seen;

        public bool Unchanged()
        {
            var r = Renderer;
            if (!ReferenceEquals(r.Mesh, Mesh) || Mesh.version != Version || r.castShadows != Cast || r.receiveShadows != Receive ||
                r.gameObject.Layer != Layer || r.transform.LocalToWorldMatrix() != Model)
            {
                return false;
            }

            var slots = r.MaterialSlots;
            for (var p = 0; p < Materials.Length; p++)
            {
                if (slots.Length == 0 || !ReferenceEquals(slots[Math.Min(p, slots.Length - 1)], Materials[p]))
                {
                    return false;
                }
            }

            return true;
        }
    }
}

/// <summary>One material's merged scenery: a world-space mesh drawn with one call.</summary>
internal sealed class StaticBatch(EngineMaterial material, int layer, bool castShadows, bool receiveShadows)
{
    private static long _nextId;

    public readonly long Id = Interlocked.Increment(ref _nextId);
    public readonly EngineMaterial Material = material;
    public readonly int Layer = layer;
    public readonly bool CastShadows = castShadows;
    public readonly bool ReceiveShadows = receiveShadows;
    public readonly List<StaticBatches.Member> Members = [];

    /// <summary>The merged mesh (one submesh), replaced whenever the members change.</summary>
    public EngineMesh Mesh { get; private set; } = new();

    public Bounds Bounds { get; private set; }

    /// <summary>Merges the members' submeshes drawn with this batch's material.</summary>
    public void Fill()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        var bounds = default(Bounds);
        var first = true;
        var anyColors = false;
        foreach (var m in Members)
        {
            var mesh = m.Mesh;
            var model = m.Model;
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var sourceNormals = mesh.normals.Length == mesh.vertexCount ? mesh.normals : Smooth(mesh);
            var remap = new int[mesh.vertexCount];
            anyColors |= mesh.colors.Length > 0;
            for (var p = 0; p < m.Materials.Length; p++)
            {
                if (!ReferenceEquals(m.Materials[p], Material))
                {
                    continue;
                }

                Array.Fill(remap, -1);
                foreach (var i in mesh.GetTriangles(p))
                {
                    if (remap[i] < 0)
                    {
                        remap[i] = positions.Count;
                        positions.Add(Vector3.Transform(mesh.vertices[i], model));
                        var n = Vector3.TransformNormal(sourceNormals[i], normalMatrix);
                        normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : n);
                        uv.Add(i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
                        colors.Add(i < mesh.colors.Length ? mesh.colors[i] : Color.White);
                    }

                    triangles.Add(remap[i]);
                }
            }

            var b = m.Renderer.bounds;
            if (first)
            {
                bounds = b;
                first = false;
            }
            else
            {
                bounds.Encapsulate(b);
            }
        }

        Mesh = new EngineMesh("Static batch " + Material.name)
        {
            vertices = [.. positions],
            normals = [.. normals],
            uv = [.. uv],
            colors = anyColors ? [.. colors] : [],
            triangles = [.. triangles],
        };
        Bounds = bounds;
    }

    private static Vector3[] Smooth(EngineMesh mesh)
    {
        var copy = new EngineMesh(mesh);
        copy.RecalculateNormals();
        return copy.normals;
    }
}
