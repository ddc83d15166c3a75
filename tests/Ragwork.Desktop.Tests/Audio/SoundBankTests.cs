/*
 * Checks the clips of SoundBank as raw samples, without playing them. The level, one-shot and loop
 * tests take their cases from the bank's own name list, split by IsLoop, so a newly named sound is
 * tested by itself, while the table of lengths is written by hand. Small helpers over sample spans
 * give the peak, the largest step between neighbours and a rough brightness, which the tests hold
 * against fixed limits or against each other.
 */
using Ragwork.Content.Audio;
using Ragwork.Engine.Audio;

namespace Ragwork.Desktop.Tests.Audio;

public class SoundBankTests
{
    public static TheoryData<string> AllSounds => [.. SoundBank.Names];

    public static TheoryData<string> OneShots => [.. SoundBank.Names.Where(n => !SoundBank.IsLoop(n))];

    public static TheoryData<string> Loops => [.. SoundBank.Names.Where(SoundBank.IsLoop)];

    /// <summary>
    /// Shortest and longest length allowed, both ends included. A new sound needs a row here by
    /// hand, since nothing compares this table with SoundBank.Names.
    /// </summary>
    public static TheoryData<string, float, float> Lengths => new()
    {
        { SoundBank.Footstep1, 0.08f, 0.3f },
        { SoundBank.Footstep2, 0.08f, 0.3f },
        { SoundBank.Footstep3, 0.08f, 0.3f },
        { SoundBank.Footstep4, 0.08f, 0.3f },
        { SoundBank.GrabClick, 0.02f, 0.12f },
        { SoundBank.GrabRelease, 0.03f, 0.15f },
        { SoundBank.ButtonClick, 0.01f, 0.06f },
        { SoundBank.HintChime, 0.6f, 2.5f },
        { SoundBank.ErrorTone, 0.25f, 0.8f },
        { SoundBank.SuccessTone, 0.5f, 1.5f },
        { SoundBank.GeneratorHum, 1f, 4f },
        { SoundBank.Motor, 0.5f, 4f },
    };

