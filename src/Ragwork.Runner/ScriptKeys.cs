using Ragwork.Content.Interface;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.UI;

namespace Ragwork.Runner;

/// <summary>
/// The keys and pad buttons a script can press (<c>"press":["Escape"]</c>), each down for exactly one
/// frame, acting as the window's devices make them act:
/// <list type="bullet">
/// <item>keyboard: W, A, S, D and Up, Down, Left, Right (the stick's two axes), Space ("Jump"),
/// LeftControl ("Rest"), Q, E, F (the hands), Enter (a menu's "Submit"), Escape ("Back": pause,
/// back out of a menu, close the console), Grave (the backquote: the console), F11 (full screen,
/// which only a window can take);</item>
/// <item>pad: PadA ("Jump", and presses a menu's ringed button), PadB ("Rest"), PadX ("Hands"),
/// PadStart ("Back"), PadLeftTrigger, PadRightTrigger (the hands).</item>
/// </list>
/// As with the devices, the keys that drive the game read as released while the debug console holds
/// the keyboard; Escape, the backquote and the pad do not.
/// </summary>
public static class ScriptKeys
{
    private enum Kind
    {
        Button,
        AxisPlus,
        AxisMinus,
        FullScreen,
    }

    private readonly record struct Key(Kind Kind, string Control, bool Keyboard);

    private static readonly Dictionary<string, Key> Table = new(StringComparer.Ordinal)
    {
        ["W"] = new(Kind.AxisPlus, ControlNames.Vertical, true),
        ["Up"] = new(Kind.AxisPlus, ControlNames.Vertical, true),
        ["S"] = new(Kind.AxisMinus, ControlNames.Vertical, true),
        ["Down"] = new(Kind.AxisMinus, ControlNames.Vertical, true),
        ["D"] = new(Kind.AxisPlus, ControlNames.Horizontal, true),
        ["Right"] = new(Kind.AxisPlus, ControlNames.Horizontal, true),
        ["A"] = new(Kind.AxisMinus, ControlNames.Horizontal, true),
        ["Left"] = new(Kind.AxisMinus, ControlNames.Horizontal, true),
        ["Space"] = new(Kind.Button, ControlNames.Jump, true),
        ["LeftControl"] = new(Kind.Button, ControlNames.Rest, true),
        ["Q"] = new(Kind.Button, ControlNames.LeftHand, true),
        ["E"] = new(Kind.Button, ControlNames.RightHand, true),
        ["F"] = new(Kind.Button, ControlNames.Hands, true),
        ["Enter"] = new(Kind.Button, MenuFocus.SubmitControl, false),
        ["Escape"] = new(Kind.Button, PauseMenu.Control, false),
        ["Grave"] = new(Kind.Button, MobileConsole.ToggleControl, false),
        ["F11"] = new(Kind.FullScreen, string.Empty, false),
        ["PadA"] = new(Kind.Button, ControlNames.Jump, false),
        ["PadB"] = new(Kind.Button, ControlNames.Rest, false),
        ["PadX"] = new(Kind.Button, ControlNames.Hands, false),
        ["PadStart"] = new(Kind.Button, PauseMenu.Control, false),
        ["PadLeftTrigger"] = new(Kind.Button, ControlNames.LeftHand, false),
        ["PadRightTrigger"] = new(Kind.Button, ControlNames.RightHand, false),
    };

    /// <summary>Every name a script may press, in the order above.</summary>
    public static IEnumerable<string> Names => Table.Keys;

    public static bool IsKnown(string name) => Table.ContainsKey(name);

    /// <summary>
    /// Puts the key down for this frame. Returns the control it drives (to let go of on the next
    /// frame), or null when it drives none now (a game key while the console holds the keyboard, F11).
    /// </summary>
    internal static string? Press(string name)
    {
        if (!Table.TryGetValue(name, out var key) || (key.Keyboard && VirtualInput.KeyboardCaptured))
        {
            return null;
        }

        switch (key.Kind)
        {
            case Kind.AxisPlus:
                VirtualInput.SetAxis(key.Control, 1f);
                return key.Control;
            case Kind.AxisMinus:
                VirtualInput.SetAxis(key.Control, -1f);
                return key.Control;
            case Kind.FullScreen:
                // the window's own key: it flips what the window shows
                Screen.RequestFullScreen(!Screen.FullScreen);
                return null;
            default:
                VirtualInput.SetButton(key.Control, true);
                return key.Control;
        }
    }

    /// <summary>Whether the control is an axis (let go of by setting it back to a value) rather than a button.</summary>
    internal static bool IsAxis(string control) => control is ControlNames.Vertical or ControlNames.Horizontal;
}
