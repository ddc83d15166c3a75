using System.Numerics;
using Ragwork.Engine.Rendering;

namespace Ragwork.Engine.UI;

/// <summary>
/// The interface's generated sprites: white, rounded rectangles (nine-slice), soft shadows,
/// discs, rings, and the gold coin inline in text. Each is made once per set of parameters and
/// shared. Shapes are white with anti-aliased alpha, so an image's colour tints them; rows run bottom up.
/// </summary>
public static class UiSprites
{
    private static readonly Dictionary<(string Kind, int A, int B), Sprite> Cache = [];
    private static Sprite[]? _inline;

    /// <summary>A plain white sprite (what an image without a sprite looks like).</summary>
    public static Sprite White => Get(("white", 0, 0), static () =>
    {
        var t = NewTexture(4, 4, "white");
        Fill(t, static (_, _) => Color.White);
        return Sprite.Create(t);
    });

    /// <summary>The gold coin with a rim, 128 texels across.</summary>
    public static Sprite Coin => Get(("coin", 0, 0), MakeCoin);

    /// <summary>The sprites <c>&lt;sprite index=N&gt;</c> picks from: 0 is the coin.</summary>
    public static IReadOnlyList<Sprite> InlineSprites => _inline ??= [Coin];

    /// <summary>A rounded rectangle with corners of the radius (texels), sliced so the corners keep their size.</summary>
    public static Sprite RoundedRect(int radius) => Get(("round", radius, 0), () =>
    {
        radius = Math.Clamp(radius, 1, 256);
        var size = (radius * 2) + 4;
        var t = NewTexture(size, size, "rounded" + radius);
        var half = new Vector2(size * 0.5f);
        Fill(t, (x, y) => Color.White with { a = Coverage(RoundedBox(new Vector2(x, y) - half, half, radius)) });
        var b = radius + 1;
        return Sprite.Create(t, new Vector4(b, b, b, b), "rounded" + radius);
    });

    /// <summary>The outline of a rounded rectangle, of a thickness, sliced.</summary>
    public static Sprite RoundedOutline(int radius, int thickness) => Get(("outline", radius, thickness), () =>
    {
        radius = Math.Clamp(radius, 1, 256);
        var size = (radius * 2) + 4;
        var t = NewTexture(size, size, "outline" + radius);
        var half = new Vector2(size * 0.5f);
        Fill(t, (x, y) =>
        {
            var d = RoundedBox(new Vector2(x, y) - half, half, radius);
            return Color.White with { a = MathF.Min(Coverage(d), Coverage(-d - thickness)) };
        });
        var b = radius + 1;
        return Sprite.Create(t, new Vector4(b, b, b, b), "outline" + radius);
    });

    /// <summary>
    /// A soft shadow for a rounded rectangle: solid inside, fading over the blur (texels) outside.
    /// Place it behind a panel, grown by the blur on every side.
    /// </summary>
    public static Sprite SoftShadow(int radius, int blur) => Get(("shadow", radius, blur), () =>
    {
        radius = Math.Clamp(radius, 0, 256);
        blur = Math.Clamp(blur, 1, 256);
        var size = ((radius + blur) * 2) + 4;
        var t = NewTexture(size, size, "shadow" + radius);
        var half = new Vector2(size * 0.5f);
        var inner = half - new Vector2(blur);
        Fill(t, (x, y) =>
        {
            var d = RoundedBox(new Vector2(x, y) - half, inner, radius);
            var k = Math.Clamp(1f - ((d + (blur * 0.15f)) / blur), 0f, 1f);
            return Color.White with { a = k * k * (3f - (2f * k)) };
        });
        var b = radius + blur + 1;
        return Sprite.Create(t, new Vector4(b, b, b, b), "shadow" + radius);
    });

    /// <summary>A disc, 128 texels across.</summary>
    public static Sprite Circle => Get(("circle", 0, 0), static () =>
    {
        var t = NewTexture(128, 128, "circle");
        Fill(t, static (x, y) => Color.White with { a = Coverage(new Vector2(x - 64f, y - 64f).Length() - 63f) });
        return Sprite.Create(t);
    });

    /// <summary>A ring of a thickness (texels) on a 128-texel disc.</summary>
    public static Sprite Ring(int thickness) => Get(("ring", thickness, 0), () =>
    {
        var t = NewTexture(128, 128, "ring");
        Fill(t, (x, y) =>
        {
            var d = new Vector2(x - 64f, y - 64f).Length() - 63f;
            return Color.White with { a = MathF.Min(Coverage(d), Coverage(-d - thickness)) };
        });
        return Sprite.Create(t);
    });

    private static Sprite MakeCoin()
    {
        const int Size = 128;
        var t = NewTexture(Size, Size, "coin");
        var rimDark = ColorSpace.FromHex(0x9A5E0C);
        var rim = ColorSpace.FromHex(0xDB9A1E);
        var face = ColorSpace.FromHex(0xFFC93A);
        var faceLight = ColorSpace.FromHex(0xFFE27A);
        var line = ColorSpace.FromHex(0xD08F16);
        var c = new Vector2(Size * 0.5f);
        Fill(t, (x, y) =>
        {
            var p = new Vector2(x, y) - c;
            var r = p.Length();
            var outer = 63f;
            var alpha = Coverage(r - outer);
            if (alpha <= 0f)
            {
                return rimDark with { a = 0f };
            }

            // light from the upper left over the face (y is up), a darker rim around it
            var shade = Math.Clamp(0.5f - (((p.X * 0.6f) - (p.Y * 0.8f)) / (outer * 2f)), 0f, 1f);
            var faceColor = Color.Lerp(face, faceLight, shade);
            var rimColor = Color.Lerp(rimDark, rim, Math.Clamp((outer - r) / 5f, 0f, 1f));
            var col = Color.Lerp(rimColor, faceColor, Coverage(r - (outer - 10f)));

            // an engraved ring inside the rim, and a raised inner disc
            var engraved = MathF.Min(Coverage(r - 46f), Coverage(-(r - 42f)));
            col = Color.Lerp(col, line, engraved * 0.85f);

            // a short shine on the upper left
            var shine = new Vector2(p.X + 22f, p.Y - 24f);
            var s = Math.Clamp(1f - (shine.Length() / 14f), 0f, 1f);
            col = Color.Lerp(col, Color.White, s * s * 0.7f);
            return col with { a = alpha };
        }, rimDark);
        return Sprite.Create(t, default, "coin");
    }

    /// <summary>Signed distance from a point (relative to the centre) to a rounded box of half size h.</summary>
    private static float RoundedBox(Vector2 p, Vector2 h, float radius)
    {
        var q = Vector2.Abs(p) - h + new Vector2(radius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Pixel coverage of a shape from the signed distance at the pixel's centre.</summary>
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static void Fill(Texture2D t, Func<float, float, Color> at, Color? clear = null)
    {
        var empty = clear ?? Color.White;
        for (var y = 0; y < t.height; y++)
        {
            for (var x = 0; x < t.width; x++)
            {
                var c = at(x + 0.5f, y + 0.5f);

                // transparent texels keep the colour, so filtering never darkens edges
                t.SetPixel(x, y, c.a <= 0f ? empty with { a = 0f } : c);
            }
        }

        t.Apply();
    }

    /// <summary>A texture for interface art: bilinear, clamped at the edges so slices do not bleed.</summary>
    private static Texture2D NewTexture(int width, int height, string name) =>
        new(width, height, "ui-" + name) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };

    private static Sprite Get((string, int, int) key, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var s))
            {
                s = make();
                Cache[key] = s;
            }

            return s;
        }
    }
}
