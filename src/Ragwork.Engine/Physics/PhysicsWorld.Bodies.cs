/*
 * Gives colliders and rigidbodies their Jitter2 bodies and keeps the two in step. A registered
 * collider either lends its shapes to the nearest live Rigidbody at or above it, or gets a static
 * body of its own. Adding or removing a Rigidbody moves the affected colliders between those two
 * states, and RebuildBody then remakes the host's shapes around a new centre of mass. The
 * _shapeOwners map leads from shape id back to collider when a contact begins, so it has to change
 * together with each collider's Shapes list.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragwork.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // bumped whenever a collider changes body: cached answers about a pair's sides go stale
    private int _hostsVersion;

    /// <summary>
    /// Call after each change of a collider's Host. The counter is the low half of WantsStamp, so a
    /// new value makes pairs and arbiter records ask again who listens for contacts.
    /// </summary>
    private void HostsChanged()
    {
        _hostsVersion++;
        FilterInputsChanged();
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }

        var body = _world.CreateRigidBody();
        body.Tag = rb;
        // Set before the collider search below: NearestBody passes over a Rigidbody whose Body is
        // null, so nothing would be found for this one.
        rb.Body = body;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.DeactivationTime = rb.neverSleep ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1);
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;
        rb.ApplyDamping();
        rb.ApplySleep();
        rb.transform.PoseChangedByCode += rb.MarkPoseDirty;
        rb.Depth = Depth(rb.transform);
        _bodies.Add(rb);
        _bodiesSorted = false;

        // take every live collider below that has no nearer body
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>())
        {
            if (c.Registered && NearestBody(c) == rb)
            {
                // Frees the collider from its static body or from a body higher up, which is
                // rebuilt without it.
                DetachCollider(c);
                c.Registered = true;
                c.Host = rb;
                HostsChanged();
                rb.Colliders.Add(c);
            }
        }

        RebuildBody(rb);
        body.SetActivationState(true);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is null)
        {
            return;
        }

        var body = rb.Body;
        foreach (var j in _joints.ToArray())
        {
            if (j.Involves(rb))
            {
                j.DestroyNative();
            }
        }

        // Pairs that lose an arbiter here are marked Removed, which lets ReportContacts still send
        // an exit to listeners.
        PurgeArbitersOf(body);
        foreach (var c in rb.Colliders)
        {
            UnmapShapes(c);
            c.Shapes.Clear();
            c.Host = null;
            HostsChanged();
        }

        // A copy, because the set is emptied now while the colliders are placed again only after
        // Body is null; before that, NearestBody could pick this same body.
        var leftovers = rb.Colliders.ToArray();
        rb.Colliders.Clear();
        rb.transform.PoseChangedByCode -= rb.MarkPoseDirty;
        _world.Remove(body);
        rb.Body = null;
        _bodies.Remove(rb);

        // colliders that stay active fall back to a parent body or become static
        foreach (var c in leftovers)
        {
            if (c.Registered && c.IsLive)
            {
                // AddCollider returns at once for a registered collider, so the flag has to drop
                // first.
                c.Registered = false;
                AddCollider(c);
            }
            else
            {
                c.Registered = false;
            }
        }
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        c.Registered = true;
        var rb = NearestBody(c);
        if (rb is not null)
        {
            c.Host = rb;
            HostsChanged();
            rb.Colliders.Add(c);
            RebuildBody(rb);
            return;
        }

        BuildStatic(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        DetachCollider(c);
        c.Registered = false;
    }

    /// <summary>
    /// A hosted collider rebuilds its whole host, since its new shape can shift the centre of mass
    /// that its siblings are placed around. A collider with neither host nor static body is left
    /// alone.
    /// </summary>
    internal void RebuildCollider(Collider c)
    {
        if (c.Host is not null)
        {
            RebuildBody(c.Host);
        }
        else if (c.StaticBody is not null)
        {
            DetachCollider(c);
            c.Registered = true;
            BuildStatic(c);
        }
    }

    /// <summary>
    /// Leaves Registered as it was; callers set it to suit what comes next.
    /// </summary>
    private void DetachCollider(Collider c)
    {
        if (c.Host is { } host)
        {
            host.Colliders.Remove(c);
            c.Host = null;
            HostsChanged();
            // RebuildBody no longer sees this collider in the host's set, so its map entries must
            // go here, and before Shapes is cleared because UnmapShapes walks that list.
            UnmapShapes(c);
            c.Shapes.Clear();
            if (host.Body is not null)
            {
                RebuildBody(host);
            }
        }
        else if (c.StaticBody is { } sb)
        {
            PurgeArbitersOf(sb);
            UnmapShapes(c);
            c.Shapes.Clear();
            c.transform.PoseChangedByCode -= c.MarkStaticDirty;
            _world.Remove(sb);
            c.StaticBody = null;
            _staticColliders.Remove(c);
        }
    }

    private void BuildStatic(Collider c)
    {
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;
        c.StaticBody = body;
        _shapeScratch.Clear();
        // Shapes sit at the body's origin and the body carries the pose, but scale is baked into
        // them, so a new scale needs a rebuild.
        c.BuildShapes(Vector3.Zero, Quaternion.Identity, c.transform.LossyScale, _shapeScratch);
        if (_shapeScratch.Count > 0)
        {
            body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        }

        c.Shapes.AddRange(_shapeScratch);
        MapShapes(c);
        body.Position = c.transform.Position.J();
        body.Orientation = c.transform.Rotation.J();
        body.MotionType = MotionType.Static;
        c.transform.PoseChangedByCode += c.MarkStaticDirty;
        _staticColliders.Add(c);
    }

    internal void RebuildBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        // Must precede the shape change: the arbiters refer to shapes about to be dropped.
        PurgeArbitersOf(body);
        foreach (var c in rb.Colliders)
        {
            UnmapShapes(c);
            c.Shapes.Clear();
        }

        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = rb.transform;
        var rot = t.Rotation;
        // The conjugate equals the inverse only for a unit quaternion.
        var inv = Quaternion.Conjugate(rot);
        var pos = t.Position;

        // the body's origin is its centre of mass: find it first, then place the shapes around it
        var com = rb.ExplicitCenterOfMass ?? ComputeCentroid(rb, pos, inv);
        rb.ComLocal = com;
        _shapeScratch.Clear();
        foreach (var c in rb.Colliders)
        {
            // The scratch list gathers the shapes of all colliders, so those from this index on
            // belong to the current one.
            var start = _shapeScratch.Count;
            var ct = c.transform;
            c.BuildShapes(Vector3.Transform(ct.Position - pos, inv) - com, Quaternion.Normalize(inv * ct.Rotation), ct.LossyScale, _shapeScratch);
            for (var i = start; i < _shapeScratch.Count; i++)
            {
                c.Shapes.Add(_shapeScratch[i]);
            }

            MapShapes(c);
        }

        if (_shapeScratch.Count > 0)
        {
            body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        }

        body.Orientation = rot.J();
        // Undoes the shift given to the shapes. With the transform at (10,0,0), no rotation and
        // com (0,1,0), the body goes to (10,1,0); a collider at the transform was built at
        // (0,-1,0) and so lands back on (10,0,0).
        body.Position = (pos + Vector3.Transform(com, rot)).J();
        // Shapes were swapped with Preserve, which leaves mass and inertia untouched, so they are
        // applied once the new shapes and ComLocal are in place.
        rb.ApplyMass();
        rb.PoseDirty = false;
    }

    /// <summary>
    /// Averages the shapes' centres in the transform's unscaled local space, weighted by mass.
    /// Masses 1 at x=0 and 3 at x=2 give 6/4 = 1.5. Triggers don't count, and the shapes built here
    /// are only measured, then dropped.
    /// </summary>
    private Vector3 ComputeCentroid(Rigidbody rb, Vector3 pos, Quaternion inv)
    {
        _shapeScratch.Clear();
        foreach (var c in rb.Colliders)
        {
            if (!c.isTrigger)
            {
                var ct = c.transform;
                c.BuildShapes(Vector3.Transform(ct.Position - pos, inv), Quaternion.Normalize(inv * ct.Rotation), ct.LossyScale, _shapeScratch);
            }
        }

        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var s in _shapeScratch)
        {
            JSymmetricMatrix inertia = default;
            JVector com = default;
            float m = 0f;
            s.CalculateMassInertia(out inertia, out com, out m);
            total += m;
            sum += com.N() * m;
        }

        _shapeScratch.Clear();
        // With no solid shapes, or only massless ones, the transform's origin serves and the
        // division by zero is avoided.
        return total > 1e-9f ? sum / total : Vector3.Zero;
    }

    /// <summary>
    /// Expects c.Shapes to be filled already. OnBeginCollide ignores a contact whose shape has no
    /// entry here.
    /// </summary>
    private void MapShapes(Collider c)
    {
        c.MakesTriangles = false;
        foreach (var s in c.Shapes)
        {
            _shapeOwners[s.ShapeId] = c;
            c.MakesTriangles |= s is TriangleShape;
        }

        FilterInputsChanged();
    }

    private void UnmapShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
        }
    }

    /// <summary>
    /// Starts at the collider's own object and climbs. Null means the collider has to be static.
    /// </summary>
    private static Rigidbody? NearestBody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Body is not null && rb.IsLive)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>
    /// Counts ancestors: 0 for a root, 2 for a grandchild.
    /// </summary>
    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.parent; p is not null; p = p.parent)
        {
            d++;
        }

        return d;
    }
}
