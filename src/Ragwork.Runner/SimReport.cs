using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ragwork.Runner;

/// <summary>
/// One sample: its time in seconds of play (game time, and real time while paused), the tracked
/// objects' world positions, the player, and whether the game was paused.
/// </summary>
public sealed record SimSample(double T, IReadOnlyDictionary<string, float[]> Objects, SimPlayer? Player = null, bool Paused = false);

/// <summary>
/// The player at a sample: its root, head and hips (world positions; null for a missing part), its
/// animation state by name, whether it stands on something, what its hands hold (object names), and
/// the camera rig's world yaw and pitch in degrees (null without a rig), the things whose
/// pick-up point is on record (one entry per carried thing, however many hands hold it), and the
/// rendering camera's world position as drawn after the frame (null without a rig).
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
    float[]? CameraPosition);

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

    public required IReadOnlyList<SimLogLine> Log { get; init; }

    public required SimPerf Perf { get; init; }

    /// <summary>A replayed recording against its recorded end (null for a written script; not in the report then).</summary>
    public SimReplay? Replay { get; init; }

    /// <summary>When the game asked to quit (its Quit button), seconds of play; the run ended there. Null (and not in the report) otherwise.</summary>
    public double? QuitAt { get; init; }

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

        w.WriteEndObject();
    }
}
