using Ragwork.Engine.Audio;

namespace Ragwork.Content.Audio;

/// <summary>Small tools for building sounds sample by sample: envelopes, noise, filters, levels.</summary>
internal static class Synth
{
    public const int Rate = AudioMixer.SampleRate;

    public const float Tau = MathF.PI * 2f;

    public static float[] Seconds(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    public static float TimeOf(int i) => i / (float)Rate;

    /// <summary>Raised-cosine rise from 0 to 1 over <paramref name="length"/> seconds.</summary>
    public static float Rise(float t, float length) => t >= length ? 1f : t <= 0f ? 0f : 0.5f - (0.5f * MathF.Cos(MathF.PI * t / length));

    public static float Decay(float t, float tau) => t <= 0f ? 1f : MathF.Exp(-t / tau);

    /// <summary>Fades the last <paramref name="seconds"/> down to exactly zero on the last sample.</summary>
    public static void FadeOut(Span<float> s, float seconds)
    {
        var n = Math.Min(s.Length, (int)(seconds * Rate));
        for (var i = 0; i < n; i++)
        {
            var k = s.Length - n + i;
            s[k] *= 0.5f + (0.5f * MathF.Cos(MathF.PI * (i + 1) / n));
        }
    }

    /// <summary>Scales to a peak level (a loop stays a loop: one factor for every sample).</summary>
    public static void Normalize(Span<float> s, float peak)
    {
        var max = 0f;
        foreach (var x in s)
        {
            max = MathF.Max(max, MathF.Abs(x));
        }

        if (max <= 0f)
        {
            return;
        }

        var k = peak / max;
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= k;
        }
    }
}

/// <summary>White noise from a seed (xorshift32): every build of a sound is the same sound.</summary>
internal struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [−1, 1).</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return ((x >> 8) * (2f / 16777216f)) - 1f;
    }
}

/// <summary>A second-order filter (the usual cookbook low-, high- and band-pass).</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(float hz, float q = 0.707f) => Make(hz, q, static (c, a) => ((1 - c) / 2, 1 - c, (1 - c) / 2));

    public static Biquad HighPass(float hz, float q = 0.707f) => Make(hz, q, static (c, a) => ((1 + c) / 2, -(1 + c), (1 + c) / 2));

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(float hz, float q = 1f) => Make(hz, q, static (c, a) => (a, 0, -a));

    public float Process(float x)
    {
        var y = (_b0 * x) + _z1;
        _z1 = (_b1 * x) - (_a1 * y) + _z2;
        _z2 = (_b2 * x) - (_a2 * y);
        return y;
    }

    private static Biquad Make(float hz, float q, Func<float, float, (float B0, float B1, float B2)> numerator)
    {
        var w = Synth.Tau * hz / Synth.Rate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2f * q);
        var a0 = 1f + alpha;
        var (b0, b1, b2) = numerator(cos, alpha);
        return new Biquad
        {
            _b0 = b0 / a0,
            _b1 = b1 / a0,
            _b2 = b2 / a0,
            _a1 = -2f * cos / a0,
            _a2 = (1f - alpha) / a0,
        };
    }
}
