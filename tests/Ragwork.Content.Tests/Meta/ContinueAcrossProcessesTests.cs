/*
 * Plays the game twice through SimProcess on one data folder and compares the two JSON reports.
 * The first report carries the stored save as text, which supplies the completed step, the names
 * and positions of the saved objects and the player's place. Those names become the second run's
 * track list, so the second run can only be put together once the first has ended. In the second
 * report the samples are searched for the restore, and the first one after it is measured against
 * the save.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ragwork.Content.Meta;
using Ragwork.Content.Tests.Workshop;

namespace Ragwork.Content.Tests.Meta;

/// <summary>
/// Two runs of the game on one data folder: the first starts the workshop from the menu and plays
/// it to its second checkpoint; the second presses Continue and must find the level as it was saved.
/// </summary>
public sealed class ContinueAcrossProcessesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the scripts, reports and game data land in a
    /// folder of their own, which Dispose deletes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ragwork-continue-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Continuing_in_a_new_process_restores_the_step_every_saved_object_and_the_player_1_m_above_its_place()
    {
        var data = Path.Combine(_dir, "data");

        // the tutorial counts as done; the level panel pages to the workshop and plays it; then the bot
        var steps = new JsonArray
        {
            Step("{\"at\":0,\"store\":{\"map_" + Catalogue.TutorialId + "\":1}}"),
            Step("""{"at":1.5,"click":"ChooseMap"}"""),
            Step("""{"at":2.5,"click":"LevelPanel/Next"}"""),
            Step("""{"at":3.5,"click":"LevelPanel/Play"}"""),
            Step("""{"when":{"quest":0},"wait":1.0}"""),
        };
        // The bot's own steps follow the menu steps. Each is cloned because a JsonNode can have
        // only one parent, and adding one that still belongs to the parsed file would throw.
        foreach (var step in JsonNode.Parse(WorkshopRun.Bot("finish.json"))!["steps"]!.AsArray())
        {
            var s = step!.DeepClone().AsObject();
            // A step fixed to a time of the run would come too early or late after the menu steps,
            // so its "at" gives way to a wait of 0. Steps without "at" go in unchanged.
            if (s.Remove("at"))
            {
                s["wait"] = 0;
            }

            steps.Add(s);
        }

        var first = Run("first", new JsonObject { ["steps"] = steps }.ToJsonString(), data, 110f, testSteps: true, track: null);
        // The save is itself a JSON document held as a string inside the report, hence the second
        // parse.
        var saved = JsonDocument.Parse(first.RootElement.GetProperty("store").GetProperty("secure").GetProperty("save").GetString()!).RootElement;
        Assert.Equal(Catalogue.WorkshopId, first.RootElement.GetProperty("store").GetProperty("secure").GetProperty("saved_map").GetString());
        var completed = saved.GetProperty("completedQuests").GetInt32();
        Assert.Equal(4, completed);
        var records = saved.GetProperty("objects").EnumerateArray().ToArray();
        var names = records.Select(r => r.GetProperty("indificator").GetString()!).ToArray();

        var second = Run("second", """{"steps":[{"at":1.5,"click":"Buttons/Play"}]}""", data, 6f, testSteps: false, track: [.. names, "Player"]);
        var samples = second.RootElement.GetProperty("samples").EnumerateArray().ToArray();
        // Samples may lack a "meta" block, so it is probed first. FindIndex gives -1 when nothing
        // was loading, and Skip(-1) would skip nothing, so the assert has to come before the
        // search for the end of the restore.
        var restoring = Array.FindIndex(samples, s => s.TryGetProperty("meta", out var m) && m.GetProperty("loading").GetBoolean());
        Assert.True(restoring >= 0, "the second run never restored a level");
        var done = samples.Skip(restoring).First(s => !s.GetProperty("meta").GetProperty("loading").GetBoolean());
        Assert.Equal(completed, done.GetProperty("level").GetProperty("currentStep").GetInt32());

        var objects = done.GetProperty("objects");
        foreach (var record in records)
        {
            var name = record.GetProperty("indificator").GetString()!;
            var at = VectorOf(record.GetProperty("position"));
            var now = PointOf(objects.GetProperty(name));
            Assert.True(Vector3.Distance(at, now) < 0.05f, $"{name} at {now}, saved at {at}");
        }

        var player = PointOf(done.GetProperty("player").GetProperty("root"));
        // The restore is expected to put the player 1 m over the saved point: saved at y = 0.2, it
        // should be found near y = 1.2.
        var expected = VectorOf(saved.GetProperty("playerPosition")) + Vector3.UnitY;
        Assert.True(Vector3.Distance(expected, player) < 0.1f, $"player at {player}, saved {expected - Vector3.UnitY}");

        // the next action counts: the quest after the restore takes its words again
        Assert.Contains(second.RootElement.GetProperty("events").EnumerateArray(), e => e.GetProperty("kind").GetString() == "questStart" && e.GetProperty("step").GetInt32() == completed);
    }

    private static JsonNode Step(string json) => JsonNode.Parse(json)!;

    private static Vector3 VectorOf(JsonElement e) => new(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.GetProperty("z").GetSingle());

    /// <summary>
    /// Report samples hold a point as an array of three numbers, while the save holds an object
    /// with x, y and z, which VectorOf reads.
    /// </summary>
    private static Vector3 PointOf(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    private JsonDocument Run(string name, string script, string data, float seconds, bool testSteps, string[]? track)
    {
        var input = Path.Combine(_dir, name + ".json");
        var report = Path.Combine(_dir, name + ".report.json");
        File.WriteAllText(input, script);
        List<string> args = ["--scene", "menu", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--input", input, "--data", data, "--report", report, "--sample", "0.05"];
        if (testSteps)
        {
            args.Add("--test-steps");
        }

        if (track is not null)
        {
            // The names travel as one argument joined by commas, so a name with a comma in it
            // could not be told from two names.
            args.AddRange(["--track", string.Join(',', track)]);
        }

        SimProcess.Run(args, name + " run");
        return JsonDocument.Parse(File.ReadAllText(report));
    }
}
