using System.Text;
using System.Text.Json;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.Storage;

namespace Ragwork.Input;

/// <summary>
/// The player's keys: <see cref="GameControls.Defaults"/> with the player's rebindings laid over
/// it, kept in the plain preference store under <see cref="StoreKey"/> as a small JSON object of
/// the actions whose key differs from the default, by action id and key name:
/// <c>{"Jump":"K","LeftHand":"Z"}</c>. Changes apply at once (<see cref="InputBindings.Active"/>)
/// and are written at once.
/// </summary>
public static class ControlBindings
{
    public const string StoreKey = "bindings";

    /// <summary>The player's table (the active one).</summary>
    public static InputBindings Current => InputBindings.Active;

    /// <summary>Puts the stored keys and the stored on-screen controls mode into effect (once, as the game starts).</summary>
    public static void Install(IPreferenceStore? store = null)
    {
        store ??= Preferences.Plain;
        InputBindings.Active = Load(store);
        OnScreenVisibility.Mode = OnScreenControlsMode.Load(store);
    }

    /// <summary>Gives the action a new key, applies it and stores it; false (and the table unchanged) when the key cannot be bound.</summary>
    public static bool Rebind(string action, Key key, IPreferenceStore? store = null)
    {
        // before the game installed its table the defaults are the player's
        var table = Current.Find(action) is null ? GameControls.Defaults : Current;
        if (table.Find(action) is not { Rebindable: true } || !table.CanBind(key))
        {
            return false;
        }

        var next = table.WithKey(action, key);
        InputBindings.Active = next;
        Save(store ?? Preferences.Plain, next);
        return true;
    }

    /// <summary>Every key back to the default; the stored rebindings go.</summary>
    public static void ResetToDefaults(IPreferenceStore? store = null)
    {
        InputBindings.Active = GameControls.Defaults;
        (store ?? Preferences.Plain).DeleteKey(StoreKey);
    }

    /// <summary>
    /// The defaults with the stored rebindings. Unreadable data gives the defaults; an action the
    /// game does not have is passed over; a key that is not a key, or one that cannot be bound,
    /// leaves its action at the default. Each is one log line.
    /// </summary>
    public static InputBindings Load(IPreferenceStore store)
    {
        var table = GameControls.Defaults;
        if (!store.HasKey(StoreKey))
        {
            return table;
        }

        var text = store.GetString(StoreKey);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            Log.Warning($"[Controls] the stored key bindings are unreadable; the default keys are used ({Shorten(text)})");
            return table;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[Controls] the stored key bindings are not a table of actions; the default keys are used ({Shorten(text)})");
                return table;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (table.Find(p.Name) is not { } action)
                {
                    Log.Message($"[Controls] stored key for an unknown action '{p.Name}' ignored");
                    continue;
                }

                var name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                if (!Keys.TryParse(name, out var key) || !action.Rebindable || !table.CanBind(key))
                {
                    Log.Warning($"[Controls] stored key {p.Value.GetRawText()} for '{p.Name}' cannot be used; it keeps {action.Key}");
                    continue;
                }

                table = table.WithKey(p.Name, key);
            }
        }

        return table;
    }

    /// <summary>Writes the actions whose key differs from the default (none: the key goes).</summary>
    public static void Save(IPreferenceStore store, InputBindings table)
    {
        var buffer = new MemoryStream();
        var count = 0;
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var a in table.Actions)
            {
                if (a.Rebindable && GameControls.Defaults.Find(a.Action) is { } d && d.Key != a.Key)
                {
                    w.WriteString(a.Action, Keys.StoredName(a.Key));
                    count++;
                }
            }

            w.WriteEndObject();
        }

        if (count == 0)
        {
            store.DeleteKey(StoreKey);
        }
        else
        {
            store.SetString(StoreKey, Encoding.UTF8.GetString(buffer.ToArray()));
        }
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "…";
}

/// <summary>
/// When the on-screen controls show, as the player set it: "auto" (on a touch, gone when keys or
/// the pad are used), "always" or "never", kept in the plain store under <see cref="StoreKey"/>.
/// </summary>
public static class OnScreenControlsMode
{
    public const string StoreKey = "onscreen_controls";

    /// <summary>The mode in effect.</summary>
    public static OnScreenMode Current => OnScreenVisibility.Mode;

    /// <summary>Applies a mode at once and stores it.</summary>
    public static void Set(OnScreenMode mode, IPreferenceStore? store = null)
    {
        OnScreenVisibility.Mode = mode;
        (store ?? Preferences.Plain).SetString(StoreKey, Name(OnScreenVisibility.Mode));
    }

    /// <summary>The stored mode; absent is "auto", anything else unknown is "auto" with a log line.</summary>
    public static OnScreenMode Load(IPreferenceStore store)
    {
        if (!store.HasKey(StoreKey))
        {
            return OnScreenMode.Auto;
        }

        var text = store.GetString(StoreKey);
        if (TryParse(text, out var mode))
        {
            return mode;
        }

        Log.Warning($"[Controls] stored on-screen controls mode '{text}' is not auto, always or never; auto is used");
        return OnScreenMode.Auto;
    }

    /// <summary>The stored word for a mode.</summary>
    public static string Name(OnScreenMode mode) => mode switch
    {
        OnScreenMode.Always => "always",
        OnScreenMode.Never => "never",
        _ => "auto",
    };

    /// <summary>What the player reads for a mode.</summary>
    public static string Label(OnScreenMode mode) => mode switch
    {
        OnScreenMode.Always => "Always",
        OnScreenMode.Never => "Never",
        _ => "Auto",
    };

    public static bool TryParse(string? text, out OnScreenMode mode)
    {
        (var ok, mode) = text switch
        {
            "auto" => (true, OnScreenMode.Auto),
            "always" => (true, OnScreenMode.Always),
            "never" => (true, OnScreenMode.Never),
            _ => (false, OnScreenMode.Auto),
        };
        return ok;
    }
}
