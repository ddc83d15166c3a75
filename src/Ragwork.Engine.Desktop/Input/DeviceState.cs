using System.Numerics;
using Ragwork.Engine.Input;

namespace Ragwork.Engine.Desktop.Input;

/// <summary>
/// One frame of the devices, as read from the window: keys held, mouse movement in window pixels
/// (y down), game pad sticks in −1..1 (y down, as pads report them) and triggers.
/// </summary>
public struct DeviceState
{
    public KeySet Keys;

    /// <summary>The interface holds the keyboard (the open console): every key reads as up but the ones heard through it.</summary>
    public bool KeyboardCaptured;

    /// <summary>Mouse movement since the last frame, window pixels, y down.</summary>
    public Vector2 MouseDelta;

    public bool MouseLeft;
    public bool MouseRight;

    /// <summary>The mouse is over an interface element (a press there is not a look drag).</summary>
    public bool MouseOverInterface;

    /// <summary>Window height in pixels (reference pixels are window pixels × 1080 / this).</summary>
    public int WindowHeight;

    public bool PadConnected;

    /// <summary>Left stick, −1..1 per axis, y down.</summary>
    public Vector2 PadLeftStick;

    /// <summary>Right stick, −1..1 per axis, y down.</summary>
    public Vector2 PadRightStick;

    /// <summary>Trigger travel; pads report −1 or 0 at rest and 1 fully pulled.</summary>
    public float PadLeftTrigger;

    public float PadRightTrigger;

    /// <summary>The pad's buttons held (the triggers are read from their travel, not from here).</summary>
    public PadButton PadButtons;

    /// <summary>Length of the frame being read, seconds (the right stick turns the view at a rate).</summary>
    public float DeltaTime;
}

/// <summary>What the devices say for every named control of the bindings table this frame.</summary>
public sealed class DeviceFrame
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _dragAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _buttons = new(StringComparer.Ordinal);

    /// <summary>The axes (−1..1) the table binds.</summary>
    public IReadOnlyDictionary<string, float> Axes => _axes;

    /// <summary>The drag axes (per-frame amounts, see <see cref="DragAxis"/>) the table binds.</summary>
    public IReadOnlyDictionary<string, float> DragAxes => _dragAxes;

    public IReadOnlyDictionary<string, bool> Buttons => _buttons;

    /// <summary>Look drag, reference pixels, y down.</summary>
    public Vector2 Look { get; internal set; }

    /// <summary>The movement keys steered or the pad was used (the on-screen controls step aside).</summary>
    public bool KeysOrPadUsed { get; internal set; }

    public float Axis(string name) => _axes.GetValueOrDefault(name);

    public float Drag(string name) => _dragAxes.GetValueOrDefault(name);

    public bool Button(string name) => _buttons.GetValueOrDefault(name);

    /// <summary>Nothing moves, nothing is held, nothing looks.</summary>
    public bool IsQuiet => Look == Vector2.Zero && !KeysOrPadUsed
        && _axes.Values.All(static v => v == 0f) && _dragAxes.Values.All(static v => v == 0f) && _buttons.Values.All(static b => !b);

    // the concrete tables, so writing a frame walks them without allocating
    internal Dictionary<string, float> AxisTable => _axes;

    internal Dictionary<string, float> DragTable => _dragAxes;

    internal Dictionary<string, bool> ButtonTable => _buttons;

    internal void Clear()
    {
        // the names stay, so a warm frame allocates nothing
        foreach (var k in _axes.Keys)
        {
            _axes[k] = 0f;
        }

        foreach (var k in _dragAxes.Keys)
        {
            _dragAxes[k] = 0f;
        }

        foreach (var k in _buttons.Keys)
        {
            _buttons[k] = false;
        }

        Look = Vector2.Zero;
        KeysOrPadUsed = false;
    }

    internal void SetAxis(string name, float value) => _axes[name] = value;

    internal void SetDrag(string name, float value) => _dragAxes[name] = value;

    internal void Hold(string name, bool down) => _buttons[name] = down || _buttons.GetValueOrDefault(name);
}
