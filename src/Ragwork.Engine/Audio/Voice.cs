using System.Numerics;

namespace Ragwork.Engine.Audio;

internal enum VoiceState
{
    Free,
    Playing,

    /// <summary>Fading out over one block, then held.</summary>
    Pausing,
    Paused,

    /// <summary>Fading out over one block, then freed; no longer belongs to its source.</summary>
    Stopping,
}

/// <summary>One playing clip inside the mixer. Pooled: a voice is reused, and its generation tells stale handles apart.</summary>
internal sealed class Voice
{
    public int Generation;
    public VoiceState State;
    public AudioClip? Clip;

    /// <summary>The source that drives volume, pitch and position; null for a sound played at a point, or once stopping.</summary>
    public AudioSource? Source;

    /// <summary>The source's main voice (its <see cref="AudioSource.Play"/>) rather than a one-shot.</summary>
    public bool IsMain;

    /// <summary>Read position in clip frames.</summary>
    public double Position;

    public float VolumeScale;

    /// <summary>Whether a point sound or a stopping voice wraps at the clip's end (source voices follow their source).</summary>
    public bool Loop;

    /// <summary>World position of a sound played at a point.</summary>
    public Vector3 Point;

    /// <summary>The bus of a point sound or a stopping voice (source voices follow their source's group).</summary>
    public AudioMixerGroup? Group;

    /// <summary>Clip frames per output frame, kept for a stopping voice.</summary>
    public double Step;

    public float GainL;
    public float GainR;

    /// <summary>True until the first block: the voice starts at its full gain instead of ramping up.</summary>
    public bool Fresh;

    /// <summary>Start order, for choosing a voice to steal.</summary>
    public long Order;

    public bool IsAudible => State is VoiceState.Playing or VoiceState.Pausing;

    public void Clear()
    {
        State = VoiceState.Free;
        Clip = null;
        Source = null;
        Group = null;
        IsMain = false;
        Generation++;
    }
}
