/*
 * Runs the pool scene with scripts that lift, push, tilt or shove a raft, then compares the
 * sampled draft, heel and speed with what simple hydrostatics predicts. Each test moves its raft
 * shortly after the start and judges only samples from after that move, often leaving time for the
 * motion to die down. The last test runs one script twice to show that the simulation is
 * repeatable and that its fixed steps allocate next to nothing.
 */
using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Runner;

namespace Ragwork.Content.Tests.Mechanisms;

/// <summary>
/// The rafts of the pool scene as the runner reports them: where they settle, how they heave and
/// right themselves, and how the scaled raft coasts along its ignored axis.
/// </summary>
public class PoolSimTests
{
    /// <summary>
    /// Water density in kg/m³ and, below, the waterline area in m². A floating raft displaces its
    /// own mass, so its draft is mass / (Density × Area): 1000 / 4000 = 0.25 m.
    /// </summary>
    private const float Density = 1000f;
    private const float Area = 4f;

    private static SimMechanism Raft(SimSample s, string name) => s.Mechanisms![name];

    /// <summary>
    /// Samples at 60 per second unless told otherwise; the period test needs them that close to
    /// place its crossings.
    /// </summary>
    private static SimReport Run(SimScript script, float seconds, float sample = 1f / 60f, params string[] track) =>
        script.RunTest("pool", seconds, sample: sample, track: track);

    [Theory]
    [InlineData("Raft1000", 1000f, 0.25f)]
    [InlineData("Raft600", 600f, 0.15f)]
    public void A_raft_let_go_high_settles_at_the_draft_its_mass_implies(string name, float mass, float draft)
    {
        // Checks the row itself first, so a wrong draft in the table is not taken for a fault in
        // the simulation.
        Assert.Equal(draft, mass / (Density * Area), 4);
        var rest = PoolScene.Rafts.Single(r => r.Name == name).At;
        var r = Run(new SimScript().At(0.2f).Move(name, rest + new Vector3(0, 0.04f, 0)), 12f);

        // The mean from 4 s on evens out any bobbing that is left; the band is 2% either way,
        // 0.245 to 0.255 m for the heavier raft.
        var mean = r.Samples.Where(s => s.T >= 4).Average(s => Raft(s, name).Draft!.Value);
        Assert.InRange(mean, draft * 0.98f, draft * 1.02f);
        var last = Raft(r.Samples[^1], name);
        Assert.Equal("floater", last.Kind);
        Assert.Equal(mass, last.Mass);
        Assert.InRange(MathF.Abs(last.Heel!.Value), 0f, 0.5f);
    }

    [Theory]
    [InlineData("Raft1000", 1000f)]
    [InlineData("Raft600", 600f)]
    public void A_raft_pushed_down_heaves_at_the_period_its_mass_and_waterline_imply(string name, float mass)
    {
        var rest = PoolScene.Rafts.Single(r => r.Name == name).At;
        var r = Run(new SimScript().At(0.2f).Move(name, rest - new Vector3(0, 0.03f, 0)), 6f);

        // rising through the rest draft, by linear interpolation between samples
        var level = mass / (Density * Area);
        var rising = new List<double>();
        var samples = r.Samples.Where(s => s.T > 0.25).ToList();
        for (var i = 1; i < samples.Count; i++)
        {
            var before = Raft(samples[i - 1], name).Draft!.Value - level;
            var after = Raft(samples[i], name).Draft!.Value - level;
            // Draft falling through the rest level means the raft is on its way up, which happens
            // once per cycle. Only one side of the test includes zero, so a sample exactly at the
            // level is counted once.
            if (before > 0f && after <= 0f)
            {
                // With 0.01 before and -0.005 after, the crossing lies two thirds of the way
                // through the interval.
                rising.Add(samples[i - 1].T + ((samples[i].T - samples[i - 1].T) * before / (before - after)));
            }
        }

        // The period of a mass on a spring of stiffness density × g × area: about 1.00 s for 1000
        // kg and 0.78 s for 600 kg.
        var expected = 2.0 * Math.PI * Math.Sqrt(mass / (Density * 9.81 * Area));
        Assert.True(rising.Count >= 4, $"{rising.Count} crossings");
        // A run of n crossings spans n - 1 periods, so four crossings average three.
        var period = (rising[^1] - rising[0]) / (rising.Count - 1);
        Assert.InRange(period, expected * 0.9, expected * 1.1);
    }

