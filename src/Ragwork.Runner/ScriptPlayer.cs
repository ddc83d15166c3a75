using System.Globalization;
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Runner;

/// <summary>
/// Plays the script's steps as their times come, through the named controls; a recording's steps
/// one per frame, each frame as long as it was recorded (<see cref="NextFrameTime"/>). Hook
/// <see cref="Apply"/> to the loop's frame start. A written script's times are seconds of play
/// (<see cref="PlayTime"/>): game time, and the real time that passes while the game is paused,
/// so a script can press Escape, wait, and press it again. A key pressed by a step is down for
/// exactly that frame, then the control goes back to what the steps hold it at. In a script whose
/// steps wait on each other each step fires only once the one before it has; steering and look
/// drags go on every frame after their step (<see cref="ScriptSteering"/>), a tap takes two
/// frames (<see cref="ScriptTaps"/>). The test-only steps act only when the run is a test.
/// </summary>
internal sealed class ScriptPlayer(InputScript? script, bool testSteps = false)
{
    private readonly ScriptControls _controls = new();

    // what the steps hold each control at, for a key's one-frame press to go back to
    private readonly Dictionary<string, float> _heldAxes = [];
    private readonly Dictionary<string, bool> _heldButtons = [];
    private readonly List<ScriptKeys.Pressed> _pressed = [];
    private readonly ScriptSteering _steering = new();
    private readonly ScriptTaps _taps = new();
    private readonly ScriptPoses _poses = new();
    private Vector2 _lookDrag;
    private int _next;

    // when the step before fired, and when the next step's condition first held (seconds of play)
    private double _lastFired;
    private double? _heldSince;

    /// <summary>Seconds of play: the game clock plus the time spent paused (<see cref="Time.PlayTime"/>).</summary>
    public static double PlayTime => Time.PlayTime;

    /// <summary>Raised for each step as it is applied (a recording keeps the steps that act on the player).</summary>
    public event Action<InputStep>? StepApplied;

    /// <summary>The recorded length of the frame about to run; null for a written script or once the recording is over.</summary>
    public float? NextFrameTime => script is { IsFramed: true } && _next < script.Steps.Count ? script.Steps[_next].Dt : null;

    /// <summary>Frames of the recording played so far.</summary>
    public long FramesPlayed => script is { IsFramed: true } ? _next : 0;

    /// <summary>Every step has been applied.</summary>
    public bool Finished => script is null || _next >= script.Steps.Count;

    public void Apply()
    {
        if (script is null)
        {
            return;
        }

        ReleasePressed();
        _taps.Advance();
        var steps = script.Steps;
        if (script.IsFramed)
        {
            if (_next < steps.Count)
            {
                Play(steps[_next++]);
            }

            return;
        }

        while (_next < steps.Count && Due(steps[_next]))
        {
            Play(steps[_next++]);
            _lastFired = PlayTime;
            _heldSince = null;
        }

        _steering.Steer();
        if (_lookDrag != Vector2.Zero)
        {
            VirtualInput.AddLookDrag(_lookDrag * DragScale(Time.UnscaledDeltaTime));
        }
    }

    /// <summary>
    /// A drag is written per sixtieth of a second, as a hand moves the mouse at its own pace: a slow
    /// window's longer frames drag more each, so the look turns as far in the same time. A frame of
    /// the headless run's length drags exactly what the step says.
    /// </summary>
    internal static float DragScale(float frameSeconds) =>
        !float.IsFinite(frameSeconds) || frameSeconds <= 0f || MathF.Abs(frameSeconds - SimRunner.FrameTime) < 1e-5f
            ? 1f
            : MathF.Min(frameSeconds, 0.25f) / SimRunner.FrameTime;

    /// <summary>
    /// Whether the next step fires now: a timed step when its time has come; in a script whose steps
    /// wait on each other, a condition once it has held for its wait, and a wait alone that long
    /// after the step before fired. Only the next step is looked at, so each waits for the one before.
    /// </summary>
    private bool Due(InputStep s)
    {
        var now = PlayTime + 1e-6;
        if (s.HasAt)
        {
            return s.At <= now;
        }

        if (s.When is not { } when)
        {
            return _lastFired + (s.Wait ?? 0f) <= now;
        }

        if (_heldSince is null && Holds(when))
        {
            _heldSince = PlayTime;
        }

        return _heldSince is { } since && since + (s.Wait ?? 0f) <= now;
    }

    private static bool Holds(StepCondition c)
    {
        if (c.Quest is { } k)
        {
            return LevelController.Instance is { IsDestroyed: false } level && level.currentStep == k;
        }

        if (c.Near is { } at && Player.instance is { IsDestroyed: false } p)
        {
            var root = p.transform.Position;
            return Vector2.Distance(new Vector2(root.X, root.Z), at) <= c.Radius;
        }

        return false;
    }

    /// <summary>The keys pressed last frame go up: their controls go back to what the steps hold.</summary>
    private void ReleasePressed()
    {
        foreach (var (control, isAxis) in _pressed)
        {
            if (isAxis)
            {
                VirtualInput.SetAxis(control, _heldAxes.GetValueOrDefault(control));
            }
            else
            {
                VirtualInput.SetButton(control, _heldButtons.GetValueOrDefault(control));
            }
        }

        _pressed.Clear();
    }

