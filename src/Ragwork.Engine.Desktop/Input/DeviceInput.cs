using System.Numerics;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;
using Raylib_cs;

namespace Ragwork.Engine.Desktop.Input;

/// <summary>
/// Reads the keyboard, mouse and game pad 0 from raylib once per frame and writes the named
/// controls' device level (see <see cref="DeviceBindings"/> for the bindings). A pad may come and
/// go at any time; without one only the keyboard and mouse count.
/// </summary>
public sealed class DeviceInput : IInputSource
{
    private const int Pad = 0;

    private static readonly (KeyboardKey Key, BoundKeys Bound)[] KeyTable =
    [
        (KeyboardKey.W, BoundKeys.W), (KeyboardKey.A, BoundKeys.A), (KeyboardKey.S, BoundKeys.S), (KeyboardKey.D, BoundKeys.D),
        (KeyboardKey.Up, BoundKeys.Up), (KeyboardKey.Down, BoundKeys.Down), (KeyboardKey.Left, BoundKeys.Left), (KeyboardKey.Right, BoundKeys.Right),
        (KeyboardKey.Space, BoundKeys.Space), (KeyboardKey.LeftControl, BoundKeys.LeftControl),
        (KeyboardKey.Q, BoundKeys.Q), (KeyboardKey.E, BoundKeys.E), (KeyboardKey.F, BoundKeys.F),
    ];

    private readonly DeviceBindings _bindings = new();

    /// <summary>Whether the mouse is over an interface element; a left press there does not turn the view.</summary>
    public Func<bool> MouseOverInterface { get; set; } = MouseOverUi;

    /// <summary>The control the backquote key drives: the debug console's opener.</summary>
    public const string ConsoleControl = "Console";

    /// <summary>The control the Escape key and the pad's Start button drive: pause, and back out of a menu.</summary>
    public const string BackControl = "Back";

    /// <summary>The control the Enter keys drive: presses the button a menu's keyboard ring is on.</summary>
    public const string SubmitControl = "Submit";

    public void Poll()
    {
        var state = Read();
        DeviceBindings.Write(_bindings.Step(state));
        var focused = Raylib.IsWindowFocused();
        VirtualInput.SetButton(ConsoleControl, focused && Raylib.IsKeyDown(KeyboardKey.Grave));
        var start = Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonDown(Pad, GamepadButton.MiddleRight);
        VirtualInput.SetButton(BackControl, focused && (Raylib.IsKeyDown(KeyboardKey.Escape) || start));
        VirtualInput.SetButton(SubmitControl, focused && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)));
    }

    private DeviceState Read()
    {
        var s = new DeviceState
        {
            WindowHeight = Raylib.GetScreenHeight(),
            DeltaTime = Raylib.GetFrameTime(),
            KeyboardCaptured = VirtualInput.KeyboardCaptured,
        };

        // an unfocused window hears nothing, so keys held while switching away do not stick
        if (!Raylib.IsWindowFocused())
        {
            return s;
        }

        foreach (var (key, bound) in KeyTable)
        {
            if (Raylib.IsKeyDown(key))
            {
                s.Keys |= bound;
            }
        }

        s.MouseDelta = Raylib.GetMouseDelta();
        s.MouseLeft = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.MouseRight = Raylib.IsMouseButtonDown(MouseButton.Right);
        s.MouseOverInterface = MouseOverInterface();

        if (Raylib.IsGamepadAvailable(Pad))
        {
            s.PadConnected = true;
            s.PadLeftStick = new(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            s.PadRightStick = new(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
            s.PadLeftTrigger = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger);
            s.PadRightTrigger = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger);
            if (Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown))
            {
                s.PadButtons |= BoundPadButtons.A;
            }

            if (Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceRight))
            {
                s.PadButtons |= BoundPadButtons.B;
            }

            if (Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceLeft))
            {
                s.PadButtons |= BoundPadButtons.X;
            }
        }

        return s;
    }

    /// <summary>Over an element that takes pointers now, or holding a press that began on one.</summary>
    private static bool MouseOverUi()
    {
        if (EventSystem.IsPointerCapturedByUI(Pointers.MouseId))
        {
            return true;
        }

        // the mouse as it is now, not as the interface saw it last frame: a press lands where it is
        var m = Raylib.GetMousePosition();
        return EventSystem.current is { } events && events.Raycast(new Vector2(m.X, Screen.Height - m.Y), out _);
    }
}
