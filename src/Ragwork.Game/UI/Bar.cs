using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.UI;

/// <summary>A hand-angle indicator: a marker moved along one axis by its value.</summary>
public sealed class Bar : Behaviour
{
    public enum Direction
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    /// <summary>0..1.</summary>
    public float value;

    /// <summary>The moving marker.</summary>
    public RectTransform? cheker;

    /// <summary>The marker's travel, reference pixels.</summary>
    public float multipier;

    public Direction direction;

    public void SetValue(float f)
    {
        if (!float.IsFinite(f))
        {
            Log.Warning($"[Bar] {name}: value {f} ignored");
            return;
        }

        value = f;
        if (cheker is not { IsDestroyed: false } marker)
        {
            return;
        }

        var p = marker.anchoredPosition;
        marker.anchoredPosition = direction switch
        {
            Direction.Up => new Vector2(p.X, multipier * ((2f * value) - 1f)),
            Direction.Down => new Vector2(p.X, (1f - value) * multipier),
            Direction.Left => new Vector2(multipier * (1f - value), p.Y),

            // one comes off after the scaling here, unlike Up: a Right bar's layout allows for that pixel
            _ => new Vector2((multipier * 2f * value) - 1f, p.Y),
        };
    }
}
