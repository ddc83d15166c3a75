using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Art;

/// <summary>Textures generated in code (made once, shared).</summary>
public static class ArtTextures
{
    private static Texture2D? _ground;

    /// <summary>
    /// Large soft checks with a thin line at every edge and a faint speckle, for floors. One
    /// texture holds 2 × 2 checks; tile it with the material's texture scale.
    /// </summary>
    public static Texture2D Ground => _ground ??= MakeGround(256);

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
