using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Ragwork.Engine.Physics;

/// <summary>How one axis of a configurable joint may move.</summary>
public enum ConfigurableJointMotion
{
    Locked,
    Limited,
    Free,
}

/// <summary>A limit: metres for linear limits, degrees for angular ones.</summary>
public record struct SoftJointLimit(float limit, float bounciness = 0f, float contactDistance = 0f);

/// <summary>A drive: spring (N/m or N·m/rad), damper (N·s/m or N·m·s/rad) and the most it may push (N or N·m).</summary>
public record struct JointDrive(float positionSpring, float positionDamper, float maximumForce = float.MaxValue)
{
    public static readonly JointDrive None = new(0f, 0f, 0f);

    internal readonly bool Active => maximumForce > 0f && (positionSpring > 0f || positionDamper > 0f);
}

/// <summary>How the angular drive of a configurable joint is set.</summary>
public enum RotationDriveMode
{
    /// <summary>One drive for all three axes: <see cref="ConfigurableJoint.slerpDrive"/>.</summary>
    Slerp,

    /// <summary><see cref="ConfigurableJoint.angularXDrive"/> and <see cref="ConfigurableJoint.angularYZDrive"/> (the solver drives all three axes with the stiffer of the two).</summary>
    XAndYZ,
}

/// <summary>
/// Base of the joints. A joint sits on an object with a <see cref="Rigidbody"/> and ties it to
/// <see cref="connectedBody"/>, or to a fixed point of the world when that is null. Anchors:
/// <see cref="anchor"/> in this object's local frame, <see cref="connectedAnchor"/> in the
/// connected body's local frame (world when unconnected). With automatic configuration the
/// connected anchor is taken, when the joint is built, from where the anchor is at that moment.
/// Changes that alter the joint's structure rebuild it before the next physics step.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private bool _autoConfigure = true;
    private bool _enableCollision;

    internal bool Dirty = true;
    internal bool ParamsDirty;
    internal Rigidbody? BuiltOwn;
    internal Rigidbody? BuiltConnected;
    internal bool Built;
    internal Vector3 StepLinear;
    internal Vector3 StepAngular;

    /// <summary>The other body, or null for a point fixed in the world.</summary>
    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Dirty = true;
        }
    }

    public Vector3 anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Dirty = true;
        }
    }

    public Vector3 connectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            Dirty = true;
        }
    }

    public bool autoConfigureConnectedAnchor
    {
        get => _autoConfigure;
        set
        {
            _autoConfigure = value;
            Dirty = true;
        }
    }

    /// <summary>Whether the two jointed bodies still collide with each other (off by default).</summary>
    public bool enableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Dirty = true;
        }
    }

    /// <summary>Force in newtons above which the joint breaks (infinite by default).</summary>
    public float breakForce { get; set; } = float.PositiveInfinity;

    /// <summary>Torque in N·m above which the joint breaks (infinite by default).</summary>
    public float breakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Force the joint applied during the last physics step, N (world frame).</summary>
    public Vector3 currentForce { get; internal set; }

    /// <summary>Torque the joint applied during the last physics step, N·m (world frame).</summary>
    public Vector3 currentTorque { get; internal set; }

    protected internal override void OnEnable() => PhysicsWorld.Of(this).AddJoint(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(this).RemoveJoint(this);

    protected internal override void OnCloned(Component original)
    {
        Built = false;
        Dirty = true;
        BuiltOwn = null;
        BuiltConnected = null;
        ClearNative();
    }

    internal bool Involves(Rigidbody rb) => Built && (BuiltOwn == rb || BuiltConnected == rb);

    internal void PrepareStep(PhysicsWorld world)
    {
        if (Dirty)
        {
            world.BuildJoint(this);
        }
        else if (ParamsDirty && Built)
        {
            ParamsDirty = false;
            UpdateParameters(world);
        }
    }

    /// <summary>World position of the connected anchor now.</summary>
    internal Vector3 ConnectedAnchorWorld(Vector3 ownAnchorWorld)
    {
        if (_autoConfigure)
        {
            _connectedAnchor = _connectedBody is not null
                ? _connectedBody.transform.InverseTransformPoint(ownAnchorWorld)
                : ownAnchorWorld;
        }

        return _connectedBody is not null ? _connectedBody.transform.TransformPoint(_connectedAnchor) : _connectedAnchor;
    }

    /// <summary>Creates the solver constraints. body1 is the connected body (or the world), body2 this object's.</summary>
    internal abstract void BuildNative(PhysicsWorld physics, World world, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld);

    /// <summary>Re-applies drive targets and strengths without rebuilding.</summary>
    internal virtual void UpdateParameters(PhysicsWorld physics)
    {
    }

    /// <summary>
    /// Lists the built constraints whose impulses make up the joint's force and torque, each with
    /// what it is, in the order their impulses are summed.
    /// </summary>
    internal abstract void CollectImpulseParts(List<Constraint> parts, List<ImpulsePart> kinds);

    internal abstract void RemoveNative(World world);

    internal abstract void ClearNative();

    internal void DestroyNative()
    {
        PhysicsWorld.Of(this).UnbuildJoint(this);
    }

    protected static (float Softness, float Bias) SpringOf(JointDrive d, float substepDt) =>
        Conv.Spring(d.positionSpring, d.positionDamper, substepDt);
}

/// <summary>What a joint's constraint is, for reading its impulse without a type test.</summary>
internal enum ImpulsePart : byte
{
    BallSocket,
    DistanceLimit,
    PointOnPlane,
    LinearServo,
    Spring,
    FixedAngle,
    HingeAngle,
    TwistAngle,
    EllipticalConeLimit,
}
