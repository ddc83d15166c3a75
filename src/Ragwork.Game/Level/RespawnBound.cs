using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Level;

/// <summary>A volume that sends back whatever respawnable thing enters it (or the player it belongs to).</summary>
public sealed class RespawnBound : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.GetComponentInChildren<Respawnable>() is { } respawnable)
        {
            respawnable.Respawn();
        }
        else if (go.GetComponentInChildren<Player>() is { } player)
        {
            player.Respawn();
        }
    }
}
