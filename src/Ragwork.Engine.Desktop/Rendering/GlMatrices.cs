using System.Numerics;

namespace Ragwork.Engine.Desktop.Rendering;

/// <summary>
/// View and projection matrices for OpenGL in System.Numerics' row-vector convention
/// (v × model × view × projection). The engine's world is y up with +x on the right of a camera
/// looking along +z; OpenGL's view is right-handed, so the view is built right-handed and x is
/// mirrored in the projection. The mirror reverses the screen winding of every triangle.
/// </summary>
internal static class GlMatrices
{
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>A right-handed view from a pose: looking down −z along the pose's forward.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return Matrix4x4.CreateLookAt(position, position + forward, up);
    }

    /// <summary>A perspective with OpenGL's clip depth (−1..1), mirrored in x.</summary>
    public static Matrix4x4 Perspective(float halfWidth, float halfHeight, float near, float far)
    {
        // halfWidth / halfHeight: tangents of the half angles
        var m = new Matrix4x4
        {
            M11 = 1f / halfWidth,
            M22 = 1f / halfHeight,
            M33 = -(far + near) / (far - near),
            M34 = -1f,
            M43 = -2f * far * near / (far - near),
        };
        return m * MirrorX;
    }

    /// <summary>A parallel projection over a box of the given half sizes (m) and depths, mirrored in x.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
    {
        var m = new Matrix4x4
        {
            M11 = 1f / halfWidth,
            M22 = 1f / halfHeight,
            M33 = -2f / (far - near),
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
        return m * MirrorX;
    }

    /// <summary>raylib stores matrices for column vectors; System.Numerics for row vectors.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// The six planes (normal, distance; inside where dot(n, p) + d ≥ 0) of a view-projection,
    /// for skipping what a camera cannot see.
    /// </summary>
    public static void Planes(in Matrix4x4 vp, Span<Vector4> planes)
    {
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    /// <summary>False when the box lies wholly outside one of the planes.</summary>
    public static bool Visible(ReadOnlySpan<Vector4> planes, Vector3 center, Vector3 extents)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            var r = Vector3.Dot(Vector3.Abs(n), extents);
            if (Vector3.Dot(n, center) + p.W + r < 0f)
            {
                return false;
            }
        }

        return true;
    }
}
