using System.Numerics;

namespace Ragwork.Engine.Input;

/// <summary>
/// The named controls the game reads (the on-screen stick, buttons and strips, and the device
/// bindings of the same names). A source — the on-screen controls, a device, or a recorded input
/// script — sets values by name; the game asks for them by name. Unknown names read as 0 / false.
/// </summary>
public static class VirtualInput
{
    private static readonly Dictionary<string, float> Axes = [];
    private static readonly Dictionary<string, bool> Buttons = [];
    private static readonly Dictionary<string, bool> ButtonsLastFrame = [];
    private static Vector2 _lookDrag;

    /// <summary>Raised when a script or tool asks the level camera for a yaw and pitch in degrees.</summary>
    public static event Action<float, float>? CameraRequested;

    public static float GetAxis(string name) => Axes.GetValueOrDefault(name);

    public static bool GetButton(string name) => Buttons.GetValueOrDefault(name);

    /// <summary>True on the frame the button went down.</summary>
    public static bool GetButtonDown(string name) => GetButton(name) && !ButtonsLastFrame.GetValueOrDefault(name);

    /// <summary>True on the frame the button went up.</summary>
    public static bool GetButtonUp(string name) => !GetButton(name) && ButtonsLastFrame.GetValueOrDefault(name);

    public static void SetAxis(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"[Input] axis {name} given {value}; reads as 0");
            value = 0f;
        }

        Axes[name] = Math.Clamp(value, -1f, 1f);
    }

    public static void SetButton(string name, bool down) => Buttons[name] = down;

    /// <summary>Adds a drag on the look area, in reference-resolution pixels (1920×1080).</summary>
    public static void AddLookDrag(Vector2 pixels)
    {
        if (float.IsFinite(pixels.X) && float.IsFinite(pixels.Y))
        {
            _lookDrag += pixels;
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

    /// <summary>Called by the loop at the start of each frame so that Down/Up edges last one frame.</summary>
    internal static void EndFrame()
    {
        ButtonsLastFrame.Clear();
        foreach (var (k, v) in Buttons)
        {
            ButtonsLastFrame[k] = v;
        }
    }

    public static void Reset()
    {
        Axes.Clear();
        Buttons.Clear();
        ButtonsLastFrame.Clear();
        _lookDrag = Vector2.Zero;
        CameraRequested = null;
    }
}
