using System.Numerics;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Character;

/// <summary>
/// The ball's step-up: when the ball runs into the edge of a low step while the player steers at
/// it, push it up and back so the character climbs kerbs without jumping; the same push helps a
/// character hanging on a ledge by both hands. Also stamps upward impulses taken on the ground.
/// </summary>
public sealed class PlayerMovement : Behaviour
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    public float impulseMultipier = 1f;
    public LayerMask collisionLayers = LayerMask.Everything;
    public Ragdoll? ragdoll;
    public Player? player;

    /// <summary>Game time of the last upward contact impulse on the ground (a time stamp).</summary>
    public float timeSinceLastNonzeroImpulse;

    public bool debug;

    protected override void Awake()
    {
        ragdoll = GetComponent<Ragdoll>();
        player = GetComponent<Player>();
        ragdoll?.SetupPlayerMovement(transform);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount > 0)
        {
            HandleCollision(collision);
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.contactCount > 0)
        {
            HandleCollision(collision);
        }
    }

    private void HandleCollision(Collision collision)
    {
        if (player?.input is null || ragdoll is null)
        {
            return;
        }

        var j = collision.impulse;
        var m = player.input.moveDirection;
        if (j.Y > 0f && player.grounded)
        {
            timeSinceLastNonzeroImpulse = (float)Time.GameTime;
        }

        if (debug)
        {
            DrawRay(collision.GetContact(0).point, j / 10f, Red, 0.5f);
        }

        if (Vector3.Dot(m, j) >= 0f)
        {
            return;
        }

        var up = Vector3.UnitY;
        var h = 0f;
        for (var i = 0; i < collision.contactCount; i++)
        {
            var p = collision.GetContact(i).point;
            var a = p + (0.07f * m) + (0.07f * up);
            var b = p - (0.07f * m) - (0.07f * up);
            var top = PhysicsQuery.Raycast(a, -up, out var topHit, 0.1f, collisionLayers.Value);
            var face = PhysicsQuery.Raycast(b, m, out var faceHit, 0.1f, collisionLayers.Value);
            if (debug)
            {
                DrawRay(a, -up * 0.1f, Blue, 0.5f);
                DrawRay(b, m * 0.1f, Blue, 0.5f);
                if (top)
                {
                    DrawRay(topHit.point, topHit.normal * 0.1f, Red, 0.5f);
                }

                if (face)
                {
                    DrawRay(faceHit.point, faceHit.normal * 0.1f, Red, 0.5f);
                }
            }

            if (top && topHit.normal.Y > 0.7f && face && faceHit.normal.Y < 0.4f)
            {
                h = 1.5f;
                if (debug)
                {
                    DrawLine(transform.Position, p, Red, 0.5f);
                }

                break;
            }
        }

        var root = transform.Position;
        if (ragdoll.partLeftHand.sensor?.grabJoint is not null && ragdoll.partRightHand.sensor?.grabJoint is not null)
        {
            var l = Vector3.Dot(m, ragdoll.partLeftHand.transform!.Position - root);
            var q = Vector3.Dot(m, ragdoll.partRightHand.transform!.Position - root);
            h = MathF.Max(h, (l + q) / 2f);
        }

        if (h <= 0f)
        {
            return;
        }

        // the impulse on the ball points away from the obstacle, so this lifts the ball and presses
        // it on toward the step or wall: over a kerb, and up and over a ledge held by both hands
        var n = j.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(j);
        var f = (h * up) - (0.5f * n);
        if (ragdoll.player.rigidbody is { } ball)
        {
            SafeForces.SafeAddForce(ball, f * impulseMultipier);
        }

        player.groundController?.DistributeForce(-f / Time.FixedDeltaTime, root);
    }

    public void DrawRay(Vector3 position, Vector3 direction, Color color, float duration)
    {
        if (debug)
        {
            DebugDraw.Ray(position, direction, color, duration);
        }
    }

    public void DrawLine(Vector3 position, Vector3 targetPosition, Color color, float duration)
    {
        if (debug)
        {
            DebugDraw.Line(position, targetPosition, color, duration);
        }
    }
}
