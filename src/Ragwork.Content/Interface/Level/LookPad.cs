using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;

namespace Ragwork.Content.Interface.Level;

/// <summary>
/// The look area behind the on-screen controls: a drag that starts on it turns the camera from
/// its first pixel, for a finger as for the mouse. It shows and takes pointers only while the
/// on-screen controls do; hidden, a press goes to the free screen behind it, which the mouse
/// looks with as before, and a press where a hidden control sits still brings the controls back.
/// </summary>
public sealed class LookPad : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    /// <summary>The group this shows and hides (on this object; a level's button state sits on a parent).</summary>
    public CanvasGroup? group;

    private Action<bool>? _onShown;

    /// <summary>A drag in window pixels (y up) as the look drag it makes: reference pixels, y down, as the devices measure it.</summary>
    public static Vector2 LookDrag(Vector2 windowDelta, float windowHeight) =>
        windowHeight > 0f ? new Vector2(windowDelta.X, -windowDelta.Y) * (CanvasScaler.DefaultReferenceResolution.Y / windowHeight) : Vector2.Zero;

    public void OnPointerDown(PointerEventData eventData)
    {
        // taking the press is what keeps the device's own left-drag look from counting it twice
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => VirtualInput.AddLookDrag(LookDrag(eventData.delta, Screen.Height));

    protected override void OnEnable()
    {
        _onShown ??= Show;
        OnScreenVisibility.ShownChanged += _onShown;
        Show(OnScreenVisibility.Shown);
    }

    protected override void OnDisable()
    {
        if (_onShown is not null)
        {
            OnScreenVisibility.ShownChanged -= _onShown;
        }
    }

    private void Show(bool shown)
    {
        if (group is { IsDestroyed: false } g)
        {
            g.alpha = shown ? 1f : 0f;
            g.blocksRaycasts = shown;
        }
    }
}
