using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ragwork.App.Sim;

public sealed record SimSample(double T, IReadOnlyDictionary<string, float[]> Objects, SimPlayer? Player = null);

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

    public required IReadOnlyList<SimSample> Samples { get; init; }

    public required IReadOnlyList<SimAction> Actions { get; init; }

    public required IReadOnlyList<SimLogLine> Log { get; init; }

    public required SimPerf Perf { get; init; }

    /// <summary>Wall-clock length of the run (not written to the report).</summary>
    [JsonIgnore]
    public double WallSeconds { get; init; }
}

public static class SimReportWriter
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string ToJson(SimReport report) => JsonSerializer.Serialize(report, Options);

    public static void Write(SimReport report, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, ToJson(report));
        File.Move(tmp, full, overwrite: true);
    }
}
