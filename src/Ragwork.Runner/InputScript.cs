using System.Numerics;
using System.Text.Json;

namespace Ragwork.Runner;

/// <summary>A recorded input script could not be read.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>What a step waits for before it fires: the player near a point, or a quest current.</summary>
public sealed record StepCondition
{
    /// <summary>The player's root within <see cref="Radius"/> metres of this point (x, z), measured across the ground.</summary>
    public Vector2? Near { get; init; }

    public float Radius { get; init; }

    /// <summary>The level's current quest index equals this.</summary>
    public int? Quest { get; init; }
}

/// <summary>Where a steering step walks the player: a point (x, z) on the ground, or an object by name.</summary>
public sealed record SteerTarget(Vector2? Point, string? Object);

/// <summary>
/// A test's move of an object: put at a world position and/or world rotation (Euler degrees), with
/// every body in it at rest, or given a world velocity (m/s) instead. Each part is optional; one is given.
/// </summary>
public sealed record ObjectMove(string Object, Vector3? To, Vector3? Euler = null, Vector3? Velocity = null);

/// <summary>
/// A test's pose of an object's body: a stiff servo (a joint with drives, <see cref="ScriptPoses"/>)
/// takes it to this local position and/or local rotation (Euler degrees, relative to its parent)
/// and holds it there until <see cref="Until"/> seconds of play (null: to the end of the run).
/// </summary>
public sealed record ObjectPose(string Object, Vector3? Position, Vector3? Euler, float? Until);

/// <summary>
/// A test's call of a public operation on one of an object's components, by name, with arguments
/// read from JSON: true/false, numbers (whole ones for an int), text (a string, or an object's name
/// for a scene object, transform or component), null.
/// </summary>
public sealed record ObjectCall(string Object, string Op, IReadOnlyList<object?> Args);

/// <summary>One step of a script: the values it sets hold until a later step changes them.</summary>
public sealed record InputStep
{
    /// <summary>The time the step fires at, seconds of play (0 for a step that waits on something else).</summary>
    public float At { get; init; }

    /// <summary>The step gave its time in "at" (otherwise it fires on <see cref="When"/> or <see cref="Wait"/>).</summary>
    public bool HasAt { get; init; } = true;

    /// <summary>Checked once the step before has fired; the step fires when it first holds (plus <see cref="Wait"/>).</summary>
    public StepCondition? When { get; init; }

    /// <summary>Seconds after <see cref="When"/> first held, or, alone, after the step before fired.</summary>
    public float? Wait { get; init; }

    /// <summary>Steer the stick toward this, relative to the camera's yaw, until within <see cref="ScriptSteering.Arrival"/> m.</summary>
    public SteerTarget? SteerTo { get; init; }

    /// <summary>A look drag given every frame until a later step changes it (reference pixels per frame).</summary>
    public Vector2? LookDrag { get; init; }

    /// <summary>An interface button clicked at its centre through the event system (names in <see cref="ScriptTaps"/>).</summary>
    public string? Tap { get; init; }

    /// <summary>An interface element clicked at its centre, found by its name and its parents' ("LevelPanel/Play", <see cref="ScriptClicks"/>).</summary>
    public string? Click { get; init; }

    /// <summary>Tests only: values written into the encrypted store, in their written order.</summary>
    public IReadOnlyList<StoreValue> Store { get; init; } = [];

    /// <summary>Tests only: values written into the plain store, in their written order.</summary>
    public IReadOnlyList<StoreValue> PlainStore { get; init; } = [];

    /// <summary>Tests only: action words sent straight to the level.</summary>
    public IReadOnlyList<string> Actions { get; init; } = [];

    /// <summary>Tests only: an object put at rest somewhere.</summary>
    public ObjectMove? Move { get; init; }

    /// <summary>Tests only: the left hand takes this object as the level's grab operation does.</summary>
    public string? GrabLeft { get; init; }

    /// <summary>Tests only: an object's body servoed to a local pose and held there for a while.</summary>
    public ObjectPose? Pose { get; init; }

    /// <summary>Tests only: an operation called on an object's component, as a level event would.</summary>
    public ObjectCall? Call { get; init; }

