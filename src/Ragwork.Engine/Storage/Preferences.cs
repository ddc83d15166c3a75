namespace Ragwork.Engine.Storage;

/// <summary>
/// The game's two default stores, created on first use in <see cref="DataFolder"/>:
/// <see cref="Plain"/> for settings, <see cref="Secure"/> for values players should not edit.
/// </summary>
public static class Preferences
{
    private static readonly object Gate = new();
    private static IPreferenceStore? _plain;
    private static IPreferenceStore? _secure;

    public static IPreferenceStore Plain
    {
        get
        {
            lock (Gate)
            {
                return _plain ??= new PlainPreferenceStore();
            }
        }
    }

    public static IPreferenceStore Secure
    {
        get
        {
            lock (Gate)
            {
                return _secure ??= new EncryptedPreferenceStore();
            }
        }
    }

    /// <summary>Substitutes both stores (tests, the headless runner).</summary>
    public static void Use(IPreferenceStore plain, IPreferenceStore secure)
    {
        ArgumentNullException.ThrowIfNull(plain);
        ArgumentNullException.ThrowIfNull(secure);
        lock (Gate)
        {
            _plain = plain;
            _secure = secure;
        }
    }

    /// <summary>Drops the current stores (flushing unsaved changes) so the next use creates the defaults again.</summary>
    public static void ResetDefaults()
    {
        lock (Gate)
        {
            Flush(_plain);
            Flush(_secure);
            _plain = null;
            _secure = null;
        }
    }

    private static void Flush(IPreferenceStore? store)
    {
        if (store is FilePreferenceStore { IsDirty: true } file)
        {
            file.Save();
        }
    }
}
