using System.Diagnostics;
using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Storage;
using Ragwork.Level;
using Ragwork.Input;

namespace Ragwork.Runner;

public sealed record SimOptions
{
    public required string Scene { get; init; }

    public required float Seconds { get; init; }

    public InputScript? Script { get; init; }

    public string? ReportPath { get; init; }

    public IReadOnlyList<string> Track { get; init; } = [];

    public float SampleInterval { get; init; } = 0.1f;

    public int Seed { get; init; } = 12345;
}

/// <summary>
/// Runs one scene headless with a fixed 60 Hz frame time (a recording's frames as long as they
/// were recorded), as fast as the machine allows, playing an input script through the named
/// controls, and gathers the report; every sample also holds
/// the player's state when the scene has a player. A run is a pure function
/// of its options: no wall clock, no stored preferences, seeded randomness.
/// </summary>
public static class SimRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Runs the scene. The samples are kept in the report, or, given a sink, handed to it as they are
    /// taken and not kept (the report's <see cref="SimReport.Samples"/> is then empty), so that a long,
    /// finely sampled run needs no more memory than a short one.
    /// </summary>
    public static SimReport Run(SimOptions options, ISimSampleSink? sink = null)
    {
        var log = new List<SimLogLine>();
        var actions = new List<SimAction>();
        void OnLog(LogEntry e) => log.Add(new SimLogLine(Math.Round(Time.FrameTime, 4), e.Kind.ToString(), e.Message));
        void OnAction(string w) => actions.Add(new SimAction(Math.Round(Time.FixedTime, 4), w));

        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        ReplayCheck.UseSettings(options.Script);
        Log.MessageLogged += OnLog;
        GameEvents.ActionSent += OnAction;
        using var loop = new GameLoop(new GameLoopOptions { Seed = options.Seed, RealClockFromFrames = true });

        // a player (and its registries) left over from an earlier loop are not this run's
        SceneStatics.Clear();
        try
        {
            SceneCatalog.RegisterAll(loop.Scenes);
            if (options.Script is { IsFramed: true })
            {
                // as in the window a recording came from, Escape ("Back") leaves for the title
                Content.Interface.BackToTitle.Ensure();
            }

            loop.Scenes.LoadSceneNow(options.Scene);

            var timings = new StepTimings();
            long stepStart = 0, allocStart = 0;
            void StepStarting()
            {
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                stepStart = Stopwatch.GetTimestamp();
            }

            void StepDone()
            {
                var t = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
                timings.Add(t, GC.GetAllocatedBytesForCurrentThread() - allocStart);
            }

            loop.FixedStepStarting += StepStarting;
            loop.FixedStepDone += StepDone;

            var player = new ScriptPlayer(options.Script);
            loop.FrameStarting += player.Apply;

            var kept = sink is null ? new List<SimSample>() : null;
            var warned = new HashSet<string>();
            void Take()
            {
                var sample = Sample(options.Track, warned);
                if (kept is not null)
                {
                    kept.Add(sample);
                }
                else
                {
                    sink!.Add(sample);
                }
            }

            var nextSample = 0.0;
            Take();
            nextSample += options.SampleInterval;

            var frames = new RunFrames(player, options.Script, options.Seconds);
            var wall = Stopwatch.StartNew();
            while (frames.Next(out var dt))
            {
                loop.RunFrame(dt);
                if (Time.FrameTime + 1e-6 >= nextSample)
                {
                    Take();
                    nextSample += options.SampleInterval;
                }
            }

            wall.Stop();
            var replay = ReplayCheck.Compare(options.Script, player.FramesPlayed, frames.ExtraFrames, options.Scene, options.Seed);
            var (mean, p99, bytes) = timings.Figures();
            var perf = new SimPerf(
                Round(mean),
                Round(p99),
                Math.Round(bytes, 2),
                Math.Round(options.Seconds / Math.Max(wall.Elapsed.TotalSeconds, 1e-9), 1));
            return new SimReport
            {
                Scene = options.Scene,
                Seconds = options.Seconds,
                Frames = Time.FrameCount,
                FixedSteps = Time.FixedStepCount,
                Samples = kept ?? [],
                Actions = actions,
                Log = log,
                Perf = perf,
                Replay = replay,
                WallSeconds = wall.Elapsed.TotalSeconds,
            };
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            GameEvents.ActionSent -= OnAction;
            Preferences.ResetDefaults();
            SceneStatics.Clear();
        }
    }

    private static double Round(double ms) => Math.Round(ms, 4);

    private static SimSample Sample(IReadOnlyList<string> track, HashSet<string> warned)
    {
        var objects = new Dictionary<string, float[]>();
        foreach (var name in track)
        {
            var go = GameObject.Find(name);
            if (go is null)
            {
                if (warned.Add(name))
                {
                    Log.Warning($"[Sim] no active object named '{name}' to track");
                }

                continue;
            }

            objects[name] = Rounded(go.transform.Position);
        }

        return new SimSample(Math.Round(Time.FrameTime, 4), objects, SamplePlayer());
    }

    private static float[] Rounded(Vector3 p) => [MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4)];

    private static float[]? Rounded(Transform? t) => t is null || t.IsDestroyed ? null : Rounded(t.Position);

    private static SimPlayer? SamplePlayer()
    {
        var player = Player.instance;
        if (player is null || player.IsDestroyed)
        {
            return null;
        }

        var held = new List<string>();
        if (player.grabController is { IsDestroyed: false } grab)
        {
            foreach (var go in grab.grabbedObjects)
            {
                if (go is not null)
                {
                    held.Add(go.Name);
                }
            }
        }

        float? yaw = null, pitch = null;
        float[]? cameraAt = null;
        if (CameraController.Instance is { IsDestroyed: false } rig)
        {
            var e = rig.transform.EulerAngles;
            yaw = MathF.Round(e.Y, 4);
            pitch = MathF.Round(e.X, 4);
            cameraAt = Rounded(rig.camera?.transform);
        }

        return new SimPlayer(
            Rounded(player.transform.Position),
            Rounded(player.head),
            Rounded(player.pelvis),
            player.animation.ToString(),
            player.grounded,
            held,
            player.isClimbing,
            yaw,
            pitch,
            [.. GrabController.grabStartPositions.Keys.Select(o => o.Name)],
            cameraAt);
    }
}
