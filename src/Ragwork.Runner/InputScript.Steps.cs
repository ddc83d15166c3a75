/*
 * Turns one JSON element from a script's step list into an InputStep, refusing malformed input
 * with an InputScriptException that names the script and the step. Parse calls ParseStep with each
 * element in file order; ParseStep checks the keys, then the timing, then the parts, and builds
 * the step last, so a refused step yields nothing. The smaller readers each take an element and a
 * function giving the start of the error message, which lets ParseStart and ParseEnd share Members
 * and Triple. Rules that span several steps, such as mixing framed and unframed ones, are left to
 * Parse.
 */
using System.Numerics;
using System.Text.Json;
using Ragwork.Input;

namespace Ragwork.Runner;

// Reading one step and its parts.
public sealed partial class InputScript
{
    /// <summary>
    /// Parse disposes the JSON document once reading is done, so a step has to hold plain values
    /// (floats, strings, vectors) and not a JsonElement. The index counts from 0 in the file's
    /// order, before Parse sorts by time.
    /// </summary>
    private static InputStep ParseStep(JsonElement s, int index, string source)
    {
        // A local function rather than a string, so the text is built only when a check fails; the
        // readers below receive it as their "where" argument.
        string Where() => $"input script '{source}', step {index}";
        if (s.ValueKind != JsonValueKind.Object)
        {
            throw new InputScriptException($"{Where()}: a step must be an object");
        }

        // Runs before any part is read, so a misspelt optional key is reported instead of silently
        // counting as absent. The set compares exactly: "At" is refused where "at" is known.
        foreach (var p in s.EnumerateObject())
        {
            if (!StepKeys.Contains(p.Name))
            {
                throw new InputScriptException($"{Where()}: unknown key \"{p.Name}\"");
            }
        }

        // Checked for its type only; the note is not carried into the step.
        if (s.TryGetProperty("note", out var note) && note.ValueKind != JsonValueKind.String)
        {
            throw new InputScriptException($"{Where()}: \"note\" is a line of text for the reader");
        }

        var hasAt = s.TryGetProperty("at", out var at);
        // A key that is present but null still goes to its reader and is refused there; only a
        // missing key gives null.
        var when = s.TryGetProperty("when", out var wh) ? Condition(wh, Where) : null;
        float? wait = null;
        if (s.TryGetProperty("wait", out var wt))
        {
            // The kind is tested first because GetSingle throws its own exception for anything but
            // a number. The finite test catches numbers too large for a float: 1e39 reads as
            // infinity.
            wait = wt.ValueKind == JsonValueKind.Number && float.IsFinite(wt.GetSingle()) && wt.GetSingle() >= 0f
                ? wt.GetSingle()
                : throw new InputScriptException($"{Where()}: \"wait\" must be a time in seconds, 0 or more");
        }

        // "when" and "wait" may go together, but neither may join "at": {"at":2,"wait":1} is
        // refused, {"when":{"quest":1},"wait":1} passes.
        if (hasAt && (when is not null || wait is not null))
        {
            throw new InputScriptException($"{Where()}: \"when\" and \"wait\" take the place of \"at\"; give one or the other");
        }

        if (!hasAt && when is null && wait is null)
        {
            throw new InputScriptException($"{Where()}: \"at\" must be a time in seconds, unless the step waits on \"when\" (a condition) or \"wait\" (seconds after the step before)");
        }

        // Left until the two checks above have settled which timing the step uses; hasAt comes
        // first because "at" holds no element when the key is missing.
        if (hasAt && (at.ValueKind != JsonValueKind.Number || !float.IsFinite(at.GetSingle()) || at.GetSingle() < 0f))
        {
            throw new InputScriptException($"{Where()}: \"at\" must be a time in seconds, 0 or more");
        }

        // Steps without axes share one static empty dictionary. It must not be written to, which
        // is why a fresh one replaces it before anything is added; the buttons below work the same
        // way.
        var axes = NoAxes;
        if (s.TryGetProperty("axes", out var ax))
        {
            axes = [];
            foreach (var p in Members(ax, "axes", Where))
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !float.IsFinite(p.Value.GetSingle()))
                {
                    throw new InputScriptException($"{Where()}: axis \"{p.Name}\" needs a number");
                }

                // a drag axis is a per-frame amount (a fast drag is more than 1); a stick stays within −1..1
                var value = p.Value.GetSingle();
                // Assigned by index, so a name given twice keeps its last value instead of
                // throwing. A stick value of 1.5 becomes 1, while 1.5 on a drag axis stays 1.5.
                axes[p.Name] = ControlNames.IsDragAxis(p.Name) ? value : Math.Clamp(value, -1f, 1f);
            }
        }

        var buttons = NoButtons;
        if (s.TryGetProperty("buttons", out var bt))
        {
            buttons = [];
            foreach (var p in Members(bt, "buttons", Where))
            {
                // Only the JSON literals pass; 1, 0 and "true" are refused.
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    throw new InputScriptException($"{Where()}: button \"{p.Name}\" needs true or false");
                }

                buttons[p.Name] = p.Value.GetBoolean();
            }
        }

        Vector2? look = null;
        if (s.TryGetProperty("look", out var lk))
        {
            // Both parts are required: {"dx":200} without "dy" is refused rather than read as 0.
            look = new Vector2(Number(lk, "dx", Where), Number(lk, "dy", Where));
        }

        (float, float)? camera = null;
        if (s.TryGetProperty("camera", out var cam))
        {
            camera = (Number(cam, "yaw", Where), Number(cam, "pitch", Where));
        }

        IReadOnlyList<string> press = [];
        if (s.TryGetProperty("press", out var pr))
        {
            press = Keys(pr, Where);
        }

        // The cast gives the conditional its nullable type; a plain null beside a Vector3 would
        // leave var with nothing to infer.
        var place = s.TryGetProperty("place", out var pl) ? Triple(pl, "place", Where) : (Vector3?)null;
        var kill = s.TryGetProperty("kill", out var kl) ? Triple(kl, "kill", Where) : (Vector3?)null;
        // Null and 0 differ here: a "dt" of 0 still marks the step as a frame when Parse checks
        // that either all steps carry one or none does.
        float? dt = null;
        if (s.TryGetProperty("dt", out var d))
        {
            // the window counts a stall as at most a tenth of a second; a second is room enough
            if (d.ValueKind != JsonValueKind.Number || !float.IsFinite(d.GetSingle()) || d.GetSingle() < 0f || d.GetSingle() > 1f)
            {
                throw new InputScriptException($"{Where()}: \"dt\" must be a frame length in seconds, 0 to 1");
            }

            dt = d.GetSingle();
        }

        Vector2? lookDrag = s.TryGetProperty("lookDrag", out var ld) ? new Vector2(Number(ld, "dx", Where), Number(ld, "dy", Where)) : null;
        var tap = s.TryGetProperty("tap", out var tp) ? TapName(tp, Where) : null;
        var click = s.TryGetProperty("click", out var ck) ? ClickPath(ck, Where) : null;
        if (tap is not null && click is not null)
        {
            throw new InputScriptException($"{Where()}: a step has one pointer: \"tap\" or \"click\", not both");
        }

        // Absent stores and actions become empty lists, not null, because IsTestOnly and
        // OnlyWritesStores read their Count.
        var store = s.TryGetProperty("store", out var so) ? ScriptStores.Parse(so, "store", Where) : [];
        var plainStore = s.TryGetProperty("plainStore", out var pst) ? ScriptStores.Parse(pst, "plainStore", Where) : [];
        var steer = s.TryGetProperty("steerTo", out var st) ? Steer(st, Where) : null;
        IReadOnlyList<string> actions = s.TryGetProperty("action", out var ac) ? Words(ac, Where) : [];
        var move = s.TryGetProperty("move", out var mv) ? ObjectMoveOf(mv, Where) : null;
        var grabLeft = s.TryGetProperty("grabLeft", out var gl) ? Name(gl, "grabLeft", Where) : null;
        var pose = s.TryGetProperty("pose", out var ps) ? ObjectPoseOf(ps, Where) : null;
        var call = s.TryGetProperty("call", out var cl) ? ObjectCallOf(cl, Where) : null;

        // HasAt must be set explicitly since it defaults to true. A waiting step gets At 0, which
        // is no real time: Parse sees HasAt false and keeps the written order, where sorting would
        // move that step to the front.
        return new InputStep
        {
            At = hasAt ? at.GetSingle() : 0f, HasAt = hasAt, When = when, Wait = wait,
            Axes = axes, Buttons = buttons, Look = look, Camera = camera, Place = place, Kill = kill, Press = press, Dt = dt,
            SteerTo = steer, LookDrag = lookDrag, Tap = tap, Click = click, Store = store, PlainStore = plainStore, Actions = actions, Move = move, GrabLeft = grabLeft,
            Pose = pose, Call = call,
        };
    }

    /// <summary>
    /// Accepts exactly one condition, so either Quest or Near with its Radius is set, never both.
    /// </summary>
    private static StepCondition Condition(JsonElement e, Func<string> where)
    {
        // The count of 1 sends an object holding both "near" and "quest", or an extra key, past
        // both branches to the final error.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("near", out var near) && e.EnumerateObject().Count() == 1)
        {
            // The order matters: kind and length are settled before the numbers are read, and
            // near[2] is indexed last. [4, -2, 1.5] gives the point x 4, z -2 (held in the
            // vector's Y) and a radius of 1.5.
            if (near.ValueKind != JsonValueKind.Array || near.GetArrayLength() != 3 ||
                near.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) || near[2].GetSingle() <= 0f)
            {
                throw new InputScriptException($"{where()}: \"near\" must be [x, z, radius] with a radius above 0");
            }

            return new StepCondition { Near = new Vector2(near[0].GetSingle(), near[1].GetSingle()), Radius = near[2].GetSingle() };
        }

        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("quest", out var q) && e.EnumerateObject().Count() == 1)
        {
            // TryGetInt32 returns false for 1.5 or a number beyond the int range, but throws on a
            // non-number, hence the kind test before it.
            return q.ValueKind == JsonValueKind.Number && q.TryGetInt32(out var k) && k >= 0
                ? new StepCondition { Quest = k }
                : throw new InputScriptException($"{where()}: \"quest\" must be a quest index, 0 or more");
        }

        throw new InputScriptException($"{where()}: \"when\" must be {{\"near\":[x, z, radius]}} or {{\"quest\":index}}");
    }

    /// <summary>
    /// Fills exactly one half of the target: the name from a non-empty string, or the point from
    /// two finite numbers, with z in the vector's Y.
    /// </summary>
    private static SteerTarget Steer(JsonElement e, Func<string> where)
    {
        if (e.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(e.GetString()))
        {
            return new SteerTarget(null, e.GetString());
        }

        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2 &&
            e.EnumerateArray().All(v => v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())))
        {
            return new SteerTarget(new Vector2(e[0].GetSingle(), e[1].GetSingle()), null);
        }

        throw new InputScriptException($"{where()}: \"steerTo\" must be a point [x, z] or an object's name");
    }

    private static string TapName(JsonElement e, Func<string> where)
    {
        // A value of another kind becomes null, so a wrong type and an unknown name end in the
        // same error; ClickPath does likewise.
        var name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        return name is not null && ScriptTaps.IsKnown(name)
            ? name
            : throw new InputScriptException($"{where()}: \"tap\" must name a button: {ScriptTaps.Description}");
    }

    private static string ClickPath(JsonElement e, Func<string> where)
    {
        var path = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        return path is not null && ScriptClicks.IsPath(path)
            ? path
            : throw new InputScriptException($"{where()}: \"click\" must be an element's name, or its parents' names and its own joined by \"/\" (\"LevelPanel/Play\")");
    }

    /// <summary>
    /// A lone word becomes a list of one, so later code deals with one shape. An empty list passes
    /// too, and leaves the step with no actions.
    /// </summary>
    private static string[] Words(JsonElement e, Func<string> where)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return [e.GetString()!];
        }

        if (e.ValueKind == JsonValueKind.Array && e.EnumerateArray().All(k => k.ValueKind == JsonValueKind.String))
        {
            return [.. e.EnumerateArray().Select(k => k.GetString()!)];
        }

        throw new InputScriptException($"{where()}: \"action\" must be an action word or a list of them");
    }

    private static ObjectMove ObjectMoveOf(JsonElement e, Func<string> where)
    {
        // At least one of the three parts must be there, since an object's name alone would move
        // nothing.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("object", out var o) ||
            !(e.TryGetProperty("to", out _) || e.TryGetProperty("euler", out _) || e.TryGetProperty("velocity", out _)))
        {
            throw new InputScriptException($"{where()}: \"move\" must be {{\"object\":name,\"to\":[x, y, z]}}, with \"euler\":[x, y, z] and \"velocity\":[x, y, z] besides or instead");
        }

        // Comes after the shape check, so a move lacking its parts gets the message that shows the
        // whole form, and only then are stray keys reported.
        Only(e, "move", where, "object", "to", "euler", "velocity");
        return new ObjectMove(
            Name(o, "move.object", where),
            Optional(e, "to", "move.to", where),
            Optional(e, "euler", "move.euler", where),
            Optional(e, "velocity", "move.velocity", where));
    }

    private static ObjectPose ObjectPoseOf(JsonElement e, Func<string> where)
    {
        // "until" does not count as a part: a pose needs a position or a rotation to hold.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("object", out var o) ||
            !(e.TryGetProperty("position", out _) || e.TryGetProperty("euler", out _)))
        {
            throw new InputScriptException($"{where()}: \"pose\" must be {{\"object\":name,\"euler\":[x, y, z],\"until\":seconds}}, with \"position\":[x, y, z] besides or instead of \"euler\"");
        }

        Only(e, "pose", where, "object", "position", "euler", "until");
        // Stays null when the key is missing, which means the pose is held to the end of the run;
        // 0 is a time like any other.
        float? until = null;
        if (e.TryGetProperty("until", out var u))
        {
            until = u.ValueKind == JsonValueKind.Number && float.IsFinite(u.GetSingle()) && u.GetSingle() >= 0f
                ? u.GetSingle()
                : throw new InputScriptException($"{where()}: \"pose.until\" must be a time in seconds of play, 0 or more");
        }

        return new ObjectPose(Name(o, "pose.object", where), Optional(e, "position", "pose.position", where), Optional(e, "euler", "pose.euler", where), until);
    }

    private static ObjectCall ObjectCallOf(JsonElement e, Func<string> where)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("object", out var o) || !e.TryGetProperty("op", out var op))
        {
            throw new InputScriptException($"{where()}: \"call\" must be {{\"object\":name,\"op\":operation,\"args\":[…]}}");
        }

        Only(e, "call", where, "object", "op", "args");
        // Stays an empty list when "args" is missing, so a call without arguments needs no null
        // check.
        var args = new List<object?>();
        if (e.TryGetProperty("args", out var a))
        {
            if (a.ValueKind != JsonValueKind.Array)
            {
                throw new InputScriptException($"{where()}: \"call.args\" must be a list of values");
            }

            foreach (var v in a.EnumerateArray())
            {
                // Whole numbers are boxed as double too (3 becomes 3.0), so fitting them to an int
                // parameter is left to whoever makes the call. A number too large for a double
                // fails the guard and falls to the last arm, as nested lists and objects do.
                args.Add(v.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number when double.IsFinite(v.GetDouble()) => v.GetDouble(),
                    JsonValueKind.String => v.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw new InputScriptException($"{where()}: \"call.args\" takes true, false, numbers, text and null, not {v.GetRawText()}"),
                });
            }
        }

        // Only a non-empty name is required here; whether the object has such an operation cannot
        // be told from the JSON.
        var opName = op.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(op.GetString())
            ? op.GetString()!
            : throw new InputScriptException($"{where()}: \"call.op\" must be an operation's name");
        return new ObjectCall(Name(o, "call.object", where), opName, args);
    }

    /// <summary>
    /// Does for a nested object what the StepKeys check does for the step itself, which looks no
    /// deeper than the top level. The same list serves the test and the error text, so a new key
    /// has to be added at the call.
    /// </summary>
    private static void Only(JsonElement e, string what, Func<string> where, params string[] keys)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(keys, p.Name) < 0)
            {
                throw new InputScriptException($"{where()}: unknown key \"{p.Name}\" in \"{what}\" (it takes {string.Join(", ", keys)})");
            }
        }
    }

    /// <summary>
    /// Takes the key to look up and the longer name for the message, such as "to" and "move.to".
    /// Only a missing key gives null; a malformed value throws in Triple.
    /// </summary>
    private static Vector3? Optional(JsonElement e, string key, string name, Func<string> where) =>
        e.TryGetProperty(key, out var v) ? Triple(v, name, where) : null;

    private static string Name(JsonElement e, string what, Func<string> where) =>
        e.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(e.GetString())
            ? e.GetString()!
            : throw new InputScriptException($"{where()}: \"{what}\" must be an object's name");

    /// <summary>
    /// Works in two passes: the types first, so that GetString cannot throw, then each name against
    /// the known keys. Order and repeats are kept.
    /// </summary>
    private static string[] Keys(JsonElement e, Func<string> where)
    {
        if (e.ValueKind != JsonValueKind.Array || e.EnumerateArray().Any(k => k.ValueKind != JsonValueKind.String))
        {
            throw new InputScriptException($"{where()}: \"press\" must be a list of key names, e.g. [\"Escape\"]");
        }

        var keys = e.EnumerateArray().Select(k => k.GetString()!).ToArray();
        foreach (var k in keys)
        {
            if (!ScriptKeys.IsKnown(k))
            {
                throw new InputScriptException($"{where()}: no key \"{k}\" to press (press {ScriptKeys.Description})");
            }
        }

        return keys;
    }

    /// <summary>
    /// Checks the kind up front because EnumerateObject throws its own exception on anything but an
    /// object, which would lose the script and step from the message.
    /// </summary>
    private static JsonElement.ObjectEnumerator Members(JsonElement e, string what, Func<string> where) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new InputScriptException($"{where()}: \"{what}\" must be an object");

    /// <summary>
    /// Also reads the player positions in a recording's end, so a change here affects both steps
    /// and recordings.
    /// </summary>
    private static Vector3 Triple(JsonElement e, string name, Func<string> where)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3 ||
            e.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())))
        {
            throw new InputScriptException($"{where()}: \"{name}\" must be three numbers [x, y, z]");
        }

        return new Vector3(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
    }

    /// <summary>
    /// Takes the parent object and looks the member up itself, so a parent that is no object, a
    /// missing member and a non-number share one error.
    /// </summary>
    private static float Number(JsonElement e, string name, Func<string> where)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
        {
            throw new InputScriptException($"{where()}: \"{name}\" must be a number");
        }

        return v.GetSingle();
    }
}
