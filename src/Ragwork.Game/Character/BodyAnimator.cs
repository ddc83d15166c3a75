/*
 * Runs one physics step of the upper body. OnFixedUpdate advances the timers, picks a pose from
 * the player's animation and stores the counterforce in inverseForce. Apart from rest and free
 * fall, the cases end in ApplyBodyPose, which turns tonus, bend and lift into torques and forces
 * and returns minus the lift. The timers persist between steps and fade strength back in after
 * rest or time off the ground, so OnFixedUpdate has to run once per fixed step, with player.input
 * set before a pose needs it.
 */
using System.Numerics;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Character;

/// <summary>
/// Keeps the upper body upright and turned where the player looks: turns head, chest, waist and
/// hips with spring torques, lifts them, keeps hips and head over the ball, frees a hand caught
/// behind the back and bends the chest slowly while idle. Minus the lift is handed to the legs.
/// </summary>
public sealed class BodyAnimator : ProceduralAnimator
{
    private static readonly Vector3 U = Vector3.UnitY;

    /// <summary>
    /// Rewritten every step: minus the sum of the four lifts, or zero during rest and free fall.
    /// </summary>
    public Vector3 inverseForce;
    public float timeSinceRest;
    /// <summary>
    /// Held at zero while the player is not grounded, so it measures seconds since the last
    /// ungrounded step.
    /// </summary>
    public float timeSinceOffGround;
    /// <summary>
    /// Position in the idle cycle, wrapped at 1; one cycle lasts idleAnimationDuration seconds.
    /// </summary>
    public float idlePhase;
    public float idleAnimationDuration = 3f;

    public BodyAnimator(Player player, Ragdoll ragdoll, PlayerAnimator playerAnimator)
        : base(player, ragdoll, playerAnimator)
    {
    }

    public void OnFixedUpdate()
    {
        var dt = Time.FixedDeltaTime;
        timeSinceRest += dt;
        timeSinceOffGround += dt;
        if (!player.grounded)
        {
            timeSinceOffGround = 0f;
        }

        inverseForce = Vector3.Zero;
        var animation = player.animation;
        if (animation == PlayerAnimation.fall && player.grabbedByHuman is not null)
        {
            // Only the local copy changes: player.animation still reads fall, so ApplyBodyPose
            // turns the trunk here only if the player is grounded.
            animation = PlayerAnimation.idle;
        }

        switch (animation)
        {
            case PlayerAnimation.idle:
            case PlayerAnimation.slide:
                inverseForce = IdleAnimation();
                break;
            case PlayerAnimation.run:
            case PlayerAnimation.jump:
                inverseForce = ApplyBodyPose(1f, 1f, 0f, 1f);
                break;
            case PlayerAnimation.climb:
                inverseForce = ClimbAnimation();
                break;
            case PlayerAnimation.fall:
                inverseForce = ApplyBodyPose(0.5f, 1f, 0f, 0.3f);
                break;
            case PlayerAnimation.freeFall:
                FreeFallAnimation();
                break;
            case PlayerAnimation.rest:
                timeSinceRest = 0f;
                break;
        }
    }

    public Vector3 IdleAnimation()
    {
        idlePhase = MathUtils.Wrap(idlePhase + (Time.FixedDeltaTime / idleAnimationDuration), 1f);
        // The sine swings the bend between 1 and -0.5: phase 0 gives 0.25, phase 0.25 gives -0.5
        // and phase 0.75 gives 1.
        var bend = Lerp(1f, -0.5f, (0.5f * MathF.Sin(2f * MathF.PI * idlePhase)) + 0.5f);
        return ApplyBodyPose(1f, 1f, bend, 1f);
    }

    public Vector3 ClimbAnimation()
    {
        var p = player.input!.targetPitchAngle;
        if (p > 90f)
        {
            p -= 360f;
        }

        // Lift grows with pitch from 0.2 at -10 degrees to 1 at 50; a pitch of 350 becomes -10 and
        // gives 0.2.
        var t = Math.Clamp((p + 10f) / 60f, 0f, 1f);
        var left = ragdoll.partLeftHand.sensor?.grabJoint is not null || player.input.leftGrab;
        var right = ragdoll.partRightHand.sensor?.grabJoint is not null || player.input.rightGrab;
        // Unless both hands hold or reach, body tonus is 0, which removes trunk torque and the
        // chest, waist and hip lifts but keeps those of the head.
        return ApplyBodyPose(left && right ? 1f : 0f, 1f, 0f, Lerp(0.2f, 1f, t));
    }

    public Vector3 FreeFallAnimation()
    {
        player.AddRandomTorque(0.01f);
        // Hips and chest get opposite pushes of at most a tenth of the weight, so they add no net
        // force and the result is zero.
        var a = 0.1f * MathF.Sin(3f * (float)Time.GameTime);
        Push(ragdoll.partHips, -a * player.weight * U);
        Push(ragdoll.partChest, a * player.weight * U);
        return Vector3.Zero;
    }

    public Vector3 StandAnimation() => ApplyBodyPose(1f, 1f, 0f, 1f);

    public Vector3 JumpAnimation() => ApplyBodyPose(1f, 1f, 0f, 1f);

    public Vector3 FallAnimation() => ApplyBodyPose(0.5f, 1f, 0f, 0.3f);

