using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Character;

/// <summary>How a force reached its body.</summary>
public enum AppliedForceKind
{
    /// <summary>At the centre of mass.</summary>
    Force,

    /// <summary>At a world point (<see cref="AppliedForce.Position"/>).</summary>
    ForceAtPosition,

    Torque,
}

/// <summary>
/// One force or torque the safe-force layer passed on to a body: its value in the units of the
/// mode (N, N·s, m/s², m/s; N·m for a torque), world frame, and for a force at a point the world point (m).
/// </summary>
public readonly record struct AppliedForce(Rigidbody Body, AppliedForceKind Kind, Vector3 Value, ForceMode Mode, Vector3 Position = default);

/// <summary>
/// The only way the character applies forces and torques: non-finite or absurdly large values
/// are refused and logged instead of blowing the simulation up.
/// </summary>
public static class SafeForces
{
    private const float MaxForceSquared = 2.5e11f;
    private const float MaxTorqueSquared = 1e10f;

    /// <summary>Log every applied force and torque.</summary>
    public static bool debugLog;

    /// <summary>Show the pushes on the character's root as debug rays, to see what drives it.</summary>
    public static bool debugRay;

    /// <summary>
    /// Raised for every force and torque passed on to a body, as it is (after the checks), for
    /// whoever watches the character's forces (tests, tools). Fixed step only; allocates nothing.
    /// </summary>
    public static event Action<AppliedForce>? Applied;

    public static void SafeAddForce(Rigidbody body, Vector3 force, ForceMode mode = ForceMode.Force)
    {
        DebugAid(body, force);
        if (!ForceIsSane(force))
        {
            Engine.Log.Message("invalid force " + Format.Vector(force) + " for " + body.name);
            return;
        }

        if (debugLog)
        {
            Log(body, "AddForce " + Format.Vector(force) + " in " + mode + " mode");
        }

        Applied?.Invoke(new AppliedForce(body, AppliedForceKind.Force, force, mode));
        body.AddForce(force, mode);
    }

    public static void SafeAddForceAtPosition(Rigidbody body, Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        DebugAid(body, force);
        if (!ForceIsSane(force))
        {
            Engine.Log.Message("invalid force " + Format.Vector(force) + " for " + body.name);
            return;
        }

        // a position that is not a number would turn the torque into NaN: refuse it like a huge one
        if (position.LengthSquared() > MaxForceSquared || !float.IsFinite(position.LengthSquared()))
        {
            Engine.Log.Message("invalid position " + Format.Vector(position) + " for " + body.name);
            return;
        }

        if (debugLog)
        {
            Log(body, "AddForce " + Format.Vector(force) + " AtPosition " + Format.Vector(position) + " in " + mode + " mode");
        }

        Applied?.Invoke(new AppliedForce(body, AppliedForceKind.ForceAtPosition, force, mode, position));
        body.AddForceAtPosition(force, position, mode);
    }

    public static void SafeAddTorque(Rigidbody body, Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (float.IsNaN(torque.X) || float.IsNaN(torque.Y) || float.IsNaN(torque.Z) || !(torque.LengthSquared() <= MaxTorqueSquared))
        {
            Engine.Log.Message("invalid torque " + Format.Vector(torque) + " for " + body.name);
            return;
        }

        if (debugLog)
        {
            Log(body, "AddTorque " + Format.Vector(torque) + " in " + mode + " mode");
        }

        Applied?.Invoke(new AppliedForce(body, AppliedForceKind.Torque, torque, mode));
        body.AddTorque(torque, mode);
    }

    /// <summary>When <see cref="debugLog"/> is set, logs the line with the body's name.</summary>
    public static void Log(Rigidbody rb, object log)
    {
        if (debugLog)
        {
            Engine.Log.Message("[Safe Force] " + rb.name + " " + Text(log));
        }
    }

    /// <summary>When <see cref="debugLog"/> is set, logs the line.</summary>
    public static void Log(object log)
    {
        if (debugLog)
        {
            Engine.Log.Message("[Safe Force] " + Text(log));
        }
    }

    /// <summary>When <see cref="debugRay"/> is set, draws a debug ray.</summary>
    public static void DrawRay(Vector3 position, Vector3 direction, Color color, float duration)
    {
        if (debugRay)
        {
            DebugDraw.Ray(position, direction, color, duration);
        }
    }

    private static bool ForceIsSane(Vector3 f) =>
        !float.IsNaN(f.X) && !float.IsNaN(f.Y) && !float.IsNaN(f.Z) && f.LengthSquared() <= MaxForceSquared;

    private static void DebugAid(Rigidbody body, Vector3 force)
    {
        var n = body.name;
        if (n is "ragdoll" or "ragdoll(Clone)")
        {
            if (force.Y != 0f)
            {
                Log(body, force);
            }

            DrawRay(body.position, force, Color.Magenta, 0f);
        }
    }

    private static string Text(object log) => log is Vector3 v ? Format.Vector(v) : log?.ToString() ?? "Null";
}
