using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Engine;
using Ragwork.Engine.Animation;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Level;

/// <summary>
/// The hostile and the dials: a stone golem about 2.5 m tall that patrols a yard, chases what it
/// sees, swipes with its right arm and topples when a bullet strikes it; and a dial whose arrow turns
/// on a damped vertical hinge until it locks at its target.
/// </summary>
public static partial class GolemKit
{
    /// <summary>Height of the golem's head top over its feet (m).</summary>
    public const float GolemHeight = 2.55f;

    /// <summary>Height of a dial's face over the floor (m): at the character's chest.</summary>
    public const float DialHeight = 0.72f;

    /// <summary>Radius of a dial's face (m).</summary>
    public const float DialRadius = 0.55f;

    /// <summary>How far from a dial's hub its arrow's paddle reaches (m).</summary>
    public const float DialReach = 0.95f;

    /// <summary>How far the golem sees unless told otherwise (m).</summary>
    public const float DefaultSight = 24f;

    /// <summary>
    /// A golem standing at <paramref name="at"/> (its feet), facing its first patrol point, kept
    /// inside the yard between the corners, walking the patrol loop; it sees along
    /// <paramref name="losLayer"/> up to <paramref name="losRange"/> m. Its parts: Body / Torso /
    /// Head, ArmL, ArmR (the swiping arm, deadly), LegL, LegR, each named after the golem
    /// ("BossBody", "BossArmR" …).
    /// </summary>
    public static BossScript Golem(
        string name,
        Vector3 at,
        Vector3 yardMin,
        Vector3 yardMax,
        Vector3[] patrol,
        float searchingDelay,
        LayerMask losLayer,
        float losRange = DefaultSight)
    {
        var root = new GameObject(name);
        var facing = patrol.Length > 0 ? patrol[0] - at : Vector3.UnitZ;
        var yaw = MathF.Atan2(facing.X, facing.Z);
        root.transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.IsFinite(yaw) ? yaw : 0f));

        var stone = Looks.Solid(Palette.Slate, 0.15f, name + "Stone");
        var clay = Looks.Solid(Palette.SandLine, 0.1f, name + "Clay");
        var glow = Looks.Glowing(Palette.Mint, Palette.Mint, name + "Mood");
        BuildBody(name, root.transform, stone, clay, glow);

        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 400f;

        var golem = root.AddComponent<Golem>();
        golem.yardMin = yardMin;
        golem.yardMax = yardMax;
        golem.floor = at.Y;
        golem.patrol = [.. patrol];
        golem.moodMaterial = glow;
        golem.SetMood(GolemMood.Calm);

        var animator = root.AddComponent<Animator>();
        animator.Controller = Graph(name);

        var boss = root.AddComponent<BossScript>();
        boss.searchingDelay = searchingDelay;
        boss.losRange = losRange;
        boss.losLayer = losLayer;
        return boss;
    }

    /// <summary>
    /// The golem's states: Patrol → Chase on sight; Chase → Attack within 2 m; back to Chase after
    /// the swipe while it still sees, else Search; Search ("SearchAnimation" 1) → Patrol on 2, or
    /// Chase on sight; Dying from anywhere on "Die". Its clips move the parts of the golem called
    /// <paramref name="name"/>.
    /// </summary>
    public static AnimatorController Graph(string name)
    {
        var c = new AnimatorController()
            .AddBool(BossScript.InLosParameter)
            .AddFloat(BossScript.DistanceParameter, BossScript.NotSeenDistance)
            .AddInteger(BossScript.SearchParameter)
            .AddBool(BossScript.DieParameter);
        var patrol = c.AddState("Patrol", WalkClip(name), new GolemPatrol());
        var chase = c.AddState("Chase", ChaseClip(name), new GolemChase());
        var attack = c.AddState("Attack", SwipeClip(name), new GolemAttack());
        var search = c.AddState("Search", LookClip(name), new GolemSearch());
        var dying = c.AddState("Dying", ToppleClip(name), new GolemDying());

        c.AnyState.AddTransition(dying).WhenTrue(BossScript.DieParameter);
        patrol.AddTransition(chase).WhenTrue(BossScript.InLosParameter);

        // ≤ 2 m: the float test is strict, so the bound sits a hair above it
        chase.AddTransition(attack).WhenTrue(BossScript.InLosParameter).When(BossScript.DistanceParameter, ConditionMode.Less, 2.0001f);
        chase.AddTransition(search).WhenFalse(BossScript.InLosParameter).When(BossScript.SearchParameter, ConditionMode.Equals, 1);
        attack.AddTransition(chase).AfterExitTime(1f).WhenTrue(BossScript.InLosParameter);
        attack.AddTransition(search).AfterExitTime(1f).WhenFalse(BossScript.InLosParameter);
        search.AddTransition(chase).WhenTrue(BossScript.InLosParameter);
        search.AddTransition(patrol).When(BossScript.SearchParameter, ConditionMode.Equals, 2);
        return c;
    }

    private static void BuildBody(string name, Transform root, Material stone, Material clay, Material glow)
    {
        var body = Node(name + "Body", root, Vector3.Zero);

        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var leg = Node(name + "Leg" + side, body, new Vector3(sx * 0.28f, 1.0f, 0f));
            Part(leg, "Shin", new Vector3(0.42f, 1.0f, 0.48f), new Vector3(0f, -0.5f, 0f), stone);
            Part(leg, "Foot", new Vector3(0.5f, 0.16f, 0.62f), new Vector3(0f, -0.92f, 0.06f), clay, collide: false);
        }

        Part(body, "Hips", new Vector3(0.95f, 0.3f, 0.6f), new Vector3(0f, 1.08f, 0f), clay, collide: false);
        var torso = Node(name + "Torso", body, new Vector3(0f, 1.2f, 0f));
        Part(torso, "Chest", new Vector3(1.25f, 0.95f, 0.72f), new Vector3(0f, 0.47f, 0f), stone);
        Part(torso, "Rune", new Vector3(0.3f, 0.3f, 0.06f), new Vector3(0f, 0.55f, 0.37f), glow, collide: false);

        var head = Node(name + "Head", torso, new Vector3(0f, 0.92f, 0f));
        Part(head, "Skull", new Vector3(0.6f, 0.45f, 0.56f), new Vector3(0f, 0.22f, 0f), stone);
        Part(head, "Brow", new Vector3(0.66f, 0.1f, 0.2f), new Vector3(0f, 0.36f, 0.2f), clay, collide: false);
        Part(head, "EyeL", new Vector3(0.13f, 0.07f, 0.04f), new Vector3(-0.14f, 0.25f, 0.29f), glow, collide: false);
        Part(head, "EyeR", new Vector3(0.13f, 0.07f, 0.04f), new Vector3(0.14f, 0.25f, 0.29f), glow, collide: false);

        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = Node(name + "Arm" + side, torso, new Vector3(sx * 0.8f, 0.78f, 0f));
            Part(arm, "Upper", new Vector3(0.36f, 1.15f, 0.4f), new Vector3(0f, -0.57f, 0f), stone);
            Part(arm, "Fist", new Vector3(0.46f, 0.42f, 0.48f), new Vector3(0f, -1.32f, 0.02f), clay);
            if (side == "R")
            {
                arm.gameObject.AddComponent<KillOnTrigger>();
            }
        }
    }

    private static Transform Node(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.LocalPosition = local;
        return go.transform;
    }

    // a box of the figure on a node: its look on a child, its collider on the node itself, so a
    // kill or a hit reports the limb that touched
    private static void Part(Transform node, string part, Vector3 size, Vector3 center, Material look, bool collide = true)
    {
        var shape = new GameObject(node.gameObject.Name + part);
        shape.transform.SetParent(node, false);
        shape.transform.LocalPosition = center;
        Looks.Show(shape, MeshFactory.Box(size), look);
        if (collide)
        {
            var c = node.gameObject.AddComponent<BoxCollider>();
            c.size = size;
            c.center = center;
        }
    }
}
