/*
 * Holds the value types of interface layout: a rectangle kept as its smallest corner plus a size,
 * integer padding, and a nine-way anchor. The edges, centre and hit tests of a Rect are worked out
 * from its four public fields on each call, so they follow when a field is written. RectOffset is
 * a mutable class instead: its setters share one helper that marks the layout dirty on a real
 * change, while its constructors mark nothing.
 */
using System.Globalization;
using System.Numerics;

namespace Ragwork.Engine.UI;

/// <summary>An axis-aligned rectangle: the corner with the smallest coordinates and a size (y up in interface space).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>
    /// Does not sort its arguments: xmin 5 with xmax 2 gives a width of -3, and Contains is then
    /// false for every point. Callers pass the smaller edge first, as Intersect does.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public readonly float xMin => x;

    public readonly float yMin => y;

    public readonly float xMax => x + width;

    public readonly float yMax => y + height;

    public readonly Vector2 min => new(x, y);

    public readonly Vector2 max => new(x + width, y + height);

    public readonly Vector2 position => new(x, y);

    public readonly Vector2 size => new(width, height);

    public readonly Vector2 center => new(x + (width * 0.5f), y + (height * 0.5f));

    /// <summary>Inclusive of the lower edges, exclusive of the upper ones.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>
    /// The strict comparisons mean that rectangles sharing only an edge do not overlap: spans 0..10
    /// and 10..20 give false.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.x < xMax && other.xMax > x && other.y < yMax && other.yMax > y;

    /// <summary>The overlap of two rectangles (zero size when they do not overlap).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.x, b.x);
        var y0 = MathF.Max(a.y, b.y);
        // The upper edge is held at or above the lower one, so a gap gives zero and not a negative
        // size. Spans 0..10 and 15..20 give x0 = 15 and x1 = max(15, 10) = 15.
        var x1 = MathF.Max(x0, MathF.Min(a.xMax, b.xMax));
        var y1 = MathF.Max(y0, MathF.Min(a.yMax, b.yMax));
        return MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// Compares exactly, with no tolerance; ScrollRect detects movement with the operators built on
    /// this.
    /// </summary>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}

/// <summary>Insets in interface pixels: left, right, top, bottom (padding of layout groups).</summary>
public sealed class RectOffset
{
    private int _left;
    private int _right;
    private int _top;
    private int _bottom;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        _left = left;
        _right = right;
        _top = top;
        _bottom = bottom;
    }

    public int left
    {
        get => _left;
        set => Set(ref _left, value);
    }

    public int right
    {
        get => _right;
        set => Set(ref _right, value);
    }

    public int top
    {
        get => _top;
        set => Set(ref _top, value);
    }

    public int bottom
    {
        get => _bottom;
        set => Set(ref _bottom, value);
    }

    public int horizontal => _left + _right;

    public int vertical => _top + _bottom;

    private static void Set(ref int field, int value)
    {
        // Writing the value already held asks for no new layout.
        if (field != value)
        {
            field = value;
            UiSystem.MarkLayoutDirty();
        }
    }
}

/// <summary>Where content sits in its rectangle: three rows (upper, middle, lower) of three columns.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The implicit values run row by row, so value / 3 is the row and value % 3 the column:
    /// MiddleRight is 5, row 1, column 2.
    /// </summary>
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
