using System.Numerics;
using Ragwork.Character;
using Ragwork.Common;
using Ragwork.Content.Art;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Input;

namespace Ragwork.Content.Character;

/// <summary>
/// Builds the playable character: the movement ball as the root with the character's components,
/// and below it the sixteen bones of a short-legged, long-armed figure about 1.35 m tall, standing at its
/// build pose facing +z. Every length here is chosen against the forces of the animators: the ball
/// hangs 0.25 radii under the hips, so the legs are 1.25 ball radii long and the feet touch the
/// ground together with the ball; the arm parts weigh what the heavy-arm toggle restores (5 kg
/// each after the mass factor).
/// </summary>
public static class CharacterTemplate
{
    public const int Layer = GameLayers.DefaultPlayer;

    /// <summary>The movement ball's radius; spawns put the ball 0.39 m up, so it must stay below that.</summary>
    public const float BallRadius = 0.36f;

    /// <summary>How high the head bone stands above the feet at the build pose.</summary>
    public const float StandingHeadHeight = NeckY;

    // heights above the ground of each bone's origin at the build pose
    private const float PelvisY = 0.45f;
    private const float WaistY = 0.57f;
    // the chest's origin sits at the shoulders: the hands' anti-stretch limits run from it, and
    // from the bottom of the chest they would let the arms reach only a third of their length
    private const float ChestY = 1.02f;
    private const float ChestBottom = 0.74f;
    private const float NeckY = 1.04f;
    private const float ShoulderY = 0.98f;
    // narrow shoulders and long arms: the hands reach out from the shoulders, so their spacing is what
    // a thing taken with both hands must span, and bent over they must get down to the floor
    private const float ShoulderX = 0.18f;
    private const float ElbowY = 0.70f;
    private const float HandY = 0.40f;
    private const float HipY = 0.42f;
    private const float HipX = 0.1f;
    private const float KneeY = 0.22f;
    // 5 kg after the mass factor: a reaching hand is lifted by a constant 100 N, and lighter arms
    // then prop the chest up, so looking down would never bend the body over
    private const float ArmPartMass = 2.5f;
    // each spine joint's cone leans forward: bending over to reach the floor goes far, arching back little
    private const float SpineLean = 15f;
    private const float AnkleY = 0.045f;
    // the soles reach the ground with the ball: with 2 cm deeper feet a body standing on straight
    // legs held the ball clear of the ground and slid on its shoes after getting up (0.3–0.4 m
    // by some spawn spins); level with the ball it stands on both and stays within 0.25 m
    private const float SoleDepth = 0.05f;
    // the upper arm swings 120° from hanging: up to 30° over level (the forearm reaches on above),
    // so raised arms get over the head to a bar or handhold; at 85° they stopped below level
    private const float ShoulderSwing = 120f;

    // a limb's up axis runs along it away from its joint, as the animators expect
    private static readonly Quaternion Limb = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

