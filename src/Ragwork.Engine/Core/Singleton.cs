namespace Ragwork.Engine;

/// <summary>Application-wide managers: the first instance registers itself and survives scene loads; a later copy destroys itself.</summary>
public static class Singleton
{
    /// <summary>
    /// Claims the static slot for self. Returns false (and destroys self's object at the end of
    /// the frame) when another live instance already holds it.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self, bool keepAcrossLoads = true) where T : Component
    {
        // a holder left over from an earlier loop (a previous run in the same process) is stale
        if (slot is not null && !slot.IsDestroyed && !ReferenceEquals(slot, self) && slot.Owner?.Loop == self.Owner?.Loop)
        {
            GameObject.Destroy(self.gameObject);
            return false;
        }

        slot = self;
        if (keepAcrossLoads)
        {
            GameObject.DontDestroyOnLoad(self.gameObject);
        }

        return true;
    }

    /// <summary>True when the holder is alive in the current loop (not destroyed, not left from an earlier run).</summary>
    public static bool IsLive<T>(T? holder) where T : Component =>
        holder is not null && !holder.IsDestroyed && GameLoop.HasCurrent && holder.Owner?.Loop == GameLoop.Current;

    /// <summary>Empties the slot when its holder goes away (call from the holder's destroy callback).</summary>
    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (ReferenceEquals(slot, self))
        {
            slot = null;
        }
    }
}
