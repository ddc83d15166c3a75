using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Character;

/// <summary>One body part of the character: its collider, rigid body, node and contact sensor.</summary>
public sealed class BodyPart
{
    public Collider? collider;
    public Rigidbody? rigidbody;
    public Transform? transform;
    public CollisionSensor? sensor;

    public bool IsEmpty => transform is null;
}
