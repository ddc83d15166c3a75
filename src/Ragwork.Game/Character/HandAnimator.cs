using System.Numerics;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Character;

public enum TargetingMode
{
    Shoulder = 0,
    Chest = 1,
    Hips = 2,
    Ball = 3,
}

/// <summary>Per-hand memory of the hand animator.</summary>
public sealed class HandParameters
{
    public Vector3 pos;
    public Vector3 shoulder;
    public Vector3 hand;

    /// <summary>Time since the hand last let go.</summary>
    public float grabTime;

    /// <summary>The look pitch when the hand last let go.</summary>
    public float grabAngle;
}

/// <summary>
/// The arms. A reaching hand is pushed toward its target at a capped acceleration and the body
/// takes the push back, so reaching moves the character; it decides when a hand may close, turns
/// a hold into the pull that climbs, steers what is carried, and otherwise leaves the arms loose.
/// </summary>
public sealed class HandAnimator : ProceduralAnimator
{
    private static readonly Vector3 U = Vector3.UnitY;
    private static readonly Vector3 D = -Vector3.UnitY;

    // raised hands: the share of the reach kept ahead, and the search for something overhead
    private const float RaisedAhead = 0.5f;
    private const float OverheadAngle = -40f;
    private const float OverheadRadius = 0.5f;
    private const float OverheadRise = 1.6f;

    // the second hand closing on what the first holds: how near it must be, how far in it aims
    private const float CloseReach = 0.5f;
    private const float CloseDepth = 0.1f;
    private const float CloseDepthStatic = 0.25f;

    public TargetingMode targetingMode = TargetingMode.Shoulder;
    public TargetingMode grabTargetingMode = TargetingMode.Ball;
    public HandParameters leftHandParameters = new();
    public HandParameters rightHandParameters = new();
    public float armMass = 20f;
    public float bodyMass = 50f;
    public float maxForce = 300f;
    public float grabMaxForce = 450f;
    public float climbMaxForce = 800f;
    public float gravityForce = 100f;
    public float maxLiftForce = 500f;
    public float maxPushForce = 200f;
    public float liftDamp = 0.1f;
    public float liftDampSqr = 0.1f;

    public HandAnimator(Player player, Ragdoll ragdoll, PlayerAnimator playerAnimator)
        : base(player, ragdoll, playerAnimator)
    {
    }

    private static Quaternion Rot(float a, float yaw) => EulerMath.FromEuler(a, yaw, 0f);

    public void OnFixedUpdate()
    {
        var input = player.input!;
        var chest = ragdoll.partChest.transform!.Position;
        var leftGrab = input.leftGrab && Vector3.DistanceSquared(ragdoll.partLeftHand.transform!.Position, chest) <= 6f;
        var rightGrab = input.rightGrab && Vector3.DistanceSquared(ragdoll.partRightHand.transform!.Position, chest) <= 6f;
        // the pitch signed: stored in [0, 360), looking a little up would read as 359 and throw the
        // targets almost a metre down and forward
        var p = input.targetPitchAngle > 180f ? input.targetPitchAngle - 360f : input.targetPitchAngle;
        var fwd = p > 0f && player.grounded ? 0.4f * p / 90f : 0f;
        var leftTarget = Target(ragdoll.partLeftHand, ragdoll.partLeftArm, -1f, input.leftExtend, input.leftAngle, p, fwd);
        var rightTarget = Target(ragdoll.partRightHand, ragdoll.partRightArm, 1f, input.rightExtend, input.rightAngle, p, fwd);
        leftTarget = CloseOnHeld(ragdoll.partLeftHand, ragdoll.partRightHand, leftTarget);
        rightTarget = CloseOnHeld(ragdoll.partRightHand, ragdoll.partLeftHand, rightTarget);
        var t = 1.5f * (float)Time.GameTime;
        ProcessHand(leftHandParameters, ragdoll.partLeftArm, ragdoll.partLeftForearm, ragdoll.partLeftHand, leftTarget, input.leftExtend, leftGrab, t + 0.5f, false);
        ProcessHand(rightHandParameters, ragdoll.partRightArm, ragdoll.partRightForearm, ragdoll.partRightHand, rightTarget, input.rightExtend, rightGrab, t, true);
    }

