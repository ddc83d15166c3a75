namespace Ragwork.Engine.Audio;

/// <summary>
/// A sound held in memory as float samples in [−1, 1], mono or interleaved stereo, at its own
/// sample rate (the mixer resamples). Clips are immutable once created and may be shared by any
/// number of sources.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>The clip's name, as the mixer's play log reports it.</summary>
    public string name { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int channels { get; }

    /// <summary>Length in sample frames (samples per channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] Buffer => _data;

    /// <summary>
    /// Makes a clip from samples (copied; interleaved when <paramref name="channels"/> is 2).
    /// Throws when the channel count is not 1 or 2, the rate is outside 1–192 kHz, the sample
    /// count is not a whole number of frames, or a sample is not finite.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels = 1, int frequency = AudioMixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 or 2 channels");
        }

        if (frequency is < 1000 or > 192_000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "sample rate must be 1000–192000 Hz");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("the sample count is not a whole number of frames", nameof(samples));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                throw new ArgumentException($"sample {i} of '{name}' is not finite", nameof(samples));
            }
        }

        return new AudioClip(name, samples.ToArray(), channels, frequency);
    }

    /// <summary>Copies samples starting at a frame into <paramref name="destination"/>; false when the frame is outside the clip.</summary>
    public bool GetData(Span<float> destination, int offsetFrames)
    {
        if (offsetFrames < 0 || offsetFrames >= samples)
        {
            return false;
        }

        var from = offsetFrames * channels;
        var n = Math.Min(destination.Length, _data.Length - from);
        _data.AsSpan(from, n).CopyTo(destination);
        return true;
    }

    public override string ToString() => $"{name} ({length:F3} s, {channels} ch, {frequency} Hz)";
}