    /// <summary>The step uses one of the steps only a test may run.</summary>
    public bool IsTestOnly =>
        Actions.Count > 0 || Move is not null || GrabLeft is not null || Pose is not null || Call is not null || Store.Count > 0 || PlainStore.Count > 0;

    /// <summary>The step does nothing but write stores (a note aside): a fixture that may go in before the scene is built.</summary>
    public bool OnlyWritesStores =>
        (Store.Count > 0 || PlainStore.Count > 0) && Actions.Count == 0 && Move is null && GrabLeft is null && Pose is null && Call is null &&
        SteerTo is null && LookDrag is null && Tap is null && Click is null && Axes.Count == 0 && Buttons.Count == 0 && Look is null &&
        Camera is null && Place is null && Kill is null && Press.Count == 0;

    public IReadOnlyDictionary<string, float> Axes { get; init; } = new Dictionary<string, float>();

    public IReadOnlyDictionary<string, bool> Buttons { get; init; } = new Dictionary<string, bool>();

    /// <summary>One drag on the look area, reference-resolution pixels.</summary>
    public Vector2? Look { get; init; }

    /// <summary>The level camera's wished yaw and pitch, degrees.</summary>
    public (float Yaw, float Pitch)? Camera { get; init; }

    /// <summary>Where to put the player, world metres.</summary>
    public Vector3? Place { get; init; }

    /// <summary>The push the player gets when it is knocked out, newtons.</summary>
    public Vector3? Kill { get; init; }

    /// <summary>Keys and pad buttons pressed for exactly the frame this step applies in (names in <see cref="ScriptKeys"/>).</summary>
    public IReadOnlyList<string> Press { get; init; } = [];

    /// <summary>In a recording: the length of the frame this step is, seconds (each step is one frame).</summary>
    public float? Dt { get; init; }
}

/// <summary>A value a test writes into a store: an <see cref="int"/>, a <see cref="float"/> or a <see cref="string"/>.</summary>
public sealed record StoreValue(string Key, object Value);

/// <summary>How a recording began: the scene, the seed and the stored settings that shape play.</summary>
public sealed record RecordingStart(string? Scene, int? Seed, IReadOnlyDictionary<string, float> Settings);

/// <summary>How a recorded game ended: its frame count and the player's root, head and hips (null without a player).</summary>
public sealed record RecordingEnd(long Frames, Vector3? Root, Vector3? Head, Vector3? Hips);

/// <summary>
/// A recorded input script: <c>{"steps":[{"at":0.0,"axes":{"Vertical":1},"buttons":{"Jump":false},
/// "look":{"dx":200,"dy":0},"camera":{"yaw":90,"pitch":10}},{"at":2.0,"place":[0,1,4]},
/// {"at":3.0,"kill":[0,200,-400]},{"at":4.0,"press":["Escape"]}]}</c>, times in seconds of play (game
/// time, and real time while the game is paused). "place" moves the player to a world position;
/// "kill" knocks it out with a force; "press" presses keys or pad buttons for one frame each
/// (<see cref="ScriptKeys"/>).
/// <para>
/// A step may wait on the game instead of a time: <c>"when":{"near":[x,z,r]}</c> or
/// <c>"when":{"quest":k}</c>, with an optional <c>"wait":s</c> after it first holds, or <c>"wait":s</c>
/// alone after the step before; such a script keeps its written order (<see cref="IsSequenced"/>).
/// Steps a player's hand makes over many frames: <c>"steerTo"</c>, <c>"lookDrag"</c>, <c>"tap"</c>,
/// <c>"click"</c> (an element by its names, <c>"LevelPanel/Play"</c>).
/// The test-only steps <c>"store"</c> and <c>"plainStore"</c> (<c>{"money":150}</c>: whole numbers,
/// other numbers and text written into the encrypted or the plain store), <c>"action"</c>, <c>"move"</c> (<c>{"object":…,"to":[…],"euler":[…],"velocity":[…]}</c>),
/// <c>"grabLeft"</c>, <c>"pose"</c> (<c>{"object":…,"position":[…],"euler":[…],"until":s}</c>) and
/// <c>"call"</c> (<c>{"object":…,"op":…,"args":[…]}</c>) reach into the level and run only when the
/// run says it is a test. A <c>"note"</c> is for the reader.
/// </para>
/// <para>
/// A recording is a script whose every step is one frame and carries that frame's length in
/// "dt"; it also says how it began (<c>"recording":{"version":1,"scene":…,"seed":…,"settings":{…}}</c>)
/// and, once closed, how it ended (<c>"end":{"frames":…,"seconds":…,"player":{"root":[…],"head":[…],"hips":[…]}}</c>).
/// A recording whose closing was cut off (a crash, a killed process) reads up to its last whole frame.
/// </para>
/// </summary>
public sealed partial class InputScript
{
    /// <summary>The recording format this build writes and reads.</summary>
    public const int RecordingVersion = 1;

