/*
 * Turns six-axis joint settings into Jitter2 constraints between a connected body and this
 * object's body. Setters only store values and raise a flag: Dirty leads PrepareStep to a rebuild
 * through the physics world, ParamsDirty to UpdateParameters on the constraints already there.
 * BuildNative works out the world-space joint frame and the rest pose first, then BuildLinear,
 * BuildAngular and BuildDrives read them from fields. Limits and locks go into lists that are also
 * read for impulses, while drive servos are held apart so that ApplyDriveSettings can retune them
 * in place. RemoveNative takes both groups out of the world and ends in ClearNative.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ragwork.Engine.Physics;

/// <summary>
/// A six-axis joint. The joint frame is built from <see cref="axis"/> (x) and <see cref="secondaryAxis"/>
/// (y) in this object's local frame. Each linear axis moves freely, is locked, or is limited by
/// <see cref="linearLimit"/> (with all three limited, the anchor stays within a sphere of that
/// radius). Angular x (twist) is limited by the low and high x limits, y and z (swing) by their
/// symmetric limits, in degrees. Position drives pull the anchor toward <see cref="targetPosition"/>
/// (joint frame); the angular drive turns this body toward <see cref="targetRotation"/>, a rotation
/// relative to the pose the two bodies had when the joint was built.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _secondaryAxis = Vector3.UnitY;
    /// <summary>
    /// Free on all six axes means a new joint holds nothing until a motion is locked or limited, or
    /// a drive is made active.
    /// </summary>
    private ConfigurableJointMotion _x = ConfigurableJointMotion.Free, _y = ConfigurableJointMotion.Free, _z = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _ax = ConfigurableJointMotion.Free, _ay = ConfigurableJointMotion.Free, _az = ConfigurableJointMotion.Free;
    private SoftJointLimit _linearLimit = new(0f);
    private SoftJointLimit _lowX = new(0f), _highX = new(0f), _limY = new(0f), _limZ = new(0f);
    private JointDrive _xDrive = JointDrive.None, _yDrive = JointDrive.None, _zDrive = JointDrive.None;
    private JointDrive _slerp = JointDrive.None, _angX = JointDrive.None, _angYZ = JointDrive.None;
    private RotationDriveMode _driveMode = RotationDriveMode.XAndYZ;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;

    /// <summary>
    /// Holds locks and limits only, not drives. Entry i is described by entry i of _linearParts, so
    /// add through AddLinear and clear both lists together; _angular and _angularParts keep the
    /// same rule.
    /// </summary>
    private readonly List<Constraint> _linear = [];
    private readonly List<Constraint> _angular = [];

    // what each constraint is, recorded when it is made: the impulses are read every substep, and
    // a type test per constraint there costs more than the read
    private readonly List<ImpulsePart> _linearParts = [];
    private readonly List<ImpulsePart> _angularParts = [];
    /// <summary>
    /// Slots 0, 1 and 2 stand for joint x, y and z. A null slot means that axis had no active drive
    /// when the joint was built.
    /// </summary>
    private readonly LinearAxisServo?[] _linearDrives = new LinearAxisServo?[3];
    private AngularServo? _angularDrive;
    /// <summary>
    /// Orientation of body2 seen from body1 at build time; the angular servo's target is measured
    /// from it.
    /// </summary>
    private Quaternion _restRelative = Quaternion.Identity;
    private Vector3 _restAnchorOffset;
    /// <summary>
    /// World-space joint axes as they stood at build time. They are not refreshed as the bodies
    /// move, so use them only while building.
    /// </summary>
    private Vector3 _frameX, _frameY, _frameZ;

    public Vector3 axis { get => _axis; set => Set(ref _axis, value); }

    public Vector3 secondaryAxis { get => _secondaryAxis; set => Set(ref _secondaryAxis, value); }

    public ConfigurableJointMotion xMotion { get => _x; set => Set(ref _x, value); }

    public ConfigurableJointMotion yMotion { get => _y; set => Set(ref _y, value); }

    public ConfigurableJointMotion zMotion { get => _z; set => Set(ref _z, value); }

    public ConfigurableJointMotion angularXMotion { get => _ax; set => Set(ref _ax, value); }

    public ConfigurableJointMotion angularYMotion { get => _ay; set => Set(ref _ay, value); }

    public ConfigurableJointMotion angularZMotion { get => _az; set => Set(ref _az, value); }

    /// <summary>Distance in metres the anchor may move on the limited linear axes.</summary>
    public SoftJointLimit linearLimit { get => _linearLimit; set => Set(ref _linearLimit, value); }

    public SoftJointLimit lowAngularXLimit { get => _lowX; set => Set(ref _lowX, value); }

    public SoftJointLimit highAngularXLimit { get => _highX; set => Set(ref _highX, value); }

    public SoftJointLimit angularYLimit { get => _limY; set => Set(ref _limY, value); }

    public SoftJointLimit angularZLimit { get => _limZ; set => Set(ref _limZ, value); }

    public JointDrive xDrive { get => _xDrive; set => SetDrive(ref _xDrive, value); }

    public JointDrive yDrive { get => _yDrive; set => SetDrive(ref _yDrive, value); }

    public JointDrive zDrive { get => _zDrive; set => SetDrive(ref _zDrive, value); }

    public JointDrive slerpDrive { get => _slerp; set => SetDrive(ref _slerp, value); }

    public JointDrive angularXDrive { get => _angX; set => SetDrive(ref _angX, value); }

    public JointDrive angularYZDrive { get => _angYZ; set => SetDrive(ref _angYZ, value); }

    /// <summary>
    /// Goes through SetDrive because the mode decides which drive AngularDrive returns, so a switch
    /// can turn the angular drive on or off.
    /// </summary>
    public RotationDriveMode rotationDriveMode { get => _driveMode; set => SetDrive(ref _driveMode, value); }

    /// <summary>Where the position drives pull the anchor, in the joint frame relative to its rest place.</summary>
    public Vector3 targetPosition
    {
        get => _targetPosition;
        set
        {
            _targetPosition = value;
            // A new target needs no rebuild: the next PrepareStep hands it to the existing servos,
            // so it may be changed on every step at little cost.
            ParamsDirty = true;
        }
    }

    /// <summary>The rotation the angular drive aims for, relative to the pose at build time.</summary>
    public Quaternion targetRotation
    {
        get => _targetRotation;
        set
        {
            // Normalized here because the value is later multiplied into the rest pose, which must
            // stay a pure rotation.
            _targetRotation = Quaternion.Normalize(value);
            ParamsDirty = true;
        }
    }

    /// <summary>Sets all three angular motions at once.</summary>
    public void SetAngularMotion(ConfigurableJointMotion motion)
    {
        angularXMotion = motion;
        angularYMotion = motion;
        angularZMotion = motion;
    }

    /// <summary>Sets all three linear motions at once.</summary>
    public void SetLinearMotion(ConfigurableJointMotion motion)
    {
        xMotion = motion;
        yMotion = motion;
        zMotion = motion;
    }

    /// <summary>
    /// Assigning an equal value leaves Dirty alone, so code that sets the same motion or limit
    /// every frame does not force a rebuild each step. The limits are record structs and so compare
    /// by value.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Dirty = true;
        }
    }

    private void SetDrive<T>(ref T field, T value)
    {
        // Must be read before the assignment: field refers to one of the members AnyDrive looks
        // at, so the old answer is lost afterwards.
        var wasActive = AnyDrive();
        field = value;
        if (wasActive != AnyDrive())
        {
            Dirty = true;
        }
        else
        {
            ParamsDirty = true;
        }
    }

    private bool AnyDrive() => _xDrive.Active || _yDrive.Active || _zDrive.Active || AngularDrive().Active;

    /// <summary>
    /// In XAndYZ mode only positionSpring is compared, and a tie goes to _angX. The winner is used
    /// whole: springs of 100 and 300 give _angYZ with its own damper and maximum force.
    /// </summary>
    private JointDrive AngularDrive()
    {
        if (_driveMode == RotationDriveMode.Slerp)
        {
            return _slerp;
        }

        // one solver drive serves all three axes: take the stiffer settings
        return _angX.positionSpring >= _angYZ.positionSpring ? _angX : _angYZ;
    }

    /// <summary>
    /// Runs with body1 as the connected body (or the world) and body2 as this object's. The frame
    /// and rest fields must be set before the three build calls, which read them.
    /// </summary>
    internal override void BuildNative(PhysicsWorld physics, World world, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld)
    {
        var ownRot = transform.Rotation;
        var x = _axis.LengthSquared() > 1e-9f ? Vector3.Normalize(_axis) : Vector3.UnitX;
        // Removes the part of the secondary axis that lies along x, leaving y at a right angle to
        // it. With x = (1,0,0) and a secondary axis of (1,1,0), y becomes (0,1,0).
        var y = _secondaryAxis - (x * Vector3.Dot(x, _secondaryAxis));
        if (y.LengthSquared() < 1e-9f)
        {
            // The secondary axis was zero or parallel to x, so any perpendicular will do. The
            // helper is Y unless x itself is close to Y, where the cross product would vanish:
            // axis (0,1,0) with the default secondary axis uses Z and gives y = (1,0,0).
            y = Vector3.Cross(x, MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        }

        y = Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);
        _frameX = Vector3.Transform(x, ownRot);
        _frameY = Vector3.Transform(y, ownRot);
        _frameZ = Vector3.Transform(z, ownRot);
        // Conjugate(body1) * body2 is body2's rotation in body1's frame, so it stays the same when
        // both bodies turn together.
        _restRelative = Quaternion.Normalize(Quaternion.Conjugate(body1.Orientation.N()) * body2.Orientation.N());
        _restAnchorOffset = anchorWorld - connectedWorld;
        var substep = Time.FixedDeltaTime / world.SubstepCount;

        BuildLinear(world, body1, body2, anchorWorld, connectedWorld);
        BuildAngular(world, body1, body2);
        BuildDrives(world, body1, body2, anchorWorld, connectedWorld, substep);
    }

    /// <summary>
    /// Picks the fewest constraints for the linear motions: one ball socket when all are locked,
    /// one distance limit when all are limited, otherwise one plane constraint per axis that is not
    /// free. With all three free it creates nothing.
    /// </summary>
    private void BuildLinear(World world, RigidBody b1, RigidBody b2, Vector3 a, Vector3 c)
    {
        var motions = (_x, _y, _z);
        var locked = Count(ConfigurableJointMotion.Locked);
        var limited = Count(ConfigurableJointMotion.Limited);
        // A negative limit counts as zero, which keeps the minimum from passing the maximum in the
        // ranges built below.
        var limit = MathF.Max(0f, _linearLimit.limit);
        if (locked == 3)
        {
            var bs = world.CreateConstraint<BallSocket>(b1, b2);
            bs.Initialize(a.J());
            // Initialize placed both anchors at a. Moving body1's anchor to c makes the solver
            // pull the two points together when a configured connected anchor lies elsewhere.
            bs.Anchor1 = c.J();
            AddLinear(bs, ImpulsePart.BallSocket);
            return;
        }

        if (limited == 3)
        {
            var dl = world.CreateConstraint<DistanceLimit>(b1, b2);
            dl.Initialize(c.J(), a.J(), LinearLimit.FromMinMax(0f, limit));
            AddLinear(dl, ImpulsePart.DistanceLimit);
            return;
        }

        // mixed axes: one slab per axis that is not free
        Span<Vector3> axes = [_frameX, _frameY, _frameZ];
        Span<ConfigurableJointMotion> m = [motions.Item1, motions.Item2, motions.Item3];
        for (var i = 0; i < 3; i++)
        {
            if (m[i] == ConfigurableJointMotion.Free)
            {
                continue;
            }

            var plane = world.CreateConstraint<PointOnPlane>(b1, b2);
            // Each slab acts alone, so two limited axes bound a square and not a circle: with a
            // limit of 0.1 the anchor can reach about 0.141 at a corner.
            var l = m[i] == ConfigurableJointMotion.Locked ? LinearLimit.Fixed : LinearLimit.FromMinMax(-limit, limit);
            plane.Initialize(axes[i].J(), c.J(), a.J(), l);
            AddLinear(plane, ImpulsePart.PointOnPlane);
        }

        int Count(ConfigurableJointMotion k) => (_x == k ? 1 : 0) + (_y == k ? 1 : 0) + (_z == k ? 1 : 0);
    }

    /// <summary>
    /// Chooses by how many axes are locked. All three locked or both swings locked needs a single
    /// constraint and returns early; the rest combine a cone for swing with a separate twist limit,
    /// and either is left out when its axes are free.
    /// </summary>
    private void BuildAngular(World world, RigidBody b1, RigidBody b2)
    {
        var axis = _frameX.J();
        if (_ax == ConfigurableJointMotion.Locked && _ay == ConfigurableJointMotion.Locked && _az == ConfigurableJointMotion.Locked)
        {
            var fa = world.CreateConstraint<FixedAngle>(b1, b2);
            // Takes the bodies' present relative orientation as the one to hold, so the pose at
            // build time is what gets locked.
            fa.Initialize();
            AddAngular(fa, ImpulsePart.FixedAngle);
            return;
        }

        var swingLocked = _ay == ConfigurableJointMotion.Locked && _az == ConfigurableJointMotion.Locked;
        if (swingLocked)
        {
            // a hinge about x, free or between the twist limits
            var limit = _ax switch
            {
                ConfigurableJointMotion.Free => AngularLimit.Full,
                ConfigurableJointMotion.Locked => AngularLimit.Fixed,
                _ => AngularLimit.FromDegree(_lowX.limit, _highX.limit),
            };
            // The hinge itself stops both swing axes, which is why no cone or twist constraint
            // follows.
            var ha = world.CreateConstraint<HingeAngle>(b1, b2);
            ha.Initialize(axis, limit);
            AddAngular(ha, ImpulsePart.HingeAngle);
            return;
        }

        if (_ay != ConfigurableJointMotion.Free || _az != ConfigurableJointMotion.Free)
        {
            // A cone needs a limit for both swing directions even if only one is restricted. With
            // y locked and z limited to 30 degrees, sy is 0.5 and sz is 30.
            var sy = SwingLimit(_ay, _limY.limit);
            var sz = SwingLimit(_az, _limZ.limit);
            var cone = world.CreateConstraint<EllipticalConeLimit>(b1, b2);
            // The order matters: sz goes in before sy. Turning about z is what tips x toward
            // _frameY.
            cone.Initialize(axis, _frameY.J(), AngularLimit.FromDegree(0f, sz), AngularLimit.FromDegree(0f, sy));
            AddAngular(cone, ImpulsePart.EllipticalConeLimit);
        }

        if (_ax != ConfigurableJointMotion.Free)
        {
            var tw = world.CreateConstraint<TwistAngle>(b1, b2);
            var limit = _ax == ConfigurableJointMotion.Locked ? AngularLimit.Fixed : AngularLimit.FromDegree(_lowX.limit, _highX.limit);
            // The same world axis is given for both bodies, so zero twist is the pose at build
            // time and the low and high limits count from there.
            tw.Initialize(axis, axis, limit);
            AddAngular(tw, ImpulsePart.TwistAngle);
        }

        // Keeps the cone between 0.5 and 179 degrees. A lock beside an unlocked swing axis
        // therefore still has half a degree of play, and a limit of 0 behaves the same way.
        static float SwingLimit(ConfigurableJointMotion m, float degrees) => m switch
        {
            ConfigurableJointMotion.Locked => 0.5f,
            ConfigurableJointMotion.Free => 179f,
            _ => Math.Clamp(degrees, 0.5f, 179f),
        };
    }

    private void BuildDrives(World world, RigidBody b1, RigidBody b2, Vector3 a, Vector3 c, float substep)
    {
        Span<JointDrive> drives = [_xDrive, _yDrive, _zDrive];
        Span<Vector3> axes = [_frameX, _frameY, _frameZ];
        for (var i = 0; i < 3; i++)
        {
            if (!drives[i].Active)
            {
                continue;
            }

            var servo = world.CreateConstraint<LinearAxisServo>(b1, b2);
            // The target of 0 is only a start value; ApplyDriveSettings at the end of this method
            // sets the real target, strength and maximum force.
            servo.Initialize(axes[i].J(), c.J(), a.J(), 0f);
            _linearDrives[i] = servo;
        }

        if (AngularDrive().Active)
        {
            _angularDrive = world.CreateConstraint<AngularServo>(b1, b2);
            _angularDrive.Initialize(_restRelative.J());
        }

        ApplyDriveSettings(substep, world.SubstepCount);
    }

    /// <summary>
    /// Reached from PrepareStep when the joint is built and needs no rebuild. The substep length is
    /// worked out again, so the springs follow the current step settings.
    /// </summary>
    internal override void UpdateParameters(PhysicsWorld physics) =>
        ApplyDriveSettings(Time.FixedDeltaTime / physics.Native.SubstepCount, physics.Native.SubstepCount);

    /// <summary>
    /// Shared by building and by parameter updates, so both give the same servo settings. It
    /// changes existing servos only and creates none.
    /// </summary>
    private void ApplyDriveSettings(float substep, int substeps)
    {
        Span<JointDrive> drives = [_xDrive, _yDrive, _zDrive];
        Span<float> targets = [_targetPosition.X, _targetPosition.Y, _targetPosition.Z];
        for (var i = 0; i < 3; i++)
        {
            var servo = _linearDrives[i];
            if (servo is null)
            {
                continue;
            }

            // Spring and damper become softness and bias for one substep. With a 0.02 s step and 4
            // substeps the conversion uses 0.005 s, and the bias is then multiplied by 4.
            var (soft, bias) = SpringOf(drives[i], substep);
            servo.Softness = soft;

            // servos scale their bias by the whole step, the other constraints by the substep
            servo.Bias = bias * substeps;
            // A drive switched off while another stays active keeps its servo until the next
            // rebuild; zero force makes it idle meanwhile. The cap replaces the default maximum,
            // float.MaxValue, with 1e9.
            servo.MaximumForce = drives[i].Active ? MathF.Min(drives[i].maximumForce, 1e9f) : 0f;
            servo.TargetPosition = targets[i];
        }

        if (_angularDrive is not null)
        {
            var d = AngularDrive();
            var (soft, bias) = SpringOf(d, substep);
            _angularDrive.Softness = soft;
            _angularDrive.Bias = bias * substeps;
            _angularDrive.MaximumTorque = d.Active ? MathF.Min(d.maximumForce, 1e9f) : 0f;
            // Multiplying on the right applies the target in this body's own axes at rest. An
            // identity target gives _restRelative, the pose at build time.
            _angularDrive.TargetRelativeOrientation = Quaternion.Normalize(_restRelative * _targetRotation).J();
        }
    }

    /// <summary>
    /// Both lists must be filled in the same order, since the caller pairs parts[i] with kinds[i].
    /// Only limits and locks are listed here, not the drive servos.
    /// </summary>
    internal override void CollectImpulseParts(List<Constraint> parts, List<ImpulsePart> kinds)
    {
        parts.AddRange(_linear);
        kinds.AddRange(_linearParts);
        parts.AddRange(_angular);
        kinds.AddRange(_angularParts);
    }

    private void AddLinear(Constraint c, ImpulsePart part)
    {
        _linear.Add(c);
        _linearParts.Add(part);
    }

    private void AddAngular(Constraint c, ImpulsePart part)
    {
        _angular.Add(c);
        _angularParts.Add(part);
    }

    /// <summary>
    /// Constraints may already be gone from the world, for example after one of their bodies was
    /// removed, so each is checked with IsValid before removal.
    /// </summary>
    internal override void RemoveNative(World world)
    {
        foreach (var c in _linear)
        {
            if (c.IsValid)
            {
                world.Remove(c);
            }
        }

        foreach (var c in _angular)
        {
            if (c.IsValid)
            {
                world.Remove(c);
            }
        }

        for (var i = 0; i < 3; i++)
        {
            if (_linearDrives[i] is { IsValid: true } s)
            {
                world.Remove(s);
            }
        }

        if (_angularDrive is { IsValid: true } a)
        {
            world.Remove(a);
        }

        // Comes last because the loops above need the references it drops.
        ClearNative();
    }

    /// <summary>
    /// Forgets the constraints without touching the world. OnCloned calls it directly, so cloning
    /// removes nothing from the simulation; to take a live joint apart, use RemoveNative.
    /// </summary>
    internal override void ClearNative()
    {
        _linear.Clear();
        _angular.Clear();
        _linearParts.Clear();
        _angularParts.Clear();
        Array.Clear(_linearDrives);
        _angularDrive = null;
    }
}
