using Ragwork.Content.Scenes;
using Ragwork.Runner;
using Xunit.Abstractions;

namespace Ragwork.Content.Tests.Workshop;

/// <summary>
/// A bot that plays the workshop as a player may, by the stick alone: it walks into the bay
/// button, pushes the crate onto the plate, bumps the three pads, walks into the keys in the
/// chalked order and into the lift's plunger, and sweeps the levers over walking past them.
/// A second one makes two mistakes on the way: a wrong key, and the generators without the coolant,
/// so GenB overloads and the lab starts over; it walks the levers back and does it right. Judged
/// over spawn spins, each in a process of its own.
/// </summary>
public class WorkshopBotSimTests(ITestOutputHelper output)
{
    private const float Limit = 200f;
    private static readonly int[] Seeds = [.. Enumerable.Range(1, 10)];

    [Theory]
    [InlineData("finish.json")]
    [InlineData("mistakes.json")]
    public void A_bot_plays_by_the_controls_alone(string bot)
    {
        var script = InputScript.Parse(WorkshopRun.Bot(bot), bot);
        Assert.All(script.Steps, s =>
        {
            Assert.False(s.IsTestOnly, $"a test-only step in {bot}");
            Assert.Null(s.Place);
            Assert.Null(s.Kill);
            Assert.Null(s.Camera);
        });
    }

    [Fact]
    public void The_bot_finishes_the_workshop_over_spawn_spins_and_the_lift_goes_back_down_once_left()
    {
        var runs = WorkshopRun.RunSeeds(WorkshopRun.Bot("finish.json"), Limit, Seeds, sample: 1f);
        var failures = runs.Select((r, i) => (Seed: Seeds[i], Why: Finished(r))).Where(f => f.Why is not null).ToList();
        var rate = $"{Seeds.Length - failures.Count}/{Seeds.Length} finished; " + string.Join("; ", failures.Select(f => $"seed {f.Seed}: {f.Why}"));
        output.WriteLine(rate);
        Assert.True(failures.Count <= 2, rate);
    }

    [Fact]
    public void The_bot_that_tries_a_wrong_key_and_forgets_the_coolant_sees_each_go_wrong_once_and_still_finishes()
    {
        var runs = WorkshopRun.RunSeeds(WorkshopRun.Bot("mistakes.json"), Limit + 40f, Seeds, sample: 1f);
        var failures = runs.Select((r, i) => (Seed: Seeds[i], Why: Finished(r) ?? Mistakes(r))).Where(f => f.Why is not null).ToList();
        var rate = $"{Seeds.Length - failures.Count}/{Seeds.Length} as meant; " + string.Join("; ", failures.Select(f => $"seed {f.Seed}: {f.Why}"));
        output.WriteLine(rate);
        Assert.True(failures.Count <= 2, rate);
    }

    [Fact]
    public void A_bot_run_repeats_exactly()
    {
        var runs = WorkshopRun.RunSeeds(WorkshopRun.Bot("finish.json"), 120f, [5, 5], sample: 0.5f, "Crate", "Bucket");
        Assert.Contains(runs[0].Events, e => e.Kind == "win");
        Assert.Equal(SimReportWriter.ToJson(runs[0] with { Perf = runs[1].Perf }), SimReportWriter.ToJson(runs[1]));
    }

    /// <summary>Null when the wrong key sent the keys up once and GenB's overload started the lab over once, else what happened.</summary>
    private static string? Mistakes(SimReport r)
    {
        var errors = r.Events.Count(e => e is { Kind: "levelEvent", Object: "Keypad", Event: "onError" });
        var resets = r.Events.Count(e => e.Kind == "notification" && e.Text == WorkshopScene.GeneratorOffNotice);
        return errors == 1 && resets == 1 ? null : $"{errors} key errors and {resets} lab resets";
    }

    /// <summary>Null when the run won within the limit, every row checked, the lift called once and back at the bottom; else why not.</summary>
    private static string? Finished(SimReport r)
    {
        var last = r.Samples[^1];
        var win = r.Events.FirstOrDefault(e => e.Kind == "win");
        if (win is null || !last.Ui!.Win)
        {
            return $"no win; stopped in quest {last.Level?.CurrentStep} at ({last.Player?.Root[0]:F1}, {last.Player?.Root[1]:F1}, {last.Player?.Root[2]:F1})";
        }

        if (last.Ui.Rows.FirstOrDefault(row => !row.Checked) is { } open)
        {
            return $"the row \"{open.Text}\" is not checked";
        }

        var calls = r.Actions.Count(a => a.Word == "ElevatorOn");
        var lift = last.Mechanisms!["Lift"].Position![1];
        return calls == 1 && lift < 0f ? null : $"{calls} ElevatorOn, the lift at y {lift:F2} at the end";
    }
}
