/*
 * Turns JSON text into a time-ordered list of steps for ScriptPlayer to play. Load reads the file
 * and gives its text to Parse, which checks the outer shape, has ParseStep turn each element into
 * an InputStep, and sorts the result. ParseStep leans on Members, Number and Triple, which check a
 * value's kind before reading it. Broken JSON and wrong values end as an InputScriptException that
 * names the source and, for a bad step, its index. One bad step refuses the whole script.
 */
using System.Numerics;
using System.Text.Json;

namespace Ragwork.App.Sim;

/// <summary>A recorded input script could not be read.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>One step of a script: the values it sets hold until a later step changes them.</summary>
public sealed record InputStep
{
    public float At { get; init; }

    /// <summary>
    /// Empty rather than null when a step names no axis, so ScriptPlayer can loop over it without a
    /// check; an axis left out is simply not set again.
    /// </summary>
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
}

/// <summary>
/// A recorded input script: <c>{"steps":[{"at":0.0,"axes":{"Vertical":1},"buttons":{"Jump":false},
/// "look":{"dx":200,"dy":0},"camera":{"yaw":90,"pitch":10}},{"at":2.0,"place":[0,1,4]},
/// {"at":3.0,"kill":[0,200,-400]}]}</c>, times in seconds of game time. "place" moves the player
/// to a world position; "kill" knocks it out with a force.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Names are compared by exact case, so "At" is refused. A key added here must also be read in
    /// ParseStep, or it would be accepted and do nothing.
    /// </summary>
    private static readonly HashSet<string> StepKeys = ["at", "axes", "buttons", "look", "camera", "place", "kill"];

    /// <summary>The largest script file read; a bigger one is refused unread rather than filling memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The list is kept as given, unsorted: a caller that skips Parse must pass steps in ascending
    /// At, since ScriptPlayer stops at the first one not yet due.
    /// </summary>
    public InputScript(IReadOnlyList<InputStep> steps) => Steps = steps;

    public IReadOnlyList<InputStep> Steps { get; }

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

        // Parsing stays outside the try, so its own messages are not reworded as read failures.
        return Parse(text, path);
    }

    public static InputScript Parse(string json, string source = "script")
    {
        try
        {
            // The steps keep only floats, strings and dictionaries built from the document, so
            // nothing refers to it after it is disposed.
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("steps", out var steps) ||
                steps.ValueKind != JsonValueKind.Array)
            {
                throw new InputScriptException($"input script '{source}' needs an object with a \"steps\" array");
            }

            var list = new List<InputStep>();
            var index = 0;
            foreach (var s in steps.EnumerateArray())
            {
                // The index counts from 0 in written order, before the sort, so an error points at
                // the element as it stands in the text.
                list.Add(ParseStep(s, index++, source));
            }

            // a stable sort keeps steps given for the same time in their written order
            return new InputScript([.. list.OrderBy(s => s.At)]);
        }
        catch (JsonException e)
        {
            throw new InputScriptException($"input script '{source}' is not valid JSON: {e.Message}");
        }
    }

    private static InputStep ParseStep(JsonElement s, int index, string source)
    {
        // Handed to the helpers as a delegate, so the text is built only when a check fails.
        string Where() => $"input script '{source}', step {index}";
        if (s.ValueKind != JsonValueKind.Object)
        {
            throw new InputScriptException($"{Where()}: a step must be an object");
        }

        // Without this check a misspelt key such as "buton" would be passed over and the step
        // would quietly do less than written.
        foreach (var p in s.EnumerateObject())
        {
            if (!StepKeys.Contains(p.Name))
            {
                throw new InputScriptException($"{Where()}: unknown key \"{p.Name}\"");
            }
        }

        // The kind test must come first, because GetSingle throws on anything but a number. A
        // number too large for a float, such as 1e50, reads as infinity and is refused by the
        // finite test.
        if (!s.TryGetProperty("at", out var at) || at.ValueKind != JsonValueKind.Number || !float.IsFinite(at.GetSingle()) || at.GetSingle() < 0f)
        {
            throw new InputScriptException($"{Where()}: \"at\" must be a time in seconds, 0 or more");
        }

        var axes = new Dictionary<string, float>();
        if (s.TryGetProperty("axes", out var ax))
        {
            foreach (var p in Members(ax, "axes", Where))
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !float.IsFinite(p.Value.GetSingle()))
                {
                    throw new InputScriptException($"{Where()}: axis \"{p.Name}\" needs a number");
                }

                // Out-of-range values are pulled in rather than refused: 2.5 becomes 1. A name
                // written twice keeps its last value.
                axes[p.Name] = Math.Clamp(p.Value.GetSingle(), -1f, 1f);
            }
        }

        var buttons = new Dictionary<string, bool>();
        if (s.TryGetProperty("buttons", out var bt))
        {
            foreach (var p in Members(bt, "buttons", Where))
            {
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    throw new InputScriptException($"{Where()}: button \"{p.Name}\" needs true or false");
                }

                buttons[p.Name] = p.Value.GetBoolean();
            }
        }

        // Null means the step has no drag. A "look" that is present needs both dx and dy, and a
        // JSON null is refused, since the key is found and Number then wants an object.
        Vector2? look = null;
        if (s.TryGetProperty("look", out var lk))
        {
            look = new Vector2(Number(lk, "dx", Where), Number(lk, "dy", Where));
        }

        (float, float)? camera = null;
        if (s.TryGetProperty("camera", out var cam))
        {
            camera = (Number(cam, "yaw", Where), Number(cam, "pitch", Where));
        }

        var place = s.TryGetProperty("place", out var pl) ? Triple(pl, "place", Where) : (Vector3?)null;
        var kill = s.TryGetProperty("kill", out var kl) ? Triple(kl, "kill", Where) : (Vector3?)null;
        return new InputStep { At = at.GetSingle(), Axes = axes, Buttons = buttons, Look = look, Camera = camera, Place = place, Kill = kill };
    }

    private static JsonElement.ObjectEnumerator Members(JsonElement e, string what, Func<string> where) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new InputScriptException($"{where()}: \"{what}\" must be an object");

    private static Vector3 Triple(JsonElement e, string name, Func<string> where)
    {
        // The length test guards the indexing below: [0, 1] is refused before a third element is
        // asked for.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3 ||
            e.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())))
        {
            throw new InputScriptException($"{where()}: \"{name}\" must be three numbers [x, y, z]");
        }

        return new Vector3(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
    }

    private static float Number(JsonElement e, string name, Func<string> where)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
        {
            throw new InputScriptException($"{where()}: \"{name}\" must be a number");
        }

        return v.GetSingle();
    }
}
