using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;
using static Ragwork.Engine.Input.OnScreen.ControlArt;

namespace Ragwork.Content.Interface.Level;

/// <summary>
/// The level interface's own art, drawn from distance fields like the controls' glyphs: the help,
/// task-list, respawn and look glyphs, a closed hand for a hand that holds, the tasks panel's
/// check mark, and the soft frame that pulses around a highlighted button. Coordinates are unit
/// squares with y down; each sprite is made once.
/// </summary>
public static class HudArt
{
    private static readonly Dictionary<string, Sprite> Cache = [];

    /// <summary>A question mark: the help button.</summary>
    public static Sprite Help => Glyph("help", static p =>
    {
        var hook = Arc(p, new Vector2(0.5f, 0.37f), 0.16f, -200f, 90f, 0.058f);
        var stem = Capsule(p, new Vector2(0.5f, 0.53f), new Vector2(0.5f, 0.6f), 0.058f);
        var dot = Circle(p, new Vector2(0.5f, 0.77f), 0.066f);
        return MathF.Min(MathF.Min(hook, stem), dot);
    });

    /// <summary>Three dotted lines: the task list, drawn plain for the paper card.</summary>
    public static Sprite Tasks => Plain("tasks", 96, static p =>
    {
        var d = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var y = 0.3f + (i * 0.2f);
            d = MathF.Min(d, Circle(p, new Vector2(0.25f, y), 0.06f));
            d = MathF.Min(d, Capsule(p, new Vector2(0.4f, y), new Vector2(0.78f, y), 0.045f));
        }

        return d;
    });

    /// <summary>A round arrow back to the start: the respawn button.</summary>
    public static Sprite Respawn => Glyph("respawn", static p =>
    {
        var c = new Vector2(0.5f, 0.54f);
        const float R = 0.25f;
        var ring = Arc(p, c, R, -50f, 235f, 0.052f);

        // the head at the arc's end, pointing on round the circle
        var a = 235f * EulerMath.Deg2Rad;
        var (s, co) = MathF.SinCos(a);
        var end = c + (new Vector2(co, s) * R);
        var along = new Vector2(-s, co);
        var across = new Vector2(co, s);
        var head = Triangle(p, end + (along * 0.15f), end + (across * 0.13f) - (along * 0.02f), end - (across * 0.13f) - (along * 0.02f));
        return MathF.Min(ring, head);
    });

    /// <summary>An eye: the look area.</summary>
    public static Sprite Look => Glyph("look", static p =>
    {
        var lens = MathF.Max(Circle(p, new Vector2(0.5f, 0.8f), 0.43f), Circle(p, new Vector2(0.5f, 0.2f), 0.43f));
        var rim = MathF.Abs(lens) - 0.04f;
        return MathF.Min(rim, Circle(p, new Vector2(0.5f, 0.5f), 0.1f));
    });

    /// <summary>A closed hand seen from the back, as a holding hand shows; the thumb on the right is a left hand.</summary>
    public static Sprite Fist(bool right) => right
        ? Glyph("right-fist", static p => FistShape(p with { X = 1f - p.X }))
        : Glyph("left-fist", static p => FistShape(p));

    /// <summary>A clean check mark without the controls' rim, for light panels.</summary>
    public static Sprite Check => Plain("check", 96, static p =>
        MathF.Min(Capsule(p, new Vector2(0.22f, 0.53f), new Vector2(0.41f, 0.72f), 0.085f), Capsule(p, new Vector2(0.41f, 0.72f), new Vector2(0.79f, 0.3f), 0.085f)));

    /// <summary>Texels of <see cref="Highlight"/>'s border: shown at one texel a reference pixel, a button's frame is round up to this.</summary>
    public const int HighlightBorder = 96;

    /// <summary>
    /// A glowing ring, sliced: a button's highlight frame sits 32 reference pixels outside it on
    /// every side, so the bright line runs 24 texels in from the sprite's edge and glows both ways.
    /// Round buttons get a round frame, wide ones a pill.
    /// </summary>
    public static Sprite Highlight => Cached("highlight", static () =>
    {
        const int Size = HighlightBorder * 2;
        const float Radius = HighlightBorder - 24f;
        var tex = new Texture2D(Size, Size, "hud-highlight") { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var c = new Vector2(Size * 0.5f);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) - Radius;
                var line = Math.Clamp(1f - ((MathF.Abs(d) - 3f) / 1.5f), 0f, 1f);
                var glow = MathF.Exp(-(d * d) / (d > 0f ? 180f : 60f)) * 0.55f;
                var a = MathF.Max(line, glow);
                tex.SetPixel32(x, y, new Color32(255, 255, 255, ColorSpace.ToByte(a)));
            }
        }

        tex.Apply();
        return Sprite.Create(tex, new Vector4(HighlightBorder), tex.name);
    });

    private static float FistShape(Vector2 p)
    {
        var palm = RoundBox(p, new Vector2(0.5f, 0.6f), new Vector2(0.2f, 0.18f), 0.1f);
        var d = palm;
        for (var i = 0; i < 4; i++)
        {
            d = MathF.Min(d, Circle(p, new Vector2(0.345f + (i * 0.103f), 0.42f), 0.072f));
        }

        // grooves between the folded fingers
        for (var i = 0; i < 3; i++)
        {
            var x = 0.396f + (i * 0.103f);
            d = MathF.Max(d, -Capsule(p, new Vector2(x, 0.34f), new Vector2(x, 0.47f), 0.011f));
        }

        // the thumb across the front, set off by a thin gap
        var thumb = Capsule(p, new Vector2(0.62f, 0.57f), new Vector2(0.78f, 0.43f), 0.06f);
        d = MathF.Max(d, -(thumb - 0.025f));
        return MathF.Min(d, thumb);
    }

    /// <summary>Signed distance to an arc about c of radius r from angle a0 to a1 (degrees, clockwise on screen as y is down), thickened by w.</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float a0, float a1, float w)
    {
        var q = p - c;
        var mid = (a0 + a1) * 0.5f * EulerMath.Deg2Rad;
        var half = MathF.Abs(a1 - a0) * 0.5f * EulerMath.Deg2Rad;
        var delta = MathF.Atan2(q.Y, q.X) - mid;
        delta -= MathF.Round(delta / (2f * MathF.PI)) * 2f * MathF.PI;
        if (MathF.Abs(delta) <= half)
        {
            return MathF.Abs(q.Length() - r) - w;
        }

        var (s0, c0) = MathF.SinCos(a0 * EulerMath.Deg2Rad);
        var (s1, c1) = MathF.SinCos(a1 * EulerMath.Deg2Rad);
        var d = MathF.Min(Vector2.Distance(q, new Vector2(c0, s0) * r), Vector2.Distance(q, new Vector2(c1, s1) * r));
        return d - w;
    }

    /// <summary>Signed distance to a triangle.</summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

        var e0 = b - a;
        var e1 = c - b;
        var e2 = a - c;
        var v0 = p - a;
        var v1 = p - b;
        var v2 = p - c;
        var pq0 = v0 - (e0 * Math.Clamp(Vector2.Dot(v0, e0) / e0.LengthSquared(), 0f, 1f));
        var pq1 = v1 - (e1 * Math.Clamp(Vector2.Dot(v1, e1) / e1.LengthSquared(), 0f, 1f));
        var pq2 = v2 - (e2 * Math.Clamp(Vector2.Dot(v2, e2) / e2.LengthSquared(), 0f, 1f));
        var d = MathF.Min(MathF.Min(pq0.LengthSquared(), pq1.LengthSquared()), pq2.LengthSquared());
        var sign = MathF.Sign(Cross(e0, e2));
        var inside = sign * Cross(v0, e0) > 0f && sign * Cross(v1, e1) > 0f && sign * Cross(v2, e2) > 0f;
        return MathF.Sqrt(d) * (inside ? -1f : 1f);
    }

    /// <summary>A white anti-aliased shape with no rim.</summary>
    internal static Sprite Plain(string name, int size, Func<Vector2, float> distance) => Cached(name, () =>
    {
        var tex = new Texture2D(size, size, "hud-" + name) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var texel = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = distance(new Vector2((x + 0.5f) * texel, (y + 0.5f) * texel));
                var a = Math.Clamp(0.5f - (d / texel), 0f, 1f);
                tex.SetPixel32(x, size - 1 - y, new Color32(255, 255, 255, ColorSpace.ToByte(a)));
            }
        }

        tex.Apply();
        return Sprite.Create(tex, default, tex.name);
    });

    private static Sprite Cached(string name, Func<Sprite> make)
    {
        if (!Cache.TryGetValue(name, out var sprite))
        {
            sprite = make();
            Cache[name] = sprite;
        }

        return sprite;
    }
}
