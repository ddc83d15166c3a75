/*
 * Plays the harbour's seven quests in one simulated run and checks what each mechanism did along
 * the way. All but the last test read the same shared report: they find a quest's start or
 * completion event, or the cast-off action, and look at samples a few tenths or seconds either
 * side of it. Those offsets follow the waits scripted in HarbourRun.Through, so a change of timing
 * there can break assertions here. The last test makes its own two runs in separate processes and
 * compares them.
 */
using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Content.Tests.Tutorial;
using Ragwork.Runner;

namespace Ragwork.Content.Tests.Harbour;

/// <summary>
/// The harbour's quests one by one through the headless runner, each worked through its own
/// mechanism by test steps (objects moved, levers turned on by their operation, the player placed):
/// what each mechanism does, that every quest completes on its own words, and that the chain ends
/// in the win panel.
/// </summary>
public class HarbourQuestSimTests
{
    /// <summary>
    /// Static and lazy, so the long run happens once, when a test first asks for it, though xUnit
    /// builds a new instance of the class per test. If the run throws, Lazy keeps the exception and
    /// every test reading it fails alike. Objects and ObjectStates are looked up below only by
    /// names in this track list.
    /// </summary>
    private static readonly Lazy<SimReport> Chain = new(() =>
        HarbourRun.Run(HarbourRun.Through(HarbourRun.Quests.Length).After(6f), 110f, sample: 0.25f, track: ["Boat", "Trolley", "Cart", "OreChunk", "Boss", "Cannonball1", "Paddle1", "Paddle2"]));

    [Fact]
    public void Every_quest_completes_on_its_own_words_in_order_and_the_last_shows_the_win_panel()
    {
        var r = Chain.Value;
        for (var i = 0; i < HarbourRun.Quests.Length; i++)
        {
            Assert.True(r.First("questComplete", i) is not null, $"quest {i} ({HarbourRun.Quests[i].Row}) never completed; stopped in quest {r.Samples[^1].Level?.CurrentStep}");
        }

        var last = r.Samples[^1];
        Assert.True(last.Ui!.Win, "no win panel");
        Assert.All(last.Ui.Rows, row => Assert.True(row.Checked, row.Text + " not checked"));
        // Compares order and number as well as wording. Anything from " [" on is cut first, so a
        // row reading "Cast off [1/1]" would count as "Cast off".
        Assert.Equal(HarbourRun.Quests.Select(q => q.Row), last.Ui.Rows.Select(row => row.Text.Trim().Split(" [")[0]));
    }

    /// <summary>
    /// The first number is a zero-based index into HarbourRun.Quests. The test also needs the start
    /// of the quest after it, so 5 is the highest that can be used.
    /// </summary>
    [Theory]
    [InlineData(0, "BoatHold")]
    [InlineData(2, "JettyCP")]
    [InlineData(3, "CartHold")]
    [InlineData(4, "GatehouseCP")]
    [InlineData(5, "RampCP")]
    public void A_quest_shows_its_checkpoint_while_it_runs_and_puts_it_away_when_it_ends(int quest, string checkpoint)
    {
        var r = Chain.Value;
        var start = r.First("questStart", quest)!.Value;
        var next = r.First("questStart", quest + 1)!.Value;
        Assert.Contains(checkpoint, r.At(start + 0.2).Level!.ActiveCheckpoints);
        Assert.DoesNotContain(checkpoint, r.At(next + 0.2).Level!.ActiveCheckpoints);
    }

    [Theory]
    [InlineData(3, "Spawn_Jetty")]
    [InlineData(5, "Spawn_Gatehouse")]
    [InlineData(6, "Spawn_Ramp")]
    public void The_quest_after_a_checkpoint_spawns_the_player_there(int quest, string spawn)
    {
        var r = Chain.Value;
        // The spawn point must change within a millisecond of the quest's start, not merely at
        // some time in the run.
        Assert.Contains(r.Events, e => e.Kind == "spawnPoint" && e.Name == spawn && Math.Abs(e.T - r.First("questStart", quest)!.Value) < 1e-3);
    }

    [Fact]
    public void The_paddles_are_stowed_on_the_punt_as_they_reach_its_hold_and_the_quest_counts_them()
    {
        var r = Chain.Value;
        var done = r.First("questComplete", 0)!.Value;
        var after = r.At(done + 0.3);
        Assert.Equal(2, after.Mechanism("Boat").Paddles);
        Assert.False(after.ObjectStates!["Paddle1"].Active);
        Assert.False(after.ObjectStates["Paddle2"].Active);
        // The time limit matters: the ore chunk reaching the cart in quest 3 raises the same word
        // later in this run.
        Assert.Equal(2, r.Actions.Count(a => a.Word == "QuestObjectReachCheckpoint" && a.T <= done + 1e-6));
    }

