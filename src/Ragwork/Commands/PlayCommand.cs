using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Ragwork.Runner;
using Ragwork.Runner.Commands;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.Storage;

namespace Ragwork.App.Commands;

/// <summary>
/// Opens the window and plays a scene; can also save one screenshot or frame times and exit, drive
/// the game by a script, record the game as played, or show a recording.
/// </summary>
public sealed class PlayCommand : ICommand
{
    private static readonly HashSet<string> Valued =
        ["--scene", "--screenshot", "--frames-report", "--after", "--width", "--height", "--seed", "--input", "--record", "--replay"];

    public string Name => "play";

    public string Usage =>
        "play [--scene NAME] [--seed N] [--input SCRIPT.json | --replay RECORDING.json] [--record RECORDING.json] [--after SECONDS] " +
        "[--screenshot FILE.png] [--frames-report FILE.json] [--width 1280 --height 720]";

    public string Help =>
        """
        Opens the game's window on a scene (default: the title) and plays it with the keyboard and
        mouse, a game pad or the on-screen controls.
          --scene NAME             title, 1_Tutorial_Korvale_LavaScene, workshop, harbour, playground, sandbox, ui, controls or pool
          --seed N                 the spawn spin and every other random draw (a whole number)
          --input SCRIPT.json      play an input script instead of the devices
          --replay RECORDING.json  show a recording, then hand the controls back
          --record RECORDING.json  write the game as played, frame by frame, for a bug report
          --after SECONDS          exit after that much time of play (paused time counts)
          --screenshot FILE.png    save one picture at --after and exit
          --frames-report FILE.json  frame times of the frames drawn, at --after
          --width, --height        the window's size in pixels
        """;

    public int Run(string[] args)
    {
        string scene;
        string? screenshot, framesReport, recordPath;
        float after;
        int width, height, seed;
        InputScript? input, replay;
        try
        {
            var r = new ArgReader(args, Valued, new HashSet<string>());
            input = Script(r, "--input");
            replay = Script(r, "--replay");
            if (input is not null && replay is not null)
            {
                throw new UsageException("--input and --replay cannot go together");
            }

            // a recording's steps are frames and mean nothing at another frame's length: given as a script, it is replayed
            if (input is { IsFramed: true })
            {
                (replay, input) = (input, null);
            }

            if (replay is { IsFramed: false })
            {
                throw new UsageException("--replay needs a recording (made with --record), not a written script");
            }

            // a replay starts where its recording did unless told otherwise
            scene = r.Text("--scene") ?? replay?.Recording?.Scene ?? SceneCatalog.DefaultPlay;
            if (SceneCatalog.Find(scene) is null)
            {
                throw new UsageException($"unknown scene '{scene}' (known: {string.Join(", ", SceneCatalog.All.Select(s => s.Name))})");
            }

            screenshot = r.Text("--screenshot");
            framesReport = r.Text("--frames-report");
            recordPath = r.Text("--record");
            after = r.Number("--after", float.NaN, 0f, 3600f);
            if ((screenshot is not null || framesReport is not null) && float.IsNaN(after))
            {
                throw new UsageException("--screenshot and --frames-report need --after SECONDS");
            }

            if (!float.IsNaN(after) && screenshot is null && framesReport is null && recordPath is null && input is null && replay is null)
            {
                throw new UsageException("--after goes with --screenshot, --frames-report, --record, --input or --replay");
            }

            width = r.Integer("--width", 1280, 320, 7680);
            height = r.Integer("--height", 720, 180, 4320);
            seed = r.Has("--seed") || replay?.Recording?.Seed is null
                ? r.Integer("--seed", 12345, int.MinValue, int.MaxValue)
                : replay.Recording.Seed.Value;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("play: " + e.Message);
            return 2;
        }

        Log.EchoToConsole = true;

        // the player's log; a folder that cannot be written leaves the game running without it
        using var logFile = LogFile.Open(DataFolder.Path);
        var script = input ?? replay;

        // a recorded or scripted run keeps its real clock in step with its frames, so a replay sees the same clock
        using var loop = new GameLoop(new GameLoopOptions { Seed = seed, RealClockFromFrames = script is not null || recordPath is not null });
        if (replay is not null)
        {
            // a replay uses the recorded settings and leaves the player's own stores alone
            Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
            ReplayCheck.UseSettings(replay);
        }

        var player = new ScriptPlayer(script);
        InputRecorder? recorder = null;
        if (recordPath is not null)
        {
            try
            {
                recorder = InputRecorder.Start(recordPath, scene, seed, loop, player);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"play: cannot write recording '{recordPath}': {e.Message}".ReplaceLineEndings(" "));
                Preferences.ResetDefaults();
                return 2;
            }
        }

