using System.Numerics;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;
using static Ragwork.Engine.Input.OnScreen.ControlArt;

namespace Ragwork.Input;

/// <summary>The glyph drawn on an on-screen button and beside an action in the controls panel.</summary>
public enum ControlIcon
{
    None,
    Move,
    LeftHand,
    RightHand,
    BothHands,
    Jump,
    Rest,
}

/// <summary>The game's button glyphs, drawn from distance fields by the engine's control art.</summary>
public static class ControlGlyphs
{
    public static Sprite? Icon(ControlIcon icon) => icon switch
    {
        ControlIcon.Move => Glyph("move", static p => Cross(p)),
        ControlIcon.LeftHand => Glyph("left-hand", static p => Hand(p, mirror: false)),
        ControlIcon.RightHand => Glyph("right-hand", static p => Hand(p, mirror: true)),
        ControlIcon.BothHands => Glyph("both-hands", static p => BothHands(p)),
        ControlIcon.Jump => Glyph("jump", static p => Arrow(p)),
        ControlIcon.Rest => Glyph("rest", static p => Sleep(p)),
        _ => null,
    };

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

    /// <summary>Four small arrow heads around a dot: the stick's directions.</summary>
    private static float Cross(Vector2 p)
    {
        var c = new Vector2(0.5f);
        var d = Circle(p, c, 0.07f);
        for (var i = 0; i < 4; i++)
        {
            // each head is the jump arrow's head, shrunk and turned to its side
            var q = Turn(p, c + (Dir(i) * 0.3f), i * MathF.PI / 2f, 0.42f);
            var head = MathF.Max(q.Y - 0.47f, MathF.Max(HalfPlane(q, new Vector2(0.5f, 0.15f), new Vector2(0.22f, 0.47f)), HalfPlane(q, new Vector2(0.78f, 0.47f), new Vector2(0.5f, 0.15f))));
            d = MathF.Min(d, head * 0.42f);
        }

        return d;
    }

    private static Vector2 Dir(int i) => i switch
    {
        0 => new Vector2(0f, -1f),
        1 => new Vector2(1f, 0f),
        2 => new Vector2(0f, 1f),
        _ => new Vector2(-1f, 0f),
    };

    private static float Zed(Vector2 p, Vector2 min, Vector2 max, float r)
    {
        var d = Capsule(p, min, new Vector2(max.X, min.Y), r);
        d = MathF.Min(d, Capsule(p, new Vector2(max.X, min.Y), new Vector2(min.X, max.Y), r));
        return MathF.Min(d, Capsule(p, new Vector2(min.X, max.Y), max, r));
    }
}
