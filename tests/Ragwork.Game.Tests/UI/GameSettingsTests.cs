/*
 * Checks that the player's settings survive a restart, fall back to defaults when the stored value
 * is bad, and reach the mixer, the screen and the camera. Setters write through the static
 * Preferences stores, which the tests point at a temporary folder; Reopen replaces the stores to
 * imitate a new start, and ApplyAll then pushes the stored values out again. Preferences, the
 * mixer, the controller instances and the log event are static, so the constructor sets them up
 * for the test and Dispose undoes what would reach the next one.
 */
using System.Numerics;
using Ragwork.Audio;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Storage;
using Ragwork.Input;
using Ragwork.UI;

namespace Ragwork.Game.Tests.UI;

/// <summary>Settings kept in real files in a folder of the test's own, as the game keeps them.</summary>
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// The same key goes to each encrypted store made here, so that a reopened store can read what
    /// the earlier one wrote.
    /// </summary>
    private static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragwork-settings-{Guid.NewGuid():N}");
    private readonly List<LogEntry> _logged = [];
    private readonly GameLoop _loop = new();

    public GameSettingsTests()
    {
        // The stores are redirected first, so that nothing after this touches preferences outside
        // the test's folder.
        Reopen();
        AudioMixer.Main.Reset();
        // Controllers left from another test would otherwise receive the settings applied here.
        CameraController.Instance = null;
        AudioController.Instance = null;
        // A bad value is reported once and then remembered, so without this reset a case could
        // find its warning already spent by an earlier one.
        GameSettings.ResetWarnings();
        Log.MessageLogged += _logged.Add;
    }

    /// <summary>The stores as the next start of the game finds them.</summary>
    private void Reopen()
    {
        Preferences.ResetDefaults();
        Preferences.Use(new PlainPreferenceStore(_folder), new EncryptedPreferenceStore(_folder, key: Key));
    }

    /// <summary>
    /// A missing mixer parameter reads as NaN, which equals no expected level, so the checks fail
    /// instead of passing on a default.
    /// </summary>
    private static float SfxDb => AudioMixer.Main.GetFloat(AudioMixer.SfxVolume, out var db) ? db : float.NaN;

    [Fact]
    public void Settings_are_kept_in_the_data_folder_and_applied_at_the_next_start()
    {
        GameSettings.SetEffectsVolume(0.5f);
        GameSettings.SetSensitivity(0.8f);
        GameSettings.SetInvertLook(true);
        GameSettings.SetFullScreen(true);
        // Half volume is 20 × log10(0.5) = −6.02 dB.
        Assert.Equal(-6.02f, SfxDb, 2);
        // Taking the request also clears it, so the same check after ApplyAll can only pass on a
        // new request.
        Assert.True(Screen.TakeFullScreenRequest());

        Reopen();
        // The mixer goes back to 0 dB, so that the −6.02 dB found later must come from the stored
        // file.
        AudioMixer.Main.Reset();
        Assert.Equal(0f, SfxDb);
        GameSettings.ApplyAll();

        Assert.Equal(0.5f, GameSettings.EffectsVolume);
        Assert.Equal(-6.02f, SfxDb, 2);
        Assert.Equal(0.8f, GameSettings.Sensitivity);
        Assert.True(GameSettings.InvertLook);
        Assert.True(Screen.TakeFullScreenRequest());

        // the plain file is readable, and the sensitivity is sealed in the other one
        var plain = File.ReadAllText(Path.Combine(_folder, "prefs.json"));
        Assert.Contains(GameSettings.EffectsVolumeKey, plain);
        Assert.Contains(GameSettings.InvertLookKey, plain);
        Assert.Contains(GameSettings.FullScreenKey, plain);
        Assert.DoesNotContain("sens", plain);
        Assert.Equal(0.8f, new EncryptedPreferenceStore(_folder, key: Key).GetFloat("sens"));
        Assert.DoesNotContain(_logged, e => e.Kind == LogKind.Warning);
    }

    /// <summary>
    /// Each row gives a key, a bad value and a fragment of the expected warning. The stored type
    /// counts as well as the amount: the whole number 1 is refused for the volume, and the decimal
    /// 1 for the inverted look.
    /// </summary>
    public static TheoryData<string, object, string> BadValues => new()
    {
        { GameSettings.EffectsVolumeKey, float.NaN, "not a number" },
        { GameSettings.EffectsVolumeKey, 1.5f, "outside" },
        { GameSettings.EffectsVolumeKey, -0.1f, "outside" },
        { GameSettings.EffectsVolumeKey, "loud", "not a decimal number" },
        { GameSettings.EffectsVolumeKey, 1, "not a decimal number" },
        { "sens", float.PositiveInfinity, "outside" },
        { "sens", 0f, "outside" },
        { "sens", 40f, "outside" },
        { "sens", "fast", "not a decimal number" },
        { GameSettings.InvertLookKey, 2, "not 0 or 1" },
        { GameSettings.InvertLookKey, 1f, "not a whole number" },
        { GameSettings.FullScreenKey, "yes", "not a whole number" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_reads_as_the_default_with_one_log_line(string key, object value, string why)
    {
        var store = key == "sens" ? Preferences.Secure : Preferences.Plain;
        // The runtime type of the value picks the setter, so the wrong types in the table really
        // reach the store as such.
        switch (value)
        {
            case float f:
                store.SetFloat(key, f);
                break;
            case int i:
                store.SetInt(key, i);
                break;
            default:
                store.SetString(key, (string)value);
                break;
        }

        Reopen();
        GameSettings.ApplyAll();
        // Reading three times over after ApplyAll shows that the repeats add no further warnings.
        // The settings the row did not touch must read as their defaults too.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(1f, GameSettings.EffectsVolume);
            Assert.Equal(CameraController.DefaultSensitivity, GameSettings.Sensitivity);
            Assert.False(GameSettings.InvertLook);
            Assert.False(GameSettings.FullScreen);
        }

        Assert.Equal(0f, SfxDb);
        var line = Assert.Single(_logged, e => e.Kind == LogKind.Warning);
        Assert.Contains($"'{key}'", line.Message);
        Assert.Contains(why, line.Message);
    }

    /// <summary>
    /// The level is 20 × log10(volume) with a floor of −80 dB. A volume of 0.00001 would come to
    /// −100 and is held at −80; zero, which has no finite logarithm, gets the same floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(0.00001f, -80f)]
    public void The_volume_fraction_is_heard_in_decibels(float volume, float db) =>
        Assert.Equal(db, GameSettings.VolumeToDb(volume), 3);

    [Fact]
    public void Unmuting_restores_the_player_s_volume_and_a_change_while_muted_waits_for_the_unmute()
    {
        var audio = new GameObject("AudioController").AddComponent<AudioController>();
        audio.sfxAudioMixer = AudioMixer.Main;
        GameSettings.SetEffectsVolume(0.25f);
        Assert.Equal(-12.04f, SfxDb, 2);

        audio.SetMuteSFX(true);
        Assert.Equal(-80f, SfxDb);
        // The new volume is stored but must not be heard while muted; the unmute then applies 0.5,
        // not the 0.25 in force when the mute began.
        GameSettings.SetEffectsVolume(0.5f);
        Assert.Equal(-80f, SfxDb);

        audio.SetMuteSFX(false);
        Assert.Equal(-6.02f, SfxDb, 2);
    }

    [Fact]
    public void The_camera_takes_a_new_sensitivity_and_inversion_at_once()
    {
        var rig = CameraRig.Create(Vector3.Zero, 0f, 0f);
        Assert.Equal(CameraController.DefaultSensitivity, rig.sensitivity);
        rig.Rotate(new Vector2(0f, 10f));
        // A pointer move of 10 turns the pitch by 3, so the default sensitivity works out at 0.3.
        Assert.Equal(3f, rig.targetRotation.X, 4);

        GameSettings.SetSensitivity(0.5f);
        GameSettings.SetInvertLook(true);
        Assert.Equal(0.5f, rig.sensitivity);
        rig.Rotate(new Vector2(10f, 10f));
        // The second move is 10 × 0.5 = 5, subtracted because the look is inverted: 3 − 5 = −2.
        Assert.Equal(3f - 5f, rig.targetRotation.X, 4);
        Assert.Equal(5f, rig.targetRotation.Y, 4); // the yaw is never turned around
    }

    public void Dispose()
    {
        // Removal works although the method group is written out anew, because delegates with the
        // same target and method compare equal.
        Log.MessageLogged -= _logged.Add;
        Screen.TakeFullScreenRequest();
        Preferences.ResetDefaults();
        _loop.Dispose();
        AudioMixer.Main.Reset();
        try
        {
            // A test that stored nothing may have no folder; the exception for a missing directory
            // is an IOException, so it is ignored here as well.
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
