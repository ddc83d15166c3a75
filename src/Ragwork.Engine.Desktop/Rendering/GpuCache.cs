/*
 * Keeps raylib copies of engine meshes, skinned renderers and textures, keyed by object identity.
 * BeginFrame advances the frame counter, each lookup uploads or refreshes what is out of date and
 * stamps it with that counter, and EndFrame sweeps out entries whose stamp has grown old. A lookup
 * compares the version stored at upload with the engine object's current one, so an edit shows up
 * at the next draw. GpuMesh splits a mesh into one raylib mesh per submesh and remembers which
 * source vertex each uploaded one came from, which lets skinned data be written back in the same
 * layout. All uploads and frees need the GL context that owns the copies.
 */
using System.Numerics;
using Raylib_cs;
using Ragwork.Engine.Rendering;
using EngineMesh = Ragwork.Engine.Rendering.Mesh;
using EngineTexture = Ragwork.Engine.Rendering.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Ragwork.Engine.Desktop.Rendering;

/// <summary>
/// The GPU copies of meshes and textures, made on first use and again when the engine object's
/// version changes. A copy not used for a while (its object was dropped) is freed, and
/// everything is freed when the window moves to another loop.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>Frames a copy may go unused before it is freed.</summary>
    public const int KeepFrames = 120;

    /// <summary>
    /// Keys are held strongly, so an engine mesh nobody else refers to stays in memory until the
    /// sweep removes its entry.
    /// </summary>
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, GpuMesh> _skinned = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = [];
    /// <summary>
    /// Shared by all skinned refills and only ever grown; values past the current piece's length
    /// are leftovers, so uploads must pass the exact length.
    /// </summary>
    private float[] _scratch = [];
    private long _frame;

    public int MeshCount => _meshes.Count + _skinned.Count;

    public int TextureCount => _textures.Count;

    /// <summary>
    /// Call once per drawn frame, before any lookup: the counter both ages the copies and limits
    /// skinning to once a frame.
    /// </summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// Returns null only for a mesh without submeshes. Submeshes without triangles still count, so
    /// callers must skip pieces whose VertexCount is 0.
    /// </summary>
    public GpuMesh? Mesh(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.version)
        {
            gpu?.Free();
            gpu = GpuMesh.Upload(mesh, dynamic: false);
            _meshes[mesh] = gpu;
        }

        gpu.LastUsed = _frame;
        return gpu.Submeshes.Length > 0 ? gpu : null;
    }

    /// <summary>The renderer's own dynamic copy, refilled with its freshly skinned world-space vertices.</summary>
    public GpuMesh? Skinned(SkinnedMeshRenderer renderer)
    {
        var mesh = renderer.sharedMesh;
        if (mesh is null)
        {
            return null;
        }

        // The source is compared as well as the version, because a renderer can be given another
        // mesh that happens to have the same version number, and the old copy would then look
        // current.
        if (!_skinned.TryGetValue(renderer, out var gpu) || gpu.Version != mesh.version || !ReferenceEquals(gpu.Source, mesh))
        {
            gpu?.Free();
            gpu = GpuMesh.Upload(mesh, dynamic: true);
            _skinned[renderer] = gpu;
        }

        gpu.LastUsed = _frame;

        // skinned once per drawn frame, whatever the number of cameras and passes
        if (gpu.SkinnedFrame == _frame)
        {
            return gpu.Submeshes.Length > 0 ? gpu : null;
        }

        // A new copy starts at −1, which the counter never equals, so a copy rebuilt in the middle
        // of a frame is still filled with skinned vertices.
        gpu.SkinnedFrame = _frame;
        renderer.Skin();
        var positions = renderer.SkinnedPositions;
        var normals = renderer.SkinnedNormals;
        for (var p = 0; p < gpu.Submeshes.Length; p++)
        {
            // The map has one entry per uploaded vertex, so three floats each give the exact size
            // of the buffer being overwritten.
            var map = gpu.Maps[p];
            var n = map.Length * 3;
            if (_scratch.Length < n)
            {
                _scratch = new float[n];
            }

            Fill(_scratch, positions, map);
            // In raylib's buffer numbering 0 is positions and 2 is normals. Texture coordinates
            // and colours do not change with the pose and keep their uploaded values.
            Raylib.UpdateMeshBuffer(gpu.Submeshes[p], 0, new ReadOnlySpan<float>(_scratch, 0, n), 0);
            Fill(_scratch, normals, map);
            Raylib.UpdateMeshBuffer(gpu.Submeshes[p], 2, new ReadOnlySpan<float>(_scratch, 0, n), 0);
        }

        return gpu.Submeshes.Length > 0 ? gpu : null;
    }

    /// <summary>
    /// Gathers source vectors in uploaded order: a map of [4, 7] writes from[4] to floats 0–2 and
    /// from[7] to floats 3–5. The array must hold three floats per map entry.
    /// </summary>
    private static void Fill(float[] into, ReadOnlySpan<Vector3> from, int[] map)
    {
        for (var i = 0; i < map.Length; i++)
        {
            // The unsigned comparison rejects negative and too large indices in one test; such
            // vertices become zero, for instance when there are fewer normals than positions.
            var v = (uint)map[i] < (uint)from.Length ? from[map[i]] : Vector3.Zero;
            into[(i * 3) + 0] = v.X;
            into[(i * 3) + 1] = v.Y;
            into[(i * 3) + 2] = v.Z;
        }
    }

    /// <summary>
    /// Fetch the result anew each frame rather than keeping it, since a version change replaces the
    /// GL texture and its id.
    /// </summary>
    public RlTexture Texture(EngineTexture texture)
    {
        if (!_textures.TryGetValue(texture, out var gpu))
        {
            gpu = GpuTexture.Upload(texture);
            _textures[texture] = gpu;
        }
        else if (gpu.Version != texture.version || gpu.Filter != texture.filterMode || gpu.Wrap != texture.wrapMode)
        {
            // A change of filter or wrap alone keeps the uploaded pixels; Refresh reloads them
            // only for a new version.
            gpu.Refresh(texture);
        }

        gpu.LastUsed = _frame;
        return gpu.Texture;
    }

    /// <summary>Frees copies unused for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        // checked now and then: the sweep walks every entry
        if (_frame % 30 != 0)
        {
            return;
        }

        // With a sweep on every 30th frame, a copy goes 121 to 150 frames after its last use. Last
        // used at 89 it is freed at 210 (age 121); last used at 90 it survives 210 (age exactly
        // 120) and goes at 240.
        Sweep(_meshes, static g => g.LastUsed, static g => g.Free());
        Sweep(_skinned, static g => g.LastUsed, static g => g.Free());
        Sweep(_textures, static g => g.LastUsed, static g => g.Free());
    }

    /// <summary>
    /// Collects the old keys first and removes them in a second loop, so the map is not changed
    /// while it is walked. The delegates stand in for a common base type, which GpuMesh and
    /// GpuTexture do not have.
    /// </summary>
    private void Sweep<TKey, TValue>(Dictionary<TKey, TValue> map, Func<TValue, long> lastUsed, Action<TValue> free)
        where TKey : notnull
    {
        _stale.Clear();
        foreach (var (k, v) in map)
        {
            if (_frame - lastUsed(v) > KeepFrames)
            {
                _stale.Add(k);
            }
        }

        foreach (var k in _stale)
        {
            free(map[(TKey)k]);
            map.Remove((TKey)k);
        }
    }

    /// <summary>
    /// Must run while the context that made the copies is current. The cache stays usable
    /// afterwards, as the emptied maps make each later lookup upload again.
    /// </summary>
    public void FreeAll()
    {
        foreach (var g in _meshes.Values)
        {
            g.Free();
        }

        foreach (var g in _skinned.Values)
        {
            g.Free();
        }

        foreach (var t in _textures.Values)
        {
            t.Free();
        }

        _meshes.Clear();
        _skinned.Clear();
        _textures.Clear();
    }

    public void Dispose() => FreeAll();
}

