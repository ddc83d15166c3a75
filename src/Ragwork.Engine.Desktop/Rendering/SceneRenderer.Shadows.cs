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

    private void InitShadows()
    {
        _shadowSize = Math.Clamp(Options.ShadowMapSize, 256, 8192);

        // a framebuffer with only a depth texture: the light's view needs no colour
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(_shadowSize, _shadowSize, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Log.Warning("[Render] the shadow framebuffer is incomplete; shadows may be missing");
        }

        Rlgl.DisableFramebuffer();
        _shadowTarget = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Width = _shadowSize, Height = _shadowSize },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = _shadowSize, Height = _shadowSize, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    private void FreeShadows()
    {
        if (_shadowTarget.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
            Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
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
        Raylib.BeginTextureMode(_shadowTarget);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(default);
        Rlgl.SetMatrixProjection(GlMatrices.ToRaylib(proj));
        Rlgl.SetMatrixModelView(GlMatrices.ToRaylib(view));

        // both faces: open meshes (a plane, a sheet) cast too; the bias keeps lit faces clean
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        foreach (var r in world.Renderers)
        {
            if (!r.castShadows)
            {
                continue;
            }

            var b = r.bounds;
            if (!GlMatrices.Visible(_planes, b.center, b.extents))
            {
                continue;
            }

            DrawCaster(r);
        }

        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    private void DrawCaster(Renderer r)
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
        var m = GlMatrices.ToRaylib(model);
        for (var p = 0; p < gpu.Parts.Length; p++)
        {
            var mat = slots.Length == 0 ? null : slots[Math.Min(p, slots.Length - 1)];

            // see-through surfaces let the light pass
            if (gpu.Parts[p].VertexCount == 0 || mat is { IsTransparent: true })
            {
                continue;
            }

            Raylib.DrawMesh(gpu.Parts[p], _depthMaterial, m);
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
}
