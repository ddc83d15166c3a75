using System.Numerics;

namespace Ragwork.Common;

/// <summary>
/// Swapping and turning vector components on the ground plane. World frame: y up, the ground on
/// x and z; a quarter turn about +y takes +z to +x.
/// </summary>
public static class VectorExtensions
{
    /// <summary>Lifts a ground-plane vector (x, y) to (x, 0, y).</summary>
    public static Vector3 To3D(this Vector2 v) => new(v.X, 0f, v.Y);

    /// <summary>Lifts a ground-plane vector (x, y) to (x, height, y).</summary>
    public static Vector3 To3D(this Vector2 v, float y) => new(v.X, y, v.Y);

    public static Vector3 ZeroY(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The vector shortened to at most max long.</summary>
    public static Vector3 ClampLength(this Vector3 v, float max)
    {
        var l2 = v.LengthSquared();
        return l2 > max * max ? v * (max / MathF.Sqrt(l2)) : v;
    }

    /// <summary>The unit vector along v, or zero for a vector shorter than 1e-5.</summary>
    public static Vector3 NormalizedOrZero(this Vector3 v)
    {
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    public static Vector3 InvertZ(this Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    /// <summary>The ground-plane part (x, z).</summary>
    public static Vector2 To2D(this Vector3 v) => new(v.X, v.Z);

    public static Vector3 XZtoXY(this Vector3 v) => new(v.X, v.Z, -v.Y);

    public static Vector3 XYtoXZ(this Vector3 v) => new(v.X, -v.Z, v.Y);

    /// <summary>Rotates counter-clockwise by <paramref name="angle"/> radians.</summary>
    public static Vector2 Rotate(this Vector2 p, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(p.X * cos - p.Y * sin, p.Y * cos + p.X * sin);
    }

    /// <summary>Rotates by <paramref name="angle"/> degrees about <paramref name="axis"/>, in the world convention.</summary>
    public static Vector3 Rotate(this Vector3 p, Vector3 axis, float angle)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * (MathF.PI / 180f));
        return Vector3.Transform(p, rotation);
    }

    /// <summary>Quarter turn about +y: +z goes to +x.</summary>
    public static Vector3 RotateYCW90(this Vector3 p) => new(p.Z, p.Y, -p.X);

    /// <summary>Rotates about y by <paramref name="angle"/> radians; a positive angle turns +z toward −x.</summary>
    public static Vector3 RotateY(this Vector3 p, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector3(p.X * cos - p.Z * sin, p.Y, p.Z * cos + p.X * sin);
    }

    public static Vector3 RotateZCW90(this Vector3 p) => new(p.Y, -p.X, p.Z);

    public static Vector2 RotateCW90(this Vector2 p) => new(p.Y, -p.X);
}
