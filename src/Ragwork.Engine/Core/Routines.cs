using System.Collections;

namespace Ragwork.Engine;

/// <summary>Something a routine can yield to wait on. Yielding null waits one frame.</summary>
public abstract class RoutineWait
{
    internal abstract WaitKind Kind { get; }

    /// <summary>
    /// Called once when a routine starts waiting; the value it returns is kept by that routine, so
    /// one wait object may be yielded by many routines at once (and cached to save allocations).
    /// </summary>
    internal virtual double Begin() => 0.0;

    /// <summary>True when the routine that began waiting with this value may go on.</summary>
    internal virtual bool Done(double begun) => true;

    /// <summary>A wait on the real clock: it keeps counting while the game is paused.</summary>
    internal virtual bool RealTime => false;
}

internal enum WaitKind
{
    Frame,
    EndOfFrame,
    FixedStep,
    Poll,
}

/// <summary>The stock waits.</summary>
public static class Wait
{
    /// <summary>Resume after the current frame has been drawn.</summary>
    public static readonly RoutineWait EndOfFrame = new Simple(WaitKind.EndOfFrame);

    /// <summary>Resume right after the next fixed step's behaviours have run.</summary>
    public static readonly RoutineWait FixedStep = new Simple(WaitKind.FixedStep);

    /// <summary>Resume on the next frame (the same as yielding null).</summary>
    public static readonly RoutineWait Frame = new Simple(WaitKind.Frame);

    /// <summary>Resume after this many seconds of game time (scaled).</summary>
    public static RoutineWait Seconds(float seconds) => new GameSeconds(seconds);

    /// <summary>Resume after this many seconds of real time (ignores the time scale).</summary>
    public static RoutineWait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Resume on the first frame on which the condition holds.</summary>
    public static RoutineWait Until(Func<bool> condition) => new Condition(condition, true);

    /// <summary>Resume on the first frame on which the condition no longer holds.</summary>
    public static RoutineWait While(Func<bool> condition) => new Condition(condition, false);

    private sealed class Simple(WaitKind kind) : RoutineWait
    {
        internal override WaitKind Kind => kind;
    }

    private sealed class GameSeconds(float seconds) : RoutineWait
    {
        internal override WaitKind Kind => WaitKind.Poll;

        internal override double Begin() => Time.FrameTime + seconds;

        internal override bool Done(double until) => Time.FrameTime >= until - 1e-9;
    }

    private sealed class RealSecondsWait(float seconds) : RoutineWait
    {
        internal override WaitKind Kind => WaitKind.Poll;

        internal override double Begin() => Time.RealTimeSinceStartup + seconds;

        internal override bool Done(double until) => Time.RealTimeSinceStartup >= until - 1e-9;

        internal override bool RealTime => true;
    }

    private sealed class Condition(Func<bool> condition, bool until) : RoutineWait
    {
        internal override WaitKind Kind => WaitKind.Poll;

        internal override bool Done(double begun) => condition() == until;
    }
}

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private RoutineWait? _wait;
    private double _waitBegun;
    private Routine? _waitingOn;
    private long _sinceFrame;
    private long _sinceFixedStep;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    internal Behaviour? Owner { get; }

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal WaitKind WaitingFor => _wait?.Kind ?? WaitKind.Frame;

    internal bool WaitsOnRoutine => _waitingOn is not null;

    /// <summary>
    /// Whether a paused loop holds this routine: one of a behaviour that does not run while paused,
    /// unless it waits on the real clock.
    /// </summary>
    internal bool HeldWhilePaused => Owner is { RunsWhilePaused: false } && _wait is not { RealTime: true };

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop() => IsDone = true;

    internal bool Ready(WaitKind point)
    {
        // a wait never ends at the same point of the frame (or step) at which it began
        if (point == WaitKind.Frame && Time.FrameCount <= _sinceFrame)
        {
            return false;
        }

        if (point == WaitKind.FixedStep && Time.FixedStepCount <= _sinceFixedStep)
        {
            return false;
        }

        if (_waitingOn is not null)
        {
            return _waitingOn.IsDone;
        }

        if (_wait is null)
        {
            return true;
        }

        // a failing condition ends its routine like a failing body does
        try
        {
            return _wait.Done(_waitBegun);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            IsDone = true;
            return false;
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Advance()
    {
        _wait = null;
        _waitingOn = null;
        _sinceFrame = Time.FrameCount;
        _sinceFixedStep = Time.FixedStepCount;
        while (!IsDone && _stack.Count > 0)
        {
            if (Owner is not null && (Owner.IsDestroyed || !Owner.IsLive))
            {
                IsDone = true;
                return;
            }

            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                IsDone = true;
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case RoutineWait w:
                    _wait = w;
                    _waitBegun = w.Begin();
                    return;
                case Routine r:
                    _waitingOn = r;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }

        IsDone = true;
    }
}

/// <summary>Runs routines at the points of the frame their waits name.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _started = [];

    public int Count => _routines.Count + _started.Count;

    /// <summary>Starts a routine: it runs at once up to its first wait.</summary>
    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        r.Advance();
        if (!r.IsDone)
        {
            _started.Add(r);
        }

        return r;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }

        foreach (var r in _started)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void StopAll()
    {
        foreach (var r in _routines)
        {
            r.Stop();
        }

        foreach (var r in _started)
        {
            r.Stop();
        }
    }

    /// <summary>Resumes every ready routine waiting for this point of the frame; a paused frame holds the game's (see <see cref="GameLoop.Paused"/>).</summary>
    internal void Run(WaitKind point, bool paused = false)
    {
        if (_started.Count > 0)
        {
            _routines.AddRange(_started);
            _started.Clear();
        }

        var n = _routines.Count;
        var ended = Pass(point, n, onlyWaitingOnRoutines: false, paused);

        // a routine waiting on another goes on in the same pass as that one ends, whichever was
        // started first (a wait begun in this pass is never ready in it, so each resumes once)
        while (ended && point == WaitKind.Frame)
        {
            ended = Pass(point, n, onlyWaitingOnRoutines: true, paused);
        }

        _routines.RemoveAll(static r => r.IsDone);
    }

    /// <summary>Resumes the ready routines among the first n; true when one of them ended.</summary>
    private bool Pass(WaitKind point, int n, bool onlyWaitingOnRoutines, bool paused)
    {
        var ended = false;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || (onlyWaitingOnRoutines && !r.WaitsOnRoutine))
            {
                continue;
            }

            if (r.Owner is not null && (r.Owner.IsDestroyed || !r.Owner.IsLive))
            {
                r.Stop();
                ended = true;
                continue;
            }

            if (paused && r.HeldWhilePaused)
            {
                continue;
            }

            var kind = r.WaitingFor;
            var matches = point == WaitKind.Frame ? kind is WaitKind.Frame or WaitKind.Poll : kind == point;
            if (matches && r.Ready(point))
            {
                r.Advance();
            }

            ended |= r.IsDone;
        }

        return ended;
    }
}
