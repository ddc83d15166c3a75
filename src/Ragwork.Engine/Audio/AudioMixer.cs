namespace Ragwork.Engine.Audio;

/// <summary>
/// The game's software mixer. It renders interleaved stereo float samples at
/// <see cref="SampleRate"/> on request (<see cref="Render"/>), mixing every playing voice with
/// its volume, pitch (linear-interpolation resampling), stereo pan and distance attenuation,
/// summing groups with their volumes in decibels, then a soft-knee master limiter.
/// <para>
/// Audio time follows real time like a sound card: with an output attached
/// (<see cref="ExternalClock"/>) the output pulls samples; otherwise the mixer advances itself
/// after every frame by the real time that passed, so a headless run mixes what the window would
/// and a one-shot ends at the same moment either way. Main thread only.
/// </para>
/// </summary>
public sealed partial class AudioMixer
{
    /// <summary>Output sample rate in Hz.</summary>
    public const int SampleRate = 44100;

    /// <summary>Voices that may sound at once; a new sound past this steals the oldest one-shot.</summary>
    public const int MaxVoices = 64;

    /// <summary>Volumes at or below this many dB are silent.</summary>
    public const float SilentDb = -80f;

    /// <summary>Loudest group volume in dB.</summary>
    public const float MaxDb = 20f;

    /// <summary>The effects group of the game's mixer.</summary>
    public const string SfxGroup = "sfx";

    /// <summary>The exposed volume (dB) of the effects group.</summary>
    public const string SfxVolume = "sfx_volume";

    /// <summary>Plays the log keeps.</summary>
    public const int PlayLogCapacity = 64;

    internal const int BlockFrames = 256;

    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly PlayLog _plays = new(PlayLogCapacity);
    private readonly Dictionary<string, int> _playCounts = new(StringComparer.Ordinal);
    private bool _externalClock;

    /// <summary>Makes a mixer with only its master group.</summary>
    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
        _voices = new Voice[MaxVoices];
        for (var i = 0; i < _voices.Length; i++)
        {
            _voices[i] = new Voice();
        }

        _onLoopRendered = OnLoopRendered;
    }

    /// <summary>The game's mixer, with the <see cref="SfxGroup"/> group and its <see cref="SfxVolume"/> parameter.</summary>
    public static AudioMixer Main { get; } = CreateMain();

    public string name { get; }

    /// <summary>The group everything ends in; sources without a group play straight into it.</summary>
    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>
    /// True while an output (the sound card, or a test acting as one) pulls samples with
    /// <see cref="Render"/>; false makes the mixer advance itself after every frame.
    /// </summary>
    public bool ExternalClock
    {
        get => _externalClock;
        set
        {
            _externalClock = value;
            _clockFrame = -1;
        }
    }

    /// <summary>The last plays, oldest first (at most <see cref="PlayLogCapacity"/>).</summary>
    public IReadOnlyList<AudioPlayRecord> RecentPlays => _plays;

    /// <summary>Plays since the mixer was reset or moved to a new loop.</summary>
    public long TotalPlays { get; private set; }

    /// <summary>Sample frames rendered (or advanced) so far.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Largest absolute output sample of the last render or advance.</summary>
    public float Peak { get; private set; }

    /// <summary>Plays of one clip since the mixer was reset or moved to a new loop.</summary>
    public int PlaysOf(string clipName) => _playCounts.GetValueOrDefault(clipName);

    /// <summary>Adds a group under the master, optionally with an exposed volume parameter in dB.</summary>
    public AudioMixerGroup CreateGroup(string groupName, string? exposedVolumeParameter = null)
    {
        if (FindGroup(groupName) is not null)
        {
            throw new ArgumentException($"the mixer already has a group '{groupName}'", nameof(groupName));
        }

        if (exposedVolumeParameter is not null && _exposed.ContainsKey(exposedVolumeParameter))
        {
            throw new ArgumentException($"the parameter '{exposedVolumeParameter}' is already exposed", nameof(exposedVolumeParameter));
        }

        var group = new AudioMixerGroup(this, groupName, exposedVolumeParameter);
        _groups.Add(group);
        if (exposedVolumeParameter is not null)
        {
            _exposed[exposedVolumeParameter] = group;
        }

        return group;
    }

    public AudioMixerGroup? FindGroup(string groupName)
    {
        foreach (var g in _groups)
        {
            if (g.name == groupName)
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>
    /// Sets an exposed parameter in dB (clamped to [<see cref="SilentDb"/>, <see cref="MaxDb"/>]);
    /// the gain glides there over a few milliseconds. False for an unknown name or a non-finite value.
    /// </summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_exposed.TryGetValue(parameter, out var group) || float.IsNaN(decibels))
        {
            return false;
        }

        group.VolumeDb = Math.Clamp(decibels, SilentDb, MaxDb);
        return true;
    }

    /// <summary>Reads an exposed parameter in dB; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        if (_exposed.TryGetValue(parameter, out var group))
        {
            decibels = group.VolumeDb;
            return true;
        }

        decibels = 0f;
        return false;
    }

    /// <summary>Returns an exposed parameter to its default (0 dB).</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_exposed.TryGetValue(parameter, out var group))
        {
            return false;
        }

        group.VolumeDb = 0f;
        return true;
    }

    /// <summary>Linear gain of a level in dB; exactly 0 at or below <see cref="SilentDb"/>.</summary>
    public static float DbToGain(float decibels) => decibels <= SilentDb ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>
    /// Back to a fresh state: no voices, an empty play log, parameters at their defaults, the
    /// mixer clocking itself, master volume 1. Tests call it between cases.
    /// </summary>
    public void Reset()
    {
        Unbind();
        foreach (var g in _groups)
        {
            g.VolumeDb = 0f;
            g.Gain = g.TargetGain;
        }

        AudioListener.volume = 1f;
        _masterGain = 1f;
        _limiterEnv = 0f;
        _limiterHold = 0;
        _externalClock = false;
        _clockFrame = -1;
        FramesRendered = 0;
        Peak = 0f;
    }

    internal void RecordPlay(AudioClip clip, string source, float volume)
    {
        _plays.Add(new AudioPlayRecord(clip.name, source, volume, Time.RealTimeSinceStartup, Time.FrameCount));
        TotalPlays++;
        _playCounts[clip.name] = _playCounts.GetValueOrDefault(clip.name) + 1;
    }

    private static AudioMixer CreateMain()
    {
        var mixer = new AudioMixer("Main");
        mixer.CreateGroup(SfxGroup, SfxVolume);
        return mixer;
    }
}
