/*
 * Measures simulation cost by running one scene several times and printing the median, minimum and
 * maximum of each performance figure. Run reads its options and has SimCommand.Parse check the
 * scene and the seconds before any run starts; a usage mistake ends with exit code 2. The runs go
 * one after another through SimRunner, and their reports are summarised once the last has
 * finished.
 */
using Ragwork.Runner;

namespace Ragwork.Runner.Commands;

/// <summary>Whole-game figures: runs a scene headless several times and prints step cost and speed.</summary>
public sealed class BenchCommand : ICommand
{
    private static readonly HashSet<string> Valued = ["--scene", "--seconds", "--runs"];

    public string Name => "bench";

    public string Usage => "bench [--scene sandbox] [--seconds 60] [--runs 5]";

    public string Help =>
        """
        Runs a scene headless several times and prints the median step cost, allocation and speed.
          --scene sandbox   the scene
          --seconds 60      game time per run
          --runs 5          how many runs
        """;

    public int Run(string[] args)
    {
        string scene;
        float seconds;
        int runs;
        try
        {
            var r = new ArgReader(args, Valued, new HashSet<string>());
            scene = r.Text("--scene") ?? "sandbox";
            // Going through the sim command's parser applies its scene lookup and its range of
            // 0.001 to 86400 seconds; only Seconds is taken from the result.
            var parsed = SimCommand.Parse(["--scene", scene, "--seconds", r.Text("--seconds") ?? "60"]);
            seconds = parsed.Seconds;
            runs = r.Integer("--runs", 5, 1, 100);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("bench: " + e.Message);
            return 2;
        }

        var results = new List<SimReport>();
        for (var i = 0; i < runs; i++)
        {
            results.Add(SimRunner.Run(new SimOptions { Scene = scene, Seconds = seconds }));
        }

        static double Median(IEnumerable<double> xs)
        {
            // An odd count gives the middle value, an even one the mean of the middle two: 1, 2,
            // 4, 9 gives 3. At least one run is required, so the array is not empty.
            var a = xs.Order().ToArray();
            return a.Length % 2 == 1 ? a[a.Length / 2] : 0.5 * (a[(a.Length / 2) - 1] + a[a.Length / 2]);
        }

        Console.WriteLine($"scene {scene}, {seconds:0.##} s of game time, {runs} runs (median, min–max):");
        Print("fixed step, ms", results.Select(r => r.Perf.FixedStepMsMean));
        Print("fixed step p99, ms", results.Select(r => r.Perf.FixedStepMsP99));
        Print("allocated per step, B", results.Select(r => r.Perf.AllocatedBytesPerFixedStep));
        Print("real-time factor", results.Select(r => r.Perf.RealTimeFactor));
        return 0;

        static void Print(string label, IEnumerable<double> values)
        {
            var v = values.ToArray();
            Console.WriteLine($"  {label,-24} {Median(v),10:0.000}   ({v.Min():0.000}–{v.Max():0.000})");
        }
    }
}
