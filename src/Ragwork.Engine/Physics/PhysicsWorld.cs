/*
 * Keeps a Jitter2 world and the engine's transforms in agreement, one fixed step at a time. Step
 * carries changed collider and body poses and joint settings into the solver, advances it, writes
 * the resulting poses back to the transforms, then handles joint breaks, contacts and triggers.
 * Requests made on a Rigidbody wait in its fields until the pre-step pass consumes them; kinematic
 * move targets last until the post-step pass. A solver position is a centre of mass, not the
 * object's origin, so pose conversions add or subtract the rotated ComLocal.
 */
using System.Numerics;
using Jitter2;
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
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly List<RigidBodyShape> _shapeScratch = [];
    /// <summary>
    /// While this is true Step trusts the order of _bodies, so a change to the list or to a body's
    /// Depth has to clear it.
    /// </summary>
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
        // The world's own narrow phase filter is read before the assignment replaces it, and
        // handed to the new filter so that it stays reachable.
        _world.NarrowPhaseFilter = new TriggerFilter(this, _world.NarrowPhaseFilter);
        _world.PostSubStep += OnPostSubStep;
        // Binding an instance method to a delegate allocates, so these are bound once and kept.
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
        // Reads and writes the live world; setting it leaves Settings as it was.
        get => _world.Gravity.N();
        set => _world.Gravity = value.J();
    }

    public int BodyCount => _bodies.Count;

    internal static PhysicsWorld Of(Component c) => (c.Owner?.Loop ?? GameLoop.Current).Physics;

    /// <summary>Advances the world by one fixed step of dt seconds.</summary>
    internal void Step(float dt)
    {
        // List.Sort is not stable, so Serial settles the order of bodies at equal depth.
        if (!_bodiesSorted)
        {
            // parents before children, so that writing poses back leaves every child where its body is
            _bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial));
            _bodiesSorted = true;
        }

        // Everything that feeds the solver comes before _world.Step: poses, statics, joints, then
        // body velocities. The results are read only after it.
        SyncColliderNodes();
        SyncStatics();
        for (var i = 0; i < _joints.Count; i++)
        {
            _joints[i].PrepareStep(this);
        }

        PreStepBodies(dt);
        RefreshMaterialsIfChanged();
        BeginContactStep();
        _world.Step(dt, false);
        // Poses go back first, so the break checks and reports below run with transforms that
        // already hold this step's result.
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
            // The flag is cleared only once there is a body to move, so a change made earlier
            // stays pending until then.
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
        // dt must be above zero: kinematic velocities are distances multiplied by this inverse.
        var inv = 1f / dt;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            // Teleports the body to its transform before move targets are looked at. With the
            // origin at (5,0,0), ComLocal (0,1,0) and a quarter turn about Z, the offset becomes
            // (-1,0,0) and the body goes to (4,0,0). Its velocity is kept.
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
                // A dynamic body jumps to its targets here, before the solver runs, and they are
                // cleared at once; only kinematic targets survive into PostStepBodies.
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

                // The pending values are already velocity changes: 10 N on 2 kg over a 0.02 s step
                // was stored as 0.1 m/s. Clearing them makes each push count once.
                if (rb.PendingLinear != Vector3.Zero || rb.PendingAngular != Vector3.Zero)
                {
                    body.Velocity = (body.Velocity.N() + rb.PendingLinear).J();
                    body.AngularVelocity = (body.AngularVelocity.N() + rb.PendingAngular).J();
                    rb.PendingLinear = Vector3.Zero;
                    rb.PendingAngular = Vector3.Zero;
                }

                // Clamped after the pending torques are added, so they cannot carry the spin past
                // the limit into the solver. Comparing squares avoids a root for bodies within it.
                var w = body.AngularVelocity.N();
                var m = rb.maxAngularVelocity;
                if (w.LengthSquared() > m * m)
                {
                    body.AngularVelocity = rb.ClampAngular(w).J();
                }
            }

            // Taken after forces and clamping, so these are the velocities with which the body
            // enters the solver.
            rb.PreStepVelocity = body.Velocity.N();
            rb.PreStepAngularVelocity = body.AngularVelocity.N();
        }
    }

    /// <summary>
    /// Turns move targets into the velocity that covers the distance in exactly one step, so the
    /// solver sees a moving body and not a jump: 0.1 m in 0.02 s gives 5 m/s. Without a target the
    /// velocity is zeroed, which stops the body after its last move. Pending forces are dropped,
    /// and the targets are left for PostStepBodies.
    /// </summary>
    private static void KinematicPreStep(Rigidbody rb, RigidBody body, float inv)
    {
        rb.PendingLinear = Vector3.Zero;
        rb.PendingAngular = Vector3.Zero;
        var moved = false;
        if (rb.MoveTargetPosition is { } mp)
        {
            // The offset uses the rotation the body will have at the end of the step, because that
            // is where its centre of mass must arrive.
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
            // The turn from the current orientation to the target, in the world frame.
            // maxAngularVelocity is not applied to it, as a clamped spin would fall short of the
            // target.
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
                    // Rotation goes first: the position below offsets the centre of mass by the
                    // body's orientation.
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
                // A sleeping body has not moved, so its transform is left alone.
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
            // Undoes the offset of PreStepBodies: a centre of mass at (4,0,0) with a rotated
            // offset of (-1,0,0) puts the origin back at (5,0,0).
            rb.transform.SetPoseFromPhysics(body.Position.N() - Vector3.Transform(rb.ComLocal, q), q);
        }
    }

    public void Dispose()
    {
        _world.Dispose();
    }
}
