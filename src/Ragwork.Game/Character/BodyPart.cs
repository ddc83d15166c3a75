using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Character;

/// <summary>A bone of the character with what the animators reach for on it: collider, body, transform, sensor.</summary>
public sealed class BodyPart
{
    public Collider? collider;
    public Rigidbody? rigidbody;
    public Transform? transform;
    public CollisionSensor? sensor;

    public bool IsEmpty => transform is null;
}
