using Ragwork.Tests.Shared;
using System.Diagnostics;
using System.Text.Json;

namespace Ragwork.Desktop.Tests;

/// <summary>A scripted game played in the window is recorded, and the recording replays to the same end in the sim and in the window.</summary>
// in the window collection: a virtual display started for the run ends with its last client, so the window keeps it up
[Collection("window")]
public sealed class RecordingWindowTests(WindowFixture window) : IDisposable
{
    private const string SameLine = "replay: same end positions as recorded (root, head, hips)";

    /// <summary>Walks, hops, turns the view, reaches and lowers the right arm, walks back, is set down by the crate.</summary>
    private const string Script = """
        {"steps":[
          {"at":0.2,"camera":{"yaw":20,"pitch":5}},
          {"at":0.4,"axes":{"Vertical":1}},
          {"at":1.2,"buttons":{"Jump":true}},
          {"at":1.4,"buttons":{"Jump":false},"look":{"dx":180,"dy":-20}},
          {"at":1.8,"axes":{"Vertical":0,"Horizontal":-1},"buttons":{"RightHand":true}},
          {"at":1.9,"axes":{"RightHand Y":-2}},
          {"at":2.3,"axes":{"RightHand Y":0},"buttons":{"RightHand":false}},
          {"at":2.6,"axes":{"Horizontal":0,"Vertical":-1},"look":{"dx":-250,"dy":10}},
          {"at":3.2,"axes":{"Vertical":0},"place":[1.76,0.4,2.3]}
        ]}
        """;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"ragwork-recwin-{Guid.NewGuid():N}");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var start = GameExecutable.Start(args);

        // the player's own saved settings stay out of it
        start.Environment["RAGWORK_DATA_DIR"] = Path.Combine(_dir, "data");
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            Assert.Fail($"{args[0]} did not finish within two minutes");
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    [Fact]
    public void A_scripted_game_recorded_in_the_window_replays_to_the_same_positions_in_the_sim_and_the_window()
    {
        Assert.True(window.Host.IsOpen);
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "script.json");
        var recording = Path.Combine(_dir, "recording.json");
        File.WriteAllText(script, Script);

        var played = Run("play", "--scene", "playground", "--input", script, "--record", recording, "--after", "4");
        Assert.True(played.Code == 0, $"play: exit {played.Code}: {played.Err}");
        using (var doc = JsonDocument.Parse(File.ReadAllText(recording)))
        {
            var steps = doc.RootElement.GetProperty("steps").EnumerateArray().ToList();
            var lengths = steps.Select(s => s.GetProperty("dt").GetSingle()).ToHashSet();

            // the window paced its own frames: the replay has to follow their lengths, not 1/60 s
            Assert.True(lengths.Count > 3, $"only {lengths.Count} frame lengths in {steps.Count} frames");
            Assert.Contains(steps, s => s.TryGetProperty("place", out _));
            Assert.Contains(steps, s => s.TryGetProperty("look", out _));
            Assert.Equal(steps.Count, doc.RootElement.GetProperty("end").GetProperty("frames").GetInt32());
            Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty("end").GetProperty("player").GetProperty("root").ValueKind);
        }

        var sim = Run("sim", "--input", recording);
        Assert.True(sim.Code == 0, $"sim: exit {sim.Code}: {sim.Err}");
        Assert.Contains(SameLine, sim.Out);

        var replayed = Run("play", "--replay", recording, "--after", "4.5");
        Assert.True(replayed.Code == 0, $"play --replay: exit {replayed.Code}: {replayed.Err}");
        Assert.Contains(SameLine, replayed.Out);
    }
}
