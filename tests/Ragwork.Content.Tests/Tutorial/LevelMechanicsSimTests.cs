using System.Numerics;
using Ragwork.Runner;

namespace Ragwork.Content.Tests.Tutorial;

/// <summary>
/// The tutorial's mechanisms through the headless runner: what comes back on a death or a fall,
/// the lava, the checkpoints, the stones, the help and the cut scene over the lava.
/// </summary>
public class LevelMechanicsSimTests
{
    private static readonly Vector3 BridgeSpawn = TutorialRun.SpawnPoints["Spawn_Bridge"];

    [Theory]
    [InlineData("death")]
    [InlineData("fall")]
    public void After_the_bridge_quest_starts_a_death_or_a_fall_brings_back_what_moved_since_and_leaves_what_moved_before(string how)
    {
        // Box_2 moved while the stones are collected, before the bridge quest re-bases the level
        var movedEarly = new Vector3(-4f, 1.45f, 33.5f);
        var s = TutorialRun.Through(9).WhenQuest(9, wait: 0.3f).Move("Box_2", movedEarly);
        s.After(0.5f).Action(TutorialRun.Quests[9].Words);

        // after the cut scene: Box_1 knocked into the lava, the crate carried off somewhere else
        s.WhenQuest(10, wait: 5f).Move("Box_1", new Vector3(3f, 0.9f, 41f)).After(0).Move("Crate", new Vector3(-2f, 1.5f, 33f));
        s.After(1.5f);
        if (how == "death")
        {
            s.Kill(new Vector3(0, 200, -400));
        }
        else
        {
            // off the ridge's side into the void
            s.Place(new Vector3(4f, 1.6f, 57f));
        }

        var r = TutorialRun.Run(s, (9 * 1.4f) + 22f, sample: 0.05f, track: ["Box_1", "Box_2", "Crate"]);
        var bridge = r.First("questStart", 10) ?? throw new Xunit.Sdk.XunitException("the bridge quest never started");
        var based = r.At(bridge + 0.5);
        var respawn = Assert.Single(r.Events, e => e.Kind == "respawn").T;
        Assert.True(respawn > bridge + 6.5, $"respawned at {respawn:F2}, before the {how}");

        // the two moved since are away from their bases until the respawn, then back at rest
        var before = r.At(respawn - 0.1);
        Assert.True(Vector3.Distance(before.Objects["Box_1"].Vec(), based.Objects["Box_1"].Vec()) > 1f);
        Assert.True(Vector3.Distance(before.Objects["Crate"].Vec(), based.Objects["Crate"].Vec()) > 1f);
        var back = r.At(respawn + 0.5);
        foreach (var name in new[] { "Box_1", "Crate" })
        {
            Assert.True(Vector3.Distance(back.Objects[name].Vec(), based.Objects[name].Vec()) < 0.05f, $"{name} at {back.Objects[name].Vec()}, its base {based.Objects[name].Vec()}");
            Assert.True(back.ObjectStates![name].Speed < 0.05f, $"{name} still moving at {back.ObjectStates[name].Speed} m/s");
        }

        // the box moved before the bridge quest keeps the place it was moved to
        Assert.True(Vector3.Distance(back.Objects["Box_2"].Vec(), movedEarly) < 0.1f, $"Box_2 at {back.Objects["Box_2"].Vec()}");

        // and the player is back on the bridge's spawn point (it rolls on a little as it lands)
        var player = r.At(respawn + 0.1).Player!;
        Assert.True(TutorialRun.Across(player.Root, BridgeSpawn) < 0.3f, $"respawned at ({player.Root[0]:F2}, {player.Root[2]:F2})");
    }

