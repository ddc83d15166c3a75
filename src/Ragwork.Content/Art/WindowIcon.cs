using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Art;

/// <summary>
/// The window's icon, drawn in code: the character in its striped shirt, arms up, riding its ball
/// on a rounded square of sky. Shapes are distance fields, so the edges come out smooth at any size.
/// </summary>
public static class WindowIcon
{
    /// <summary>RGBA bytes (sRGB, straight alpha), top row first, <paramref name="size"/> pixels square.</summary>
    public static byte[] Draw(int size = 64)
    {
        size = Math.Clamp(size, 16, 512);
        var pixels = new byte[size * size * 4];

        // the shapes are laid out on a 64-unit square and scaled to the size asked for
        var unit = size / 64f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / unit;
                var c = Shade(p, 1f / unit);
                var i = ((y * size) + x) * 4;
                var b = Color32.FromLinear(c);
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (b.r, b.g, b.b, b.a);
            }
        }

        return pixels;
    }

    private static readonly Color Outline = ColorSpace.FromHex(0x3A2E34);

    // p in icon units (y down); px is one pixel in those units, for the edge's soft width
    private static Color Shade(Vector2 p, float px)
    {
        // the tile: a rounded square, sky fading to the warm horizon
        var tile = RoundedBox(p - new Vector2(32, 32), new Vector2(30, 30), 13);
        var sky = Mix(Palette.SkyTop, Palette.SkyHorizon, Math.Clamp((p.Y - 4) / 52f, 0, 1));
        var c = sky with { a = 0 };
        c = Over(c, Outline, Cover(tile - 1.5f, px));
        c = Over(c, sky, Cover(tile, px));

        // the ground line the ball rolls on
        var ground = Math.Max(tile + 1.5f, 55 - p.Y);
        c = Over(c, Palette.Sand, Cover(ground, px));

        // the ball, a teal sphere with a lighter cap
        var ballCentre = new Vector2(32, 46);
        var ball = Vector2.Distance(p, ballCentre) - 10.5f;
        var ballShade = Mix(Palette.Mint, Palette.Teal, Math.Clamp(Vector2.Distance(p, ballCentre + new Vector2(-3.5f, -4)) / 13f, 0, 1));
        c = Inked(c, ball, ballShade, px);

        // arms up, shirt sleeves into skin hands
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var shoulder = new Vector2(32 + (side * 7), 28);
            var hand = new Vector2(32 + (side * 17), 15);
            var arm = Segment(p, shoulder, hand) - 2.8f;
            c = Inked(c, arm, Palette.Shirt, px);
            c = Inked(c, Vector2.Distance(p, hand) - 3.2f, Palette.Skin, px);
        }

        // the body: orange shirt with cream stripes
        var body = RoundedBox(p - new Vector2(32, 31), new Vector2(8.5f, 7.5f), 4.5f);
        var stripe = (int)MathF.Floor((p.Y - 24.5f) / 3f) % 2 == 1;
        c = Inked(c, body, stripe ? Palette.ShirtStripe : Palette.Shirt, px);

        // the head: round, brown hair on top, two dark eyes and rosy cheeks
        var headCentre = new Vector2(32, 15.5f);
        var head = Vector2.Distance(p, headCentre) - 9f;
        var hairLine = Math.Max(head, (p.Y - 12.5f) + (0.08f * MathF.Pow(p.X - 32, 2) * 0.4f));
        c = Inked(c, head, Palette.Skin, px);
        c = Over(c, Palette.Hair, Cover(hairLine, px));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            c = Over(c, Palette.Eye, Cover(Vector2.Distance(p, headCentre + new Vector2(side * 3.4f, 1.5f)) - 1.5f, px));
            c = Over(c, Palette.Blush, 0.7f * Cover(Vector2.Distance(p, headCentre + new Vector2(side * 5.6f, 4.6f)) - 1.6f, px));
        }

        var smile = Math.Max(MathF.Abs(Vector2.Distance(p, headCentre + new Vector2(0, 2.6f)) - 3.2f) - 0.6f, headCentre.Y + 4.2f - p.Y);
        c = Over(c, Palette.Mouth, Cover(smile, px));

        // nothing outside the tile
        return c with { a = c.a * Cover(tile - 1.5f, px) };
    }

    // a shape with a dark rim, as the game's cartoon look draws its figures
    private static Color Inked(Color under, float distance, Color fill, float px) =>
        Over(Over(under, Outline, Cover(distance - 1.2f, px)), fill, Cover(distance, px));

    private static float Cover(float distance, float px) => Math.Clamp(0.5f - (distance / px), 0f, 1f);

    private static Color Over(Color under, Color top, float coverage)
    {
        if (coverage <= 0f)
        {
            return under;
        }

        var a = coverage + (under.a * (1 - coverage));
        if (a <= 0f)
        {
            return Color.Clear;
        }

        var ua = under.a * (1 - coverage) / a;
        var ta = coverage / a;
        return new Color((top.r * ta) + (under.r * ua), (top.g * ta) + (under.g * ua), (top.b * ta) + (under.b * ua), a);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t));

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + (ab * t));
    }
}
