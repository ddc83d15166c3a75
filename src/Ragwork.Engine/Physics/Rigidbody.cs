using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragwork.Engine.Physics;

/// <summary>
/// A simulated body. Forces, torques and velocity changes given during a fixed step change the
/// velocity by exactly their amount in the physics step that follows (force and acceleration are
/// integrated over that step). Units: kg, m, s, N, rad/s. The body's pose drives its transform
/// after every step; moving the transform by code teleports the body before the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _inertiaScale = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _detectCollisions = true;
    private Vector3? _centerOfMass;
    private float _sleepThreshold = 0.005f;
    private bool _neverSleep;

    internal RigidBody? Body;
    internal Vector3 ComLocal;
    internal Vector3 PendingLinear;
    internal Vector3 PendingAngular;
    internal Vector3? MoveTargetPosition;
    internal Quaternion? MoveTargetRotation;
    internal bool PoseDirty;
    internal bool KinematicMovedLastStep;
    internal Vector3 PreStepVelocity;
    internal Vector3 PreStepAngularVelocity;
    internal readonly List<Collider> Colliders = [];
    internal int Depth;

    /// <summary>The serials of the bodies a built joint keeps from touching this one, one entry per joint.</summary>
    internal SerialList? JointPartners;

    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"[Physics] invalid mass {value} for {name}");
                return;
            }

            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by max(0, 1 − drag·dt).</summary>
    /// <summary>
    /// Multiplies the inertia the colliders give (1 = solid shapes): above 1 the mass sits further
    /// out, like a shell, and the body is harder to spin.
    /// </summary>
    public float inertiaScale
    {
        get => _inertiaScale;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"[Physics] invalid inertia scale {value} for {name}");
                return;
            }

            _inertiaScale = value;
            ApplyMass();
        }
    }

    public float drag
    {
        get => _drag;
        set
        {
            // the character sets its drag again on every step: only a change reaches the solver
            var d = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
            if (d == _drag)
            {
                return;
            }

            _drag = d;
            ApplyDamping();
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
            ApplyDamping();
        }
    }

    /// <summary>Largest angular speed in rad/s; faster spins are clamped before and after each step.</summary>
    public float maxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>A kinematic body is moved only by code (transform, <see cref="MovePosition"/>) and pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Body is not null)
            {
                // the solver drops this body's contacts without telling: forget them first
                PhysicsWorld.Of(this).PurgeArbitersOf(Body);
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = JVector.Zero;
                    Body.AngularVelocity = JVector.Zero;
                }

                Body.SetActivationState(true);
            }
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>When false the body's colliders touch nothing.</summary>
    public bool detectCollisions
    {
        get => _detectCollisions;
        set
        {
            _detectCollisions = value;
            PhysicsWorld.FilterInputsChanged();
        }
    }

    /// <summary>Centre of mass in the object's local frame (unscaled); computed from the colliders unless set.</summary>
    public Vector3 centerOfMass
    {
        get => ComLocal;
        set
        {
            _centerOfMass = value;
            Rebuild();
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        Rebuild();
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 worldCenterOfMass => Body?.Position.N() ?? transform.TransformPoint(ComLocal);

    /// <summary>Keeps the body awake always (the character's parts).</summary>
    public bool neverSleep
    {
        get => _neverSleep;
        set
        {
            _neverSleep = value;
            if (Body is not null)
            {
                Body.DeactivationTime = value ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1);
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Kinetic energy per unit mass below which the body may fall asleep.</summary>
    public float sleepThreshold
    {
        get => _sleepThreshold;
        set
        {
            _sleepThreshold = MathF.Max(0f, value);
            ApplySleep();
        }
    }

    /// <summary>Linear velocity of the centre of mass, m/s.</summary>
    public Vector3 velocity
    {
        get => Body?.Velocity.N() ?? Vector3.Zero;
        set
        {
            if (!Conv.IsFinite(value))
            {
                Log.Error($"[Physics] invalid velocity {value} for {name}");
                return;
            }

            if (Body is not null)
            {
                Body.Velocity = value.J();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in rad/s, world frame.</summary>
    public Vector3 angularVelocity
    {
        get => Body?.AngularVelocity.N() ?? Vector3.Zero;
        set
        {
            if (!Conv.IsFinite(value))
            {
                Log.Error($"[Physics] invalid angular velocity {value} for {name}");
                return;
            }

            if (Body is not null)
            {
                Body.AngularVelocity = ClampAngular(value).J();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>World position of the body's object (same as its transform's).</summary>
    public Vector3 position
    {
        get => transform.Position;
        set => transform.Position = value;
    }

    public Quaternion rotation
    {
        get => transform.Rotation;
        set => transform.Rotation = value;
    }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void Sleep()
    {
        if (Body is not null)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            Body.SetActivationState(false);
        }
    }

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Adds a force at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic)
        {
            return;
        }

        if (!Conv.IsFinite(force))
        {
            // one bad value would poison the whole island
            Log.Error($"[Physics] refused force {force} for {name}");
            return;
        }

        PendingLinear += mode switch
        {
            ForceMode.Force => force * (Time.FixedDeltaTime / _mass),
            ForceMode.Acceleration => force * Time.FixedDeltaTime,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        Body.SetActivationState(true);
    }

    /// <summary>Adds a force at a world position: the force at the centre of mass plus its torque.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic)
        {
            return;
        }

        if (!Conv.IsFinite(position))
        {
            Log.Error($"[Physics] refused force position {position} for {name}");
            return;
        }

        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Body.Position.N(), force), mode);
    }

    /// <summary>Adds a torque (world frame). Acceleration and velocity change ignore the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic)
        {
            return;
        }

        if (!Conv.IsFinite(torque))
        {
            Log.Error($"[Physics] refused torque {torque} for {name}");
            return;
        }

        PendingAngular += mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque) * Time.FixedDeltaTime,
            ForceMode.Acceleration => torque * Time.FixedDeltaTime,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            _ => torque,
        };
        Body.SetActivationState(true);
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(transform.TransformDirection(localForce), mode);

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(transform.TransformDirection(localTorque), mode);

    /// <summary>Velocity of the body at a world point, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null)
        {
            return Vector3.Zero;
        }

        return Body.Velocity.N() + Vector3.Cross(Body.AngularVelocity.N(), worldPoint - Body.Position.N());
    }

    /// <summary>Moves a kinematic body to the position over the next physics step (teleports a dynamic one then).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Conv.IsFinite(position))
        {
            Log.Error($"[Physics] invalid position {position} for {name}");
            return;
        }

        MoveTargetPosition = position;
    }

    /// <summary>Turns a kinematic body to the rotation over the next physics step.</summary>
    public void MoveRotation(Quaternion rotation) => MoveTargetRotation = Quaternion.Normalize(rotation);

    /// <summary>The inverse inertia tensor applied to a world vector.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (Body is null)
        {
            return Vector3.Zero;
        }

        // world inverse inertia = R · I⁻¹ · Rᵀ, with the local tensor of the body
        var q = Body.Orientation.N();
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var i = Body.InverseInertia;
        var r = new Vector3(
            (i.M11 * local.X) + (i.M12 * local.Y) + (i.M13 * local.Z),
            (i.M12 * local.X) + (i.M22 * local.Y) + (i.M23 * local.Z),
            (i.M13 * local.X) + (i.M23 * local.Y) + (i.M33 * local.Z));
        return Vector3.Transform(r, q);
    }

    internal Vector3 ClampAngular(Vector3 w)
    {
        var l2 = w.LengthSquared();
        var m = _maxAngularVelocity;
        return l2 > m * m && l2 > 0f ? w * (m / MathF.Sqrt(l2)) : w;
    }

    internal void ApplyMass()
    {
        if (Body is null)
        {
            return;
        }

        if (Body.Shapes.Count == 0)
        {
            // a body without shapes still needs a sane inertia
            var inertia = new JSymmetricMatrix(_mass * 0.1f, 0, 0, _mass * 0.1f, 0, _mass * 0.1f);
            Body.SetMassInertia(inertia, _mass, false);
        }
        else
        {
            Body.SetMassInertia(_mass);
            if (_inertiaScale != 1f)
            {
                var inv = Body.InverseInertia;
                var k = 1f / _inertiaScale;
                var scaled = new JSymmetricMatrix(inv.M11 * k, inv.M12 * k, inv.M13 * k, inv.M22 * k, inv.M23 * k, inv.M33 * k);
                Body.SetMassInertia(scaled, 1f / _mass, true);
            }
        }
    }

    internal void ApplyDamping()
    {
        if (Body is null)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        Body.Damping = (MathF.Min(1f, _drag * dt), MathF.Min(1f, _angularDrag * dt));
    }

    internal void ApplySleep()
    {
        if (Body is null)
        {
            return;
        }

        // energy per mass ½v² below the threshold: speed below √(2·threshold)
        var v = MathF.Sqrt(2f * _sleepThreshold);
        Body.DeactivationThreshold = (v, v);
    }

    internal void MarkPoseDirty() => PoseDirty = true;

    internal void Rebuild() => PhysicsWorld.Of(this).RebuildBody(this);

    internal Vector3? ExplicitCenterOfMass => _centerOfMass;

    protected internal override void OnEnable() => PhysicsWorld.Of(this).AddBody(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(this).RemoveBody(this);

    protected internal override void OnCloned(Component original)
    {
        Body = null;
        JointPartners = null;
        PhysicsWorld.FilterInputsChanged();
        Colliders.Clear();
        PendingLinear = PendingAngular = Vector3.Zero;
        MoveTargetPosition = null;
        MoveTargetRotation = null;
        PoseDirty = false;
    }

    internal void AddShapesTo(RigidBody body, List<RigidBodyShape> shapes)
    {
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
    }
}
