using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Character;

/// <summary>What the in-level interface shows for each hand; set by the interface when it exists.</summary>
public interface IHandHoldDisplay
{
    void SetLeftHandHold(bool value);

    void SetRightHandHold(bool value);
}

/// <summary>Placeholder type for the trigger volumes that keep hands from grabbing.</summary>
public interface IReleaseGrabTrigger;

/// <summary>
/// Sits on every body part: turns its contact reports into ground angles and ground objects (feet
/// and ball) and makes and breaks the hands' grab joints.
/// </summary>
public sealed class CollisionSensor : Behaviour
{
    private const float GrabBreakForce = 20000f;

    // held things up to this mass are carried, not stood on
    private const float StandOffMass = 20f;

    /// <summary>The in-level interface's hand indicators, when there is one.</summary>
    public static IHandHoldDisplay? handHoldDisplay;

    static CollisionSensor() => StaticState.Register(() => handHoldDisplay = null, ResetWhen.LoopCreatedOrDisposed);

    public CollisionSensor? otherSide;
    public GrabController? grabManager;
    public GroundController? groundManager;
    public float handToHandClimb = 0.2f;
    public bool groundCheck;
    public bool grab;
    public Vector3 grabPosition;
    public Vector3 targetPosition;
    public bool leftHand;
    public bool rightHand;
    public bool onGround;
    public ConfigurableJoint? grabJoint;
    public Rigidbody? grabBody;
    public GameObject? grabObject;
    public Action<GameObject, Vector3, PhysicMaterial?, Vector3>? onCollide;
    public Action<GameObject, Vector3, PhysicMaterial?, Vector3>? onGrab;
    public Action? offGrabTap;
    public Action<CollisionSensor, Collision>? onGroundTap2;
    public Action<CollisionSensor>? offGroundTap2;
    public Action<CollisionSensor, Collision>? onStayTap2;
    public Collider? grabCollider;
    public float blockGrab;
    public Transform? thisTransform;
    public Player? player;
    public Vector3 normalTangentVelocityImpulse;
    public float groundAngle;
    public IReleaseGrabTrigger? blockGrabTrigger;
    private Rigidbody? _ownBody;

    internal void SetHand(bool left)
    {
        leftHand = left;
        rightHand = !left;
    }

