using System.Globalization;
using System.Text.Json;
using Ragwork.Engine;
using Ragwork.Engine.Storage;

namespace Ragwork.Runner;

/// <summary>
/// The test-only store steps (<c>{"store":{"money":150},"plainStore":{"Sessions":3}}</c>): values
/// written into the encrypted store (<see cref="Preferences.Secure"/>) and the plain one
/// (<see cref="Preferences.Plain"/>) as a test's fixture would leave them, each store committed
/// once a step. A number written without a fraction or an exponent is a whole number (SetInt),
/// any other number a float (SetFloat), text a string (SetString); the written form decides, so
/// <c>1.0</c> stays a float for a setting read as one. And the report's <c>store</c>: every key
/// of both stores with its value.
/// </summary>
internal static class ScriptStores
{
    /// <summary>A step's values for one store, in their written order; anything a store cannot hold is refused.</summary>
    public static IReadOnlyList<StoreValue> Parse(JsonElement e, string what, Func<string> where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new InputScriptException($"{where()}: \"{what}\" must be an object of keys and their values, e.g. {{\"money\":150}}");
        }

        var values = new List<StoreValue>();
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name.Length == 0)
            {
                throw new InputScriptException($"{where()}: a key in \"{what}\" must not be empty");
            }

            values.Add(new StoreValue(p.Name, Value(p.Value, $"{what}.{p.Name}", where)));
        }

        return values;
    }

    private static object Value(JsonElement v, string name, Func<string> where)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                return v.GetString()!;
            case JsonValueKind.Number when v.GetRawText().AsSpan().IndexOfAny('.', 'e', 'E') < 0:
                return v.TryGetInt32(out var whole)
                    ? whole
                    : throw new InputScriptException($"{where()}: \"{name}\" is a whole number outside what a store holds ({int.MinValue} to {int.MaxValue})");
            case JsonValueKind.Number:
                var f = (float)v.GetDouble();
                return float.IsFinite(f)
                    ? f
                    : throw new InputScriptException($"{where()}: \"{name}\" is a number too large for a store's float");
            default:
                throw new InputScriptException($"{where()}: \"{name}\" must be a number or text, not {v.GetRawText()}");
        }
    }

    /// <summary>Writes the step's values and commits each store it touched once.</summary>
    public static void Write(InputStep step)
    {
        Write(step.Store, Preferences.Secure);
        Write(step.PlainStore, Preferences.Plain);
    }

    private static void Write(IReadOnlyList<StoreValue> values, IPreferenceStore store)
    {
        if (values.Count == 0)
        {
            return;
        }

        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i:
                    store.SetInt(key, i);
                    break;
                case float f:
                    store.SetFloat(key, f);
                    break;
                case string s:
                    store.SetString(key, s);
                    break;
                default:
                    Log.Error(string.Create(CultureInfo.InvariantCulture, $"[Sim] store value '{key}' is a {value.GetType().Name}; not written"));
                    break;
            }
        }

        store.Save();
    }

    /// <summary>Both stores as they stand: every key, sorted, with its value.</summary>
    public static SimStores Snapshot() => new(Contents(Preferences.Secure), Contents(Preferences.Plain));

    private static SortedDictionary<string, object> Contents(IPreferenceStore store)
    {
        var contents = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
        {
            if (Read(store, key) is { } value)
            {
                contents[key] = value;
            }
        }

        return contents;
    }

    /// <summary>
    /// A key's value as its own type. A store hands back the default for a key of another type, so
    /// a type is the key's when two different defaults both come back as the same value.
    /// </summary>
    private static object? Read(IPreferenceStore store, string key)
    {
        if (store.GetInt(key, 0) is var i && i == store.GetInt(key, 1))
        {
            return i;
        }

        if (store.GetFloat(key, 0f) is var f && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(store.GetFloat(key, 1f)))
        {
            return f;
        }

        const string A = "\u0001", B = "\u0002";
        var s = store.GetString(key, A);
        return s == A && store.GetString(key, B) == B ? null : s;
    }
}
