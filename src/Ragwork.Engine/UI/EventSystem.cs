using System.Numerics;
using Ragwork.Engine.Input;

namespace Ragwork.Engine.UI;

/// <summary>
/// Turns the frame's pointers (<see cref="Pointers"/>: the mouse and every touch) into interface
/// events, headless or windowed. Each frame it lays out the canvases, raycasts every pointer
/// (topmost canvas first, later siblings over earlier ones, children over parents; canvas groups
/// that block nothing or are invisible are passed through) and sends enter/exit, down/up, click,
/// drag and drop, and scroll events to the nearest handler up the parents. A drag begins once a
/// pressed pointer moved <see cref="pixelDragThreshold"/> reference pixels and goes to the nearest
/// drag handler; from then on the pressed object gets its up event and no click. One runs per
/// loop: a canvas creates it when none exists.
/// </summary>
public sealed class EventSystem : Behaviour, IRunsWhilePaused
{
    private static readonly List<EventSystem> Live = [];

    private Dictionary<int, PointerEventData> _pointers = [];
    private List<int> _gone = [];
    private HashSet<int> _seen = [];

    /// <summary>The event system that processes pointers, or null when none runs.</summary>
    public static EventSystem? current
    {
        get
        {
            var loop = GameLoop.HasCurrent ? GameLoop.Current : null;
            foreach (var e in Live)
            {
                if (!e.IsDestroyed && e.isActiveAndEnabled && e.Owner!.Loop == loop)
                {
                    return e;
                }
            }

            return null;
        }
    }

    /// <summary>How far (reference pixels) a pressed pointer moves before a drag begins.</summary>
    public float pixelDragThreshold = 10f;

    /// <summary>Presses closer together than this (seconds) on the same object count up <see cref="PointerEventData.clickCount"/>.</summary>
    public float doubleClickTime = 0.3f;

    /// <summary>
    /// Whether the pointer is over an interface element that takes pointers, or is holding a
    /// press that began on one. Camera and look code use it to leave the interface's pointers alone.
    /// </summary>
    public static bool IsPointerOverUI(int pointerId) => current?.IsPointerOverGameObject(pointerId) ?? false;

    /// <summary>Whether a press that began on the interface is held by the pointer.</summary>
    public static bool IsPointerCapturedByUI(int pointerId) =>
        current is { } es && es._pointers.TryGetValue(pointerId, out var d) && (d.pointerPress is not null || d.pointerDrag is not null);

    /// <summary>See <see cref="IsPointerOverUI"/>.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (_pointers.TryGetValue(pointerId, out var d) && (d.pointerPress is not null || d.pointerDrag is not null))
        {
            return true;
        }

        foreach (var p in Pointers.All)
        {
            if (p.Id == pointerId)
            {
                return UiSystem.Raycast(p.Position, out _);
            }
        }

