using System.Numerics;
using Ragwork.Engine.Audio;
using Ragwork.World;

namespace Ragwork.Game.Tests.World.Power;

public sealed class GeneratorTests : PowerFixture
{
    /// <summary>Runs the generator, noting the first time it left its rest place and the time it overloaded.</summary>
    private (float? FirstRock, float? Overload, float Widest, float Sideways, bool Bang) Watch(Generator g, float seconds)
    {
        var rest = g.transform.Position;
        float? first = null, overload = null;
        var widest = 0f;
        var sideways = 0f;
        var wasOn = g.isOn;
        var bang = false;
        Run(seconds, t =>
        {
            var off = g.transform.Position - rest;
            Assert.True(float.IsFinite(off.X) && float.IsFinite(off.Y) && float.IsFinite(off.Z), $"position {g.transform.Position} at {t:F2} s");
            if (off.Length() > 1e-5f)
            {
                first ??= t;
                widest = MathF.Max(widest, off.Length());
                sideways = MathF.Max(sideways, MathF.Abs(Vector3.Dot(off, Vector3.UnitZ)) + MathF.Abs(off.Y));
            }

            if (wasOn && !g.isOn)
            {
                overload ??= t;

                // the play log is shared by every test: read it at once
                bang = AudioMixer.Main.RecentPlays.Any(p => p.Clip == "bang" && p.Source == g.name);
            }

            wasOn = g.isOn;
        });
        return (first, overload, widest, sideways, bang);
    }

    [Fact]
    public void It_rocks_from_half_its_overload_time_overloads_at_the_full_time_and_starts_again_from_zero()
    {
        var g = Gen("TestGen", timeToOverload: 10f, canOverload: true);
        Frames();
        var rest = g.transform.Position;
        Assert.True(g.GetComponent<AudioSource>()!.isPlaying);

        var (first, overload, widest, sideways, bang) = Watch(g, 10.5f);
        Assert.InRange(first!.Value, 5f - Frame, 5f + (3 * Frame));
        Assert.InRange(overload!.Value, 10f - (2 * Frame), 10f + (2 * Frame));

        // along its forward (world x here), never more than a fifth of the half range
        Assert.InRange(widest, 0.005f, 0.1f + 1e-4f);
        Assert.True(sideways < 1e-4f, $"rocked off its axis by {sideways}");

        // overloaded: back at rest, off, silent, the smoke cut and a cloud puffed, the bang played
        Assert.False(g.isOn);
        Assert.Equal(0f, g.overload);
        Assert.Equal(0f, g.shake);
        Assert.Equal(rest, g.transform.Position);
        Assert.Equal(0f, g.smoke!.emissionRate);
        Assert.True(g.smokeCloud!.isPlaying);
        Assert.True(bang);

        // on again: the count starts over, smoke back at its authored rate
        g.SetIsOn(true);
        Assert.Equal(7f, g.smoke.emissionRate);
        (first, overload, _, _, _) = Watch(g, 10.5f);
        Assert.InRange(first!.Value, 5f - Frame, 5f + (3 * Frame));
        Assert.InRange(overload!.Value, 10f - (2 * Frame), 10f + (2 * Frame));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void Without_an_overload_time_it_runs_for_ever_without_rocking(float time)
    {
        var g = Gen("TestGen", timeToOverload: time, canOverload: true);
        Frames();

        var (first, overload, _, _, _) = Watch(g, 30f);

        Assert.Null(first);
        Assert.Null(overload);
        Assert.True(g.isOn);
        Assert.Contains(Lines, l => l.Contains("never overloads"));
    }

    [Fact]
    public void Switched_off_it_stops_humming_and_smoking_and_keeps_its_gathered_time()
    {
        var g = Gen("TestGen", timeToOverload: 10f, canOverload: true);
        Frames();
        Run(3f);
        g.SetIsOn(false);
        var gathered = g.overload;
        Run(5f);

        Assert.False(g.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(0f, g.smoke!.emissionRate);
        Assert.Equal(gathered, g.overload);

        // the time left is the time left: it overloads after the remaining seven seconds
        g.SetIsOn(true);
        var (_, overload, _, _, _) = Watch(g, 8f);
        Assert.InRange(overload!.Value, 10f - gathered - (2 * Frame), 10f - gathered + (2 * Frame));
    }

    [Fact]
    public void Off_at_the_start_its_smoke_stops_and_switching_on_twice_starts_it_once()
    {
        var g = Gen("TestGen", timeToOverload: 10f, canOverload: false, isOn: false);
        Frames();
        Assert.False(g.smoke!.isEmitting);

        g.SetIsOn(true);
        g.SetIsOn(true);
        var hums = AudioMixer.Main.RecentPlays.Count(p => p.Clip == "TestGenHum" && p.Source == "TestGen");
        Frames();
        Assert.True(g.smoke.isEmitting);
        Assert.Equal(7f, g.smoke.emissionRate);
        Assert.Equal(1, hums);

        // no overload allowed: the time stays at zero however long it runs
        Run(12f);
        Assert.True(g.isOn);
        Assert.Equal(0f, g.overload);
    }
}
