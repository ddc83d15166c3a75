using System.Globalization;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Level;

namespace Ragwork.Runner;

/// <summary>The test-only steps that reach into the level: an object put somewhere (at rest, or moving), the left hand made to take one.</summary>
internal static class ScriptObjects
{
    /// <summary>
    /// Puts the named object at a world position and/or rotation (Euler degrees); every body in it
    /// comes to rest, or, given a velocity, moves at that velocity without turning.
    /// </summary>
    public static void Move(ObjectMove move)
    {
        if (Found(move.Object, "move") is not { } go)
        {
            return;
        }

        if (move.To is { } to)
        {
            go.transform.Position = to;
        }

        if (move.Euler is { } euler)
        {
            go.transform.Rotation = EulerMath.FromEuler(euler);
        }

        foreach (var body in go.GetComponentsInChildren<Rigidbody>())
        {
            body.velocity = move.Velocity ?? Vector3.Zero;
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

    internal static GameObject? Found(string name, string what)
    {
        var go = GameObject.Find(name);
        if (go is null)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[Sim] no active object named '{name}' to {what} at {Time.FrameTime:0.###} s; step skipped"));
        }

        return go;
    }
}