    /// <summary>
    /// Peak and root mean square are both tested because one lone spike could put the peak in range
    /// while the rest of the clip is silent.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_is_finite_within_full_scale_and_at_a_moderate_level(string name)
    {
        var clip = SoundBank.Get(name);
        var s = clip.Data;

        Assert.Equal(AudioMixer.SampleRate, clip.frequency);
        Assert.Equal(1, clip.channels);
        var peak = 0f;
        var energy = 0.0;
        foreach (var x in s)
        {
            Assert.True(float.IsFinite(x));
            peak = MathF.Max(peak, MathF.Abs(x));
            energy += x * x;
        }

        // loud enough to hear over the others, quiet enough that a few together stay under the limiter
        Assert.InRange(peak, 0.2f, 0.7f);
        Assert.True(Math.Sqrt(energy / s.Length) > 0.01, "nearly silent");
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_sound_has_the_length_of_its_kind(string name, float min, float max) =>
        Assert.InRange(SoundBank.Get(name).length, min, max);

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_rises_from_silence_and_dies_to_silence(string name)
    {
        var s = SoundBank.Get(name).Data;
        // Samples in a millisecond, rounded down: a rate of 48000 would give 48, and ms / 5 then 9
        // samples for the attack.
        var ms = AudioMixer.SampleRate / 1000;

        Assert.True(MathF.Abs(s[0]) < 1e-3f, $"starts at {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"ends at {s[^1]}");

        // the first and last 0.2 ms move gently: a click is a jump there
        Assert.True(LargestStep(s[..(ms / 5)]) < 0.05f, $"attack step {LargestStep(s[..(ms / 5)])}");
        // The whole last millisecond has to be quiet, so a tail cut off short with just its final
        // sample set to zero fails here.
        Assert.True(PeakOf(s[^ms..]) < 0.01f, $"tail {PeakOf(s[^ms..])}");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_runs_from_its_last_sample_into_its_first_as_smoothly_as_anywhere_inside(string name)
    {
        var s = SoundBank.Get(name).Data;

        // the joint's step and its change of slope against the loop's own worst inside it
        var wrapStep = MathF.Abs(s[0] - s[^1]);
        // Second difference across the joint, which is 0 when the samples run straight through it:
        // 0.2, 0.1, then 0 gives 0 - 0.2 + 0.2 = 0.
        var wrapBend = MathF.Abs(s[0] - (2f * s[^1]) + s[^2]);
        var maxStep = 0f;
        var maxBend = 0f;
        // Starts at 2 because the bend needs two earlier samples.
        for (var i = 2; i < s.Length; i++)
        {
            maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
            maxBend = MathF.Max(maxBend, MathF.Abs(s[i] - (2f * s[i - 1]) + s[i - 2]));
        }

        Assert.True(wrapStep <= maxStep, $"joint step {wrapStep} > {maxStep}");
        Assert.True(wrapBend <= maxBend * 1.01f, $"joint bend {wrapBend} > {maxBend}");
        Assert.True(MathF.Abs(s[0]) < 1e-3f, "a loop starts from silence too");
    }

    [Fact]
    public void The_footstep_variants_are_different_steps()
    {
        var steps = SoundBank.Footsteps.Select(n => SoundBank.Get(n).Data.ToArray()).ToArray();
        for (var a = 0; a < steps.Length; a++)
        {
            for (var b = a + 1; b < steps.Length; b++)
            {
                // The variants may differ in length, so they are compared over the shorter one; a
                // difference in length alone does not count as a different step.
                var n = Math.Min(steps[a].Length, steps[b].Length);
                var diff = Enumerable.Range(0, n).Max(i => MathF.Abs(steps[a][i] - steps[b][i]));
                Assert.True(diff > 0.05f, $"{SoundBank.Footsteps[a]} and {SoundBank.Footsteps[b]} sound alike");
            }
        }

        // The index wraps round the four variants in both directions: 5 lands on index 1, and -1
        // on index 3, where a bare % in C# would leave -1.
        Assert.Same(SoundBank.Get(SoundBank.Footstep2), SoundBank.Footstep(5));
        Assert.Same(SoundBank.Get(SoundBank.Footstep4), SoundBank.Footstep(-1));
    }

    [Fact]
    public void Grabbing_sounds_brighter_than_letting_go()
    {
        Assert.True(
            CrossingsPerSecond(SoundBank.Get(SoundBank.GrabClick).Data) > 1.5f * CrossingsPerSecond(SoundBank.Get(SoundBank.GrabRelease).Data),
            "the grab click and the release should be told apart");
    }

    [Fact]
    public void Sounds_are_built_once_and_every_build_is_the_same()
    {
        Assert.Same(SoundBank.Get(SoundBank.Footstep1), SoundBank.Get(SoundBank.Footstep1));
        foreach (var name in SoundBank.Names)
        {
            // Compared exactly, length included, so any randomness in building a sound has to
            // repeat from one build to the next.
            Assert.True(SoundBank.Create(name).Data.SequenceEqual(SoundBank.Get(name).Data), name);
        }

        Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("no_such_sound"));
    }

    private static float PeakOf(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var x in s)
        {
            p = MathF.Max(p, MathF.Abs(x));
        }

        return p;
    }

    private static float LargestStep(ReadOnlySpan<float> s)
    {
        var m = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        }

        return m;
    }

    /// <summary>Zero crossings per second of the part above a tenth of the peak: a rough brightness.</summary>
    private static float CrossingsPerSecond(ReadOnlySpan<float> s)
    {
        var floor = PeakOf(s) * 0.1f;
        var crossings = 0;
        var loud = 0;
        for (var i = 1; i < s.Length; i++)
        {
            // A pair is skipped when both samples are below the floor, so faint noise in a tail
            // adds neither crossings nor time.
            if (MathF.Abs(s[i]) < floor && MathF.Abs(s[i - 1]) < floor)
            {
                continue;
            }

            loud++;
            if ((s[i] >= 0f) != (s[i - 1] >= 0f))
            {
                crossings++;
            }
        }

        // Loud pairs serve as the time measured: at a rate of 48000, 50 crossings in 2400 loud
        // pairs make 1000 a second. The lower bound of 1 avoids dividing by zero for a span of
        // fewer than two samples.
        return crossings * (float)AudioMixer.SampleRate / Math.Max(1, loud);
    }
}
