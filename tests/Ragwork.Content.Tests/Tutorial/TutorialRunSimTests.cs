using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ragwork.Runner;
using Ragwork.Tests.Shared;

namespace Ragwork.Content.Tests.Tutorial;

/// <summary>
/// The tutorial as the sim tests drive it: its scene, the words that finish each quest, a script
/// that walks the quests by those words up to a given one, and runs in this process or, for
/// seeds side by side, in processes of their own.
/// </summary>
internal static class TutorialRun
{
    public const string Scene = "1_Tutorial_Korvale_LavaScene";

    /// <summary>The quests' row texts, the words that complete each, and the spawn point each sets (null when none).</summary>
    public static readonly (string Row, string[] Words, string? Spawn)[] Quests =
    [
        ("Walk around", ["Move", "Move", "Move", "Move"], "Spawn_Start"),
        ("Look around", ["Look", "Look", "Look", "Look"], null),
        ("Open and close the task list", ["OpenTasks", "CloseTasks"], null),
        ("Walk to the glowing marker", ["ReachCheckpoint"], null),
        ("Jump onto the block", ["ReachCheckpoint"], "Spawn_Block"),
        ("Pick up the crate", ["Grab_Crate"], null),
        ("Carry the crate to the pad", ["QuestObjectReachCheckpoint"], null),
        ("Reach out with both hands, then lower them", ["RestHands"], "Spawn_Wall"),
        ("Climb onto the ledge", ["ReachCheckpoint"], null),
        ("Collect the glowing stones", ["Grab_Stone_0", "Grab_Stone_1", "Grab_Stone_2"], "Spawn_Terrace"),
        ("Cross the lava bridge", ["ReachCheckpoint"], "Spawn_Bridge"),
        ("Walk the ridge to the finish", ["ReachCheckpoint", "ReachCheckpoint"], "Spawn_Ridge"),
    ];

    /// <summary>Where the spawn points stand (x, y, z).</summary>
    public static readonly Dictionary<string, Vector3> SpawnPoints = new()
    {
        ["Spawn_Start"] = new(0, 0, 0),
        ["Spawn_Block"] = new(0, 0, 9),
        ["Spawn_Wall"] = new(0, 0, 24),
        ["Spawn_Terrace"] = new(0, 1.2f, 30),
        ["Spawn_Bridge"] = new(0, 1.2f, 36),
        ["Spawn_Ridge"] = new(0, 1.2f, 50),
    };

    public static readonly JsonSerializerOptions ReportJson = new()
    {
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>A row's label as the panel shows it: the check mark's room, the text, a space and the counter (none for a single word).</summary>
    public static string Label(int quest, int done)
    {
        var n = Quests[quest].Words.Length;
        return "      " + Quests[quest].Row + " " + (n < 2 ? string.Empty : string.Create(CultureInfo.InvariantCulture, $"[{done}/{n}]"));
    }

    /// <summary>Adds steps that finish quests 0 to k − 1 by their words, each once its quest is current.</summary>
    public static SimScript Through(int k, SimScript? script = null)
    {
        var s = script ?? new SimScript();
        for (var i = 0; i < k; i++)
        {
            s.WhenQuest(i, wait: 0.2f).Action(Quests[i].Words);
        }

        return s;
    }

    /// <summary>Runs the script on the tutorial in this process, as a test.</summary>
    public static SimReport Run(SimScript s, float seconds, float sample = 0.1f, int seed = 12345, params string[] track) =>
        s.RunTest(Scene, seconds, seed, sample, track);

    /// <summary>Runs a script file on the tutorial for several seeds, each in a process of its own.</summary>
    public static SimReport[] RunSeeds(string scriptJson, float seconds, int[] seeds, bool testSteps, float sample = 0.25f, params string[] track) =>
        SimProcess.RunSeeds(Scene, scriptJson, seconds, seeds, testSteps, sample, track);

    /// <summary>The first sample at or after a time.</summary>
    public static SimSample At(this SimReport r, double t) => r.Samples.First(s => s.T >= t - 1e-6);

    /// <summary>The samples within a span of time.</summary>
    public static IEnumerable<SimSample> Between(this SimReport r, double from, double to) =>
        r.Samples.Where(s => s.T >= from - 1e-6 && s.T <= to + 1e-6);

    /// <summary>When an event of this kind (and quest, when given) first came; null if it never did.</summary>
    public static double? First(this SimReport r, string kind, int? step = null) =>
        r.Events.FirstOrDefault(e => e.Kind == kind && (step is null || e.Step == step))?.T;

    public static float Across(float[] p, Vector3 q) => Vector2.Distance(new Vector2(p[0], p[2]), new Vector2(q.X, q.Z));
}
