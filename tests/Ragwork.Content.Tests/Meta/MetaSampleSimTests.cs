/*
 * Runs the workshop scene in-process with a script that writes to the store twice, then checks
 * that the first and last samples show the progress each write should give.
 */
using Ragwork.Content.Meta;
using Ragwork.Content.Scenes;
using Ragwork.Runner;

namespace Ragwork.Content.Tests.Meta;

/// <summary>The samples' progress block follows the store as the game reads it.</summary>
public sealed class MetaSampleSimTests
{
    [Fact]
    public void A_level_of_a_map_samples_the_coins_the_road_and_what_is_owned()
    {
        var r = SimRunner.Run(new SimOptions
        {
            Scene = TitleScene.WorkshopScene,
            Seconds = 0.5f,
            SampleInterval = 0.25f,
            TestSteps = true,
            Script = InputScript.Parse(
                $"{{\"steps\":[{{\"at\":0,\"store\":{{\"money\":150,\"map_{Catalogue.TutorialId}\":1}}}},{{\"at\":0.3,\"store\":{{\"money\":20,\"{Catalogue.HarbourId}\":1}}}}]}}"),
        });

        // The write at 0 s already shows in the first sample: 150 coins, and the tutorial
        // completed through its "map_" key.
        var first = r.Samples[0].Meta!;
        Assert.Equal((150, Catalogue.WorkshopId, false), (first.Money, first.CurrentMap, first.Loading));
        Assert.Equal(
            [(Catalogue.TutorialId, "Available", true), (Catalogue.WorkshopId, "Available", false), (Catalogue.HarbourId, "Coins", false)],
            first.Maps.Select(m => (m.Id, m.Availability, m.Completed)));

        // bought: the coin map reads as open at once
        var last = r.Samples[^1].Meta!;
        // The last sample comes after the write at 0.3 s. That write replaces the coins, 150
        // becoming 20, and the harbour's own key turns it from "Coins" to "Available".
        Assert.Equal(20, last.Money);
        Assert.Equal("Available", last.Maps[2].Availability);
    }
}