    [Fact]
    public void Lava_kills_on_touch_knocks_the_body_up_out_of_it_and_respawns_it_three_seconds_later()
    {
        var s = new SimScript().At(2).Place(new Vector3(4f, 1.4f, 42f));
        var r = TutorialRun.Run(s, 9f, sample: 0.05f);

        var kill = r.First("kill") ?? throw new Xunit.Sdk.XunitException("the lava never killed");
        Assert.InRange(kill, 2, 3);
        var respawn = Assert.Single(r.Events, e => e.Kind == "respawn").T;
        var lastKill = r.Events.Last(e => e.Kind == "kill" && e.T <= respawn).T;
        Assert.InRange(respawn - lastKill, 2.9, 3.15);

        // knocked up: the hips rise well over the lava's top after the touch
        var top = r.Between(kill, kill + 1.5).Max(x => x.Player!.Hips![1]);
        Assert.True(top > 0.4f + 1.2f, $"the hips rose only to {top:F2}");

        var player = r.At(respawn + 0.1).Player!;
        Assert.True(TutorialRun.Across(player.Root, TutorialRun.SpawnPoints["Spawn_Start"]) < 0.3f, $"respawned at ({player.Root[0]:F2}, {player.Root[2]:F2})");
    }

    [Fact]
    public void An_entered_checkpoint_sends_its_word_once_and_goes()
    {
        var s = TutorialRun.Through(3).WhenQuest(3, wait: 0.3f).SteerTo(0, 8.5f);
        var r = TutorialRun.Run(s, (3 * 1.4f) + 12f, sample: 0.05f);

        Assert.Contains("CP_Walk", r.At(r.First("questStart", 3)!.Value + 0.2).Level!.ActiveCheckpoints);
        var complete = r.First("questComplete", 3) ?? throw new Xunit.Sdk.XunitException("the marker was never reached");
        Assert.Single(r.Actions, a => a.Word == "ReachCheckpoint");
        Assert.DoesNotContain("CP_Walk", r.At(complete + 0.1).Level!.ActiveCheckpoints);
        Assert.Contains("CP_Jump", r.Samples[^1].Level!.ActiveCheckpoints);
    }

    [Fact]
    public void The_crate_pad_waits_for_the_crate_though_the_player_crossed_it()
    {
        // round the jump block and over the pad, then the crate set down on it
        var s = TutorialRun.Through(6).WhenQuest(6, wait: 0.3f).SteerTo(-5.5f, 10f)
            .WhenNear(-5.5f, 10f, 0.5f).SteerTo(-5.5f, 16f)
            .WhenNear(-5.5f, 16f, 0.5f).SteerTo(-3f, 20f)
            .WhenNear(-3f, 20f, 0.5f).SteerTo(-3f, 24.5f)
            .WhenNear(-3f, 24.5f, 0.5f, wait: 2f).Move("Crate", new Vector3(-3f, 0.4f, 22f));
        var r = TutorialRun.Run(s, (6 * 1.4f) + 26f, sample: 0.05f, track: ["Crate", "CratePad"]);

        var crossed = r.Samples.First(x => x.Player is { } p && MathF.Abs(p.Root[0] + 3f) < 0.75f && MathF.Abs(p.Root[2] - 22f) < 0.4f).T;
        var beyond = r.Samples.First(x => x.T > crossed && TutorialRun.Across(x.Player!.Root, new Vector3(-3f, 0, 24.5f)) <= 0.5f).T;
        var placed = beyond + 2;
        Assert.All(r.Between(crossed, placed - 0.05), x =>
        {
            Assert.Equal(6, x.Level!.CurrentStep);
            Assert.Contains("CratePad", x.Level.ActiveCheckpoints);
        });
        Assert.DoesNotContain(r.Actions, a => a.Word == "QuestObjectReachCheckpoint" && a.T < placed);

        // the crate on it finishes the quest, which puts the pad away
        var complete = r.First("questComplete", 6) ?? throw new Xunit.Sdk.XunitException("the crate on the pad did not count");
        Assert.Single(r.Actions, a => a.Word == "QuestObjectReachCheckpoint");
        Assert.False(r.At(complete + 0.2).ObjectStates!["CratePad"].Active);
    }

