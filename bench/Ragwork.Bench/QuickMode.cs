using System.Diagnostics;
using System.Globalization;
using Jitter2;

namespace Ragwork.Bench;

/// <summary>
/// A fast look at engine against raw without BenchmarkDotNet's long runs: each round builds every
/// case fresh, warms it up and times the same window of steps, rotating which case goes first.
/// Options: rounds=N (default 10), steps=N timed per round (default 50).
/// </summary>
internal static class QuickMode
{
    public static void Run(string[] args)
    {
        var rounds = Option(args, "rounds", 10);
        var steps = Option(args, "steps", FixedStepBenchmarks.Steps);
        Console.WriteLine($"quick: {rounds} rounds; each builds a fresh scene, runs {Layouts.WarmSteps} warm-up steps, then times {steps} steps");
        Compare("sandbox", ["RawSandbox", "RawSandboxSpinCap", "EngineSandbox"], rounds, steps);
        Compare("200 boxes", ["Raw200", "Raw200SpinCap", "Engine200"], rounds, steps);
    }

    private static void Compare(string title, string[] cases, int rounds, int steps)
    {
        var builders = cases.Select(FixedStepBenchmarks.Builder).ToArray();
        foreach (var b in builders)
        {
            JitWarmup.Run(b, steps);
        }

        var times = cases.Select(_ => new List<double>()).ToArray();
        var activity = new string[cases.Length];
        var innerMs = 0.0;
        var totalMs = 0.0;
        for (var round = 0; round < rounds; round++)
        {
            for (var k = 0; k < cases.Length; k++)
            {
                var c = (k + round) % cases.Length;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                using var scene = builders[c]();
                var before = Describe(scene.World);
                var inner = new Stopwatch();
                var isEngine = scene is EngineScene;
                World.WorldStep pre = _ => inner.Start();
                World.WorldStep post = _ => inner.Stop();
                if (isEngine)
                {
                    scene.World.PreStep += pre;
                    scene.World.PostStep += post;
                }

                var sw = Stopwatch.StartNew();
                scene.Run(steps);
                sw.Stop();
                times[c].Add(sw.Elapsed.TotalMilliseconds / steps);
                if (isEngine)
                {
                    innerMs += inner.Elapsed.TotalMilliseconds;
                    totalMs += sw.Elapsed.TotalMilliseconds;
                }

                activity[c] ??= $"{before} -> {Describe(scene.World)}";
            }
        }

        var baseline = Median(times[0]);
        Console.WriteLine();
        Console.WriteLine(title + ":");
        for (var c = 0; c < cases.Length; c++)
        {
            var m = Median(times[c]);
            Console.WriteLine(F($"  {cases[c],-18} {m:F4} ms/step (min {times[c].Min():F4})  ratio {m / baseline:F3}   [{activity[c]}]"));
        }

        Console.WriteLine(F($"  engine frame: Jitter2 World.Step {innerMs / totalMs:P1}, the rest (loop, pre/post step, contact and trigger reports) {1 - (innerMs / totalMs):P1}"));
    }

    private static string Describe(World w) =>
        $"{w.RawData.ActiveRigidBodies.Length} active bodies, {w.RawData.ActiveContacts.Length} contacts";

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : 0.5 * (s[(s.Count / 2) - 1] + s[s.Count / 2]);
    }

    private static int Option(string[] args, string key, int fallback)
    {
        foreach (var a in args)
        {
            if (a.StartsWith(key + "=", StringComparison.Ordinal) && int.TryParse(a.AsSpan(key.Length + 1), CultureInfo.InvariantCulture, out var v) && v > 0)
            {
                return v;
            }
        }

        return fallback;
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