    /// <summary>The largest script file read; a bigger one is refused unread rather than filling memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private static readonly HashSet<string> StepKeys =
        ["at", "axes", "buttons", "look", "camera", "place", "kill", "press", "dt", "when", "wait", "steerTo", "lookDrag", "tap", "click", "action", "move", "grabLeft", "pose", "call", "store", "plainStore", "note"];
    private static readonly Dictionary<string, float> NoAxes = [];
    private static readonly Dictionary<string, bool> NoButtons = [];

    public InputScript(IReadOnlyList<InputStep> steps, RecordingStart? recording = null, RecordingEnd? end = null, bool cutOff = false)
    {
        Steps = steps;
        Recording = recording;
        End = end;
        CutOff = cutOff;
        IsFramed = steps.Count > 0 && steps[0].Dt is not null;
        IsSequenced = steps.Any(static s => !s.HasAt);
        HasTestSteps = steps.Any(static s => s.IsTestOnly);
        if (IsFramed)
        {
            foreach (var step in steps)
            {
                RecordedSeconds += step.Dt ?? 0f;
            }
        }
    }

    public IReadOnlyList<InputStep> Steps { get; }

    /// <summary>How the recording began; null for a written script.</summary>
    public RecordingStart? Recording { get; }

    /// <summary>How the recording ended; null for a script, or a recording that was cut off.</summary>
    public RecordingEnd? End { get; }

    /// <summary>The recording's closing was missing: it was read up to its last whole frame.</summary>
    public bool CutOff { get; }

    /// <summary>Every step is one frame with its own length (a recording); otherwise steps apply by time.</summary>
    public bool IsFramed { get; }

    /// <summary>
    /// Some step waits on a condition or on the step before ("when", "wait"): the steps keep their
    /// written order and each fires only once the one before it has fired. Otherwise they fire by time.
    /// </summary>
    public bool IsSequenced { get; }

    /// <summary>Some step is one only a test may run ("action", "move", "grabLeft", "pose", "call", "store", "plainStore").</summary>
    public bool HasTestSteps { get; }

