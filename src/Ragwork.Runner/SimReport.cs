using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ragwork.Runner;

/// <summary>
/// One sample: its time in seconds of play (game time, and real time while paused), the active
/// scene's name, the tracked objects' world positions, the player, whether the game was paused,
/// the level's state and its interface (null outside a level), the tracked objects' states (an
/// inactive one included), and every mechanism of the scene by its object's name
/// (<see cref="SimMechanism"/>). A part added later that only some scenes have goes at the end as a
/// nullable member left out of the report when null
/// (<c>[property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]</c>), so the samples
/// of a scene without it read as before.
/// </summary>
public sealed record SimSample(
    double T,
    string Scene,
    IReadOnlyDictionary<string, float[]> Objects,
    SimPlayer? Player = null,
    bool Paused = false,
    SimLevel? Level = null,
    SimUi? Ui = null,
    IReadOnlyDictionary<string, SimObjectState>? ObjectStates = null,
    IReadOnlyDictionary<string, SimMechanism>? Mechanisms = null,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] SimMeta? Meta = null);

/// <summary>
/// The game's progress at a sample (null without a maps catalogue): the coin balance, the current
/// map's id, the stored "saved_map", whether a level is being restored, every map with its
/// availability and completion, the items owned and those won on a prize tile that still wait
/// for their video, each list in catalogue order.
/// </summary>
public sealed record SimMeta(
    int Money,
    string? CurrentMap,
    string SavedMap,
    bool Loading,
    IReadOnlyList<SimMap> Maps,
    IReadOnlyList<string> Owned,
    IReadOnlyList<string> AdsPending);

/// <summary>A map of the catalogue: its id, its availability ("Available", "Coins", "Closed") and whether it was completed.</summary>
public sealed record SimMap(string Id, string Availability, bool Completed);

/// <summary>
/// The level at a sample: the current quest's index (the quest count once the level is done), its
/// row text and header (null when there is none), the actions counted toward it and those still
/// needed, whether the win screen came, the spawn point's name, the hint mode, the hint target's
/// name, the hint arrow, and the names of the checkpoints active now.
/// </summary>
public sealed record SimLevel(
    int CurrentStep,
    string? TaskInTasksBar,
    string? TaskHeader,
    int Counter,
    int Remaining,
    bool Completed,
    string? SpawnPoint,
    int Hint,
    string? CurrentTarget,
    SimArrow? Arrow,
    IReadOnlyList<string> ActiveCheckpoints);

/// <summary>The hint arrow: shown or not, its world position and its forward axis.</summary>
public sealed record SimArrow(bool Visible, float[] Position, float[] Forward);

/// <summary>
/// The level's interface at a sample: the task title's text and opacity, whether the tasks panel is
/// open, its rows in quest order, the black's opacity, whether the control layer shows, whether the
/// win panel is open, whether the help button shows, which hands show the holding icon, and the
/// camera that draws ("main", or the cut-scene camera's object name). Parts added later go at the
/// end as nullable members left out of the report when null, as <see cref="SimSample"/>'s.
/// </summary>
public sealed record SimUi(
    string? TaskTitle,
    float TaskTitleAlpha,
    bool TasksOpen,
    IReadOnlyList<SimRow> Rows,
    float Black,
    bool PlayerUI,
    bool Win,
    bool HelpButton,
    SimHolding Holding,
    string Camera);

/// <summary>A row of the tasks panel: its label as shown, and whether its check mark shows.</summary>
public sealed record SimRow(string Text, bool Checked);

/// <summary>The hand icons: whether each hand shows as holding.</summary>
public sealed record SimHolding(bool Left, bool Right);

/// <summary>A tracked object's state: active in the scene, its material's emission (the brightest channel), its body's speed (m/s).</summary>
public sealed record SimObjectState(bool Active, float Emission, float Speed);

/// <summary>
/// Something the level did, at seconds of play: "questStart", "questComplete", "stepBack" (with the
/// quest it concerns in <see cref="Step"/>), "spawnPoint" (the point's name), "kill", "respawn", "win",
/// "cutScene" (the camera's name switching in, null switching out), "notification" (the text shown
/// in the task title, in <see cref="Text"/>) and "levelEvent" (a level event ran: the name of the
/// object whose component holds it in <see cref="Object"/>, the field's name in <see cref="Event"/>).
/// </summary>
public sealed record SimEvent(
    double T,
    string Kind,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? Step = null,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Name = null,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Object = null,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Event = null,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Text = null);

