using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ragwork.Content.Tests.Tutorial;
using Ragwork.Runner;
using Ragwork.Runner.Commands;
using Ragwork.Tests.Shared;

namespace Ragwork.Content.Tests;

/// <summary>The runner as the tests start it: in a process of its own, or in this one with its error line caught.</summary>
internal static class SimProcess
{
    /// <summary>
    /// Runs <c>Ragwork sim</c> with these arguments in a child process (its own launch, so its own
    /// hash seeds, and no shared scene state) and fails the test unless it ends well in time.
    /// </summary>
    public static void Run(IEnumerable<string> args, string what, int timeoutMs = 180_000)
    {
        using var p = Process.Start(GameExecutable.Start(args.Prepend("sim")))!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            Assert.Fail($"{what}: the run did not finish within {timeoutMs / 1000} s");
        }

        Assert.True(p.ExitCode == 0, $"{what}: exit code {p.ExitCode}: {stderr.GetAwaiter().GetResult()}");
    }

    /// <summary>
    /// Runs a script on a scene for each seed in a process of its own (the runner keeps its scene in
    /// process-wide state), a few at a time, and reads the reports back in seed order.
    /// </summary>
    public static SimReport[] RunSeeds(string scene, string scriptJson, float seconds, int[] seeds, bool testSteps, float sample, string[] track)
    {
        var dir = Directory.CreateTempSubdirectory("ragwork-seeds-").FullName;
        try
        {
            var script = Path.Combine(dir, "script.json");
            File.WriteAllText(script, scriptJson);
            var reports = new SimReport[seeds.Length];
            Parallel.For(0, seeds.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 3, 2, 5) }, i =>
            {
                var report = Path.Combine(dir, $"report{i}.json");
                List<string> args =
                [
                    "--scene", scene, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--input", script, "--report", report,
                    "--seed", seeds[i].ToString(CultureInfo.InvariantCulture), "--sample", sample.ToString(CultureInfo.InvariantCulture),
                ];
                if (track.Length > 0)
                {
                    args.AddRange(["--track", string.Join(',', track)]);
                }

                if (testSteps)
                {
                    args.Add("--test-steps");
                }

                Run(args, $"{scene} seed {seeds[i]}");
                reports[i] = JsonSerializer.Deserialize<SimReport>(File.ReadAllText(report), TutorialRun.ReportJson)!;
            });
            return reports;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The sim command run in this process: its exit code and what it wrote to standard error.</summary>
    public static (int Code, string Err) Command(string[] args)
    {
        var old = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            return (new SimCommand().Run(args), err.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }
}
