using System.Diagnostics;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine;

/// <summary>Settings of a loop.</summary>
public sealed record GameLoopOptions
{
    /// <summary>Seed of <see cref="Rand"/>.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>
    /// Headless runs advance the real clock by the frame time handed to <see cref="GameLoop.RunFrame"/>,
    /// so a run is a pure function of its inputs; a window reads a stopwatch.
    /// </summary>
    public bool RealClockFromFrames { get; init; } = true;

    public PhysicsSettings Physics { get; init; } = new();
}

/// <summary>
/// Owns the objects, the phases, the routines, the physics world and the scenes, and runs the
/// frame. One pass of <see cref="RunFrame"/>:
/// <list type="number">
/// <item>a scene load asked for on an earlier frame; pending first-frame starts;</item>
/// <item>fixed steps while the game clock allows (at most <see cref="Time.MaxFixedStepsPerFrame"/>; none while paused):
/// every behaviour's fixed step, routines waiting for the fixed step, kinematic moves, the physics
/// step, then contact, trigger and joint-break callbacks;</item>
/// <item>every behaviour's frame callback, routines, late frame callbacks (while <see cref="Paused"/>,
/// only those of the interface: see there);</item>
/// <item>drawing (<see cref="Render"/>), then end-of-frame routines and queued destruction.</item>
/// </list>
/// </summary>
public sealed partial class GameLoop : IDisposable
{
    private static GameLoop? _current;

    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly PhaseList _fixed = new();
    private readonly PhaseList _update = new();
    private readonly PhaseList _late = new();
    private readonly List<object> _destroyQueue = [];
    private readonly List<(GameObject Obj, double At)> _delayedDestroy = [];
#pragma warning disable RS0030 // the one sanctioned reading of the wall clock: a window's real clock
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();
#pragma warning restore RS0030
    private double _realTime;
    private bool _objectsDirty;
    private bool _disposed;

    public GameLoop(GameLoopOptions? options = null)
    {
        Options = options ?? new GameLoopOptions();
        _current?.Dispose();
        _current = this;
        StaticState.Run(ResetWhen.LoopCreated);
#pragma warning disable RS0030 // see the field
        Time.RealClock = Options.RealClockFromFrames ? () => _realTime : () => _stopwatch.Elapsed.TotalSeconds;
#pragma warning restore RS0030
        Routines = new RoutineScheduler();
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this, Options.Physics);
    }

    /// <summary>The loop objects are created in: the last one constructed and not yet disposed.</summary>
    /// <exception cref="InvalidOperationException">No loop exists: create one first (see <see cref="HasCurrent"/>).</exception>
    public static GameLoop Current => _current ?? throw new InvalidOperationException(
        "No game loop: create a GameLoop before making objects or reaching the loop (check GameLoop.HasCurrent where there may be none).");

    /// <summary>True when a loop exists (components may be used without one in unit tests).</summary>
    public static bool HasCurrent => _current is not null;

    public GameLoopOptions Options { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    // the loop's own events are guarded like the phases: a failing handler is logged, the frame goes on
    private readonly CallbackList _render = new();
    private readonly CallbackList _frameStarting = new();
    private readonly CallbackList _fixedStepStarting = new();
    private readonly CallbackList _fixedStepDone = new();
    private readonly CallbackList _frameDone = new();

    /// <summary>Drawing, between the late frame callbacks and the end-of-frame routines.</summary>
    public event Action? Render
    {
        add => _render.Bind(value);
        remove => _render.Unbind(value);
    }

    /// <summary>Raised at the start of each frame, before anything else runs (device input, scripted input).</summary>
    public event Action? FrameStarting
    {
        add => _frameStarting.Bind(value);
        remove => _frameStarting.Unbind(value);
    }

    /// <summary>
    /// Raised at the end of each frame, after everything the frame ran and before the controls'
    /// pressed and released edges roll over (a recording reads what the frame's controls were).
    /// </summary>
    public event Action? FrameDone
    {
        add => _frameDone.Bind(value);
        remove => _frameDone.Unbind(value);
    }

    /// <summary>Raised before each fixed step's behaviours (the sim's per-step measurements).</summary>
    public event Action? FixedStepStarting
    {
        add => _fixedStepStarting.Bind(value);
        remove => _fixedStepStarting.Unbind(value);
    }

    /// <summary>Raised after each fixed step's physics and callbacks.</summary>
    public event Action? FixedStepDone
    {
        add => _fixedStepDone.Bind(value);
        remove => _fixedStepDone.Unbind(value);
    }

    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Runs one frame of the given real length in seconds.</summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        if (!float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime < 0f)
        {
            unscaledDeltaTime = 0f;
        }

        Time.FrameCount++;
        _realTime += unscaledDeltaTime;
        _frameStarting.Invoke();
        Input.Pointers.BeginFrame();
        Scenes.ProcessPending();

        var fixedDt = Time.FixedDeltaTime;
        // paused, the game clock stands still, so the fixed clock that follows it runs no steps
        var dt = _paused ? 0f : MathF.Min(unscaledDeltaTime * Time.TimeScale, fixedDt * Time.MaxFixedStepsPerFrame);
        Time.UnscaledDeltaTime = unscaledDeltaTime;
        Time.FrameDeltaTime = dt;
        Time.FrameTime += dt;
        if (_paused)
        {
            Time.PausedTime += unscaledDeltaTime;
        }

        RunStarts();

        // the fixed clock follows the game clock in whole steps
        while (Time.FixedTime + fixedDt <= Time.FrameTime + 1e-7)
        {
            FixedStep(fixedDt);
        }

        RunStarts();
        _update.Run(static c => c.Update(), _paused);
        Routines.Run(WaitKind.Frame, _paused);
        _late.Run(static c => c.LateUpdate(), _paused);
        _render.Invoke();
        Routines.Run(WaitKind.EndOfFrame, _paused);
        ProcessDestroys();
        _frameDone.Invoke();
        Input.VirtualInput.EndFrame();
    }

    /// <summary>Runs frames covering the given game time at a fixed frame length.</summary>
    public void RunFor(float seconds, float frameTime = 1f / 60f)
    {
        var frames = (int)MathF.Round(seconds / frameTime);
        for (var i = 0; i < frames; i++)
        {
            RunFrame(frameTime);
        }
    }

    private void FixedStep(float fixedDt)
    {
        Time.InFixedStep = true;
        Time.FixedStepCount++;
        Time.FixedTime += fixedDt;
        try
        {
            _fixedStepStarting.Invoke();
            RunStarts();
            _fixed.Run(static c => c.FixedUpdate());
            Routines.Run(WaitKind.FixedStep);
            Physics.Step(fixedDt);
            _fixedStepDone.Invoke();
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    public void Dispose()
    {
        // a new loop disposes the current one, and its owner may dispose it again
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Routines.StopAll();
        Physics.Dispose();
        if (_current == this)
        {
            _current = null;
        }

        StaticState.Run(ResetWhen.LoopDisposed);
    }
}
