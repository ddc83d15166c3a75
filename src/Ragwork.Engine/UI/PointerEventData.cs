using System.Numerics;

namespace Ragwork.Engine.UI;

/// <summary>Which mouse button an event is about; touches act as the left button.</summary>
public enum InputButton
{
    Left,
    Right,
    Middle,
}

/// <summary>What the interface under a pointer is: the graphic hit and where.</summary>
public readonly struct RaycastResult
{
    public RaycastResult(GameObject? gameObject, Vector2 screenPosition, int sortingOrder, int depth)
    {
        this.gameObject = gameObject;
        this.screenPosition = screenPosition;
        this.sortingOrder = sortingOrder;
        this.depth = depth;
    }

    /// <summary>The object of the graphic hit, or null.</summary>
    public GameObject? gameObject { get; }

    /// <summary>The pointer's position in window pixels, origin bottom left, y up.</summary>
    public Vector2 screenPosition { get; }

    /// <summary>Sorting order of the canvas hit.</summary>
    public int sortingOrder { get; }

    /// <summary>Drawing position within the canvas (higher is drawn later, on top).</summary>
    public int depth { get; }

    public bool isValid => gameObject is not null;
}

/// <summary>Base of event data: handlers may mark an event used.</summary>
public class BaseEventData
{
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}

/// <summary>
/// One pointer as the interface sees it, kept from press to release. Positions and deltas are
/// window pixels with the origin at the bottom left and y up (the canvas's world space); divide
/// by a canvas's <see cref="Canvas.scaleFactor"/> for reference pixels.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(int pointerId) => this.pointerId = pointerId;

    /// <summary>−1 for the mouse, 0 and up for touches.</summary>
    public int pointerId { get; }

    public InputButton button { get; set; } = InputButton.Left;

    /// <summary>Where the pointer is now.</summary>
    public Vector2 position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>Wheel movement this frame (y positive: away from the user).</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>Real time of the last press, in seconds.</summary>
    public float clickTime { get; set; }

    /// <summary>Presses in quick succession on the same object (2 for a double click).</summary>
    public int clickCount { get; set; }

    /// <summary>True once the pointer moved past the drag threshold with a drag handler under it.</summary>
    public bool dragging { get; set; }

    /// <summary>Whether a drag waits for the threshold (a slider turns this off to follow at once).</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Whether releasing over the pressed object still clicks it (false once a drag began).</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>The object the pointer is over (hovering mouse, or a touch while down).</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (the nearest down or click handler up from the hit).</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object hit when the press began, whether or not it handles it.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The previous press's object.</summary>
    public GameObject? lastPress { get; set; }

    /// <summary>The object that takes drag events (the nearest drag handler up from the hit).</summary>
    public GameObject? pointerDrag { get; set; }

    /// <summary>The hit under the pointer now.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }

    /// <summary>The hit when the press began.</summary>
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Every object that got an enter event and no exit yet.</summary>
    public List<GameObject> hovered { get; } = [];

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} at {position} press {pointerPress?.Name ?? "-"} drag {pointerDrag?.Name ?? "-"}";
}