    /// <summary>Builds the character standing on the ground at position, turned by rotation about y.</summary>
    public static GameObject Create(Vector3 position, Quaternion rotation, Color? skin = null)
    {
        _ = GameLayers.Player;
        var root = new GameObject("Player") { Tag = "Player", Layer = Layer };
        root.transform.Position = position + new Vector3(0f, BallRadius + 0.005f, 0f);

        // built inactive, so that every component exists when the first one wakes up
        root.SetActive(false);

        var ballCollider = root.AddComponent<SphereCollider>();
        ballCollider.radius = BallRadius;
        // the ball carries the character: a grippy roll, nothing bouncy
        ballCollider.sharedMaterial = new PhysicMaterial("Ball", 1.0f, 1.0f, 0f);
        var ball = root.AddComponent<Rigidbody>();
        ball.mass = 8f;
        ball.neverSleep = true;
        // standing stops the ball's spin every step, yet within a step a steady pull still rolls it:
        // at 4 a leaning body crept off on it at up to 0.1 m/s; at 6 idle drift halves and walking
        // stays at 2.7–2.8 m/s
        ball.inertiaScale = 6f;
        var spring = root.AddComponent<SpringJoint>();
        spring.spring = 8000f;
        spring.damper = 300f;
        spring.minDistance = 0f;
        spring.maxDistance = 0f;
        var g = root.transform.Position.Y - position.Y;
        var o = new Vector3(0f, -g, 0f);
        var body = new PhysicMaterial("Body", 0.5f, 0.5f, 0f);
        var shoe = new PhysicMaterial("Shoe", 0.4f, 0.4f, 0f);

        var pelvis = Bone("pelvis", root.transform, o + new Vector3(0, PelvisY, 0), Quaternion.Identity, 3.5f);
        Capsule(pelvis, 0.1f, 0.34f, 0, new Vector3(0, 0.02f, 0), body);
        var waist = Bone("spine.002", pelvis, o + new Vector3(0, WaistY, 0), Quaternion.Identity, 3f);
        Capsule(waist, 0.11f, 0.30f, 0, new Vector3(0, 0.07f, 0), body);
        Cone(waist, pelvis, 30f, 10f, lean: SpineLean);
        var chest = Bone("spine.003", waist, o + new Vector3(0, ChestY, 0), Quaternion.Identity, 4f);
        Capsule(chest, 0.13f, 0.40f, 0, new Vector3(0, -0.16f, 0), body);
        Cone(chest, waist, 30f, 10f, new Vector3(0, ChestBottom - ChestY, 0), SpineLean);
        var head = Bone("head 1", chest, o + new Vector3(0, NeckY, 0), Quaternion.Identity, 2f);
        var headCollider = head.gameObject.AddComponent<SphereCollider>();
        headCollider.radius = 0.15f;
        headCollider.center = new Vector3(0, 0.15f, 0);
        headCollider.sharedMaterial = body;
        Cone(head, chest, 35f, 40f);
        var hat = new GameObject("hatParent");
        hat.transform.SetParent(head, false);
        hat.transform.LocalPosition = new Vector3(0, 0.36f, 0);

        foreach (var side in new[] { -1f, 1f })
        {
            var s = side < 0 ? ".L" : ".R";
            var arm = Bone("upper_arm" + s, chest, o + new Vector3(side * ShoulderX, ShoulderY, 0), Limb, ArmPartMass);
            Capsule(arm, 0.05f, 0.29f, 1, new Vector3(0, 0.14f, 0), body);
            Cone(arm, chest, ShoulderSwing, 40f);
            var forearm = Bone("forearm" + s, arm, o + new Vector3(side * ShoulderX, ElbowY, 0), Limb, ArmPartMass);
            Capsule(forearm, 0.045f, 0.29f, 1, new Vector3(0, 0.15f, 0), body);
            Hinge(forearm, arm, 0f, 140f);
            var hand = Bone("hand" + s, forearm, o + new Vector3(side * ShoulderX, HandY, 0), Limb, ArmPartMass);
            var handCollider = hand.gameObject.AddComponent<SphereCollider>();
            handCollider.radius = 0.055f;
            handCollider.sharedMaterial = body;
            Cone(hand, forearm, 30f, 20f, new Vector3(0, -0.03f, 0));

            var thigh = Bone("thigh" + s, pelvis, o + new Vector3(side * HipX, HipY, 0), Limb, 2.5f);
            Capsule(thigh, 0.075f, 0.22f, 1, new Vector3(0, 0.095f, 0), body);
            Cone(thigh, pelvis, 70f, 15f);
            var shin = Bone("shin" + s, thigh, o + new Vector3(side * HipX, KneeY, 0), Limb, 1.5f);
            Capsule(shin, 0.06f, 0.20f, 1, new Vector3(0, 0.085f, 0), body);
            Hinge(shin, thigh, -130f, 0f);
            var foot = Bone("foot" + s, shin, o + new Vector3(side * HipX, AnkleY, 0), Limb, 0.8f);
            var footCollider = foot.gameObject.AddComponent<BoxCollider>();
            footCollider.size = new Vector3(0.1f, SoleDepth, 0.2f);
            footCollider.center = new Vector3(0, SoleDepth / 2f, 0.0f);
            footCollider.sharedMaterial = shoe;
            Hinge(foot, shin, -25f, 25f);
        }

        // the ball rolls inside the legs: it never touches its own body
        foreach (var c in root.GetComponentsInChildren<Collider>(true))
        {
            if (c != ballCollider)
            {
                PhysicsQuery.IgnoreCollision(ballCollider, c);
            }
        }

        var notPlayer = new LayerMask(~(1 << Layer));
        root.AddComponent<InputManager>();
        root.AddComponent<GroundController>();
        root.AddComponent<GrabController>();
        root.AddComponent<Ragdoll>();
        var movement = root.AddComponent<PlayerMovement>();
        movement.collisionLayers = notPlayer; movement.impulseMultipier = 1500f;
        var animator = root.AddComponent<PlayerAnimator>();
        animator.feedbackMultipier = 0.9f;
        animator.grabLayers = notPlayer;
        var player = root.AddComponent<Player>();
        player.pelvis = pelvis;
        player.head = head;
        player.hatParent = hat.transform;
        var ballSensor = root.AddComponent<CollisionSensor>();
        ballSensor.groundCheck = true;
        root.AddComponent<ImpactReporter>();

        CharacterLook.Dress(root, skin ?? Palette.Skin);
        root.transform.Rotation = rotation;
        root.SetActive(true);
        return root;
    }

