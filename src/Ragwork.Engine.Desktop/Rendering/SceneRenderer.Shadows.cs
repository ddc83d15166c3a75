using System.Numerics;
using Raylib_cs;
using Ragwork.Engine.Rendering;

namespace Ragwork.Engine.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>How far beyond the shadowed area (m, toward the light) casters are still drawn into the map.</summary>
    private const float CasterReach = 60f;

    private RenderTexture2D _shadowTarget;
    private int _shadowSize;
    private Matrix4x4 _lightViewProj = Matrix4x4.Identity;
    private float _shadowDepthBias;
    private float _shadowNormalOffset;
    private readonly List<Caster> _casters = [];
    private ulong _shadowHash;
    private bool _shadowValid;
    private bool _shadowSoft;

    private void InitShadows()
    {
        _shadowSize = Math.Clamp(Options.ShadowMapSize, 256, 8192);

        // depth only, into a 32-bit float depth texture: the casters need no fragment shading, and
        // the lit shader reads the depth as plain floats (a packed depth format would be unpacked per read)
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(_shadowSize, _shadowSize, false);
        if (!GlInfo.StoreFloatDepth(depth, _shadowSize, _shadowSize))
        {
            Log.Warning("[Render] no float depth texture; shadows keep the default depth format");
        }

        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Log.Warning("[Render] the shadow framebuffer is incomplete; shadows may be missing");
        }

        Rlgl.DisableFramebuffer();
        var texture = new Raylib_cs.Texture2D { Id = depth, Width = _shadowSize, Height = _shadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        // the lit shader reads the map through a shadow sampler: each read is already the comparison
        if (!GlInfo.CompareDepth(depth))
        {
            Log.Warning("[Render] the light's map cannot compare depth; shadows may be missing");
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        _shadowSoft = false;
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _shadowTarget = new RenderTexture2D { Id = fbo, Texture = texture, Depth = texture };
    }

    /// <summary>
    /// Soft shadows read the map filtered: the four nearest texels' comparisons blended by where
    /// the point falls between them, so edges fade over two texels; hard ones read the nearest.
    /// </summary>
    private void SetShadowFilter(bool soft)
    {
        if (soft != _shadowSoft)
        {
            _shadowSoft = soft;
            Raylib.SetTextureFilter(_shadowTarget.Texture, soft ? TextureFilter.Bilinear : TextureFilter.Point);
        }
    }

    private void FreeShadows()
    {
        if (_shadowTarget.Id != 0)
        {
            // unloading the framebuffer frees its depth texture too
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
            _shadowTarget = default;
        }
    }

    /// <summary>
    /// Draws the casters' depth as the light sees them, over a sphere around the main camera's
    /// view out to the shadow distance. The sphere's size does not change as the camera turns and
    /// its centre moves in whole texels, so shadow edges stand still.
    /// </summary>
    private void RenderShadowMap(RenderWorld world, Light sun, Camera cam)
    {
        var (centre, radius) = ViewSphere(cam, world.Settings.ShadowDistance);
        var rotation = sun.transform.Rotation;
        var dir = sun.direction;

        var axes = GlMatrices.View(Vector3.Zero, rotation);
        var texel = 2f * radius / _shadowSize;
        var c = Vector3.Transform(centre, axes);
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        Matrix4x4.Invert(axes, out var fromAxes);
        centre = Vector3.Transform(c, fromAxes);

        var eye = centre - (dir * (radius + CasterReach));
        var far = (2f * radius) + CasterReach;
        var view = GlMatrices.View(eye, rotation);
        var proj = GlMatrices.Orthographic(radius, radius, 0f, far);
        _lightViewProj = view * proj;
        _shadowDepthBias = MathF.Max(0f, sun.shadowBias) * texel / far;
        _shadowNormalOffset = MathF.Max(0f, sun.shadowNormalBias) * texel;

        GlMatrices.Planes(_lightViewProj, _planes);

        // the map is drawn again only when a caster or the light's box moved since the last one
        _casters.Clear();
        var hash = new Fnv();
        hash.Add(_lightViewProj);
        foreach (var batch in _static.Batches)
        {
            var b = batch.Bounds;
            if (batch.CastShadows && GlMatrices.Visible(_planes, b.center, b.extents))
            {
                _casters.Add(new Caster(null, batch.Mesh, null, Matrix4x4.Identity));
                hash.Add(batch.Id);
                hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(batch.Mesh));
            }
        }

        foreach (var r in world.EnabledRenderers)
        {
            if (!r.castShadows || _static.Covers(r))
            {
                continue;
            }

            var b = r.bounds;
            if (!GlMatrices.Visible(_planes, b.center, b.extents))
            {
                continue;
            }

            var caster = Caster.Of(r);
            if (caster.Mesh is null && caster.Skinned is null)
            {
                continue;
            }

            _casters.Add(caster);
            hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r));
            hash.Add(caster.Model);
            hash.Add(caster.Mesh is null ? -1 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(caster.Mesh));
            hash.Add(caster.Mesh?.version ?? -1);
            foreach (var m in r.MaterialSlots)
            {
                hash.Add(m is { IsTransparent: true } ? 1 : 0);
            }

            if (caster.Skinned is not null)
            {
                // bones move without telling anyone; a skinned caster redraws every frame
                hash.Add(_frame);
            }
        }

        if (_shadowValid && hash.Value == _shadowHash)
        {
            return;
        }

        _shadowHash = hash.Value;
        _shadowValid = true;
        Raylib.BeginTextureMode(_shadowTarget);

        // cleared to the farthest depth: where nothing was drawn, nothing casts
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(Placeholder);
        Rlgl.SetMatrixProjection(GlMatrices.ToRaylib(proj));
        Rlgl.SetMatrixModelView(GlMatrices.ToRaylib(view));

        // both faces: open meshes (a plane, a sheet) cast too; the bias keeps lit faces clean
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        foreach (var caster in _casters)
        {
            DrawCaster(caster);
        }

        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    private void DrawCaster(in Caster c)
    {
        var gpu = c.Skinned is not null ? Skinned(c.Skinned) : _cache.Mesh(c.Mesh!);
        if (gpu is null)
        {
            return;
        }

        // a batch is opaque throughout
        var slots = c.Renderer is null ? [] : c.Renderer.MaterialSlots;
        for (var p = 0; p < gpu.Submeshes.Length; p++)
        {
            var mat = slots.Length == 0 ? null : slots[Math.Min(p, slots.Length - 1)];

            // see-through surfaces let the light pass
            if (gpu.Submeshes[p].VertexCount == 0 || mat is { IsTransparent: true })
            {
                continue;
            }

            DrawMesh(gpu.Submeshes[p], _depthMaterial, c.Model);
        }
    }

    /// <summary>The smallest sphere around the camera's view from the near plane out to the given distance.</summary>
    private static (Vector3 Centre, float Radius) ViewSphere(Camera cam, float distance)
    {
        var near = cam.nearClipPlane;
        var far = MathF.Min(cam.farClipPlane, MathF.Max(near + 0.1f, distance));
        var half = cam.HalfExtents;
        var t = cam.transform;
        if (cam.orthographic)
        {
            var r = MathF.Sqrt((half.X * half.X) + (half.Y * half.Y) + (0.25f * (far - near) * (far - near)));
            return (t.Position + (t.Forward * ((near + far) * 0.5f)), r);
        }

        // centre on the axis at equal distance from the near and far corners, clamped to the far plane
        var k2 = (half.X * half.X) + (half.Y * half.Y);
        var d = MathF.Min(far, 0.5f * (far + near) * (1f + k2));
        var rn = MathF.Sqrt(((d - near) * (d - near)) + (near * near * k2));
        var rf = MathF.Sqrt(((far - d) * (far - d)) + (far * far * k2));
        return (t.Position + (t.Forward * d), MathF.Max(rn, rf));
    }

    /// <summary>A renderer to draw into the light's map: its mesh (or skinned renderer) and placement.</summary>
    private readonly record struct Caster(Renderer? Renderer, Ragwork.Engine.Rendering.Mesh? Mesh, SkinnedMeshRenderer? Skinned, Matrix4x4 Model)
    {
        public static Caster Of(Renderer r) => r switch
        {
            MeshRenderer mr when mr.Mesh is { } mesh => new Caster(r, mesh, null, mr.transform.LocalToWorldMatrix()),
            SkinnedMeshRenderer sr when sr.sharedMesh is not null => new Caster(r, null, sr, Matrix4x4.Identity),
            _ => new Caster(r, null, null, Matrix4x4.Identity),
        };
    }

    /// <summary>FNV-1a over the bits of what the light's map was drawn from.</summary>
    private struct Fnv
    {
        public ulong Value;

        public Fnv() => Value = 14695981039346656037UL;

        public void Add(long v)
        {
            for (var i = 0; i < 8; i++)
            {
                Value = (Value ^ (byte)(v >> (i * 8))) * 1099511628211UL;
            }
        }

        public void Add(float v) => Add((long)BitConverter.SingleToInt32Bits(v));

        public void Add(in Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
            Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
            Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
        }
    }
}
