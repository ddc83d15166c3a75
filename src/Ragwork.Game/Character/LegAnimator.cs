using System.Numerics;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Input;

namespace Ragwork.Character;

/// <summary>
/// The legs and the ball: rolls the ball the way the player steers, steps the legs in a cycle of
/// 1.5 per second, stands, realigns when the look turns away, and jumps with impulses spread
/// over the body, with some air control.
/// </summary>
public sealed class LegAnimator : ProceduralAnimator
{
    private static readonly Vector3 U = Vector3.UnitY;
    private static readonly Vector3 D = -Vector3.UnitY;

    public readonly PhysicMaterial? playerMaterial;
    public readonly PhysicMaterial? legMaterial;
    public readonly float playerFriction;
    public readonly float legFriction;
    public readonly float playerRadius;

    /// <summary>Horizontal distances of a foot from below its hip, in metres, between which it stops bearing weight.</summary>
    public const float UnderHipNear = 0.08f;
    public const float UnderHipFar = 0.16f;

    public float stepToAlignOverrideDuration = 0.5f;
    public float stepToAlignOverride;
    public float forwardImpulse;
    public float upImpulse;
    public int framesToApplyJumpImpulse;

    public LegAnimator(Player player, Ragdoll ragdoll, PlayerAnimator playerAnimator)
        : base(player, ragdoll, playerAnimator)
    {
        var sphere = ragdoll.player.collider as SphereCollider;
        playerRadius = sphere?.radius ?? 0.5f;
        playerMaterial = ragdoll.player.collider?.sharedMaterial.Clone();
        legMaterial = ragdoll.partLeftFoot.collider?.sharedMaterial.Clone();
        playerFriction = playerMaterial?.StaticFriction ?? 0f;
        legFriction = legMaterial?.StaticFriction ?? 0f;
    }

    private InputManager Input => player.input!;

    private bool _inPlace;

    // whether each foot has come under its hip since the last rest, or the legs have stepped since (then it stands as usual)
    private bool _leftFootUnder = true;
    private bool _rightFootUnder = true;

    /// <summary>Where the legs step and the ball rolls: the movement wish, or nowhere while realigning on the spot.</summary>
    private Vector3 StepDirection => _inPlace ? Vector3.Zero : Input.moveDirection;

    public void OnFixedUpdate(Vector3 torsoFeedback)
    {
        var f = torsoFeedback;
        stepToAlignOverride -= Time.FixedDeltaTime;
        UpdateFriction();

        // only the get-up from a rest waits for the feet; walking, jumping or climbing put them where the legs want
        var getUp = player.animation is PlayerAnimation.rest or PlayerAnimation.spawn;
        if (getUp || player.animation != PlayerAnimation.idle)
        {
            _leftFootUnder = !getUp;
            _rightFootUnder = !getUp;
        }

        switch (player.animation)
        {
            case PlayerAnimation.idle:
                IdleRealign(f);
                break;
            case PlayerAnimation.run:
                RunAnimation(f, 1f, true);
                break;
            case PlayerAnimation.climb:
                if (Input.walkSpeed > 0f)
                {
                    RunAnimation(f, 0f, true);
                }
                else
                {
                    StandAnimation(f, 0f);
                }

                break;
            case PlayerAnimation.jump:
                JumpAnimation(f);
                break;
            case PlayerAnimation.slide:
                StandAnimation(f, 1f);
                break;
            default:
                NoAnimation(f);
                break;
        }
    }

    // slipping down a steep slope: ball and feet lose their grip, and get it back after
    private void UpdateFriction()
    {
        if (playerMaterial is null)
        {
            return;
        }

        var sliding = player.animation == PlayerAnimation.slide;
        var wanted = sliding ? 0f : playerFriction;
        if (wanted == playerMaterial.StaticFriction)
        {
            return;
        }

        playerMaterial.StaticFriction = wanted;
        playerMaterial.DynamicFriction = wanted;
        if (legMaterial is not null)
        {
            var leg = sliding ? 0f : legFriction;
            legMaterial.StaticFriction = leg;
            legMaterial.DynamicFriction = leg;
        }

        ragdoll.player.collider!.sharedMaterial = playerMaterial;
        if (legMaterial is not null)
        {
            if (ragdoll.partLeftFoot.collider is { } l)
            {
                l.sharedMaterial = legMaterial;
            }

            if (ragdoll.partRightFoot.collider is { } r)
            {
                r.sharedMaterial = legMaterial;
            }
        }
    }

