using System.Globalization;
using System.Numerics;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Input.OnScreen;

/// <summary>The glyph drawn on an on-screen button.</summary>
public enum ControlIcon
{
    None,
    LeftHand,
    RightHand,
    BothHands,
    Jump,
    Rest,
}

/// <summary>
/// The on-screen controls' textures, drawn in code from distance fields: white shapes with a faint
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

    public static Sprite? Icon(ControlIcon icon) => icon switch
    {
        ControlIcon.LeftHand => Get("icon-left-hand", IconSize, static p => Solid(Hand(p, mirror: false))),
        ControlIcon.RightHand => Get("icon-right-hand", IconSize, static p => Solid(Hand(p, mirror: true))),
        ControlIcon.BothHands => Get("icon-both-hands", IconSize, static p => Solid(BothHands(p))),
        ControlIcon.Jump => Get("icon-jump", IconSize, static p => Solid(Arrow(p))),
        ControlIcon.Rest => Get("icon-rest", IconSize, static p => Solid(Sleep(p))),
        _ => null,
    };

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

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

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

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - r;
    }

    private static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A hand seen from the back, fingers up; the thumb on the right is a left hand.</summary>
    private static float Hand(Vector2 p, bool mirror)
    {
        if (mirror)
        {
            p.X = 1f - p.X;
        }

        var d = RoundBox(p, new Vector2(0.48f, 0.66f), new Vector2(0.19f, 0.17f), 0.09f);
        d = MathF.Min(d, Capsule(p, new Vector2(0.335f, 0.56f), new Vector2(0.335f, 0.3f), 0.042f));
        d = MathF.Min(d, Capsule(p, new Vector2(0.435f, 0.54f), new Vector2(0.435f, 0.2f), 0.044f));
        d = MathF.Min(d, Capsule(p, new Vector2(0.535f, 0.54f), new Vector2(0.535f, 0.22f), 0.044f));
        d = MathF.Min(d, Capsule(p, new Vector2(0.63f, 0.56f), new Vector2(0.63f, 0.3f), 0.042f));
        return MathF.Min(d, Capsule(p, new Vector2(0.62f, 0.72f), new Vector2(0.8f, 0.52f), 0.048f));
    }

    private static float BothHands(Vector2 p)
    {
        // two smaller hands leaning apart, thumbs toward each other
        var left = Hand(Turn(p, new Vector2(0.29f, 0.54f), -0.3f, 0.6f), mirror: false);
        var right = Hand(Turn(p, new Vector2(0.71f, 0.54f), 0.3f, 0.6f), mirror: true);
        return MathF.Min(left, right) * 0.6f;
    }

    /// <summary>Maps p into the unit box of a glyph placed at a centre, turned by an angle and scaled.</summary>
    private static Vector2 Turn(Vector2 p, Vector2 centre, float angle, float scale)
    {
        var q = (p - centre) / scale;
        var (s, c) = MathF.SinCos(angle);
        return new Vector2((q.X * c) - (q.Y * s), (q.X * s) + (q.Y * c)) + new Vector2(0.5f);
    }

    private static float Arrow(Vector2 p)
    {
        // the head as three half-planes, the shaft and a ground line as capsules
        var head = MathF.Max(p.Y - 0.47f, MathF.Max(HalfPlane(p, new Vector2(0.5f, 0.15f), new Vector2(0.22f, 0.47f)), HalfPlane(p, new Vector2(0.78f, 0.47f), new Vector2(0.5f, 0.15f))));
        var d = MathF.Min(head, RoundBox(p, new Vector2(0.5f, 0.6f), new Vector2(0.085f, 0.17f), 0.02f));
        return MathF.Min(d, Capsule(p, new Vector2(0.28f, 0.86f), new Vector2(0.72f, 0.86f), 0.035f));
    }

    /// <summary>Signed distance to the line through a and b; positive on the right of a→b (y down).</summary>
    private static float HalfPlane(Vector2 p, Vector2 a, Vector2 b)
    {
        var n = Vector2.Normalize(new Vector2(-(b.Y - a.Y), b.X - a.X));
        return Vector2.Dot(p - a, n);
    }

    private static float Sleep(Vector2 p)
    {
        var big = Zed(p, new Vector2(0.18f, 0.42f), new Vector2(0.54f, 0.82f), 0.05f);
        var small = Zed(p, new Vector2(0.6f, 0.16f), new Vector2(0.82f, 0.42f), 0.038f);
        return MathF.Min(big, small);
    }

    private static float Zed(Vector2 p, Vector2 min, Vector2 max, float r)
    {
        var d = Capsule(p, min, new Vector2(max.X, min.Y), r);
        d = MathF.Min(d, Capsule(p, new Vector2(max.X, min.Y), new Vector2(min.X, max.Y), r));
        return MathF.Min(d, Capsule(p, new Vector2(min.X, max.Y), max, r));
    }
}