    [Fact]
    public void Cast_off_the_trolley_runs_to_the_jetty_at_its_speed_and_tows_the_punt_to_the_landing_stage()
    {
        var r = Chain.Value;
        var on = r.Actions.First(a => a.Word == "ActivatorOn").T;
        var moored = r.At(on - 0.1).Objects["Boat"].Vec();
        Assert.InRange(moored.Z, HarbourScene.BoatCentreZ - 0.5f, HarbourScene.BoatCentreZ + 1.1f);

        // the trolley: 0.8 m/s along the cable, level, until it stops over the jetty's face
        var a = r.At(on + 4).Objects["Trolley"].Vec();
        var b = r.At(on + 9).Objects["Trolley"].Vec();
        // Average speed over five seconds: at 0.8 m/s the trolley covers 4 m, and 3% either way
        // allows 0.776 to 0.824 m/s.
        Assert.InRange((b.Z - a.Z) / 5f, HarbourScene.TrolleySpeed * 0.97f, HarbourScene.TrolleySpeed * 1.03f);
        Assert.Equal(HarbourScene.CableHeight, b.Y, 2);
        Assert.Equal(HarbourScene.JettyFrom, r.At(on + 22).Objects["Trolley"].Vec().Z, 2);

        // the punt follows on its rope and comes to rest against the landing stage
        var towed = r.At(on + 24).Objects["Boat"].Vec();
        // Half the length is added to the centre to get the punt's leading edge, which is what
        // meets the stage. The script holds off steering until 24 s into this quest, so the player
        // has hardly begun to walk.
        Assert.InRange(towed.Z + (HarbourScene.BoatSize.Z / 2f), HarbourScene.LandingFrom - 0.6f, HarbourScene.LandingFrom + 0.05f);
        Assert.InRange(MathF.Abs(towed.X), 0f, 0.6f);
        Assert.True(r.First("questComplete", 2) is not null, "the jetty was not reached from the punt");
    }

    [Fact]
    public void The_vein_counts_three_hard_pickaxe_blows_and_drops_its_chunk_which_the_cart_takes()
    {
        var r = Chain.Value;
        var start = r.First("questStart", 3)!.Value;
        var end = r.First("questComplete", 3)!.Value;
        // Only notes opening with a bracket are counters; the strict time bounds keep out other
        // quests' notes.
        var notes = r.Events.Where(e => e.Kind == "notification" && e.T > start && e.T < end && e.Text!.StartsWith('[')).Select(e => e.Text).ToList();
        Assert.Equal(["[1/3]", "[2/3]", "[3/3]"], notes);
        Assert.True(r.At(end).Mechanism("OreVein").IsMined);
        Assert.False(r.At(start + 0.3).ObjectStates!["OreChunk"].Active);
        Assert.True(r.At(end).ObjectStates!["OreChunk"].Active);
    }

    [Fact]
    public void Off_its_chock_the_cart_rolls_down_under_three_metres_a_second_to_its_buffer()
    {
        var r = Chain.Value;
        var on = r.First("questStart", 4)!.Value;
        // The brake is turned on 0.5 s into the quest, so the ten seconds cover the cart at rest,
        // its run and its stop.
        var ride = r.Between(on, on + 10).ToList();
        var fastest = ride.Max(s => s.ObjectStates!["Cart"].Speed);
        Assert.InRange(fastest, 1f, 3f);
        var end = ride[^1].Objects["Cart"].Vec();
        Assert.InRange(end.X + (HarbourScene.CartSize.X / 2f), HarbourScene.TrackEndX - 0.15f, HarbourScene.TrackEndX + 0.05f);
        Assert.Equal(HarbourScene.TrackZ, end.Z, 2);
    }

    [Fact]
    public void Both_dials_on_their_marks_open_the_yard_gate_through_the_clock()
    {
        var r = Chain.Value;
        var start = r.First("questStart", 5)!.Value;
        Assert.True(r.At(start).Mechanism("YardGate").IsOn is false);
        // The script sets the dials at 0.5 s and 1 s and walks on at 4 s, so 3.2 s falls after
        // both and before the player leaves.
        var set = r.At(start + 3.2);
        Assert.True(set.Mechanism("DialA").Locked);
        Assert.True(set.Mechanism("DialB").Locked);
        Assert.Equal(2, set.Mechanism("YardClock").Activated);
        Assert.True(set.Mechanism("YardGate").IsOn);
        Assert.True(set.Mechanism("YardGate").Position![1] < HarbourScene.IslandTop - 1f, "the gate is still up");
    }

    [Fact]
    public void The_golem_comes_beneath_the_balcony_and_a_dropped_cannonball_kills_it_once()
    {
        var r = Chain.Value;
        var start = r.First("questStart", 6)!.Value;
        // 0.5 s of wait plus 6 s on the balcony: the moment the script moves the ball over x = 14.
        // The golem is checked 0.3 s earlier, while still alive.
        var drop = start + 6.5;
        var below = r.At(drop - 0.3);
        var golem = below.Objects["Boss"].Vec();
        Assert.Equal("Chase", below.Mechanism("Boss").State);
        Assert.InRange(golem.Z, HarbourScene.GolemReachZ - 1.2f, HarbourScene.GolemReachZ);
        Assert.InRange(MathF.Abs(golem.X - 14f), 0f, 0.8f);
        Assert.Single(r.Actions, a => a.Word == "BossDie");
        Assert.True(r.First("win") is not null);
    }

    [Fact]
    public void A_run_through_every_quest_repeats_exactly_in_another_process()
    {
        var script = HarbourRun.Through(HarbourRun.Quests.Length).After(3f).Json();
        var runs = HarbourRun.RunSeeds(script, 85f, [7, 7], testSteps: true, sample: 0.5f, track: ["Boat", "Trolley", "Cart", "Boss", "Cannonball1"]);
        // Two runs that stalled at the same point would also match, so the win is required first.
        Assert.NotNull(runs[0].First("win"));
        // Perf is copied across so that it cannot make the reports differ; everything else must be
        // identical as JSON.
        Assert.Equal(SimReportWriter.ToJson(runs[0] with { Perf = runs[1].Perf }), SimReportWriter.ToJson(runs[1]));
    }
}
