using System.Numerics;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Character;

/// <summary>
/// Owns the three procedural animators and runs them once per physics step (hands, torso, legs),
/// handing the torso's reaction on to the legs; offers the two turning primitives they share.
/// </summary>
public sealed class PlayerAnimator : Behaviour
{
    public float feedbackMultipier = 1f;
    public Player? player;
    public Ragdoll? ragdoll;
    public LayerMask grabLayers = LayerMask.Everything;
    public BodyAnimator? bodyAnimator;
    public LegAnimator? legsAnimator;
    public HandAnimator? handsAnimator;

    public void Init()
    {
        if (player is not null)
        {
            return;
        }

        player = GetComponent<Player>();
        ragdoll = player?.ragdoll;
        if (player is null || ragdoll is null)
        {
            Log.Error("[PlayerAnimator] needs a Player with a Ragdoll on the same object");
            player = null;
            return;
        }

        bodyAnimator = new BodyAnimator(player, ragdoll, this);
        legsAnimator = new LegAnimator(player, ragdoll, this);
        handsAnimator = new HandAnimator(player, ragdoll, this);
    }

    public void OnFixedUpdate()
    {
        if (handsAnimator is null || bodyAnimator is null || legsAnimator is null)
        {
            return;
        }

        handsAnimator.OnFixedUpdate();
        bodyAnimator.OnFixedUpdate();
        legsAnimator.OnFixedUpdate(feedbackMultipier * bodyAnimator.inverseForce);
    }

    /// <summary>Turns a part toward a world rotation: acceleration grows with the angle left (degrees) and is damped by the spin, whatever the part weighs.</summary>
    public static void AlignLook(BodyPart bodyPart, Quaternion targetRotation, float accelerationSpring, float damping)
    {
        if (bodyPart.rigidbody is not { } rb || bodyPart.transform is null)
        {
            return;
        }

        var q = targetRotation * Quaternion.Inverse(bodyPart.transform.Rotation);
        EulerMath.ToAxisAngle(Quaternion.Normalize(q), out var axis, out var radians);
        var angle = radians * 57.29578f;
        if (angle > 180f)
        {
            angle -= 360f;
        }
        else if (angle < -180f)
        {
            angle += 360f;
        }

        SafeForces.SafeAddTorque(rb, (axis * angle * accelerationSpring) - (rb.angularVelocity * damping), ForceMode.Acceleration);
    }

    /// <summary>
    /// Turns one axis of a body toward a direction with an angular impulse, looking 0.1 s ahead
    /// along the body's spin so that a body already turning the right way gets less.
    /// </summary>
    public static void AlignToVector(Rigidbody rigidbody, Vector3 alignmentVector, Vector3 targetVector, float spring, float maxTorque)
    {
        var w = rigidbody.angularVelocity;
        var a = alignmentVector.NormalizedOrZero();
        var wl = w.Length();
        if (wl > 0f)
        {
            a = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(w / wl, wl * 5.729578f * (MathF.PI / 180f)));
        }

        var c = Vector3.Cross(a.NormalizedOrZero(), targetVector.NormalizedOrZero());
        var cl = c.Length();
        if (cl < 1e-9f)
        {
            return;
        }

        var angle = MathF.Asin(Math.Clamp(cl, 0f, 1f));
        var torque = (c / cl * angle * spring).ClampLength(maxTorque);
        SafeForces.SafeAddTorque(rigidbody, torque, ForceMode.Impulse);
    }

    public static void AlignToVector(BodyPart part, Vector3 alignmentVector, Vector3 targetVector, float spring)
    {
        if (part.rigidbody is { } rb)
        {
            AlignToVector(rb, alignmentVector, targetVector, spring, spring);
        }
    }

    public static void DrawRay(Rigidbody rigidbody, Vector3 direction, Color color)
    {
        if (rigidbody.gameObject.Name == "thigh.R")
        {
            DebugDraw.Ray(rigidbody.position, direction, color);
        }
    }
}
