using System.Numerics;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Input.OnScreen;

/// <summary>
/// A vertical touch strip: while held, its axis is the pointer's vertical movement since the
/// press divided by <see cref="range"/> (up +, kept within −1..1); it returns to 0 on release. A
/// marker (a child) follows the pointer along the strip.
/// </summary>
public sealed class OnScreenStrip : OnScreenControl
{
    private string _axisName = string.Empty;
    private float _pressY;
    private float _value;

    /// <summary>The vertical drag, reference pixels, that gives a full value of 1.</summary>
    public float range = 150f;

    /// <summary>The marker moved along the strip.</summary>
    public RectTransform? marker;

    public string axisName
    {
        get => _axisName;
        set
        {
            _axisName = value ?? string.Empty;
            NamesChanged();
        }
    }

    public override float ReadAxis(string name)
    {
        Refresh();
        return _value;
    }

    public override bool ReadButton(string name) => false;

    protected override bool SinksWhenHeld => false;

    protected override void RegisterNames()
    {
        if (_axisName.Length > 0)
        {
            VirtualInput.RegisterAxis(_axisName, this);
        }
    }

    protected override void Pressed(Vector2 local)
    {
        _pressY = local.Y;
        _value = 0f;
        PlaceMarker(local.Y);
    }

    protected override void Held(Vector2 local)
    {
        var v = (local.Y - _pressY) / MathF.Max(1f, range);
        _value = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        PlaceMarker(local.Y);
    }

    protected override void Released()
    {
        _value = 0f;
        PlaceMarker(rectTransform.rect.center.Y);
    }

    private void PlaceMarker(float y)
    {
        if (marker is { IsDestroyed: false })
        {
            var r = rectTransform.rect;
            var half = marker.rect.height * 0.5f;
            marker.anchoredPosition = new Vector2(0f, Math.Clamp(y, r.yMin + half, r.yMax - half) - r.center.Y);
        }
    }
}
