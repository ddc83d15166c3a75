using System.Globalization;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Runner;

/// <summary>
/// The test-only "pose" step: a stiff servo on an object's body that drives it to a local
/// position and/or rotation and holds it there until its time is up. It works through the body's
/// velocities, set before each physics step, so the joints, drives and contacts on the body still
/// act on it and what it touches is pushed as it would be by a hand: nothing is teleported. Each
/// step the velocity asked for closes the error in one step (at most <see cref="SwingSpeed"/> or
/// <see cref="SlideSpeed"/>), plus a correction that gathers what the last steps fell short by, so
/// a spring or a drive pulling the body away is held off too. A second pose of the same object
/// takes the first one's place. Nothing is allocated on a step.
/// </summary>
internal sealed class ScriptPoses
{
    /// <summary>The fastest the servo swings a body toward its pose, rad/s.</summary>
    public const float SwingSpeed = 6f;

    /// <summary>The fastest the servo slides a body toward its pose, m/s.</summary>
    public const float SlideSpeed = 3f;

    // how much of each step's shortfall the correction takes on, and how much of it it keeps:
    // the half halves what is left every step; the leak lets go of what a locked axis never allows
    private const float Gather = 0.5f;
    private const float Keep = 0.98f;

    // the correction's own limits, and the body's spin limit while it is held
    private const float MostSpin = 200f;
    private const float MostSlide = 50f;

    private readonly List<Hold> _holds = [];

    /// <summary>Starts holding the pose (logged and skipped when the object or its body is missing).</summary>
    public void Start(ObjectPose pose)
    {
        if (ScriptObjects.Found(pose.Object, "pose") is not { } go)
        {
            return;
        }

        if (go.GetComponent<Rigidbody>() is not { } body)
        {
            Log.Warning($"[Sim] '{pose.Object}' has no body to pose; step skipped");
            return;
        }

        for (var i = _holds.Count - 1; i >= 0; i--)
        {
            if (_holds[i].Body == body)
            {
                _holds[i].Release();
                _holds.RemoveAt(i);
            }
        }

        _holds.Add(new Hold(body, pose));
    }

    /// <summary>Before a physics step: every pose still held sets its body's velocities; the ones whose time is up let go.</summary>
    public void FixedStep()
    {
        for (var i = _holds.Count - 1; i >= 0; i--)
        {
            var h = _holds[i];
            if (h.Body.IsDestroyed || (h.Pose.Until is { } until && ScriptPlayer.PlayTime + 1e-6 >= until))
            {
                h.Release();
                _holds.RemoveAt(i);
                continue;
            }

            h.Drive(Time.FixedDeltaTime);
        }
    }

    private sealed class Hold(Rigidbody body, ObjectPose pose)
    {
        private readonly float _spinLimit = body.maxAngularVelocity;
        private Vector3 _spinBias;
        private Vector3 _slideBias;
        private bool _warnedKinematic;

        public Rigidbody Body { get; } = body;

        public ObjectPose Pose { get; } = pose;

        public void Release()
        {
            if (!Body.IsDestroyed)
            {
                Body.maxAngularVelocity = _spinLimit;
            }
        }

        public void Drive(float dt)
        {
            if (Body.isKinematic)
            {
                if (!_warnedKinematic)
                {
                    _warnedKinematic = true;
                    Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[Sim] '{Pose.Object}' is kinematic at {ScriptPlayer.PlayTime:0.###} s: a pose moves only a body physics moves; it waits"));
                }

                return;
            }

            var t = Body.transform;
            var spin = Body.angularVelocity;
            if (Pose.Euler is { } euler)
            {
                var target = (t.parent?.Rotation ?? Quaternion.Identity) * EulerMath.FromEuler(euler);
                var turn = Quaternion.Normalize(target * Quaternion.Conjugate(t.Rotation));
                if (turn.W < 0f)
                {
                    turn = -turn;
                }

                var sin = new Vector3(turn.X, turn.Y, turn.Z);
                var half = MathF.Atan2(sin.Length(), turn.W);
                var error = sin.Length() > 1e-7f ? Vector3.Normalize(sin) * (2f * half) : Vector3.Zero;
                spin = Servo(error / dt, SwingSpeed, ref _spinBias, MostSpin);
                Body.maxAngularVelocity = MathF.Max(_spinLimit, MostSpin + SwingSpeed);
                Body.angularVelocity = spin;
            }

            if (Pose.Position is { } local)
            {
                var target = t.parent?.TransformPoint(local) ?? local;
                var origin = Servo((target - t.Position) / dt, SlideSpeed, ref _slideBias, MostSlide);

                // the body moves by its centre of mass: the object's origin also swings with the spin
                Body.velocity = origin - Vector3.Cross(spin, t.Position - Body.worldCenterOfMass);
            }
        }

        /// <summary>
        /// The velocity to ask for: the one that closes the error this step, capped, plus the
        /// gathered shortfall. The shortfall gathers only while the cap does not bite, so a long
        /// swing does not wind it up and overshoot.
        /// </summary>
        private static Vector3 Servo(Vector3 closing, float cap, ref Vector3 bias, float most)
        {
            var length = closing.Length();
            if (length > cap)
            {
                return (closing * (cap / length)) + bias;
            }

            bias = ClampLength((bias * Keep) + (closing * Gather), most);
            return closing + bias;
        }

        private static Vector3 ClampLength(Vector3 v, float most)
        {
            var l = v.Length();
            return l > most ? v * (most / l) : v;
        }
    }
}
