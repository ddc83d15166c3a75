using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>Raises a level event when the player enters its volume.</summary>
public sealed class OnPlayerTrigger : Behaviour
{
    public LevelEvent onTrigger = new();
}
