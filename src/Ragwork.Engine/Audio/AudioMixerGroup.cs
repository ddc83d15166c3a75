namespace Ragwork.Engine.Audio;

/// <summary>
/// A bus of an <see cref="AudioMixer"/>: sources routed here are summed, scaled by the group's
/// volume (in decibels, optionally exposed as a named parameter) and passed to the master.
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string? volumeParameter)
    {
        audioMixer = mixer;
        this.name = name;
        VolumeParameter = volumeParameter;
    }

    public string name { get; }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer audioMixer { get; }

    /// <summary>The exposed parameter that sets this group's volume in dB, if any.</summary>
    public string? VolumeParameter { get; }

    /// <summary>The group's volume in dB (0 = unity, −80 = silent).</summary>
    public float VolumeDb { get; internal set; }

    internal float TargetGain => AudioMixer.DbToGain(VolumeDb);

    /// <summary>Gain applied to the last sample, moving smoothly toward the target.</summary>
    internal float Gain = 1f;

    internal readonly float[] Bus = new float[AudioMixer.BlockFrames * 2];

    public override string ToString() => name;
}
