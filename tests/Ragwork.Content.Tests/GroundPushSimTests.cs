using System.Globalization;
using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Runner;

namespace Ragwork.Content.Tests;

/// <summary>What the character's own pushes do to the loose things it stands on, as a player sees it.</summary>
public class GroundPushSimTests
{
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void Jumping_onto_the_crate_at_a_run_never_shoots_it_away()
    {
        // the run's push-back on the ground, taken as an acceleration, once sent the 5 kg crate off at
        // 13–21 m/s when the character landed on it with the stick held
        var fastest = new List<(int Seed, float Speed)>();
        for (var seed = 1; seed <= 6; seed++)
        {
            // a run up to the crate from a little further back each spin, and a jump onto it
            var script = new SimScript().Camera(1, 0, 10)
                .At(4).Place(new Vector3(PlaygroundScene.CrateStart.X, 0.4f, -1.5f - (0.1f * seed)))
                .Stick(6, 1).At(6.9f).Buttons(jump: true).At(7.1f).Buttons(jump: false).Stick(9, 0);
            var r = SimRunner.Run(new SimOptions
            {
                Scene = "playground",
                Seconds = 10,
                Script = script.Script(),
                SampleInterval = 0.05f,
                Track = ["Crate"],
                Seed = seed,
            });
            var speed = 0f;
            for (var i = 1; i < r.Samples.Count; i++)
            {
                var a = r.Samples[i - 1].Objects["Crate"];
                var b = r.Samples[i].Objects["Crate"];
                var moved = Vector3.Distance(a.Vec(), b.Vec());
                speed = MathF.Max(speed, moved / (float)(r.Samples[i].T - r.Samples[i - 1].T));
            }

            fastest.Add((seed, speed));
        }

        Assert.All(fastest, f => Assert.True(f.Speed < 4f, F($"seed {f.Seed}: the crate reached {f.Speed:F1} m/s")));
    }
}
