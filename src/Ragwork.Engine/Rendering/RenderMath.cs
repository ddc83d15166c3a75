using System.Numerics;

namespace Ragwork.Engine.Rendering;

/// <summary>Matrices of transforms, in System.Numerics' row-vector convention (v × M).</summary>
public static class RenderMath
{
    /// <summary>Local space to world: scale, rotation and position of the transform and of every parent.</summary>
    public static Matrix4x4 LocalToWorldMatrix(this Transform t)
    {
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                Matrix4x4.CreateTranslation(t.LocalPosition);
        for (var p = t.parent; p is not null; p = p.parent)
        {
            m *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) *
                 Matrix4x4.CreateTranslation(p.LocalPosition);
        }

        return m;
    }

    /// <summary>World space to the transform's local space (identity when it cannot be inverted).</summary>
    public static Matrix4x4 WorldToLocalMatrix(this Transform t) =>
        Matrix4x4.Invert(t.LocalToWorldMatrix(), out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World to a viewer's space (x right, y up, z forward), ignoring scale.</summary>
    public static Matrix4x4 WorldToView(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
}
