using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Level;

/// <summary>
/// A volume that respawns what enters it: any part of the player brings the whole player back
/// through the level's respawn; another respawnable object goes back to its own base.
/// </summary>
public sealed class RespawnOnTrigger : Behaviour
{
    // the parts of one body enter together: the first respawns the player, the rest of that step do nothing
    private long _playerStep = -1;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag("Player"))
        {
            if (Player.instance is not { IsDestroyed: false } player || _playerStep == Time.FixedStepCount)
            {
                return;
            }

            _playerStep = Time.FixedStepCount;
            player.Respawn();
        }
        else if (go.GetComponent<Respawnable>() is { } respawnable)
        {
            respawnable.Respawn();
        }
    }
}
