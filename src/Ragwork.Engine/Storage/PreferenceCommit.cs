namespace Ragwork.Engine.Storage;

/// <summary>Several values that belong together, written in one go.</summary>
public static class PreferenceCommit
{
    /// <summary>
    /// Runs the writes and then stores them all at once: a store that writes every change at once
    /// holds back until the last one, so a crash leaves either all of the values or none. Inside
    /// another commit, or on a store whose owner saves by hand, the writes join that owner's save.
    /// </summary>
    public static void Commit(this IPreferenceStore store, Action<IPreferenceStore> writes)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(writes);
        if (store is not FilePreferenceStore { AutoSave: true } file)
        {
            writes(store);
            return;
        }

        file.AutoSave = false;
        try
        {
            writes(store);
        }
        finally
        {
            file.AutoSave = true;
        }

        file.Save();
    }
}
