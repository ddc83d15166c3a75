using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ragwork.Content.Scenes;
using Ragwork.Runner;

namespace Ragwork.Content.Tests;

/// <summary>
/// What the hands do on the playground as a player tries them, judged as a rate over ten spawn
/// spins: each set-up places the character before the thing, facing it, and reaches plainly. The
/// runner keeps its scene in process-wide state, so the spins run as separate processes of the
/// executable, side by side.
/// </summary>
public class GrabScenarioTests
{
    private const float Up = 5f;
    private const int Spins = 10;

    private static readonly JsonSerializerOptions ReportJson = new()
    {
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// One set-up: the script, how long it runs, what it tracks, and why a run failed (null when it
    /// did not); Never names a fault that no spin may show at all.
    /// </summary>
    private sealed record Setup(SimScript Script, float Seconds, string[] Track, Func<SimReport, string?> Failure)
    {
        public Func<SimReport, string?>? Never { get; init; }
    }

    private static readonly Dictionary<string, Func<Setup>> Setups = new()
    {
        ["crate with the right hand"] = Crate,
        ["brick with both hands"] = Brick,
        ["bar held by both hands for 3 s"] = Bar,
        ["handhold with the arms raised and a jump"] = Handhold,
        ["handhold after walking up to the wall, the arms raised and a jump"] = HandholdWalkedUpTo,
        ["ledge climbed and stood on"] = () => Ledge(0.3f, null),
        ["ledge climbed, the stick held on 0.5 s past letting go"] = () => Ledge(0.5f, null),
        ["ledge climbed, looking down as the hands let go"] = () => Ledge(0.3f, 75f),
    };

    [Theory]
    [InlineData("crate with the right hand", 9)]
    [InlineData("brick with both hands", 8)]
    [InlineData("bar held by both hands for 3 s", 8)]
    [InlineData("handhold with the arms raised and a jump", 8)]
    [InlineData("handhold after walking up to the wall, the arms raised and a jump", 8)]
    [InlineData("ledge climbed and stood on", 9)]
    [InlineData("ledge climbed, the stick held on 0.5 s past letting go", 8)] // 26 of 30 spins: one in ten still goes off the far side
    [InlineData("ledge climbed, looking down as the hands let go", 9)]
    public void Over_ten_spawn_spins_the_hands_take_it_at_the_rate_a_player_expects(string setup, int atLeast)
    {
        var s = Setups[setup]();
        var runs = RunSpins(s);
        if (s.Never is { } never)
        {
            var faults = runs.Select((r, i) => (Seed: i + 1, Why: never(r))).Where(f => f.Why is not null).ToList();
            Assert.True(faults.Count == 0, $"{setup}: " + string.Join("; ", faults.Select(f => $"seed {f.Seed}: {f.Why}")));
        }

        var failures = runs.Select((r, i) => (Seed: i + 1, Why: s.Failure(r))).Where(f => f.Why is not null).ToList();
        var passed = Spins - failures.Count;
        Assert.True(passed >= atLeast, $"{setup}: {passed}/{Spins}; " + string.Join("; ", failures.Select(f => $"seed {f.Seed}: {f.Why}")));
    }

    // the right hand reaches down onto the crate before it, then the arm is raised with the look
    private static Setup Crate() => new(
        new SimScript().Camera(1, 0, 0).Face(Up - 2.5f).Place(Up, 1.76f, 0.4f, 2.3f)
            .Camera(Up + 0.3f, 0, 60).Drag(Up + 1, "RightHand", 72, -1)
            .Camera(Up + 2.5f, 0, -30).Drag(Up + 2.6f, "RightHand", 90, 1),
        Up + 5.5f,
        ["Crate"],
        r =>
        {
            var grabbed = First(r, "Grab_Crate");
            if (grabbed is not { } g || g > Up + 2.5)
            {
                return $"grabbed at {grabbed?.ToString("F2", CultureInfo.InvariantCulture) ?? "never"}";
            }

            if (Between(r, g + 0.1, Up + 5.5).FirstOrDefault(x => !x.Player!.Held.Contains("Crate")) is { } dropped)
            {
                return $"dropped at {dropped.T:F2}";
            }

            var top = Between(r, Up + 3, Up + 5.5).Max(x => x.Objects["Crate"].Vec().Y);
            return top > 0.7f ? null : $"lifted only to {top:F2}";
        });

    // both arms lowered over the brick, looking down at it; holding it low while looking ahead;
    // then looking up and raising them
    private static Setup Brick() => new(
        new SimScript().Camera(1, 0, 15).Face(Up - 2.5f).Place(Up, -1f, 0.4f, 2.45f)
            .Camera(Up + 0.5f, 0, 75).Drag(Up + 0.6f, "Hands", 100, -1)
            .Camera(Up + 4, 0, 0)
            .Camera(Up + 8, 0, -20).Drag(Up + 8.2f, "Hands", 100, 1),
        Up + 11,
        ["Brick"],
        r =>
        {
            var both = Between(r, Up, Up + 4).FirstOrDefault(x => x.Player!.Held.Count(h => h == "Brick") == 2);
            if (both is null)
            {
                var brick = Between(r, Up + 4, Up + 4).First().Objects["Brick"].Vec();
                return $"never in both hands; the brick at ({brick.X:F2}, {brick.Y:F2}, {brick.Z:F2})";
            }

            if (Between(r, both.T + 0.1, Up + 11).FirstOrDefault(x => x.Player!.Held.Count(h => h == "Brick") != 2) is { } one)
            {
                return $"both hands from {both.T:F2}, then [{string.Join(", ", one.Player!.Held)}] at {one.T:F2}";
            }

            var top = Between(r, Up + 9, Up + 11).Max(x => x.Objects["Brick"].Vec().Y);
            return top > 0.8f ? null : $"brick lifted only to {top:F2}";
        })
    {
        // stood on while held, the brick carried the character up into the air, a hundred metres and more
        Never = r => Between(r, Up, Up + 11).FirstOrDefault(x => x.Player!.Root.Vec().Y > 1f) is { } up
            ? $"the character rose to {up.Player!.Root.Vec().Y:F2} m at {up.T:F2}" : null,
    };

    // under the bar, a little before it: both arms raised fully, then a jump
    private static Setup Bar() => new(
        RaisedAndJump(new SimScript().Camera(1, 0, 0).Face(Up - 2.5f).Place(Up, -4f, 0.4f, 3.7f)),
        Up + 9,
        ["foot.L", "foot.R"],
        r => Hang(r, "Bar", 2, 3f));

    // facing the wall, the ball a few centimetres from it under the handhold, as one walks up to it
    private static Setup Handhold() => new(
        RaisedAndJump(new SimScript().Camera(1, 180, 0).Face(Up - 2.5f).Place(Up, 7f, 0.4f, -5.6f)),
        Up + 8,
        ["foot.L", "foot.R"],
        r => Hang(r, "Handhold", 1, 1.5f));

    // two metres off the wall, facing it: walk up until the ball stops against it, let the stick
    // go, raise both arms fully and jump, as a player does
    private static Setup HandholdWalkedUpTo() => new(
        new SimScript().Camera(1, 180, 0).Face(Up - 2.5f).Place(Up, 7f, 0.4f, -3.6f)
            .Stick(Up + 0.3f, 1).Stick(Up + 1.8f, 0)
            .Drag(Up + 2.1f, "Hands", 150, 1).Button(Up + 5f, "Jump", true).Button(Up + 5.2f, "Jump", false),
        Up + 9.5f,
        ["foot.L", "foot.R"],
        r => Hang(r, "Handhold", 1, 1.5f));

    private static SimScript RaisedAndJump(SimScript s) =>
        s.Drag(Up + 0.5f, "Hands", 150, 1).Button(Up + 3.5f, "Jump", true).Button(Up + 3.7f, "Jump", false);

    /// <summary>Null when the named thing was held by so many hands, feet off the ground, for so long without a break.</summary>
    private static string? Hang(SimReport r, string thing, int hands, float seconds)
    {
        double best = 0, from = -1;
        foreach (var x in Between(r, Up + 3.5, r.Seconds))
        {
            var hanging = x.Player!.Held.Count(h => h == thing) >= hands && MathF.Min(x.Objects["foot.L"].Vec().Y, x.Objects["foot.R"].Vec().Y) > 0.3f;
            if (!hanging)
            {
                from = -1;
                continue;
            }

            from = from < 0 ? x.T : from;
            best = Math.Max(best, x.T - from);
        }

        return best >= seconds - 0.06 ? null : $"held by {hands} hand(s) {best:F2} s at most; grabs at [{string.Join(", ", r.Actions.Where(a => a.Word == "Grab_" + thing).Select(a => a.T.ToString("F2", CultureInfo.InvariantCulture)))}]";
    }

    // the arms raised over the ledge, walk into its face, hands lowered onto its top edge, look
    // down and push on; up there, look ahead (or down again), let go and stop the stick a little
    // after: the 2 m deep top must hold the character however long the stick stays pushed
    private static Setup Ledge(float stickAfter, float? lookWhenLettingGo) => new(
        LookWhenLettingGo(new SimScript().Camera(1, 0, 10).Face(Up - 2.5f).Place(Up, 0f, 0.4f, 11.2f)
            .Drag(Up + 0.5f, "Hands", 100, 1).Stick(Up + 3, 1)
            .Drag(Up + 4.5f, "Hands", 60, -1)
            .Camera(Up + 6, 0, 80).Drag(Up + 6.2f, "Hands", 50, -1)
            .Camera(Up + 8.5f, 0, 30), lookWhenLettingGo)
            .Tap(Up + 11, "Hands").Stick(Up + 11 + stickAfter, 0),
        Up + 16,
        [],
        r =>
        {
            // the ball rests on the ledge's top, its centre about a radius up
            static bool OnTop(float[] root) =>
                root.Vec().Y > PlaygroundScene.LedgeTop + 0.2f && root.Vec().Z is > PlaygroundScene.LedgeFrom and < PlaygroundScene.LedgeTo;
            if (!Between(r, Up, Up + 11).Any(x => x.Player!.Root.Vec().Y > PlaygroundScene.LedgeTop + 0.25f && x.Player.Root.Vec().Z > PlaygroundScene.LedgeFrom + 0.1f))
            {
                return "never got up";
            }

            if (Between(r, Up + 13, Up + 16).FirstOrDefault(x => !OnTop(x.Player!.Root)) is { } off)
            {
                var p = off.Player!.Root.Vec();
                return $"off the top at {off.T:F2}, at ({p.X:F2}, {p.Y:F2}, {p.Z:F2})";
            }

            var last = Between(r, Up + 16, Up + 16).Last().Player!;
            return last.Held.Count == 0 && last.Grounded ? null : $"at the end holding [{string.Join(", ", last.Held)}], grounded {last.Grounded}";
        });

    private static SimScript LookWhenLettingGo(SimScript s, float? pitch) => pitch is { } p ? s.Camera(Up + 10.5f, 0, p) : s;

    private static double? First(SimReport r, string word) => r.Actions.FirstOrDefault(a => a.Word == word)?.T;

    private static IEnumerable<SimSample> Between(SimReport r, double from, double to) =>
        r.Samples.Where(s => s.T >= from - 1e-6 && s.T <= to + 1e-6 && s.Player is not null);

    private static SimReport[] RunSpins(Setup s)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"ragwork-grabs-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "script.json");
            File.WriteAllText(script, s.Script.Json());
            var reports = new SimReport[Spins];
            Parallel.For(0, Spins, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, Spins) },
                i => reports[i] = RunSeed(script, s, i + 1, Path.Combine(dir, $"seed{i + 1}.json")));
            return reports;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static SimReport RunSeed(string script, Setup s, int seed, string report)
    {
        List<string> args =
        [
            "--scene", "playground", "--seconds", s.Seconds.ToString(CultureInfo.InvariantCulture), "--input", script,
            "--report", report, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--sample", "0.05",
        ];
        if (s.Track.Length > 0)
        {
            args.Add("--track");
            args.Add(string.Join(',', s.Track));
        }

        SimProcess.Run(args, $"seed {seed}");
        return JsonSerializer.Deserialize<SimReport>(File.ReadAllText(report), ReportJson)!;
    }
}
