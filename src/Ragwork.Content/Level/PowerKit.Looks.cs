using Ragwork.Content.Art;
using Ragwork.Content.Audio;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Rendering;
using static Ragwork.Content.Audio.Synth;

namespace Ragwork.Content.Level;

/// <summary>The machines' textures and sounds, made in code once and shared.</summary>
public static partial class PowerKit
{
    private static readonly Lazy<Texture2D> HazardTexture = new(() => Stripes("Hazard", Palette.Mustard, Palette.Eye, diagonal: true));
    private static readonly Lazy<Texture2D> BarrierTexture = new(() => Stripes("BarrierStripes", Palette.Red, Palette.Cream, diagonal: false));
    private static readonly Lazy<Texture2D> SlatTexture = new(MakeSlats);
    private static readonly Lazy<Texture2D> NoiseTexture = new(MakeNoise);
    private static readonly Lazy<AudioClip> BangClip = new(() => AudioClip.Create("generator_overload", MakeBang(), 1, Rate));
    private static readonly Lazy<AudioClip[]> ClinkClips = new(() => [MakeClink(0), MakeClink(1), MakeClink(2)]);
    private static readonly Lazy<AudioClip> CrumbleClip = new(() => AudioClip.Create("ore_crumble", MakeCrumble(), 1, Rate));

    /// <summary>Yellow and black diagonal bands: the edge of something that moves.</summary>
    public static Texture2D Hazard => HazardTexture.Value;

    /// <summary>Grey static, one random level per texel.</summary>
    public static Texture2D Noise => NoiseTexture.Value;

    /// <summary>The overload's bang.</summary>
    public static AudioClip OverloadClip => BangClip.Value;

    /// <summary>A pick striking ore, three variants.</summary>
    public static AudioClip[] OreHitClips => ClinkClips.Value;

    /// <summary>A vein breaking up.</summary>
    public static AudioClip OreBreakClip => CrumbleClip.Value;

    private static Texture2D Stripes(string name, Color a, Color b, bool diagonal)
    {
        const int Size = 32;
        var t = new Texture2D(Size, Size, name) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Repeat };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // two bands per repeat
                var s = diagonal ? (x + y) % Size : x;
                t.SetPixel(x, y, (s * 2 / Size) % 2 == 0 ? a : b);
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D MakeSlats()
    {
        const int Height = 16;
        var t = new Texture2D(4, Height, "ShutterSlats") { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Repeat };
        for (var y = 0; y < Height; y++)
        {
            // a slat lit from above, a dark groove at its foot
            var v = (y + 0.5f) / Height;
            var shade = v < 0.15f ? 0.45f : 0.8f + (0.2f * v);
            for (var x = 0; x < 4; x++)
            {
                t.SetPixel(x, y, Palette.Stone * shade);
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D MakeNoise()
    {
        const int Size = 64;
        var t = new Texture2D(Size, Size, "Static") { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Repeat };
        var noise = new Noise(0x5747u);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var g = 0.5f + (0.5f * noise.Next());
                t.SetPixel(x, y, new Color(g, g, g));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A dull bang: a low thump that drops in pitch under a burst of dark noise, ringing out over a second.</summary>
    private static float[] MakeBang()
    {
        var s = Seconds(1.3f);
        var noise = new Noise(0xB4A6u);
        var low = Biquad.LowPass(900f, 0.7f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = TimeOf(i);
            phase += Tau * (55f + (90f * Decay(t, 0.08f))) / Rate;
            var thump = MathF.Sin(phase) * Decay(t, 0.35f);
            var crack = low.Process(noise.Next()) * Decay(t, 0.18f);
            s[i] = ((0.8f * thump) + (1.2f * crack)) * Rise(t, 0.002f);
        }

        FadeOut(s, 0.3f);
        Normalize(s, 0.8f);
        return s;
    }

    /// <summary>A pick on stone: a bright clink of a few inharmonic partials over a short gritty tick.</summary>
    private static AudioClip MakeClink(int variant)
    {
        var s = Seconds(0.35f);
        var noise = new Noise(0xC11Cu + ((uint)variant * 977u));
        var band = Biquad.BandPass(3200f + (400f * variant), 1.2f);
        var f = 1650f * (1f + (0.07f * variant));
        for (var i = 0; i < s.Length; i++)
        {
            var t = TimeOf(i);
            var ring = (MathF.Sin(Tau * f * t) * Decay(t, 0.07f))
                + (0.6f * MathF.Sin(Tau * f * 2.76f * t) * Decay(t, 0.04f))
                + (0.3f * MathF.Sin(Tau * f * 5.4f * t) * Decay(t, 0.02f));
            var tick = band.Process(noise.Next()) * Decay(t, 0.012f);
            s[i] = ((0.6f * ring) + (1.5f * tick)) * Rise(t, 0.001f);
        }

        FadeOut(s, 0.1f);
        Normalize(s, 0.6f);
        return AudioClip.Create("ore_hit_" + (variant + 1), s, 1, Rate);
    }

    /// <summary>Rock giving way: grains of low noise thinning out over most of a second.</summary>
    private static float[] MakeCrumble()
    {
        var s = Seconds(0.9f);
        var noise = new Noise(0xC2B1u);
        var grains = new Noise(0x6A17u);
        var low = Biquad.LowPass(1400f, 0.8f);
        var grain = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = TimeOf(i);

            // a new grain now and then, more often at first
            if (grains.Next() > 1f - (0.004f * Decay(t, 0.3f)))
            {
                grain = 1f;
            }

            grain *= 0.9985f;
            s[i] = low.Process(noise.Next()) * ((0.25f * Decay(t, 0.25f)) + grain) * Rise(t, 0.002f);
        }

        FadeOut(s, 0.2f);
        Normalize(s, 0.6f);
        return s;
    }
}
