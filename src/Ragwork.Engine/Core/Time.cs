namespace Ragwork.Engine;

/// <summary>
/// The engine's clocks, read by components. All values are in seconds. The loop owns them;
/// components only read, except <see cref="TimeScale"/> and <see cref="FixedDeltaTime"/>.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = 0.02f;

    // every loop starts its clocks at zero
    static Time() => StaticState.Register(Reset);

    /// <summary>Game-time length of the current frame (scaled), or of the fixed step while inside it.</summary>
    public static float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Game-time length of the current rendered frame (scaled by <see cref="TimeScale"/>).</summary>
    public static float FrameDeltaTime { get; internal set; }

    /// <summary>Real length of the current frame, not scaled.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Length of one physics step in game seconds (default 0.02 s, 50 Hz).</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0.0001f ? value : _fixedDeltaTime;
    }

    /// <summary>Speed of game time relative to real time; 0 pauses the game clock and the physics.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    /// <summary>Game clock: seconds of game time since the loop started (at the start of this frame, or of this fixed step).</summary>
    public static double GameTime => InFixedStep ? FixedTime : FrameTime;

    /// <summary>Game clock at the start of the current frame.</summary>
    public static double FrameTime { get; internal set; }

    /// <summary>
    /// The game clock plus the real time the loop has spent paused, at the start of this frame: a
    /// clock of the session that a pause does not stop (script steps, samples, timed exits).
    /// Equal to <see cref="FrameTime"/> in a run that never pauses.
    /// </summary>
    public static double PlayTime => FrameTime + PausedTime;

    /// <summary>Real seconds spent paused, counted frame by frame like the game clock.</summary>
    public static double PausedTime { get; internal set; }

    /// <summary>Game clock of the current (or last) fixed step.</summary>
    public static double FixedTime { get; internal set; }

    /// <summary>Real clock: seconds since the loop started, unaffected by the time scale (headless runs advance it by the fixed frame time).</summary>
    public static double RealTimeSinceStartup => RealClock?.Invoke() ?? 0.0;

    /// <summary>Frames completed since the loop started.</summary>
    public static long FrameCount { get; internal set; }

    /// <summary>Fixed steps completed since the loop started.</summary>
    public static long FixedStepCount { get; internal set; }

    /// <summary>True while the loop is paused (<see cref="GameLoop.Paused"/>): game time stands still.</summary>
    public static bool Paused { get; internal set; }

    /// <summary>True while the engine runs the fixed-step phase.</summary>
    public static bool InFixedStep { get; internal set; }

    /// <summary>Most fixed steps one frame may run before the game clock drops time.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 5;

    internal static Func<double>? RealClock { get; set; }

    internal static void Reset()
    {
        _timeScale = 1f;
        _fixedDeltaTime = 0.02f;
        FrameDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FrameTime = 0;
        FixedTime = 0;
        PausedTime = 0;
        FrameCount = 0;
        FixedStepCount = 0;
        InFixedStep = false;
        Paused = false;
        MaxFixedStepsPerFrame = 5;
    }
}
