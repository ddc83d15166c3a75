using System.Numerics;
using Ragwork.Runner;

namespace Ragwork.Content.Tests.Tutorial;

/// <summary>
/// Bots that play the tutorial as a player does, by the controls alone (the stick steered, the
/// view dragged, keys and buttons pressed, the interface tapped), judged over spawn spins: one
/// finishes it, the other also dies in the lava and falls off the ridge on the way. Their scripts
/// live beside this file in Bots/, each step with a note saying what it does.
/// </summary>
public class BotSimTests
{
    private const float Limit = 300f;
    private static readonly int[] Seeds = [.. Enumerable.Range(1, 10)];

    private static string Bot(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ragwork.sln")))
            {
                return File.ReadAllText(Path.Combine(dir.FullName, "tests", "Ragwork.Content.Tests", "Tutorial", "Bots", name));
            }
        }

        throw new DirectoryNotFoundException("no Ragwork.sln above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("finish.json")]
    [InlineData("die-in-lava-and-fall.json")]
    public void A_bot_plays_by_the_controls_alone(string bot)
    {
        var script = InputScript.Parse(Bot(bot), bot);
        Assert.All(script.Steps, s =>
        {
            Assert.False(s.IsTestOnly, $"a test-only step in {bot}");
            Assert.Null(s.Place);
            Assert.Null(s.Kill);
            Assert.Null(s.Camera);
        });
    }

    [Fact]
    public void The_bot_finishes_the_tutorial_well_within_five_minutes_over_spawn_spins()
    {
        var runs = TutorialRun.RunSeeds(Bot("finish.json"), Limit, Seeds, testSteps: false);
        var failures = runs.Select((r, i) => (Seed: Seeds[i], Why: Finished(r) ?? (r.Events.Any(e => e.Kind == "respawn") ? "respawned" : null)))
            .Where(f => f.Why is not null).ToList();
        Assert.True(failures.Count <= 1, $"{Seeds.Length - failures.Count}/{Seeds.Length}; " + string.Join("; ", failures.Select(f => $"seed {f.Seed}: {f.Why}")));
    }

    [Fact]
    public void The_bot_that_dies_in_the_lava_and_falls_off_the_ridge_comes_back_once_each_time_at_the_spawn_point_then_current()
    {
        var runs = TutorialRun.RunSeeds(Bot("die-in-lava-and-fall.json"), Limit, Seeds, testSteps: false);
        var failures = runs.Select((r, i) => (Seed: Seeds[i], Why: Finished(r) ?? Respawns(r))).Where(f => f.Why is not null).ToList();
        Assert.True(failures.Count <= 1, $"{Seeds.Length - failures.Count}/{Seeds.Length}; " + string.Join("; ", failures.Select(f => $"seed {f.Seed}: {f.Why}")));
    }

    [Fact]
    public void A_bot_run_repeats_exactly()
    {
        var runs = TutorialRun.RunSeeds(Bot("die-in-lava-and-fall.json"), 200f, [7, 7], testSteps: false, track: ["Crate", "Stone_0", "Box_1"]);
        Assert.NotEmpty(runs[0].Events);
        Assert.Equal(SimReportWriter.ToJson(runs[0] with { Perf = runs[1].Perf }), SimReportWriter.ToJson(runs[1]));
    }

    /// <summary>Null when the run ended in the win panel before the limit with every row checked, else why not.</summary>
    private static string? Finished(SimReport r)
    {
        var last = r.Samples[^1];
        if (r.First("win") is not { } win || win > Limit || !last.Ui!.Win)
        {
            return $"no win; stopped in quest {last.Level?.CurrentStep} at ({last.Player?.Root[0]:F1}, {last.Player?.Root[1]:F1}, {last.Player?.Root[2]:F1})";
        }

        return last.Ui.Rows.FirstOrDefault(row => !row.Checked) is { } open ? $"the row \"{open.Text}\" is not checked" : null;
    }

    /// <summary>Null when the run respawned exactly twice, first on the bridge's spawn point after the lava, then on the ridge's.</summary>
    private static string? Respawns(SimReport r)
    {
        var respawns = r.Events.Where(e => e.Kind == "respawn").ToList();
        var kills = r.Events.Where(e => e.Kind == "kill").ToList();
        if (respawns.Count != 2 || kills.Count != 1 || kills[0].T > respawns[0].T)
        {
            return $"{kills.Count} kill(s) and {respawns.Count} respawn(s): {string.Join(", ", r.Events.Where(e => e.Kind is "kill" or "respawn").Select(e => $"{e.Kind} at {e.T:F1}"))}";
        }

        foreach (var (respawn, spawn) in respawns.Zip(new[] { "Spawn_Bridge", "Spawn_Ridge" }))
        {
            var at = r.At(respawn.T);
            var point = TutorialRun.SpawnPoints[spawn];
            if (at.Level!.SpawnPoint != spawn || TutorialRun.Across(at.Player!.Root, point) > 0.3f)
            {
                return $"respawned at {respawn.T:F1} at ({at.Player!.Root[0]:F2}, {at.Player.Root[2]:F2}) with the spawn point {at.Level.SpawnPoint}, not {spawn}";
            }
        }

        return null;
    }
}
