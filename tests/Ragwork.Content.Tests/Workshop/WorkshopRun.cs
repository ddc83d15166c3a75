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

    /// <summary>Runs a script on the workshop for each seed in a process of its own.</summary>
    public static SimReport[] RunSeeds(string scriptJson, float seconds, int[] seeds, float sample = 0.25f, params string[] track) =>
        SimProcess.RunSeeds(WorkshopScene.SceneName, scriptJson, seconds, seeds, false, sample, track);
}
