using System.Numerics;
using Ragwork.Engine.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;
using Raylib_cs;

namespace Ragwork.Engine.Desktop.Input;

/// <summary>
/// Reads the keyboard, mouse and game pad 0 from raylib once per frame and writes the named
/// controls' device level by the bindings table (see <see cref="DeviceBindings"/>), and the keys
/// pressed this frame for the interface (<see cref="VirtualInput.KeysPressedThisFrame"/>). A pad
/// may come and go at any time; without one only the keyboard and mouse count.
/// </summary>
public sealed class DeviceInput : IInputSource
{
    private const int Pad = 0;

    private static readonly (GamepadButton Raylib, PadButton Bound)[] PadTable =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper), (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.MiddleLeft, PadButton.Select), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
    ];

    private readonly DeviceBindings _bindings = new();
    private readonly DeviceFrame _frame = new();

    /// <summary>Whether the mouse is over an interface element; a left press there does not turn the view.</summary>
    public Func<bool> MouseOverInterface { get; set; } = MouseOverUi;

    public void Poll()
    {
        var state = Read();
        _bindings.Step(state, _frame);
        DeviceBindings.Write(_frame);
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

        // the engine's key codes are raylib's
        var all = Keys.All;
        for (var i = 0; i < all.Count; i++)
        {
            var key = all[i];
            if (Raylib.IsKeyDown((KeyboardKey)(int)key))
            {
                s.Keys.Add(key);
            }
        }

        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            VirtualInput.AddKeyPress((Key)code);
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
            foreach (var (button, bound) in PadTable)
            {
                if (Raylib.IsGamepadButtonDown(Pad, button))
                {
                    s.PadButtons |= bound;
                }
            }
        }

        return s;
    }

    /// <summary>Over an element that takes pointers now, or holding a press that began on one, or on a hidden on-screen control the press brings back.</summary>
    private static bool MouseOverUi()
    {
        if (EventSystem.IsPointerCapturedByUI(Pointers.MouseId))
        {
            return true;
        }

        // the mouse as it is now, not as the interface saw it last frame: a press lands where it is
        var m = Raylib.GetMousePosition();
        return (EventSystem.current is { } events && events.Raycast(new Vector2(m.X, Screen.Height - m.Y), out _))
            || OnScreenVisibility.WouldTake(m);
    }
}
