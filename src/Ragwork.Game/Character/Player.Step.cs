/*
 * Advances the character by one physics step, from the blows just received to a limit on how fast
 * its bodies may change speed. Blows and the rest wish are settled first, so the animators already
 * see a limp body; they then act on the animation and jump request the step before left behind.
 * After them the ground and grab reports are copied into shared fields, and the next animation is
 * chosen from those. Timers such as restTime, fallTime and groundBlock carry decisions between
 * steps, so moving a call changes which step's values it sees.
 */
using System.Numerics;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Input;

namespace Ragwork.Character;

// The character's fixed step, in its fixed order: each step reads what the ones before it wrote.
public partial class Player
{
    protected override void FixedUpdate()
    {
        // ProcessFall uses the ragdoll and its ball's rigidbody without a check and relies on this
        // guard. With a part missing nothing runs, timers included.
        if (ragdoll is null || ragdoll.player.rigidbody is null || rigidbodies.Length == 0 || input is null ||
            groundController is null || grabController is null)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        GoLimpOnHardImpact();
        CountDownBlocks(dt);
        RestOnIntent(input);
        RunAnimators();
        LimitFallSpeed();
        AimAtLook(input);
        EmptyHandsWhileLimp(input);
        ReadGround(ragdoll, groundController);
        // ReadGrab overwrites hasGrabbed, so the old value is handed on to TrackClimb, which needs
        // both to spot the step a grab begins.
        var hadGrabbed = ReadGrab(grabController);
        ClearSensorGroundAngles(ragdoll);
        TrackClimb(hadGrabbed);
        LandFromSpawn();
        CountDownRest(dt);
        ChooseAnimation(dt, input, ragdoll);
        LimitVelocityUnlessIgnored(dt, groundController);
    }

    // two steps of hard knocks put the character to rest and open its hands
    private void GoLimpOnHardImpact()
    {
        // Two neighbouring steps are added so that a crash split between them still counts: 18 and
        // then 13 make 31 and knock the character down, while exactly 30 does not.
        if (thisFrameImpulse + lastFrameImpulse > 30f)
        {
            restTime = maxRestTime;
            animation = PlayerAnimation.rest;
            Release(3f);
        }

        lastFrameImpulse = thisFrameImpulse;
        thisFrameImpulse = 0f;
    }

    private void CountDownBlocks(float dt)
    {
        // Both timers run on below zero; their readers test for zero or less.
        jumpBlock -= dt;
        groundBlock -= dt;
    }

    private void RestOnIntent(InputManager input)
    {
        if (input.rest)
        {
            animation = PlayerAnimation.rest;
            // Refilled on every step the wish lasts, so the wait before getting up starts when the
            // wish ends.
            restTime = maxRestTime;
        }
    }

    // the animators run on last step's state, before this step reads the sensors
    private void RunAnimators()
    {
        if (playerAnimator is { enabled: true })
        {
            playerAnimator.OnFixedUpdate();
        }
    }

    private void AimAtLook(InputManager input)
    {
        var pitch = input.targetPitchAngle;
        var yaw = input.targetYawAngle;
        // Positive pitch looks down: the lift direction is held between 70 degrees up and 80 down,
        // while targetDirection keeps the full pitch.
        targetDirection = LookDirection(pitch, yaw);
        targetLiftDirection = LookDirection(Math.Clamp(MathUtils.WrapSigned(pitch, 360f), -70f, 80f), yaw);
    }

    private void EmptyHandsWhileLimp(InputManager input)
    {
        // Comes before CountDownRest, so the step that ends a rest still has its grab wishes
        // cleared.
        if (animation is PlayerAnimation.rest or PlayerAnimation.spawn)
        {
            input.leftGrab = false;
            input.rightGrab = false;
            input.shootingFirework = false;
        }
    }

