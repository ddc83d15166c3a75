/*
 * Draws particle emitters as camera-facing quads through raylib's immediate-mode batch.
 * InitParticles must run first, since it makes the round sprite used by emitters without a
 * texture, and FreeParticles releases it. DrawParticles goes through the enabled emitters for one
 * camera, orders alpha-blended particles by distance and emits four corners for each. The sorting
 * arrays are shared by all emitters and calls, so their contents are valid only while one emitter
 * is drawn.
 */
using System.Numerics;
using Raylib_cs;
using Ragwork.Engine.Rendering;
using RlTexture = Raylib_cs.Texture2D;

namespace Ragwork.Engine.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    private const int DotSize = 64;

    private RlTexture _dot;
    /// <summary>
    /// Always the same length as _order, so checking one array's size covers both.
    /// </summary>
    private float[] _depthKeys = [];
    private int[] _order = [];

    private void InitParticles()
    {
        // a soft round sprite: white, its alpha falling smoothly to the rim
        var pixels = new byte[DotSize * DotSize * 4];
        for (var y = 0; y < DotSize; y++)
        {
            for (var x = 0; x < DotSize; x++)
            {
                // Samples at pixel centres, mapping 0..63 to −0.984..0.984, so the sprite is
                // symmetric about its middle.
                var dx = ((x + 0.5f) / DotSize * 2f) - 1f;
                var dy = ((y + 0.5f) / DotSize * 2f) - 1f;
                // One at the centre, zero from the rim outward. Squared for alpha, it also
                // flattens out at the rim: at half the radius 0.75 becomes 0.5625.
                var f = MathF.Max(0f, 1f - ((dx * dx) + (dy * dy)));
                var i = ((y * DotSize) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = ColorSpace.ToByte(f * f);
            }
        }

        fixed (byte* p = pixels)
        {
            var id = Rlgl.LoadTexture(p, DotSize, DotSize, PixelFormat.UncompressedR8G8B8A8, 1);
            _dot = new RlTexture { Id = id, Width = DotSize, Height = DotSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_dot, TextureWrap.Clamp);
    }

    private void FreeParticles()
    {
        if (_dot.Id != 0)
        {
            Rlgl.UnloadTexture(_dot.Id);
            _dot = default;
        }
    }

    /// <summary>Every emitter's particles as sprites facing the camera; see-through ones back to front.</summary>
    private void DrawParticles(RenderWorld world, Camera cam)
    {
        if (world.EnabledEmitters.Length == 0)
        {
            return;
        }

        var t = cam.transform;
        var eye = t.Position;
        var right = t.Right;
        var up = t.Up;
        // Quads queued earlier are drawn with the state in force at the flush, so they must go out
        // before culling changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var e in world.EnabledEmitters)
        {
            var particles = e.Particles;
            // The mask has one bit per layer: layer 3 is drawn only if bit 8 is set.
            if (particles.Length == 0 || (cam.cullingMask & (1 << e.gameObject.Layer)) == 0)
            {
                continue;
            }

            var n = particles.Length;
            if (_order.Length < n)
            {
                // grown in doubles: an emitter filling up would otherwise cost new arrays frame after frame
                var size = Math.Max(n, _order.Length * 2);
                _order = new int[size];
                _depthKeys = new float[size];
            }

            for (var i = 0; i < n; i++)
            {
                _order[i] = i;
                // Negated so that an ascending sort puts the farthest first: distances 2 and 5
                // give −4 and −25, and −25 leads. Squares keep the order without a root.
                _depthKeys[i] = -Vector3.DistanceSquared(particles[i].position, eye);
            }

            if (e.blend == ParticleBlend.Alpha)
            {
                // Sorts the indices along with the keys and leaves the particles in place.
                // Additive blending gives the same sum in any order, so it skips this.
                Array.Sort(_depthKeys, _order, 0, n);
            }

            var texture = e.texture is null ? _dot : _cache.Texture(e.texture);
            Raylib.BeginBlendMode(e.blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (var k = 0; k < n; k++)
            {
                ref readonly var p = ref particles[_order[k]];
                var c = Encode(e.ColorOf(p));
                var half = e.SizeOf(p) * 0.5f;
                var (sin, cos) = MathF.SinCos(p.rotation * EulerMath.Deg2Rad);
                // The half-edges of the quad, turned in the camera's plane. At 0° they are right
                // and up times half; at 90° they are up and minus right.
                var a = ((right * cos) + (up * sin)) * half;
                var b = ((up * cos) - (right * sin)) * half;
                Rlgl.Color4ub(c.r, c.g, c.b, c.a);
                Corner(p.position - a - b, 0f, 0f);
                Corner(p.position + a - b, 1f, 0f);
                Corner(p.position + a + b, 1f, 1f);
                Corner(p.position - a + b, 0f, 1f);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }

        // Flushed while culling is still off, as a quad's winding is not relied on here.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The texture coordinate must be set first, because the vertex call records whichever one is
    /// current.
    /// </summary>
    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
