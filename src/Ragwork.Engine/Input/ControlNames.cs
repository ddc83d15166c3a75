namespace Ragwork.Engine.Input;

/// <summary>The names the game asks <see cref="VirtualInput"/> for, shared by devices, on-screen controls and scripts.</summary>
public static class ControlNames
{
    /// <summary>Axis: stick forward (+) / back (−).</summary>
    public const string Vertical = "Vertical";

    /// <summary>Axis: stick right (+) / left (−).</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>Button: the left hand (tap toggles reaching, a drag sets its angle).</summary>
    public const string LeftHand = "LeftHand";

    /// <summary>Button: the right hand.</summary>
    public const string RightHand = "RightHand";

    /// <summary>Button: both hands together.</summary>
    public const string Hands = "Hands";

    /// <summary>Drag axis (optional): the vertical drag on the left-hand button; unit in <see cref="DragAxis"/>.</summary>
    public const string LeftHandY = "LeftHand Y";

    /// <summary>Drag axis (optional): the vertical drag on the right-hand button.</summary>
    public const string RightHandY = "RightHand Y";

    /// <summary>Drag axis (optional): the vertical drag on the both-hands button.</summary>
    public const string HandsY = "Hands Y";

    /// <summary>Button, read as held: jump.</summary>
    public const string Jump = "Jump";

    /// <summary>Button, read as held: rest (go limp).</summary>
    public const string Rest = "Rest";

    /// <summary>Whether the name is a drag axis: a per-frame amount, not a −1..1 position.</summary>
    public static bool IsDragAxis(string name) => name is LeftHandY or RightHandY or HandsY;

    /// <summary>Every axis name above: the stick's two and the hand buttons' drag axes.</summary>
    public static readonly IReadOnlyList<string> Axes = [Vertical, Horizontal, LeftHandY, RightHandY, HandsY];

    /// <summary>Every button name above.</summary>
    public static readonly IReadOnlyList<string> Buttons = [LeftHand, RightHand, Hands, Jump, Rest];

    /// <summary>The drag axis that goes with a hand button, or null for other names.</summary>
    public static string? DragAxisOf(string button) => button switch
    {
        LeftHand => LeftHandY,
        RightHand => RightHandY,
        Hands => HandsY,
        _ => null,
    };
}
