using System.Numerics;
using Raylib_cs;
using Ragwork.Engine.Rendering;
using EngineMaterial = Ragwork.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Ragwork.Engine.Desktop.Rendering;

/// <summary>Settings of the 3D drawing.</summary>
public sealed record SceneRendererOptions
{
    /// <summary>Side of the light's depth map in texels.</summary>
    public int ShadowMapSize { get; init; } = 1024;

    /// <summary>Whether scenery that never moves is merged per material when a scene loads (one draw per batch).</summary>
    public bool MergeStaticScenery { get; init; } = true;
}

/// <summary>
/// Running totals of the 3D scene's drawing since the renderer was made: drawn frames, mesh draw
/// calls (every pass, the light's map included) and the triangles those calls sent.
/// </summary>
public readonly record struct DrawTotals(long Frames, long DrawCalls, long Triangles)
{
    public static DrawTotals operator -(DrawTotals a, DrawTotals b) => new(a.Frames - b.Frames, a.DrawCalls - b.DrawCalls, a.Triangles - b.Triangles);
}

/// <summary>
/// Draws the loop's 3D world into the window: every enabled camera in depth order (each clears
/// as it asks), every enabled renderer it sees lit by the first directional light with shadows,
/// soft hemispheric ambient light and fog, see-through surfaces back to front, particles as
/// camera-facing sprites, and the debug lines.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDrawLayer, IDisposable
{
    // BeginMode3D saves and restores raylib's matrices; the projection it sets is replaced at once
    private static readonly Camera3D Placeholder = new(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);

    private readonly DesktopHost _host;
    private readonly GpuCache _cache = new();
    private readonly List<Camera> _cameras = [];
    private readonly List<DrawItem> _blended = [];
    private readonly List<OpaqueItem> _opaque = [];
    private readonly StaticBatches _static = new();
    private readonly Action<Scene> _onSceneLoaded;
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly EngineMaterial _fallback = new(new Color(0.7f, 0.7f, 0.7f), "Default");
    private GameLoop? _loop;
    private bool _ready;
    private bool _merge;
    private bool _failed;
    private readonly LitProgram[] _programs = new LitProgram[16];
    private Shader _depth;
    private Shader _sky;
    private RlMaterial _litMaterial;
    private RlMaterial _depthMaterial;
    private RlTexture _white;
    private long _pass;
    private LitFeatures _passFeatures;
    private PassUniforms _passUniforms;
    private long _frame;
    private long _drawCalls;
    private long _triangles;

    public SceneRenderer(DesktopHost host, SceneRendererOptions? options = null)
    {
        _host = host;
        Options = options ?? new SceneRendererOptions();
        _onSceneLoaded = _ => _static.Invalidate();
        _merge = Options.MergeStaticScenery;
    }

    /// <summary>
    /// Whether still scenery draws through merged batches; switching it on merges what stands
    /// now, switching it off draws every renderer on its own again.
    /// </summary>
    public bool MergeStaticScenery
    {
        get => _merge;
        set
        {
            if (value == _merge)
            {
                return;
            }

            _merge = value;
            _static.Clear();
            if (value)
            {
                _static.Invalidate();
            }
        }
    }

    public int Order => 0;

    public SceneRendererOptions Options { get; }

    /// <summary>What has been drawn so far; read between frames.</summary>
    public DrawTotals Totals => new(_frame, _drawCalls, _triangles);

    /// <summary>Meshes held on the GPU now (one per engine mesh and merged batch, plus one per skinned renderer).</summary>
    public int CachedMeshCount => _cache.MeshCount;

    /// <summary>Renderers whose drawing a merged batch does now.</summary>
    public int MergedRendererCount => _static.MemberCount;

    /// <summary>Textures held on the GPU now.</summary>
    public int CachedTextureCount => _cache.TextureCount;

    public void Draw()
    {
        if (_failed || Raylib.GetRenderWidth() <= 0 || Raylib.GetRenderHeight() <= 0)
        {
            return;
        }

        if (!_ready && !Init())
        {
            return;
        }

        var loop = _host.Loop;
        if (!ReferenceEquals(loop, _loop))
        {
            // the old loop's objects will never be drawn again
            _cache.FreeAll();
            _shadowValid = false;
            if (_loop is not null)
            {
                _loop.Scenes.SceneLoaded -= _onSceneLoaded;
            }

            _loop = loop;
            _static.Clear();
            _static.Invalidate();
            loop.Scenes.SceneLoaded += _onSceneLoaded;
        }

        _frame++;
        _cache.BeginFrame();
        var world = RenderWorld.Of(loop);
        if (_merge)
        {
            _static.Update(world, LargeExtent);
        }

        Camera.InDrawOrder(world, _cameras);
        if (_cameras.Count > 0)
        {
            var sun = Light.Sun(world);
            var shadows = sun is not null && sun.shadows != LightShadows.None && sun.shadowStrength > 0f && sun.intensity > 0f;
            if (shadows)
            {
                RenderShadowMap(world, sun!, MainOf(world));
            }

            // the window has just cleared colour and depth when the scene is its first layer
            var cleared = _host.Layers.Count > 0 && ReferenceEquals(_host.Layers[0], this);
            foreach (var cam in _cameras)
            {
                DrawCamera(world, cam, sun, shadows, cleared);
                cleared = false;
            }

            RestoreState();
        }

        _cache.EndFrame();
    }

    private Camera MainOf(RenderWorld world)
    {
        foreach (var c in world.EnabledCameras)
        {
            if (c.CompareTag(Camera.MainCameraTag))
            {
                return c;
            }
        }

        return _cameras[0];
    }

    private void DrawCamera(RenderWorld world, Camera cam, Light? sun, bool shadows, bool cleared)
    {
        var pose = cam.transform;
        var position = pose.Position;
        var rotation = pose.Rotation;
        // a sky behind the scene paints every pixel the scene leaves, so a fresh screen needs no clear
        if (!cleared || cam.clearFlags != CameraClearFlags.Skybox || cam.orthographic)
        {
            Clear(world, cam);
        }

        var half = cam.HalfExtents;
        var view = GlMatrices.View(position, rotation);
        var proj = cam.orthographic
            ? GlMatrices.Orthographic(half.X, half.Y, cam.nearClipPlane, cam.farClipPlane)
            : GlMatrices.Perspective(half.X, half.Y, cam.nearClipPlane, cam.farClipPlane);
        GlMatrices.Planes(view * proj, _planes);

        Raylib.BeginMode3D(Placeholder);
        Rlgl.SetMatrixProjection(GlMatrices.ToRaylib(proj));
        Rlgl.SetMatrixModelView(GlMatrices.ToRaylib(view));
        SetFrameUniforms(world.Settings, position, sun, shadows);

        // the mirrored projection turns outward faces counter-clockwise on screen: cull the clockwise ones
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.DisableColorBlend();
        _blended.Clear();
        _opaque.Clear();
        foreach (var r in world.EnabledRenderers)
        {
            if ((cam.cullingMask & (1 << r.gameObject.Layer)) == 0 || _static.Covers(r))
            {
                continue;
            }

            var b = r.bounds;
            if (GlMatrices.Visible(_planes, b.center, b.extents))
            {
                _opaque.Add(new OpaqueItem(SortKey(b, position), r, null));
            }
        }

        foreach (var batch in _static.Batches)
        {
            var b = batch.Bounds;
            if ((cam.cullingMask & (1 << batch.Layer)) != 0 && GlMatrices.Visible(_planes, b.center, b.extents))
            {
                _opaque.Add(new OpaqueItem(SortKey(b, position), null, batch));
            }
        }

        _opaque.Sort(NearestFirst);
        foreach (var item in _opaque)
        {
            if (item.Batch is { } batch)
            {
                DrawBatch(batch, shadows);
            }
            else
            {
                DrawRenderer(item.Renderer!, item.Key, shadows);
            }
        }

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        if (cam.clearFlags == CameraClearFlags.Skybox && !cam.orthographic)
        {
            DrawSky(world.Settings, cam, behindScene: true);
        }

        if (_blended.Count > 0)
        {
            // farthest first, so nearer glass covers farther glass
            _blended.Sort(FarthestFirst);
            foreach (var item in _blended)
            {
                DrawSubmesh(item.Mesh, item.Submesh, item.Material, item.Model, item.Receives && shadows);
            }
        }

        DrawParticles(world, cam);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        DrawDebugLines();
        Raylib.EndMode3D();
    }

    /// <summary>Near things first, so the depth test spares the pixels they hide; floors and other large pieces last.</summary>
    private static float SortKey(in Bounds b, Vector3 eye)
    {
        var key = Vector3.DistanceSquared(b.center, eye);
        return b.extents.LengthSquared() > LargeExtent * LargeExtent ? key + 1e12f : key;
    }

    private void DrawBatch(StaticBatch batch, bool shadows)
    {
        var gpu = _cache.Mesh(batch.Mesh);
        if (gpu is not null && gpu.Submeshes[0].VertexCount > 0)
        {
            DrawSubmesh(gpu, 0, batch.Material, Matrix4x4.Identity, batch.ReceiveShadows && shadows);
        }
    }

    private void DrawRenderer(Renderer r, float key, bool shadows)
    {
        GpuMesh? gpu;
        Matrix4x4 model;
        switch (r)
        {
            case MeshRenderer mr when mr.Mesh is { } mesh:
                gpu = _cache.Mesh(mesh);
                model = mr.transform.LocalToWorldMatrix();
                break;
            case SkinnedMeshRenderer sr:
                gpu = Skinned(sr);
                model = Matrix4x4.Identity;
                break;
            default:
                return;
        }

        if (gpu is null)
        {
            return;
        }

        var slots = r.MaterialSlots;
        for (var p = 0; p < gpu.Submeshes.Length; p++)
        {
            if (gpu.Submeshes[p].VertexCount == 0)
            {
                continue;
            }

            var mat = (slots.Length == 0 ? null : slots[Math.Min(p, slots.Length - 1)]) ?? _fallback;
            if (mat.IsTransparent)
            {
                _blended.Add(new DrawItem(gpu, p, mat, model, key, r.receiveShadows));
                continue;
            }

            DrawSubmesh(gpu, p, mat, model, r.receiveShadows && shadows);
        }
    }

    private GpuMesh? Skinned(SkinnedMeshRenderer sr) => _cache.Skinned(sr);

    private void DrawSubmesh(GpuMesh gpu, int index, EngineMaterial mat, in Matrix4x4 model, bool receiveShadows)
    {
        var c = mat.color;
        var e = mat.EffectiveEmission;
        var tex = mat.mainTexture;
        var features = _passFeatures | (tex is null ? LitFeatures.None : LitFeatures.Texture) |
            (gpu.HasColors ? LitFeatures.VertexColors : LitFeatures.None);
        if (!receiveShadows)
        {
            features &= ~LitFeatures.Shadows;
        }

        var program = Use(features);
        var at = program.At;
        var shader = program.Shader;
        SetVec4(shader, at.BaseColor, new Vector4(c.r, c.g, c.b, c.a));
        SetVec3(shader, at.Emission, new Vector3(e.r, e.g, e.b));
        Raylib.SetShaderValue(shader, at.Gloss, Math.Clamp(mat.GetFloat(EngineMaterial.GlossinessProperty), 0f, 1f), ShaderUniformDataType.Float);
        if (tex is not null)
        {
            var scale = mat.mainTextureScale;
            var offset = mat.mainTextureOffset;
            SetVec4(shader, at.UvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        }

        _litMaterial.Shader = shader;
        _litMaterial.Maps[0].Texture = tex is null ? _white : _cache.Texture(tex);
        DrawMesh(gpu.Submeshes[index], _litMaterial, model);
    }

    private void DrawMesh(Raylib_cs.Mesh mesh, RlMaterial material, in Matrix4x4 model)
    {
        _drawCalls++;
        _triangles += mesh.TriangleCount;
        Raylib.DrawMesh(mesh, material, GlMatrices.ToRaylib(model));
    }

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader s, int loc, Vector4 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4);

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>The lit program with these features, given the camera pass's uniforms the first time it is used in the pass.</summary>
    private LitProgram Use(LitFeatures features)
    {
        var p = _programs[(int)features];
        if (p.Pass == _pass)
        {
            return p;
        }

        p.Pass = _pass;
        var at = p.At;
        var shader = p.Shader;
        ref readonly var f = ref _passUniforms;
        SetVec3(shader, at.LightDir, f.ToLight);
        SetVec3(shader, at.LightColor, f.Light);
        SetVec3(shader, at.AmbientSky, f.AmbientSky);
        SetVec3(shader, at.AmbientGround, f.AmbientGround);
        SetVec3(shader, at.ViewPos, f.Eye);
        if ((features & LitFeatures.Fog) != 0)
        {
            SetVec3(shader, at.FogColor, f.FogColor);
            Raylib.SetShaderValue(shader, at.FogParams, f.Fog, ShaderUniformDataType.Vec2);
        }

        if ((features & LitFeatures.Shadows) != 0)
        {
            Raylib.SetShaderValue(shader, at.ShadowParams, new Vector2(f.ShadowStrength, _shadowDepthBias), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, at.NormalOffset, _shadowNormalOffset, ShaderUniformDataType.Float);
            Raylib.SetShaderValueMatrix(shader, at.LightVP, GlMatrices.ToRaylib(_lightViewProj));
            Raylib.SetShaderValue(shader, at.ShadowFade, f.ShadowFade, ShaderUniformDataType.Vec2);
        }

        return p;
    }

    /// <summary>Works out the camera pass's lighting and picks the features every surface of the pass shares.</summary>
    private void SetFrameUniforms(RenderSettingsState s, Vector3 eye, Light? sun, bool shadows)
    {
        _pass++;
        var span = MathF.Max(0.01f, s.FogEnd - s.FogStart);
        var fadeFrom = s.ShadowDistance * 0.8f;
        _passUniforms = new PassUniforms(
            sun is null ? Vector3.UnitY : -sun.direction,
            sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity,
            Rgb(s.AmbientSky) * s.AmbientIntensity,
            Rgb(s.AmbientGround) * s.AmbientIntensity,
            eye,
            Rgb(s.FogColor),
            new Vector2(s.FogStart, 1f / span),
            sun?.shadowStrength ?? 0f,
            new Vector2(fadeFrom, 1f / MathF.Max(0.01f, s.ShadowDistance - fadeFrom)));
        _passFeatures = s.Fog ? LitFeatures.Fog : LitFeatures.None;
        if (shadows && sun is not null)
        {
            _passFeatures |= LitFeatures.Shadows;
            SetShadowFilter(sun.shadows == LightShadows.Soft);
            _litMaterial.Maps[1].Texture = _shadowTarget.Texture;
        }
        else
        {
            _litMaterial.Maps[1].Texture = default;
        }
    }

    private void Clear(RenderWorld world, Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                ClearBuffers(colour: true);
                if (cam.orthographic)
                {
                    DrawSky(world.Settings, cam, behindScene: false);
                }

                break;
            case CameraClearFlags.SolidColor:
            {
                var c = Encode(cam.backgroundColor);
                Rlgl.ClearColor(c.r, c.g, c.b, 255);
                ClearBuffers(colour: true);
                break;
            }

            case CameraClearFlags.Depth:
                ClearBuffers(colour: false);
                break;
        }
    }

    private static void ClearBuffers(bool colour)
    {
        if (GlInfo.Clear(colour))
        {
            return;
        }

        // a clear honours the colour mask, so without colour this one only resets depth
        Rlgl.ColorMask(colour, colour, colour, colour);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private static void DrawDebugLines()
    {
        // by index: enumerating the read-only list would box its enumerator every frame
        var lines = DebugDraw.Current;
        for (var i = 0; i < lines.Count; i++)
        {
            var (from, to, color, _) = lines[i];
            var c = Encode(color);
            Raylib.DrawLine3D(from, to, new RlColor(c.r, c.g, c.b, c.a));
        }
    }

    /// <summary>
    /// A linear colour as the lit shader writes it to the screen (the square root stands in for
    /// the sRGB curve), so everything drawn without that shader matches it.
    /// </summary>
    private static Color32 Encode(Color c) =>
        new(ColorSpace.ToByte(MathF.Sqrt(Math.Clamp(c.r, 0f, 1f))), ColorSpace.ToByte(MathF.Sqrt(Math.Clamp(c.g, 0f, 1f))),
            ColorSpace.ToByte(MathF.Sqrt(Math.Clamp(c.b, 0f, 1f))), ColorSpace.ToByte(c.a));

    private static void RestoreState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.ClearColor(0, 0, 0, 255);
    }

    private bool Init()
    {
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        var ok = Raylib.IsShaderValid(_depth) && Raylib.IsShaderValid(_sky);
        for (var i = 0; i < _programs.Length && ok; i++)
        {
            var (vs, fs) = Shaders.Lit((LitFeatures)i);
            var shader = Raylib.LoadShaderFromMemory(vs, fs);
            ok = Raylib.IsShaderValid(shader);
            if (ok)
            {
                // the base colour comes from our own uniform, in linear floats, not raylib's byte colour
                shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
                shader.Locs[(int)ShaderLocationIndex.MapSpecular] = Raylib.GetShaderLocation(shader, "texture1");
                _programs[i] = new LitProgram(shader);
            }
        }

        if (!ok)
        {
            Log.Error("[Render] the 3D shaders did not compile; the scene is not drawn");
            _failed = true;
            FreePrograms();
            return false;
        }

        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _programs[0].Shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        InitShadows();
        InitParticles();
        _ready = true;
        return true;
    }

    private void FreePrograms()
    {
        for (var i = 0; i < _programs.Length; i++)
        {
            if (_programs[i] is { } p)
            {
                Raylib.UnloadShader(p.Shader);
                _programs[i] = null!;
            }
        }

        if (_depth.Id != 0)
        {
            Raylib.UnloadShader(_depth);
            _depth = default;
        }

        if (_sky.Id != 0)
        {
            Raylib.UnloadShader(_sky);
            _sky = default;
        }
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        _ready = false;
        _cache.Dispose();
        FreeShadows();
        FreeParticles();

        // the materials' maps are ours, their shaders and textures are freed on their own
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        FreePrograms();
    }

    private readonly record struct DrawItem(GpuMesh Mesh, int Submesh, EngineMaterial Material, Matrix4x4 Model, float Key, bool Receives);

    /// <summary>Half-diagonal (m) past which a renderer counts as large and draws after the rest.</summary>
    private const float LargeExtent = 15f;

    /// <summary>An opaque thing to draw this pass: a renderer on its own or a merged batch.</summary>
    private readonly record struct OpaqueItem(float Key, Renderer? Renderer, StaticBatch? Batch);

    // delegates, not comparers: sorting with a comparer makes a new delegate on every call
    private static readonly Comparison<OpaqueItem> NearestFirst = static (a, b) => a.Key.CompareTo(b.Key);

    private static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.Key.CompareTo(a.Key);

    /// <summary>One compiled variant of the lit program and the camera pass whose uniforms it holds.</summary>
    private sealed class LitProgram(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly LitLocations At = new(shader);
        public long Pass = -1;
    }

    /// <summary>What every lit program of one camera pass shares.</summary>
    private readonly record struct PassUniforms(
        Vector3 ToLight, Vector3 Light, Vector3 AmbientSky, Vector3 AmbientGround, Vector3 Eye, Vector3 FogColor, Vector2 Fog,
        float ShadowStrength, Vector2 ShadowFade);

    private readonly struct LitLocations(Shader s)
    {
        public readonly int BaseColor = Raylib.GetShaderLocation(s, "baseColor");
        public readonly int Emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int Gloss = Raylib.GetShaderLocation(s, "gloss");
        public readonly int UvTransform = Raylib.GetShaderLocation(s, "uvTransform");
        public readonly int LightDir = Raylib.GetShaderLocation(s, "lightDir");
        public readonly int LightColor = Raylib.GetShaderLocation(s, "lightColor");
        public readonly int AmbientSky = Raylib.GetShaderLocation(s, "ambientSky");
        public readonly int AmbientGround = Raylib.GetShaderLocation(s, "ambientGround");
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogParams = Raylib.GetShaderLocation(s, "fogParams");
        public readonly int ShadowParams = Raylib.GetShaderLocation(s, "shadowParams");
        public readonly int ShadowFade = Raylib.GetShaderLocation(s, "shadowFade");
        public readonly int LightVP = Raylib.GetShaderLocation(s, "lightVP");
        public readonly int NormalOffset = Raylib.GetShaderLocation(s, "normalOffset");
    }
}