    private Vector3 Target(BodyPart hand, BodyPart arm, float side, float extend, float angle, float p, float fwd)
    {
        var holding = hand.sensor?.grabJoint is not null;
        var mode = holding ? grabTargetingMode : targetingMode;
        var yaw = player.input!.targetYawAngle;
        var turn = Rot(0f, yaw);
        var reach = ragdoll.handLength * extend;
        switch (mode)
        {
            case TargetingMode.Chest:
                return ragdoll.partChest.transform!.Position + Vector3.Transform(new Vector3(0.2f * side, 0.15f, 0f), turn) +
                    Vector3.Transform(new Vector3(0f, 0f, reach), Rot(angle, yaw));
            case TargetingMode.Hips:
            {
                var u = p > 0f ? -0.3f * p / 90f : 0f;
                return ragdoll.partHips.transform!.Position + Vector3.Transform(new Vector3(0.2f * side, 0.65f + u, fwd), turn) +
                    Vector3.Transform(new Vector3(0f, 0f, reach), Rot(angle, yaw));
            }

            case TargetingMode.Ball:
            {
                var u = p > 0f ? -0.2f * p / 90f : 0f;
                var f = holding ? (player.isClimbing ? -0.2f : 0f) : fwd;
                return ragdoll.player.transform!.Position + Vector3.Transform(new Vector3(0.2f * side, 0.7f + u, f), turn) +
                    Vector3.Transform(new Vector3(0f, 0f, 2f * reach), Rot(angle, yaw));
            }

            default:
            {
                // sideways the target keeps to the shoulder's place across the look, not to where the
                // shoulder is: a target that moved with the shoulder let a one-handed reach drag the
                // body round after it, and the hand ended up beside what it was aimed at
                var shoulder = arm.transform!.Position;
                var across = Vector3.Transform(Vector3.UnitX, turn);
                var off = Vector3.Dot(shoulder - ragdoll.player.transform!.Position, across);
                shoulder += ((side * ragdoll.shoulderOffset) - off) * across;
                var reachOut = Vector3.Transform(new Vector3(0f, 0f, reach), Rot(angle, yaw));
                if (angle >= 0f)
                {
                    return shoulder + reachOut;
                }

                // raised, the hands keep half the reach ahead: turned up about the shoulder alone they
                // ended straight over the head, and passed behind a handhold in front of the face
                var ahead = Vector3.Transform(Vector3.UnitZ, turn);
                var forward = Vector3.Dot(reachOut, ahead);
                if (forward < RaisedAhead * reach)
                {
                    reachOut += ((RaisedAhead * reach) - forward) * ahead;
                }

                // well raised, a hand goes for whatever hangs over it: a bar or handhold within reach
                // of a jump is caught whether it is over the head or a little ahead. Searched from
                // the shoulder alone, a handhold on a wall the ball stood 0.2 m off was out of the
                // search and the raised hands went up past its edge
                if (angle <= OverheadAngle &&
                    (Overhead(shoulder, ahead, out var above) || Overhead(shoulder + (RaisedAhead * reach * ahead), ahead, out above)))
                {
                    return above;
                }

                return shoulder + reachOut;
            }
        }
    }

    /// <summary>
    /// The underside of the nearest thing to grab above a shoulder: a ball of half a metre swept
    /// up a jump's height (a smaller one when the big one starts against a wall).
    /// </summary>
    private bool Overhead(Vector3 from, Vector3 ahead, out Vector3 point)
    {
        point = default;
        var mask = playerAnimator.grabLayers.Value;
        if ((!PhysicsQuery.SphereCast(from, OverheadRadius, U, out var hit, OverheadRise, mask) || hit.distance <= 0f) &&
            (!PhysicsQuery.SphereCast(from, 0.5f * OverheadRadius, U, out hit, OverheadRise, mask) || hit.distance <= 0f))
        {
            return false;
        }

        if (hit.collider.CompareTag("NoGrab") || Vector3.Dot(hit.point - from, ahead) < -0.1f)
        {
            return false;
        }

        // a little into it, so the hand still presses on when it gets there
        point = hit.point + (0.05f * U);
        return true;
    }

    /// <summary>
    /// While one hand holds something, the other reaching hand near it goes for its nearest point,
    /// a little inside. Both hands coming down on a brick, the first to touch took it and pulled or
    /// lifted it out from under the second, and the body, still bending over, shoved it away.
    /// </summary>
    private Vector3 CloseOnHeld(BodyPart hand, BodyPart other, Vector3 target)
    {
        if (hand.sensor is not { grabJoint: null } || other.sensor is not { grabJoint: not null, grabObject: { IsDestroyed: false } held } ||
            (player.groundController?.IsStanding(held) ?? false) || held.GetComponent<Collider>() is not { } collider)
        {
            return target;
        }

        var h = hand.transform!.Position;
        var to = collider.ClosestPoint(h) - h;
        var d = to.Length();
        if (d > CloseReach || d < 1e-4f)
        {
            return target;
        }

        // walls and the like are taken on foot only by a hand reaching well into them
        var depth = collider.attachedRigidbody is null ? CloseDepthStatic : CloseDepth;
        return h + to + (depth * to / d);
    }

