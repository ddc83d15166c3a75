/*
 * Couples two bodies with a damped spring, using one of two constraints. BuildNative chooses by
 * maxDistance: about zero gives a LinearServo that draws the points together, more gives a
 * SpringConstraint with a rest length. The unused field stays null, and the other methods go by
 * that. Setters touch no constraint: they raise ParamsDirty for values UpdateParameters can apply
 * to a live constraint, and Dirty for distances, which only BuildNative reads.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.SoftBodies;

namespace Ragwork.Engine.Physics;

/// <summary>
/// A spring between the anchor and the connected anchor: stiffness <see cref="spring"/> (N/m) and
/// <see cref="damper"/> (N·s/m). With <see cref="maxDistance"/> 0 it pulls the two points together
/// in every direction; otherwise it keeps their distance near maxDistance.
/// </summary>
public sealed class SpringJoint : Joint
{
    private float _spring = 10f;
    private float _damper = 0.2f;
    private float _minDistance;
    private float _maxDistance;
    private LinearServo? _servo;
    private SpringConstraint? _rope;

    public float spring
    {
        get => _spring;
        set
        {
            _spring = MathF.Max(0f, value);
            ParamsDirty = true;
        }
    }

    public float damper
    {
        get => _damper;
        set
        {
            _damper = MathF.Max(0f, value);
            ParamsDirty = true;
        }
    }

    public float minDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = MathF.Max(0f, value);
            Dirty = true;
        }
    }

    public float maxDistance
    {
        get => _maxDistance;
        set
        {
            _maxDistance = MathF.Max(0f, value);
            Dirty = true;
        }
    }

    internal override void BuildNative(PhysicsWorld physics, World world, RigidBody body1, RigidBody body2, Vector3 anchorWorld, Vector3 connectedWorld)
    {
        // minDistance plays no part in this branch.
        if (_maxDistance <= 1e-4f)
        {
            _servo = world.CreateConstraint<LinearServo>(body1, body2);
            _servo.Initialize(connectedWorld.J(), anchorWorld.J());
        }
        else
        {
            _rope = world.CreateConstraint<SpringConstraint>(body1, body2);
            _rope.Initialize(connectedWorld.J(), anchorWorld.J());
            // The rest length is the midpoint of the two distances: 1 and 3 give 2, while a
            // minDistance left at 0 with a maxDistance of 2 gives 1.
            _rope.TargetDistance = 0.5f * (_minDistance + _maxDistance);
        }

        UpdateParameters(physics);
    }

    internal override void UpdateParameters(PhysicsWorld physics)
    {
        var substeps = physics.Native.SubstepCount;
        // The coefficients are worked out for the length of a substep, not of the whole step: 0.02
        // s with 4 substeps gives 0.005 s.
        var (soft, bias) = Conv.Spring(_spring, _damper, Time.FixedDeltaTime / substeps);
        if (_servo is not null)
        {
            _servo.Softness = soft;
            _servo.Bias = bias * substeps;
            // With neither stiffness nor damping the servo gets no force at all; otherwise the cap
            // is too high to matter in practice.
            _servo.MaximumForce = _spring > 0f || _damper > 0f ? 1e9f : 0f;
            _servo.TargetPosition = Jitter2.LinearMath.JVector.Zero;
        }

        if (_rope is not null)
        {
            _rope.Softness = soft;
            _rope.Bias = bias;
        }
    }

    internal override void CollectImpulseParts(List<Constraint> parts, List<ImpulsePart> kinds)
    {
        // Both lists grow together, so that a part and its kind share an index.
        if (_servo is not null)
        {
            parts.Add(_servo);
            kinds.Add(ImpulsePart.LinearServo);
        }
        else if (_rope is not null)
        {
            parts.Add(_rope);
            kinds.Add(ImpulsePart.Spring);
        }
    }

    internal override void RemoveNative(World world)
    {
        // The pattern fails on null as well as on a constraint the world has already dropped, so
        // neither is removed twice.
        if (_servo is { IsValid: true })
        {
            world.Remove(_servo);
        }

        if (_rope is { IsValid: true })
        {
            world.Remove(_rope);
        }

        ClearNative();
    }

    /// <summary>
    /// Forgets the constraints without touching the world; RemoveNative calls it after the removal.
    /// </summary>
    internal override void ClearNative()
    {
        _servo = null;
        _rope = null;
    }
}