    [Theory]
    [InlineData("Raft1000")]
    [InlineData("Raft600")]
    public void A_raft_heeled_fifteen_degrees_rights_itself(string name)
    {
        // turned about its length with the right side down: the report's heel is positive then
        var r = Run(new SimScript().At(0.2f).Move(name, null, new Vector3(0, 0, -15), null), 14f, sample: 0.05f);

        var first = r.Samples.First(s => s.T > 0.2);
        // The raft may already have begun to right itself by the first sample, hence the wide
        // lower bound.
        Assert.InRange(Raft(first, name).Heel!.Value, 10f, 15.5f);
        var late = r.Samples.Where(s => s.T >= 11).Select(s => Raft(s, name).Heel!.Value).ToList();
        Assert.True(late.Max(MathF.Abs) < 2f, $"still heels {late.Max(MathF.Abs):F1}° after 11 s");
    }

    [Fact]
    public void The_scaled_raft_coasts_along_its_ignored_axis_without_speeding_up_and_stops_across_it()
    {
        const float Push = 2f;
        var ahead = Run(new SimScript().At(0.5f).Move("RaftScaled", null, null, new Vector3(0, 0, Push)), 4.5f, 0.05f, "RaftScaled");
        var across = Run(new SimScript().At(0.5f).Move("RaftScaled", null, null, new Vector3(Push, 0, 0)), 2f, 0.05f, "RaftScaled");

        // The small slack keeps a sample whose time falls just short of t through rounding.
        float Speed(SimReport r, double t) => r.Samples.First(s => s.T >= t - 1e-6).ObjectStates!["RaftScaled"].Speed;
        var after = ahead.Samples.Where(s => s.T > 0.5).Select(s => s.ObjectStates!["RaftScaled"].Speed).ToList();
        Assert.True(after.Max() <= Push * 1.01f, $"sped up to {after.Max():F2} m/s");
        Assert.True(Speed(ahead, 3.5) > Push * 0.4f, $"slowed to {Speed(ahead, 3.5):F2} m/s in 3 s along its length");
        // Index 2 is z, the axis of the push. More than 4 m in the 4 s left means an average above
        // 1 m/s, half the push.
        var travelled = ahead.Samples[^1].Objects["RaftScaled"][2] - ahead.Samples.First(s => s.T >= 0.5).Objects["RaftScaled"][2];
        Assert.True(travelled > 4f, $"coasted {travelled:F1} m");

        Assert.True(Speed(across, 1.0) < 0.2f, $"still moves at {Speed(across, 1.0):F2} m/s across its length");
        Assert.Equal(1.5f, PoolScene.RaftScale);
    }

    [Fact]
    public void Two_runs_give_the_same_report_and_the_floating_steps_allocate_nothing()
    {
        var script = new SimScript().At(0.2f).Move("Raft600", null, new Vector3(0, 0, 10), null).At(0.3f).Move("RaftScaled", null, null, new Vector3(0, 0, 1));
        var a = script.RunTest("pool", 8f, sample: 0.25f);
        var b = script.RunTest("pool", 8f, sample: 0.25f);
        Assert.Equal(Strip(SimReportWriter.ToJson(a)), Strip(SimReportWriter.ToJson(b)));
        Assert.Equal(["Raft1000", "Raft600", "RaftScaled"], a.Samples[^1].Mechanisms!.Keys);

        // as for the character alone: what is left is the physics library's own bookkeeping of new touches
        Assert.True(a.Perf.AllocatedBytesPerFixedStep < 16, $"{a.Perf.AllocatedBytesPerFixedStep} B per step");
    }

    /// <summary>
    /// Timings and allocation figures differ between runs, so the perf section goes before the two
    /// reports are compared as text.
    /// </summary>
    private static string Strip(string json)
    {
        var doc = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        doc.Remove("perf");
        return doc.ToJsonString();
    }
}
