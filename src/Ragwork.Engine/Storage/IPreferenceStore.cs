namespace Ragwork.Engine.Storage;

/// <summary>
/// Typed key/value preferences. Reading a key that holds another type, or no value, returns the
/// default. Bad data is logged, never thrown.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>Names of every key that currently holds a value (a snapshot).</summary>
    IReadOnlyCollection<string> Keys { get; }

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the values to their backing storage now (nothing for in-memory stores).</summary>
    void Save();
}