    private void IdleRealign(Vector3 f)
    {
        var limit = Input.leftGrab || Input.rightGrab ? 75f : 90f;
        var look = new Vector2(0f, 1f).Rotate(-Input.targetYawAngle * (MathF.PI / 180f));
        var body = ragdoll.partHips.transform!.Forward.To2D();
        var norm = MathF.Sqrt(look.LengthSquared() * body.LengthSquared());
        if (norm >= 1e-15f)
        {
            var angle = MathF.Acos(Math.Clamp(Vector2.Dot(look, body) / norm, -1f, 1f)) * (180f / MathF.PI);
            if (angle > limit)
            {
                stepToAlignOverride = stepToAlignOverrideDuration;
            }
        }

        if (stepToAlignOverride > 0f)
        {
            // turning round on the spot: the last movement wish is an old walk's, and stepping
            // and rolling along it carried the body off that way for as long as the turn took
            _inPlace = true;
            RunAnimation(f, 0.5f, false);
            _inPlace = false;
        }
        else
        {
            StandAnimation(f, 1f);
        }
    }

    public void RunAnimation(Vector3 torsoFeedback, float tonus, bool withForce)
    {
        var t = (float)Time.GameTime;
        var rl = AnimateLeg(ragdoll.partLeftThigh, ragdoll.partLeftLeg, ragdoll.partLeftFoot, 1.5f * t, torsoFeedback, tonus);
        var rr = AnimateLeg(ragdoll.partRightThigh, ragdoll.partRightLeg, ragdoll.partRightFoot, (1.5f * t) + 0.5f, torsoFeedback + rl, tonus);
        Push(ragdoll.player, torsoFeedback + rl + rr);
        RotatePlayer();
        if (withForce)
        {
            RunForce();
        }
    }

    public Vector3 AnimateLeg(BodyPart thigh, BodyPart leg, BodyPart foot, float phase, Vector3 torsoFeedback, float tonus)
    {
        var m = StepDirection;
        var p = phase - MathF.Floor(phase);
        var f2 = 0.2f * torsoFeedback;
        var theta = thigh.transform!.Up;
        if (p < 0.2f)
        {
            Align(thigh, theta, m + D, 3f * tonus);
            Align(leg, theta, -m - U, tonus);
            Push(foot, 20f * U);
            return -20f * U;
        }

        if (p < 0.5f)
        {
            Align(thigh, theta, m, 2f * tonus);
            Align(leg, theta, m, 3f * tonus);
            return Vector3.Zero;
        }

        if (p < 0.7f)
        {
            Push(foot, f2);
            Align(thigh, theta, m + D, tonus);
            Align(leg, theta, D, tonus);
            return -f2;
        }

        if (p < 0.9f)
        {
            Push(foot, f2);
            Align(thigh, theta, D - m, tonus);
            Align(leg, theta, D - m, tonus);
            return -f2;
        }

        Align(thigh, theta, D - m, tonus);
        Align(leg, theta, -m, tonus);
        return Vector3.Zero;
    }

