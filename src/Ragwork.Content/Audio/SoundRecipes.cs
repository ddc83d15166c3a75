using static Ragwork.Content.Audio.Synth;

namespace Ragwork.Content.Audio;

/// <summary>
/// How each sound of the bank is made. One-shots rise in about a millisecond and fade to exactly
/// zero, so they never click; loops are built from frequencies that fit a whole number of cycles
/// into the loop, so the last sample runs into the first as any two neighbours do.
/// </summary>
internal static class SoundRecipes
{
    // per footstep variant: pitch of the thud, brightness of the scuff, delay of the toe after the heel
    private static readonly (float Pitch, float Cutoff, float Toe)[] Steps =
    [
        (1.00f, 1700f, 0.030f),
        (0.92f, 2300f, 0.036f),
        (1.08f, 1400f, 0.026f),
        (0.97f, 2000f, 0.041f),
    ];

    /// <summary>A light step: a soft low thud under a short scuff of filtered noise, heel then toe.</summary>
    public static float[] Footstep(int variant)
    {
        var (pitch, cutoff, toe) = Steps[variant];
        var s = Seconds(0.17f);
        var noise = new Noise(0x51E9u + ((uint)variant * 7919u));
        var low = Biquad.LowPass(cutoff, 0.6f);
        var high = Biquad.HighPass(160f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = TimeOf(i);

            // the thud drops in pitch as the foot settles, as a soft body does
            var hz = pitch * (55f + (70f * Decay(t, 0.018f)));
            phase += Tau * hz / Rate;
            var thud = MathF.Sin(phase) * Rise(t, 0.002f) * Decay(t, 0.045f);
            var n = high.Process(low.Process(noise.Next()));
            var scuff = n * ((0.55f * Rise(t, 0.001f) * Decay(t, 0.016f)) + (0.3f * Rise(t - toe, 0.002f) * Decay(t - toe, 0.012f)));
            s[i] = (0.9f * thud) + scuff;
        }

        FadeOut(s, 0.03f);
        Normalize(s, 0.55f);
        return s;
    }

    /// <summary>A small wooden knock: two short partials over a low body and a tick of band noise.</summary>
    public static float[] GrabClick()
    {
        var s = Seconds(0.07f);
        var noise = new Noise(0xC11Cu);
        var band = Biquad.BandPass(3200f, 1.2f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = TimeOf(i);
            var tone = (0.6f * MathF.Sin(Tau * 1250f * t) * Decay(t, 0.007f))
                + (0.3f * MathF.Sin(Tau * 2630f * t) * Decay(t, 0.0035f))
                + (0.5f * MathF.Sin(Tau * 310f * t) * Decay(t, 0.014f));
            var tick = 0.6f * band.Process(noise.Next()) * Decay(t, 0.0025f);
            s[i] = (tone + tick) * Rise(t, 0.0008f);
        }

        FadeOut(s, 0.015f);
        Normalize(s, 0.5f);
        return s;
    }

    /// <summary>A softer, lower pop that slides down: the hand opening.</summary>
    public static float[] GrabRelease()
    {
        var s = Seconds(0.1f);
        var noise = new Noise(0x0FF5u);
        var low = Biquad.LowPass(1200f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = TimeOf(i);
            phase += Tau * (520f + (380f * Decay(t, 0.02f))) / Rate;
            var tone = MathF.Sin(phase) * Decay(t, 0.02f);
            var puff = 0.35f * low.Process(noise.Next()) * Decay(t, 0.008f);
            s[i] = (tone + puff) * Rise(t, 0.002f);
        }

        FadeOut(s, 0.03f);
        Normalize(s, 0.42f);
        return s;
    }

    /// <summary>A tiny bright tick for interface buttons.</summary>
    public static float[] ButtonClick()
    {
        var s = Seconds(0.035f);
        var noise = new Noise(0xB077u);
        var high = Biquad.HighPass(2000f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = TimeOf(i);
            var tone = MathF.Sin(Tau * 2900f * t) * Decay(t, 0.0022f);
            var tick = 0.6f * high.Process(noise.Next()) * Decay(t, 0.0012f);
            s[i] = (tone + tick) * Rise(t, 0.0004f);
        }

        FadeOut(s, 0.01f);
        Normalize(s, 0.32f);
        return s;
    }

    // a small bell: slightly stretched partials, the higher ones dying sooner
    private static readonly (float Ratio, float Level, float Tau)[] Bell =
    [
        (1f, 1f, 0.9f),
        (2f, 0.28f, 0.45f),
        (3.01f, 0.1f, 0.25f),
        (4.17f, 0.06f, 0.16f),
        (5.43f, 0.03f, 0.1f),
    ];

    /// <summary>Two bell notes a fifth apart (G5, D6), the second a moment later.</summary>
    public static float[] HintChime()
    {
        var s = Seconds(1.5f);
        AddBell(s, 783.99f, 0f, 1f);
        AddBell(s, 1174.66f, 0.13f, 0.85f);
        FadeOut(s, 0.12f);
        Normalize(s, 0.45f);
        return s;
    }