/// <summary>One engine mesh on the GPU: one raylib mesh per submesh, each holding only the vertices its triangles use.</summary>
internal sealed unsafe class GpuMesh
{
    private GpuMesh(EngineMesh source, RlMesh[] submeshes, int[][] maps)
    {
        Source = source;
        HasColors = source.colors.Length > 0;
        Version = source.version;
        Submeshes = submeshes;
        Maps = maps;
    }

    public EngineMesh Source { get; }

    public int Version { get; }

    /// <summary>Whether the mesh brings vertex colours (otherwise they are all white and the shader leaves them out).</summary>
    public bool HasColors { get; }

    /// <summary>
    /// Indexed like the engine mesh's submeshes, and so like the material slots; an empty submesh
    /// is a default entry.
    /// </summary>
    public RlMesh[] Submeshes { get; }

    /// <summary>Per submesh, the source vertex of each of its vertices.</summary>
    public int[][] Maps { get; }

    public long LastUsed { get; set; }

    /// <summary>The frame a skinned copy was last refilled.</summary>
    public long SkinnedFrame { get; set; } = -1;

    /// <summary>
    /// With dynamic set, the buffers are created for frequent rewriting, as the skinned path does
    /// each frame; the vertices uploaded here are the unskinned ones.
    /// </summary>
    public static GpuMesh Upload(EngineMesh mesh, bool dynamic)
    {
        var verts = mesh.vertices;
        // Normals are used only when there is one per vertex; otherwise a full set is computed.
        var normals = mesh.normals.Length == verts.Length ? mesh.normals : SmoothNormals(mesh);
        var uv = mesh.uv;
        var colors = mesh.colors;
        var pieces = new List<RlMesh>();
        var maps = new List<int[]>();
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length == 0)
            {
                // an empty slot still takes its material's place
                pieces.Add(default);
                maps.Add([]);
                continue;
            }

            // vertices of this submesh in first-use order; one too big for 16-bit indices is drawn unindexed
            var local = new Dictionary<int, int>();
            // Triangles [5, 9, 2, 2, 9, 7] give the map [5, 9, 2, 7] and the indices 0, 1, 2, 2,
            // 1, 3.
            var map = new List<int>();
            foreach (var i in tris)
            {
                if (!local.ContainsKey(i))
                {
                    local[i] = map.Count;
                    map.Add(i);
                }
            }

