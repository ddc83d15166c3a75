using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Level;

/// <summary>Raises a level event when the player (the collider on its root) enters its volume.</summary>
public sealed class OnPlayerTrigger : Behaviour
{
    public LevelEvent onTrigger = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.GetComponent<Player>() is not null)
        {
            onTrigger.Invoke();
        }
    }
}
