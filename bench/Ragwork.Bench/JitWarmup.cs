using System.Diagnostics;
using Jitter2;

namespace Ragwork.Bench;

// the game's Ragwork.World namespace would hide the physics world here
using World = Jitter2.World;

/// <summary>A scene that can be stepped, engine or raw.</summary>
internal interface IStepScene : IDisposable
{
    World World { get; }

    void Run(int steps);
}

internal static class JitWarmup
{
    /// <summary>
    /// Builds, warms and steps fresh scenes for a while, so that every path a timed window takes
    /// has been through tiered compilation before anything is measured.
    /// </summary>
    public static void Run(Func<IStepScene> build, int steps, double seconds = 2.0, int minRounds = 10)
    {
        var sw = Stopwatch.StartNew();
        for (var round = 0; round < minRounds || sw.Elapsed.TotalSeconds < seconds; round++)
        {
            using var scene = build();
            scene.Run(steps);
        }
    }
}
