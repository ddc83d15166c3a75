using Ragwork.Engine.Input;

namespace Ragwork.Input;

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

    /// <summary>Button: opens and closes the debug console (the backquote key).</summary>
    public const string Console = "Console";

    /// <summary>Button: back — closes what is open, or pauses the game (Escape, the pad's Start).</summary>
    public const string Back = "Back";

    /// <summary>Button: presses the button a menu's keyboard ring is on (Enter).</summary>
    public const string Submit = "Submit";

    /// <summary>Button: closes a menu's top panel (the pad's B; Escape is <see cref="Back"/>).</summary>
    public const string Cancel = "Cancel";

    /// <summary>Button: turns a menu's page back (the pad's left shoulder).</summary>
    public const string PagePrevious = "PagePrevious";

    /// <summary>Button: turns a menu's page on (the pad's right shoulder).</summary>
    public const string PageNext = "PageNext";

    /// <summary>Button: opens and closes a level's task list.</summary>
    public const string Tasks = "Tasks";

    /// <summary>Button: asks a level for a hint (the help button).</summary>
    public const string Help = "Help";

    /// <summary>Whether the name is a drag axis: a per-frame amount, not a −1..1 position.</summary>
    public static bool IsDragAxis(string name) => name is LeftHandY or RightHandY or HandsY;

    /// <summary>Every axis name above: the stick's two and the hand buttons' drag axes.</summary>
    public static readonly IReadOnlyList<string> Axes = [Vertical, Horizontal, LeftHandY, RightHandY, HandsY];

    /// <summary>Every button the character reads.</summary>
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

/// <summary>One action of the game's controls: what the player reads, the glyph, and its default binding.</summary>
public sealed record GameAction(string Label, ControlIcon Icon, ActionBinding Binding)
{
    public string Id => Binding.Action;
}

/// <summary>
/// The game's controls in one place: every action the player has, its label and glyph, and its
/// default keys and pad buttons. Adding an action is adding a row here; the device backend, the
/// controls panel and the on-screen key captions all read this table (through
/// <see cref="ControlBindings"/>, which lays the player's own keys over it).
/// </summary>
public static class GameControls
{
    // action ids, stored with a rebinding: never rename one that has shipped
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";

    /// <summary>The window's own key (full screen), which no action may take.</summary>
    public const Key FullScreenKey = Key.F11;

    /// <summary>Every action, in the order the controls panel lists them.</summary>
    public static readonly IReadOnlyList<GameAction> Actions =
    [
        Axis(MoveForward, "Move forward", ControlNames.Vertical, BindingKind.AxisPlus, Key.W, Key.Up, PadButton.DPadUp),
        Axis(MoveBack, "Move back", ControlNames.Vertical, BindingKind.AxisMinus, Key.S, Key.Down, PadButton.DPadDown),
        Axis(MoveLeft, "Move left", ControlNames.Horizontal, BindingKind.AxisMinus, Key.A, Key.Left, PadButton.DPadLeft),
        Axis(MoveRight, "Move right", ControlNames.Horizontal, BindingKind.AxisPlus, Key.D, Key.Right, PadButton.DPadRight),
        Button(ControlNames.Jump, "Jump", ControlIcon.Jump, Key.Space, PadButton.A),
        Button(ControlNames.Rest, "Rest (go limp)", ControlIcon.Rest, Key.LeftControl, PadButton.B),
        Button(ControlNames.LeftHand, "Left hand", ControlIcon.LeftHand, Key.Q, PadButton.LeftTrigger, ControlNames.LeftHandY),
        Button(ControlNames.RightHand, "Right hand", ControlIcon.RightHand, Key.E, PadButton.RightTrigger, ControlNames.RightHandY),
        Button(ControlNames.Hands, "Both hands", ControlIcon.BothHands, Key.F, PadButton.X, ControlNames.HandsY),

        // a level's own buttons: the task list and the help that earns a hint
        Button(ControlNames.Tasks, "Task list", ControlIcon.None, Key.Tab, PadButton.Select),
        Button(ControlNames.Help, "Help (hint)", ControlIcon.None, Key.H, PadButton.Y),

        // heard while the interface holds the keyboard: they open and close what holds it
        Fixed(ControlNames.Console, "Debug console", Key.Grave),
        new("Back", ControlIcon.None, FixedBinding(ControlNames.Back, Key.Escape) with { Pad = PadButton.Start }),

        // a menu's ring presses its button with Enter (Space and pad A are the jump's, which a menu reads too)
        new("Menu: press", ControlIcon.None, new ActionBinding { Action = ControlNames.Submit, Control = ControlNames.Submit, Key = Key.Enter, FixedKeys = [Key.KeypadEnter], Rebindable = false }),

        // the pad's own ways through a menu: B closes the top panel, the shoulders turn pages
        PadOnly(ControlNames.Cancel, "Menu: back", PadButton.B),
        PadOnly(ControlNames.PagePrevious, "Menu: previous page", PadButton.LeftBumper),
        PadOnly(ControlNames.PageNext, "Menu: next page", PadButton.RightBumper),
    ];

    /// <summary>The table as shipped, before any rebinding.</summary>
    public static readonly InputBindings Defaults = new(
        Actions.Select(static a => a.Binding),
        ControlNames.Horizontal,
        ControlNames.Vertical,
        [FullScreenKey]);

    public static GameAction? Find(string id)
    {
        foreach (var a in Actions)
        {
            if (a.Id == id)
            {
                return a;
            }
        }

        return null;
    }

    /// <summary>The action a button control belongs to (a button's action id is its control's name).</summary>
    public static GameAction? ForControl(string control) => Find(control);

    /// <summary>Whether the action steers (one of the stick's four directions).</summary>
    public static bool IsMovement(ActionBinding b) => b.Kind != BindingKind.Button;

    /// <summary>What the pad does for an action, for the player ("A", "LT", "Left stick").</summary>
    public static string PadLabel(ActionBinding b) =>
        IsMovement(b) ? "Left stick" : PadButtons.Label(b.Pad);

    // the d-pad steers as the stick does, so a menu can be walked with either
    private static GameAction Axis(string id, string label, string axis, BindingKind kind, Key key, Key arrow, PadButton pad) =>
        new(label, ControlIcon.Move, new ActionBinding { Action = id, Control = axis, Kind = kind, Key = key, FixedKeys = [arrow], Pad = pad });

    private static GameAction PadOnly(string control, string label, PadButton pad) =>
        new(label, ControlIcon.None, new ActionBinding { Action = control, Control = control, Pad = pad, Rebindable = false });

    private static GameAction Button(string control, string label, ControlIcon icon, Key key, PadButton pad, string? drag = null) =>
        new(label, icon, new ActionBinding { Action = control, Control = control, Key = key, Pad = pad, DragAxis = drag });

    private static GameAction Fixed(string control, string label, Key key) => new(label, ControlIcon.None, FixedBinding(control, key));

    private static ActionBinding FixedBinding(string control, Key key) =>
        new() { Action = control, Control = control, Key = key, Rebindable = false, HeardWhileCaptured = true };
}
