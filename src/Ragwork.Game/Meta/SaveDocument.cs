using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ragwork.Engine;

namespace Ragwork.Meta;

/// <summary>
/// The stored form of a level save: one compact JSON object with "objects", "playerPosition",
/// "playerRotation" and "completedQuests" in that order. A vector is written with "x", "y", "z"
/// and the members a vector derives from them ("normalized", "magnitude", "sqrMagnitude"), so
/// saves read the same as the ones the game has always stored; reading takes "x", "y", "z" only.
/// </summary>
public static class SaveDocument
{
    private const string LogPrefix = "[SaveManager] ";

    // a chain of re-normalised vectors settles within three links; this only guarantees an end
    private const int MaxNormalizedDepth = 16;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The document for a save file, or null (with a log line) when the player's own values are
    /// not finite; a record with a non-finite value is left out with a log line. Never throws.
    /// </summary>
    public static string? Write(SaveFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (!IsFinite(file.playerPosition) || !IsFinite(file.playerRotation))
        {
            Log.Warning(LogPrefix + $"the player's place {file.playerPosition} / {file.playerRotation} is not finite; nothing is saved");
            return null;
        }

        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("objects");
            foreach (var record in file.objects)
            {
                if (record is null)
                {
                    continue;
                }

                if (!IsFinite(record))
                {
                    Log.Warning(LogPrefix + $"{record.indificator} has a value that is not finite; it is left out of the save");
                    continue;
                }

                WriteRecord(w, record);
            }

            w.WriteEndArray();
            WriteVector(w, "playerPosition", file.playerPosition);
            WriteVector(w, "playerRotation", file.playerRotation);
            w.WritePropertyName("completedQuests");
            w.WriteRawValue(file.completedQuests.ToString(CultureInfo.InvariantCulture), skipInputValidation: true);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a stored document. Only "x", "y" and "z" of a vector are read, members the game does
    /// not know are passed over and absent ones keep their defaults; a document that is not JSON,
    /// holds a member of the wrong type or a number that is not finite in single precision is
    /// refused with what is wrong in <paramref name="problem"/>.
    /// </summary>
    public static bool TryRead(string? text, out SaveFile file, out string problem)
    {
        file = new SaveFile();
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "it is empty";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            var read = new SaveFile();
            if (ReadFile(document.RootElement, read) is { } wrong)
            {
                problem = wrong;
                return false;
            }

            file = read;
            return true;
        }
        catch (JsonException e)
        {
            problem = "it is not JSON (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>A number in its shortest form that reads back as the same single; both zeros are "0".</summary>
    public static string Number(float value) =>
        value == 0f ? "0" : value.ToString("R", CultureInfo.InvariantCulture);

    private static void WriteRecord(Utf8JsonWriter w, SaveObject o)
    {
        w.WriteStartObject();
        w.WriteString("indificator", o.indificator ?? string.Empty);
        WriteVector(w, "position", o.position);
        WriteVector(w, "scale", o.scale);
        WriteVector(w, "rotation", o.rotation);
        w.WriteBoolean("isOn", o.isOn);
        w.WriteBoolean("isActive", o.isActive);
        w.WriteBoolean("isKinematic", o.isKinematic);
        WriteVector(w, "velocity", o.velocity);
        WriteVector(w, "angularVelocity", o.angularVelocity);
        w.WriteBoolean("isMined", o.isMined);
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WritePropertyName(name);
        Span<Vector3> around = stackalloc Vector3[MaxNormalizedDepth];
        WriteVector(w, v, around, 0);
    }

    // "normalized" is left out where it equals a vector already being written (the vector itself
    // or one it is nested in), so unit and zero vectors carry none and every chain ends
    private static void WriteVector(Utf8JsonWriter w, Vector3 v, Span<Vector3> around, int depth)
    {
        around[depth] = v;
        w.WriteStartObject();
        WriteNumber(w, "x", v.X);
        WriteNumber(w, "y", v.Y);
        WriteNumber(w, "z", v.Z);

        // the length is taken in double precision and rounded once, and the unit vector is the
        // vector divided by that written length; re-normalising such a vector settles within a
        // few links (a length computed in single precision can walk for hundreds)
        var sqr = ((double)v.X * v.X) + ((double)v.Y * v.Y) + ((double)v.Z * v.Z);
        var length = Math.Sqrt(sqr);
        var magnitude = (float)length;
        var unit = length == 0.0 ? Vector3.Zero
            : float.IsFinite(magnitude) ? new Vector3(v.X / magnitude, v.Y / magnitude, v.Z / magnitude)
            : new Vector3((float)(v.X / length), (float)(v.Y / length), (float)(v.Z / length));
        if (depth + 1 < around.Length && !Encloses(around[..(depth + 1)], unit))
        {
            w.WritePropertyName("normalized");
            WriteVector(w, unit, around, depth + 1);
        }

        WriteDerived(w, "magnitude", length);
        WriteDerived(w, "sqrMagnitude", sqr);
        w.WriteEndObject();
    }

    private static bool Encloses(ReadOnlySpan<Vector3> around, Vector3 v)
    {
        foreach (var a in around)
        {
            if (a.X == v.X && a.Y == v.Y && a.Z == v.Z)
            {
                return true;
            }
        }

        return false;
    }

    private static void WriteNumber(Utf8JsonWriter w, string name, float value)
    {
        w.WritePropertyName(name);
        w.WriteRawValue(Number(value), skipInputValidation: true);
    }

    // the length of a huge vector can pass the single range; it is then written as the double it is
    private static void WriteDerived(Utf8JsonWriter w, string name, double value)
    {
        var single = (float)value;
        w.WritePropertyName(name);
        w.WriteRawValue(float.IsFinite(single) ? Number(single) : value.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(SaveObject o) =>
        IsFinite(o.position) && IsFinite(o.scale) && IsFinite(o.rotation) && IsFinite(o.velocity) && IsFinite(o.angularVelocity);

    private static string? ReadFile(JsonElement root, SaveFile file)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "it is not a JSON object";
        }

        foreach (var member in root.EnumerateObject())
        {
            var wrong = member.Name switch
            {
                "objects" => ReadObjects(member.Value, file.objects),
                "playerPosition" => ReadVector(member.Value, "playerPosition", out file.playerPosition),
                "playerRotation" => ReadVector(member.Value, "playerRotation", out file.playerRotation),
                "completedQuests" => ReadInt(member.Value, "completedQuests", out file.completedQuests),
                _ => null,
            };
            if (wrong is not null)
            {
                return wrong;
            }
        }

        return null;
    }

    private static string? ReadObjects(JsonElement e, List<SaveObject> into)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            return "objects is not an array";
        }

        into.Clear();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var path = $"objects[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                return path + " is not an object";
            }

