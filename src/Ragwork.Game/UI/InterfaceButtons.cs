/*
 * Holds nullable references to the buttons and no logic of its own, so code using one must allow
 * for null.
 */
namespace Ragwork.UI;

/// <summary>The in-level interface's eight control buttons.</summary>
public sealed class InterfaceButtons
{
    public InterfaceButton? touchpad;
    public InterfaceButton? joystick;
    public InterfaceButton? jump;
    public InterfaceButton? rightHand;
    public InterfaceButton? leftHand;
    public InterfaceButton? hands;
    public InterfaceButton? help;
    public InterfaceButton? tasks;
}
