/*
 * Gathers the children that take part in layout, keeps the group's size totals for both axes and
 * gives subclasses the arithmetic to place children. A pass runs CalculateLayoutInputHorizontal,
 * SetLayoutHorizontal, CalculateLayoutInputVertical, then SetLayoutVertical. The first step fills
 * rectChildren, which the later ones can use; subclasses report totals through
 * SetLayoutInputForAxis, and the size properties expose them to whatever lays out this group in
 * turn. Axis 0 is horizontal throughout, and any other value is vertical.
 */
using System.Numerics;

namespace Ragwork.Engine.UI;

/// <summary>Base of layout groups: padding, where children sit when they do not fill it, and the children that take part.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment;
    /// <summary>
    /// In the three totals X holds the horizontal axis and Y the vertical one. They keep the values
    /// of the last pass until a subclass reports new ones.
    /// </summary>
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    /// <summary>The children taking part in layout (active, with a rectangle, not ignoring layout), gathered each layout pass.</summary>
    protected readonly List<RectTransform> rectChildren = [];

    public RectOffset padding
    {
        get => _padding;
        set
        {
            // Null becomes a new RectOffset, so the methods that read the padding need no null
            // check. There is no equality test: assigning the same instance again still requests
            // layout.
            _padding = value ?? new RectOffset();
            UiSystem.MarkLayoutDirty();
        }
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    public RectTransform rectTransform => UiSystem.RectOf(this);

    public float minWidth => _totalMin.X;

    public float preferredWidth => _totalPreferred.X;

    public float flexibleWidth => _totalFlexible.X;

    public float minHeight => _totalMin.Y;

    public float preferredHeight => _totalPreferred.Y;

    public float flexibleHeight => _totalFlexible.Y;

    public int layoutPriority => 0;

    /// <summary>
    /// An override has to call this before it reads rectChildren, as the list is rebuilt only here.
    /// Children keep the order of the transform's children.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        foreach (var child in transform.Children)
        {
            var go = child.gameObject;
            if (!go.ActiveInHierarchy || go.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            var ignored = false;
            // Any one component that asks to be ignored is enough to leave the child out, whatever
            // the others say.
            foreach (var c in go.Components)
            {
                if (c is ILayoutIgnorer { ignoreLayout: true })
                {
                    ignored = true;
                }
            }

            if (!ignored)
            {
                rectChildren.Add(rt);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected internal override void Awake() => UiSystem.RectOf(this);

    protected internal override void OnEnable() => UiSystem.MarkLayoutDirty();

    protected internal override void OnDisable() => UiSystem.MarkLayoutDirty();

    protected internal override void OnCloned(Component original)
    {
        rectChildren.Clear();
        // The clone gets its own RectOffset with the same four values, so a later change to one
        // group's padding object does not show up in the other.
        _padding = new RectOffset(_padding.left, _padding.right, _padding.top, _padding.bottom);
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    /// <summary>Where children start along an axis when they need a given space (padding excluded), by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        var surplus = available - required;
        // Surplus space is split by the alignment fraction. With a width of 200, 100 required and
        // padding of 10 on each side, the surplus is 80; an alignment value of 4 gives 0.5 on both
        // axes (4 % 3 = 1, 4 / 3 = 1), so children start at 10 + 40 = 50. When children need more
        // than there is, the surplus is negative and a non-zero fraction moves the start back,
        // past the padding if need be.
        return (axis == 0 ? _padding.left : _padding.top) + (surplus * GetAlignmentOnAxis(axis));
    }

    /// <summary>The alignment along an axis as a fraction: 0 left or top, 1 right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>Places a child at a distance from the left or top edge with a size along the axis.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        // Both anchors go to the parent's top left corner, so sizeDelta is the size itself and
        // anchoredPosition is the pivot's offset from that corner. Anchors set by hand on a child
        // are therefore overwritten.
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(0f, 1f);
        var d = rect.sizeDelta;
        var p = rect.anchoredPosition;
        if (axis == 0)
        {
            d.X = size;
            p.X = pos + (size * rect.pivot.X);
        }
        else
        {
            d.Y = size;
            // Positions count down from the top but y points up, hence the minus signs; the pivot
            // is measured from the bottom, hence 1 − pivot. With pos 10, size 40 and pivot 0.25
            // the result is −10 − 30 = −40.
            p.Y = -pos - (size * (1f - rect.pivot.Y));
        }

        rect.sizeDelta = d;
        rect.anchoredPosition = p;
    }

    /// <summary>Places a child at a distance from the left or top edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(0f, 1f);
        var p = rect.anchoredPosition;
        if (axis == 0)
        {
            p.X = pos + (rect.sizeDelta.X * rect.pivot.X);
        }
        else
        {
            p.Y = -pos - (rect.sizeDelta.Y * (1f - rect.pivot.Y));
        }

        rect.anchoredPosition = p;
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            UiSystem.MarkLayoutDirty();
        }
    }
}