/// <summary>
/// The player at a sample: its root, head and hips (world positions; null for a missing part), its
/// animation state by name, whether it stands on something, what its hands hold (object names), and
/// the camera rig's world yaw and pitch in degrees (null without a rig), the things whose
/// pick-up point is on record (one entry per carried thing, however many hands hold it), and the
/// rendering camera's world position as drawn after the frame (null without a rig), and the
/// character's mass, all its bodies together (kg).
/// </summary>
public sealed record SimPlayer(
    float[] Root,
    float[]? Head,
    float[]? Hips,
    string Animation,
    bool Grounded,
    IReadOnlyList<string> Held,
    bool IsClimbing,
    float? CameraYaw,
    float? CameraPitch,
    IReadOnlyList<string> Carried,
    float[]? CameraPosition,
    float Mass = 0f);

/// <summary>
/// Both stores at the end of a run: every key, sorted, with its value (a whole number, a float or
/// text), the encrypted store's in <see cref="Secure"/>, the plain one's in <see cref="Plain"/>.
/// </summary>
public sealed record SimStores(IReadOnlyDictionary<string, object> Secure, IReadOnlyDictionary<string, object> Plain);

public sealed record SimAction(double T, string Word);

public sealed record SimLogLine(double T, string Kind, string Message);

public sealed record SimPerf(double FixedStepMsMean, double FixedStepMsP99, double AllocatedBytesPerFixedStep, double RealTimeFactor);

/// <summary>What a headless run reports.</summary>
public sealed record SimReport
{
    public required string Scene { get; init; }

    public required double Seconds { get; init; }

    public required long Frames { get; init; }

    public required long FixedSteps { get; init; }

    /// <summary>The samples, when the run kept them; empty when they went to a sink as they were taken.</summary>
    public required IReadOnlyList<SimSample> Samples { get; init; }

    public required IReadOnlyList<SimAction> Actions { get; init; }

    /// <summary>What the level did (quests, spawn points, deaths, respawns, the win, cut scenes); empty outside a level.</summary>
    public IReadOnlyList<SimEvent> Events { get; init; } = [];

    public required IReadOnlyList<SimLogLine> Log { get; init; }

    public required SimPerf Perf { get; init; }

    /// <summary>A replayed recording against its recorded end (null for a written script; not in the report then).</summary>
    public SimReplay? Replay { get; init; }

    /// <summary>When the game asked to quit (its Quit button), seconds of play; the run ended there. Null (and not in the report) otherwise.</summary>
    public double? QuitAt { get; init; }

    /// <summary>Both stores as the run left them; the report's last member (null, and not written, for a report made without it).</summary>
    public SimStores? Store { get; init; }

    /// <summary>Wall-clock length of the run (not written to the report).</summary>
    [JsonIgnore]
    public double WallSeconds { get; init; }
}

/// <summary>Where a run's samples go as they are taken.</summary>
public interface ISimSampleSink
{
    void Add(SimSample sample);
}

/// <summary>
/// The report as JSON. The samples come right after the scene and the run's length so that a file
/// can take them one at a time during the run (see <see cref="SimReportFile"/>); the counts,
/// actions, log and figures follow once the run is over.
/// </summary>
public static class SimReportWriter
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    internal static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(SimReport report)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            WriteHead(w, report.Scene, report.Seconds);
            foreach (var s in report.Samples)
            {
                WriteSample(w, s);
            }

            WriteTail(w, report);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes a finished in-memory report to a file, through the same checks and steps as a streamed one.</summary>
    public static void Write(SimReport report, string path)
    {
        using var file = SimReportFile.Create(path, report.Scene, report.Seconds);
        foreach (var s in report.Samples)
        {
            file.Add(s);
        }

        file.Commit(report);
    }

    internal static void WriteHead(Utf8JsonWriter w, string scene, double seconds)
    {
        w.WriteStartObject();
        w.WriteString("scene", scene);
        w.WriteNumber("seconds", seconds);
        w.WriteStartArray("samples");
    }

    internal static void WriteSample(Utf8JsonWriter w, SimSample sample) => JsonSerializer.Serialize(w, sample, Options);

    /// <summary>Ends the samples and writes the rest; the report's own samples are not written here.</summary>
    internal static void WriteTail(Utf8JsonWriter w, SimReport report)
    {
        w.WriteEndArray();
        w.WriteNumber("frames", report.Frames);
        w.WriteNumber("fixedSteps", report.FixedSteps);
        w.WritePropertyName("actions");
        JsonSerializer.Serialize(w, report.Actions, Options);
        w.WritePropertyName("events");
        JsonSerializer.Serialize(w, report.Events, Options);
        w.WritePropertyName("log");
        JsonSerializer.Serialize(w, report.Log, Options);
        w.WritePropertyName("perf");
        JsonSerializer.Serialize(w, report.Perf, Options);
        if (report.Replay is { } replay)
        {
            w.WritePropertyName("replay");
            JsonSerializer.Serialize(w, replay, Options);
        }

        if (report.QuitAt is { } quitAt)
        {
            w.WriteNumber("quitAt", quitAt);
        }

        if (report.Store is { } store)
        {
            w.WritePropertyName("store");
            JsonSerializer.Serialize(w, store, Options);
        }

        w.WriteEndObject();
    }
}
