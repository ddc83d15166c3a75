using System.Numerics;
using Ragwork.Engine.Physics;

namespace Ragwork.Character;

/// <summary>Measurements taken from one contact report.</summary>
public static class CollisionExtensions
{
    /// <summary>
    /// How hard a collision was, as (normal speed, tangent speed, impulse length) in m/s, m/s and N·s:
    /// the speeds come from the contact point closing fastest (zeros when none closes), the impulse
    /// from all of them together. <c>thisBody</c> is not read.
    /// </summary>
    public static Vector3 GetNormalTangentVelocitiesAndImpulse(this Collision collision, Rigidbody? thisBody)
    {
        BestContact(collision, out var c, out var t, out _);
        return new Vector3(c, t, collision.impulse.Length());
    }

    /// <summary>The total impulse, turned to point along the first contact's normal.</summary>
    public static Vector3 GetImpulse(this Collision collision)
    {
        var j = collision.impulse;
        if (collision.contactCount > 0 && Vector3.Dot(j, collision.GetContact(0).normal) < 0f)
        {
            return -j;
        }

        return j;
    }

    /// <summary>The first contact point (the origin for a report without points).</summary>
    public static Vector3 GetPoint(this Collision collision) =>
        collision.contactCount > 0 ? collision.GetContact(0).point : Vector3.Zero;

    public static void Analyze(
        this Collision collision,
        out Vector3 pos,
        out float impulse,
        out float normalVelocity,
        out float tangentVelocity,
        out PhysicMaterial? mat1,
        out PhysicMaterial? mat2,
        out int id2,
        out float volume2,
        out float pitch2)
    {
        id2 = int.MaxValue;
        volume2 = 1f;
        pitch2 = 1f;
        mat1 = null;
        mat2 = null;
        normalVelocity = 0f;
        tangentVelocity = 0f;
        pos = collision.GetPoint();
        var best = 0f;
        var rv = collision.relativeVelocity;
        for (var i = 0; i < collision.contactCount; i++)
        {
            var p = collision.GetContact(i);
            var c = Vector3.Dot(rv, p.normal);
            if (c > best)
            {
                best = c;
                normalVelocity = c;
                tangentVelocity = (rv - (p.normal * c)).Length();
                pos = p.point;
                mat1 = p.thisCollider.sharedMaterial;
                mat2 = p.otherCollider.sharedMaterial;
            }
        }

        impulse = collision.impulse.Length();
    }

    private static void BestContact(Collision collision, out float normal, out float tangent, out int index)
    {
        normal = 0f;
        tangent = 0f;
        index = -1;
        var rv = collision.relativeVelocity;
        for (var i = 0; i < collision.contactCount; i++)
        {
            var n = collision.GetContact(i).normal;
            var c = Vector3.Dot(rv, n);
            if (c > normal)
            {
                normal = c;
                tangent = (rv - (n * c)).Length();
                index = i;
            }
        }
    }
}
