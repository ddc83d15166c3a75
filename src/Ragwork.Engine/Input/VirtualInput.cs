using System.Numerics;

namespace Ragwork.Engine.Input;

/// <summary>
/// An on-screen control (stick, button, touch strip) that answers for the names it registered
/// under while a pointer holds it.
/// </summary>
public interface IOnScreenControl
{
    /// <summary>A pointer currently holds the control.</summary>
    bool IsTouched { get; }

    /// <summary>The control's value for one of its axis names.</summary>
    float ReadAxis(string name);

    /// <summary>The control's state for one of its button names.</summary>
    bool ReadButton(string name);
}

/// <summary>
/// The named controls the game reads. Two levels answer for a name: the on-screen controls
/// registered under it, while one of them is touched, and otherwise the device level — the
/// keyboard, mouse and game pad bindings, or a recorded input script — set through
/// <see cref="SetAxis"/> and <see cref="SetButton"/>. Unknown names read as 0 / false.
/// </summary>
public static class VirtualInput
{
    private static readonly Dictionary<string, float> DeviceAxes = [];
    private static readonly Dictionary<string, bool> DeviceButtons = [];
    private static readonly Dictionary<string, List<IOnScreenControl>> ScreenAxes = [];
    private static readonly Dictionary<string, List<IOnScreenControl>> ScreenButtons = [];
    private static readonly Dictionary<string, bool> ButtonsLastFrame = [];
    private static readonly List<object> KeyboardHolders = [];
    private static readonly List<Key> PressedKeys = [];
    private static Vector2 _lookDrag;
    private static Vector2 _lookDragThisFrame;
    private static bool _keyboardCaptured;
    private static bool _keysOrPadUsed;

    /// <summary>Raised when a script or tool asks the level camera for a yaw and pitch in degrees.</summary>
    public static event Action<float, float>? CameraRequested;

    /// <summary>The axis value: from a touched on-screen control under the name, else from the device level.</summary>
    public static float GetAxis(string name) =>
        TouchedControl(ScreenAxes, name) is { } c ? c.ReadAxis(name) : DeviceAxes.GetValueOrDefault(name);

    /// <summary>Whether anything provides the axis: an enabled on-screen control or a device binding (or script) that set it.</summary>
    public static bool HasAxis(string name) =>
        DeviceAxes.ContainsKey(name) || (ScreenAxes.TryGetValue(name, out var list) && list.Count > 0);

    /// <summary>Whether anything provides the button: an enabled on-screen control or a device binding that set it.</summary>
    public static bool HasButton(string name) =>
        DeviceButtons.ContainsKey(name) || (ScreenButtons.TryGetValue(name, out var list) && list.Count > 0);

    /// <summary>Whether an on-screen control is registered under the axis name, touched or not.</summary>
    public static bool HasOnScreenAxis(string name) => ScreenAxes.TryGetValue(name, out var list) && list.Count > 0;

    /// <summary>Whether an on-screen control is registered under the button name, touched or not.</summary>
    public static bool HasOnScreenButton(string name) => ScreenButtons.TryGetValue(name, out var list) && list.Count > 0;

    /// <summary>The button state: from a touched on-screen control under the name, else from the device level.</summary>
    public static bool GetButton(string name) =>
        TouchedControl(ScreenButtons, name) is { } c ? c.ReadButton(name) : DeviceButtons.GetValueOrDefault(name);

    /// <summary>Whether a touched on-screen control answers for the name now (rather than the devices).</summary>
    public static bool IsOnScreen(string name) =>
        TouchedControl(ScreenAxes, name) is not null || TouchedControl(ScreenButtons, name) is not null;

    /// <summary>True on the frame the button went down.</summary>
    public static bool GetButtonDown(string name) => GetButton(name) && !ButtonsLastFrame.GetValueOrDefault(name);

    /// <summary>True on the frame the button went up.</summary>
    public static bool GetButtonUp(string name) => !GetButton(name) && ButtonsLastFrame.GetValueOrDefault(name);

    /// <summary>Sets a device-level axis, clamped to −1..1 (a non-finite value reads as 0).</summary>
    public static void SetAxis(string name, float value) => DeviceAxes[name] = Math.Clamp(Finite(name, value), -1f, 1f);

    /// <summary>
    /// Sets a device-level drag axis ("LeftHand Y" and its kin): a per-frame amount that may exceed
    /// 1, so it is not clamped. See <see cref="DragAxis"/> for its unit.
    /// </summary>
    public static void SetDragAxis(string name, float value) => DeviceAxes[name] = Finite(name, value);

    /// <summary>Sets a device-level button.</summary>
    public static void SetButton(string name, bool down) => DeviceButtons[name] = down;

    /// <summary>Registers an on-screen control under an axis name (the control calls this when enabled).</summary>
    public static void RegisterAxis(string name, IOnScreenControl control) => Add(ScreenAxes, name, control);

    /// <summary>Registers an on-screen control under a button name (the control calls this when enabled).</summary>
    public static void RegisterButton(string name, IOnScreenControl control) => Add(ScreenButtons, name, control);

    /// <summary>Removes a control from every name it registered under (the control calls this when disabled).</summary>
    public static void Unregister(IOnScreenControl control)
    {
        foreach (var list in ScreenAxes.Values)
        {
            list.Remove(control);
        }

        foreach (var list in ScreenButtons.Values)
        {
            list.Remove(control);
        }
    }

