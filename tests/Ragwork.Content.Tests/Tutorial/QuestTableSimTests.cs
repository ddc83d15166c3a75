using System.Numerics;
using Ragwork.Runner;

namespace Ragwork.Content.Tests.Tutorial;

/// <summary>
/// The tutorial's quests walked one by one with their action words: each row reads as the panel
/// must show it before and after, words that come while a finished quest waits count for nothing,
/// a quest that moves the spawn point leaves the player where it stands, and the carried crate let
/// go too early sends the level back a quest.
/// </summary>
public class QuestTableSimTests
{
    public static TheoryData<int> QuestIndices() => [.. Enumerable.Range(0, TutorialRun.Quests.Length)];

    [Theory]
    [MemberData(nameof(QuestIndices))]
    public void Each_quest_counts_its_words_checks_its_row_and_ignores_words_while_it_waits(int k)
    {
        var (_, words, spawn) = TutorialRun.Quests[k];
        var last = k == TutorialRun.Quests.Length - 1;

        // the words after the first come a beat apart, so the row's counter can be read between them;
        // once the last has counted, the next quest's words come at once, while this one waits
        var s = TutorialRun.Through(k).WhenQuest(k, wait: 0.5f).Action(words[0]);
        for (var i = 1; i < words.Length; i++)
        {
            s.After(0.3f).Action(words[i]);
        }

        s.After(0.05f).Action(last ? ["ReachCheckpoint", "ReachCheckpoint"] : TutorialRun.Quests[k + 1].Words);
        var r = TutorialRun.Run(s, (k * 1.4f) + 8f, sample: 0.05f);

        var started = r.First("questStart", k) ?? throw new Xunit.Sdk.XunitException($"quest {k} never started; events: {string.Join(", ", r.Events)}");
        var complete = r.First("questComplete", k) ?? throw new Xunit.Sdk.XunitException($"quest {k} never completed; events: {string.Join(", ", r.Events)}");
        var atStart = r.At(started + 0.3);
        Assert.Equal(k, atStart.Level!.CurrentStep);
        Assert.Equal(TutorialRun.Label(k, 0), atStart.Ui!.Rows[k].Text);
        Assert.False(atStart.Ui.Rows[k].Checked);
        Assert.Equal(words.Length, atStart.Level.Remaining);

        // counted one by one
        for (var i = 1; i < words.Length; i++)
        {
            var between = r.At(started + 0.5 + (0.3 * i) - 0.1);
            Assert.Equal(TutorialRun.Label(k, i), between.Ui!.Rows[k].Text);
            Assert.Equal(words.Length - i, between.Level!.Remaining);
        }

        var done = r.At(complete + 0.1);
        Assert.Equal(TutorialRun.Label(k, words.Length), done.Ui!.Rows[k].Text);
        Assert.True(done.Ui.Rows[k].Checked);

        if (last)
        {
            // the level ends after its last pause: the win, once, and nothing counted meanwhile
            var win = r.First("win") ?? throw new Xunit.Sdk.XunitException("no win");
            Assert.InRange(win - complete, 1.9, 2.2);
            Assert.Single(r.Events, e => e.Kind == "win");
            Assert.True(r.At(win + 0.5).Ui!.Win);
            Assert.All(r.At(win + 0.5).Ui!.Rows, row => Assert.True(row.Checked, row.Text));
            return;
        }

        // the next quest starts a second later and none of the words sent meanwhile counted
        var next = r.First("questStart", k + 1) ?? throw new Xunit.Sdk.XunitException($"quest {k + 1} never started");
        Assert.InRange(next - complete, 0.95, 1.2);
        Assert.Null(r.First("questComplete", k + 1));
        var after = r.At(next + 0.5);
        Assert.Equal(k + 1, after.Level!.CurrentStep);
        Assert.Equal(TutorialRun.Quests[k + 1].Words.Length, after.Level.Remaining);
        Assert.Equal(TutorialRun.Label(k + 1, 0), after.Ui!.Rows[k + 1].Text);

        if (spawn is not null)
        {
            // the spawn point moves to this quest's; a later one leaves the player where it stands
            Assert.Equal(spawn, atStart.Level.SpawnPoint);
            Assert.Contains(r.Events, e => e.Kind == "spawnPoint" && e.Name == spawn);
            var root = atStart.Player!.Root;
            if (k == 0)
            {
                Assert.True(TutorialRun.Across(root, TutorialRun.SpawnPoints[spawn]) < 0.5f, $"not spawned at {spawn}: ({root[0]:F2}, {root[2]:F2})");
            }
            else
            {
                var before = r.At(started - 0.1).Player!.Root;
                Assert.True(Vector3.Distance(root.Vec(), before.Vec()) < 0.3f, $"moved from {before.Vec()} to {root.Vec()} by the spawn point {spawn}");
            }
        }
    }

    [Fact]
    public void Letting_the_crate_go_before_the_pad_steps_back_to_picking_it_up_and_its_row_stays_checked()
    {
        var s = TutorialRun.Through(6).WhenQuest(6, wait: 0.5f).Action("Release_Crate");
        var r = TutorialRun.Run(s, 14f, sample: 0.05f);

        var back = Assert.Single(r.Events, e => e.Kind == "stepBack");
        Assert.Equal(5, back.Step);
        var after = r.At(back.T + 0.3);
        Assert.Equal(5, after.Level!.CurrentStep);
        Assert.True(after.Ui!.Rows[5].Checked, "the row of the quest stepped back to lost its check mark");
        Assert.Equal(TutorialRun.Label(5, 1), after.Ui.Rows[5].Text);
        Assert.Equal("Crate", after.Level.CurrentTarget);
        Assert.Equal(1, after.Level.Remaining);
        Assert.Equal(2, r.Events.Count(e => e.Kind == "questStart" && e.Step == 5));
    }
}
