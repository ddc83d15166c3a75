/*
 * Walks the sorted steps with a cursor that only moves forward, so each step is applied at most
 * once. Every Apply call feeds the steps due by the current frame time to VirtualInput and the
 * player.
 */
using System.Globalization;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Input;

namespace Ragwork.App.Sim;

/// <summary>Plays the script's steps as their times come, through the named controls.</summary>
internal sealed class ScriptPlayer(InputScript? script)
{
    private int _next;

    public void Apply()
    {
        if (script is null)
        {
            return;
        }

        var steps = script.Steps;
        // The small margin absorbs rounding in the clock: a step at 2 s already runs at 1.9999995
        // s. Steps due together run in list order, so the later one sets a shared axis last.
        while (_next < steps.Count && steps[_next].At <= Time.FrameTime + 1e-6)
        {
            var s = steps[_next++];
            foreach (var (k, v) in s.Axes)
            {
                VirtualInput.SetAxis(k, v);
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
        }
    }

    /// <summary>
    /// On null the caller drops only that move or push; it is not retried, because the cursor has
    /// already passed the step.
    /// </summary>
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
