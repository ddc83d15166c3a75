using System.Numerics;

namespace Ragwork.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> maps reference pixels to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.scaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scales the reference resolution to the window.</summary>
    ScaleWithScreenSize,
}

/// <summary>How the width and height ratios of window to reference combine.</summary>
public enum ScreenMatchMode
{
    /// <summary>A logarithmic blend of the two ratios by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller ratio: the whole reference area stays visible.</summary>
    Expand,

    /// <summary>The larger ratio: the reference area fills the window.</summary>
    Shrink,
}

/// <summary>Sets how a canvas's reference pixels map to the window (on the canvas's object).</summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>The resolution interfaces are authored at.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 referenceResolution = DefaultReferenceResolution;

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, 0.5 both equally.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>Window pixels per reference pixel for a window size.</summary>
    public float ComputeScaleFactor(Vector2 screen) => uiScaleMode == CanvasScaleMode.ConstantPixelSize
        ? MathF.Max(1e-4f, scaleFactor)
        : ScaleWithScreenSize(screen, referenceResolution, matchWidthOrHeight, screenMatchMode);

    /// <summary>The scale that fits a reference resolution to a window.</summary>
    public static float ScaleWithScreenSize(Vector2 screen, Vector2 reference, float match, ScreenMatchMode mode)
    {
        if (reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        var wx = screen.X / reference.X;
        var wy = screen.Y / reference.Y;
        var s = mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wx, wy),
            ScreenMatchMode.Shrink => MathF.Max(wx, wy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(wx), MathF.Log2(wy), Math.Clamp(match, 0f, 1f))),
        };
        return float.IsFinite(s) && s > 1e-4f ? s : 1f;
    }
}
