using Ragwork.Engine.Audio;

namespace Ragwork.Engine.Desktop.Audio;

/// <summary>
/// Stereo frames between two threads: the main thread mixes into it, the sound card's thread
/// reads from it. One writer, one reader, no locks: each side only moves its own counter, and
/// the counters are published with release/acquire ordering.
/// </summary>
internal sealed class AudioRing(int capacityFrames)
{
    private readonly float[] _data = new float[capacityFrames * 2];
    private long _written;
    private long _read;
    private long _missing;

    public int Capacity => capacityFrames;

    /// <summary>Frames mixed and not yet played.</summary>
    public int Buffered => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Frames the sound card asked for that were not there (each one a moment of silence).</summary>
    public long MissingFrames => Interlocked.Read(ref _missing);

    /// <summary>Main thread: mixes <paramref name="frames"/> more frames in (fewer if the ring is full).</summary>
    public void Fill(AudioMixer mixer, int frames)
    {
        var written = _written;
        frames = Math.Min(frames, capacityFrames - (int)(written - Volatile.Read(ref _read)));
        if (frames <= 0)
        {
            return;
        }

        var start = (int)(written % capacityFrames);
        var first = Math.Min(frames, capacityFrames - start);
        mixer.Render(_data.AsSpan(start * 2, first * 2));
        if (frames > first)
        {
            mixer.Render(_data.AsSpan(0, (frames - first) * 2));
        }

        Volatile.Write(ref _written, written + frames);
    }

    /// <summary>Sound card thread: copies the next frames out, silence for any that are not ready.</summary>
    public void Drain(Span<float> stereo)
    {
        var read = _read;
        var wanted = stereo.Length / 2;
        var frames = (int)Math.Min(wanted, Volatile.Read(ref _written) - read);
        var start = (int)(read % capacityFrames);
        var first = Math.Min(frames, capacityFrames - start);
        _data.AsSpan(start * 2, first * 2).CopyTo(stereo);
        if (frames > first)
        {
            _data.AsSpan(0, (frames - first) * 2).CopyTo(stereo[(first * 2)..]);
        }

        stereo[(frames * 2)..].Clear();
        if (frames < wanted)
        {
            Interlocked.Add(ref _missing, wanted - frames);
        }

        Volatile.Write(ref _read, read + frames);
    }
}
