using System.Numerics;
using Ragwork.Engine.Audio;

namespace Ragwork.Engine.Tests.Audio;

/// <summary>
/// A fresh loop and a reset main mixer per test, a listener at the origin looking along +z, and
/// the test acting as the sound card (it pulls samples with <see cref="Pull"/>).
/// </summary>
public abstract class AudioFixture : IDisposable
{
    public const int Rate = AudioMixer.SampleRate;

    private readonly Action<LogEntry> _onLog;

    protected AudioFixture()
    {
        Loop = new GameLoop();
        Mixer.Reset();
        Mixer.ExternalClock = true;
        Listener = new GameObject("Ears").AddComponent<AudioListener>();
        _onLog = Logged.Add;
        Log.MessageLogged += _onLog;
    }

    protected GameLoop Loop { get; }

    protected static AudioMixer Mixer => AudioMixer.Main;

    protected AudioListener Listener { get; }

    protected List<LogEntry> Logged { get; } = [];

    /// <summary>A constant level: every output sample shows the gain applied to it.</summary>
    protected static AudioClip Dc(float level, int frames, string name = "dc") =>
        AudioClip.Create(name, Enumerable.Repeat(level, frames).ToArray());

    /// <summary>A sine with a whole number of cycles, so that it loops without a seam.</summary>
    protected static AudioClip Sine(float amplitude, int cycles, int frames, string name = "sine") =>
        AudioClip.Create(name, Enumerable.Range(0, frames).Select(i => amplitude * MathF.Sin(2f * MathF.PI * cycles * i / frames)).ToArray());

    /// <summary>A source that does not play by itself, at a position, with the clip set.</summary>
    protected static AudioSource Source(AudioClip clip, Vector3 position = default, string name = "Speaker")
    {
        var go = new GameObject(name);
        go.transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    /// <summary>Pulls the next frames from the mixer, as the sound card would.</summary>
    protected static float[] Pull(int frames)
    {
        var buffer = new float[frames * 2];
        Mixer.Render(buffer);
        return buffer;
    }

    protected static float[] Left(float[] stereo) => stereo.Where((_, i) => i % 2 == 0).ToArray();

    protected static float[] Right(float[] stereo) => stereo.Where((_, i) => i % 2 == 1).ToArray();

    protected static float PeakOf(ReadOnlySpan<float> samples)
    {
        var p = 0f;
        foreach (var s in samples)
        {
            p = MathF.Max(p, MathF.Abs(s));
        }

        return p;
    }

    protected static float LargestStep(ReadOnlySpan<float> mono)
    {
        var m = 0f;
        for (var i = 1; i < mono.Length; i++)
        {
            m = MathF.Max(m, MathF.Abs(mono[i] - mono[i - 1]));
        }

        return m;
    }

    public void Dispose()
    {
        Log.MessageLogged -= _onLog;
        Mixer.Reset();
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }
}
