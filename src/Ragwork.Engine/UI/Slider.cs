using System.Numerics;

namespace Ragwork.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> chosen by pressing or
/// dragging along a track. The fill rectangle's anchors grow from the start to the value and the
/// handle's anchors sit at the value; pressing the track jumps there, dragging follows the
/// pointer (from the grab point when the handle was grabbed).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private Direction _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private CallbackList<float> _onValueChanged = new();
    private Vector2 _grabOffset;

    /// <summary>Runs with the new value whenever it changes.</summary>
    public CallbackList<float> onValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new CallbackList<float>();
    }

    /// <summary>The part that grows from the start of the track to the value.</summary>
    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The knob placed at the value.</summary>
    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public Direction direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, false);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, false);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, false);
        }
    }

    /// <summary>The value, clamped to the range (and rounded when whole numbers); setting it notifies listeners.</summary>
    public float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float normalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = float.Lerp(_minValue, _maxValue, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Sets the value without notifying listeners.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!MayDrag(eventData))
        {
            return;
        }

        _grabOffset = Vector2.Zero;
        if (_handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position))
        {
            // grabbing the handle keeps it under the same point of the pointer
            var local = _handleRect.InverseTransformPoint(eventData.position);
            _grabOffset = local - _handleRect.rect.center;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData);
        }
    }

    /// <summary>A slider follows the pointer at once, without waiting for the drag threshold.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
        UpdateVisuals();
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _grabOffset = Vector2.Zero;
    }

    private bool MayDrag(PointerEventData e) => isActiveAndEnabled && IsInteractable() && e.button == InputButton.Left;

    private int AxisIndex => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateDrag(PointerEventData e)
    {
        // the handle's travel (its parent) when there is one, else the fill's area
        var area = _handleRect?.parentRect ?? _fillRect?.parentRect ?? rectTransform;
        var r = area.rect;
        var local = area.InverseTransformPoint(e.position) - _grabOffset;
        var axis = AxisIndex;
        var size = axis == 0 ? r.width : r.height;
        if (size <= 0f)
        {
            return;
        }

        var t = Math.Clamp(((axis == 0 ? local.X - r.xMin : local.Y - r.yMin)) / size, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float input, bool notify)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = Math.Clamp(float.IsFinite(input) ? input : lo, lo, hi);
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }

        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            _onValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var t = normalizedValue;
        var axis = AxisIndex;
        var reversed = Reversed;
        if (_fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (axis == 0)
            {
                if (reversed)
                {
                    min.X = 1f - t;
                }
                else
                {
                    max.X = t;
                }
            }
            else if (reversed)
            {
                min.Y = 1f - t;
            }
            else
            {
                max.Y = t;
            }

            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }

        if (_handleRect is not null)
        {
            var p = reversed ? 1f - t : t;
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (axis == 0)
            {
                min.X = p;
                max.X = p;
            }
            else
            {
                min.Y = p;
                max.Y = p;
            }

            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }
}
