namespace Ragwork.Engine.Storage;

/// <summary>
/// The in-memory half every store shares: a typed dictionary behind one lock. Values are boxed
/// <see cref="int"/>, <see cref="float"/> or <see cref="string"/>; subclasses decide where they live.
/// </summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    private protected readonly object Gate = new();
    private protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    private protected PreferenceStoreBase()
    {
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (Gate)
            {
                return Values.Keys.ToArray();
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, out var value) && value is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, out var value) && value is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryGet(key, out var value) && value is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public bool HasKey(string key) => TryGet(key, out _);

    public void DeleteKey(string key)
    {
        if (!IsUsable(key))
        {
            return;
        }

        lock (Gate)
        {
            if (Values.Remove(key))
            {
                OnChanged();
            }
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            if (Values.Count == 0)
            {
                return;
            }

            Values.Clear();
            OnChanged();
        }
    }

    public virtual void Save()
    {
    }

    /// <summary>Called under the lock after every change.</summary>
    private protected virtual void OnChanged()
    {
    }

    private bool TryGet(string key, out object value)
    {
        value = null!;
        if (!IsUsable(key))
        {
            return false;
        }

        lock (Gate)
        {
            return Values.TryGetValue(key, out value!);
        }
    }

    private void Set(string key, object value)
    {
        if (!IsUsable(key))
        {
            return;
        }

        lock (Gate)
        {
            Values[key] = value;
            OnChanged();
        }
    }

    // A null key is a caller's bug; it must not take the game down with it.
    private static bool IsUsable(string? key)
    {
        if (key is not null)
        {
            return true;
        }

        Log.Error("[Prefs] a null key was used; ignored");
        return false;
    }
}
