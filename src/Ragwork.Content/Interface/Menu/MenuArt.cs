using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;
using static Ragwork.Engine.Input.OnScreen.ControlArt;

namespace Ragwork.Content.Interface.Menu;

/// <summary>
/// The menu's pictures, drawn in code: a small landscape for each map, and the padlock and the
/// paging chevrons as white shapes an image's colour tints. Each is made once and shared.
/// Coordinates are unit squares with y down.
/// </summary>
public static class MenuArt
{
    /// <summary>Size of a map's picture in texels (4:3).</summary>
    public const int IconWidth = 320;

    public const int IconHeight = 240;

    private static readonly Dictionary<string, Sprite> Cache = [];

    /// <summary>A padlock: the badge of a map not open yet.</summary>
    public static Sprite Lock => Level.HudArt.Plain("menu-lock", 96, static p =>
    {
        var shackle = Arc(p, new Vector2(0.5f, 0.42f), 0.17f, 180f, 360f, 0.055f);
        var legs = MathF.Min(
            Capsule(p, new Vector2(0.33f, 0.42f), new Vector2(0.33f, 0.5f), 0.055f),
            Capsule(p, new Vector2(0.67f, 0.42f), new Vector2(0.67f, 0.5f), 0.055f));
        var body = RoundBox(p, new Vector2(0.5f, 0.66f), new Vector2(0.27f, 0.19f), 0.06f);
        var hole = MathF.Min(Circle(p, new Vector2(0.5f, 0.62f), 0.055f), Capsule(p, new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.74f), 0.025f));
        return MathF.Min(MathF.Min(shackle, legs), MathF.Max(body, -hole));
    });

    /// <summary>A chevron pointing left (<paramref name="right"/> false) or right.</summary>
    public static Sprite Chevron(bool right) => right
        ? Level.HudArt.Plain("menu-chevron-right", 96, static p => ChevronLeft(p with { X = 1f - p.X }))
        : Level.HudArt.Plain("menu-chevron-left", 96, static p => ChevronLeft(p));

    /// <summary>The picture of a map by its id; a map the menu has no picture for gets a plain one.</summary>
    public static Sprite MapIcon(string id) => id switch
    {
        Meta.Catalogue.TutorialId => Picture("map-tutorial", Lava),
        Meta.Catalogue.WorkshopId => Picture("map-workshop", Workshop),
        Meta.Catalogue.HarbourId => Picture("map-harbour", Harbour),
        _ => Picture("map-plain", static (_, v) => Color.Lerp(ColorSpace.FromHex(0xB8C4D6), ColorSpace.FromHex(0x7E8BA3), v)),
    };

    private static float ChevronLeft(Vector2 p) =>
        MathF.Min(Capsule(p, new Vector2(0.62f, 0.24f), new Vector2(0.36f, 0.5f), 0.07f), Capsule(p, new Vector2(0.36f, 0.5f), new Vector2(0.62f, 0.76f), 0.07f));

    // the lava fields of the first map at dusk: a glowing river across dark rock, the finish island beyond
    private static Color Lava(float u, float v)
    {
        var sky = Color.Lerp(ColorSpace.FromHex(0x3B2A58), ColorSpace.FromHex(0xF08A4B), Math.Clamp(v / 0.55f, 0f, 1f));
        var col = sky;

        // far hills
        var hill = 0.5f - (0.06f * MathF.Sin((u * 7f) + 1f)) - (0.03f * MathF.Sin(u * 17f));
        col = Over(col, ColorSpace.FromHex(0x5A3D4E), Edge(v - hill, 0.004f));

        // the island on its pillar, with grass and a flag
        var island = RoundBox(new Vector2(u, v), new Vector2(0.74f, 0.47f), new Vector2(0.12f, 0.03f), 0.02f);
        col = Over(col, ColorSpace.FromHex(0x6E5A4A), Edge(-island, 0.004f));
        col = Over(col, ColorSpace.FromHex(0x7DBB5B), Edge(-RoundBox(new Vector2(u, v), new Vector2(0.74f, 0.445f), new Vector2(0.12f, 0.012f), 0.01f), 0.004f));
        col = Over(col, ColorSpace.FromHex(0x2E3A55), Edge(-Capsule(new Vector2(u, v), new Vector2(0.79f, 0.43f), new Vector2(0.79f, 0.31f), 0.006f), 0.003f));
        col = Over(col, ColorSpace.FromHex(0xF6D04D), Edge(-TriangleFlag(u, v), 0.003f));

        // the rock field and the lava running through it
        var ground = 0.6f + (0.015f * MathF.Sin(u * 11f));
        col = Over(col, ColorSpace.FromHex(0x2B2530), Edge(v - ground, 0.004f));
        var river = MathF.Abs(v - (0.78f + (0.07f * MathF.Sin((u * 6f) + 0.6f)))) - (0.05f + (0.02f * u));
        var glow = Color.Lerp(ColorSpace.FromHex(0xFFE07A), ColorSpace.FromHex(0xF0501E), Math.Clamp((river + 0.05f) / 0.05f, 0f, 1f));
        col = Over(col, glow, Edge(-river, 0.004f) * Edge(v - ground, 0.004f));
        return col;
    }

    private static float TriangleFlag(float u, float v)
    {
        // a pennant off the pole
        var x = u - 0.79f;
        var y = v - 0.34f;
        return MathF.Max(MathF.Max(-x, MathF.Abs(y) - (0.03f * (1f - (x / 0.08f)))), x - 0.08f);
    }

    // the workshop: two meshing gears on a warm wall over a plank floor
    private static Color Workshop(float u, float v)
    {
        var col = Color.Lerp(ColorSpace.FromHex(0xF3E2C4), ColorSpace.FromHex(0xE2C79C), v);
        var p = new Vector2(u * 4f / 3f, v);
        col = Over(col, ColorSpace.FromHex(0x3F9E96), Edge(-Gear(p, new Vector2(0.5f, 0.45f), 0.22f, 10), 0.003f));
        col = Over(col, ColorSpace.FromHex(0xE6A23C), Edge(-Gear(p, new Vector2(0.9f, 0.62f), 0.14f, 8), 0.003f));
        col = Over(col, ColorSpace.FromHex(0xF3E2C4), Edge(-Circle(p, new Vector2(0.5f, 0.45f), 0.06f), 0.003f));
        col = Over(col, ColorSpace.FromHex(0xF3E2C4), Edge(-Circle(p, new Vector2(0.9f, 0.62f), 0.04f), 0.003f));

        // planks
        if (v > 0.8f)
        {
            var plank = ColorSpace.FromHex(0x9C6B43);
            var seam = MathF.Abs(((u * 5f) + (MathF.Floor(v * 12f) * 0.5f)) % 1f) < 0.02f;
            col = Over(col, seam ? ColorSpace.FromHex(0x6E4A2E) : plank, Edge(v - 0.8f, 0.004f));
        }

        return col;
    }

    private static float Gear(Vector2 p, Vector2 c, float r, int teeth)
    {
        var q = p - c;
        var angle = MathF.Atan2(q.Y, q.X);
        var tooth = MathF.Max(0f, MathF.Cos(angle * teeth)) > 0.3f ? r * 0.22f : 0f;
        return q.Length() - (r + tooth);
    }

    // the harbour: a calm sea under a pale sky, a lighthouse on the point and a punt on the water
    private static Color Harbour(float u, float v)
    {
        var col = Color.Lerp(ColorSpace.FromHex(0x9FD3F0), ColorSpace.FromHex(0xE8F4FA), Math.Clamp(v / 0.55f, 0f, 1f));
        var p = new Vector2(u * 4f / 3f, v);

        // the point and its lighthouse, striped
        col = Over(col, ColorSpace.FromHex(0x7F8C6A), Edge(-Circle(p, new Vector2(1.2f, 0.78f), 0.3f), 0.003f));
        var tower = RoundBox(p, new Vector2(1.12f, 0.38f), new Vector2(0.045f, 0.17f), 0.01f);
        var stripe = MathF.Floor((v - 0.21f) / 0.07f) % 2 == 0 ? ColorSpace.FromHex(0xD8573F) : ColorSpace.FromHex(0xF8F5F0);
        col = Over(col, stripe, Edge(-tower, 0.003f));
        col = Over(col, ColorSpace.FromHex(0xFFD46B), Edge(-Circle(p, new Vector2(1.12f, 0.19f), 0.04f), 0.003f));

        // the sea with a few ripples
        var sea = 0.6f + (0.01f * MathF.Sin(u * 20f));
        var water = Color.Lerp(ColorSpace.FromHex(0x3D7BB8), ColorSpace.FromHex(0x1F4F80), Math.Clamp((v - 0.6f) / 0.4f, 0f, 1f));
        col = Over(col, water, Edge(v - sea, 0.004f));
        var ripple = MathF.Abs(MathF.Sin((u * 30f) + (v * 60f))) > 0.97f && v > 0.68f;
        if (ripple)
        {
            col = Color.Lerp(col, Color.White, 0.35f);
        }

        // the punt: a hull, a mast and a sail
        var hull = RoundBox(p, new Vector2(0.45f, 0.63f), new Vector2(0.2f, 0.035f), 0.03f);
        col = Over(col, ColorSpace.FromHex(0x7A4B2A), Edge(-hull, 0.003f));
        col = Over(col, ColorSpace.FromHex(0x4A3020), Edge(-Capsule(p, new Vector2(0.45f, 0.6f), new Vector2(0.45f, 0.3f), 0.008f), 0.003f));
        var sail = MathF.Max(MathF.Max(-(p.X - 0.465f), p.Y - 0.56f), (p.X - 0.465f) - ((p.Y - 0.32f) * 0.7f));
        col = Over(col, ColorSpace.FromHex(0xF8F5F0), Edge(-MathF.Max(sail, 0.32f - p.Y), 0.003f));
        return col;
    }

    /// <summary>Coverage of an edge: 0 on the outside (d below 0), 1 inside, smooth over w.</summary>
    private static float Edge(float d, float w) => Math.Clamp(0.5f + (d / w), 0f, 1f);

    private static Color Over(Color under, Color over, float k) => k <= 0f ? under : Color.Lerp(under, over, k);

    /// <summary>Signed distance to an arc about c of radius r between two angles (degrees, y down), thickened by w.</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float a0, float a1, float w)
    {
        var q = p - c;
        var angle = MathF.Atan2(q.Y, q.X) * EulerMath.Rad2Deg;
        if (angle < 0f)
        {
            angle += 360f;
        }

        if (angle >= a0 && angle <= a1)
        {
            return MathF.Abs(q.Length() - r) - w;
        }

        var (s0, c0) = MathF.SinCos(a0 * EulerMath.Deg2Rad);
        var (s1, c1) = MathF.SinCos(a1 * EulerMath.Deg2Rad);
        return MathF.Min(Vector2.Distance(q, new Vector2(c0, s0) * r), Vector2.Distance(q, new Vector2(c1, s1) * r)) - w;
    }

    private static Sprite Picture(string name, Func<float, float, Color> paint) => Cached(name, () =>
    {
        var tex = new Texture2D(IconWidth, IconHeight, name) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        for (var y = 0; y < IconHeight; y++)
        {
            for (var x = 0; x < IconWidth; x++)
            {
                var c = paint((x + 0.5f) / IconWidth, (y + 0.5f) / IconHeight);
                tex.SetPixel32(x, IconHeight - 1 - y, new Color32(ColorSpace.ToByte(c.r), ColorSpace.ToByte(c.g), ColorSpace.ToByte(c.b), 255));
            }
        }

        tex.Apply();
        return Sprite.Create(tex, default, name);
    });

    private static Sprite Cached(string name, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var sprite))
            {
                sprite = make();
                Cache[name] = sprite;
            }

            return sprite;
        }
    }
}
