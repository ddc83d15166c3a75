/*
 * Moves a content rectangle behind a viewport by writing its anchored position, from drags, the
 * wheel, coasting, springs or a set scroll position. The pointer handlers move the content at
 * once, while LateUpdate springs, coasts, measures drag speed and reports changes once per frame.
 * All of them work on boxes cached by UpdateBounds in the viewport's own space, so it must run
 * before CalculateOffset or any reading of the boxes. Drag, wheel and coasting moves end in
 * SetContentAnchoredPosition, which holds a locked axis still; setting a normalized position
 * writes the content directly.
 */
using System.Numerics;

namespace Ragwork.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport: drag to move it (rubber-banding past the
/// ends when elastic), let go to coast and slow down (inertia), or turn the mouse wheel. The
/// viewport clips what is outside it when it carries a mask. Any drag that begins inside it
/// scrolls, also from a button in the list, which then is not clicked.
/// </summary>
public partial class ScrollRect : Behaviour, IRunsWhilePaused, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        /// <summary>The content can move anywhere.</summary>
        Unrestricted,

        /// <summary>The content can be pulled past the ends and springs back.</summary>
        Elastic,

        /// <summary>The content stays within the ends.</summary>
        Clamped,
    }

    private CallbackList<Vector2> _onValueChanged = new();
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Set by the wheel and cleared at the end of LateUpdate, where it softens the spring for that
    /// frame.
    /// </summary>
    private bool _scrolling;
    /// <summary>
    /// The cursor in the viewport's space, and the content's anchored position, as both were when
    /// the drag began.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Rect _viewBounds;
    private Rect _contentBounds;
    /// <summary>
    /// The state last recorded by LateUpdate, against which it detects movement; it means nothing
    /// until _hasPrev is true.
    /// </summary>
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    /// <summary>The rectangle that moves.</summary>
    public RectTransform? content;

    /// <summary>The window onto the content (this object's rectangle when null).</summary>
    public RectTransform? viewport;

    /// <summary>
    /// Gates drags, the wheel, coasting and springs on this axis, but not
    /// horizontalNormalizedPosition, which can still move the content.
    /// </summary>
    public bool horizontal = true;

    public bool vertical = true;

    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back when pulled past an end.</summary>
    public float elasticity = 0.1f;

    /// <summary>Whether the content keeps moving after a drag and slows down.</summary>
    public bool inertia = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Reference pixels per notch of the mouse wheel.</summary>
    public float scrollSensitivity = 60f;

    /// <summary>Runs with <see cref="normalizedPosition"/> whenever the content moved.</summary>
    public CallbackList<Vector2> onValueChanged
    {
        get => _onValueChanged;
        // Null is replaced by an empty list, so LateUpdate can invoke it without a check.
        set => _onValueChanged = value ?? new CallbackList<Vector2>();
    }

    /// <summary>Speed of the content in reference pixels per second.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public RectTransform rectTransform => UiSystem.RectOf(this);

    public RectTransform viewRect => viewport ?? rectTransform;

    /// <summary>The scroll position: 0 at the left or bottom end, 1 at the right or top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedOnAxis(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedOnAxis(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops any coasting.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !isActiveAndEnabled || content is null)
        {
            return;
        }

        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out _pointerStart);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != InputButton.Left || !isActiveAndEnabled || content is null)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var cursor))
        {
            return;
        }

        UpdateBounds();
        // Measured from the start of the drag rather than added up event by event, so the content
        // meets the cursor again after being held back at an end. Pressed at 50 with the cursor
        // now at 80, it stands 30 from its start.
        var position = _contentStart + (cursor - _pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        // Brings the content fully back to the end; that is the final answer for Clamped, and for
        // Unrestricted the offset is zero.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                // Gives back part of the overshoot, always less than the view's size. Pulled 100
                // too far in a view 200 wide, the offset is -100 and RubberDelta about -43, so the
                // content shows 43 past its end.
                position.X -= RubberDelta(offset.X, _viewBounds.width);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, _viewBounds.height);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // Does not ask whether the component is enabled, so a release always ends the drag.
        if (eventData.button == InputButton.Left)
        {
            _dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content is null)
        {
            return;
        }

        UpdateBounds();
        var delta = data.scrollDelta;

        // the wheel turned away from the user shows what is above: the content moves down
        delta.Y *= -1f;
        if (vertical && !horizontal)
        {
            // With one free axis the stronger component drives it, so a sideways wheel also
            // scrolls a vertical list: (2, 0) becomes (0, 2).
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0f;
        }

        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0f;
        }

        if (data.IsScrolling())
        {
            _scrolling = true;
        }

        var position = content.anchoredPosition + (delta * scrollSensitivity);
        // Only Clamped stops at the end here; Elastic may overshoot and is pulled back by
        // LateUpdate.
        if (movementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - content.anchoredPosition);
        }

        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected internal override void Awake() => UiSystem.RectOf(this);

    protected internal override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>Springs back, coasts and reports movement once per frame, after the frame's own moves.</summary>
    protected internal override void LateUpdate()
    {
        if (content is null)
        {
            return;
        }

        UpdateBounds();
        // Unscaled time keeps the motion independent of the game's time scale.
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // Both the spring and the drag speed below divide by dt.
        if (dt > 0f)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = content.anchoredPosition;
                for (var axis = 0; axis < 2; axis++)
                {
                    var off = axis == 0 ? offset.X : offset.Y;
                    var speed = axis == 0 ? _velocity.X : _velocity.Y;
                    var p = axis == 0 ? position.X : position.Y;
                    // The spring goes before inertia on an axis that is past its end, and starts
                    // from the coasting speed, so the two join smoothly.
                    if (movementType == MovementType.Elastic && off != 0f)
                    {
                        var smooth = _scrolling ? elasticity * 3f : elasticity;
                        p = SmoothDamp(p, p + off, ref speed, smooth, dt);
                        if (MathF.Abs(speed) < 1f)
                        {
                            speed = 0f;
                        }
                    }
                    else if (inertia)
                    {
                        // Raising the rate to dt makes the slowing independent of the frame rate:
                        // at 0.135, a speed of 1000 is 135 after one second however many frames
                        // that took.
                        speed *= MathF.Pow(decelerationRate, dt);
                        // Decay alone only approaches zero, so a speed under 1 is cut off to let
                        // the content come to rest.
                        if (MathF.Abs(speed) < 1f)
                        {
                            speed = 0f;
                        }

                        p += speed * dt;
                    }
                    else
                    {
                        speed = 0f;
                    }

                    if (axis == 0)
                    {
                        position.X = p;
                        _velocity.X = speed;
                    }
                    else
                    {
                        position.Y = p;
                        _velocity.Y = speed;
                    }
                }

                if (movementType == MovementType.Clamped)
                {
                    // Coasting may have carried the content past an end, so the whole step is
                    // checked before it is applied.
                    offset = CalculateOffset(position - content.anchoredPosition);
                    position += offset;
                }

                SetContentAnchoredPosition(position);
            }

            if (_dragging && inertia && _hasPrev)
            {
                // _prevPosition still holds last frame's place here, as it is updated further
                // down. The blend evens out jerky input: at dt = 0.02 the speed moves 20% towards
                // the new one, and from 0.1 on it takes it whole.
                var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
            }
        }

        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.anchoredPosition != _prevPosition)
        {
            // The first pass only records the state, so listeners are not called merely because
            // the component appeared.
            if (_hasPrev)
            {
                _onValueChanged.Invoke(normalizedPosition);
            }

            // Recorded after the listeners ran, so a scroll position they set through
            // normalizedPosition is included.
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = content.anchoredPosition;
            _hasPrev = true;
        }

        _scrolling = false;
    }

    protected internal override void OnCloned(Component original)
    {
        _velocity = Vector2.Zero;
        _dragging = false;
        // Makes the clone's first LateUpdate record its own state without reporting a change.
        _hasPrev = false;
    }

    private float NormalizedOnAxis(int axis)
    {
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        var viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        var viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        var contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        // With nothing hidden there is no range to divide by, so the answer is just 0 or 1.
        // Otherwise, a view of 0..100 over content of -50..250 gives 50 / 200 = 0.25.
        if (contentSize <= viewSize + 0.001f)
        {
            return viewMin > contentMin + 0.001f ? 1f : 0f;
        }

        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null)
        {
            return;
        }

        // Done before measuring, so that the boxes reflect pending layout changes.
        Canvas.ForceUpdateCanvases();
        UpdateBounds();
        var hidden = axis == 0 ? _contentBounds.width - _viewBounds.width : _contentBounds.height - _viewBounds.height;
        var viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        var contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        // The inverse of NormalizedOnAxis. For the same view and content, value 1 wants the
        // content's lower edge at -200, a move of -150. The value is not limited to 0..1.
        var wantedMin = viewMin - (value * hidden);
        var move = wantedMin - contentMin;
        if (MathF.Abs(move) > 0.01f)
        {
            var p = content.anchoredPosition;
            if (axis == 0)
            {
                p.X += move;
            }
            else
            {
                p.Y += move;
            }

            content.anchoredPosition = p;
            // Otherwise the old coasting would carry the content away from the place just set.
            _velocity = Vector2.Zero;
            UpdateBounds();
        }
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        // Content must not be null here; the callers return early when it is.
        var current = content!.anchoredPosition;
        if (!horizontal)
        {
            position.X = current.X;
        }

        if (!vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            content.anchoredPosition = position;
            // Keeps the cached boxes in step with the new place, which LateUpdate compares right
            // after.
            UpdateBounds();
        }
    }
}
