using System.Diagnostics;
using Ragwork.Engine;

namespace Ragwork.Runner;

/// <summary>
/// A run's cost: the wall time and managed allocation of every fixed step, gathered from the loop's
/// step hooks, and the wall time of the whole run, turned into the report's figures at the end.
/// Nothing it measures reaches the simulation.
/// </summary>
internal sealed class SimMeasure
{
    private readonly StepTimings _timings = new();
    private readonly Stopwatch _wall = new();
    private long _stepStart;
    private long _allocStart;

    /// <summary>Wall time of the run so far.</summary>
    public TimeSpan Wall => _wall.Elapsed;

    /// <summary>Times every fixed step of this loop from now on.</summary>
    public void Attach(GameLoop loop)
    {
        loop.FixedStepStarting += StepStarting;
        loop.FixedStepDone += StepDone;
    }

    public void StartWall() => _wall.Start();

    public void StopWall() => _wall.Stop();

    /// <summary>The figures for a run of <paramref name="seconds"/> of game time.</summary>
    public SimPerf Perf(float seconds)
    {
        var (mean, p99, bytes) = _timings.Figures();
        return new SimPerf(
            Round(mean),
            Round(p99),
            Math.Round(bytes, 2),
            Math.Round(seconds / Math.Max(_wall.Elapsed.TotalSeconds, 1e-9), 1));
    }

    private static double Round(double ms) => Math.Round(ms, 4);

    private void StepStarting()
    {
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _stepStart = Stopwatch.GetTimestamp();
    }

    private void StepDone()
    {
        var t = Stopwatch.GetElapsedTime(_stepStart).TotalMilliseconds;
        _timings.Add(t, GC.GetAllocatedBytesForCurrentThread() - _allocStart);
    }
}
