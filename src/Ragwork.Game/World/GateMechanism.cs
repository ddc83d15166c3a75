using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.World;

/// <summary>
/// Slides and turns its body between an off pose and an on pose (world positions and Euler
/// angles in degrees) at a steady speed, through the kinematic move, so what stands on it rides
/// along. <see cref="inverse"/> swaps which pose is which.
/// </summary>
public class GateMechanism : Behaviour
{
    public bool isOn;
    public bool inverse;
    public bool positionTrigger;
    public Vector3 positionIsOff;
    public Vector3 positionIsOn;

    /// <summary>Speed of the slide, m/s.</summary>
    public float positionTransition;

    public bool rotationTrigger;
    public Vector3 rotationIsOff;
    public Vector3 rotationIsOn;

    /// <summary>Speed of the turn, degrees/s.</summary>
    public float rotationTransition;

    /// <summary>Where it is heading as far as the motor's sound is concerned.</summary>
    public Vector3 targetPosition;

    // closer than 0.1 mm (or 0.001°) counts as there: the pose read back from the body carries rounding
    private const float Arrived = 1e-4f;
    private const float ArrivedSquared = Arrived * Arrived;
    private const float ArrivedDegrees = 1e-3f;

    private Rigidbody? _rigidbody;
    private bool _lookedUp;

    /// <summary>The moving body (this object's own), or null when it has none.</summary>
    protected Rigidbody? Body
    {
        get
        {
            if (!_lookedUp)
            {
                _lookedUp = true;
                _rigidbody = GetComponent<Rigidbody>();
                if (_rigidbody is null)
                {
                    Log.Warning($"[GateMechanism] {name} has no Rigidbody: its transform is moved, and nothing rides it");
                }
                else if (!_rigidbody.isKinematic)
                {
                    Log.Warning($"[GateMechanism] {name}: its body was dynamic; made kinematic");
                    _rigidbody.isKinematic = true;
                }
            }

            return _rigidbody;
        }
    }

    /// <summary>On, counting <see cref="inverse"/>: the pose it moves to.</summary>
    public bool EffectiveOn => isOn != inverse;

    protected override void Start()
    {
        inverse = false;
        targetPosition = isOn ? positionIsOn : positionIsOff;
    }

    public void SetIsOn(bool value)
    {
        isOn = value;
        targetPosition = value ? positionIsOn : positionIsOff;
    }

    public void SetInverse(bool value)
    {
        inverse = value;
        targetPosition = isOn != inverse ? positionIsOn : positionIsOff;
    }

    protected override void FixedUpdate()
    {
        var d = Time.DeltaTime;
        var on = EffectiveOn;
        var body = Body;
        if (positionTrigger)
        {
            var present = transform.Position;
            var goal = on ? positionIsOn : positionIsOff;
            if (Vector3.DistanceSquared(present, goal) > ArrivedSquared)
            {
                var next = MoveTowards(present, goal, positionTransition * d);
                if (body is not null)
                {
                    body.MovePosition(next);
                }
                else
                {
                    transform.Position = next;
                }
            }
        }

        if (rotationTrigger)
        {
            var present = transform.Rotation;
            var goal = EulerMath.FromEuler(on ? rotationIsOn : rotationIsOff);
            if (EulerMath.Angle(present, goal) > ArrivedDegrees)
            {
                var next = RotateTowards(present, goal, rotationTransition * d);
                if (body is not null)
                {
                    body.MoveRotation(next);
                }
                else
                {
                    transform.Rotation = next;
                }
            }
        }
    }

    /// <summary>From a toward b by at most step (m); b itself once within reach.</summary>
    internal static Vector3 MoveTowards(Vector3 a, Vector3 b, float step)
    {
        var d = b - a;
        var length = d.Length();
        // within reach, or as good as: the last step lands exactly on the pose
        if (length <= step + Arrived || !float.IsFinite(step))
        {
            return b;
        }

        return step <= 0f ? a : a + (d * (step / length));
    }

    /// <summary>From a toward b by at most step degrees; b itself once within reach.</summary>
    internal static Quaternion RotateTowards(Quaternion a, Quaternion b, float stepDegrees)
    {
        var angle = EulerMath.Angle(a, b);
        if (angle <= stepDegrees + ArrivedDegrees || !float.IsFinite(stepDegrees))
        {
            return b;
        }

        return stepDegrees <= 0f ? a : Quaternion.Normalize(Quaternion.Slerp(a, b, stepDegrees / angle));
    }
}
