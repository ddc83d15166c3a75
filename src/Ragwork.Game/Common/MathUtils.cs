using System.Numerics;

namespace Ragwork.Common;

/// <summary>Periodic wrapping of numbers and of vectors, component by component.</summary>
public static class MathUtils
{
    /// <summary>Brings <paramref name="value"/> into [0, size) for a positive size.</summary>
    public static float Wrap(float value, float size) => value - size * MathF.Floor(value / size);

    public static Vector3 Wrap(Vector3 value, Vector3 size) =>
        new(Wrap(value.X, size.X), Wrap(value.Y, size.Y), Wrap(value.Z, size.Z));

    /// <summary>Brings <paramref name="value"/> into [−size/2, size/2).</summary>
    public static float WrapSigned(float value, float size) => value - size * MathF.Floor(value / size + 0.5f);

    public static Vector3 WrapSigned(Vector3 value, Vector3 size) =>
        new(WrapSigned(value.X, size.X), WrapSigned(value.Y, size.Y), WrapSigned(value.Z, size.Z));
}