    protected override void OnEnable()
    {
        thisTransform = transform;
        _ownBody = GetComponent<Rigidbody>();
        grabManager = GetComponentInParent<GrabController>();
        groundManager = GetComponentInParent<GroundController>();
        player = GetComponentInParent<Player>();
    }

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision, true);

    protected override void OnCollisionStay(Collision collision)
    {
        if (OnContact(collision, false))
        {
            onStayTap2?.Invoke(this, collision);
        }
    }

    private bool OnContact(Collision collision, bool enter)
    {
        if (collision.contactCount == 0)
        {
            return false;
        }

        normalTangentVelocityImpulse = collision.GetNormalTangentVelocitiesAndImpulse(_ownBody);
        HandleCollision(collision, enter);
        return true;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (groundCheck && !SameRoot(collision.collider))
        {
            if (onGround)
            {
                offGroundTap2?.Invoke(this);
            }

            onGround = false;
        }
    }

    private bool SameRoot(Collider other) => other.transform.root == transform.root;

    private void HandleCollision(Collision collision, bool enter)
    {
        if (thisTransform is null || SameRoot(collision.collider))
        {
            return;
        }

        if (grab && grabCollider is null)
        {
            GrabCheck(collision);
        }

        if (groundCheck)
        {
            GroundCheck(collision);
        }

        if (enter)
        {
            onCollide?.Invoke(gameObject, collision.GetContact(0).point, collision.collider.sharedMaterial, normalTangentVelocityImpulse);
        }
    }

    private void GroundCheck(Collision collision)
    {
        var j = collision.GetImpulse();
        var g = j == Vector3.Zero ? 0f : Angle(j, Vector3.UnitY);
        groundAngle = MathF.Min(groundAngle, g);

        var a = 90f;
        for (var i = 0; i < collision.contactCount; i++)
        {
            var angle = Angle(collision.GetContact(i).normal, Vector3.UnitY);
            if (angle < 60f && angle < a)
            {
                a = angle;
            }
        }

        if (a < 60f)
        {
            groundAngle = MathF.Min(groundAngle, a);
            if (!onGround)
            {
                onGroundTap2?.Invoke(this, collision);
            }

            onGround = true;
            groundManager?.ObjectEnter(collision.collider.gameObject);
        }
    }

    /// <summary>Angle in degrees between two directions (0 when either is zero).</summary>
    internal static float Angle(Vector3 a, Vector3 b)
    {
        var d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * (180f / MathF.PI);
    }

    public static float GetSurfaceAngle(ContactPoint contact, Vector3 direction) => Angle(contact.normal, direction);

    public static bool SurfaceWithinAngle(ContactPoint contact, Vector3 direction, float angle) => GetSurfaceAngle(contact, direction) <= angle;

    private void GrabCheck(Collision collision)
    {
        var other = collision.collider;
        if (grabCollider is not null || blockGrab > 0f || grabJoint is not null || blockGrabTrigger is not null || other.CompareTag("NoGrab"))
        {
            return;
        }

        var point = collision.GetContact(0).point;
        if (Vector3.Distance(targetPosition, point) > 2.5f)
        {
            return;
        }

        var otherBody = other.attachedRigidbody;
        if (player is { grounded: true } && !other.CompareTag("Target") && other.GetComponentInParent<Player>() is null)
        {
            var n = collision.GetContact(0).normal;
            var t = transform.Position - targetPosition;
            if (otherBody is not null)
            {
                // a loose thing is taken by whatever face the hand meets, as long as the hand is
                // still on its way in (its target not short of it). Asking the target to lie well
                // beyond the face and along its normal, a hand that met a crate's near face on its
                // way down slid down it, and one that had got to its target on a brick's face
                // never closed
                if (Vector3.Dot(n, t) < 0f)
                {
                    return;
                }
            }
            else
            {
                // walls and the ground only when reaching into them, its target well behind the face
                var tn = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.Zero;
                if (Vector3.Dot(n, tn) < 0.7f || Vector3.Dot(n, t) < 0.2f)
                {
                    return;
                }
            }
        }

        grabObject = grabBody is not null && !grabBody.IsDestroyed ? grabBody.gameObject : other.gameObject;
        if (player is { animation: PlayerAnimation.climb } && otherSide is { grabObject: { } held } && held == grabObject &&
            transform.Position.Y > otherSide.transform.Position.Y + handToHandClimb)
        {
            return;
        }

        MakeJoint(otherBody, auto: true, Vector3.Zero, Vector3.Zero);
        Announce(point, other.sharedMaterial);
    }

    protected override void FixedUpdate()
    {
        if (!grab && grabJoint is not null)
        {
            ReleaseGrab(0f);
        }

        blockGrab -= Time.FixedDeltaTime;
        if (grabCollider is null || !grab || grabJoint is not null || blockGrab > 0f)
        {
            return;
        }

        var body = grabCollider.attachedRigidbody;
        grabObject = grabBody is not null && !grabBody.IsDestroyed ? grabBody.gameObject : grabCollider.gameObject;
        if (player is { animation: PlayerAnimation.climb } && otherSide is not null &&
            (otherSide.grabObject is not null) == (grabObject is not null) &&
            grabPosition.Y > otherSide.transform.Position.Y + handToHandClimb)
        {
            return;
        }

        var radius = GetComponent<SphereCollider>()?.radius ?? 0f;
        var toTarget = grabPosition - transform.Position;
        var dir = toTarget.LengthSquared() > 1e-12f ? Vector3.Normalize(toTarget) : Vector3.Zero;
        var anchorWorld = transform.Position + (radius * transform.LossyScale.X * dir);
        var anchor = transform.InverseTransformPoint(anchorWorld);
        var connected = body is not null ? body.transform.InverseTransformPoint(grabPosition) : grabPosition;
        MakeJoint(body, auto: false, anchor, connected);
        Announce(grabPosition, grabCollider.sharedMaterial);
    }

    private void MakeJoint(Rigidbody? body, bool auto, Vector3 anchor, Vector3 connectedAnchor)
    {
        var joint = gameObject.AddComponent<ConfigurableJoint>();
        joint.autoConfigureConnectedAnchor = auto;
        if (!auto)
        {
            joint.anchor = anchor;
            joint.connectedAnchor = connectedAnchor;
        }

        joint.connectedBody = body;
        joint.SetLinearMotion(ConfigurableJointMotion.Locked);
        joint.SetAngularMotion(ConfigurableJointMotion.Locked);
        joint.breakForce = GrabBreakForce;
        joint.breakTorque = GrabBreakForce;
        grabJoint = joint;
        grabBody = body;
        StandOff(body, true);
    }

    /// <summary>
    /// A light thing in the hands is nothing to stand on: the ball and feet pass through it while it
    /// is held. Stood on and held at once, the weld and the contact pushed each other apart every
    /// step, and the character rose into the air on the brick it carried.
    /// </summary>
    private void StandOff(Rigidbody? body, bool held)
    {
        if (body is null || body.mass > StandOffMass || body.GetComponent<Collider>() is not { } thing ||
            player?.ragdoll is not { } ragdoll || (!held && otherSide is { } other && other.grabBody == body))
        {
            return;
        }

        IgnoreWith(ragdoll.player, thing, held);
        IgnoreWith(ragdoll.partLeftFoot, thing, held);
        IgnoreWith(ragdoll.partRightFoot, thing, held);
    }

    private static void IgnoreWith(BodyPart part, Collider thing, bool ignore)
    {
        if (part.collider is { } c)
        {
            PhysicsQuery.IgnoreCollision(c, thing, ignore);
        }
    }

    private void Announce(Vector3 point, PhysicMaterial? material)
    {
        if (grabObject is not null)
        {
            grabManager?.ObjectGrabbed(grabObject);
        }

        // the level may have made the hand let go at once (a stone that is collected on touch):
        // then the hand holds nothing and shows nothing
        if (grabJoint is null)
        {
            return;
        }

        ShowHold(true);
        onGrab?.Invoke(gameObject, point, material, normalTangentVelocityImpulse);
    }

    private void ShowHold(bool value)
    {
        if (handHoldDisplay is null)
        {
            return;
        }

        if (leftHand)
        {
            handHoldDisplay.SetLeftHandHold(value);
        }
        else if (rightHand)
        {
            handHoldDisplay.SetRightHandHold(value);
        }
    }

    /// <summary>A scripted grab of a body (or of the world when there is none).</summary>
    public void Grab(Rigidbody? collisionRigidbody)
    {
        grabObject = collisionRigidbody?.gameObject;
        MakeJoint(collisionRigidbody, auto: true, Vector3.Zero, Vector3.Zero);
        Announce(Vector3.Zero, collisionRigidbody?.GetComponentInChildren<Collider>()?.sharedMaterial);
    }

    public void ReleaseGrab(float blockTime)
    {
        if (grabJoint is not null)
        {
            DestroyJoint(false);
        }

        blockGrab = MathF.Max(blockGrab, blockTime);
    }

    public void DestroyJoint(bool rpc)
    {
        if (grabObject is not null && !grabObject.IsDestroyed)
        {
            grabManager?.ObjectReleased(grabObject);
        }

        ShowHold(false);
        if (grabJoint is not null)
        {
            GameObject.Destroy(grabJoint);
        }

        if (grabBody is { IsDestroyed: false })
        {
            StandOff(grabBody, false);
        }

        grabJoint = null;
        grabBody = null;
        grabObject = null;
        offGrabTap?.Invoke();
    }

    public bool IsGrabbed(GameObject go)
    {
        for (var t = grabObject?.transform; t is not null; t = t.parent)
        {
            if (t.gameObject == go)
            {
                return true;
            }
        }

        return false;
    }

    public void BlockGrab(IReleaseGrabTrigger releaseGrabTrigger)
    {
        blockGrabTrigger = releaseGrabTrigger;
        ReleaseGrab(0f);
    }

    public void UnblockBlockGrab() => blockGrabTrigger = null;

    protected override void OnJointBreak(float breakForce)
    {
        if (breakForce >= GrabBreakForce)
        {
            Log.Error("Joint break force: " + breakForce);
            ReleaseGrab(0f);
        }
    }
}