            var o = new SaveObject();
            foreach (var member in item.EnumerateObject())
            {
                var at = path + "." + member.Name;
                var wrong = member.Name switch
                {
                    "indificator" => ReadString(member.Value, at, out o.indificator),
                    "position" => ReadVector(member.Value, at, out o.position),
                    "scale" => ReadVector(member.Value, at, out o.scale),
                    "rotation" => ReadVector(member.Value, at, out o.rotation),
                    "isOn" => ReadBool(member.Value, at, out o.isOn),
                    "isActive" => ReadBool(member.Value, at, out o.isActive),
                    "isKinematic" => ReadBool(member.Value, at, out o.isKinematic),
                    "velocity" => ReadVector(member.Value, at, out o.velocity),
                    "angularVelocity" => ReadVector(member.Value, at, out o.angularVelocity),
                    "isMined" => ReadBool(member.Value, at, out o.isMined),
                    _ => null,
                };
                if (wrong is not null)
                {
                    return wrong;
                }
            }

            into.Add(o);
        }

        return null;
    }

    private static string? ReadVector(JsonElement e, string path, out Vector3 v)
    {
        v = Vector3.Zero;
        if (e.ValueKind != JsonValueKind.Object)
        {
            return path + " is not a vector";
        }

        foreach (var member in e.EnumerateObject())
        {
            var wrong = member.Name switch
            {
                "x" => ReadFloat(member.Value, path + ".x", out v.X),
                "y" => ReadFloat(member.Value, path + ".y", out v.Y),
                "z" => ReadFloat(member.Value, path + ".z", out v.Z),
                _ => null,
            };
            if (wrong is not null)
            {
                return wrong;
            }
        }

        return null;
    }

    private static string? ReadFloat(JsonElement e, string path, out float value)
    {
        value = 0f;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d))
        {
            return path + " is not a finite number";
        }

        value = (float)d;
        return null;
    }

    private static string? ReadInt(JsonElement e, string path, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue)
        {
            return path + " is not a whole number";
        }

        value = (int)d;
        return null;
    }

    private static string? ReadBool(JsonElement e, string path, out bool value)
    {
        value = e.ValueKind == JsonValueKind.True;
        return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : path + " is not true or false";
    }

    private static string? ReadString(JsonElement e, string path, out string value)
    {
        value = e.ValueKind == JsonValueKind.String ? e.GetString() ?? string.Empty : string.Empty;
        return e.ValueKind == JsonValueKind.String ? null : path + " is not a string";
    }
}
