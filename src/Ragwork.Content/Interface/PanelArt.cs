using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;
using Ragwork.Meta;
using static Ragwork.Engine.Input.OnScreen.ControlArt;

namespace Ragwork.Content.Interface;

/// <summary>
/// The art of the prize tiles, the buy panels and the loading screen, drawn from distance fields:
/// one white, tintable picture per customisation slot, a padlock in two parts (so its shackle can
/// lift), a play triangle for the video button, the glows and rays behind rare prizes, and the
/// loading screen's turning icons. Unit squares with y down; each sprite is made once.
/// </summary>
public static class PanelArt
{
    private const int Size = 128;

    private static readonly Dictionary<string, Sprite> Cache = [];

    /// <summary>The picture of an item's slot (a pack is a wrapped box; a map a folded chart).</summary>
    public static Sprite ForSlot(Item.Type type) => type switch
    {
        Item.Type.Head => Shape("slot-head", static p =>
        {
            // a flat cap: the crown and its peak
            var crown = MathF.Max(Circle(p, new Vector2(0.5f, 0.6f), 0.3f), p.Y - 0.6f);
            var band = RoundBox(p, new Vector2(0.5f, 0.6f), new Vector2(0.3f, 0.05f), 0.04f);
            var peak = RoundBox(p, new Vector2(0.72f, 0.66f), new Vector2(0.2f, 0.04f), 0.04f);
            return MathF.Min(MathF.Min(crown, band), peak);
        }),
        Item.Type.Face => Shape("slot-face", static p =>
        {
            // goggles: two lenses, a bridge and the strap's ends
            var lenses = MathF.Min(MathF.Abs(Circle(p, new Vector2(0.32f, 0.5f), 0.15f)) - 0.05f, MathF.Abs(Circle(p, new Vector2(0.68f, 0.5f), 0.15f)) - 0.05f);
            var bridge = Capsule(p, new Vector2(0.45f, 0.47f), new Vector2(0.55f, 0.47f), 0.035f);
            var strap = MathF.Min(Capsule(p, new Vector2(0.08f, 0.5f), new Vector2(0.14f, 0.5f), 0.04f), Capsule(p, new Vector2(0.86f, 0.5f), new Vector2(0.92f, 0.5f), 0.04f));
            return MathF.Min(MathF.Min(lenses, bridge), strap);
        }),
        Item.Type.Body => Shape("slot-body", static p =>
        {
            // a shirt: the body, two sleeves and a notch at the collar
            var body = RoundBox(p, new Vector2(0.5f, 0.58f), new Vector2(0.2f, 0.27f), 0.05f);
            var sleeves = MathF.Min(Capsule(p, new Vector2(0.36f, 0.35f), new Vector2(0.17f, 0.55f), 0.08f), Capsule(p, new Vector2(0.64f, 0.35f), new Vector2(0.83f, 0.55f), 0.08f));
            var collar = Circle(p, new Vector2(0.5f, 0.27f), 0.09f);
            return MathF.Max(MathF.Min(body, sleeves), -collar);
        }),
        Item.Type.Legs => Shape("slot-legs", static p =>
        {
            // trousers: the waistband and two legs apart at the bottom
            var waist = RoundBox(p, new Vector2(0.5f, 0.25f), new Vector2(0.24f, 0.06f), 0.03f);
            var left = Capsule(p, new Vector2(0.38f, 0.32f), new Vector2(0.33f, 0.82f), 0.1f);
            var right = Capsule(p, new Vector2(0.62f, 0.32f), new Vector2(0.67f, 0.82f), 0.1f);
            return MathF.Min(waist, MathF.Min(left, right));
        }),
        Item.Type.Accessories => Shape("slot-accessory", static p => Star(p, new Vector2(0.5f, 0.52f), 0.38f, 0.17f, 5)),
        Item.Type.Pack => Shape("slot-pack", static p =>
        {
            // a gift box: lid, box, a ribbon across and a bow
            var box = RoundBox(p, new Vector2(0.5f, 0.64f), new Vector2(0.28f, 0.2f), 0.04f);
            var lid = RoundBox(p, new Vector2(0.5f, 0.38f), new Vector2(0.33f, 0.07f), 0.03f);
            var gift = MathF.Min(box, lid);
            var ribbon = MathF.Abs(p.X - 0.5f) - 0.035f;
            gift = MathF.Max(gift, -ribbon);
            var bow = MathF.Min(Circle(p, new Vector2(0.4f, 0.22f), 0.08f), Circle(p, new Vector2(0.6f, 0.22f), 0.08f));
            return MathF.Min(gift, MathF.Max(bow, -Circle(p, new Vector2(0.4f, 0.22f), 0.035f)));
        }),
        _ => Shape("slot-map", static p =>
        {
            // a folded chart with a cross on it
            var sheet = RoundBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.34f, 0.28f), 0.03f);
            var folds = MathF.Min(MathF.Abs(p.X - 0.39f), MathF.Abs(p.X - 0.61f)) - 0.012f;
            var cross = MathF.Min(Capsule(p, new Vector2(0.66f, 0.38f), new Vector2(0.78f, 0.5f), 0.03f), Capsule(p, new Vector2(0.78f, 0.38f), new Vector2(0.66f, 0.5f), 0.03f));
            return MathF.Max(sheet, -MathF.Min(folds, cross));
        }),
    };

    /// <summary>The padlock's body with its keyhole.</summary>
    public static Sprite LockBody => Shape("lock-body", static p =>
    {
        var body = RoundBox(p, new Vector2(0.5f, 0.62f), new Vector2(0.3f, 0.24f), 0.07f);
        var hole = MathF.Min(Circle(p, new Vector2(0.5f, 0.57f), 0.06f), Capsule(p, new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.73f), 0.03f));
        return MathF.Max(body, -hole);
    });

    /// <summary>The padlock's shackle, the arch over the body's top (place it on the body's square).</summary>
    public static Sprite LockShackle => Shape("lock-shackle", static p =>
    {
        var arch = MathF.Max(MathF.Abs(Circle(p, new Vector2(0.5f, 0.36f), 0.19f)) - 0.055f, p.Y - 0.36f);
        var legs = MathF.Min(Capsule(p, new Vector2(0.31f, 0.36f), new Vector2(0.31f, 0.44f), 0.055f), Capsule(p, new Vector2(0.69f, 0.36f), new Vector2(0.69f, 0.44f), 0.055f));
        return MathF.Min(arch, legs);
    });

    /// <summary>The video button's play triangle.</summary>
    public static Sprite Play => Shape("play", static p =>
    {
        var a = new Vector2(0.32f, 0.2f);
        var b = new Vector2(0.32f, 0.8f);
        var c = new Vector2(0.82f, 0.5f);
        var d = MathF.Max(MathF.Max(Side(p, a, b), Side(p, b, c)), Side(p, c, a));
        return d - 0.02f;
    });

    /// <summary>A soft round glow, bright in the middle (a rare prize's halo).</summary>
    public static Sprite Glow => Cached("glow", static () => Raster("glow", 128, static p =>
    {
        var r = Vector2.Distance(p, new Vector2(0.5f)) / 0.5f;
        var k = Math.Clamp(1f - r, 0f, 1f);
        return k * k;
    }));

    /// <summary>Rays fanning out from the middle, fading outward (turned slowly behind epic and legendary prizes).</summary>
    public static Sprite Rays(int count) => Cached("rays" + count, () => Raster("rays" + count, 192, p =>
    {
        var q = p - new Vector2(0.5f);
        var r = q.Length() / 0.5f;
        if (r >= 1f)
        {
            return 0f;
        }

        var angle = MathF.Atan2(q.Y, q.X) * count / (2f * MathF.PI);
        var ray = MathF.Abs(angle - MathF.Round(angle));
        var edge = Math.Clamp((0.22f - ray) / 0.04f, 0f, 1f);
        return edge * (1f - r) * MathF.Min(1f, r * 5f);
    }));

    /// <summary>A four-pointed sparkle.</summary>
    public static Sprite Sparkle => Shape("sparkle", static p => Star(p, new Vector2(0.5f), 0.46f, 0.1f, 4));

    /// <summary>A cog: the first of the loading screen's icons.</summary>
    public static Sprite Cog => Shape("cog", static p =>
    {
        var q = p - new Vector2(0.5f);
        var angle = MathF.Atan2(q.Y, q.X);
        var teeth = MathF.Cos(angle * 8f) > 0.2f ? 0.42f : 0.33f;
        var wheel = q.Length() - teeth;
        return MathF.Max(wheel, -Circle(p, new Vector2(0.5f), 0.13f));
    });

    /// <summary>A ring with a gap: the loading screen's second icon.</summary>
    public static Sprite Spinner => Shape("spinner", static p =>
    {
        var q = p - new Vector2(0.5f);
        var ring = MathF.Abs(q.Length() - 0.34f) - 0.07f;
        var angle = MathF.Atan2(q.Y, q.X);
        var gap = MathF.Abs(angle) < 0.7f ? 1f : -1f;
        return MathF.Max(ring, gap * 0.02f);
    });

    /// <summary>Three balls around a circle: the loading screen's third icon.</summary>
    public static Sprite Orbit => Shape("orbit", static p =>
    {
        var d = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var (s, c) = MathF.SinCos(i * 2f * MathF.PI / 3f);
            d = MathF.Min(d, Circle(p, new Vector2(0.5f + (c * 0.3f), 0.5f + (s * 0.3f)), 0.11f + (i * 0.025f)));
        }

        return d;
    });

    /// <summary>The loading screen's icons, one of which shows at a time.</summary>
    public static IReadOnlyList<Sprite> LoadingIcons => [Cog, Spinner, Orbit];

    private static float Side(Vector2 p, Vector2 a, Vector2 b)
    {
        // distance to the line through a and b, positive on its outer (right-hand, y down) side
        var e = Vector2.Normalize(b - a);
        var n = new Vector2(-e.Y, e.X);
        return Vector2.Dot(p - a, n);
    }

    private static float Star(Vector2 p, Vector2 c, float outer, float inner, int points)
    {
        // polar blend between the points and the notches: good enough for a small badge
        var q = p - c;
        var angle = MathF.Atan2(q.X, -q.Y) * points / (2f * MathF.PI);
        var f = MathF.Abs(angle - MathF.Round(angle)) * 2f;
        var radius = outer + ((inner - outer) * f);
        return (q.Length() - radius) * 0.6f;
    }

    /// <summary>A white anti-aliased shape from a distance (negative inside), drawn by the interface's plain-shape painter.</summary>
    private static Sprite Shape(string name, Func<Vector2, float> distance) => Level.HudArt.Plain("panel-" + name, Size, distance);

    private static Sprite Raster(string name, int size, Func<Vector2, float> alpha)
    {
        var tex = new Texture2D(size, size, "panel-" + name) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var texel = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var a = alpha(new Vector2((x + 0.5f) * texel, (y + 0.5f) * texel));

                // rows run bottom up in the texture, top down in the drawing
                tex.SetPixel32(x, size - 1 - y, new Color32(255, 255, 255, ColorSpace.ToByte(a)));
            }
        }

        tex.Apply();
        return Sprite.Create(tex, default, tex.name);
    }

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
