using System.Globalization;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Runner;

/// <summary>
/// The level interface's buttons a script can tap (<c>{"tap":"help"}</c>): the control buttons by
/// their names in <see cref="InterfaceButtons"/> ("help", "tasks", "jump", "leftHand", "rightHand",
/// "hands", "touchpad", "joystick"), the respawn button ("respawn") and the win panel's "restart",
/// "next" and "title". A tap is the mouse pressed at the centre of the button's rectangle for one
/// frame and let go the next, through the event system as a click is, so a hidden, greyed or covered
/// button does nothing, as it would for a player.
/// </summary>
internal sealed class ScriptTaps
{
    private static readonly string[] Names = ["help", "tasks", "jump", "leftHand", "rightHand", "hands", "touchpad", "joystick", "respawn", "restart", "next", "title"];

    private Vector2 _at;
    private int _phase;
    private Func<bool>? _letGo;

    /// <summary>What a script may tap, for the message that refuses another name.</summary>
    public static string Description => string.Join(", ", Names);

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>Presses the mouse on the button now; the next frames let it go and take it away.</summary>
    public void Tap(string name)
    {
        if (Find(name) is not { } rect)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[Sim] no '{name}' button to tap at {Time.FrameTime:0.###} s; step skipped"));
            return;
        }

        Press(rect.TransformPoint(rect.rect.center));
    }

    /// <summary>
    /// Presses the mouse at a point in canvas pixels (y up); the next frames let it go and take it
    /// away. Given <paramref name="letGo"/>, asked on the next frame whether to let the press go
    /// there (a click) or take the mouse away without letting go (no click).
    /// </summary>
    public void Press(Vector2 canvasPoint, Func<bool>? letGo = null)
    {
        _at = new Vector2(canvasPoint.X, Screen.Height - canvasPoint.Y);
        Pointers.Set(Pointers.MouseId, _at, true);
        _letGo = letGo;
        _phase = 1;
    }

    /// <summary>Moves a tap on by a frame: the press goes up, then the mouse leaves the window. Run before the frame's steps.</summary>
    public void Advance()
    {
        switch (_phase)
        {
            case 1 when _letGo is { } letGo && !letGo():
                // a mouse that leaves while pressed lets go of everything without a click
                Pointers.Remove(Pointers.MouseId);
                _letGo = null;
                _phase = 0;
                break;
            case 1:
                Pointers.Set(Pointers.MouseId, _at, false);
                _letGo = null;
                _phase = 2;
                break;
            case 2:
                Pointers.Remove(Pointers.MouseId);
                _phase = 0;
                break;
        }
    }

    private static RectTransform? Find(string name)
    {
        if (Interface.Instance is not { IsDestroyed: false } ui)
        {
            return null;
        }

        var b = ui.interfaceButtons;
        Component? c = name switch
        {
            "help" => b.help,
            "tasks" => b.tasks,
            "jump" => b.jump,
            "leftHand" => b.leftHand,
            "rightHand" => b.rightHand,
            "hands" => b.hands,
            "touchpad" => b.touchpad,
            "joystick" => b.joystick,
            "respawn" => ui.respawnButton,
            "restart" => ui.levelComplete?.restartButton,
            "next" => ui.levelComplete?.nextButton,
            "title" => ui.levelComplete?.titleButton,
            _ => null,
        };
        return c is { IsDestroyed: false } ? c.GetComponent<RectTransform>() : null;
    }
}
