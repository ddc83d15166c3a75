using System.Numerics;

namespace Ragwork.Engine.Physics;

/// <summary>One point of a contact, as seen from the receiving collider.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider);

/// <summary>
/// A contact report, as seen by one side. Normals point from the other collider into this one;
/// <see cref="impulse"/> is the total normal impulse the contact gave this side during the physics step
/// (N·s; friction not included); <see cref="relativeVelocity"/> is the other body's velocity minus this one's, before the step.
/// The engine reuses report objects: read them inside the callback, do not keep them.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> Points = new(4);

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider thisCollider { get; internal set; } = null!;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Vector3 impulse { get; internal set; }

    public Vector3 relativeVelocity { get; internal set; }

    public int contactCount => Points.Count;

    public ContactPoint GetContact(int index) => Points[index];

    /// <summary>Copies the contact points into a caller-owned list; returns how many.</summary>
    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        into.AddRange(Points);
        return Points.Count;
    }

    /// <summary>A copy of the contact points (allocates).</summary>
    public ContactPoint[] contacts => [.. Points];
}

/// <summary>The result of a ray or sphere cast.</summary>
public readonly record struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public Transform transform => collider.transform;
}
