using Ragwork.Engine.Audio;

namespace Ragwork.Content.Audio;

/// <summary>
/// The game's sounds, synthesised in code: each is built on first use and kept. Noise comes from
/// fixed seeds, so a sound is the same on every machine and every run.
/// </summary>
public static class SoundBank
{
    public const string Footstep1 = "footstep_1";
    public const string Footstep2 = "footstep_2";
    public const string Footstep3 = "footstep_3";
    public const string Footstep4 = "footstep_4";

    /// <summary>Closing a hand on something.</summary>
    public const string GrabClick = "grab_click";

    /// <summary>Letting go.</summary>
    public const string GrabRelease = "grab_release";

    /// <summary>A hint appears.</summary>
    public const string HintChime = "hint_chime";

    /// <summary>Something refused or wrong.</summary>
    public const string ErrorTone = "error_tone";

    /// <summary>A task done.</summary>
    public const string SuccessTone = "success_tone";

    /// <summary>A running generator; loops seamlessly.</summary>
    public const string GeneratorHum = "generator_hum";

    /// <summary>A running motor; loops seamlessly.</summary>
    public const string Motor = "motor";

    /// <summary>An interface button.</summary>
    public const string ButtonClick = "button_click";

    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The footstep variants, to vary steps.</summary>
    public static IReadOnlyList<string> Footsteps { get; } = [Footstep1, Footstep2, Footstep3, Footstep4];

    /// <summary>Every sound of the bank.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [Footstep1, Footstep2, Footstep3, Footstep4, GrabClick, GrabRelease, HintChime, ErrorTone, SuccessTone, GeneratorHum, Motor, ButtonClick];

    /// <summary>Sounds meant to play with <see cref="AudioSource.loop"/> on.</summary>
    public static bool IsLoop(string name) => name is GeneratorHum or Motor;

    /// <summary>A sound of the bank, built once. Throws <see cref="KeyNotFoundException"/> for an unknown name.</summary>
    public static AudioClip Get(string name)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(name, out var clip))
            {
                clip = Create(name);
                Cache[name] = clip;
            }

            return clip;
        }
    }

    /// <summary>One of the footstep variants; any integer picks one (a step counter works).</summary>
    public static AudioClip Footstep(int variant) => Get(Footsteps[((variant % Footsteps.Count) + Footsteps.Count) % Footsteps.Count]);

    /// <summary>Builds every sound now, so that the first use never waits (during a level load, for example).</summary>
    public static void Preload()
    {
        foreach (var name in Names)
        {
            Get(name);
        }
    }

    /// <summary>Synthesises a fresh, uncached copy of a sound.</summary>
    public static AudioClip Create(string name)
    {
        var samples = name switch
        {
            Footstep1 => SoundRecipes.Footstep(0),
            Footstep2 => SoundRecipes.Footstep(1),
            Footstep3 => SoundRecipes.Footstep(2),
            Footstep4 => SoundRecipes.Footstep(3),
            GrabClick => SoundRecipes.GrabClick(),
            GrabRelease => SoundRecipes.GrabRelease(),
            HintChime => SoundRecipes.HintChime(),
            ErrorTone => SoundRecipes.ErrorTone(),
            SuccessTone => SoundRecipes.SuccessTone(),
            GeneratorHum => SoundRecipes.GeneratorHum(),
            Motor => SoundRecipes.Motor(),
            ButtonClick => SoundRecipes.ButtonClick(),
            _ => throw new KeyNotFoundException($"the sound bank has no sound '{name}'"),
        };
        return AudioClip.Create(name, samples, 1, Synth.Rate);
    }
}
