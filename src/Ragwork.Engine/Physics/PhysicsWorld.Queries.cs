using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragwork.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost = RayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.FindNearestFilterPre _nearestPre;
    private int _queryMask;
    private bool _queryTriggers;
    private Transform? _queryIgnore;

    private bool Accept(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        return c.Registered && (_queryMask & (1 << c.Owner!.Layer)) != 0 && (_queryTriggers || !c.isTrigger) &&
            (_queryIgnore is null || !c.transform.IsChildOf(_queryIgnore));
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accept(proxy);

    // a ray that starts inside a collider does not hit it (the library reports such a hit at
    // distance 0 without a usable normal)
    private static bool RayPost(DynamicTree.RayCastResult result)
    {
        var n = result.Normal;
        var l2 = (n.X * n.X) + (n.Y * n.Y) + (n.Z * n.Z);
        return result.Lambda > 0f && float.IsFinite(l2) && l2 > 1e-12f;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy);

    private bool NearestPre(IDynamicTreeProxy proxy) => Accept(proxy);

    /// <summary>
    /// The nearest collider along a ray, within maxDistance metres, on the layers of the mask.
    /// Triggers are skipped unless hitTriggers is set. The direction need not be unit length.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, null, hitTriggers);

    /// <summary>
    /// As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/>, passing through
    /// every collider on <paramref name="ignore"/> and below it (a looker's own body).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Transform? ignore, bool hitTriggers = false)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-9f || !Conv.IsFinite(origin) || !Conv.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            return false;
        }

        var dir = direction / len;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryIgnore = ignore;
        var max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        var found = _world.DynamicTree.RayCast(origin.J(), dir.J(), max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda);
        _queryIgnore = null;
        if (!found || proxy is not IColliderShape s || lambda > max)
        {
            return false;
        }

        hit = new RaycastHit(origin + (dir * lambda), Vector3.Normalize(normal.N()), lambda, s.Collider);
        return true;
    }

    /// <summary>
    /// Casts a sphere of the radius along the direction; the hit point lies on the collider touched
    /// and the distance is how far the sphere's centre travelled. A sphere that already overlaps a
    /// collider where it starts hits it at distance 0, at the cast's origin (there is no contact
    /// point to report).
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-9f || radius <= 0f || !Conv.IsFinite(origin) || !Conv.IsFinite(direction))
        {
            return false;
        }

        var dir = direction / len;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        var max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        var o = origin.J();
        var d = dir.J();
        if (!_world.DynamicTree.SweepCastSphere(radius, in o, in d, max, _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda) ||
            proxy is not IColliderShape s || lambda > max)
        {
            return false;
        }

        var n = normal.N();
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        if (Vector3.Dot(n, dir) > 0f)
        {
            n = -n;
        }

        // the library leaves the points undefined for a start in overlap
        var center = origin + (dir * lambda);
        hit = new RaycastHit(lambda <= 0f ? origin : center - (n * radius), n, lambda, s.Collider);
        return true;
    }

    /// <summary>
    /// Whether any collider on the mask overlaps or touches the sphere (radius 0: whether the point
    /// lies inside one). Allocates nothing, so it may run every frame.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = -1, bool hitTriggers = false) =>
        float.IsFinite(radius) && NearestDistance(center, MathF.Max(0f, radius), layerMask, hitTriggers) <= MathF.Max(0f, radius);

    /// <summary>
    /// The distance in metres from the point to the nearest collider on the mask: 0 inside one,
    /// +∞ when none lies within maxDistance. Allocates nothing.
    /// </summary>
    public float NearestDistance(Vector3 point, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
    {
        if (!Conv.IsFinite(point) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return float.PositiveInfinity;
        }

        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        var max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        var p = point.J();
        if (!_world.DynamicTree.FindNearestPoint(in p, max, _nearestPre, null, out var proxy, out _, out _, out _, out var distance) ||
            proxy is null || distance > max)
        {
            return float.PositiveInfinity;
        }

        return MathF.Max(0f, distance);
    }

    /// <summary>Every collider on the mask that overlaps the sphere (in creation order).</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = -1, bool hitTriggers = false)
    {
        var found = new List<Collider>();
        var box = new JBoundingBox((center - new Vector3(radius)).J(), (center + new Vector3(radius)).J());
        var hits = new List<IDynamicTreeProxy>();
        _world.DynamicTree.Query(hits, in box);
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var pos = center.J();
        foreach (var h in hits)
        {
            if (!Accept(h) || h is not RigidBodyShape shape)
            {
                continue;
            }

            var c = ((IColliderShape)h).Collider;
            if (found.Contains(c))
            {
                continue;
            }

            if (!shape.Distance(in sphere, in identity, in pos, out _, out _, out _, out var dist) || dist <= 0f)
            {
                found.Add(c);
            }
        }

        found.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
        return found;
    }

    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        var point = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        var pos = position.J();
        var best = position;
        var bestDist = float.MaxValue;
        foreach (var s in c.Shapes)
        {
            // the first point is on the query (the point itself), the second on the shape; a
            // point inside is its own closest point
            if (!s.Distance(in point, in identity, in pos, out _, out var onShape, out _, out var dist))
            {
                return position;
            }

            if (dist < bestDist)
            {
                bestDist = dist;
                best = onShape.N();
            }
        }

        return best;
    }
}
