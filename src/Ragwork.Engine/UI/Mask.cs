namespace Ragwork.Engine.UI;

/// <summary>Something that clips its children to its rectangle.</summary>
internal interface IClipper
{
    bool Active { get; }
}

/// <summary>
/// Clips the children to this element's rectangle (the bounding box when rotated), for drawing
/// and for pointers: a part of a child outside it can neither be seen nor hit. The graphic on
/// the mask's own object is drawn unless <see cref="showMaskGraphic"/> is off.
/// </summary>
public sealed class Mask : Behaviour, IClipper
{
    private bool _showMaskGraphic = true;

    public bool showMaskGraphic
    {
        get => _showMaskGraphic;
        set => _showMaskGraphic = value;
    }

    public RectTransform rectTransform => UiSystem.RectOf(this);

    bool IClipper.Active => isActiveAndEnabled;

    protected internal override void Awake() => UiSystem.RectOf(this);
}

/// <summary>Clips the children to this element's rectangle (drawing and pointers), with no graphic of its own needed.</summary>
public sealed class RectMask2D : Behaviour, IClipper
{
    public RectTransform rectTransform => UiSystem.RectOf(this);

    bool IClipper.Active => isActiveAndEnabled;

    protected internal override void Awake() => UiSystem.RectOf(this);
}
