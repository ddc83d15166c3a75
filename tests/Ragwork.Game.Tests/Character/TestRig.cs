using System.Numerics;
using Ragwork.Character;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Input;

namespace Ragwork.Game.Tests.Character;

/// <summary>What a test rig is built with.</summary>
public sealed record RigOptions
{
    /// <summary>The root carries a <see cref="Player"/> (and the movement).</summary>
    public bool WithPlayer { get; init; } = true;

    /// <summary>The procedural animators run on the player's step.</summary>
    public bool AnimatorEnabled { get; init; }

    /// <summary>Names used for the bones instead of the standard ones (same order as <see cref="TestRig.Bones"/>).</summary>
    public string[]? BoneNames { get; init; }

    /// <summary>A standard bone name to leave out of the rig.</summary>
    public string? Missing { get; init; }

    /// <summary>The ragdoll's editor value.</summary>
    public float HandLength { get; init; }
}

/// <summary>
/// A bare character: the ball as the root with the character's components, and the sixteen bones
/// as small spheres at the places of a standing pose, each its own body with no joint between
/// them (the ragdoll adds its anti-stretch limits and the ball's spring), all on the player's
/// layer. Every base mass is 1 (2 after the player's factor), the ball's 5.
/// </summary>
public sealed class TestRig
{
    public const float BallRadius = 0.2f;
    public const float BoneRadius = 0.05f;

    /// <summary>Bone names and their places relative to the ball's centre; the hips sit 0.25 radii above it.</summary>
    public static readonly (string Name, Vector3 Offset)[] Bones =
    [
        ("head 1", new(0, 0.6f, 0)),
        ("spine.003", new(0, 0.4f, 0)),
        ("spine.002", new(0, 0.22f, 0)),
        ("pelvis", new(0, 0.25f * BallRadius, 0)),
        ("upper_arm.L", new(-0.3f, 0.45f, 0)),
        ("forearm.L", new(-0.3f, 0.28f, 0)),
        ("hand.L", new(-0.3f, 0.1f, 0)),
        ("thigh.L", new(-0.12f, -0.08f, 0)),
        ("shin.L", new(-0.12f, -0.22f, 0)),
        ("foot.L", new(-0.12f, -0.36f, 0)),
        ("upper_arm.R", new(0.3f, 0.45f, 0)),
        ("forearm.R", new(0.3f, 0.28f, 0)),
        ("hand.R", new(0.3f, 0.1f, 0)),
        ("thigh.R", new(0.12f, -0.08f, 0)),
        ("shin.R", new(0.12f, -0.22f, 0)),
        ("foot.R", new(0.12f, -0.36f, 0)),
    ];

    private TestRig(GameObject root) => Root = root;

    public GameObject Root { get; }

    public Ragdoll Ragdoll => Root.GetComponent<Ragdoll>()!;

    public Player Player => Root.GetComponent<Player>()!;

    public InputManager Input => Root.GetComponent<InputManager>()!;

    public GroundController Ground => Root.GetComponent<GroundController>()!;

    public GrabController Grab => Root.GetComponent<GrabController>()!;

    public PlayerAnimator Animator => Root.GetComponent<PlayerAnimator>()!;

    public Rigidbody Ball => Root.GetComponent<Rigidbody>()!;

    public Rigidbody[] Bodies => Root.GetComponentsInChildren<Rigidbody>(true);

    public GameObject Bone(string name) => Root.transform.Find(name)!.gameObject;

    /// <summary>Builds the rig at position (the ball's centre), inactive until every component is on it.</summary>
    public static TestRig Build(Vector3 position, RigOptions? options = null)
    {
        var o = options ?? new RigOptions();
        var layer = GameLayers.Player;
        var root = new GameObject("Player") { Tag = "Player", Layer = layer };
        root.transform.Position = position;
        root.SetActive(false);

        var ballCollider = root.AddComponent<SphereCollider>();
        ballCollider.radius = BallRadius;
        ballCollider.sharedMaterial = new PhysicMaterial("Ball", 0.9f, 0.8f, 0f);
        var ball = root.AddComponent<Rigidbody>();
        ball.mass = 5f;
        var spring = root.AddComponent<SpringJoint>();
        spring.spring = 500f;
        spring.damper = 20f;

        var shoe = new PhysicMaterial("Shoe", 0.6f, 0.5f, 0f);
        for (var i = 0; i < Bones.Length; i++)
        {
            var (name, offset) = Bones[i];
            if (name == o.Missing)
            {
                continue;
            }

            var bone = new GameObject(o.BoneNames?[i] ?? name) { Tag = "Player", Layer = layer };
            bone.transform.SetParent(root.transform, false);
            bone.transform.LocalPosition = offset;
            var c = bone.AddComponent<SphereCollider>();
            c.radius = BoneRadius;
            if (name.StartsWith("foot", StringComparison.Ordinal))
            {
                c.sharedMaterial = shoe;
            }

            bone.AddComponent<Rigidbody>().mass = 1f;
            PhysicsQuery.IgnoreCollision(ballCollider, c);
        }

        root.AddComponent<InputManager>();
        root.AddComponent<GroundController>();
        root.AddComponent<GrabController>();
        root.AddComponent<Ragdoll>().handLength = o.HandLength;
        if (o.WithPlayer)
        {
            // the step probes start inside the ball: they must not see the character
            root.AddComponent<PlayerMovement>().collisionLayers = new LayerMask(~(1 << layer));
            root.AddComponent<PlayerAnimator>().enabled = o.AnimatorEnabled;
            root.AddComponent<Player>();
            root.AddComponent<CollisionSensor>().groundCheck = true;
        }

        root.SetActive(true);
        return new TestRig(root);
    }

    /// <summary>Every body moves at v; spins stop.</summary>
    public void SetAllVelocities(Vector3 v)
    {
        foreach (var rb in Bodies)
        {
            rb.velocity = v;
            rb.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The ragdoll's parts in field order, with their names.</summary>
    public IEnumerable<(string Field, BodyPart Part)> Parts()
    {
        var r = Ragdoll;
        yield return (nameof(r.partHead), r.partHead);
        yield return (nameof(r.partChest), r.partChest);
        yield return (nameof(r.partWaist), r.partWaist);
        yield return (nameof(r.partHips), r.partHips);
        yield return (nameof(r.partLeftArm), r.partLeftArm);
        yield return (nameof(r.partLeftForearm), r.partLeftForearm);
        yield return (nameof(r.partLeftHand), r.partLeftHand);
        yield return (nameof(r.partLeftThigh), r.partLeftThigh);
        yield return (nameof(r.partLeftLeg), r.partLeftLeg);
        yield return (nameof(r.partLeftFoot), r.partLeftFoot);
        yield return (nameof(r.partRightArm), r.partRightArm);
        yield return (nameof(r.partRightForearm), r.partRightForearm);
        yield return (nameof(r.partRightHand), r.partRightHand);
        yield return (nameof(r.partRightThigh), r.partRightThigh);
        yield return (nameof(r.partRightLeg), r.partRightLeg);
        yield return (nameof(r.partRightFoot), r.partRightFoot);
    }
}
