using System.Numerics;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Input.OnScreen;

/// <summary>
/// Base of the on-screen controls: an interface element that one pointer (the mouse or a touch)
/// holds from its press on the element until its release, wherever it moves meanwhile. While
/// enabled it is registered with <see cref="VirtualInput"/> under its names and answers for them
/// while held. It follows the held pointer through <see cref="Pointers"/> each frame, so small
/// moves below the interface's drag threshold count too and a lost touch lets go.
/// </summary>
public abstract class OnScreenControl : Behaviour, IOnScreenControl, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IDragHandler
{
    private static readonly List<OnScreenControl> Live = [];

    private int? _pointer;
    private CanvasGroup? _group;
    private Vector2 _pointerPosition;
    private long _refreshedFrame = -1;
    private bool _registered;
    private RectTransform? _rect;

    /// <summary>The pad behind the control (tinted by state).</summary>
    public Image? background;

    /// <summary>The glyph or knob on top (tinted by state).</summary>
    public Image? foreground;

    /// <summary>Tints when nothing holds the control: translucent, so the level shows through.</summary>
    public Color idleBackground = new(1f, 1f, 1f, 0.38f);

    public Color idleForeground = new(1f, 1f, 1f, 0.6f);

    /// <summary>Tints while held: brighter, so the player sees the press took.</summary>
    public Color pressedBackground = new(1f, 1f, 1f, 0.62f);

    public Color pressedForeground = new(1f, 1f, 1f, 0.95f);

    /// <summary>True while a pointer holds the control.</summary>
    public bool IsTouched
    {
        get
        {
            Refresh();
            return _pointer is not null;
        }
    }

    /// <summary>The id of the pointer holding the control (see <see cref="Pointers"/>), or null.</summary>
    public int? HeldBy => _pointer;

    public RectTransform rectTransform => _rect is { IsDestroyed: false } r && r.Owner == Owner
        ? r
        : _rect = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public abstract float ReadAxis(string name);

    public abstract bool ReadButton(string name);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer is not null)
        {
            return;
        }

        _pointer = eventData.pointerId;
        _pointerPosition = eventData.position;
        _refreshedFrame = Time.FrameCount;
        Pressed(LocalPoint(_pointerPosition));
        ApplyLook();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // a control follows its pointer from the first pixel
        eventData.useDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId == _pointer)
        {
            _pointerPosition = eventData.position;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId == _pointer)
        {
            Release();
        }
    }

    /// <summary>A pointer took hold of the control at a point in the control's space (reference pixels, y up, pivot at the origin).</summary>
    protected abstract void Pressed(Vector2 local);

    /// <summary>Once per frame while held, with the pointer's point in the control's space.</summary>
    protected abstract void Held(Vector2 local);

    /// <summary>The pointer let go (or the control was disabled under it).</summary>
    protected abstract void Released();

    /// <summary>Registers the control's names with <see cref="VirtualInput"/>.</summary>
    protected abstract void RegisterNames();

    /// <summary>Registers again after a name changed (a no-op while disabled).</summary>
    protected void NamesChanged()
    {
        if (_registered)
        {
            VirtualInput.Unregister(this);
            RegisterNames();
        }
    }

    /// <summary>Brings the held state up to date once per frame, whoever asks first.</summary>
    protected void Refresh()
    {
        if (_refreshedFrame == Time.FrameCount)
        {
            return;
        }

        _refreshedFrame = Time.FrameCount;
        if (_pointer is not { } id)
        {
            CatchPress();
            return;
        }

        var found = false;
        foreach (var p in Pointers.All)
        {
            if (p.Id == id)
            {
                found = p.Pressed;
                _pointerPosition = RectTransformUtility.FromTopLeft(p.Position);
                break;
            }
        }

        if (!found)
        {
            Release();
            return;
        }

        Held(LocalPoint(_pointerPosition));
    }

    /// <summary>
    /// Takes a press that lands on the control this frame before the event system gets to it, so
    /// a reader whose frame callback runs before the interface's still sees the press (and a tap
    /// is never lost between them). The event system's own press then finds the control held.
    /// </summary>
    private void CatchPress()
    {
        if (EventSystem.current is not { } events)
        {
            return;
        }

        foreach (var p in Pointers.All)
        {
            if (!p.Down)
            {
                continue;
            }

            var at = RectTransformUtility.FromTopLeft(p.Position);
            if (events.Raycast(at, out var hit) && ExecuteEvents.GetEventHandler<IPointerDownHandler>(hit.gameObject) == Owner)
            {
                _pointer = p.Id;
                _pointerPosition = at;
                Pressed(LocalPoint(at));
                ApplyLook();
                return;
            }
        }
    }

    protected internal override void OnEnable()
    {
        _registered = true;
        RegisterNames();
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }

        Show(OnScreenVisibility.Shown);
        ApplyLook();
    }

    protected internal override void OnDisable()
    {
        Release();
        _registered = false;
        Live.Remove(this);
        VirtualInput.Unregister(this);
    }

    /// <summary>Whether an enabled control's rectangle holds a window point (origin top left), shown or not.</summary>
    internal static bool AnyAt(Vector2 windowTopLeft)
    {
        var at = RectTransformUtility.FromTopLeft(windowTopLeft);
        foreach (var c in Live)
        {
            if (!c.IsDestroyed && c.isActiveAndEnabled && c.rectTransform.rect.Contains(c.LocalPoint(at)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Shows or hides every enabled control (see <see cref="OnScreenVisibility"/>).</summary>
    internal static void ShowAll(bool shown)
    {
        for (var i = Live.Count - 1; i >= 0; i--)
        {
            if (Live[i].IsDestroyed)
            {
                Live.RemoveAt(i);
            }
            else
            {
                Live[i].Show(shown);
            }
        }
    }

    /// <summary>
    /// A hidden control is see-through and lets pointers pass (a group on its own object, so its
    /// pad, glyph, caption and gauges go with it); hiding lets go of a held one.
    /// </summary>
    private void Show(bool shown)
    {
        if (shown && _group is null)
        {
            return;
        }

        _group = _group is { IsDestroyed: false } g && g.Owner == Owner
            ? g
            : GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _group.alpha = shown ? 1f : 0f;
        _group.blocksRaycasts = shown;
        if (!shown)
        {
            Release();
        }
    }

    protected internal override void LateUpdate()
    {
        Refresh();
        ApplyLook();
    }

    protected internal override void OnCloned(Component original)
    {
        _pointer = null;
        _refreshedFrame = -1;
        _registered = false;
        _rect = null;
        _group = null;
        Released();
    }

    private void Release()
    {
        if (_pointer is null)
        {
            return;
        }

        _pointer = null;
        Released();
        ApplyLook();
    }

    private Vector2 LocalPoint(Vector2 windowBottomLeft) => rectTransform.InverseTransformPoint(windowBottomLeft);

    private void ApplyLook()
    {
        var held = _pointer is not null;
        if (background is { IsDestroyed: false })
        {
            background.color = held ? pressedBackground : idleBackground;
        }

        if (foreground is { IsDestroyed: false })
        {
            foreground.color = held ? pressedForeground : idleForeground;
        }

        // a held button sinks a little; the stick's knob moving says enough
        rectTransform.VisualScale = held && SinksWhenHeld ? 0.94f : 1f;
    }

    /// <summary>Whether the control draws a little smaller while held.</summary>
    protected virtual bool SinksWhenHeld => true;
}
