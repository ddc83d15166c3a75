/*
 * Compares engine and raw scenes in this process and prints a table per group. Run looks at the
 * first argument: life, spin, float and copycheck each do their own job and return, and anything
 * else leads to the comparison. That path lists groups of scene recipes taken from the two
 * benchmark classes, then hands each chosen group to Compare, which warms the JIT, times the
 * rounds and prints medians. Option and F also serve the other console tools.
 */
using System.Diagnostics;
using System.Globalization;
using Jitter2;
using K = Ragwork.Bench.CharacterBenchmarks.Kind;

namespace Ragwork.Bench;

// the game's Ragwork.World namespace would hide the physics world here
using World = Jitter2.World;

/// <summary>
/// A fast look at engine against raw without BenchmarkDotNet's long runs: each round builds every
/// case fresh, warms it up and times the same window of steps, rotating which case goes first.
/// Options: rounds=N (default 10), steps=N timed per round (default 50), only=TEXT (groups whose
/// title contains it). <c>quick life</c> prints the bytes a big pile allocates per step over its life,
/// <c>quick copycheck</c> how closely a raw copy follows the engine, <c>quick spin</c> runs one case
/// over and over for a profiler. On a busy machine the ratio of minima is the steadier figure.
/// </summary>
internal static class QuickMode
{
    public static void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "life")
        {
            PileLife.Run(Option(args, "boxes", 2000), args.Contains("ticks"));
            return;
        }

        if (args.Length > 0 && args[0] == "spin")
        {
            // one case over and over, for a profiler to watch: spin kind=EnginePhysics characters=16 boxes=500 rounds=20,
            // or a pile case by its benchmark name: spin kind=Engine2000
            var name = args.FirstOrDefault(a => a.StartsWith("kind=", StringComparison.Ordinal))?[5..] ?? nameof(K.EnginePhysics);
            // Raw, EnginePhysics and EngineFrame are matched first and give a character scene; any
            // other name, such as Raw200, goes to the pile and sandbox recipes, which throw if
            // they don't know it.
            var build = Enum.TryParse<K>(name, out var kind)
                ? CharacterBenchmarks.Builder(kind, Option(args, "characters", 16), Option(args, "boxes", 500))
                : FixedStepBenchmarks.Builder(name);
            // A fresh scene each round keeps the profiler from watching a pile that has fallen
            // asleep; building and warming show up in the profile as well.
            for (var i = 0; i < Option(args, "rounds", 20); i++)
            {
                using var scene = build();
                scene.Run(Option(args, "steps", 200));
            }

            return;
        }

        if (args.Length > 0 && args[0] == "float")
        {
            FloatingMeshQuick.Run(args);
            return;
        }

        if (args.Length > 0 && args[0] == "copycheck")
        {
            CopyCheck(Option(args, "characters", 4), Option(args, "boxes", 100), args.FirstOrDefault(a => a.StartsWith("skip=", StringComparison.Ordinal))?[5..]);
            return;
        }

        if (Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") != "0")
        {
            // a short run may time code the JIT has not optimised yet
            Console.WriteLine("note: set DOTNET_TieredCompilation=0 for short runs that time optimised code only");
        }

        var rounds = Option(args, "rounds", 10);
        var steps = Option(args, "steps", FixedStepBenchmarks.Steps);
        var only = args.FirstOrDefault(a => a.StartsWith("only=", StringComparison.Ordinal))?[5..];
        Console.WriteLine($"quick: {rounds} rounds; each builds a fresh scene, runs {Layouts.WarmSteps} warm-up steps, then times {steps} steps");
        // Only recipes are listed here, so a group that is filtered out costs nothing. The raw
        // case must come first in each group, because Compare takes case 0 as the baseline.
        var groups = new List<(string Title, (string Name, Func<IStepScene> Build)[] Cases)>
        {
            ("sandbox", Named("RawSandbox", "RawSandboxSpinCap", "EngineSandbox")),
            ("200 boxes", Named("Raw200", "Raw200SpinCap", "Engine200")),
            ("2000 boxes", Named("Raw2000", "Raw2000SpinCap", "Engine2000")),
        };
        foreach (var boxes in new[] { 100, 500 })
        {
            foreach (var n in new[] { 1, 4, 16 })
            {
                groups.Add(($"{n} characters, {boxes} boxes", [.. new[] { K.Raw, K.EnginePhysics, K.EngineFrame }.Select(k => (k.ToString(), CharacterBenchmarks.Builder(k, n, boxes)))]));
            }
        }

        foreach (var (title, cases) in groups)
        {
            // A case-sensitive substring match: only=200 picks both "200 boxes" and "2000 boxes".
            if (only is null || title.Contains(only, StringComparison.Ordinal))
            {
                Compare(title, cases, rounds, steps);
            }
        }
    }

    private static (string, Func<IStepScene>)[] Named(params string[] names) => [.. names.Select(n => (n, FixedStepBenchmarks.Builder(n)))];

    private static void Compare(string title, (string Name, Func<IStepScene> Build)[] cases, int rounds, int steps)
    {
        foreach (var c in cases)
        {
            JitWarmup.Run(c.Build, steps, 1.0, 3);
        }

        var times = cases.Select(_ => new List<double>()).ToArray();
        var bytes = cases.Select(_ => new List<double>()).ToArray();
        // Filled in the first round only, as bodies and contacts before and after the timed steps.
        var activity = new string[cases.Length];
        var innerMs = 0.0;
        var totalMs = 0.0;
        for (var round = 0; round < rounds; round++)
        {
            for (var k = 0; k < cases.Length; k++)
            {
                // Rotates the order so that no case always runs first: with three cases, round 0
                // runs 0, 1, 2 and round 1 runs 1, 2, 0.
                var c = (k + round) % cases.Length;
                // Clears what earlier scenes left behind, so that its collection is less likely to
                // fall inside this case's timing.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                using var scene = cases[c].Build();
                var before = Describe(scene.World);
                // Start resumes without resetting, so this adds up the time between PreStep and
                // PostStep over all the timed steps.
                var inner = new Stopwatch();
                // True for whole-loop scenes only; PhysicsOnly is a different type, so
                // EnginePhysics stays out of the split printed at the end.
                var isEngine = scene is EngineScene;
                World.WorldStep pre = _ => inner.Start();
                World.WorldStep post = _ => inner.Stop();
                if (isEngine)
                {
                    scene.World.PreStep += pre;
                    scene.World.PostStep += post;
                }

                // Counts this thread's allocations only; what worker threads allocate is not in
                // the figure.
                var alloc = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                scene.Run(steps);
                sw.Stop();
                bytes[c].Add((GC.GetAllocatedBytesForCurrentThread() - alloc) / (double)steps);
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
            Console.WriteLine(F($"  {cases[c].Name,-18} {m:F4} ms/step (min {times[c].Min():F4})  ratio {m / baseline:F3} (of minima {times[c].Min() / times[0].Min():F3})  {Median(bytes[c]),8:F1} B/step (max {bytes[c].Max():F1})  [{activity[c]}]"));
        }

        // Stays zero when no whole-loop scene ran, which would make the division meaningless. With
        // 30 ms inside Jitter2 out of 40 ms, the line shows 75% and 25%.
        if (totalMs > 0)
        {
            Console.WriteLine(F($"  engine frame: Jitter2 World.Step {innerMs / totalMs:P1}, the rest (loop, components, pre/post step, contact and trigger reports) {1 - (innerMs / totalMs):P1}"));
        }
    }

    /// <summary>How far the raw copy of a warmed character scene strays from the engine's own physics over the timed window.</summary>
    private static void CopyCheck(int characters, int boxes, string? only)
    {
        using var engine = EngineScene.Characters(characters, boxes).Warm();
        var heads = Ragwork.Engine.GameObject.FindGameObjectsWithTag("Player").Where(g => g.Name == "head 1").Select(g => g.transform.Position.Y);
        Console.WriteLine(F($"after the warm-up the heads stand {string.Join(", ", heads.Select(h => h.ToString("F2", CultureInfo.InvariantCulture)))} m up"));
        using var raw = RawCopy.Of(engine);
        // Wraps the same scene, which the using above already disposes, so it needs no disposal of
        // its own.
        var physics = engine.PhysicsAlone();
        // Bodies are paired by their place in id order, so the figures mean something only while
        // the copy creates its bodies in the engine's order.
        var e = engine.World.RigidBodies.Where(b => !ReferenceEquals(b, engine.World.NullBody)).OrderBy(b => b.RigidBodyId).ToList();
        var r = raw.World.RigidBodies.Where(b => !ReferenceEquals(b, raw.World.NullBody)).OrderBy(b => b.RigidBodyId).ToList();
        Console.WriteLine($"{e.Count} engine bodies, {r.Count} raw; constraints {e.Sum(b => b.Constraints.Count)} / {r.Sum(b => b.Constraints.Count)}");
        // Measures before stepping, so step 0 shows the copy's own error. Step 5 is the end of the
        // settle steps and step 55 the end of the 50 timed ones.
        for (var s = 0; s <= 55; s += 5)
        {
            var worst = 0f;
            var who = "";
            for (var i = 0; i < e.Count; i++)
            {
                var d = (e[i].Position - r[i].Position).Length();
                var name = (e[i].Tag as Ragwork.Engine.Component)?.gameObject.Name ?? "?";
                // The filter leaves out bodies whose name starts with the skip= text: skip=Box
                // reports on the rest.
                if (d > worst && (only is null || !name.StartsWith(only, StringComparison.Ordinal)))
                {
                    worst = d;
                    who = (e[i].Tag as Ragwork.Engine.Component)?.gameObject.Name ?? "?";
                }
            }

            Console.WriteLine(F($"step {s,3}: largest body position difference {worst:F4} m ({who}); {Describe(engine.World)} / {Describe(raw.World)}"));
            physics.Run(5);
            raw.Run(5);
        }
    }

    internal static string Describe(World w) =>
        $"{w.RawData.ActiveRigidBodies.Length} active bodies, {w.RawData.ActiveContacts.Length} contacts";

    /// <summary>
    /// An even count averages the middle two: 1, 2, 4, 9 gives 3. The list must not be empty.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : 0.5 * (s[(s.Count / 2) - 1] + s[s.Count / 2]);
    }

    /// <summary>
    /// Takes the first value that parses and is above zero, so rounds=0 or rounds=x falls back to
    /// the default. Compare relies on this for having at least one round.
    /// </summary>
    internal static int Option(string[] args, string key, int fallback)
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

    /// <summary>
    /// Pass the interpolated string directly: once it is a plain string, the machine's culture has
    /// already chosen the decimal sign.
    /// </summary>
    internal static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
