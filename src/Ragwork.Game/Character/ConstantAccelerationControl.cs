using System.Globalization;
using System.Numerics;
using Ragwork.Engine;

namespace Ragwork.Character;

/// <summary>
/// Bounded-acceleration steering: the acceleration, never larger than a bound, that brings a
/// point to its target and to rest there in the least time a constant-magnitude push allows.
/// Drives the hands.
/// </summary>
public static class ConstantAccelerationControl
{
    /// <summary>The answer for an unreachable target: long enough that nothing waits on it.</summary>
    public const float BigTime = 10000f;

    /// <summary>Lateral component of the latest <see cref="Solve"/> (scratch).</summary>
    public static float aOff;

    /// <summary>Along-target component of the latest <see cref="Solve"/> (scratch).</summary>
    public static float aOn;

    private const int Iterations = 5;

    /// <summary>
    /// Acceleration for a point at <paramref name="offset"/> from its target (target − position)
    /// moving with <paramref name="velocity"/>. The budget fades linearly to zero inside
    /// <paramref name="deadZone"/> of the target.
    /// </summary>
    public static Vector3 Solve(Vector3 offset, Vector3 velocity, float maxAcceleration, float deadZone)
    {
        float step = Time.FixedDeltaTime;

        // Already there: cancel the motion within one step. Checked first so a resting hand
        // never needs valid tuning values.
        if (offset.LengthSquared() < 1e-10f)
        {
            return ClampLength(-velocity / step, maxAcceleration);
        }

        if (deadZone == 0f)
        {
            throw new ArgumentException("deadZone can't be 0", nameof(deadZone));
        }

        if (maxAcceleration == 0f)
        {
            throw new ArgumentException("maxAcceleration can't be 0", nameof(maxAcceleration));
        }

        float d = offset.Length();
        Vector3 n = offset / d;
        float vOn = Vector3.Dot(n, velocity);
        Vector3 vOff = velocity - n * vOn;
        float s = vOff.Length();

        float budget = maxAcceleration * Math.Clamp(d / deadZone, 0f, 1f);
        float t = velocity.Length() / budget;

        // The lateral and along-target parts share one budget and one time to go; a few
        // rounds of fixed-point refinement settle both.
        for (int i = 0; i < Iterations; i++)
        {
            if (s == 0f || t == 0f)
            {
                aOff = 0f;
            }
            else if (s < budget * t)
            {
                aOff = -s / t;
            }
            else
            {
                aOff = AccelerationFromTime(s, 0f, t);
            }

            float lateralLimit = 0.99f * budget;
            aOff = Math.Clamp(aOff, -lateralLimit, lateralLimit);

            aOn = MathF.Sqrt(budget * budget - aOff * aOff);

            float tPush = TimeFromAcceleration(vOn, d, aOn);
            float tBrake = TimeFromAcceleration(vOn, d, -aOn);
            if (tPush >= 0f && tPush < tBrake)
            {
                t = tPush;
            }
            else
            {
                t = tBrake;
                aOn = -aOn;
            }
        }

        // The manoeuvre ends inside this step: a full push would overshoot.
        if (t < step)
        {
            float scale = t / step;
            aOn *= scale;
            aOff *= scale;
        }

        // No lateral motion means no lateral direction; keep it zero instead of NaN.
        Vector3 lateral = s > 0f ? vOff / s : Vector3.Zero;
        return n * aOn + lateral * aOff;
    }

    /// <summary>
    /// Duration of a push-then-brake manoeuvre from speed <paramref name="v"/> over distance
    /// <paramref name="x"/> with acceleration <paramref name="a"/>, ending at rest;
    /// <see cref="BigTime"/> when no such manoeuvre exists.
    /// </summary>
    public static float TimeFromAcceleration(float v, float x, float a)
    {
        if (a == 0f)
        {
            if (x == 0f)
            {
                return 0f;
            }

            return v * x > 0f ? x / v : BigTime;
        }

        float discriminant = 2f * v * v + 4f * a * x;
        if (discriminant < 0f)
        {
            return BigTime;
        }

        float root = MathF.Sqrt(discriminant);
        float t1 = (-v + root) / a;
        float t2 = (-v - root) / a;
        bool valid1 = t1 >= 0f && t1 / 2f - v / (2f * a) >= 0f;
        bool valid2 = t2 >= 0f && t2 / 2f - v / (2f * a) >= 0f;

        if (valid1 && valid2)
        {
            return MathF.Min(t1, t2);
        }

        if (valid1)
        {
            return t1;
        }

        return valid2 ? t2 : BigTime;
    }

    /// <summary>
    /// Acceleration of the push-then-brake manoeuvre from speed <paramref name="v"/> over
    /// distance <paramref name="x"/> that takes exactly <paramref name="t"/>.
    /// </summary>
    public static float AccelerationFromTime(float v, float x, float t)
    {
        if (t == 0f)
        {
            throw new ArgumentException("t can't be 0", nameof(t));
        }

        float k = v * t - 2f * x;
        float r = MathF.Sqrt(k * k + t * t * v * v);
        float a1 = (-k + r) / (t * t);
        float a2 = (-k - r) / (t * t);
        float switch1 = t / 2f - v / (2f * a1);
        float switch2 = t / 2f - v / (2f * a2);

        if (switch1 >= 0f && switch2 >= 0f)
        {
            return MathF.Abs(a1) < MathF.Abs(a2) ? a1 : a2;
        }

        if (switch1 >= 0f)
        {
            return a1;
        }

        if (switch2 >= 0f)
        {
            return a2;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "did not find possitive solutions AccelerationFromTime({0} {1} {2})", v, x, t));
        return 10000f;
    }

    private static Vector3 ClampLength(Vector3 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared();
        if (lengthSquared <= maxLength * maxLength)
        {
            return v;
        }

        return v * (maxLength / MathF.Sqrt(lengthSquared));
    }
}
