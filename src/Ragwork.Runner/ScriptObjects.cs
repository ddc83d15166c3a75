using System.Globalization;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Level;

namespace Ragwork.Runner;

/// <summary>The test-only steps that reach into the level: an object put somewhere at rest, the left hand made to take one.</summary>
internal static class ScriptObjects
{
    /// <summary>Puts the named object at a world position, keeping its rotation, with every body in it at rest.</summary>
    public static void PlaceAtRest(string name, Vector3 to)
    {
        if (Found(name, "move") is not { } go)
        {
            return;
        }

        go.transform.Position = to;
        foreach (var body in go.GetComponentsInChildren<Rigidbody>())
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The left hand takes the named object's body, as the level's own grab operation does.</summary>
    public static void GrabLeft(string name)
    {
        if (Found(name, "grab") is not { } go)
        {
            return;
        }

        if (go.GetComponent<Rigidbody>() is not { } body)
        {
            Log.Warning($"[Sim] '{name}' has no body for the left hand to take; step skipped");
            return;
        }

        if (LevelController.Instance is not { IsDestroyed: false } level)
        {
            Log.Warning($"[Sim] no level to grab '{name}' in; step skipped");
            return;
        }

        level.GrabLeftHand(body);
    }

    private static GameObject? Found(string name, string what)
    {
        var go = GameObject.Find(name);
        if (go is null)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[Sim] no active object named '{name}' to {what} at {Time.FrameTime:0.###} s; step skipped"));
        }

        return go;
    }
}
