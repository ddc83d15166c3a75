using System.Numerics;

namespace Ragwork.Engine.Desktop.Input;

/// <summary>The keys the named controls are bound to.</summary>
[Flags]
public enum BoundKeys
{
    None = 0,
    W = 1 << 0,
    A = 1 << 1,
    S = 1 << 2,
    D = 1 << 3,
    Up = 1 << 4,
    Down = 1 << 5,
    Left = 1 << 6,
    Right = 1 << 7,
    Space = 1 << 8,
    LeftControl = 1 << 9,
    Q = 1 << 10,
    E = 1 << 11,
    F = 1 << 12,
}

/// <summary>The pad buttons the named controls are bound to (face buttons by position: A is the bottom one).</summary>
[Flags]
public enum BoundPadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
}

/// <summary>
/// One frame of the devices, as read from the window: keys held, mouse movement in window pixels
/// (y down), game pad sticks in −1..1 (y down, as pads report them) and triggers.
/// </summary>
public struct DeviceState
{
    public BoundKeys Keys;

    /// <summary>The interface holds the keyboard (the open console): every key reads as up.</summary>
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

    public BoundPadButtons PadButtons;

    /// <summary>Length of the frame being read, seconds (the right stick turns the view at a rate).</summary>
    public float DeltaTime;
}

/// <summary>What the devices say for every named control this frame.</summary>
public readonly record struct DeviceFrame(
    float Vertical,
    float Horizontal,
    bool LeftHand,
    bool RightHand,
    bool Hands,
    float LeftHandY,
    float RightHandY,
    float HandsY,
    bool Jump,
    bool Rest,
    Vector2 Look);
