using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Content.Tests.Tutorial;
using Ragwork.Runner;

namespace Ragwork.Content.Tests.Harbour;

/// <summary>
/// The punt under a character, through the headless runner: walking aboard from the quay sinks it
/// by the weight it takes on and heels it toward the side stood on; falling into the harbour while
/// crossing brings the player, the punt, its trolley and its lever back to the quay.
/// </summary>
public class PuntSimTests
{
    private const float Density = 1000f;
    private static readonly int[] Seeds = [1, 2, 3, 4];

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Walking_aboard_sinks_the_punt_by_the_characters_weight_and_heels_it_toward_the_side_stood_on(float side)
    {
        var area = HarbourScene.BoatSize.X * HarbourScene.BoatSize.Z;
        foreach (var seed in Seeds)
        {
            // along the quay to the stern, then onto the deck a little off its middle
            var x = side * 0.45f;
            var s = new SimScript().At(0.5f).SteerTo(x, 0.8f).WhenNear(x, 0.8f, 0.5f).SteerTo(x, 4.3f).After(6f).Axes(vertical: 0, horizontal: 0).After(8f);
            var r = HarbourRun.Run(s, 30f, sample: 0.1f, seed: seed, track: ["Boat"]);

            var boarded = r.Samples.First(p => p.Player!.Root[2] > HarbourScene.QuayTo + 0.3f).T;
            var before = r.Between(boarded - 3, boarded - 0.5).Average(p => p.Objects["Boat"][1]);
            var settled = r.Between(r.Samples[^1].T - 5, r.Samples[^1].T).ToList();
            var after = settled.Average(p => p.Objects["Boat"][1]);
            var mass = settled[^1].Player!.Mass;
            var expected = mass / (Density * area);
            Assert.InRange(before - after, expected * 0.7f, expected * 1.3f);

            // heel: right side (+x) down positive, so its sign is the side the character stands on
            var offset = settled.Average(p => p.Player!.Root[0] - p.Objects["Boat"][0]);
            var heel = settled.Average(p => p.Mechanism("Boat").Heel!.Value);
            Assert.True(MathF.Sign(offset) == MathF.Sign(side) && MathF.Abs(offset) > 0.2f, $"seed {seed}: stood {offset:F2} m off the middle");
            Assert.True(heel * side > 0.3f, $"seed {seed}: heel {heel:F2}° standing {offset:F2} m off the middle");
            Assert.True(settled.All(p => p.Player!.Grounded && p.Player.Root[1] > HarbourScene.BoatRestY), $"seed {seed}: not standing on the deck");
        }
    }

    [Fact]
    public void Falling_in_while_crossing_brings_the_player_punt_trolley_and_lever_back_to_the_quay_moored_again()
    {
        var s = HarbourRun.Through(2).WhenQuest(2, wait: 8f).Place(new Vector3(2.5f, 0.3f, 12f)).After(14f);
        var r = HarbourRun.Run(s, 60f, sample: 0.1f, track: ["Boat", "Trolley"]);
        var quayStart = r.First("questStart", 1)!.Value;
        var moored = r.At(quayStart);
        var respawn = Assert.Single(r.Events, e => e.Kind == "respawn").T;

        // before: the punt and the trolley were well out
        var before = r.At(respawn - 0.2);
        Assert.True(before.Objects["Trolley"][2] > HarbourScene.BowZ + 4f);
        Assert.True(before.Objects["Boat"][2] > HarbourScene.BoatCentreZ + 3f);

        var back = r.At(respawn + 0.5);
        Assert.Equal("Spawn_Quay", back.Level!.SpawnPoint);
        Assert.True(TutorialRun.Across(back.Player!.Root, HarbourScene.SpawnPoints.First(p => p.Name == "Spawn_Quay").At) < 0.4f, $"the player at {back.Player.Root.Vec()}");
        Assert.True(Vector3.Distance(back.Objects["Trolley"].Vec(), HarbourScene.TrolleyStart) < 0.05f, $"the trolley at {back.Objects["Trolley"].Vec()}");
        Assert.True(Vector3.Distance(back.Objects["Boat"].Vec(), moored.Objects["Boat"].Vec()) < 0.3f, $"the punt at {back.Objects["Boat"].Vec()}, moored at {moored.Objects["Boat"].Vec()}");
        Assert.True(back.Mechanism("CastOffLever").IsOn is false && back.Mechanism("CastOffLever").Angle < -50f, "the lever is not back off");
        Assert.True(back.Mechanism("Trolley").IsOn is false);

        // and tied up again: ten seconds on, the punt and its trolley have stayed at the quay
        var later = r.At(respawn + 10);
        Assert.True(later.Objects["Boat"][2] < HarbourScene.BoatCentreZ + 1.2f, $"the punt drifted to {later.Objects["Boat"].Vec()}");
        Assert.True(Vector3.Distance(later.Objects["Trolley"].Vec(), HarbourScene.TrolleyStart) < 0.05f);
        Assert.Equal(2, later.Level!.CurrentStep);
    }
}