    // ground and grab state come from the sensors' reports of the last physics step
    private void ReadGround(Ragdoll ragdoll, GroundController ground)
    {
        var ball = ragdoll.player.sensor;
        var left = ragdoll.partLeftFoot.sensor;
        var right = ragdoll.partRightFoot.sensor;
        // The flattest contact wins and a missing sensor counts as 90: ball 50, left foot 20 and
        // no right sensor give 20.
        groundAngle = MathF.Min(90f, MathF.Min(ball?.groundAngle ?? 90f, MathF.Min(left?.groundAngle ?? 90f, right?.groundAngle ?? 90f)));
        // For 0.2 s after a jump contact is ignored; otherwise feet still touching at take-off
        // would turn the jump back into run or idle.
        grounded = groundBlock <= 0f && ground.onGround;
    }

    /// <summary>Takes the grab state; returns whether the character held on before.</summary>
    private bool ReadGrab(GrabController grab)
    {
        var hadGrabbed = hasGrabbed;
        hasGrabbed = grab.hasGrabbed;
        return hadGrabbed;
    }

    // read once: the sensors report afresh after the next physics step
    private static void ClearSensorGroundAngles(Ragdoll ragdoll)
    {
        var ball = ragdoll.player.sensor;
        var left = ragdoll.partLeftFoot.sensor;
        var right = ragdoll.partRightFoot.sensor;
        if (ball is not null)
        {
            // 90 stands for no ground, as in ReadGround. A flat reading left by a sensor that has
            // lost contact would keep winning the minimum there.
            ball.groundAngle = 90f;
        }

        if (left is not null)
        {
            left.groundAngle = 90f;
        }

        if (right is not null)
        {
            right.groundAngle = 90f;
        }
    }

    // climbing: held on and risen more than half a metre above the lowest point since the grab
    private void TrackClimb(bool hadGrabbed)
    {
        var rootPos = transform.Position;
        if (hasGrabbed)
        {
            // The start sinks with a sagging body: grabbed at 2.0 m and sagged to 1.6 m, the
            // character climbs once above 2.1 m.
            if (rootPos.Y < grabStartPosition.Y)
            {
                grabStartPosition = rootPos;
            }

            isClimbing = rootPos.Y - grabStartPosition.Y > 0.5f;
        }
        else
        {
            isClimbing = false;
        }

        if (hasGrabbed && !hadGrabbed)
        {
            grabStartPosition = rootPos;
        }
    }

    private void LandFromSpawn()
    {
        // A spawned character stays limp however long it drops, since ChooseAnimation leaves spawn
        // alone; the rest time starts at touchdown.
        if (animation == PlayerAnimation.spawn && grounded)
        {
            animation = PlayerAnimation.rest;
            restTime = maxRestTime;
        }
    }

    private void CountDownRest(float dt)
    {
        if (animation == PlayerAnimation.rest)
        {
            restTime -= dt;
            if (restTime <= 0f)
            {
                // On the ground this lasts no longer than the call: ChooseAnimation comes next and
                // picks run, idle or jump.
                animation = PlayerAnimation.fall;
                restTime = 0f;
            }
        }
    }

    private void ChooseAnimation(float dt, InputManager input, Ragdoll ragdoll)
    {
        if (animation is PlayerAnimation.rest or PlayerAnimation.spawn)
        {
            return;
        }

        // Goes first because it clears grounded on a steep slope, which rules out running and
        // jumping below.
        ProcessFall(dt);
        if (grounded)
        {
            if (input.jump && jumpBlock <= 0f)
            {
                animation = PlayerAnimation.jump;
                // The animators have already run, so the impulse waits for JumpAnimation, which
                // lowers this flag.
                jump = true;
                groundBlock = 0.2f;
                jumpBlock = 0.5f;
            }
            else
            {
                animation = input.walkSpeed > 0f ? PlayerAnimation.run : PlayerAnimation.idle;
            }
        }
        else if (ragdoll.partLeftHand.sensor?.grabObject is not null || ragdoll.partRightHand.sensor?.grabObject is not null)
        {
            animation = PlayerAnimation.climb;
        }
    }

