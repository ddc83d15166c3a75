using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>Kills the player on touch, knocking it away from the surface.</summary>
public sealed class KillOnTrigger : Behaviour
{
    public float forceMultipier = 5f;
}
