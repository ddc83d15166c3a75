using System.Globalization;
using System.Numerics;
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
            var steps = new[]
            {
                F($"{{\"at\":1,\"camera\":{{\"yaw\":0,\"pitch\":10}}}}"),
                F($"{{\"at\":4,\"place\":[2,0.4,{-1.5f - (0.1f * seed)}]}}"),
                F($"{{\"at\":6,\"axes\":{{\"Vertical\":1}}}}"),
                F($"{{\"at\":6.9,\"buttons\":{{\"Jump\":true}}}}"),
                F($"{{\"at\":7.1,\"buttons\":{{\"Jump\":false}}}}"),
                F($"{{\"at\":9,\"axes\":{{\"Vertical\":0}}}}"),
            };
            var r = SimRunner.Run(new SimOptions
            {
                Scene = "playground",
                Seconds = 10,
                Script = InputScript.Parse("{\"steps\":[" + string.Join(",", steps) + "]}"),
                SampleInterval = 0.05f,
                Track = ["Crate"],
                Seed = seed,
            });
            var speed = 0f;
            for (var i = 1; i < r.Samples.Count; i++)
            {
                var a = r.Samples[i - 1].Objects["Crate"];
                var b = r.Samples[i].Objects["Crate"];
                var moved = Vector3.Distance(new Vector3(a[0], a[1], a[2]), new Vector3(b[0], b[1], b[2]));
                speed = MathF.Max(speed, moved / (float)(r.Samples[i].T - r.Samples[i - 1].T));
            }

            fastest.Add((seed, speed));
        }

        Assert.All(fastest, f => Assert.True(f.Speed < 4f, F($"seed {f.Seed}: the crate reached {f.Speed:F1} m/s")));
    }
}
