using System.Numerics;
using Ragwork.Engine.Input;

namespace Ragwork.Engine.Desktop.Input;

/// <summary>
/// Turns one frame of device state into the named controls. No raylib here, so the bindings are
/// tested with made-up states.
/// <list type="bullet">
/// <item>W/S or up/down arrows: "Vertical"; A/D or left/right arrows: "Horizontal". Digital — the
/// game smooths the stick itself — with diagonals scaled to length 1. The pad's left stick takes
/// over when no movement key is held.</item>
/// <item>Space "Jump", left Ctrl "Rest", Q "LeftHand", E "RightHand", F "Hands"; pad A "Jump",
/// B "Rest", X "Hands", left/right trigger past half "LeftHand"/"RightHand".</item>
/// <item>While a hand key is held, vertical mouse movement feeds its drag axis (unit in
/// <see cref="DragAxis"/>: two reference pixels up = +1).</item>
/// <item>Look: mouse movement while the right button is held, or while the left button is held
/// after a press on free screen space; the pad's right stick at <see cref="PadLookSpeed"/>. In
/// reference pixels (window pixels × 1080 / window height), y down.</item>
/// </list>
/// While the interface holds the keyboard (<see cref="DeviceState.KeyboardCaptured"/>) no key counts:
/// keys held when it took the keyboard let go at once, and keys still held when it gives the
/// keyboard back act again at once, as after the window regains focus. Mouse look and the pad
/// keep working.
/// </summary>
public sealed class DeviceBindings
{
    /// <summary>Stick travel that reads as nothing (worn sticks rest a little off centre).</summary>
    public const float PadDeadZone = 0.2f;

    /// <summary>Look drag of the right stick fully pushed, reference pixels per second.</summary>
    public const float PadLookSpeed = 1000f;

    private const float TriggerPressed = 0.5f;

    private DragAxis _leftDrag;
    private DragAxis _rightDrag;
    private DragAxis _handsDrag;
    private float _mouseY;
    private bool _mouseLeftBefore;
    private bool _mouseRightBefore;
    private bool _leftDragLooks;

    /// <summary>Maps this frame's devices; call once per frame in order (holds and drags span frames).</summary>
    public DeviceFrame Step(in DeviceState s)
    {
        var toReference = s.WindowHeight > 0 ? 1080f / s.WindowHeight : 1f;
        var mouse = Finite(s.MouseDelta) * toReference;
        _mouseY += mouse.Y;

        var keys = s.KeyboardCaptured ? BoundKeys.None : s.Keys;
        var move = KeyStick(keys);
        if (move == Vector2.Zero && s.PadConnected)
        {
            move = DeadZone(Finite(s.PadLeftStick));
            move.Y = -move.Y; // pads report down as +; the stick forward is +Vertical
        }

        var look = Vector2.Zero;
        if (s.MouseLeft && !_mouseLeftBefore)
        {
            _leftDragLooks = !s.MouseOverInterface;
        }

        // a drag looks from the frame after the press on: the press frame's movement happened
        // before the button went down (a pointer that comes into the window jumps a long way)
        var rightDrags = s.MouseRight && _mouseRightBefore;
        var leftDrags = s.MouseLeft && _mouseLeftBefore && _leftDragLooks;
        _mouseLeftBefore = s.MouseLeft;
        _mouseRightBefore = s.MouseRight;
        if (rightDrags || leftDrags)
        {
            look += mouse;
        }

        if (s.PadConnected && float.IsFinite(s.DeltaTime) && s.DeltaTime > 0f)
        {
            var r = DeadZone(Finite(s.PadRightStick));

            // squared response: small pushes aim finely, a full push still turns quickly
            look += r * r.Length() * PadLookSpeed * s.DeltaTime;
        }

        var pad = s.PadConnected ? s.PadButtons : BoundPadButtons.None;
        var left = Has(keys, BoundKeys.Q) || (s.PadConnected && s.PadLeftTrigger > TriggerPressed);
        var right = Has(keys, BoundKeys.E) || (s.PadConnected && s.PadRightTrigger > TriggerPressed);
        var hands = Has(keys, BoundKeys.F) || (pad & BoundPadButtons.X) != 0;

        return new DeviceFrame(
            Vertical: move.Y,
            Horizontal: move.X,
            LeftHand: left,
            RightHand: right,
            Hands: hands,
            LeftHandY: MouseDrag(ref _leftDrag, Has(keys, BoundKeys.Q)),
            RightHandY: MouseDrag(ref _rightDrag, Has(keys, BoundKeys.E)),
            HandsY: MouseDrag(ref _handsDrag, Has(keys, BoundKeys.F)),
            Jump: Has(keys, BoundKeys.Space) || (pad & BoundPadButtons.A) != 0,
            Rest: Has(keys, BoundKeys.LeftControl) || (pad & BoundPadButtons.B) != 0,
            Look: look);
    }

    /// <summary>Writes a frame into the device level of <see cref="VirtualInput"/>.</summary>
    public static void Write(in DeviceFrame f)
    {
        VirtualInput.SetAxis(ControlNames.Vertical, f.Vertical);
        VirtualInput.SetAxis(ControlNames.Horizontal, f.Horizontal);
        VirtualInput.SetButton(ControlNames.LeftHand, f.LeftHand);
        VirtualInput.SetButton(ControlNames.RightHand, f.RightHand);
        VirtualInput.SetButton(ControlNames.Hands, f.Hands);
        VirtualInput.SetDragAxis(ControlNames.LeftHandY, f.LeftHandY);
        VirtualInput.SetDragAxis(ControlNames.RightHandY, f.RightHandY);
        VirtualInput.SetDragAxis(ControlNames.HandsY, f.HandsY);
        VirtualInput.SetButton(ControlNames.Jump, f.Jump);
        VirtualInput.SetButton(ControlNames.Rest, f.Rest);
        if (f.Look != Vector2.Zero)
        {
            VirtualInput.AddLookDrag(f.Look);
        }
    }

    /// <summary>The movement keys as a stick: each axis −1, 0 or 1, diagonals scaled to length 1.</summary>
    public static Vector2 KeyStick(BoundKeys keys)
    {
        var x = Axis(keys, BoundKeys.D | BoundKeys.Right, BoundKeys.A | BoundKeys.Left);
        var y = Axis(keys, BoundKeys.W | BoundKeys.Up, BoundKeys.S | BoundKeys.Down);
        var v = new Vector2(x, y);
        return x != 0 && y != 0 ? Vector2.Normalize(v) : v;
    }

    /// <summary>A radial dead zone: inside it reads 0, outside it rises from 0 to 1 at full travel.</summary>
    public static Vector2 DeadZone(Vector2 stick)
    {
        var m = stick.Length();
        if (m <= PadDeadZone)
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min(1f, (m - PadDeadZone) / (1f - PadDeadZone));
        return stick * (scaled / m);
    }

    private float MouseDrag(ref DragAxis drag, bool held)
    {
        if (!held)
        {
            drag.End();
            return 0f;
        }

        if (!drag.Holding)
        {
            drag.Begin(_mouseY);
        }

        return drag.Step(_mouseY);
    }

    private static float Axis(BoundKeys keys, BoundKeys plus, BoundKeys minus) =>
        ((keys & plus) != 0 ? 1f : 0f) - ((keys & minus) != 0 ? 1f : 0f);

    private static bool Has(BoundKeys keys, BoundKeys key) => (keys & key) != 0;

    private static Vector2 Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
}
