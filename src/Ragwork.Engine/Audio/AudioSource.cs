using System.Numerics;

namespace Ragwork.Engine.Audio;

/// <summary>
/// Plays clips from an object. <see cref="Play"/> runs the source's own clip (restarting it if it
/// plays), <see cref="PlayOneShot"/> layers extra sounds that share the source's settings. Volume,
/// pitch, pan and position are read live while sounds play. Disabling or destroying the source
/// stops its sounds (with a few milliseconds of fade, so nothing clicks). Voices come from the
/// mixer's pool: playing allocates nothing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _panStereo;
    private AudioMixer? _mixer;
    private int _voice = -1;
    private int _voiceGeneration;
    private float _startTime;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? clip { get; set; }

    /// <summary>Volume, 0–1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = Clamp(value, 0f, 1f, _volume);
    }

    /// <summary>Playback speed: 2 plays an octave up in half the time. 0–4.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = Clamp(value, 0f, 4f, _pitch);
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip without a gap.</summary>
    public bool loop { get; set; }

    /// <summary>Plays the clip when the source first runs (and whenever it is enabled again).</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool mute { get; set; }

    /// <summary>
    /// Keeps playing while the game is paused (<see cref="GameLoop.Paused"/>), and may start then:
    /// for the interface's sounds. Other sources hold where they are and go on when the game resumes.
    /// </summary>
    public bool ignorePause { get; set; }

    /// <summary>0 = a flat 2D sound, 1 = fully placed in the world by distance and direction.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Clamp(value, 0f, 1f, _spatialBlend);
    }

    /// <summary>Within this distance (m) a 3D sound is at full volume; beyond, it falls as minDistance / distance.</summary>
    public float minDistance
    {
        get => _minDistance;
        set => _minDistance = Clamp(value, 0.01f, float.MaxValue, _minDistance);
    }

    /// <summary>Beyond this distance (m) a 3D sound stops getting quieter.</summary>
    public float maxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Clamp(value, 0.01f, float.MaxValue, _maxDistance);
    }

    /// <summary>Stereo position of the 2D part: −1 left, 0 centre, 1 right.</summary>
    public float panStereo
    {
        get => _panStereo;
        set => _panStereo = Clamp(value, -1f, 1f, _panStereo);
    }

    /// <summary>The mixer group sounds go through; null plays straight into the main mixer's master.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>True while the clip or a one-shot of this source plays (not paused; a pause of the whole game does not count).</summary>
    public bool isPlaying => _mixer is not null && _mixer.IsPlayingAny(this);

    /// <summary>Position of <see cref="Play"/>'s clip in seconds; set it before playing to start further in.</summary>
    public float time
    {
        get => MainVoice() is { } v ? (float)(v.Position / v.Clip!.frequency) : _startTime;
        set
        {
            var t = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (MainVoice() is { } v)
            {
                v.Position = Math.Min(t * (double)v.Clip!.frequency, v.Clip.samples - 1);
            }
            else
            {
                _startTime = t;
            }
        }
    }

    /// <summary>Plays <see cref="clip"/> from the start (or from a <see cref="time"/> set before).</summary>
    public void Play()
    {
        if (clip is null || !CanPlay(nameof(Play)))
        {
            return;
        }

        StopMain();
        var mixer = MixerOf(outputAudioMixerGroup);
        var start = _startTime * (double)clip.frequency;
        _startTime = 0f;
        _voice = mixer.StartVoice(clip, this, isMain: true, 1f, start, default, null, out _voiceGeneration);
        if (_voice >= 0)
        {
            _mixer = mixer;
            mixer.RecordPlay(clip, name, _volume);
        }
    }

    /// <summary>Plays a clip once on top of whatever this source plays, at <paramref name="volumeScale"/> times its volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Warning($"[Audio] {name}: PlayOneShot without a clip");
            return;
        }

        if (!CanPlay(nameof(PlayOneShot)))
        {
            return;
        }

        var scale = Clamp(volumeScale, 0f, 4f, 1f);
        var mixer = MixerOf(outputAudioMixerGroup);
        if (mixer.StartVoice(oneShot, this, isMain: false, scale, 0, default, null, out _) >= 0)
        {
            _mixer ??= mixer;
            mixer.RecordPlay(oneShot, name, _volume * scale);
        }
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _mixer?.StopVoicesOf(this);
        _voice = -1;
    }

    /// <summary>Holds every sound of this source where it is.</summary>
    public void Pause() => _mixer?.PauseVoicesOf(this, true);

    public void UnPause() => _mixer?.PauseVoicesOf(this, false);

    /// <summary>Plays a clip once as a 3D sound at a world position (m), not tied to any object.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, AudioMixerGroup? group = null)
    {
        if (clip is null)
        {
            return;
        }

        var mixer = MixerOf(group);
        if (mixer.StartVoice(clip, null, isMain: false, Clamp(volume, 0f, 4f, 1f), 0, position, group, out _) >= 0)
        {
            mixer.RecordPlay(clip, string.Empty, volume);
        }
    }

    protected internal override void Start()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnEnable()
    {
        // the first enable comes before the fields are set; Start plays that time
        if (HasStarted && playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override void OnCloned(Component original)
    {
        // the copy plays its own sounds, not its template's
        _mixer = null;
        _voice = -1;
        _voiceGeneration = 0;
    }

    private static AudioMixer MixerOf(AudioMixerGroup? group) => group?.audioMixer ?? AudioMixer.Main;

    private bool CanPlay(string what)
    {
        if (isActiveAndEnabled)
        {
            return true;
        }

        Log.Warning($"[Audio] {name}: {what} on a disabled source");
        return false;
    }

    private Voice? MainVoice() => _mixer?.VoiceAt(_voice, _voiceGeneration) is { IsMain: true } v && v.Source == this ? v : null;

    private void StopMain()
    {
        if (MainVoice() is { } v)
        {
            _mixer!.StopVoice(v);
        }

        _voice = -1;
    }

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
