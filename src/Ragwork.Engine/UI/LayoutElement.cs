/*
 * Holds layout sizes set by hand and hands them to the layout pass through ILayoutElement, while
 * ignoreLayout lets a parent LayoutGroup skip the object. Nothing is measured here: each setter
 * goes through Set, which stores a changed value and marks layout dirty so that the next pass
 * reads it.
 */
namespace Ragwork.Engine.UI;

/// <summary>Overrides an element's layout sizes (−1 leaves a size to the other elements), or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    private float _minWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;
    /// <summary>
    /// One above the 0 of Image and LayoutGroup, so a size set here wins over theirs on the same
    /// object, while a size left at −1 still falls through to them.
    /// </summary>
    private int _layoutPriority = 1;

    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float minWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float minHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float preferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float preferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float flexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float flexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public int layoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    /// <summary>
    /// Empty because the sizes are stored values that do not depend on children or on the width.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected internal override void OnEnable() => UiSystem.MarkLayoutDirty();

    protected internal override void OnDisable() => UiSystem.MarkLayoutDirty();

    private static void Set<T>(ref T field, T value)
    {
        // Assigning an equal value requests no layout, so code may set the same size repeatedly
        // without causing a new pass.
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            UiSystem.MarkLayoutDirty();
        }
    }
}