    public Vector3 ApplyBodyPose(float bodyTonus, float headTonus, float bodyBend, float lift)
    {
        var input = player.input!;
        // After rest, lift takes 3 s to return and trunk torque 1 s; landing starts lift at 0.8
        // and restores it fully after 1 s.
        var ramp = Math.Clamp(timeSinceRest / 3f, 0f, 1f);
        var air = Math.Clamp((0.2f * timeSinceOffGround) + 0.8f, 0f, 1f);
        var turn = Math.Clamp(timeSinceRest, 0f, 1f);
        var s = 2f * turn * bodyTonus;

        var pitch = input.targetPitchAngle;
        if (pitch > 180f)
        {
            pitch -= 360f;
        }
        else if (pitch < -180f)
        {
            pitch += 360f;
        }

        var yaw = input.targetYawAngle;
        PlayerAnimator.AlignLook(ragdoll.partHead, EulerMath.FromEuler(pitch, yaw, 0f), 4f * headTonus, 20f * headTonus);
        // Otherwise only the head is turned towards the look.
        if (player.grounded || player.animation == PlayerAnimation.climb)
        {
            PlayerAnimator.AlignLook(ragdoll.partChest, EulerMath.FromEuler((40f * bodyBend) + pitch, yaw, 0f), 2f * s, 10f * s);
            PlayerAnimator.AlignLook(ragdoll.partWaist, EulerMath.FromEuler((20f * bodyBend) + pitch, yaw, 0f), s, 15f * s);
            PlayerAnimator.AlignLook(ragdoll.partHips, EulerMath.FromEuler(pitch, yaw, 0f), 0.5f * s, 20f * s);
        }

        var ty = player.targetDirection.Y;
        // Looking down shifts lift from head and chest to waist and hips, four times as strongly
        // as looking up: -1 gives d = 1, +1 gives 0.25. The four shares add up to 1 for any d from
        // 0 to 1.
        var d = ty > 0f ? ty * 0.25f : -ty;
        var h = Lerp(0.2f, 0f, d);
        var c = Lerp(0.6f, 0f, d);
        var w = Lerp(0.2f, 0.5f, d);
        var k = Lerp(0f, 0.5f, d);

        if (input.leftGrab)
        {
            MakeFreeIfBehindTheBack(ragdoll.partLeftHand, -1f);
        }

        if (input.rightGrab)
        {
            MakeFreeIfBehindTheBack(ragdoll.partRightHand, 1f);
        }

        var l = ramp * air * lift;
        // With both tonus values at 1 and the timers run out, the four lifts total 1.6 times the
        // weight times lift.
        var weightLift = 0.8f * player.weight * l;
        var fHead = 2f * headTonus * weightLift * h * U;
        var fChest = s * weightLift * c * U;
        var fWaist = s * weightLift * w * U;
        var fHips = s * weightLift * k * U;
        Push(ragdoll.partHead, fHead);
        Push(ragdoll.partChest, fChest);
        Push(ragdoll.partWaist, fWaist);
        Push(ragdoll.partHips, fHips);

        Stabilize(ragdoll.partHips.rigidbody, ragdoll.player.rigidbody, l * Lerp(1f, 0.25f, MathF.Abs(d)));
        Stabilize(ragdoll.partHead.rigidbody, ragdoll.player.rigidbody, 0.2f * l * Lerp(1f, 0f, MathF.Abs(d)));
        return -(fHead + fChest + fWaist + fHips);
    }

    /// <summary>Draws top over where bottom will be after this step, without net force on the body.</summary>
    public static void Stabilize(Rigidbody? top, Rigidbody? bottom, float multiplier)
    {
        if (top is null || bottom is null)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        var target = bottom.position + (bottom.velocity * dt);
        var e = target - top.position - (0.3f * top.velocity * dt);
        // Only horizontal offset counts; height is left to the lift forces.
        e.Y = 0f;
        // Mass over dt makes one step change top's velocity by e times multiplier: 0.1 m off gives
        // 0.1 m/s at multiplier 1.
        var f = e * (top.mass / dt) * multiplier;
        SafeForces.SafeAddForce(top, f);
        SafeForces.SafeAddForce(bottom, -f);
    }

    public void MakeFreeIfBehindTheBack(BodyPart hand, float direction)
    {
        if (hand.collider is null || ragdoll.partHead.collider is null || ragdoll.partChest.transform is not { } chest || hand.rigidbody is null)
        {
            return;
        }

        var r = chest.InverseTransformVector(Center(hand.collider) - Center(ragdoll.partHead.collider));
        // Each factor runs from 0 to 1 in chest space, so a single zero means no push. For the
        // right hand at (0, -0.2, -0.05) from the head, each is 0.5, k is 0.125 and the push is
        // 25.
        var k = S(0f, -0.1f, r.Z) * S(0.1f, -0.1f, direction * r.X) * S(-0.3f, -0.1f, r.Y);
        if (k > 0f)
        {
            Push(ragdoll.partHead, -direction * k * 200f * chest.Forward);
            Push(hand, direction * k * 200f * chest.Forward);
        }
    }

    private static Vector3 Center(Collider c)
    {
        var (min, max) = c.Bounds;
        return (min + max) * 0.5f;
    }

    /// <summary>
    /// Linear ramp from 0 at a to 1 at b, falling when b is below a; a and b must differ, since
    /// their difference is the divisor.
    /// </summary>
    private static float S(float a, float b, float v) => Math.Clamp((v - a) / (b - a), 0f, 1f);
}