    [Fact]
    public void Each_stone_counts_once_shrinks_away_and_leaves_the_hand_empty()
    {
        var s = TutorialRun.Through(9).WhenQuest(9, wait: 0.5f).GrabLeft("Stone_0")
            .After(0.2f).GrabLeft("Stone_0")
            .After(3f).GrabLeft("Stone_1")
            .After(3f).GrabLeft("Stone_2");
        var r = TutorialRun.Run(s, (9 * 1.4f) + 14f, sample: 0.05f, track: ["Stone_0", "Stone_1", "Stone_2"]);

        var start = r.First("questStart", 9)!.Value;
        var first = r.Actions.First(a => a.Word == "Grab_Stone_0").T;
        Assert.Equal(2, r.At(first + 0.1).Level!.Remaining);
        Assert.Equal(2, r.At(first + 2.5).Level!.Remaining);
        Assert.Equal(TutorialRun.Label(9, 1), r.At(first + 2.5).Ui!.Rows[9].Text);
        foreach (var stone in new[] { "Stone_0", "Stone_1", "Stone_2" })
        {
            var grabbed = r.Actions.First(a => a.Word == "Grab_" + stone).T;
            Assert.Empty(r.At(grabbed + 0.15).Player!.Held);
            Assert.All(r.Between(grabbed + 0.15, grabbed + 2.5), x => Assert.DoesNotContain(stone, x.Player!.Held));

            // it shrinks and is gone within a couple of seconds
            Assert.True(r.At(start).ObjectStates![stone].Active);
            Assert.False(r.At(grabbed + 2.5).ObjectStates![stone].Active, $"{stone} still there 2.5 s after it was taken");
        }

        Assert.NotNull(r.First("questComplete", 9));
        Assert.Equal(TutorialRun.Label(9, 3), r.Samples[^1].Ui!.Rows[9].Text);
    }

    [Fact]
    public void Help_in_the_crate_quest_shows_its_header_pulses_only_the_crate_points_the_arrow_at_it_and_ends_with_the_quest()
    {
        // the crate is taken long after the quest's own notification of its header has run out
        var s = TutorialRun.Through(5).WhenQuest(5, wait: 1.5f).TapUi("help").After(40f).Action("Grab_Crate");
        var r = TutorialRun.Run(s, (5 * 1.4f) + 46f, sample: 0.05f, track: ["Crate", "Box_1", "Box_2", "Stone_0"]);

        var start = r.First("questStart", 5)!.Value;
        var tapped = start + 1.5;
        var before = r.At(tapped - 0.1);
        Assert.Equal(0, before.Level!.Hint);
        Assert.True(before.Ui!.HelpButton);
        var header = before.Level.TaskHeader!;
        Assert.False(string.IsNullOrWhiteSpace(header));

        // the hint is on until the quest completes: the help button went away and the header stays up
        // long after the notification of the quest's start would have faded it
        var complete = r.First("questComplete", 5) ?? throw new Xunit.Sdk.XunitException("the crate quest never completed");
        var during = r.Between(tapped + 0.6, complete - 0.05).ToList();
        Assert.All(during, x => Assert.Equal(1, x.Level!.Hint));
        Assert.All(during, x => Assert.False(x.Ui!.HelpButton));
        Assert.True(start + (header.Length / 3.5) + 3 < complete, "the header is too long for this test's wait");
        var late = r.At(start + (header.Length / 3.5) + 3);
        Assert.Equal(header, late.Ui!.TaskTitle);
        Assert.True(late.Ui.TaskTitleAlpha > 0.9f, $"the header's opacity {late.Ui.TaskTitleAlpha}");

        // only the crate pulses, dark to bright and back
        var crate = during.Select(x => x.ObjectStates!["Crate"].Emission).ToList();
        Assert.True(crate.Max() > 0.6f && crate.Skip(crate.Count / 2).Min() < 0.3f, $"the crate's emission went {crate.Min():F2}..{crate.Max():F2}");
        foreach (var other in new[] { "Box_1", "Box_2", "Stone_0" })
        {
            var e = during.Select(x => x.ObjectStates![other].Emission).ToList();
            Assert.True(e.Max() - e.Min() < 0.02f, $"{other}'s emission moved {e.Min():F2}..{e.Max():F2}");
        }

        // the arrow shows over the player and points at the crate
        Assert.All(during.Where(x => x.T > tapped + 1), x =>
        {
            var arrow = x.Level!.Arrow!;
            Assert.True(arrow.Visible);
            var to = Vector3.Normalize(x.Objects["Crate"].Vec() - arrow.Position.Vec());
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(to, Vector3.Normalize(arrow.Forward.Vec())), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(angle < 10f, $"the arrow points {angle:F1}° off the crate at {x.T:F2}");
        });

        // the quest done, the hint ends: no pulse, no arrow, no header, and the help button is back
        var after = r.At(complete + 0.9);
        Assert.Equal(0, after.Level!.Hint);
        Assert.True(after.ObjectStates!["Crate"].Emission < 0.05f, $"the crate still glows {after.ObjectStates["Crate"].Emission:F2}");
        Assert.False(after.Level.Arrow!.Visible);
        Assert.True(after.Ui!.TaskTitle != header || after.Ui.TaskTitleAlpha < 0.1f, "the header stayed up after the quest");
        Assert.True(after.Ui.HelpButton);
    }

