using Ragwork.Runner;

namespace Ragwork.Content.Tests.Tutorial;

/// <summary>
/// A script's taps on the level interface are clicks through the event system: they work a button
/// a player could press, and do nothing to one that is hidden (the controls during a cut scene,
/// the win panel before the win).
/// </summary>
public class TapSimTests
{
    [Fact]
    public void Tapping_the_tasks_panel_opens_and_closes_it_and_during_the_cut_scene_neither_it_nor_help_answers()
    {
        var s = new SimScript().At(1).TapUi("tasks").At(2).TapUi("tasks");
        TutorialRun.Through(10, s).WhenQuest(10, wait: 1.5f).TapUi("tasks").After(0.5f).TapUi("help");
        var r = TutorialRun.Run(s, (10 * 1.4f) + 8f, sample: 0.05f);

        Assert.True(r.At(1.5).Ui!.TasksOpen);
        Assert.False(r.At(2.5).Ui!.TasksOpen);
        // (the walk through the quests sends these words too, later)
        var taps = r.Actions.Where(a => a.Word is "OpenTasks" or "CloseTasks" && a.T < 2.3).ToList();
        Assert.Equal(["OpenTasks", "CloseTasks"], taps.Select(a => a.Word));
        Assert.All(taps, a => Assert.InRange(a.T, 0.9, 2.2));

        // the controls are hidden while the lava is shown: the taps land on nothing
        var start = r.First("questStart", 10)!.Value;
        Assert.False(r.At(start + 1.5).Ui!.PlayerUI);
        Assert.All(r.Between(start + 1.5, start + 3), x =>
        {
            Assert.False(x.Ui!.TasksOpen);
            Assert.Equal(0, x.Level!.Hint);
        });
    }

    [Fact]
    public void The_respawn_button_puts_the_player_back_on_the_spawn_point_once()
    {
        var s = new SimScript().At(1).SteerTo(3, 5).WhenNear(3, 5, 0.6f, wait: 0.5f).TapUi("respawn");
        var r = TutorialRun.Run(s, 9f, sample: 0.05f);

        var respawn = Assert.Single(r.Events, e => e.Kind == "respawn");
        Assert.True(TutorialRun.Across(r.At(respawn.T - 0.1).Player!.Root, TutorialRun.SpawnPoints["Spawn_Start"]) > 4f, "never walked away from the start");
        Assert.True(TutorialRun.Across(r.At(respawn.T).Player!.Root, TutorialRun.SpawnPoints["Spawn_Start"]) < 0.3f);
        Assert.DoesNotContain(r.Events, e => e.Kind == "kill");
    }

    [Fact]
    public void The_win_panel_answers_only_once_it_is_open_and_its_title_button_leaves_the_level()
    {
        var s = new SimScript().At(1).TapUi("title");
        TutorialRun.Through(12, s).WhenQuest(12, wait: 1f).TapUi("title");
        var r = TutorialRun.Run(s, (12 * 1.4f) + 10f, sample: 0.05f);

        // early, the win panel is closed: the tap on its button did nothing
        Assert.NotNull(r.At(1.5).Level);
        Assert.Equal(0, r.At(1.5).Level!.CurrentStep);

        var win = r.First("win") ?? throw new Xunit.Sdk.XunitException("no win");
        Assert.True(r.At(win + 0.9).Ui!.Win);

        // then the title: the level and its interface are gone
        Assert.Null(r.Samples[^1].Level);
        Assert.Null(r.Samples[^1].Ui);
        Assert.Null(r.Samples[^1].Player);
    }
}
