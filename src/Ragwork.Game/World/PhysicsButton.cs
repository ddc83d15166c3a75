using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.World;

/// <summary>
/// A cap that sinks on a spring along its local y (pressing raises local y; on past
/// <see cref="Threshold"/>): a hold button springs back and switches off when let go; otherwise
/// it latches, locked where it was pressed, until something switches it off.
/// </summary>
public class PhysicsButton : InputActivator
{
    /// <summary>Travel of the cap along its local y (m) past which the button is on.</summary>
    public const float Threshold = 0.025f;

    public bool hold;

    // switched off from outside while still pressed in: it stays off until the cap has risen back,
    // or it would latch again on the very next frame
    private bool _waitForRise;

    // a latched cap is locked in its housing: on a mount that moves (a lift, a boat) it is carried
    // along, as a kinematic body is moved by nothing else
    private bool _latched;
    private Vector3 _latchedLocal;
    private Quaternion _latchedLocalRotation;
    private Rigidbody? _carrier;

    // on a carrier that physics moves (a boat, a loose platform) the latched cap's joint is off:
    // a joint from a body moved by code to one moved by physics pins the carrier's velocity to
    // the one the cap was given (taken from the carrier itself), so the carrier kept whatever
    // speed it had and gained more from every push, a runaway that carried the character off
    private bool _jointOff;
    private (ConfigurableJointMotion, ConfigurableJointMotion, ConfigurableJointMotion, ConfigurableJointMotion, ConfigurableJointMotion, ConfigurableJointMotion) _motions;

    /// <summary>Whether the part is pressed in past the switching point.</summary>
    protected virtual bool PressedIn => rigidbody!.transform.LocalPosition.Y > Threshold;

    protected override void UpdateActive()
    {
        if (rigidbody is null || rigidbody.IsDestroyed)
        {
            return;
        }

        var pressed = PressedIn;
        if (_waitForRise)
        {
            _waitForRise = pressed;
            return;
        }

        if (pressed)
        {
            OnOn();
        }
        else
        {
            OnOff();
        }
    }

    protected override void OnOnAction()
    {
        Glow(true);
        if (!hold)
        {
            if (rigidbody is not null)
            {
                rigidbody.isKinematic = true;
                var t = rigidbody.transform;
                _latched = true;
                _latchedLocal = t.LocalPosition;
                _latchedLocalRotation = t.LocalRotation;
                _carrier = t.parent?.GetComponentInParent<Rigidbody>();
            }

            SetYDrive(pressedJointDrive);
        }
    }

    protected override void FixedUpdate()
    {
        if (!_latched || rigidbody is not { isKinematic: true } part || part.IsDestroyed || _carrier is not { IsDestroyed: false } carrier ||
            part.transform.parent is not { } parent)
        {
            return;
        }

        JointOff(!carrier.isKinematic);
        var v = carrier.velocity;
        var w = carrier.angularVelocity;
        if (carrier.isKinematic && v == Vector3.Zero && w == Vector3.Zero)
        {
            return;
        }

        // where the carrier will have taken the housing by the end of this step
        var at = parent.TransformPoint(_latchedLocal);
        part.MovePosition(at + (carrier.GetPointVelocity(at) * Time.FixedDeltaTime));
        part.MoveRotation(parent.Rotation * _latchedLocalRotation);
    }

    protected override void OnOffAction()
    {
        _latched = false;
        JointOff(false);
        SetYDrive(unpressedJointDrive);
        Glow(false);
        _waitForRise = !hold && rigidbody is { IsDestroyed: false } && PressedIn;
    }

    // the cap's joint free on every axis (so it holds nothing, yet still keeps the cap and its
    // carrier from colliding) or locked and limited as built again
    private void JointOff(bool off)
    {
        if (off == _jointOff || configurableJoint is not { IsDestroyed: false } joint)
        {
            return;
        }

        _jointOff = off;
        if (off)
        {
            _motions = (joint.xMotion, joint.yMotion, joint.zMotion, joint.angularXMotion, joint.angularYMotion, joint.angularZMotion);
            joint.SetLinearMotion(ConfigurableJointMotion.Free);
            joint.SetAngularMotion(ConfigurableJointMotion.Free);
        }
        else
        {
            (joint.xMotion, joint.yMotion, joint.zMotion, joint.angularXMotion, joint.angularYMotion, joint.angularZMotion) = _motions;
        }
    }
}

/// <summary>A plunger: on when pushed in along its local z, below 0.4 (out at 0.6, fully in at 0.2).</summary>
public class Detonator : PhysicsButton
{
    /// <summary>Local z (m) below which the plunger is on.</summary>
    public const float InBelow = 0.4f;

    protected override bool PressedIn => rigidbody!.transform.LocalPosition.Z < InBelow;
}