    private void Play(InputStep s)
    {
        _controls.Check(s);
        if (s.Axes.ContainsKey(ControlNames.Vertical) || s.Axes.ContainsKey(ControlNames.Horizontal))
        {
            // the script takes the stick back
            _steering.Stop();
        }

        foreach (var (k, v) in s.Axes)
        {
            if (ControlNames.IsDragAxis(k))
            {
                VirtualInput.SetDragAxis(k, v);
            }
            else
            {
                VirtualInput.SetAxis(k, v);
                _heldAxes[k] = v;
            }
        }

        foreach (var (k, v) in s.Buttons)
        {
            VirtualInput.SetButton(k, v);
            _heldButtons[k] = v;
        }

        foreach (var key in s.Press)
        {
            ScriptKeys.Press(key, _pressed);
        }

        if (s.Look is { } look)
        {
            VirtualInput.AddLookDrag(look);
        }

        if (s.Camera is { } cam)
        {
            VirtualInput.RequestCamera(cam.Yaw, cam.Pitch);
        }

        if (s.Place is { } place)
        {
            if (LivePlayer("place") is { } p)
            {
                p.SetPosition(place);
            }
        }

        if (s.Kill is { } force)
        {
            if (LivePlayer("kill") is { } p)
            {
                p.Kill(force);
            }
        }

        if (s.SteerTo is { } steer)
        {
            _steering.Start(steer);
        }

        if (s.LookDrag is { } drag)
        {
            _lookDrag = drag;
        }

        if (s.Tap is { } tap)
        {
            _taps.Tap(tap);
        }

        if (s.Click is { } click)
        {
            ScriptClicks.Click(click, _taps);
        }

        if (s.IsTestOnly)
        {
            PlayTestSteps(s);
        }

        StepApplied?.Invoke(s);
    }

    /// <summary>The steps only a test runs: they reach into the level rather than through the controls.</summary>
    private void PlayTestSteps(InputStep s)
    {
        if (!testSteps)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"[Sim] a test-only step (action, move, grabLeft, pose, call, store, plainStore) at {PlayTime:0.###} s is refused: this run is not a test"));
            return;
        }

        ScriptStores.Write(s);
        foreach (var word in s.Actions)
        {
            LevelController.OnAction(word);
        }

        if (s.Move is { } move)
        {
            ScriptObjects.Move(move);
        }

        if (s.GrabLeft is { } name)
        {
            ScriptObjects.GrabLeft(name);
        }

        if (s.Pose is { } pose)
        {
            _poses.Start(pose);
        }

        if (s.Call is { } call)
        {
            ScriptCalls.Call(call);
        }
    }

    /// <summary>
    /// Plays the script's leading steps at time 0 that only write stores, before the first scene is
    /// built, so its objects read them as they wake, as they would a save on disk. Call once, first.
    /// </summary>
    public void WriteStoresBeforeStart()
    {
        if (script is null || script.IsFramed)
        {
            return;
        }

        while (_next < script.Steps.Count && script.Steps[_next] is { HasAt: true, At: <= 0f, OnlyWritesStores: true } s)
        {
            Play(s);
            _next++;
        }
    }

    /// <summary>Before each physics step: the poses a test holds drive their bodies. Hook it to the loop's fixed-step start.</summary>
    public void FixedStep() => _poses.FixedStep();

    private static Player? LivePlayer(string what)
    {
        var p = Player.instance;
        if (p is null || p.IsDestroyed)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[Sim] no player to {what} at {Time.FrameTime:0.###} s; step skipped"));
            return null;
        }

        return p;
    }
}

/// <summary>
/// The frames of a run of <paramref name="seconds"/>: a recording's frames at their recorded
/// lengths (all of them when the run covers the recording), then frames of
/// <see cref="SimRunner.FrameTime"/> for the rest; a written script runs on those alone.
/// </summary>
internal sealed class RunFrames(ScriptPlayer player, InputScript? script, float seconds)
{
    private readonly bool _wholeRecording = script is { IsFramed: true } rec && seconds >= (float)rec.RecordedSeconds;
    private double _elapsed;
    private long _fixedFrames = -1;

    /// <summary>Frames run past the recording (or all of them, for a written script).</summary>
    public long ExtraFrames { get; private set; }

    /// <summary>The length of the next frame; false when the run is over.</summary>
    public bool Next(out float dt)
    {
        if (player.NextFrameTime is { } recorded && (_wholeRecording || _elapsed + 1e-6 < seconds))
        {
            dt = recorded;
        }
        else
        {
            // counted once, as the fixed-frame run always was, so a written script runs the same frames as before
            _fixedFrames = _fixedFrames >= 0 ? _fixedFrames : (long)Math.Round(Math.Max(0.0, seconds - _elapsed) / SimRunner.FrameTime);
            if (ExtraFrames >= _fixedFrames)
            {
                dt = 0f;
                return false;
            }

            ExtraFrames++;
            dt = SimRunner.FrameTime;
        }

        _elapsed += dt;
        return true;
    }
}