    [Fact]
    public void The_bridge_quest_shows_the_lava_through_black_for_three_seconds_with_the_controls_hidden_and_inert()
    {
        var s = TutorialRun.Through(10).WhenQuest(10, wait: 0.7f).Axes(vertical: 1).After(2.5f).Axes(vertical: 0);
        var r = TutorialRun.Run(s, (10 * 1.4f) + 10f, sample: 1 / 60f);

        var start = r.First("questStart", 10)!.Value;
        var cut = r.Events.Where(e => e.Kind == "cutScene").ToList();
        Assert.Equal(2, cut.Count);
        Assert.Equal("CutCam_Lava", cut[0].Name);
        Assert.Null(cut[1].Name);
        Assert.InRange(cut[0].T - start, 0.45, 0.6);
        Assert.InRange(cut[1].T - cut[0].T, 3.45, 3.6);

        // black before the switch, the lava camera between, black again before the main view returns
        Assert.True(r.At(cut[0].T - 0.02).Ui!.Black > 0.8f, "no black before the cut scene");
        Assert.True(r.At(cut[1].T - 0.02).Ui!.Black > 0.8f, "no black before the main view came back");
        Assert.All(r.Between(cut[0].T + 0.02, cut[1].T - 0.02), x =>
        {
            Assert.Equal("CutCam_Lava", x.Ui!.Camera);
            Assert.False(x.Ui.PlayerUI);
        });
        Assert.True(r.Between(cut[0].T + 0.5, cut[0].T + 3).All(x => x.Ui!.Black < 0.1f), "the lava was not shown in the clear");
        var after = r.At(cut[1].T + 0.8);
        Assert.Equal("main", after.Ui!.Camera);
        Assert.True(after.Ui.PlayerUI);
        Assert.True(after.Ui.Black < 0.1f);

        // the stick pushed all through the cut scene moved nobody and sent no word
        var from = r.At(start + 0.6).Player!.Root.Vec();
        var to = r.At(start + 3.4).Player!.Root.Vec();
        Assert.True(Vector3.Distance(from, to) < 0.1f, $"moved from {from} to {to} with the controls off");
        Assert.DoesNotContain(r.Actions, a => a.Word == "Move" && a.T > start + 0.6 && a.T < start + 3.4);
    }
}
