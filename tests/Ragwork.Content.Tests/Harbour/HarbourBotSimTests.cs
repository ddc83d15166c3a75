using Ragwork.Content.Tests.Tutorial;
using Ragwork.Runner;

namespace Ragwork.Content.Tests.Harbour;

/// <summary>
/// A bot that plays the harbour as a player does, by the controls alone (the stick steered, the
/// view dragged, the hands put out, raised and lowered, keys pressed), judged over spawn spins.
/// Its script lives beside this file in Bots/, each step with a note saying what it does; it
/// plays every quest in order to the win screen.
/// </summary>
public class HarbourBotSimTests
{
    private const float Limit = 235f;
    private static readonly int[] Seeds = [.. Enumerable.Range(1, 10)];

    private static string Bot(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ragwork.sln")))
            {
                return File.ReadAllText(Path.Combine(dir.FullName, "tests", "Ragwork.Content.Tests", "Harbour", "Bots", name));
            }
        }

        throw new DirectoryNotFoundException("no Ragwork.sln above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_bot_plays_by_the_controls_alone()
    {
        var script = InputScript.Parse(Bot("finish.json"), "finish.json");
        Assert.All(script.Steps, s =>
        {
            Assert.False(s.IsTestOnly, "a test-only step in the bot");
            Assert.Null(s.Place);
            Assert.Null(s.Kill);
            Assert.Null(s.Camera);
        });
    }

    [Fact]
    public void Over_spawn_spins_the_bot_completes_its_quests_in_order_and_wins()
    {
        var runs = HarbourRun.RunSeeds(Bot("finish.json"), Limit, Seeds, testSteps: false);
        var failures = runs.Select((r, i) => (Seed: Seeds[i], Why: Completed(r))).Where(f => f.Why is not null).ToList();
        Assert.True(failures.Count <= 2, $"{Seeds.Length - failures.Count}/{Seeds.Length}; " + string.Join("; ", failures.Select(f => $"seed {f.Seed}: {f.Why}")));
    }

    [Fact]
    public void A_bot_run_repeats_exactly()
    {
        var runs = HarbourRun.RunSeeds(Bot("finish.json"), Limit, [7, 7], testSteps: false, track: ["Paddle1", "Paddle2", "Boat"]);
        Assert.NotEmpty(runs[0].Events);
        Assert.Equal(SimReportWriter.ToJson(runs[0] with { Perf = runs[1].Perf }), SimReportWriter.ToJson(runs[1]));
    }

    /// <summary>Null when every quest completed in order without a respawn and the win screen is up, else why not.</summary>
    private static string? Completed(SimReport r)
    {
        var last = r.Samples[^1];
        for (var i = 0; i < HarbourRun.Quests.Length; i++)
        {
            if (r.First("questComplete", i) is null)
            {
                return $"quest {i} ({HarbourRun.Quests[i].Row}) not completed; stopped at ({last.Player?.Root[0]:F1}, {last.Player?.Root[1]:F1}, {last.Player?.Root[2]:F1})";
            }
        }

        if (r.Events.FirstOrDefault(e => e.Kind == "respawn") is { } respawn)
        {
            return $"respawned at {respawn.T:F1}";
        }

        return r.Events.Any(e => e.Kind == "win") && last.Ui!.Win ? null : "all quests done but no win screen";
    }
}
