using System.Numerics;

namespace Ragwork.Engine.UI;

/// <summary>Conversions between window points and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>Whether a window point (pixels, origin bottom left, y up) lies inside a rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        rect.rect.Contains(rect.InverseTransformPoint(screenPoint));

    /// <summary>A window point (pixels, origin bottom left, y up) in a rectangle's own space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(rect.localToWorldMatrix, out var inv))
        {
            localPoint = Vector2.Zero;
            return false;
        }

        localPoint = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>A window point as the input layer gives it (pixels, origin top left) in the interface's convention (y up).</summary>
    public static Vector2 FromTopLeft(Vector2 windowPoint) => new(windowPoint.X, Screen.Height - windowPoint.Y);

    /// <summary>The box around a rectangle in another rectangle's space (what a scroll view measures its content with).</summary>
    public static Rect CalculateRelativeRectTransformBounds(RectTransform root, RectTransform child)
    {
        var m = child.localToWorldMatrix * root.worldToLocalMatrix;
        return UiSystem.Bounds(child.rect, m);
    }
}
