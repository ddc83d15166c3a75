using System.Globalization;
using System.Text.Json;
using Ragwork.Content.Scenes;
using Ragwork.Content.Tests.Tutorial;
using Ragwork.Runner;

namespace Ragwork.Content.Tests.Workshop;

/// <summary>The workshop as the sim tests drive it: its bot scripts, and runs of one over several seeds side by side.</summary>
internal static class WorkshopRun
{
    public static string Bot(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ragwork.sln")))
            {
                return File.ReadAllText(Path.Combine(dir.FullName, "tests", "Ragwork.Content.Tests", "Workshop", "Bots", name));
            }
        }

        throw new DirectoryNotFoundException("no Ragwork.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Runs a script on the workshop for each seed in a process of its own (the runner keeps its
    /// scene in process-wide state), a few at a time, and reads the reports back in seed order.
    /// </summary>
    public static SimReport[] RunSeeds(string scriptJson, float seconds, int[] seeds, float sample = 0.25f, params string[] track)
    {
        var dir = Directory.CreateTempSubdirectory("ragwork-workshop-").FullName;
        try
        {
            var script = Path.Combine(dir, "bot.json");
            File.WriteAllText(script, scriptJson);
            var reports = new SimReport[seeds.Length];
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 3, 2, 5) };
            Parallel.For(0, seeds.Length, options, i =>
            {
                var report = Path.Combine(dir, $"report{i}.json");
                var seed = seeds[i].ToString(CultureInfo.InvariantCulture);
                var args = new List<string> { "--scene", WorkshopScene.SceneName, "--input", script, "--report", report, "--seed", seed };
                args.AddRange(["--seconds", F(seconds), "--sample", F(sample)]);
                if (track.Length > 0)
                {
                    args.AddRange(["--track", string.Join(',', track)]);
                }

                SimProcess.Run(args, "workshop seed " + seed);
                reports[i] = JsonSerializer.Deserialize<SimReport>(File.ReadAllText(report), TutorialRun.ReportJson)!;
            });
            return reports;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
