namespace Ragwork.Engine.UI;

/// <summary>Which size a <see cref="ContentSizeFitter"/> gives its rectangle along an axis.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to its content's minimum or preferred size (a list that grows with its items, a label that fits its text).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set
        {
            _horizontalFit = value;
            UiSystem.MarkLayoutDirty();
        }
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set
        {
            _verticalFit = value;
            UiSystem.MarkLayoutDirty();
        }
    }

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public void SetLayoutVertical() => Fit(1, _verticalFit);

    protected internal override void Awake() => UiSystem.RectOf(this);

    protected internal override void OnEnable() => UiSystem.MarkLayoutDirty();

    protected internal override void OnDisable() => UiSystem.MarkLayoutDirty();

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var rt = UiSystem.RectOf(this);
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((Axis)axis, size);
    }
}
