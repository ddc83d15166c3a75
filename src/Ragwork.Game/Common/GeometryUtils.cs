using System.Numerics;

namespace Ragwork.Common;

/// <summary>3D geometry helpers.</summary>
public static class GeometryUtils
{
    /// <summary>
    /// Closest point to <paramref name="point"/> on the infinite line through
    /// <paramref name="linePoint"/>; the direction need not be unit length. A zero direction
    /// gives the line point rather than NaN.
    /// </summary>
    public static Vector3 ProjectPointOnLine(Vector3 linePoint, Vector3 lineDirection, Vector3 point)
    {
        float lengthSquared = lineDirection.LengthSquared();
        if (lengthSquared <= 0f)
        {
            return linePoint;
        }

        float t = Vector3.Dot(point - linePoint, lineDirection) / lengthSquared;
        return linePoint + lineDirection * t;
    }

    /// <summary>Closest point to <paramref name="point"/> on the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Vector3 ProjectPointOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        Vector3 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared <= 0f)
        {
            return a;
        }

        float t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }
}