    private static Transform Bone(string name, Transform parent, Vector3 localToRoot, Quaternion rotation, float mass)
    {
        var go = new GameObject(name) { Tag = "Player", Layer = Layer };
        go.transform.SetParent(parent.root, false);
        go.transform.LocalPosition = localToRoot;
        go.transform.LocalRotation = rotation;
        go.transform.SetParent(parent, true);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.neverSleep = true;
        return go.transform;
    }

    private static void Capsule(Transform bone, float radius, float height, int direction, Vector3 center, PhysicMaterial material)
    {
        var c = bone.gameObject.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = direction;
        c.center = center;
        c.sharedMaterial = material;
    }

    /// <summary>A ball-and-socket joint that swings within a cone about the bone's up axis and twists a little.</summary>
    private static void Cone(Transform bone, Transform parent, float swing, float twist, Vector3? anchor = null, float lean = 0f)
    {
        var j = bone.gameObject.AddComponent<ConfigurableJoint>();
        var l = lean * EulerMath.Deg2Rad;
        j.axis = new Vector3(0f, MathF.Cos(l), MathF.Sin(l));
        j.secondaryAxis = Vector3.UnitZ;
        j.anchor = anchor ?? Vector3.Zero;
        j.SetLinearMotion(ConfigurableJointMotion.Locked);
        j.angularXMotion = ConfigurableJointMotion.Limited;
        j.angularYMotion = ConfigurableJointMotion.Limited;
        j.angularZMotion = ConfigurableJointMotion.Limited;
        j.lowAngularXLimit = new SoftJointLimit(-twist);
        j.highAngularXLimit = new SoftJointLimit(twist);
        j.angularYLimit = new SoftJointLimit(swing);
        j.angularZLimit = new SoftJointLimit(swing);
        j.connectedBody = parent.GetComponent<Rigidbody>();
    }

    /// <summary>A hinge about the bone's sideways axis, bending one way only.</summary>
    private static void Hinge(Transform bone, Transform parent, float low, float high)
    {
        var j = bone.gameObject.AddComponent<ConfigurableJoint>();
        j.axis = Vector3.UnitX;
        j.secondaryAxis = Vector3.UnitY;
        j.SetLinearMotion(ConfigurableJointMotion.Locked);
        j.angularXMotion = ConfigurableJointMotion.Limited;
        j.angularYMotion = ConfigurableJointMotion.Locked;
        j.angularZMotion = ConfigurableJointMotion.Locked;
        j.lowAngularXLimit = new SoftJointLimit(low);
        j.highAngularXLimit = new SoftJointLimit(high);
        j.connectedBody = parent.GetComponent<Rigidbody>();
    }
}
