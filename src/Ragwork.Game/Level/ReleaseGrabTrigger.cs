using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Level;

/// <summary>A volume inside which hands cannot grab: a body part that enters lets go and stays blocked until it leaves.</summary>
public sealed class ReleaseGrabTrigger : Behaviour, IReleaseGrabTrigger
{
    protected override void OnTriggerEnter(Collider other) => other.gameObject.GetComponent<CollisionSensor>()?.BlockGrab(this);

    protected override void OnTriggerExit(Collider other) => other.gameObject.GetComponent<CollisionSensor>()?.UnblockBlockGrab();
}
