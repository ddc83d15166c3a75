namespace Ragwork.Engine.Input.OnScreen;

/// <summary>When the on-screen controls show.</summary>
public enum OnScreenMode
{
    /// <summary>Shown once a pointer touches the screen, hidden again once movement keys or the pad are used.</summary>
    Auto,

    Always,

    Never,
}

/// <summary>
/// Whether the on-screen controls show. While hidden they neither draw nor take pointers (the
/// devices answer for their names, and a drag on free screen space still looks). In
/// <see cref="OnScreenMode.Auto"/> they come back on a real touch anywhere, or on a mouse press
/// that lands where one of them would be — that press also takes the control, so no tap is lost —
/// and step aside when the movement keys or the pad are used. They start shown, so a player
/// without a keyboard finds them, unless the window plays by its devices
/// (<see cref="HideUntilTouched"/>). Decided once per frame, before anything reads a control.
/// </summary>
public static class OnScreenVisibility
{
    private static OnScreenMode _mode = OnScreenMode.Auto;
    private static bool _autoShown = true;
    private static bool _shown = true;

    /// <summary>Raised when the controls appear (true) or go (false).</summary>
    public static event Action<bool>? ShownChanged;

    /// <summary>The mode; a change applies at once.</summary>
    public static OnScreenMode Mode
    {
        get => _mode;
        set
        {
            _mode = Enum.IsDefined(value) ? value : OnScreenMode.Auto;
            Apply();
        }
    }

    /// <summary>Whether the on-screen controls show now.</summary>
    public static bool Shown => _shown;

    /// <summary>
    /// One frame of the automatic mode: a touch or a press on a control's place shows them (it wins
    /// over keys used in the same frame), movement keys or the pad hide them, otherwise they stay.
    /// </summary>
    public static bool NextAutoShown(bool shown, bool touched, bool pressedOnControl, bool keysOrPadUsed) =>
        touched || pressedOnControl || (!keysOrPadUsed && shown);

    /// <summary>Whether the controls show in a mode, given the automatic mode's state.</summary>
    public static bool IsShown(OnScreenMode mode, bool autoShown) => mode switch
    {
        OnScreenMode.Always => true,
        OnScreenMode.Never => false,
        _ => autoShown,
    };

    /// <summary>Called when the frame's pointers are fixed, before anything reads a control.</summary>
    internal static void BeginFrame()
    {
        var touched = false;
        var onControl = false;
        var pointers = Pointers.All;
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!p.Down)
            {
                continue;
            }

            // a mouse press on a menu above a hidden control is the menu's, not a wish for the controls
            if (p.Id != Pointers.MouseId)
            {
                touched = true;
            }
            else if (!_shown && OnScreenControl.AnyAt(p.Position) && !UI.EventSystem.IsPointerOverUI(p.Id))
            {
                onControl = true;
            }
        }

        _autoShown = NextAutoShown(_autoShown, touched, onControl, VirtualInput.KeysOrPadUsed);
        Apply();
    }

    /// <summary>A new loop starts with the controls shown (the mode is the player's and stays).</summary>
    internal static void ResetState()
    {
        _autoShown = true;
        Apply();
    }

    /// <summary>
    /// In the automatic mode, keeps the controls out of sight until a pointer touches the screen: for
    /// a window the keyboard, mouse and pad play, where they would only cover the view.
    /// </summary>
    public static void HideUntilTouched()
    {
        _autoShown = false;
        Apply();
    }

    /// <summary>
    /// Whether a mouse press at a window point (origin top left) would go to an on-screen control:
    /// one that shows there, or, in the automatic mode, one hidden there that the press brings back.
    /// </summary>
    public static bool WouldTake(System.Numerics.Vector2 windowTopLeft) =>
        _mode == OnScreenMode.Auto && !_shown && OnScreenControl.AnyAt(windowTopLeft);

    private static void Apply()
    {
        var shown = IsShown(_mode, _autoShown);
        if (shown == _shown)
        {
            return;
        }

        _shown = shown;
        OnScreenControl.ShowAll(shown);
        ShownChanged?.Invoke(shown);
    }
}
