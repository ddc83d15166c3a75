using System.Collections;

namespace Ragwork.Engine.Audio;

/// <summary>One started sound, as the mixer's play log keeps it.</summary>
/// <param name="Clip">The clip's name.</param>
/// <param name="Source">The playing object's name ("" for a sound played at a point).</param>
/// <param name="Volume">Volume asked for, 0–1 (the source's volume times the one-shot scale).</param>
/// <param name="Time">Real clock in seconds when it started (<see cref="Engine.Time.RealTimeSinceStartup"/>).</param>
/// <param name="Frame">Frame count when it started.</param>
public readonly record struct AudioPlayRecord(string Clip, string Source, float Volume, double Time, long Frame);

/// <summary>The last few plays, oldest first; a fixed ring, so logging a play never allocates.</summary>
internal sealed class PlayLog(int capacity) : IReadOnlyList<AudioPlayRecord>
{
    private readonly AudioPlayRecord[] _ring = new AudioPlayRecord[capacity];
    private int _next;

    public int Count { get; private set; }

    public AudioPlayRecord this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            var first = Count < _ring.Length ? 0 : _next;
            return _ring[(first + index) % _ring.Length];
        }
    }

    public void Add(in AudioPlayRecord record)
    {
        _ring[_next] = record;
        _next = (_next + 1) % _ring.Length;
        Count = Math.Min(Count + 1, _ring.Length);
    }

    public void Clear()
    {
        Array.Clear(_ring);
        _next = 0;
        Count = 0;
    }

    public IEnumerator<AudioPlayRecord> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