        return false;
    }

    /// <summary>The topmost interface element under a point in window pixels (origin bottom left, y up).</summary>
    public bool Raycast(Vector2 position, out RaycastResult result) =>
        UiSystem.Raycast(new Vector2(position.X, Screen.Height - position.Y), out result);

    /// <summary>The state of a pointer the interface is tracking, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Makes sure an event system runs in the current loop (canvases call this).</summary>
    internal static void EnsureExists()
    {
        if (current is not null)
        {
            return;
        }

        // one that is merely waiting to wake (its object is being built) counts too
        var loop = GameLoop.Current;
        Live.RemoveAll(e => e.IsDestroyed || e.Owner?.Loop != loop);
        foreach (var e in Live)
        {
            if (!e.IsDestroyed && e.Owner!.Loop == loop)
            {
                return;
            }
        }

        var go = new GameObject("EventSystem");
        go.AddComponent<EventSystem>();
        GameObject.DontDestroyOnLoad(go);
    }

    protected internal override void Awake()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    protected internal override void Update()
    {
        if (current != this)
        {
            return;
        }

        UiSystem.Tick();
        UiSystem.UpdateCanvases();
        Process();
    }

    protected internal override void OnDisable() => ReleaseAll();

    protected internal override void OnDestroy()
    {
        ReleaseAll();
        Live.Remove(this);
    }

    protected internal override void OnCloned(Component original)
    {
        _pointers = [];
        _gone = [];
        _seen = [];
    }

    private void Process()
    {
        _seen.Clear();
        var wheel = Pointers.Wheel;
        foreach (var p in Pointers.All)
        {
            _seen.Add(p.Id);
            ProcessPointer(p, p.Id == Pointers.MouseId ? wheel : 0f);
        }

        // a pointer that vanished without a release (a lost touch) lets go of everything
        _gone.Clear();
        foreach (var id in _pointers.Keys)
        {
            if (!_seen.Contains(id))
            {
                _gone.Add(id);
            }
        }

        foreach (var id in _gone)
        {
            Release(_pointers[id], null);
            Hover(_pointers[id], null);
            _pointers.Remove(id);
        }
    }

    private void ProcessPointer(PointerState p, float wheel)
    {
        var isNew = !_pointers.TryGetValue(p.Id, out var data);
        data ??= _pointers[p.Id] = new PointerEventData(p.Id);
        data.Reset();
        var pos = new Vector2(p.Position.X, Screen.Height - p.Position.Y);
        data.delta = isNew || p.Down ? Vector2.Zero : pos - data.position;
        data.position = pos;
        data.scrollDelta = new Vector2(0f, wheel);
        UiSystem.Raycast(p.Position, out var hit);
        data.pointerCurrentRaycast = hit;
        var target = hit.gameObject;
        var isMouse = p.Id == Pointers.MouseId;

        if (p.Down)
        {
            Hover(data, target);
            Press(data, target);
        }
        else if (isMouse || p.Pressed)
        {
            Hover(data, target);
        }

        if (p.Pressed && !p.Down)
        {
            Drag(data);
        }

        if (p.Up)
        {
            Release(data, target);
            if (isMouse)
            {
                Hover(data, target);
            }
            else
            {
                Hover(data, null);
                _pointers.Remove(p.Id);
            }
        }

        if (data.IsScrolling() && target is not null)
        {
            var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(target);
            ExecuteEvents.ExecuteHierarchy(handler, data, ExecuteEvents.scrollHandler);
        }
    }

    private void Press(PointerEventData data, GameObject? target)
    {
        data.eligibleForClick = true;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        var pressed = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        var now = (float)Time.RealTimeSinceStartup;
        data.clickCount = pressed is not null && pressed == data.lastPress && now - data.clickTime < doubleClickTime ? data.clickCount + 1 : 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = target;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (data.pointerDrag is not null)
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
    }

    private void Drag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.pointerDrag is null)
        {
            return;
        }

        if (!data.dragging)
        {
            var threshold = pixelDragThreshold * ReferenceScale();
            var moved = Vector2.DistanceSquared(data.pressPosition, data.position) >= threshold * threshold;
            if (!data.useDragThreshold || moved)
            {
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
                data.dragging = true;
            }
        }

        if (!data.dragging || data.pointerDrag is null)
        {
            return;
        }

        // the drag now owns the pointer: whatever was pressed lets go and will not be clicked
        if (data.pointerPress != data.pointerDrag)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }

        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private static void Release(PointerEventData data, GameObject? target)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (data.pointerPress is not null && data.pointerPress == clickHandler && data.eligibleForClick)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        }

        var dragged = data.pointerDrag is not null && data.dragging;
        if (dragged && target is not null)
        {
            ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.dropHandler);
        }

        data.lastPress = data.pointerPress ?? data.lastPress;
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        if (dragged)
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        }

        data.dragging = false;
        data.pointerDrag = null;
    }

    /// <summary>Exit events up from the old object to the common parent, enter events down to the new one.</summary>
    private static void Hover(PointerEventData data, GameObject? target)
    {
        if (target is null || data.pointerEnter is null)
        {
            foreach (var h in data.hovered.ToArray())
            {
                ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            }

            data.hovered.Clear();
            if (target is null)
            {
                data.pointerEnter = null;
                return;
            }
        }

        if (data.pointerEnter == target)
        {
            return;
        }

        var common = CommonRoot(data.pointerEnter, target);
        for (var t = data.pointerEnter?.transform; t is not null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Remove(t.gameObject);
        }

        data.pointerEnter = target;
        for (var t = target.transform; t is not null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        for (var t = a?.transform; t is not null; t = t.parent)
        {
            for (var u = b?.transform; u is not null; u = u.parent)
            {
                if (t == u)
                {
                    return t.gameObject;
                }
            }
        }

        return null;
    }

    private static float ReferenceScale()
    {
        var canvases = UiSystem.Canvases;
        return canvases.Count > 0
            ? canvases[^1].scaleFactor
            : CanvasScaler.ScaleWithScreenSize(new Vector2(Screen.Width, Screen.Height), CanvasScaler.DefaultReferenceResolution, 0.5f, ScreenMatchMode.MatchWidthOrHeight);
    }

    private void ReleaseAll()
    {
        foreach (var data in _pointers.Values)
        {
            Release(data, null);
            Hover(data, null);
        }

        _pointers.Clear();
    }
}
