using Ragwork.Engine;

namespace Ragwork.World;

/// <summary>A dial that locks itself and fires once turned to its target angle.</summary>
public sealed class ArrowScript : Behaviour
{
    public float targetAngle;
    public LevelEvent onActive = new();
}
