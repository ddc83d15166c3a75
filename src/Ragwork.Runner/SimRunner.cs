using System.Globalization;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Storage;
using Ragwork.Level;

namespace Ragwork.Runner;

/// <summary>
/// Runs one scene headless with a fixed 60 Hz frame time (a recording's frames as long as they
/// were recorded), as fast as the machine allows, playing an input script through the named
/// controls, and gathers the report; every sample also holds
/// the player's state when the scene has a player. A run is a pure function
/// of its options: no wall clock, seeded randomness, and settings from a data folder of its own
/// (fresh and empty unless <see cref="SimOptions.DataFolder"/> names one). The pause menu is there as
/// in the window: Escape pauses; the game's Quit ends the run early, said in the report.
/// The step timings are <see cref="SimMeasure"/>'s, the samples <see cref="SimSampler"/>'s.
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
        var events = new List<SimEvent>();
        void OnLog(LogEntry e) => log.Add(new SimLogLine(Math.Round(Time.FrameTime, 4), e.Kind.ToString(), e.Message));
        void OnAction(string w) => actions.Add(new SimAction(Math.Round(Time.FixedTime, 4), w));
        void OnLevelEvent(string kind, int step, string? name) =>
            events.Add(kind == "notification"
                ? new SimEvent(Math.Round(ScriptPlayer.PlayTime, 4), kind, Text: name)
                : new SimEvent(Math.Round(ScriptPlayer.PlayTime, 4), kind, step >= 0 ? step : null, name));
        var eventNames = new LevelEventNames();
        void OnEventRan(object levelEvent)
        {
            // the events are what a level did: the title's fades run level events too
            if (LevelController.Instance is not { IsDestroyed: false })
            {
                return;
            }

            var (owner, field) = eventNames.Resolve(levelEvent);
            events.Add(new SimEvent(Math.Round(ScriptPlayer.PlayTime, 4), "levelEvent", Object: owner, Event: field));
        }

        var data = RunData.Open(options.DataFolder);
        ReplayCheck.UseSettings(options.Script);

        // the keys a script presses act through the run's own table, as the devices through the player's
        Ragwork.Engine.Input.InputBindings.Active = Ragwork.Input.ControlBindings.Load(Preferences.Plain);
        Log.MessageLogged += OnLog;
        GameEvents.ActionSent += OnAction;
        LevelTelemetry.Raised += OnLevelEvent;
        LevelEvents.Ran += OnEventRan;
        using var loop = new GameLoop(new GameLoopOptions { Seed = options.Seed, RealClockFromFrames = true });
        try
        {
            // a test's stores at time 0 are in place before the scene is built, as a save on disk would be
            var player = new ScriptPlayer(options.Script, options.TestSteps);
            player.WriteStoresBeforeStart();
            SceneCatalog.RegisterAll(loop.Scenes);
            foreach (var extra in options.ExtraScenes)
            {
                SceneCatalog.Register(loop.Scenes, extra);
            }

            // as in the window: Escape pauses, the stored settings apply
            Content.Interface.PauseMenu.Ensure();
            loop.Scenes.LoadSceneNow(options.Scene);

            var measure = new SimMeasure();
            measure.Attach(loop);

            loop.FrameStarting += player.Apply;
            loop.FixedStepStarting += player.FixedStep;

            var sampler = new SimSampler(options.Track, options.SampleInterval, sink);
            sampler.Take();

            var frames = new RunFrames(player, options.Script, options.Seconds);
            measure.StartWall();
            double? quitAt = null;
            while (frames.Next(out var dt))
            {
                loop.RunFrame(dt);
                sampler.TakeIfDue();
                if (loop.QuitRequested)
                {
                    quitAt = Math.Round(ScriptPlayer.PlayTime, 4);
                    Log.Message(string.Create(CultureInfo.InvariantCulture, $"[Sim] the game asked to quit at {quitAt:0.###} s; the run ends there"));
                    break;
                }
            }

            measure.StopWall();
            var replay = ReplayCheck.Compare(options.Script, player.FramesPlayed, frames.ExtraFrames, options.Scene, options.Seed);
            return new SimReport
            {
                Scene = options.Scene,
                Seconds = options.Seconds,
                Frames = Time.FrameCount,
                FixedSteps = Time.FixedStepCount,
                Samples = sampler.Kept,
                Actions = actions,
                Events = events,
                Log = log,
                Perf = measure.Perf(options.Seconds),
                Replay = replay,
                WallSeconds = measure.Wall.TotalSeconds,
                QuitAt = quitAt,
                Store = ScriptStores.Snapshot(),
            };
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            GameEvents.ActionSent -= OnAction;
            LevelTelemetry.Raised -= OnLevelEvent;
            LevelEvents.Ran -= OnEventRan;
            Preferences.ResetDefaults();
            data.Dispose();
        }
    }
}
