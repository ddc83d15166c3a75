/*
 * Supplies the JSON form of single values for a file-backed store. WriteValue records a type tag
 * beside each value, and TryReadValue uses the tag to rebuild the same boxed type. The typed
 * getters match on that boxed type, so a value restored as the wrong type would give callers their
 * default instead. Both methods must therefore agree on tags and shapes.
 */
using System.Globalization;
using System.Text.Json;

namespace Ragwork.Engine.Storage;

/// <summary>
/// Preferences in a readable JSON file; each value is <c>{"t":"i|f|s","v":...}</c>. Floats are
/// written as round-trip strings so every bit pattern, NaN and infinities included, comes back.
/// </summary>
public sealed class PlainPreferenceStore : FilePreferenceStore
{
    public PlainPreferenceStore(string? folder = null, string fileName = "prefs.json")
        : base(folder, fileName)
    {
        Load();
    }

    private protected override void WriteValue(Utf8JsonWriter writer, string key, object value)
    {
        writer.WriteStartObject(key);
        switch (value)
        {
            case int i:
                writer.WriteString("t", IntTag.ToString());
                writer.WriteNumber("v", i);
                break;
            case float f:
                writer.WriteString("t", FloatTag.ToString());
                // JSON has no number for NaN or infinity, and WriteNumber would throw on them. The
                // invariant culture keeps 0.5 as "0.5" on a system that uses decimal commas.
                writer.WriteString("v", f.ToString("R", CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteString("t", StringTag.ToString());
                writer.WriteString("v", (string)value);
                break;
        }

        writer.WriteEndObject();
    }

    private protected override bool TryReadValue(string key, JsonElement element, out object value)
    {
        // Null marks that nothing has matched yet; the final return turns it into failure.
        value = null!;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("t", out var tag) || tag.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("v", out var v))
        {
            return false;
        }

        string? type = tag.GetString();
        // The pattern needs a tag of exactly one character. A number such as 1.5 or 3000000000
        // fails TryGetInt32, so it is rejected, not rounded or wrapped.
        if (type is [IntTag] && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
        {
            value = i;
        }
        else if (type is [FloatTag] && TryReadFloat(v, out float f))
        {
            value = f;
        }
        else if (type is [StringTag] && v.ValueKind == JsonValueKind.String)
        {
            value = v.GetString()!;
        }

        return value is not null;
    }

    private protected override string BadValueMessage(string key) =>
        $"[Prefs] value of '{key}' in {FileName} is unreadable; it reads as absent";

    // A hand-edited file may hold a bare number.
    private static bool TryReadFloat(JsonElement v, out float f)
    {
        // Gives the out parameter a value for the branch that parses nothing.
        f = 0f;
        return v.ValueKind switch
        {
            JsonValueKind.String => float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f),
            JsonValueKind.Number => v.TryGetSingle(out f),
            _ => false,
        };
    }
}
