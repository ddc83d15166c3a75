using System.Numerics;
using Ragwork.Engine.Input;

namespace Ragwork.Engine.Desktop.Input;

/// <summary>
/// Turns one frame of device state into the named controls, by the bindings table
/// (<see cref="InputBindings.Active"/> unless given one). No raylib here, so the bindings are
/// tested with made-up states.
/// <list type="bullet">
/// <item>A key or pad button of a button action holds its control; of an axis action it pushes
/// its axis to +1 or −1 (two keys the same way are not faster, opposites cancel). The keys of the
/// table's stick axes make a digital stick with diagonals scaled to length 1 — the game smooths
/// the stick itself — and the pad's left stick takes over when no movement key is held.</item>
/// <item>The triggers count as pad buttons once pulled past half way.</item>
/// <item>While a key of an action with a drag axis is held, vertical mouse movement feeds that
/// axis (unit in <see cref="DragAxis"/>: two reference pixels up = +1).</item>
/// <item>Look: mouse movement while the right button is held, or while the left button is held
/// after a press on free screen space; the pad's right stick at <see cref="PadLookSpeed"/>. In
/// reference pixels (window pixels × 1080 / window height), y down.</item>
/// </list>
/// While the interface holds the keyboard (<see cref="DeviceState.KeyboardCaptured"/>) no key counts
/// but those of actions heard through it: keys held when it took the keyboard let go at once, and
/// keys still held when it gives the keyboard back act again at once, as after the window regains
/// focus. Mouse look and the pad keep working.
/// </summary>
public sealed class DeviceBindings
{
    /// <summary>Stick travel that reads as nothing (worn sticks rest a little off centre).</summary>
    public const float PadDeadZone = 0.2f;

    /// <summary>Look drag of the right stick fully pushed, reference pixels per second.</summary>
    public const float PadLookSpeed = 1000f;

    private const float TriggerPressed = 0.5f;

    private readonly Func<InputBindings> _table;
    private readonly Dictionary<string, DragAxis> _drags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (bool Plus, bool Minus)> _axisKeys = new(StringComparer.Ordinal);
    private readonly List<string> _axisNames = [];
    private float _mouseY;
    private bool _mouseLeftBefore;
    private bool _mouseRightBefore;
    private bool _leftDragLooks;

    /// <summary>Bindings by the active table, read afresh every frame (a rebinding acts at once).</summary>
    public DeviceBindings()
        : this(static () => InputBindings.Active)
    {
    }

    /// <summary>Bindings by a fixed table.</summary>
    public DeviceBindings(InputBindings table)
        : this(() => table)
    {
        ArgumentNullException.ThrowIfNull(table);
    }

    /// <summary>Bindings by whatever table the function answers each frame.</summary>
    public DeviceBindings(Func<InputBindings> table) => _table = table ?? throw new ArgumentNullException(nameof(table));

    /// <summary>Maps this frame's devices into a new frame; call once per frame in order (holds and drags span frames).</summary>
    public DeviceFrame Step(in DeviceState s)
    {
        var f = new DeviceFrame();
        Step(s, f);
        return f;
    }