    /// <summary>A low, soft buzz in two falling steps (B♭3, then F3).</summary>
    public static float[] ErrorTone()
    {
        var s = Seconds(0.46f);
        AddBuzz(s, 233.08f, 0f, 0.17f);
        AddBuzz(s, 174.61f, 0.2f, 0.24f);
        FadeOut(s, 0.01f);
        Normalize(s, 0.42f);
        return s;
    }

    /// <summary>A rising major arpeggio (C5 E5 G5 C6), the top note left to ring.</summary>
    public static float[] SuccessTone()
    {
        var s = Seconds(1f);
        float[] notes = [523.25f, 659.26f, 783.99f, 1046.5f];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = k * 0.085f;
            var tau = k == notes.Length - 1 ? 0.45f : 0.22f;
            var level = k == notes.Length - 1 ? 1f : 0.8f;
            for (var i = (int)(start * Rate); i < s.Length; i++)
            {
                var t = TimeOf(i) - start;
                var x = Tau * notes[k] * t;
                var tone = MathF.Sin(x) + (0.22f * MathF.Sin(2f * x)) + (0.06f * MathF.Sin(3f * x));
                s[i] += level * tone * Rise(t, 0.004f) * Decay(t, tau);
            }
        }

        FadeOut(s, 0.1f);
        Normalize(s, 0.45f);
        return s;
    }

    /// <summary>
    /// Mains hum of a generator, two seconds: the 50 Hz series led by its 100 Hz hum, with a
    /// partner 0.5 Hz off that beats slowly against it. Every frequency is a multiple of 0.5 Hz, so
    /// two seconds hold whole cycles of all of them.
    /// </summary>
    public static float[] GeneratorHum()
    {
        var s = Seconds(2f);
        (double Hz, double Level)[] partials = [(50, 0.35), (100, 1), (150, 0.42), (200, 0.22), (250, 0.1), (300, 0.07), (400, 0.03), (100.5, 0.45), (200.5, 0.08)];
        for (var i = 0; i < s.Length; i++)
        {
            // double phases: the last samples of the loop must be as exact as the first
            var t = i / (double)Rate;
            var sum = 0.0;
            foreach (var (hz, level) in partials)
            {
                sum += level * Math.Sin(Math.Tau * hz * t);
            }

            s[i] = (float)(sum * (1 + (0.08 * Math.Sin(Math.Tau * 0.5 * t))));
        }

        Normalize(s, 0.32f);
        return s;
    }

    /// <summary>
    /// An electric motor, one second: a band-limited sawtooth at 90 Hz whose speed wobbles 3 times
    /// a second and whose load chugs 6 times, with a faint gear whine. All rates are whole hertz.
    /// </summary>
    public static float[] Motor()
    {
        var s = Seconds(1f);
        const double Hz = 90;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)Rate;
            var phase = (Math.Tau * Hz * t) + (0.5 * Math.Sin(Math.Tau * 3 * t));
            var saw = 0.0;
            for (var n = 1; n <= 36; n++)
            {
                // the gentle top roll-off keeps the saw warm rather than buzzy
                var rolloff = n * Hz / 1400;
                var level = 1.0 / (n * (1 + (rolloff * rolloff)));
                saw += ((n & 1) == 1 ? level : -level) * Math.Sin(n * phase);
            }

            var whine = 0.04 * Math.Sin((Math.Tau * 540 * t) + (0.3 * Math.Sin(Math.Tau * 3 * t)));
            s[i] = (float)((saw * (1 + (0.12 * Math.Sin(Math.Tau * 6 * t)))) + whine);
        }

        Normalize(s, 0.3f);
        return s;
    }

    private static void AddBell(float[] s, float hz, float start, float level)
    {
        for (var i = (int)(start * Rate); i < s.Length; i++)
        {
            var t = TimeOf(i) - start;
            var sum = 0f;
            foreach (var (ratio, l, tau) in Bell)
            {
                sum += l * MathF.Sin(Tau * hz * ratio * t) * Decay(t, tau);
            }

            s[i] += level * sum * Rise(t, 0.003f);
        }
    }

    /// <summary>A soft square-ish tone: odd harmonics strong, even ones weaker, the top rolled off.</summary>
    private static void AddBuzz(float[] s, float hz, float start, float length)
    {
        var from = (int)(start * Rate);
        var to = Math.Min(s.Length, (int)((start + length) * Rate));
        for (var i = from; i < to; i++)
        {
            var t = TimeOf(i) - start;
            var sum = 0f;
            for (var n = 1; n <= 9; n++)
            {
                var f = n * hz;
                sum += ((n & 1) == 1 ? 1f : 0.45f) / n / (1f + ((f / 1200f) * (f / 1200f))) * MathF.Sin(Tau * f * t);
            }

            var envelope = Rise(t, 0.006f) * Rise(length - t, 0.03f) * Decay(t, 0.5f);
            s[i] += sum * envelope;
        }
    }
}
