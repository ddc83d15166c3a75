using System.Numerics;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Input.OnScreen;

/// <summary>
/// An on-screen stick: a round base with a knob. The pointer's offset from the base's centre,
/// divided by <see cref="radius"/> and kept within length 1, gives the two axes (right and up on
/// screen are +); the knob sits under the pointer up to the radius, and everything returns to 0
/// when the pointer lets go.
/// </summary>
public sealed class OnScreenStick : OnScreenControl
{
    // the usual names of a stick's two axes; a layout names its own
    private string _horizontalAxis = "Horizontal";
    private string _verticalAxis = "Vertical";
    private Vector2 _value;

    /// <summary>How far from the centre (reference pixels) the knob travels for a full push.</summary>
    public float radius = 100f;

    /// <summary>The knob, moved inside the base (a child of this control).</summary>
    public RectTransform? knob;

    public string horizontalAxis
    {
        get => _horizontalAxis;
        set
        {
            _horizontalAxis = value ?? string.Empty;
            NamesChanged();
        }
    }

    public string verticalAxis
    {
        get => _verticalAxis;
        set
        {
            _verticalAxis = value ?? string.Empty;
            NamesChanged();
        }
    }

    /// <summary>The stick as (horizontal, vertical), each −1..1, length at most 1.</summary>
    public Vector2 Value
    {
        get
        {
            Refresh();
            return _value;
        }
    }

    public override float ReadAxis(string name)
    {
        Refresh();
        return name == _horizontalAxis ? _value.X : name == _verticalAxis ? _value.Y : 0f;
    }

    public override bool ReadButton(string name) => false;

    protected override bool SinksWhenHeld => false;

    protected override void RegisterNames()
    {
        if (_horizontalAxis.Length > 0)
        {
            VirtualInput.RegisterAxis(_horizontalAxis, this);
        }

        if (_verticalAxis.Length > 0)
        {
            VirtualInput.RegisterAxis(_verticalAxis, this);
        }
    }

    protected override void Pressed(Vector2 local) => Held(local);

    protected override void Held(Vector2 local)
    {
        var offset = local - rectTransform.rect.center;
        var r = MathF.Max(1f, radius);
        var v = offset / r;
        if (v.LengthSquared() > 1f)
        {
            v = Vector2.Normalize(v);
        }

        _value = float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
        PlaceKnob();
    }

    protected override void Released()
    {
        _value = Vector2.Zero;
        PlaceKnob();
    }

    private void PlaceKnob()
    {
        if (knob is { IsDestroyed: false })
        {
            knob.anchoredPosition = _value * radius;
        }
    }
}
