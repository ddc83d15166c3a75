/*
 * Resolve tries the key sources in order, and an unusable one is logged and passed over, so a bad
 * setting does not stop the store from getting a key. The last source is the key file: FromFile
 * reads it, or has Create generate and store a new key when it is missing or unusable. Both text
 * sources go through TryDecode, which enforces the length. Null comes back only when a new key
 * could not be stored.
 */
using System.Security.Cryptography;

namespace Ragwork.Engine.Storage;

/// <summary>
/// Finds the 32-byte key of the encrypted store: an explicit key, else <c>RAGWORK_PREFS_KEY</c>
/// (base64), else the installation's <c>prefs.key</c>, made on first use and readable only by its owner.
/// </summary>
internal static class PreferenceKey
{
    public const string EnvironmentVariable = "RAGWORK_PREFS_KEY";
    public const string FileName = "prefs.key";
    public const int Size = 32;

    /// <summary>The key, or null (logged) when none can be had and the store must stay in memory.</summary>
    public static byte[]? Resolve(byte[]? explicitKey, string folder)
    {
        if (explicitKey is not null)
        {
            if (explicitKey.Length == Size)
            {
                // The copy keeps the returned key unchanged if the caller later overwrites or
                // clears its own array.
                return (byte[])explicitKey.Clone();
            }

            Log.Error($"[Prefs] the given prefs key is {explicitKey.Length} bytes, not {Size}; ignoring it");
        }

        string? setting = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (TryDecode(setting, out var key))
            {
                return key;
            }

            // Never echo the value: it is meant to be secret.
            Log.Error($"[Prefs] {EnvironmentVariable} is not {Size} bytes of base64; ignoring it");
        }

        return FromFile(folder);
    }

    private static byte[]? FromFile(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            // With replace false, a key file that appears after the existence check is not
            // overwritten, since values may already be encrypted with it.
            return Create(path, replace: false);
        }

        string problem;
        try
        {
            if (TryDecode(File.ReadAllText(path), out var key))
            {
                return key;
            }

            problem = $"does not hold a {Size}-byte key";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
        }

        Log.Error($"[Prefs] {FileName} {problem}; making a new key, values saved with the old one will read as absent");
        try
        {
            // Keeps the old file's contents before Create replaces it. A failed copy is only
            // logged, and the replacement still goes ahead.
            File.Copy(path, path + ".corrupt", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Prefs] cannot keep the old {FileName} aside: {e.Message}");
        }

        return Create(path, replace: true);
    }

    private static byte[]? Create(string path, bool replace)
    {
        byte[] key = RandomNumberGenerator.GetBytes(Size);
        // The key is written beside its destination and then renamed, so a crash during the write
        // cannot leave a half-written key under the real name.
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                // Private from the moment it exists, not just after the chmod below.
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temp, options))
            {
                stream.Write(System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(key)));
                // Forces the bytes to disk before the rename, so the final name does not come to
                // point at data still waiting in a cache.
                stream.Flush(flushToDisk: true);
            }

            if (!OperatingSystem.IsWindows())
            {
                // UnixCreateMode applies only when the file is created. A leftover .tmp from an
                // interrupted run keeps its earlier mode, so the mode is set again before the
                // move.
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            // Without overwrite, this throws IOException if the key file now exists; the first
            // handler below then returns the key already there, so both instances use the same
            // one.
            File.Move(temp, path, overwrite: replace);
            return key;
        }
        catch (IOException) when (!replace && TryReadExisting(path, out var theirs))
        {
            // Another instance of the game made the key first; use theirs.
            FilePreferenceStore.TryDelete(temp);
            return theirs;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Prefs] cannot create {FileName} ({e.Message}); secure preferences are kept in memory only");
            FilePreferenceStore.TryDelete(temp);
            // A key that could not be stored is not returned, because values encrypted with it
            // would be unreadable after a restart.
            return null;
        }
    }

    /// <summary>
    /// Runs inside an exception filter. False, for a missing, unreadable or invalid file, passes
    /// the original exception on to the general handler, which logs it.
    /// </summary>
    private static bool TryReadExisting(string path, out byte[] key)
    {
        key = [];
        try
        {
            return File.Exists(path) && TryDecode(File.ReadAllText(path), out key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryDecode(string text, out byte[] key)
    {
        // The buffer holds exactly Size bytes, so longer data fails to decode, and the written
        // count rejects shorter data: 16 decoded bytes give false. Trimming allows a trailing
        // newline. On false, callers must ignore the array.
        key = new byte[Size];
        return Convert.TryFromBase64String(text.Trim(), key, out int written) && written == Size;
    }
}