    /// <summary>Adds a drag on the look area, in reference-resolution pixels (1920×1080), screen directions (y down).</summary>
    public static void AddLookDrag(Vector2 pixels)
    {
        if (float.IsFinite(pixels.X) && float.IsFinite(pixels.Y))
        {
            _lookDrag += pixels;
            _lookDragThisFrame += pixels;
        }
    }

    /// <summary>
    /// The look drag added since the last frame ended (the devices' drag before the frame and any
    /// added during it), whether or not anything took it yet; a recording keeps it per frame.
    /// </summary>
    public static Vector2 LookDragThisFrame => _lookDragThisFrame;

    /// <summary>
    /// Adds every axis and button name anything has provided (the device level or an on-screen
    /// control, registered now or before) to the given sets, without allocating for known names.
    /// </summary>
    public static void CollectNames(ISet<string> axes, ISet<string> buttons)
    {
        foreach (var name in DeviceAxes.Keys)
        {
            axes.Add(name);
        }

        foreach (var name in ScreenAxes.Keys)
        {
            axes.Add(name);
        }

        foreach (var name in DeviceButtons.Keys)
        {
            buttons.Add(name);
        }

        foreach (var name in ScreenButtons.Keys)
        {
            buttons.Add(name);
        }
    }

    /// <summary>The drag on the look area since the last call, in reference pixels; reading empties it.</summary>
    public static Vector2 TakeLookDrag()
    {
        var d = _lookDrag;
        _lookDrag = Vector2.Zero;
        return d;
    }

    /// <summary>Asks the level camera for a wished yaw and pitch (degrees).</summary>
    public static void RequestCamera(float yaw, float pitch) => CameraRequested?.Invoke(yaw, pitch);

    /// <summary>
    /// Whether something on screen (the debug console) holds the keyboard, so the keyboard's
    /// bindings read as released. It changes only when a frame ends: every reader in a frame sees
    /// the same answer, even when the holder lets go part way through (Escape closing the console
    /// does not also leave the scene).
    /// </summary>
    public static bool KeyboardCaptured => _keyboardCaptured;

    /// <summary>Takes the keyboard from the game's bindings from the next frame on; holders stack.</summary>
    public static void CaptureKeyboard(object holder)
    {
        if (!KeyboardHolders.Contains(holder))
        {
            KeyboardHolders.Add(holder);
        }
    }

    /// <summary>Gives the keyboard back (from the next frame on); a holder that holds nothing is ignored.</summary>
    public static void ReleaseKeyboard(object holder) => KeyboardHolders.Remove(holder);

    /// <summary>
    /// The keys that went down since the last frame, in the order they were pressed, whatever the
    /// bindings and whether or not the keyboard is held: what a "press a key" prompt listens to.
    /// </summary>
    public static IReadOnlyList<Key> KeysPressedThisFrame => PressedKeys;

    /// <summary>The backend reports a key that went down (before the frame that should see it).</summary>
    public static void AddKeyPress(Key key)
    {
        if (Keys.IsKey(key))
        {
            PressedKeys.Add(key);
        }
    }

    /// <summary>
    /// Whether the player steered with the keyboard's movement keys or used the game pad since the
    /// last frame (the on-screen controls step aside for them); set by the backend, cleared each frame.
    /// </summary>
    public static bool KeysOrPadUsed => _keysOrPadUsed;

    /// <summary>The backend reports that movement keys or the pad were used this frame.</summary>
    public static void NoteKeysOrPadUsed() => _keysOrPadUsed = true;

    /// <summary>Called by the loop at the end of each frame so that Down/Up edges last one frame.</summary>
    internal static void EndFrame()
    {
        // the edges compare what the game read, so the on-screen level takes part
        foreach (var name in DeviceButtons.Keys)
        {
            ButtonsLastFrame[name] = GetButton(name);
        }

        foreach (var name in ScreenButtons.Keys)
        {
            ButtonsLastFrame[name] = GetButton(name);
        }

        _lookDragThisFrame = Vector2.Zero;
        _keyboardCaptured = KeyboardHolders.Count > 0;
        PressedKeys.Clear();
        _keysOrPadUsed = false;
    }

    public static void Reset()
    {
        DeviceAxes.Clear();
        DeviceButtons.Clear();
        ScreenAxes.Clear();
        ScreenButtons.Clear();
        ButtonsLastFrame.Clear();
        _lookDrag = Vector2.Zero;
        _lookDragThisFrame = Vector2.Zero;
        KeyboardHolders.Clear();
        _keyboardCaptured = false;
        PressedKeys.Clear();
        _keysOrPadUsed = false;
        OnScreen.OnScreenVisibility.ResetState();
        CameraRequested = null;
    }

    private static IOnScreenControl? TouchedControl(Dictionary<string, List<IOnScreenControl>> table, string name)
    {
        if (!table.TryGetValue(name, out var list))
        {
            return null;
        }

        // the latest touched one wins when two share a name
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].IsTouched)
            {
                return list[i];
            }
        }

        return null;
    }

    private static void Add(Dictionary<string, List<IOnScreenControl>> table, string name, IOnScreenControl control)
    {
        if (!table.TryGetValue(name, out var list))
        {
            list = [];
            table[name] = list;
        }

        if (!list.Contains(control))
        {
            list.Add(control);
        }
    }

    private static float Finite(string name, float value)
    {
        if (float.IsFinite(value))
        {
            return value;
        }

        Log.Warning($"[Input] axis {name} given {value}; reads as 0");
        return 0f;
    }
}
