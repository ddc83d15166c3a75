using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Character;

/// <summary>
/// Reports the hits the character's body parts take to the player, whose impact check sends it
/// limp after a hard landing or a heavy blow.
/// </summary>
public sealed class ImpactReporter : Behaviour
{
    private Player? _player;
    private Action<GameObject, Vector3, PhysicMaterial?, Vector3>? _onHit;

    protected override void Start()
    {
        _player = GetComponent<Player>();
        _onHit = OnHit;
        foreach (var sensor in GetComponentsInChildren<CollisionSensor>(true))
        {
            // the ball rolls into kerbs and lands first by design: only the body's own parts feel hits
            if (sensor.gameObject != gameObject)
            {
                sensor.onCollide += _onHit;
            }
        }
    }

    // the sensor hands over (normal speed, tangent speed, impulse length)
    private void OnHit(GameObject part, Vector3 point, PhysicMaterial? material, Vector3 normalTangentImpulse) =>
        _player?.ReceiveImpulse(new Vector3(normalTangentImpulse.Z, 0f, 0f));
}
