using Ragwork.Engine;

namespace Ragwork.UI;

public enum ButtonState
{
    Deactive = 0,
    Active = 1,
    Disable = 2,
    Legasy = 3,
    ActiveWithoutHighlight = 4,
    Enable = 5,
}

/// <summary>A button of the in-level interface with its small state machine and pulsing highlight frame.</summary>
public sealed class InterfaceButton : Behaviour
{
    public ButtonState currentButtonState = ButtonState.ActiveWithoutHighlight;
    public bool debug;
    public bool highlight = true;
    public bool maskable;
    public float highlightDuration = 1f;
    public bool highlightOnEnable;

    public bool isActive => currentButtonState is ButtonState.Active or ButtonState.ActiveWithoutHighlight or ButtonState.Enable;

    public void SetState(ButtonState state)
    {
    }

    public void SetActive(bool value)
    {
    }

    public void Enable()
    {
    }

    public void Disable()
    {
    }

    public void HighLight()
    {
    }

    public void StopHighLight()
    {
    }
}
