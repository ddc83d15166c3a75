using System.Numerics;

namespace Ragwork.Engine.Input.OnScreen;

/// <summary>
/// An on-screen button: pressed while a pointer holds it; a vertical drag while holding feeds its
/// drag axis (the hand buttons' "… Y" axes, unit in <see cref="DragAxis"/>).
/// </summary>
public sealed class OnScreenButton : OnScreenControl
{
    private string _buttonName = string.Empty;
    private string? _dragAxisName;
    private DragAxis _drag;
    private float _dragValue;

    /// <summary>The button name the control answers for ("Jump", "LeftHand", …).</summary>
    public string buttonName
    {
        get => _buttonName;
        set
        {
            _buttonName = value ?? string.Empty;
            NamesChanged();
        }
    }

    /// <summary>The drag axis the vertical drag feeds; empty (the default) for none.</summary>
    public string dragAxisName
    {
        get => _dragAxisName ?? string.Empty;
        set
        {
            _dragAxisName = value ?? string.Empty;
            NamesChanged();
        }
    }

    public override bool ReadButton(string name) => IsTouched;

    /// <summary>This frame's drag (0 while not held).</summary>
    public override float ReadAxis(string name)
    {
        Refresh();
        return _dragValue;
    }

    protected override void RegisterNames()
    {
        if (_buttonName.Length > 0)
        {
            VirtualInput.RegisterButton(_buttonName, this);
        }

        if (dragAxisName is { Length: > 0 } axis)
        {
            VirtualInput.RegisterAxis(axis, this);
        }
    }

    protected override void Pressed(Vector2 local)
    {
        _drag.Begin(-local.Y);
        _dragValue = 0f;
    }

    protected override void Held(Vector2 local) => _dragValue = _drag.Step(-local.Y);

    protected override void Released()
    {
        _drag.End();
        _dragValue = 0f;
    }
}