        var stop = false;
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Stop);
        void Stop(PosixSignalContext context)
        {
            // the loop ends after its frame, so a recording still gets its end; a second signal ends the process at once
            context.Cancel = !stop;
            stop = true;
        }

        try
        {
            // a script or a replay drives the controls: the devices would overwrite them every frame
            using var host = DesktopComposition.CreateHost(loop, new DesktopOptions { Width = width, Height = height }, devices: script is null);
            if (!host.Open())
            {
                Console.Error.WriteLine("play: cannot open a window (no display?)");
                return 1;
            }

            SceneCatalog.RegisterAll(loop.Scenes);

            // the console is one instance for the whole run, above every scene
            Content.Interface.DebugConsoleBuilder.Create();
            Content.Interface.PauseMenu.Ensure();
            loop.Scenes.LoadSceneNow(scene);
            if (script is not null)
            {
                loop.FrameStarting += player.Apply;
            }

            if (replay is not null)
            {
                host.FrameTimeSource = () => player.NextFrameTime;
            }

            // measure only once the first frames (shader compiles, uploads) are past
            var warmFrames = 30;
            var start = 0;
            var scene3D = host.Layers.OfType<Ragwork.Engine.Desktop.Rendering.SceneRenderer>().FirstOrDefault();
            var drawnFrom = default(Ragwork.Engine.Desktop.Rendering.DrawTotals);
            var cpuFrom = TimeSpan.Zero;
            var handedOver = false;
            host.Run(() =>
            {
                if (Time.FrameCount == warmFrames)
                {
                    start = host.FrameTimesMs.Count;
                    drawnFrom = scene3D?.Totals ?? default;
                    cpuFrom = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                }

                if (replay is not null && !handedOver && player.Finished)
                {
                    // the recording is over: say how it ended, and the game is the player's again
                    handedOver = true;
                    Console.WriteLine(ReplayCheck.Compare(replay, player.FramesPlayed, 0, scene, seed)?.Line);
                    DesktopLayers.AddDevices(host);
                }

                // the game's own Quit ends the run as closing the window does
                // time of play: a pause does not stop it, as the game clock stops
                return stop || loop.QuitRequested || (!float.IsNaN(after) && Time.PlayTime >= after);
            });
            // a game that asked to quit has ended: no further frame for a picture
            if (screenshot is not null && !loop.QuitRequested)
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
                var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuFrom;
                var drawn = (scene3D?.Totals ?? default) - drawnFrom;
                WriteFramesReport(times, drawn, cpu, framesReport);
            }

            return 0;
        }
        finally
        {
            if (recorder is not null)
            {
                recorder.Finish();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recording: {recorder.Frames} frames in {recorder.Path}"));
            }
        }
    }

    private static InputScript? Script(ArgReader r, string option)
    {
        if (r.Text(option) is not { } path)
        {
            return null;
        }

        try
        {
            return InputScript.Load(path);
        }
        catch (InputScriptException e)
        {
            throw new UsageException(e.Message);
        }
    }

    /// <summary>
    /// Writes the frame times of the measured frames with the 3D scene's mean draw calls and
    /// triangles per drawn frame and the process's CPU time (all threads) per measured frame.
    /// </summary>
    internal static void WriteFramesReport(double[] times, Ragwork.Engine.Desktop.Rendering.DrawTotals drawn, TimeSpan cpu, string path)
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
            drawCalls = Math.Round(drawn.Frames > 0 ? drawn.DrawCalls / (double)drawn.Frames : 0, 1),
            triangles = Math.Round(drawn.Frames > 0 ? drawn.Triangles / (double)drawn.Frames : 0, 0),
            cpuMsPerFrame = Math.Round(sorted.Length > 0 ? cpu.TotalMilliseconds / sorted.Length : 0, 2),
        };
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }
}
