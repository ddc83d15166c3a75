using System.Globalization;
using Ragwork.Audio;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Storage;
using Ragwork.Input;

namespace Ragwork.UI;

/// <summary>
/// The player's settings, kept in the user data folder and applied at once and at every start:
/// <list type="bullet">
/// <item>effects volume — plain store <see cref="EffectsVolumeKey"/>, float 0–1 (default 1), heard
/// through the effects mixer's "sfx_volume" in dB;</item>
/// <item>look sensitivity — the encrypted store's "sens" (<see cref="CameraController.SensitivityKey"/>),
/// float, degrees per look unit, default 0.3, within [<see cref="MinSensitivity"/>, <see cref="MaxSensitivity"/>];</item>
/// <item>invert vertical look — plain store <see cref="InvertLookKey"/>, int 0 or 1 (default 0);</item>
/// <item>full screen — plain store <see cref="FullScreenKey"/>, int 0 or 1 (default 0).</item>
/// </list>
/// A stored value that is not a number, out of its range or of another type reads as the default,
/// with one log line per key and run (<see cref="ApplyAll"/> starts a run); the stored value is
/// left for the player to mend.
/// </summary>
public static class GameSettings
{
    public const string EffectsVolumeKey = "effects_volume";
    public const string InvertLookKey = "invert_look";
    public const string FullScreenKey = "full_screen";

    public const float DefaultEffectsVolume = 1f;
    public const float MinSensitivity = 0.05f;
    public const float MaxSensitivity = 1.5f;

    private static readonly HashSet<string> Warned = [];

    /// <summary>Effects volume, 0 (silent) – 1 (as mixed).</summary>
    public static float EffectsVolume => ReadFloat(Preferences.Plain, EffectsVolumeKey, DefaultEffectsVolume, 0f, 1f);

    /// <summary>The effects volume as the mixer takes it, dB: 0 at full volume, <see cref="AudioMixer.SilentDb"/> at none.</summary>
    public static float EffectsVolumeDb => VolumeToDb(EffectsVolume);

    /// <summary>Look sensitivity, degrees per unit of look input (a reference pixel of drag).</summary>
    public static float Sensitivity =>
        ReadFloat(Preferences.Secure, CameraController.SensitivityKey, CameraController.DefaultSensitivity, MinSensitivity, MaxSensitivity);

    /// <summary>Whether pushing the look up turns the view down.</summary>
    public static bool InvertLook => ReadFlag(Preferences.Plain, InvertLookKey);

    /// <summary>Whether the game wants the whole screen (the window's real state is <see cref="Screen.FullScreen"/>).</summary>
    public static bool FullScreen => ReadFlag(Preferences.Plain, FullScreenKey);

    /// <summary>A volume fraction as decibels: 20·log10, silent at 0, never above 0 dB.</summary>
    public static float VolumeToDb(float volume) =>
        !float.IsFinite(volume) || volume <= 0f ? AudioMixer.SilentDb : MathF.Max(AudioMixer.SilentDb, 20f * MathF.Log10(MathF.Min(volume, 1f)));

    /// <summary>Applies every setting (at the start of a run, once the stores are in place); bad values are reported afresh.</summary>
    public static void ApplyAll()
    {
        ResetWarnings();
        ApplyEffectsVolume();
        ApplyLook();
        Screen.RequestFullScreen(FullScreen);
    }

    public static void SetEffectsVolume(float volume)
    {
        if (!float.IsFinite(volume))
        {
            Log.Warning($"[Settings] effects volume {volume} ignored");
            return;
        }

        Preferences.Plain.SetFloat(EffectsVolumeKey, Math.Clamp(volume, 0f, 1f));
        ApplyEffectsVolume();
    }

    public static void SetSensitivity(float sensitivity)
    {
        if (!float.IsFinite(sensitivity))
        {
            Log.Warning($"[Settings] look sensitivity {sensitivity} ignored");
            return;
        }

        Preferences.Secure.SetFloat(CameraController.SensitivityKey, Math.Clamp(sensitivity, MinSensitivity, MaxSensitivity));
        ApplyLook();
    }

    public static void SetInvertLook(bool invert)
    {
        Preferences.Plain.SetInt(InvertLookKey, invert ? 1 : 0);
        ApplyLook();
    }

    /// <summary>Stores the wish and asks the window for it; <see cref="Screen.FullScreen"/> says when it is done.</summary>
    public static void SetFullScreen(bool fullScreen)
    {
        StoreFullScreen(fullScreen);
        Screen.RequestFullScreen(fullScreen);
    }

    /// <summary>Keeps the window's state as the wish when it changed by other means (F11).</summary>
    public static void StoreFullScreen(bool fullScreen)
    {
        if (FullScreen != fullScreen)
        {
            Preferences.Plain.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        }
    }

    /// <summary>The player's volume on the effects mixer, unless the scene has muted the effects (it restores them itself).</summary>
    private static void ApplyEffectsVolume()
    {
        if (AudioController.Instance is { IsDestroyed: false, mute: true })
        {
            return;
        }

        var mixer = AudioController.Instance is { IsDestroyed: false, sfxAudioMixer: { } own } ? own : AudioMixer.Main;
        mixer.SetFloat(AudioMixer.SfxVolume, EffectsVolumeDb);
    }

    /// <summary>The camera takes a changed sensitivity and inversion at once.</summary>
    private static void ApplyLook()
    {
        if (CameraController.Instance is { IsDestroyed: false } camera)
        {
            camera.UpdateSensitivity();
            camera.invertPitch = InvertLook;
        }
    }

    /// <summary>The float under the key, or the default (logged once) when it is absent, not a float, not finite or out of range.</summary>
    internal static float ReadFloat(IPreferenceStore store, string key, float fallback, float min, float max)
    {
        if (!store.HasKey(key))
        {
            return fallback;
        }

        var v = store.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= min && v <= max)
        {
            return v;
        }

        var what = !float.IsNaN(v) ? string.Create(CultureInfo.InvariantCulture, $"is {v}, outside {min}–{max}")
            : float.IsNaN(store.GetFloat(key, 0f)) ? "is not a number" : "is not a decimal number";
        Warn(key, $"[Settings] stored '{key}' {what}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    /// <summary>A 0/1 int under the key, or false (logged once) for anything else.</summary>
    internal static bool ReadFlag(IPreferenceStore store, string key)
    {
        if (!store.HasKey(key))
        {
            return false;
        }

        var v = store.GetInt(key, int.MinValue);
        if (v is 0 or 1)
        {
            return v == 1;
        }

        Warn(key, v == int.MinValue && store.GetInt(key, 0) == 0
            ? $"[Settings] stored '{key}' is not a whole number; using off"
            : $"[Settings] stored '{key}' is {v}, not 0 or 1; using off");
        return false;
    }

    private static void Warn(string key, string line)
    {
        lock (Warned)
        {
            if (!Warned.Add(key))
            {
                return;
            }
        }

        Log.Warning(line);
    }

    /// <summary>Forgets which bad values were reported (a new run, a test).</summary>
    public static void ResetWarnings()
    {
        lock (Warned)
        {
            Warned.Clear();
        }
    }
}
