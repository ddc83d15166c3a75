using System.Globalization;
using System.Numerics;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Input.OnScreen;

/// <summary>
/// The on-screen controls' textures, drawn in code from distance fields (the game draws its own
/// button glyphs through <see cref="Glyph"/>): white shapes with a faint
/// dark rim so they read over a bright sky as well as over a dark floor. The controls tint them;
/// the art itself is opaque where it is solid.
/// </summary>
public static class ControlArt
{
    private const int DiscSize = 256;
    private const int IconSize = 160;

    private static readonly Dictionary<string, Sprite> Cache = [];

    /// <summary>A round pad: a light fill inside a bright ring (button and stick bases).</summary>
    public static Sprite Pad => Get("pad", DiscSize, static p =>
    {
        var d = Circle(p, new Vector2(0.5f), 0.47f);
        return (MathF.Max(d, -d - 0.035f), d, 0.5f);
    });

    /// <summary>The stick's knob: a solid disc.</summary>
    public static Sprite Knob => Get("knob", DiscSize, static p =>
    {
        var d = Circle(p, new Vector2(0.5f), 0.46f);
        return (d, d, 0.88f);
    });

    /// <summary>A rounded bar for touch strips (sliced: the caps keep their shape).</summary>
    public static Sprite Strip => Get("strip", DiscSize, static p =>
    {
        var d = Circle(p, new Vector2(0.5f), 0.47f);
        return (MathF.Max(d, -d - 0.035f), d, 0.5f);
    }, border: DiscSize / 2);

    /// <summary>Radius of <see cref="AngleTrack"/>'s arc as a fraction of the sprite's size.</summary>
    public const float TrackRadius = 0.42f;

    /// <summary>
    /// A gauge around a pad: a thin arc at <see cref="TrackRadius"/> on the right of the centre,
    /// from the given angle below the horizontal to the same angle above, with rounded ends and a
    /// dot just outside its middle marking the level. Mirror it for a gauge on the left.
    /// </summary>
    public static Sprite AngleTrack(float halfSpanDegrees)
    {
        var half = Math.Clamp(halfSpanDegrees, 1f, 179f);
        return Get(string.Create(CultureInfo.InvariantCulture, $"angle-track-{half:0.#}"), DiscSize, p =>
        {
            var c = new Vector2(0.5f);
            var d = Arc(p, c, TrackRadius, half * MathF.PI / 180f, 0.014f);
            return Solid(MathF.Min(d, Circle(p, c + new Vector2(TrackRadius + 0.05f, 0f), 0.018f)));
        });
    }

    /// <summary>A short rounded bar along x through the centre: the marker that rides a gauge.</summary>
    public static Sprite Tick => Get("tick", 64, static p => Solid(Capsule(p, new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), 0.15f)));

    /// <summary>
    /// A glyph for a button, drawn once and kept under its name: solid where the distance is
    /// negative (unit coordinates, y down), with the controls' soft rim.
    /// </summary>
    public static Sprite Glyph(string name, Func<Vector2, float> distance)
    {
        ArgumentNullException.ThrowIfNull(distance);
        return Get("glyph-" + name, IconSize, p => Solid(distance(p)));
    }

    private static (float Solid, float Fill, float FillAlpha) Solid(float d) => (d, d, 1f);

    /// <summary>
    /// Rasterises a shape given in unit coordinates (y down): the distance to the solid part
    /// (drawn opaque), to the filled part (drawn at a fill alpha), both negative inside.
    /// </summary>
    private static Sprite Get(string name, int size, Func<Vector2, (float Solid, float Fill, float FillAlpha)> shape, int border = 0)
    {
        if (Cache.TryGetValue(name, out var sprite))
        {
            return sprite;
        }

        var tex = new Texture2D(size, size, "controls-" + name) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var texel = 1f / size;
        var rim = 2.5f * texel;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * texel, (y + 0.5f) * texel);
                var (solid, fill, fillAlpha) = shape(p);
                var solidA = Coverage(solid, texel);
                var fillA = Coverage(fill, texel) * fillAlpha;
                var light = MathF.Max(solidA, fillA);

                // a soft dark rim just outside the solid part keeps the edge readable on light ground
                var shadow = 0.5f * Coverage(solid - rim, texel * 3f) * (1f - light);
                var a = light + shadow;
                var c = ColorSpace.ToByte(a <= 0f ? 1f : light / a);

                // textures keep the bottom row first; the shapes are drawn top row first
                tex.SetPixel32(x, size - 1 - y, new Color32(c, c, c, ColorSpace.ToByte(a)));
            }
        }

        tex.Apply();
        sprite = Sprite.Create(tex, border > 0 ? new Vector4(border) : default, tex.name);
        Cache[name] = sprite;
        return sprite;
    }

    private static float Coverage(float d, float softness) => Math.Clamp(0.5f - (d / softness), 0f, 1f);

    /// <summary>Signed distance to a circle (negative inside); the glyphs are built from these.</summary>
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>An arc of a circle about c, from −half to +half radians around +x (counter-clockwise, y up), with round ends of radius w.</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float half, float w)
    {
        var q = p - c;
        var angle = MathF.Atan2(-q.Y, q.X);
        if (MathF.Abs(angle) <= half)
        {
            return MathF.Abs(q.Length() - r) - w;
        }

        // beyond the span the nearest point is one of the two ends
        var (s, co) = MathF.SinCos(half);
        var end = new Vector2(co * r, -s * r);
        var d = MathF.Min(Vector2.Distance(q, end), Vector2.Distance(q, end with { Y = -end.Y }));
        return d - w;
    }

    /// <summary>Signed distance to a segment from a to b thickened by r.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - r;
    }

    /// <summary>Signed distance to a box about c with half extents and corners rounded by r.</summary>
    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
}