    // a jump asks for one step free of the limit: its jump in speed is wanted
    private void LimitVelocityUnlessIgnored(float dt, GroundController ground)
    {
        if (ignoreLimit)
        {
            ignoreLimit = false;
            return;
        }

        LimitVelocityChanges(dt);
        ground.PostFixedUpdate();
    }

    /// <summary>Forward (0, 0, 1) pitched down by pitch, then turned by yaw about up (degrees).</summary>
    public static Vector3 LookDirection(float pitch, float yaw)
    {
        // Pitch 30 and yaw 90 give about (0.87, -0.5, 0): half down, the rest along +X.
        var p = pitch * (MathF.PI / 180f);
        var y = yaw * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
    }

    private void LimitFallSpeed()
    {
        fallSpeedInited = true;
        fallSpeedLimited = true;
        SetDrag(0.05f, false);
    }

    private void ProcessFall(float dt)
    {
        PushGroundAngle();
        // Averaging over the ring keeps a single steep contact from starting a slide: going from
        // level ground to a 60 degree slope, the mean passes 45 on the 46th step.
        var a = groundAnglesSum / GroundAngleRing;
        if (a > 45f)
        {
            slideTime = 0f;
            grounded = false;
            animation = PlayerAnimation.slide;
            fallTime = 0f;
            return;
        }

        if (a < 37f && animation == PlayerAnimation.slide && ragdoll!.player.rigidbody!.velocity.Y > -1f)
        {
            slideTime += dt;
            if (slideTime < 0.003f)
            {
                grounded = false;
            }
        }

        if (!grounded)
        {
            // The first second in the air keeps the current animation, so a short drop does not
            // interrupt a run. Past 1 s it is fall, past 3 s freeFall; counting on beyond 5 s
            // would change nothing.
            if (fallTime < 5f)
            {
                fallTime += dt;
            }

            if (animation != PlayerAnimation.climb)
            {
                if (fallTime > 3f)
                {
                    animation = PlayerAnimation.freeFall;
                }
                else if (fallTime > 1f)
                {
                    animation = PlayerAnimation.fall;
                }

                return;
            }
        }

        fallTime = 0f;
    }

    private void PushGroundAngle()
    {
        // In the air, or at 80 degrees and more, the last good angle is repeated, so jumps and
        // walls do not tilt the average.
        var value = grounded && groundAngle < 80f ? groundAngle : lastGroundAngle;
        lastGroundAngle = value;
        // The outgoing entry is subtracted, so the sum matches the ring without adding up 60
        // values; whoever clears one must clear the other.
        groundAnglesSum += value - groundAngles[groundAnglesIdx];
        groundAngles[groundAnglesIdx] = value;
        groundAnglesIdx = (groundAnglesIdx + 1) % GroundAngleRing;
    }

    // No body may gain speed faster than 1000 m/s² in one step, except by braking its motion.
    private void LimitVelocityChanges(float dt)
    {
        var limit = 1000f * dt;
        for (var i = 0; i < rigidbodies.Length; i++)
        {
            var rb = rigidbodies[i];
            var p = velocities[i];
            var v = rb.velocity;
            var d = v - p;
            // Braking down to a standstill is taken out of the change. With a limit of 20, going
            // from 10 to -25 is a change of -35, of which 10 is braking; the remaining -25 is cut
            // to -20, and the body ends at -20. A negative dot product also means p is not zero,
            // so the division holds.
            if (Vector3.Dot(p, d) < 0f)
            {
                var pl = p.Length();
                var n = p / pl;
                var c = Math.Clamp(-Vector3.Dot(n, d), 0f, pl);
                d += c * n;
            }

            if (d.LengthSquared() > limit * limit)
            {
                v -= d - d.ClampLength(limit);
                rb.velocity = v;
            }

            // The limited velocity is stored, as the base for the next comparison.
            velocities[i] = v;
        }
    }
}
