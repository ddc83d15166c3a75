namespace Ragwork.Engine.UI;

/// <summary>A pressable control: a click (press and release over it, without dragging) runs <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private CallbackList _onClick = new();

    /// <summary>Runs on every click while interactable.</summary>
    public CallbackList onClick
    {
        get => _onClick;
        set => _onClick = value ?? new CallbackList();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !isActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        _onClick.Invoke();
    }
}