    /// <summary>The frames' lengths added up, seconds (0 for a script that is not framed).</summary>
    public double RecordedSeconds { get; }

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = FileKinds.ReadText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"cannot read input script '{path}': {e.Message}");
        }

        return Parse(text, path);
    }

    public static InputScript Parse(string json, string source = "script")
    {
        JsonDocument doc;
        var cutOff = false;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // a recording is written as the game goes: one whose closing never came reads to its last whole frame
            doc = Mend(json) ?? throw new InputScriptException($"input script '{source}' is not valid JSON: {e.Message}");
            cutOff = true;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("steps", out var steps) ||
                steps.ValueKind != JsonValueKind.Array)
            {
                throw new InputScriptException($"input script '{source}' needs an object with a \"steps\" array");
            }

            var list = new List<InputStep>();
            var index = 0;
            var framed = 0;
            foreach (var s in steps.EnumerateArray())
            {
                var step = ParseStep(s, index++, source);
                framed += step.Dt is null ? 0 : 1;
                list.Add(step);
            }

            if (framed != 0 && framed != list.Count)
            {
                throw new InputScriptException($"input script '{source}': either every step carries \"dt\" (a recording, one step per frame) or none does");
            }

            var start = doc.RootElement.TryGetProperty("recording", out var rec) ? ParseStart(rec, source) : null;
            var end = doc.RootElement.TryGetProperty("end", out var en) ? ParseEnd(en, source) : null;

            if (framed != 0 && list.Any(static s => !s.HasAt))
            {
                throw new InputScriptException($"input script '{source}': a recording's steps each carry \"at\" and \"dt\"");
            }

            // a recording's frames, and a script whose steps wait on each other, stay in their order;
            // a stable sort keeps steps given for the same time in their written order
            var ordered = framed != 0 || list.Any(static s => !s.HasAt);
            return new InputScript(ordered ? list : [.. list.OrderBy(s => s.At)], start, end, cutOff);
        }
    }

    /// <summary>
    /// A recording cut off while being written, closed after its last whole frame; null when the
    /// text is not the start of a recording or no cut makes it whole.
    /// </summary>
    private static JsonDocument? Mend(string json)
    {
        var head = json.AsSpan(0, Math.Min(json.Length, 200));
        if (!head.TrimStart().StartsWith("{\"recording\"", StringComparison.Ordinal))
        {
            return null;
        }

        // the writer ends every frame with a whole line; try the text as it is, then without its last lines
        var text = json.TrimEnd();
        for (var attempt = 0; attempt < 4 && text.Length > 0; attempt++)
        {
            var body = text.TrimEnd().TrimEnd(',');
            try
            {
                return JsonDocument.Parse(body + "\n]}");
            }
            catch (JsonException)
            {
                var cut = text.LastIndexOf('\n');
                text = cut < 0 ? string.Empty : text[..cut];
            }
        }

        return null;
    }

    private static RecordingStart ParseStart(JsonElement e, string source)
    {
        string Where() => $"input script '{source}', \"recording\"";
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new InputScriptException($"{Where()} must be an object");
        }

        if (!e.TryGetProperty("version", out var v) || !v.TryGetInt32(out var version) || version < 1)
        {
            throw new InputScriptException($"{Where()}: \"version\" must be a whole number");
        }

        if (version > RecordingVersion)
        {
            throw new InputScriptException($"{Where()}: version {version} was made by a newer game (this one reads version {RecordingVersion})");
        }

        string? scene = null;
        if (e.TryGetProperty("scene", out var sc))
        {
            scene = sc.ValueKind == JsonValueKind.String ? sc.GetString() : throw new InputScriptException($"{Where()}: \"scene\" must be a scene name");
        }

        int? seed = null;
        if (e.TryGetProperty("seed", out var sd))
        {
            seed = sd.ValueKind == JsonValueKind.Number && sd.TryGetInt32(out var n) ? n : throw new InputScriptException($"{Where()}: \"seed\" must be a whole number");
        }

        var settings = new Dictionary<string, float>();
        if (e.TryGetProperty("settings", out var st))
        {
            foreach (var p in Members(st, "settings", Where))
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !float.IsFinite(p.Value.GetSingle()))
                {
                    throw new InputScriptException($"{Where()}: setting \"{p.Name}\" needs a number");
                }

                settings[p.Name] = p.Value.GetSingle();
            }
        }

        return new RecordingStart(scene, seed, settings);
    }

    private static RecordingEnd ParseEnd(JsonElement e, string source)
    {
        string Where() => $"input script '{source}', \"end\"";
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("frames", out var f) || !f.TryGetInt64(out var frames) || frames < 0)
        {
            throw new InputScriptException($"{Where()} must be an object with a frame count in \"frames\"");
        }

        if (!e.TryGetProperty("player", out var p) || p.ValueKind == JsonValueKind.Null)
        {
            return new RecordingEnd(frames, null, null, null);
        }

        if (p.ValueKind != JsonValueKind.Object)
        {
            throw new InputScriptException($"{Where()}: \"player\" must be an object or null");
        }

        Vector3? Part(string name) =>
            p.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? Triple(v, name, Where) : null;
        return new RecordingEnd(frames, Part("root"), Part("head"), Part("hips"));
    }

}
