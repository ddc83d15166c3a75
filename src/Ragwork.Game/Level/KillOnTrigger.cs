using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Level;

/// <summary>
/// Kills the player on touch (a solid collider, not a volume, despite the name), knocking the body
/// away from the surface it touched, scaled by the player's weight.
/// </summary>
public sealed class KillOnTrigger : Behaviour
{
    public float forceMultipier = 5f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Player") || Player.instance is not { IsDestroyed: false } player)
        {
            return;
        }

        // the report's normals point from the other collider (the body) into this one, so the
        // push, against the normal, leads out of the surface
        var n = collision.contactCount > 0 ? collision.GetContact(0).normal : Vector3.Zero;
        player.Kill(-n * player.weight * forceMultipier);
    }
}
