using Ragwork.Engine;
using Ragwork.Engine.Storage;

namespace Ragwork.Runner;

/// <summary>
/// The stores of one headless run, kept in files as the game keeps them: in the folder given, or
/// in a fresh temporary folder that goes when the run ends, so a run never reads or changes the
/// player's own settings and every run without a folder starts from the same empty state.
/// </summary>
internal sealed class RunData : IDisposable
{
    private readonly string? _temporary;

    private RunData(string folder, string? temporary)
    {
        Folder = folder;
        _temporary = temporary;
    }

    public string Folder { get; }

    /// <summary>Puts the run's stores in place (<see cref="Preferences.Use"/>).</summary>
    public static RunData Open(string? folder)
    {
        var temporary = folder is null ? Path.Combine(Path.GetTempPath(), $"ragwork-sim-{Guid.NewGuid():N}") : null;
        var data = new RunData(Path.GetFullPath(folder ?? temporary!), temporary);
        try
        {
            Directory.CreateDirectory(data.Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Sim] cannot use the data folder {data.Folder}: {e.Message}; settings are kept in memory for this run");
            Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
            return data;
        }

        Preferences.Use(new PlainPreferenceStore(data.Folder), new EncryptedPreferenceStore(data.Folder));
        return data;
    }

    public void Dispose()
    {
        if (_temporary is null)
        {
            return;
        }

        try
        {
            Directory.Delete(_temporary, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a leftover empty folder in the temporary directory harms nothing
        }
    }
}
