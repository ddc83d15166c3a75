using System.Numerics;

namespace Ragwork.Engine;

/// <summary>
/// Debug lines and rays, kept for the renderer to draw. A line with duration 0 lasts one frame.
/// Headless runs collect them too (cheaply) so that code paths match.
/// </summary>
public static class DebugDraw
{
    private const int MaxLines = 4096;
    private static readonly List<(Vector3 From, Vector3 To, Color Color, double Until)> Lines = [];

    static DebugDraw() => StaticState.Register(Clear);

    /// <summary>The lines alive now.</summary>
    public static IReadOnlyList<(Vector3 From, Vector3 To, Color Color, double Until)> Current => Lines;

    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        if (Lines.Count >= MaxLines)
        {
            return;
        }

        Lines.Add((from, to, color, Time.FrameTime + MathF.Max(0f, duration)));
    }

    public static void Ray(Vector3 origin, Vector3 direction, Color color, float duration = 0f) =>
        Line(origin, origin + direction, color, duration);

    /// <summary>Drops lines whose time is over; called by the renderer after drawing.</summary>
    public static void Expire()
    {
        var now = Time.FrameTime;
        Lines.RemoveAll(l => l.Until <= now);
    }

    public static void Clear() => Lines.Clear();
}

/// <summary>Text forms shared by log lines.</summary>
public static class Format
{
    /// <summary>A vector as "(x, y, z)" with two decimals, invariant culture.</summary>
    public static string Vector(Vector3 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
