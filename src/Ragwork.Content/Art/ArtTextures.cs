using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Art;

/// <summary>Textures generated in code (made once, shared).</summary>
public static class ArtTextures
{
    private static Texture2D? _ground;
    private static Texture2D? _face;
    private static Texture2D? _stripes;

    /// <summary>
    /// Large soft checks with a thin line at every edge and a faint speckle, for floors. One
    /// texture holds 2 × 2 checks; tile it with the material's texture scale.
    /// </summary>
    public static Texture2D Ground => _ground ??= MakeGround(256);

    /// <summary>
    /// The character's face on white, to be multiplied by the skin colour: two big eyes with a
    /// glint, brows, rosy cheeks and a small smile. The texture is the head seen from the front,
    /// its square the head's outline (u to the viewer's right, v up); everything near the rim stays
    /// white so the face melts into the rest of the head.
    /// </summary>
    public static Texture2D Face => _face ??= MakeFace(256);

    /// <summary>Soft horizontal stripes for the shirt, two per texture height; repeat along v.</summary>
    public static Texture2D ShirtStripes => _stripes ??= MakeStripes(64);

    private static Texture2D MakeFace(int size)
    {
        var t = new Texture2D(size, size, "Face") { filterMode = FilterMode.Trilinear, wrapMode = TextureWrapMode.Clamp };
        var px = 2f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // (−1, −1) is the bottom left of the head's outline, (1, 1) its top right
                var p = new Vector2(((x + 0.5f) * px) - 1f, ((y + 0.5f) * px) - 1f);
                var c = Color.White;
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var cheek = p - new Vector2(0.47f * side, -0.16f);
                    c = Color.Lerp(c, Palette.Blush, 0.6f * Smooth(0.13f, 0.05f, cheek.Length()));

                    var eye = new Vector2(0.3f * side, 0.03f);
                    c = Color.Lerp(c, Palette.Eye, Cover(Ellipse(p - eye, new Vector2(0.1f, 0.145f)), px));
                    c = Color.Lerp(c, Color.White, Cover((p - eye - new Vector2(0.032f, 0.055f)).Length() - 0.036f, px));

                    // a brow is the top of a circle over the eye, tilted a little outward
                    var brow = Arc(p, new Vector2(0.3f * side, 0f), 0.29f, side > 0 ? 62f : 78f, side > 0 ? 102f : 118f) - 0.022f;
                    c = Color.Lerp(c, Palette.Hair, Cover(brow, px));
                }

                var smile = Arc(p, new Vector2(0f, -0.08f), 0.2f, 230f, 310f) - 0.028f;
                c = Color.Lerp(c, Palette.Mouth, Cover(smile, px));
                t.SetPixel(x, y, c);
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D MakeStripes(int height)
    {
        var t = new Texture2D(4, height, "ShirtStripes") { filterMode = FilterMode.Trilinear, wrapMode = TextureWrapMode.Repeat };
        for (var y = 0; y < height; y++)
        {
            // two stripes per repeat, a narrow light one on the main colour, edges softened over a pixel
            var v = ((y + 0.5f) / height * 2f) % 1f;
            var light = Math.Clamp((0.17f - MathF.Abs(v - 0.5f)) * height, 0f, 1f);
            var c = Color.Lerp(Palette.Shirt, Palette.ShirtStripe, light);
            for (var x = 0; x < 4; x++)
            {
                t.SetPixel(x, y, c);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance (negative inside).</summary>
    private static float Cover(float distance, float pixel) => Math.Clamp(0.5f - (distance / pixel), 0f, 1f);

    /// <summary>1 inside the inner radius, 0 past the outer one, smooth between.</summary>
    private static float Smooth(float outer, float inner, float r)
    {
        var k = Math.Clamp((outer - r) / (outer - inner), 0f, 1f);
        return k * k * (3f - (2f * k));
    }

    /// <summary>An approximate signed distance to an ellipse with the given half axes.</summary>
    private static float Ellipse(Vector2 q, Vector2 half) => ((q / half).Length() - 1f) * MathF.Min(half.X, half.Y);

    /// <summary>The distance to an arc of a circle between two angles (degrees, counter-clockwise from +x), round at its ends.</summary>
    private static float Arc(Vector2 p, Vector2 centre, float radius, float fromDegrees, float toDegrees)
    {
        var q = p - centre;
        var a = MathF.Atan2(q.Y, q.X) * EulerMath.Rad2Deg;
        if (a < 0f)
        {
            a += 360f;
        }

        if (a >= fromDegrees && a <= toDegrees)
        {
            return MathF.Abs(q.Length() - radius);
        }

        Vector2 End(float deg) => centre + (radius * new Vector2(MathF.Cos(deg * EulerMath.Deg2Rad), MathF.Sin(deg * EulerMath.Deg2Rad)));
        return MathF.Min((p - End(fromDegrees)).Length(), (p - End(toDegrees)).Length());
    }

    private static Texture2D MakeGround(int size)
    {
        var t = new Texture2D(size, size, "Ground") { filterMode = FilterMode.Trilinear, wrapMode = TextureWrapMode.Repeat };
        var half = size / 2;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var check = ((x / half) + (y / half)) % 2 == 0;
                var c = check ? Palette.Sand : Palette.SandDark;
                var lx = Math.Min(x % half, half - 1 - (x % half));
                var ly = Math.Min(y % half, half - 1 - (y % half));
                if (Math.Min(lx, ly) < 2)
                {
                    c = Color.Lerp(c, Palette.SandLine, 0.7f);
                }

                // a fixed hash, not the game's random numbers: the texture must not shift them
                var n = Hash(x, y) * 0.04f;
                t.SetPixel(x, y, new Color(c.r * (0.98f + n), c.g * (0.98f + n), c.b * (0.98f + n)));
            }
        }

        t.Apply();
        return t;
    }

    private static float Hash(int x, int y)
    {
        var h = (uint)((x * 374761393) + (y * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
