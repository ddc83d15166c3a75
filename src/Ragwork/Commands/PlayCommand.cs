using System.Text.Json;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;

namespace Ragwork.App.Commands;

/// <summary>Opens the window and plays a scene; can also save one screenshot or frame times and exit.</summary>
public sealed class PlayCommand : ICommand
{
    private static readonly HashSet<string> Valued = ["--scene", "--screenshot", "--frames-report", "--after", "--width", "--height", "--seed"];

    public string Name => "play";

    public string Usage => "play [--scene NAME] [--screenshot FILE.png --after SECONDS] [--frames-report FILE.json --after SECONDS] [--width 1280 --height 720]";

    public int Run(string[] args)
    {
        string scene;
        string? screenshot, framesReport;
        float after;
        int width, height, seed;
        try
        {
            var r = new ArgReader(args, Valued, new HashSet<string>());
            scene = r.Text("--scene") ?? SceneCatalog.DefaultPlay;
            if (SceneCatalog.Find(scene) is null)
            {
                throw new UsageException($"unknown scene '{scene}' (known: {string.Join(", ", SceneCatalog.All.Select(s => s.Name))})");
            }

            screenshot = r.Text("--screenshot");
            framesReport = r.Text("--frames-report");
            after = r.Number("--after", float.NaN, 0f, 3600f);
            if ((screenshot is not null || framesReport is not null) && float.IsNaN(after))
            {
                throw new UsageException("--screenshot and --frames-report need --after SECONDS");
            }

            if (!float.IsNaN(after) && screenshot is null && framesReport is null)
            {
                throw new UsageException("--after goes with --screenshot or --frames-report");
            }

            width = r.Integer("--width", 1280, 320, 7680);
            height = r.Integer("--height", 720, 180, 4320);
            seed = r.Integer("--seed", 12345, int.MinValue, int.MaxValue);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("play: " + e.Message);
            return 2;
        }

        Log.EchoToConsole = true;
        using var loop = new GameLoop(new GameLoopOptions { Seed = seed, RealClockFromFrames = false });
        using var host = DesktopComposition.CreateHost(loop, new DesktopOptions { Width = width, Height = height });
        if (!host.Open())
        {
            Console.Error.WriteLine("play: cannot open a window (no display?)");
            return 1;
        }

        SceneCatalog.RegisterAll(loop.Scenes);

        // the console is one instance for the whole run, above every scene
        Content.Interface.DebugConsoleBuilder.Create();
        Content.Interface.BackToTitle.Ensure();
        loop.Scenes.LoadSceneNow(scene);
        if (float.IsNaN(after))
        {
            host.Run();
            return 0;
        }

        // measure only once the first frames (shader compiles, uploads) are past
        var warmFrames = 30;
        var start = 0;
        host.Run(() =>
        {
            if (Time.FrameCount == warmFrames)
            {
                start = host.FrameTimesMs.Count;
            }

            return Time.FrameTime >= after;
        });
        if (screenshot is not null)
        {
            var image = host.Capture();
            if (!DesktopHost.SavePng(image, screenshot))
            {
                Console.Error.WriteLine($"play: cannot write screenshot '{screenshot}'");
                return 1;
            }
        }

        if (framesReport is not null)
        {
            var times = host.FrameTimesMs.Skip(start).ToArray();
            WriteFramesReport(times, framesReport);
        }

        return 0;
    }

    internal static void WriteFramesReport(double[] times, string path)
    {
        var sorted = times.Order().ToArray();
        double Pct(double p) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];
        var mean = sorted.Length == 0 ? 0 : sorted.Average();
        var report = new
        {
            frames = sorted.Length,
            meanMs = Math.Round(mean, 3),
            p50Ms = Math.Round(Pct(0.5), 3),
            p99Ms = Math.Round(Pct(0.99), 3),
            framesPerSecond = Math.Round(mean > 0 ? 1000.0 / mean : 0, 2),
        };
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }
}
