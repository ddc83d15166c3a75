using System.Security.Cryptography;
using System.Text.Json;

namespace Ragwork.Engine.Storage;

/// <summary>
/// A store kept in one JSON file, <c>{"version":1,"values":{...}}</c>, in a data folder. Loading
/// never throws: an unreadable file is set aside as <c>NAME.corrupt</c> and the store starts empty.
/// Saving writes <c>NAME.tmp</c>, syncs it to disk and renames it over the file, so a crash leaves
/// either the old file or the new one. Subclasses decide how one value is written.
/// </summary>
public abstract class FilePreferenceStore : PreferenceStoreBase
{
    private protected const char IntTag = 'i';
    private protected const char FloatTag = 'f';
    private protected const char StringTag = 's';

    private const int FormatVersion = 1;
    private bool _persist = true;
    private bool _dirty;

    private protected FilePreferenceStore(string? folder, string fileName)
    {
        Folder = System.IO.Path.GetFullPath(folder ?? DataFolder.Path);
        FileName = fileName;
        FilePath = System.IO.Path.Combine(Folder, fileName);
    }

    public string Folder { get; }

    public string FileName { get; }

    public string FilePath { get; }

    /// <summary>When true (the default) every change is written at once; otherwise call <see cref="Save"/>.</summary>
    public bool AutoSave { get; set; } = true;

    /// <summary>True when there are changes not yet written.</summary>
    public bool IsDirty
    {
        get
        {
            lock (Gate)
            {
                return _dirty;
            }
        }
    }

    private string TempPath => FilePath + ".tmp";

    public override void Save()
    {
        lock (Gate)
        {
            if (!_persist)
            {
                return;
            }

            try
            {
                byte[] bytes = Serialize();
                Directory.CreateDirectory(Folder);
                using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }

                File.Move(TempPath, FilePath, overwrite: true);
                _dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or CryptographicException)
            {
                Log.Error($"[Prefs] cannot save {FileName}: {e.Message}");
                TryDelete(TempPath);
            }
        }
    }

    /// <summary>Replaces the values with the file's. Subclasses call it once their own state is ready.</summary>
    private protected void Load()
    {
        lock (Gate)
        {
            Values.Clear();
            _dirty = false;
            if (!_persist)
            {
                return;
            }

            // A leftover temp file is an interrupted save; the real file was never touched.
            if (File.Exists(TempPath))
            {
                Log.Warning($"[Prefs] removed {FileName}.tmp left by an interrupted save");
                TryDelete(TempPath);
            }

            byte[] bytes;
            try
            {
                if (!File.Exists(FilePath))
                {
                    return;
                }

                bytes = File.ReadAllBytes(FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SetAside("cannot be read (" + e.Message + ")");
                return;
            }

            string? problem = Read(bytes);
            if (problem is not null)
            {
                Values.Clear();
                SetAside(problem);
            }
        }
    }

    /// <summary>Keeps the store in memory only; used when the file could not be read back later anyway.</summary>
    private protected void DisablePersistence()
    {
        lock (Gate)
        {
            _persist = false;
        }
    }

    private protected abstract void WriteValue(Utf8JsonWriter writer, string key, object value);

    private protected abstract bool TryReadValue(string key, JsonElement element, out object value);

    /// <summary>The log line for one value that could not be read back.</summary>
    private protected abstract string BadValueMessage(string key);

    private protected override void OnChanged()
    {
        _dirty = true;
        if (AutoSave)
        {
            Save();
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");

            // Sorted so the file diffs cleanly between saves.
            foreach (var pair in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                WriteValue(writer, pair.Key, pair.Value);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>Fills <see cref="PreferenceStoreBase.Values"/>; returns what is wrong with the file as a whole, or null.</summary>
    private string? Read(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "is not a JSON object";
            }

            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            {
                return "has no version";
            }

            if (!version.TryGetInt32(out int number) || number != FormatVersion)
            {
                return "has unsupported version " + version.GetRawText();
            }

            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                return "has no values";
            }

            foreach (var property in values.EnumerateObject())
            {
                if (TryReadValue(property.Name, property.Value, out var value))
                {
                    Values[property.Name] = value;
                }
                else
                {
                    Values.Remove(property.Name);
                    Log.Error(BadValueMessage(property.Name));
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            return "is not valid JSON (" + e.Message + ")";
        }
    }

    // Moved, not deleted, so a player or a bug report can still recover what was in it.
    private void SetAside(string problem)
    {
        string aside = FilePath + ".corrupt";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            Log.Error($"[Prefs] {FileName} {problem}; starting empty, the old file is kept as {FileName}.corrupt");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Prefs] {FileName} {problem}; starting empty (could not keep it aside: {e.Message})");
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Prefs] cannot delete {System.IO.Path.GetFileName(path)}: {e.Message}");
        }
    }
}
