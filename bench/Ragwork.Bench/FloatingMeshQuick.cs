using System.Diagnostics;
using System.Numerics;
using Ragwork.World;

namespace Ragwork.Bench;

/// <summary>
/// <c>quick float</c>: the floating mesh's step timed without BenchmarkDotNet's long runs (median of
/// rounds of many steps, with the bytes allocated), and a fingerprint of the sums it produces over
/// many poses, motions and settings, so a faster step can be shown to give the very same bits.
/// Options: tris=12|300 (default 300), rounds=N (default 15), steps=N per round (default 2000),
/// poses=N for the fingerprint (default 2000); <c>quick float spin</c> runs the step over and over
/// for a profiler.
/// </summary>
internal static class FloatingMeshQuick
{
    public static void Run(string[] args)
    {
        var tris = QuickMode.Option(args, "tris", 300);
        var bench = new FloatingMeshBenchmarks { Triangles = tris };
        bench.Setup();
        try
        {
            if (args.Contains("spin"))
            {
                for (var i = 0; i < QuickMode.Option(args, "steps", 2_000_000); i++)
                {
                    bench.Step();
                }

                return;
            }

            Time(bench, tris, QuickMode.Option(args, "rounds", 15), QuickMode.Option(args, "steps", 2000));
            Console.WriteLine($"fingerprint ({tris} triangles): {Fingerprint(bench.Hull, QuickMode.Option(args, "poses", 2000)):X16}");
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static void Time(FloatingMeshBenchmarks bench, int tris, int rounds, int steps)
    {
        for (var i = 0; i < 20_000; i++)
        {
            bench.Step();
        }

        var times = new List<double>();
        long bytes = 0;
        for (var r = 0; r < rounds; r++)
        {
            var alloc = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < steps; i++)
            {
                bench.Step();
            }

            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - alloc;
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / steps);
        }

        times.Sort();
        Console.WriteLine(QuickMode.F($"{tris} triangles: median {times[times.Count / 2]:F2} µs/step (min {times[0]:F2}, max {times[^1]:F2}), {bytes / (double)(rounds * steps):F1} B/step"));
    }

    // every pose, motion and setting from one seeded generator; the sums' bits go into one hash
    private static ulong Fingerprint(FloatingMesh hull, int poses)
    {
        var random = new Random(1234);
        var body = hull.body!;
        var hash = 14695981039346656037UL;
        float R(float lo, float hi) => lo + ((hi - lo) * random.NextSingle());
        for (var i = 0; i < poses; i++)
        {
            hull.transform.Position = new Vector3(R(-1f, 1f), R(-1.5f, 1.5f), R(-1f, 1f));
            hull.transform.Rotation = Quaternion.Normalize(new Quaternion(R(-1f, 1f), R(-1f, 1f), R(-1f, 1f), R(-1f, 1f)));
            body.velocity = new Vector3(R(-3f, 3f), R(-3f, 3f), R(-3f, 3f));
            body.angularVelocity = i % 7 == 0 ? Vector3.Zero : new Vector3(R(-2f, 2f), R(-2f, 2f), R(-2f, 2f));
            hull.bendWind = i % 5 == 0 ? 0f : 0.1f;
            hull.falloffPower = i % 3 == 0 ? 1.7f : 1f;
            hull.ignoreHydrodynamicForce = i % 4 == 0 ? Vector3.UnitZ : Vector3.Zero;
            hull.horizontalHydrostaticTreshold = i % 6 == 0 ? 500f : 0f;
            hull.ApplyForces();
            foreach (var v in new[] { hull.resultantForce, hull.resultantMoment, hull.resultantStaticForce, hull.center })
            {
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(v.X));
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(v.Y));
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(v.Z));
            }
        }

        return hash;
    }

    private static ulong Mix(ulong hash, uint bits) => (hash ^ bits) * 1099511628211UL;
}
