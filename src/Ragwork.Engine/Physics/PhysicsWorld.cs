using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragwork.Engine.Physics;

/// <summary>
/// The physics of one loop, on a Jitter2 world: bodies, static colliders, joints, layer and pair
/// filtering, triggers, contact reports and casts. Stepped by the loop's fixed step.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameLoop _loop;
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _staticColliders = [];
    private readonly List<Joint> _joints = [];
    private readonly List<Joint> _brokenJoints = [];
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly HashSet<(long, long)> _ignoredPairs = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private bool _bodiesSorted = true;

    internal PhysicsWorld(GameLoop loop, PhysicsSettings settings)
    {
        _loop = loop;
        Settings = settings;
        _world = new World
        {
            SolveMode = settings.Deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            SubstepCount = Math.Max(1, settings.Substeps),
            SolverIterations = (Math.Max(1, settings.SolverIterations), Math.Max(0, settings.RelaxationIterations)),
            Gravity = settings.Gravity.J(),
            AllowDeactivation = settings.AllowSleep,
        };
        Array.Fill(_layerMatrix, uint.MaxValue);
        _world.BroadPhaseFilter = new LayerFilter(this);
        _world.NarrowPhaseFilter = new TriggerFilter(this, _world.NarrowPhaseFilter);
        _world.PostSubStep += OnPostSubStep;
        _rayPre = RayPre;
        _sweepPre = SweepPre;
        _nearestPre = NearestPre;
        WarmContactPools();
    }

    public PhysicsSettings Settings { get; }

    /// <summary>The Jitter2 world underneath (benchmarks and tests).</summary>
    internal World Native => _world;

    public Vector3 Gravity
    {
        get => _world.Gravity.N();
        set => _world.Gravity = value.J();
    }

    public int BodyCount => _bodies.Count;

    internal static PhysicsWorld Of(Component c) => (c.Owner?.Loop ?? GameLoop.Current).Physics;

    /// <summary>Whether colliders on the two layers may touch.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => (_layerMatrix[a & 31] & (1u << (b & 31))) == 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
        else
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
    }

    /// <summary>The layers that collide with the given layer.</summary>
    public LayerMask CollisionMaskOf(int layer) => new((int)_layerMatrix[layer & 31]);

    /// <summary>Stops (or restores) contacts between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var key = PairKey(a, b);
        if (ignore)
        {
            if (_ignoredPairs.Add(key))
            {
                a.IgnoredPairs++;
                b.IgnoredPairs++;
            }

            DropPair(a, b);
        }
        else if (_ignoredPairs.Remove(key))
        {
            a.IgnoredPairs--;
            b.IgnoredPairs--;
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    private static (long, long) PairKey(Collider a, Collider b) =>
        a.Serial < b.Serial ? (a.Serial, b.Serial) : (b.Serial, a.Serial);

    // runs for every pair of overlapping boxes in every step: plain field reads, a hash lookup
    // only for pairs whose both sides have ignored pairs or no-contact joints at all
    internal bool ShouldCollide(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b) || !a.Registered || !b.Registered)
        {
            return false;
        }

        var ha = a.Host;
        var hb = b.Host;
        if (ha is not null && (ReferenceEquals(ha, hb) || !ha.detectCollisions))
        {
            return false;
        }

        if (hb is not null && !hb.detectCollisions)
        {
            return false;
        }

        if ((_layerMatrix[a.Owner!.Layer] & (1u << b.Owner!.Layer)) == 0)
        {
            return false;
        }

        if (a.IgnoredPairs > 0 && b.IgnoredPairs > 0 && _ignoredPairs.Contains(PairKey(a, b)))
        {
            return false;
        }

        return ha is null || hb is null || ha.ApartJoints == 0 || hb.ApartJoints == 0 || !_jointPairs.ContainsKey(BodyPairKey(ha, hb));
    }

    // ---------------------------------------------------------------- bodies and colliders

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }

        var body = _world.CreateRigidBody();
        body.Tag = rb;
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
                DetachCollider(c);
                c.Registered = true;
                c.Host = rb;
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

        PurgeArbitersOf(body);
        foreach (var c in rb.Colliders)
        {
            UnmapShapes(c);
            c.Shapes.Clear();
            c.Host = null;
        }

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

    private void DetachCollider(Collider c)
    {
        if (c.Host is { } host)
        {
            host.Colliders.Remove(c);
            c.Host = null;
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

        PurgeArbitersOf(body);
        foreach (var c in rb.Colliders)
        {
            UnmapShapes(c);
            c.Shapes.Clear();
        }

        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = rb.transform;
        var rot = t.Rotation;
        var inv = Quaternion.Conjugate(rot);
        var pos = t.Position;

        // the body's origin is its centre of mass: find it first, then place the shapes around it
        var com = rb.ExplicitCenterOfMass ?? ComputeCentroid(rb, pos, inv);
        rb.ComLocal = com;
        _shapeScratch.Clear();
        foreach (var c in rb.Colliders)
        {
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
        body.Position = (pos + Vector3.Transform(com, rot)).J();
        rb.ApplyMass();
        rb.PoseDirty = false;
    }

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
        return total > 1e-9f ? sum / total : Vector3.Zero;
    }

    private void MapShapes(Collider c)
    {
        c.MakesTriangles = false;
        foreach (var s in c.Shapes)
        {
            _shapeOwners[s.ShapeId] = c;
            c.MakesTriangles |= s is TriangleShape;
        }
    }

    private void UnmapShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
        }
    }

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

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.parent; p is not null; p = p.parent)
        {
            d++;
        }

        return d;
    }

    // ---------------------------------------------------------------- the step

    /// <summary>Advances the world by one fixed step of dt seconds.</summary>
    internal void Step(float dt)
    {
        if (!_bodiesSorted)
        {
            // parents before children, so that writing poses back leaves every child where its body is
            _bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial));
            _bodiesSorted = true;
        }

        SyncStatics();
        for (var i = 0; i < _joints.Count; i++)
        {
            _joints[i].PrepareStep(this);
        }

        PreStepBodies(dt);
        RefreshMaterialsIfChanged();
        BeginContactStep();
        _world.Step(dt, false);
        PostStepBodies(dt);
        CheckJointBreaks(dt);
        ReportContacts();
        ReportTriggers();
    }

    private void SyncStatics()
    {
        for (var i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            if (c.StaticDirty && c.StaticBody is not null)
            {
                c.StaticDirty = false;
                c.StaticBody.Position = c.transform.Position.J();
                c.StaticBody.Orientation = c.transform.Rotation.J();
            }
        }
    }

    private void PreStepBodies(float dt)
    {
        var inv = 1f / dt;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.PoseDirty)
            {
                rb.PoseDirty = false;
                var t = rb.transform;
                var r = t.Rotation;
                body.Orientation = r.J();
                body.Position = (t.Position + Vector3.Transform(rb.ComLocal, r)).J();
                body.SetActivationState(true);
            }

            if (rb.isKinematic)
            {
                KinematicPreStep(rb, body, inv);
            }
            else
            {
                if (rb.MoveTargetPosition is { } mp)
                {
                    body.Position = (mp + Vector3.Transform(rb.ComLocal, body.Orientation.N())).J();
                    rb.MoveTargetPosition = null;
                }

                if (rb.MoveTargetRotation is { } mr)
                {
                    body.Orientation = mr.J();
                    rb.MoveTargetRotation = null;
                }

                if (rb.PendingLinear != Vector3.Zero || rb.PendingAngular != Vector3.Zero)
                {
                    body.Velocity = (body.Velocity.N() + rb.PendingLinear).J();
                    body.AngularVelocity = (body.AngularVelocity.N() + rb.PendingAngular).J();
                    rb.PendingLinear = Vector3.Zero;
                    rb.PendingAngular = Vector3.Zero;
                }

                var w = body.AngularVelocity.N();
                var m = rb.maxAngularVelocity;
                if (w.LengthSquared() > m * m)
                {
                    body.AngularVelocity = rb.ClampAngular(w).J();
                }
            }

            rb.PreStepVelocity = body.Velocity.N();
            rb.PreStepAngularVelocity = body.AngularVelocity.N();
        }
    }

    private static void KinematicPreStep(Rigidbody rb, RigidBody body, float inv)
    {
        rb.PendingLinear = Vector3.Zero;
        rb.PendingAngular = Vector3.Zero;
        var moved = false;
        if (rb.MoveTargetPosition is { } mp)
        {
            var rot = rb.MoveTargetRotation ?? body.Orientation.N();
            var target = mp + Vector3.Transform(rb.ComLocal, rot);
            body.Velocity = ((target - body.Position.N()) * inv).J();
            moved = true;
        }
        else
        {
            body.Velocity = JVector.Zero;
        }

        if (rb.MoveTargetRotation is { } mr)
        {
            var q = Quaternion.Normalize(mr * Quaternion.Conjugate(body.Orientation.N()));
            EulerMath.ToAxisAngle(q, out var axis, out var angle);
            body.AngularVelocity = (axis * (angle * inv)).J();
            moved = true;
        }
        else
        {
            body.AngularVelocity = JVector.Zero;
        }

        if (moved)
        {
            body.SetActivationState(true);
        }

        rb.KinematicMovedLastStep = moved;
    }

    private void PostStepBodies(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.isKinematic)
            {
                // land exactly on the requested pose
                if (rb.MoveTargetRotation is { } mr)
                {
                    body.Orientation = mr.J();
                    rb.MoveTargetRotation = null;
                }

                if (rb.MoveTargetPosition is { } mp)
                {
                    body.Position = (mp + Vector3.Transform(rb.ComLocal, body.Orientation.N())).J();
                    rb.MoveTargetPosition = null;
                }
            }
            else if (!body.IsActive)
            {
                continue;
            }
            else
            {
                var w = body.AngularVelocity.N();
                var m = rb.maxAngularVelocity;
                if (w.LengthSquared() > m * m)
                {
                    body.AngularVelocity = rb.ClampAngular(w).J();
                }
            }

            var q = body.Orientation.N();
            rb.transform.SetPoseFromPhysics(body.Position.N() - Vector3.Transform(rb.ComLocal, q), q);
        }
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    /// <summary>The collider a proxy of this world's tree was made for, without a type test.</summary>
    // every proxy in the tree is a shape a collider built (nothing else adds shapes to this world),
    // so the reference is one without checking; the interface call then finds the collider
    internal static Collider ColliderOf(IDynamicTreeProxy proxy) => Unsafe.As<IColliderShape>(proxy).Collider;

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            owner.ShouldCollide(ColliderOf(proxyA), ColliderOf(proxyB));
    }
}