    public void ProcessHand(HandParameters parameters, BodyPart arm, BodyPart forearm, BodyPart hand, Vector3 worldPos, float extend, bool grab, float animationPhase, bool right)
    {
        var sensor = hand.sensor;
        if (sensor is null)
        {
            return;
        }

        var input = player.input!;
        var pn = input.targetPitchAngle > 180f ? input.targetPitchAngle - 360f : input.targetPitchAngle;
        var delay = 2f * (0.1f + (0.14f * MathF.Abs(pn - parameters.grabAngle) / 80f));
        var grabNow = false;
        if (grab)
        {
            if (sensor.grab)
            {
                grabNow = true;
            }
            else if (parameters.grabTime > delay)
            {
                parameters.pos = arm.transform!.Position;
                grabNow = true;
            }
        }

        if (grabNow || !sensor.grab)
        {
            parameters.grabTime += Time.FixedDeltaTime;
        }
        else
        {
            parameters.grabTime = 0f;
            parameters.grabAngle = pn;
        }

        sensor.grab = grabNow && parameters.grabTime > delay;

        if (extend > 0.2f)
        {
            sensor.targetPosition = worldPos;
            parameters.shoulder = arm.transform!.Position;
            parameters.hand = hand.transform!.Position;
            // a hold let go this step gives no climbing push: once its joint is gone the push would
            // act on the body alone, one last shove as the hand opens
            PlaceHand(arm, hand, worldPos, true, sensor.grabJoint is not null && sensor.grab, sensor.grabBody, pn);
            if (sensor.grabBody is { } body)
            {
                LiftBody(hand, body);
            }

            sensor.grabPosition = worldPos;
            return;
        }

        sensor.grabCollider = null;
        var side = right ? 1f : -1f;
        var yawTurn = Rot(0f, input.targetYawAngle);
        if (player.animation == PlayerAnimation.idle)
        {
            var f = Vector3.Transform(Vector3.UnitZ, yawTurn);
            var r = side * Vector3.Transform(Vector3.UnitX, yawTurn);
            Align(arm, arm.transform!.Up - (0.25f * r), D, 20f);
            Align(forearm, forearm.transform!.Up, (0.5f * f) + D, 20f);
        }
        else if (player.animation == PlayerAnimation.run)
        {
            AnimateHand(arm, forearm, hand, animationPhase, 1f, right);
        }
    }

    public void PlaceHand(BodyPart arm, BodyPart hand, Vector3 worldPos, bool active, bool grabbed, Rigidbody? grabbedBody, float pitchangle)
    {
        if (!active || hand.rigidbody is not { } handBody || ragdoll.player.rigidbody is not { } ball)
        {
            return;
        }

        var c = handBody.worldCenterOfMass;
        var v = handBody.velocity;
        var vb = ball.velocity;
        float m, maxF;
        if (grabbed)
        {
            m = armMass + (grabbedBody is not null ? Math.Clamp(0.5f * grabbedBody.mass, 0f, bodyMass) : bodyMass);
            maxF = Lerp(grabMaxForce, climbMaxForce, (pitchangle - 50f) / 30f);
        }
        else
        {
            m = armMass;
            maxF = maxForce;
        }

        var acc = ConstantAccelerationControl.Solve(worldPos - c, v - vb, maxF / m, 0.1f);
        var f = (m * acc) + (gravityForce * U);
        var cap = 600f;
        if (player.grabbedByHuman is { animation: PlayerAnimation.climb })
        {
            f *= 1.7f;
            cap = 1200f;
        }

        if (!grabbed)
        {
            f -= (1f - FreeLift(arm, worldPos)) * gravityForce * U;
            Push(hand, f);
            Push(ragdoll.partHips, -f);
            return;
        }

        var n = player.targetDirection.ZeroY().NormalizedOrZero();
        var g = f - (n * MathF.Min(0f, Vector3.Dot(f, n)));
        var vert = new Vector3(0f, f.Y, 0f);
        var k = grabbedBody?.GetComponent<Carryable>()?.handForceMultiplier ?? 1f;
        var chestFar = -0.25f * k * f;
        var ballFar = -0.75f * k * f;
        var chestNear = (-0.1f * f) - (0.5f * vert) - (0.25f * g);
        var ballNear = (-0.2f * vert) - (0.4f * g);
        var t = Math.Clamp(worldPos.Y - c.Y + 0.5f, 0f, 1f);
        var q = player.animation == PlayerAnimation.climb ? Math.Clamp(pitchangle / 40f, 0f, 1f) : 1f;
        var chestF = q * Vector3.Lerp(chestNear, chestFar, t);
        var ballF = q * Vector3.Lerp(ballNear, ballFar, t);
        var total = MathF.Abs(chestF.Y + ballF.Y);
        if (total > cap)
        {
            chestF *= cap / total;
            ballF *= cap / total;
        }

        Push(ragdoll.partChest, chestF);
        Push(ragdoll.player, ballF);
        Push(hand, -(chestF + ballF));
    }