    public void StandAnimation(Vector3 torsoFeedback, float tonus)
    {
        var s = 10f * tonus;
        StandLimb(ragdoll.partLeftThigh, s);
        StandLimb(ragdoll.partRightThigh, s);
        StandLimb(ragdoll.partLeftLeg, s);
        StandLimb(ragdoll.partRightLeg, s);
        // getting up from a rest, a foot bears its share of the torso's weight only as it comes under
        // its hip: with the feet folded back behind the ball, the share pinned them where they lay,
        // and the upright pull on the shins then swung the body back over them (0.3 m and more)
        // instead of the feet under it; what a foot cannot bear yet goes to the ball
        var l = Bearing(ref _leftFootUnder, ragdoll.partLeftThigh, ragdoll.partLeftFoot);
        var r = Bearing(ref _rightFootUnder, ragdoll.partRightThigh, ragdoll.partRightFoot);
        Push(ragdoll.player, (0.2f + (0.4f * (1f - l)) + (0.4f * (1f - r))) * torsoFeedback);
        Push(ragdoll.partLeftFoot, 0.4f * l * torsoFeedback);
        Push(ragdoll.partRightFoot, 0.4f * r * torsoFeedback);
        if (ragdoll.player.rigidbody is { } ball)
        {
            ball.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// How far a foot stands under its hip: 1 within <see cref="UnderHipNear"/> of straight below
    /// the hip joint (standing, the feet sit a few centimetres out), 0 from <see cref="UnderHipFar"/> on.
    /// </summary>
    public static float UnderHip(BodyPart thigh, BodyPart foot)
    {
        if (thigh.transform is null || foot.transform is null)
        {
            return 1f;
        }

        var e = foot.transform.Position - thigh.transform.Position;
        var d = MathF.Sqrt((e.X * e.X) + (e.Z * e.Z));
        return Math.Clamp((UnderHipFar - d) / (UnderHipFar - UnderHipNear), 0f, 1f);
    }

    private static float Bearing(ref bool under, BodyPart thigh, BodyPart foot)
    {
        if (under)
        {
            return 1f;
        }

        var b = UnderHip(thigh, foot);
        under = b >= 1f;
        return b;
    }

    private static void StandLimb(BodyPart part, float s)
    {
        if (part.transform is not null)
        {
            Align(part, -part.transform.Up, U, s);
        }
    }

    public void JumpAnimation(Vector3 torsoFeedback)
    {
        Push(ragdoll.partHips, torsoFeedback);
        var v = player.globalVelocity;
        var n = Input.moveDirection.NormalizedOrZero();
        if (player.jump)
        {
            var g = PhysicsQuery.Gravity.Length();
            var a = MathF.Sqrt(1.5f / g);
            var b = MathF.Pow(Math.Clamp(player.groundController!.groundSpeed.Y, 0f, 100f), 1.2f);
            upImpulse = MathF.Max(((a + (b / g)) * player.jumpMultipier * player.weight) - v.Y, 0f);
            forwardImpulse = MathF.Max((((0.5f * b) + 2f) * Input.unsmoothedWalkSpeed * player.mass) - MathF.Min(Vector3.Dot(v, n), 0f), 0f);
            framesToApplyJumpImpulse = 1;
            if (player.grounded)
            {
                ApplyJumpImpulses();
                framesToApplyJumpImpulse--;
            }
            else if ((float)Time.GameTime - (player.GetComponent<PlayerMovement>()?.timeSinceLastNonzeroImpulse ?? float.NegativeInfinity) < 0.2f)
            {
                upImpulse /= framesToApplyJumpImpulse;
                forwardImpulse /= framesToApplyJumpImpulse;
                ApplyJumpImpulses();
                framesToApplyJumpImpulse--;
            }

            player.ignoreLimit = true;
            player.jump = false;
            return;
        }

        var before = framesToApplyJumpImpulse;
        framesToApplyJumpImpulse--;
        if (before > 0)
        {
            ApplyJumpImpulses();
        }

        var dt = Time.FixedDeltaTime;
        var control = Math.Clamp(((3f * Input.unsmoothedWalkSpeed * player.mass) - Vector3.Dot(v, n)) / dt, 0f, 500f);
        Push(ragdoll.partChest, control * n);
    }

    public void ApplyJumpImpulses()
    {
        var c = 1f;
        var ground = player.groundController!.groundObjects;
        for (var i = 0; i < ground.Count; i++)
        {
            if (player.grabController!.IsGrabbed(ground[i]))
            {
                c *= 0.75f;
            }
        }

        var n = Input.moveDirection.NormalizedOrZero();
        var up = c * upImpulse * U;
        var j = up + (c * forwardImpulse * n);
        ragdoll.KickBody(j);
        player.groundController.DistributeForce(-up / Time.FixedDeltaTime, ragdoll.player.transform!.Position);
    }

    public void NoAnimation(Vector3 torsoFeedback)
    {
        if (player.animation == PlayerAnimation.fall && player.grabbedByHuman is not null)
        {
            return;
        }

        Push(ragdoll.partHips, torsoFeedback);
    }

    public void RotatePlayer()
    {
        if (ragdoll.player.rigidbody is not { } ball)
        {
            return;
        }

        var m = StepDirection;
        var k = (player.animation == PlayerAnimation.run ? 2.5f : 1.2f) / playerRadius;
        var w = new Vector3(m.Z * k, 0f, -m.X * k);
        ball.angularVelocity = w;
        ball.maxAngularVelocity = w.Length();
    }

    public void RunForce()
    {
        var force = 300f * Input.moveDirection;
        Push(ragdoll.player, force);
        if (player.grounded)
        {
            player.groundController!.DistributeForce(-force, ragdoll.player.transform!.Position);
        }
        else if (player.hasGrabbed)
        {
            player.grabController!.DistributeForce(-0.5f * force);
        }
    }
}
