using System.Numerics;

namespace Ragwork.Engine.UI;

/// <summary>The two axes of an interface rectangle.</summary>
public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>An edge of the parent rectangle, for <see cref="RectTransform.SetInsetAndSizeFromParentEdge"/>.</summary>
public enum Edge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// The rectangle of an interface element, placed inside its parent's rectangle by anchors, a
/// pivot, an anchored position and a size delta, in reference pixels (y up). It sits next to the
/// object's <see cref="Transform"/> and uses its parent chain, sibling order, <see cref="Transform.LocalScale"/>
/// (x, y) and rotation about z; the transform's local position is not used. World space is the
/// canvas's pixel space: screen pixels with the origin at the bottom left and y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Drawing-only scale about the pivot (a pressed button's look); raycasts ignore it.</summary>
    internal float VisualScale = 1f;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle (0..1 each).</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle (0..1 each).</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle is placed, scaled and rotated about, as a fraction of its own size.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's pixels.</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size minus the distance between the anchors (the plain size when both anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var change = value - (_anchoredPosition - (_sizeDelta * _pivot));
            sizeDelta = _sizeDelta - change;
            anchoredPosition = _anchoredPosition + (change * (Vector2.One - _pivot));
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var change = value - (_anchoredPosition + (_sizeDelta * (Vector2.One - _pivot)));
            sizeDelta = _sizeDelta + change;
            anchoredPosition = _anchoredPosition + (change * _pivot);
        }
    }

    /// <summary>The rectangle in its own space: the pivot is at the origin.</summary>
    public Rect rect
    {
        get
        {
            if (RootCanvasHere() is { } canvas)
            {
                var s = canvas.CanvasSize;
                return new Rect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y);
            }

            var size = SizeIn(ParentRect());
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>The parent element's rectangle transform, or null at the top of an interface tree.</summary>
    public RectTransform? parentRect => RootCanvasHere() is null ? transform.parent?.gameObject.GetComponent<RectTransform>() : null;

    /// <summary>The root canvas this element is drawn on, or null when it is not under one.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Owner?.transform; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { } c)
                {
                    found = c;
                }
            }

            return found;
        }
    }

    /// <summary>From this element's space to canvas pixels (y up), through every parent.</summary>
    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            if (RootCanvasHere() is { } canvas)
            {
                return canvas.RootMatrix;
            }

            var parent = parentRect;
            var local = LocalMatrix(parent is null ? default : parent.rect);
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    /// <summary>From canvas pixels (y up) to this element's space.</summary>
    public Matrix3x2 worldToLocalMatrix => Matrix3x2.Invert(localToWorldMatrix, out var inv) ? inv : Matrix3x2.Identity;

    /// <summary>The pivot's position in canvas pixels (y up).</summary>
    public Vector2 position => Vector2.Transform(Vector2.Zero, localToWorldMatrix);

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, worldToLocalMatrix);

    /// <summary>Fills four corners in its own space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Fills four corners in canvas pixels (y up): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(new Vector2(corners[i].X, corners[i].Y), m);
            corners[i] = new Vector3(p, 0);
        }
    }

    /// <summary>Sets the size along an axis, keeping the anchors (and the pivot's place).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parent = ParentRect().size;
        var d = _sizeDelta;
        var span = i == 0 ? parent.X * (_anchorMax.X - _anchorMin.X) : parent.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0)
        {
            d.X = size - span;
        }
        else
        {
            d.Y = size - span;
        }

        sizeDelta = d;
    }

    /// <summary>Anchors to one parent edge, then places the element at an inset from it with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var aMin = _anchorMin;
        var aMax = _anchorMax;
        var d = _sizeDelta;
        var p = _anchoredPosition;
        if (axis == 0)
        {
            aMin.X = anchor;
            aMax.X = anchor;
            d.X = size;
            p.X = end ? -inset - (size * (1f - _pivot.X)) : inset + (size * _pivot.X);
        }
        else
        {
            aMin.Y = anchor;
            aMax.Y = anchor;
            d.Y = size;
            p.Y = end ? -inset - (size * (1f - _pivot.Y)) : inset + (size * _pivot.Y);
        }

        anchorMin = aMin;
        anchorMax = aMax;
        sizeDelta = d;
        anchoredPosition = p;
    }

    /// <summary>Stretches over the whole parent rectangle (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Children of the object, as the transform counts them.</summary>
    public int childCount => transform.ChildCount;

    /// <summary>The rectangle of a child by sibling index, or null when that child has none.</summary>
    public RectTransform? GetChild(int index) => transform.GetChild(index).gameObject.GetComponent<RectTransform>();

    public int GetSiblingIndex() => transform.GetSiblingIndex();

    public void SetSiblingIndex(int index)
    {
        transform.SetSiblingIndex(index);
        UiSystem.MarkLayoutDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>This element's placement in its parent's space for a given parent rectangle.</summary>
    internal Matrix3x2 LocalMatrix(Rect parentRect)
    {
        var aMin = parentRect.min + (parentRect.size * _anchorMin);
        var aMax = parentRect.min + (parentRect.size * _anchorMax);
        var pos = Vector2.Lerp(aMin, aMax, _pivot) + _anchoredPosition;
        var t = transform;
        var s = t.LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var angle = ZAngle(t.LocalRotation);
        if (angle != 0f)
        {
            m *= Matrix3x2.CreateRotation(angle);
        }

        m.Translation = pos;
        return m;
    }

    /// <summary>Size of this rectangle inside a parent rectangle.</summary>
    internal Vector2 SizeIn(Rect parentRect) => (parentRect.size * (_anchorMax - _anchorMin)) + _sizeDelta;

    /// <summary>The angle about z (radians, counter-clockwise with y up) of a rotation.</summary>
    internal static float ZAngle(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f)
        {
            return q.Z == 0f ? 0f : 2f * MathF.Atan2(q.Z, q.W);
        }

        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    private Rect ParentRect() => parentRect?.rect ?? default;

    /// <summary>The canvas on this object when it is the top of an interface tree (its rectangle is the screen's).</summary>
    private Canvas? RootCanvasHere()
    {
        var c = Owner?.GetComponent<Canvas>();
        return c is not null && c.isRootCanvas ? c : null;
    }

    private static void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            UiSystem.MarkLayoutDirty();
        }
    }
}
