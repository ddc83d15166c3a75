using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Input;

namespace Ragwork.Runner;

/// <summary>
/// The keys and pad buttons a script can press (<c>"press":["Escape"]</c>), each down for exactly one
/// frame, acting through the bindings table as the window's devices do (<see cref="InputBindings.Active"/>,
/// so a rebound key acts as rebound):
/// <list type="bullet">
/// <item>any key by its stored name: <c>W</c>, <c>Up</c>, <c>Space</c>, <c>LeftControl</c>,
/// <c>Q</c>, <c>Enter</c>, <c>Escape</c>, <c>Grave</c> (the backquote), <c>F11</c> (full screen,
/// which only a window takes), …;</item>
/// <item>pad buttons: <c>PadA</c>, <c>PadB</c>, <c>PadX</c>, <c>PadY</c>, <c>PadStart</c>,
/// <c>PadSelect</c>, <c>PadLeftBumper</c>, <c>PadRightBumper</c>, <c>PadLeftTrigger</c>,
/// <c>PadRightTrigger</c>, <c>PadDPadUp</c>, <c>PadDPadDown</c>, <c>PadDPadLeft</c>, <c>PadDPadRight</c>.</item>
/// </list>
/// As at the keyboard, only the keys of actions heard through it act while the debug console
/// holds the keyboard (Escape, the backquote); the pad always acts.
/// </summary>
public static class ScriptKeys
{
    private const string PadPrefix = "Pad";

    /// <summary>The pad buttons by script name ("PadA", "PadStart").</summary>
    private static readonly Dictionary<string, PadButton> Pads =
        Enum.GetValues<PadButton>().Where(static b => b != PadButton.None).ToDictionary(static b => PadPrefix + b, StringComparer.Ordinal);

    /// <summary>What a script may press, for the message that refuses another name.</summary>
    public static string Description =>
        "a key by its name (W, Up, Space, LeftControl, Q, Enter, Escape, Grave, F11, …) or a pad button (" +
        string.Join(", ", Pads.Keys) + ")";

    public static bool IsKnown(string name) => Pads.ContainsKey(name) || Keys.TryParse(name, out _);

    /// <summary>One control a press put down, to let go of on the next frame.</summary>
    internal readonly record struct Pressed(string Control, bool IsAxis);

    /// <summary>Puts the key down for this frame: every action bound to it drives its control.</summary>
    internal static void Press(string name, List<Pressed> pressed)
    {
        // before the game installs its table, the defaults are the player's
        var table = InputBindings.Active.Actions.Count > 0 ? InputBindings.Active : GameControls.Defaults;
        if (Pads.TryGetValue(name, out var pad))
        {
            foreach (var a in table.Actions)
            {
                if ((a.Pad & pad) != 0)
                {
                    Drive(a, pressed);
                }
            }

            return;
        }

        if (!Keys.TryParse(name, out var key))
        {
            return;
        }

        // the interface hears the key as pressed this frame, as from the keyboard (a panel waiting for a key)
        VirtualInput.AddKeyPress(key);
        if (key == GameControls.FullScreenKey)
        {
            // the window's own key: it flips what the window shows
            Screen.RequestFullScreen(!Screen.FullScreen);
            return;
        }

        foreach (var a in table.Actions)
        {
            if (a.Uses(key) && (a.HeardWhileCaptured || !VirtualInput.KeyboardCaptured))
            {
                Drive(a, pressed);
            }
        }
    }

    private static void Drive(ActionBinding a, List<Pressed> pressed)
    {
        switch (a.Kind)
        {
            case BindingKind.AxisPlus:
                VirtualInput.SetAxis(a.Control, 1f);
                pressed.Add(new Pressed(a.Control, true));
                break;
            case BindingKind.AxisMinus:
                VirtualInput.SetAxis(a.Control, -1f);
                pressed.Add(new Pressed(a.Control, true));
                break;
            default:
                VirtualInput.SetButton(a.Control, true);
                pressed.Add(new Pressed(a.Control, false));
                break;
        }
    }
}
