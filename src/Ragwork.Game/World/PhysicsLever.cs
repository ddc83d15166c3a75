using Ragwork.Engine;
using Ragwork.Level;

namespace Ragwork.World;

/// <summary>
/// A handle swinging about its local x: off at −60°, on at +60°. It switches by its pose alone:
/// past +10° on, below −10° off, in between it keeps its state. The joint's angular drive holds it
/// at its side, softly enough for a hand to pull it over.
/// </summary>
public class PhysicsLever : InputActivator
{
    public const float OffAngle = -60f;
    public const float OnAngle = 60f;

    /// <summary>Beyond this many degrees either side of upright the lever switches.</summary>
    public const float SwitchAngle = 10f;

    // this engine's target rotation is the pose it holds, of the same sign (measured by the kit's
    // lever tests); an engine whose target holds the opposite pose would take −1 here
    private const float TargetSign = 1f;

    /// <summary>The lever's present angle about its local x, degrees in −180..180.</summary>
    public float angle;

    /// <summary>A commanded turn to off is under way.</summary>
    public bool turningOff;

    /// <summary>The joint's target rotation that holds the handle at this angle (degrees).</summary>
    public static System.Numerics.Quaternion Holding(float degrees) => EulerMath.FromEuler(TargetSign * degrees, 0f, 0f);

    protected override void OnInit()
    {
        SetTarget(OffAngle);
        if (rigidbody is not null)
        {
            rigidbody.transform.LocalEulerAngles = new System.Numerics.Vector3(OffAngle, 0f, 0f);

            // the handle was made upright (its joint's reference); off is where it comes back to
            rigidbody.GetComponent<Respawnable>()?.SaveCurrentPosition();
        }
    }

    protected override void UpdateActive()
    {
        if (rigidbody is null || rigidbody.IsDestroyed)
        {
            return;
        }

        var x = rigidbody.transform.LocalEulerAngles.X;
        angle = x > 180f ? x - 360f : x;
        if (angle > SwitchAngle)
        {
            OnOn();
        }
        else if (angle < -SwitchAngle)
        {
            OnOff();
        }
    }

    protected override void OnOnAction()
    {
        if (turningOff)
        {
            return;
        }

        Glow(true);
        SetTarget(OnAngle);
    }

    protected override void OnOffAction()
    {
        turningOff = false;
        SetYDrive(unpressedJointDrive);
        SetTarget(OffAngle);
        Glow(false);
    }

    /// <summary>Swings the lever over to on; it switches on as it passes +10°.</summary>
    public void TurnOn()
    {
        if (!isOn)
        {
            SetTarget(OnAngle);
        }
    }

    /// <summary>Swings the lever back to off; it switches off as it passes −10°.</summary>
    public void TurnOff()
    {
        if (!isOn)
        {
            // already off: only a pending turn to on is called back; arming the turn here would
            // make the next pull flick the lever on and straight off again
            SetTarget(OffAngle);
            return;
        }

        SetTarget(OffAngle);
        turningOff = true;
    }

    private void SetTarget(float degrees)
    {
        if (configurableJoint is not null && !configurableJoint.IsDestroyed)
        {
            configurableJoint.targetRotation = Holding(degrees);
        }
    }
}
