namespace Ragwork.Engine;

/// <summary>When a registered reset runs.</summary>
[Flags]
public enum ResetWhen
{
    /// <summary>When a loop is created, after it became <see cref="GameLoop.Current"/> and before anything of it runs.</summary>
    LoopCreated = 1,

    /// <summary>When a loop is disposed: its objects are gone, so nothing may still point at them.</summary>
    LoopDisposed = 2,

    LoopCreatedOrDisposed = LoopCreated | LoopDisposed,
}

/// <summary>
/// The resets of class-wide state (clocks, registries, hooks): each holder registers its own,
/// usually from its static constructor, so a holder never touched has nothing to reset and no list
/// of holders is kept by hand. A reset leaves the holder as a fresh process finds it, so a holder
/// touched for the first time mid-run and one reset by a new loop start alike.
/// </summary>
public static class StaticState
{
    private static readonly Lock Gate = new();
    private static readonly List<(Action Reset, ResetWhen When)> Resets = [];

    /// <summary>Runs <paramref name="reset"/> at every moment in <paramref name="when"/>, in the order registered.</summary>
    public static void Register(Action reset, ResetWhen when = ResetWhen.LoopCreated)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            Resets.Add((reset, when));
        }
    }

    internal static void Run(ResetWhen moment)
    {
        // by index: a reset may touch a holder whose static constructor registers another
        for (var i = 0; ; i++)
        {
            Action reset;
            lock (Gate)
            {
                if (i >= Resets.Count)
                {
                    return;
                }

                if ((Resets[i].When & moment) == 0)
                {
                    continue;
                }

                reset = Resets[i].Reset;
            }

            reset();
        }
    }
}
