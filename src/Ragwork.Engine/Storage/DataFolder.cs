namespace Ragwork.Engine.Storage;

/// <summary>Where the game keeps its per-user files (preferences, keys).</summary>
public static class DataFolder
{
    /// <summary>Overrides the folder, e.g. for portable installs and test runs.</summary>
    public const string EnvironmentVariable = "RAGWORK_DATA_DIR";

    /// <summary>The folder, created if missing. A failure to create it is logged; writes there will then log too.</summary>
    public static string Path
    {
        get
        {
            string folder = Resolve();
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Prefs] cannot create the data folder {folder}: {e.Message}");
            }

            return folder;
        }
    }

    private static string Resolve()
    {
        string? overridden = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return System.IO.Path.GetFullPath(overridden);
        }

        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (!string.IsNullOrEmpty(local))
        {
            return System.IO.Path.Combine(local, "Ragwork");
        }

        // Minimal containers can lack XDG variables; fall back to the XDG default under home.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.CurrentDirectory;
        }

        return System.IO.Path.Combine(home, ".local", "share", "Ragwork");
    }
}
