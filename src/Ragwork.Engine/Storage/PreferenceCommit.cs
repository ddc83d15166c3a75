namespace Ragwork.Engine.Storage;

/// <summary>
/// Groups several writes into one commit: a file store that writes on every change holds its
/// writes back until the group ends and then writes them in its one atomic save, so a crash
/// leaves every key of the group as it was or every key as it became, never a mix.
/// </summary>
public static class PreferenceCommit
{
    /// <summary>
    /// Runs <paramref name="writes"/> and commits what they set in one save. Groups nest: only the
    /// outermost one saves. A store without a file (memory) just takes the writes.
    /// </summary>
    public static void Run(IPreferenceStore store, Action writes)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(writes);
        if (store is not FilePreferenceStore { AutoSave: true } file)
        {
            writes();
            return;
        }

        file.AutoSave = false;
        try
        {
            writes();
        }
        finally
        {
            file.AutoSave = true;

            // written even when a write failed halfway: the store holds what the game now believes
            if (file.IsDirty)
            {
                file.Save();
            }
        }
    }
}
