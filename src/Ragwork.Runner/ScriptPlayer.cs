using System.Globalization;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Input;

namespace Ragwork.Runner;

/// <summary>
/// Plays the script's steps as their times come, through the named controls; a recording's steps
/// one per frame, each frame as long as it was recorded (<see cref="NextFrameTime"/>). Hook
/// <see cref="Apply"/> to the loop's frame start.
/// </summary>
internal sealed class ScriptPlayer(InputScript? script)
{
    private readonly ScriptControls _controls = new();
    private int _next;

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

        var steps = script.Steps;
        if (script.IsFramed)
        {
            if (_next < steps.Count)
            {
                Play(steps[_next++]);
            }

            return;
        }

        while (_next < steps.Count && steps[_next].At <= Time.FrameTime + 1e-6)
        {
            Play(steps[_next++]);
        }
    }

    private void Play(InputStep s)
    {
        _controls.Check(s);
        foreach (var (k, v) in s.Axes)
        {
            if (ControlNames.IsDragAxis(k))
            {
                VirtualInput.SetDragAxis(k, v);
            }
            else
            {
                VirtualInput.SetAxis(k, v);
            }
        }

        foreach (var (k, v) in s.Buttons)
        {
            VirtualInput.SetButton(k, v);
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

        StepApplied?.Invoke(s);
    }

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