            // At 65535 vertices the highest index is 65534, which still fits a ushort.
            var indexed = map.Count <= ushort.MaxValue;
            // Unindexed, each triangle corner becomes its own vertex, so the triangle list itself
            // serves as the map and skinned refills work the same way.
            var order = indexed ? map.ToArray() : tris;
            var m = new RlMesh(order.Length, tris.Length / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocColors();
            for (var k = 0; k < order.Length; k++)
            {
                var src = order[k];
                var p = verts[src];
                var n = normals[src];
                m.Vertices[(k * 3) + 0] = p.X;
                m.Vertices[(k * 3) + 1] = p.Y;
                m.Vertices[(k * 3) + 2] = p.Z;
                m.Normals[(k * 3) + 0] = n.X;
                m.Normals[(k * 3) + 1] = n.Y;
                m.Normals[(k * 3) + 2] = n.Z;
                var t = src < uv.Length ? uv[src] : Vector2.Zero;
                m.TexCoords[(k * 2) + 0] = t.X;
                m.TexCoords[(k * 2) + 1] = t.Y;

                // every submesh carries colours: a missing vertex attribute would read whatever value GL last held
                var c = src < colors.Length ? Color32.FromLinear(colors[src]) : new Color32(255, 255, 255);
                m.Colors[(k * 4) + 0] = c.r;
                m.Colors[(k * 4) + 1] = c.g;
                m.Colors[(k * 4) + 2] = c.b;
                m.Colors[(k * 4) + 3] = c.a;
            }

            if (indexed)
            {
                m.AllocIndices();
                for (var k = 0; k < tris.Length; k++)
                {
                    m.Indices[k] = (ushort)local[tris[k]];
                }
            }

            // The upload writes the buffer ids into the struct, so it has to come before the copy
            // is added to the list.
            Raylib.UploadMesh(ref m, dynamic);
            pieces.Add(m);
            maps.Add(order);
        }

        return new GpuMesh(mesh, [.. pieces], [.. maps]);
    }

    private static Vector3[] SmoothNormals(EngineMesh mesh)
    {
        // the engine mesh is left alone: changing it would bump its version and upload again
        var copy = new EngineMesh(mesh);
        copy.RecalculateNormals();
        return copy.normals;
    }

    /// <summary>
    /// Unloading releases both the GL buffers and the native arrays allocated in Upload. Clearing
    /// each entry makes a second call do nothing.
    /// </summary>
    public void Free()
    {
        for (var i = 0; i < Submeshes.Length; i++)
        {
            if (Submeshes[i].VertexCount > 0)
            {
                Raylib.UnloadMesh(Submeshes[i]);
            }

            Submeshes[i] = default;
        }
    }
}

/// <summary>One engine texture on the GPU.</summary>
internal sealed unsafe class GpuTexture
{
    private GpuTexture(RlTexture texture) => Texture = texture;

    public RlTexture Texture { get; private set; }

    public int Version { get; private set; }

    public FilterMode Filter { get; private set; }

    public TextureWrapMode Wrap { get; private set; }

    public long LastUsed { get; set; }

    public static GpuTexture Upload(EngineTexture source)
    {
        var g = new GpuTexture(Load(source));
        g.Apply(source);
        return g;
    }

    public void Refresh(EngineTexture source)
    {
        if (Version != source.version)
        {
            // The size may have changed with the version, so the texture is made anew instead of
            // being overwritten.
            Rlgl.UnloadTexture(Texture.Id);
            Texture = Load(source);
        }

        Apply(source);
    }

    private static RlTexture Load(EngineTexture source)
    {
        fixed (Color32* p = source.pixels)
        {
            var id = Rlgl.LoadTexture(p, source.width, source.height, PixelFormat.UncompressedR8G8B8A8, 1);
            return new RlTexture { Id = id, Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    /// <summary>
    /// Sets the sampling state on the current texture, then records the version and settings that
    /// the cache compares at the next lookup.
    /// </summary>
    private void Apply(EngineTexture source)
    {
        var t = Texture;
        if (source.filterMode == FilterMode.Trilinear && t.Mipmaps <= 1)
        {
            // Works on a local copy because it raises Mipmaps through the reference; the copy is
            // stored back below, which also stops the levels from being generated again.
            Raylib.GenTextureMipmaps(ref t);
        }

        // If no mipmaps could be made, trilinear falls back to bilinear.
        Raylib.SetTextureFilter(t, source.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when t.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(t, source.wrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
        Texture = t;
        Version = source.version;
        Filter = source.filterMode;
        Wrap = source.wrapMode;
    }

    /// <summary>
    /// Id 0 means no texture is held, so calling this again is harmless.
    /// </summary>
    public void Free()
    {
        if (Texture.Id != 0)
        {
            Rlgl.UnloadTexture(Texture.Id);
            Texture = default;
        }
    }
}
