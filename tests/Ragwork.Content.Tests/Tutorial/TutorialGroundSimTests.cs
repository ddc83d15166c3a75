using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ragwork.Content.Scenes;
using Ragwork.Runner;
using Xunit.Abstractions;

namespace Ragwork.Content.Tests.Tutorial;

/// <summary>
/// The tutorial's ground as a player meets it, judged over spawn spins: walking stops at the
/// jump block and a jump gets onto it, the terrace face is climbed as the playground's ledge is,
/// the crate is taken and carried, and the lava bridge and the ridge are walked end to end.
/// </summary>
public class TutorialGroundSimTests(ITestOutputHelper output)
{
    private const int Spins = 8;

    /// <summary>By then the spawned character has rested, got up and faced along +z.</summary>
    private const float Up = 5f;

    private static readonly JsonSerializerOptions ReportJson = new()
    {
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static SimScript Placed(float x, float y, float z, float pitch = 10f) =>
        new SimScript().Camera(1, 0, pitch).Face(Up - 1.5f).Place(Up, x, y, z);

    private static IEnumerable<SimSample> Between(SimReport r, double from, double to) =>
        r.Samples.Where(s => s.T >= from - 1e-6 && s.T <= to + 1e-6 && s.Player is not null);

    [Fact]
    public void Walking_into_the_jump_block_stops_at_its_face()
    {
        const float top = TutorialScene.JumpBlockTop;
        var rate = Rate(Placed(0f, 0.4f, 8.5f).Stick(Up + 1, 1), Up + 5, [], r =>
        {
            var walk = Between(r, Up + 1, Up + 5).ToList();
            var high = walk.Max(s => s.Player!.Root.Vec().Y);
            var end = walk[^1].Player!.Root.Vec();
            return high < top + 0.1f && end.Z < TutorialScene.JumpBlockFrom ? null : $"rode up to {high:F2}, ended at z {end.Z:F2}";
        });
        Assert.True(rate.Passed >= Spins - 1, rate.Why);
    }

    [Fact]
    public void A_jump_while_walking_at_the_jump_block_lands_on_it()
    {
        const float top = TutorialScene.JumpBlockTop;
        var script = Placed(0f, 0.4f, 8.5f).Stick(Up + 1, 1).Button(Up + 1.8f, "Jump", true).Button(Up + 2f, "Jump", false).Stick(Up + 2.3f, 0);
        var rate = Rate(script, Up + 4, [], r =>
        {
            // the ball comes to stand on the block's top, about a radius up, between its faces, for half a second
            static bool On(SimSample s) => s.Player!.Root.Vec() is { Y: > top + 0.2f, Z: > TutorialScene.JumpBlockFrom + 0.2f and < TutorialScene.JumpBlockTo };
            var after = Between(r, Up + 1.8, Up + 4).ToList();
            var on = after.Where((s, i) => after.Skip(i).Take(10).Count(On) == 10).Any();
            return on ? null : $"highest {after.Max(s => s.Player!.Root.Vec().Y):F2}, ended at {after[^1].Player!.Root.Vec()}";
        });
        Assert.True(rate.Passed >= Spins - 1, rate.Why);
    }

    [Fact]
    public void The_terrace_face_is_climbed_with_both_hands_as_the_playground_ledge_is()
    {
        var script = Placed(0f, 0.4f, TutorialScene.TerraceFrom - 0.8f)
            .Drag(Up + 0.5f, "Hands", 100, 1) // both arms raised above the top
            .Stick(Up + 3, 1) // walk up to the face and keep pushing
            .Drag(Up + 4.5f, "Hands", 60, -1) // lower the hands onto its edge
            .Camera(Up + 6, 0, 80).Drag(Up + 6.2f, "Hands", 50, -1) // look down, push down on the hands
            .Camera(Up + 8.5f, 0, 30)
            .Tap(Up + 11, "Hands").Stick(Up + 11.4f, 0); // let go with the stick still on a moment
        var rate = Rate(script, Up + 14, [], r =>
        {
            var top = Between(r, Up + 12.5, Up + 14).ToList();
            return top.All(s => s.Player!.Root.Vec() is { Y: > TutorialScene.TerraceTop + 0.2f, Z: > TutorialScene.TerraceFrom + 0.1f })
                ? null
                : $"ended at {top[^1].Player!.Root.Vec()}";
        });
        Assert.True(rate.Passed >= Spins - 2, rate.Why);
    }

    [Fact]
    public void The_crate_is_taken_by_the_right_hand_lifted_and_carried()
    {
        var c = TutorialScene.CrateStart;
        var script = new SimScript()
            .Camera(1, 0, 0).Face(Up - 1.5f).Place(Up, c.X - 0.24f, 0.4f, c.Z - 0.7f)
            .Camera(Up + 0.3f, 0, 60).Drag(Up + 1, "RightHand", 72, -1) // look down, reach, lower the arm onto the crate
            .Camera(Up + 2.5f, 0, -30).Drag(Up + 2.6f, "RightHand", 90, 1) // look up, raise the arm
            .Stick(Up + 5, 1).Stick(Up + 6.2f, 0); // walk on with it
        var rate = Rate(script, Up + 7.5f, ["Crate", "hand.R"], r =>
        {
            if (r.Actions.FirstOrDefault(a => a.Word == "Grab_Crate") is not { } grab || grab.T > Up + 2.6)
            {
                return "never grabbed";
            }

            var held = Between(r, grab.T + 0.1, Up + 7.5).ToList();
            if (held.FirstOrDefault(s => !s.Player!.Held.Contains("Crate")) is { } dropped)
            {
                return $"dropped at {dropped.T:F2}";
            }

            var from = Between(r, Up + 4.9, Up + 5).First().Objects["Crate"].Vec();
            var to = Between(r, Up + 7.4, Up + 7.5).First().Objects["Crate"].Vec();
            return to.Z - from.Z > 1.5f && to.Y > 0.4f ? null : $"from {from} to {to}";
        });
        Assert.True(rate.Passed >= Spins - 1, rate.Why);
    }

    [Theory]
    [InlineData("LavaBridge", TutorialScene.TerraceTo - 1.5f, TutorialScene.LavaTo + 1f, 6f)]
    [InlineData("Ridge", TutorialScene.LandingTo - 1.5f, TutorialScene.RidgeTo + 1f, 7f)]
    public void The_narrow_ways_are_walked_end_to_end(string way, float from, float to, float seconds)
    {
        var rate = Rate(Placed(0f, TutorialScene.TerraceTop + 0.4f, from).Stick(Up + 0.5f, 1), Up + 0.5f + seconds, [], r =>
        {
            var walk = Between(r, Up + 0.5, Up + 0.5 + seconds).ToList();
            if (walk.FirstOrDefault(s => s.Player!.Root.Vec().Y < TutorialScene.TerraceTop) is { } off)
            {
                return $"off the {way} at {off.Player!.Root.Vec()}";
            }

            return walk.Any(s => s.Player!.Root.Vec().Z > to) ? null : $"only got to {walk.Max(s => s.Player!.Root.Vec().Z):F2}";
        });
        Assert.True(rate.Passed >= Spins - 1, rate.Why);
    }

    private readonly record struct SpinRate(int Passed, string Why);

    /// <summary>Runs the script once per spawn spin, each in its own process, and counts the runs the check passes (null = passed).</summary>
    private SpinRate Rate(SimScript script, float seconds, string[] track, Func<SimReport, string?> check)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"ragwork-tutorial-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var input = Path.Combine(dir, "script.json");
            File.WriteAllText(input, script.Json());
            var fails = new string?[Spins];
            Parallel.For(0, Spins, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, Spins) }, i =>
            {
                var report = Path.Combine(dir, $"seed{i + 1}.json");
                List<string> args =
                [
                    "--scene", TutorialScene.SceneName, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--input", input,
                    "--report", report, "--seed", (i + 1).ToString(CultureInfo.InvariantCulture), "--sample", "0.05",
                ];
                if (track.Length > 0)
                {
                    args.Add("--track");
                    args.Add(string.Join(',', track));
                }

                SimProcess.Run(args, $"seed {i + 1}");
                fails[i] = check(JsonSerializer.Deserialize<SimReport>(File.ReadAllText(report), ReportJson)!);
            });
            var passed = fails.Count(f => f is null);
            var why = string.Join("; ", fails.Select((f, i) => f is null ? null : $"seed {i + 1}: {f}").Where(f => f is not null));
            output.WriteLine($"{passed}/{Spins} {why}");
            return new SpinRate(passed, $"{passed}/{Spins}: {why}");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
