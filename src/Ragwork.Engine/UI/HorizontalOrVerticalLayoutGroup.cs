/*
 * Computes how much room a row or column of children needs, then sizes and places them inside the
 * group's rectangle. Work happens per axis (0 is width, 1 is height) in two passes: CalcAlongAxis
 * totals minimum, preferred and flexible sizes, and SetChildrenAlongAxis reads those totals back
 * to divide the actual size, so an axis must be calculated before it is set. The vertical and
 * horizontal groups differ only in the isVertical flag they pass, which decides whether an axis
 * stacks children or lines them up side by side.
 */
namespace Ragwork.Engine.UI;

/// <summary>Shared by the vertical and horizontal groups: children in a row or column with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _reverseArrangement;

    /// <summary>Reference pixels between neighbouring children.</summary>
    public float spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    /// <summary>Children share extra width (as if each had a flexible width of at least 1).</summary>
    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    /// <summary>
    /// In a column this shares out spare height; in a row it lets each child grow to the group's
    /// inner height, because any flexible value above 0 lifts the preferred-size cap.
    /// </summary>
    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    /// <summary>The group sets children's widths from their layout sizes (otherwise it only places them).</summary>
    public bool childControlWidth
    {
        get => _childControlWidth;
        set => SetProperty(ref _childControlWidth, value);
    }

    /// <summary>
    /// When off, the child's sizeDelta.Y serves as both its minimum and preferred height, and only
    /// its position is set.
    /// </summary>
    public bool childControlHeight
    {
        get => _childControlHeight;
        set => SetProperty(ref _childControlHeight, value);
    }

    /// <summary>Places the last child first.</summary>
    public bool reverseArrangement
    {
        get => _reverseArrangement;
        set => SetProperty(ref _reverseArrangement, value);
    }

    /// <summary>Totals the children's sizes along an axis; the group is vertical or horizontal.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = combinedPadding;
        float totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True when children do not stack on this axis: width for a column, height for a row.
        var alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                // Across the stack the largest child decides the total, so padding is added to
                // each candidate rather than once at the end.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }

        // The loop adds a gap after every child, so the last one comes off. With padding 10,
        // spacing 5 and minimums 20 and 30: 10 + 25 + 35 - 5 = 60. An empty group keeps just its
        // padding.
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }

        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Sizes and places the children along an axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = rectTransform.rect;
        var size = axis == 0 ? r.width : r.height;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var count = rectChildren.Count;
        if (alongOtherAxis)
        {
            var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var n = 0; n < count; n++)
            {
                var child = rectChildren[_reverseArrangement ? count - 1 - n : n];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // A child fills the inner size but stops at its preferred size unless it is
                // flexible. With inner 100, minimum 20 and preferred 60, it gets 60, or 100 when
                // flexible.
                var required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    var own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + ((required - own) * alignment));
                }
            }

            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        var flexMultiplier = 0f;
        // Positive only when every child can have its preferred size with room left over;
        // otherwise stacking starts at the padding and nothing flexes.
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                // Nobody can absorb the surplus, so the whole block is shifted by the alignment.
                // Padding is taken off because the offset is asked for the content alone.
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            }
            else
            {
                // Size per flexible unit: a surplus of 60 over children with 1 and 2 gives 20 each
                // unit, so they grow by 20 and 40.
                flexMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }

        var minMaxLerp = 0f;
        // Equal totals would divide by zero below; the factor then stays 0 and children take their
        // minimum.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            // With totals of 100 and 200 and a size of 150 this is 0.5, so a child ranging from 20
            // to 60 gets 40. Below the total minimum it stays 0, and children may run past the
            // group's edge.
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }

        for (var n = 0; n < count; n++)
        {
            var child = rectChildren[_reverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = float.Lerp(min, preferred, minMaxLerp) + (flexible * flexMultiplier);
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                // The child keeps its own size and is aligned within its slot: slot 100, own 40
                // and alignment 0.5 move it by 30.
                SetChildAlongAxis(child, axis, pos + ((childSize - own) * alignment));
            }

            // Advances by the slot, not the child's own size, so neighbours stay evenly spaced
            // when sizes are not controlled.
            pos += childSize + _spacing;
        }
    }

    /// <summary>
    /// Both passes must call this with the same flags, or the shares handed out would not add up to
    /// the totals.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }

        if (forceExpand)
        {
            // Raises 0 to 1 but leaves a larger value such as 3, so such a child still takes a
            // bigger share.
            flexible = MathF.Max(flexible, 1f);
        }
    }
}

/// <summary>Places its children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Width runs across a column, so the widest child sets the group's width.
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Places its children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Width is the stacking axis of a row, so child widths and gaps add up.
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    /// <summary>
    /// Each child is placed on its own within the row's height, so reverseArrangement changes
    /// nothing here.
    /// </summary>
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}
