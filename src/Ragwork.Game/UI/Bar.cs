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

    public float value;
    public RectTransform? cheker;
    public float multipier;
    public Direction direction;

    public void SetValue(float f)
    {
    }
}
