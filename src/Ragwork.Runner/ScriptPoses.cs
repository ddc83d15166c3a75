using System.Globalization;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Runner;

/// <summary>
/// The test-only "pose" step: a stiff servo on an object's body that takes it to a local position
/// and/or rotation and holds it there until its time is up. The servo is a joint of its own from
/// the body to the world, free on every axis, whose drives (stiff, critically damped, without a
/// force limit) pull the body toward a goal that moves to the pose at most
/// <see cref="SwingSpeed"/> and <see cref="SlideSpeed"/> and then stays: the body is moved
/// through the physics, so its own joints, drives and contacts still act on it and what it touches
/// is pushed as a hand would push it; nothing is teleported. A pose of a body in a moving parent
/// follows the parent. The joint goes when the pose ends; a later pose of the same object takes
/// the earlier one's place. Nothing is allocated on a step.
/// </summary>
internal sealed class ScriptPoses
{
    /// <summary>The fastest the goal swings toward the pose, rad/s.</summary>
    public const float SwingSpeed = 6f;

    /// <summary>The fastest the goal slides toward the pose, m/s.</summary>
    public const float SlideSpeed = 3f;

    // the servo's own frequency (rad/s): far above what any mechanism's spring holds against
    private const float Stiffness = 300f;

    // turning: the body taken as a rod this long about its middle, a guess that only scales the drive
    private const float Reach = 0.5f;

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

    /// <summary>Before a physics step: every pose still held moves its goal; the ones whose time is up let go.</summary>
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

    private sealed class Hold
    {
        private readonly ConfigurableJoint _joint;

        // the body's pose when the joint was made: the drives' targets are reckoned from it
        private readonly Quaternion _restRotation;
        private readonly Vector3 _restPosition;
        private Quaternion _goalRotation;
        private Vector3 _goalPosition;

        public Hold(Rigidbody body, ObjectPose pose)
        {
            Body = body;
            Pose = pose;
            var t = body.transform;
            _restRotation = _goalRotation = t.Rotation;
            _restPosition = _goalPosition = t.Position;

            _joint = body.gameObject.AddComponent<ConfigurableJoint>();
            _joint.connectedBody = null;
            _joint.SetLinearMotion(ConfigurableJointMotion.Free);
            _joint.SetAngularMotion(ConfigurableJointMotion.Free);
            var m = MathF.Max(body.mass, 1e-3f);
            if (pose.Euler is not null)
            {
                var inertia = m * Reach * Reach / 12f;
                _joint.rotationDriveMode = RotationDriveMode.Slerp;
                _joint.slerpDrive = new JointDrive(inertia * Stiffness * Stiffness, 2f * inertia * Stiffness);
            }

            if (pose.Position is not null)
            {
                var drive = new JointDrive(m * Stiffness * Stiffness, 2f * m * Stiffness);
                (_joint.xDrive, _joint.yDrive, _joint.zDrive) = (drive, drive, drive);
            }
        }

        public Rigidbody Body { get; }

        public ObjectPose Pose { get; }

        public void Release()
        {
            if (!_joint.IsDestroyed)
            {
                GameObject.Destroy(_joint);
            }
        }

        public void Drive(float dt)
        {
            var t = Body.transform;
            if (Pose.Euler is { } euler)
            {
                var goal = (t.parent?.Rotation ?? Quaternion.Identity) * EulerMath.FromEuler(euler);
                _goalRotation = Toward(_goalRotation, goal, SwingSpeed * dt);

                // the drive holds the body at its rest rotation times the target, in the body's own frame
                _joint.targetRotation = Quaternion.Conjugate(_restRotation) * _goalRotation;
            }

            if (Pose.Position is { } local)
            {
                var goal = t.parent?.TransformPoint(local) ?? local;
                var step = goal - _goalPosition;
                var most = SlideSpeed * dt;
                _goalPosition = step.Length() > most ? _goalPosition + (Vector3.Normalize(step) * most) : goal;

                // the linear drives pull along the body's axes as they were when the joint was made
                _joint.targetPosition = Vector3.Transform(_goalPosition - _restPosition, Quaternion.Conjugate(_restRotation));
            }
        }

        private static Quaternion Toward(Quaternion from, Quaternion to, float most)
        {
            var d = Quaternion.Dot(from, to);
            var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(d), 0f, 1f));
            return angle <= most || angle < 1e-6f ? to : Quaternion.Slerp(from, to, most / angle);
        }
    }
}
