using System.Numerics;

namespace Ragwork.Engine.UI;

/// <summary>The content's box against the viewport, and the springs that pull it back.</summary>
public partial class ScrollRect
{
    /// <summary>The viewport in its own space, and the content's box there, padded to at least the viewport's size.</summary>
    private void UpdateBounds()
    {
        var view = viewRect.rect;
        _viewBounds = view;
        if (content is null)
        {
            _contentBounds = default;
            return;
        }

        var c = RectTransformUtility.CalculateRelativeRectTransformBounds(viewRect, content);

        // content smaller than the view behaves as if it were as large, aligned by its pivot
        var size = c.size;
        var centre = c.center;
        var excess = view.size - size;
        if (excess.X > 0f)
        {
            centre.X -= excess.X * (content.pivot.X - 0.5f);
            size.X = view.width;
        }

        if (excess.Y > 0f)
        {
            centre.Y -= excess.Y * (content.pivot.Y - 0.5f);
            size.Y = view.height;
        }

        _contentBounds = new Rect(centre - (size * 0.5f), size);
    }

    /// <summary>How far the content must move (along the scrolling axes) to close a gap at an end, after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
        {
            return offset;
        }

        var min = _contentBounds.min + delta;
        var max = _contentBounds.max + delta;
        if (horizontal)
        {
            var maxOffset = _viewBounds.xMax - max.X;
            var minOffset = _viewBounds.xMin - min.X;
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }

        if (vertical)
        {
            var maxOffset = _viewBounds.yMax - max.Y;
            var minOffset = _viewBounds.yMin - min.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }

        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward a target (the classic smooth-damp).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }

        return output;
    }
}