    /// <summary>Maps this frame's devices into a frame that is reused from frame to frame.</summary>
    public void Step(in DeviceState s, DeviceFrame f)
    {
        var table = _table();
        f.Clear();
        var toReference = s.WindowHeight > 0 ? 1080f / s.WindowHeight : 1f;
        var mouse = Finite(s.MouseDelta) * toReference;
        _mouseY += mouse.Y;

        var keys = s.KeyboardCaptured ? KeySet.None : s.Keys;
        var pad = PadHeld(s);
        var movedByKeys = false;
        _axisKeys.Clear();
        _axisNames.Clear();
        foreach (var a in table.Actions)
        {
            var heard = a.HeardWhileCaptured ? s.Keys : keys;
            var keyHeld = AnyHeld(heard, a);
            var held = keyHeld || (pad & a.Pad) != 0;
            if (a.Kind == BindingKind.Button)
            {
                f.Hold(a.Control, held);
                if (a.DragAxis is { Length: > 0 } drag)
                {
                    f.SetDrag(drag, MouseDrag(drag, keyHeld));
                }

                continue;
            }

            if (!_axisKeys.TryGetValue(a.Control, out var axis))
            {
                _axisNames.Add(a.Control);
            }

            _axisKeys[a.Control] = a.Kind == BindingKind.AxisPlus ? (axis.Plus || held, axis.Minus) : (axis.Plus, axis.Minus || held);
            movedByKeys |= keyHeld && IsStickAxis(table, a.Control);
        }

        foreach (var name in _axisNames)
        {
            var (plus, minus) = _axisKeys[name];
            f.SetAxis(name, (plus ? 1f : 0f) - (minus ? 1f : 0f));
        }

        var padUsed = pad != PadButton.None;
        if (table.StickHorizontal is { } h && table.StickVertical is { } v)
        {
            var move = new Vector2(f.Axis(h), f.Axis(v));
            if (move.X != 0f && move.Y != 0f)
            {
                move = Vector2.Normalize(move);
            }

            if (move == Vector2.Zero && s.PadConnected)
            {
                move = DeadZone(Finite(s.PadLeftStick));
                move.Y = -move.Y; // pads report down as +; the stick forward is +Vertical
                padUsed |= move != Vector2.Zero;
            }

            f.SetAxis(h, move.X);
            f.SetAxis(v, move.Y);
        }

        f.Look = Look(s, mouse, ref padUsed);
        f.KeysOrPadUsed = movedByKeys || padUsed;
    }

    /// <summary>Writes a frame into the device level of <see cref="VirtualInput"/>.</summary>
    public static void Write(DeviceFrame f)
    {
        foreach (var (name, value) in f.AxisTable)
        {
            VirtualInput.SetAxis(name, value);
        }

        foreach (var (name, value) in f.DragTable)
        {
            VirtualInput.SetDragAxis(name, value);
        }

        foreach (var (name, down) in f.ButtonTable)
        {
            VirtualInput.SetButton(name, down);
        }

        if (f.Look != Vector2.Zero)
        {
            VirtualInput.AddLookDrag(f.Look);
        }

        if (f.KeysOrPadUsed)
        {
            VirtualInput.NoteKeysOrPadUsed();
        }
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

    private Vector2 Look(in DeviceState s, Vector2 mouse, ref bool padUsed)
    {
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
            padUsed |= r != Vector2.Zero;

            // squared response: small pushes aim finely, a full push still turns quickly
            look += r * r.Length() * PadLookSpeed * s.DeltaTime;
        }

        return look;
    }

    private static PadButton PadHeld(in DeviceState s)
    {
        if (!s.PadConnected)
        {
            return PadButton.None;
        }

        var pad = s.PadButtons & ~(PadButton.LeftTrigger | PadButton.RightTrigger);
        if (s.PadLeftTrigger > TriggerPressed)
        {
            pad |= PadButton.LeftTrigger;
        }

        if (s.PadRightTrigger > TriggerPressed)
        {
            pad |= PadButton.RightTrigger;
        }

        return pad;
    }

    private float MouseDrag(string name, bool held)
    {
        _drags.TryGetValue(name, out var drag);
        float value;
        if (!held)
        {
            drag.End();
            value = 0f;
        }
        else
        {
            if (!drag.Holding)
            {
                drag.Begin(_mouseY);
            }

            value = drag.Step(_mouseY);
        }

        _drags[name] = drag;
        return value;
    }

    private static bool AnyHeld(in KeySet keys, ActionBinding a)
    {
        if (keys.Contains(a.Key))
        {
            return true;
        }

        foreach (var k in a.FixedKeys)
        {
            if (keys.Contains(k))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsStickAxis(InputBindings table, string control) =>
        control == table.StickHorizontal || control == table.StickVertical;

    private static Vector2 Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
}
