using System.Numerics;

namespace Ragwork.Engine;

/// <summary>Euler angles in degrees, applied z first, then x, then y; read back in [0, 360).</summary>
public static class EulerMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation of (x, y, z) degrees: z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>The angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var fwd = Vector3.Transform(Vector3.UnitZ, q);

        // the horizontal length of forward is the pitch's cosine, exact near ±90° where the sine is not
        var cosX = MathF.Sqrt((fwd.X * fwd.X) + (fwd.Z * fwd.Z));
        var x = MathF.Atan2(-fwd.Y, cosX);
        float y, z;
        if (cosX > 1e-5f)
        {
            // roll is what is left once yaw and pitch are undone, so an unsure yaw near ±90° pitch
            // is made up by the roll and the three angles still give the rotation
            y = MathF.Atan2(fwd.X, fwd.Z);
            var rest = Quaternion.Conjugate(Quaternion.CreateFromYawPitchRoll(y, x, 0f)) * q;
            var right = Vector3.Transform(Vector3.UnitX, rest);
            z = MathF.Atan2(right.Y, right.X);
        }
        else
        {
            // looking straight up or down: roll folds into yaw
            var right = Vector3.Transform(Vector3.UnitX, q);
            z = 0f;
            y = MathF.Atan2(-right.Z, right.X);
        }

        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        var w = degrees - (360f * MathF.Floor(degrees / 360f));
        return w >= 360f ? 0f : w;
    }

    /// <summary>Rotation that turns +z to look along forward with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation carrying direction a onto direction b.</summary>
    public static Quaternion FromToRotation(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        var d = Vector3.Dot(a, b);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // the half-angle from sine and cosine together: an arc cosine of a dot near 1 loses small angles
        var d = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        var sin = MathF.Sqrt((d.X * d.X) + (d.Y * d.Y) + (d.Z * d.Z));
        return 2f * MathF.Atan2(sin, MathF.Abs(d.W)) * Rad2Deg;
    }

    /// <summary>The rotation as an axis (unit) and an angle in radians within [0, π].</summary>
    public static void ToAxisAngle(Quaternion q, out Vector3 axis, out float angle)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f)
        {
            q = Quaternion.Negate(q);
        }

        var s = MathF.Sqrt(MathF.Max(0f, 1f - (q.W * q.W)));
        angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        axis = s < 1e-6f ? Vector3.UnitX : new Vector3(q.X, q.Y, q.Z) / s;
    }
}