    /// <summary>
    /// How much of the constant lift a free hand gets: all of it reaching level or up, less the
    /// further down it reaches (the cosine below level). Reaching down, the arm hangs from the
    /// shoulder by itself; a full lift on both hands made the arms a strut that held a body
    /// bent over up, and the hands stopped short of anything lying on the floor.
    /// </summary>
    private static float FreeLift(BodyPart arm, Vector3 target)
    {
        var d = (target - arm.transform!.Position).NormalizedOrZero();
        var down = MathF.Max(0f, -d.Y);
        return MathF.Sqrt(1f - (down * down));
    }

    public void LiftBody(BodyPart hand, Rigidbody body)
    {
        if ((player.groundController?.IsStanding(body.gameObject) ?? false) || body.CompareTag("NoLift"))
        {
            return;
        }

        var w = Math.Clamp(body.mass / 100f, 0f, 1f);
        var lift = player.targetLiftDirection;
        var h = lift.ZeroY();
        var l = new Vector3(h.X * maxPushForce, MathF.Max(0f, lift.Y) * maxLiftForce, h.Z * maxPushForce);
        var b = (0.5f * w) + 0.5f;
        var halfDistance = 1f;
        var damping = 1f;
        var carryable = body.GetComponent<Carryable>();
        if (carryable is not null)
        {
            if (carryable.forceHalfDistance <= 0f)
            {
                throw new InvalidOperationException("halfdistance cant be 0 or less!");
            }

            halfDistance = carryable.forceHalfDistance;
            damping = carryable.damping;
            b *= carryable.liftForceMultiplier;
        }

        var com = body.worldCenterOfMass;
        var d = Vector3.Distance(hand.transform!.Position, com);
        var s = halfDistance / (d + halfDistance);
        var f = b * s * l;
        SafeForces.SafeAddForce(body, f);
        Push(hand, -0.5f * f);
        Push(ragdoll.partChest, -0.5f * f);

        var spin = body.angularVelocity;
        SafeForces.SafeAddTorque(body, -damping * liftDamp * spin, ForceMode.Acceleration);
        SafeForces.SafeAddTorque(body, -damping * liftDampSqr * spin.LengthSquared() * spin.NormalizedOrZero(), ForceMode.Acceleration);

        if (carryable is null || carryable.aiming == CarryableAiming.None)
        {
            return;
        }

        var target = player.targetLiftDirection;
        if (carryable.limitAlignToHorizontal)
        {
            target = target.ZeroY().NormalizedOrZero();
        }

        var a = carryable.aiming == CarryableAiming.ForwardAxis ? body.transform.Forward : (com - hand.transform.Position).NormalizedOrZero();
        var basis = Vector3.Dot(a, target);
        if (carryable.alwaysForward)
        {
            basis = (0.5f * basis) + 0.5f;
        }
        else if (basis < 0f)
        {
            target = -target;
            basis = -basis;
        }

        var maxTorque = (float.IsFinite(carryable.aimTorque) ? carryable.aimTorque : carryable.aimSpring) * MathF.Pow(basis, carryable.aimAnglePower);
        if (carryable.aimDistPower != 0f)
        {
            maxTorque *= MathF.Pow(d, carryable.aimDistPower);
        }

        PlayerAnimator.AlignToVector(body, a, target, carryable.aimSpring, maxTorque);
    }

    public void AnimateHand(BodyPart arm, BodyPart forearm, BodyPart hand, float phase, float tonus, bool right)
    {
        var input = player.input!;
        var s = 150f * input.walkSpeed * tonus;
        var turn = Rot(0f, input.targetYawAngle);
        var f = Vector3.Transform(Vector3.UnitZ, turn);
        var r = (right ? 1f : -1f) * Vector3.Transform(Vector3.UnitX, turn);
        if (phase - MathF.Floor(phase) < 0.5f)
        {
            Align(arm, arm.transform!.Up, (0.5f * r) + D, s);
            Align(forearm, forearm.transform!.Up, (0.5f * f) - r, s);
        }
        else
        {
            Align(arm, arm.transform!.Up, (0.5f * r) - f, s);
            Align(forearm, forearm.transform!.Up, f + D, s);
        }
    }
}
