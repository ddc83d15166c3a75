using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Art;
using Ragwork.Content.Audio;
using Ragwork.Content.Controls;
using Ragwork.Content.Interface;
using Ragwork.Input;
using Ragwork.Level;
using Ragwork.Engine.UI;
using Ragwork.Content.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Scenes;

/// <summary>
/// Where the character learns to move: a 40 × 40 m ground with its top at y = 0 and open air past
/// its edges, a kerb (top 0.15 m) and a ledge (top 1.2 m) ahead of the spawn, a gentle 15° ramp to
/// a platform on the right (+x), a steep 50° ramp onto a block on the left (−x), and a 5 kg crate
/// to push or carry. The character starts at the origin facing +z.
/// </summary>
public sealed class PlaygroundScene : ISceneDefinition
{
    public const float GroundHalf = 20f;
    public const float KerbTop = 0.15f;
    public const float LedgeTop = 1.2f;

    /// <summary>The kerb and the ledge lie across the way over x ∈ [−WayHalfWidth, WayHalfWidth]; along z the kerb spans [KerbFrom, KerbTo], the ledge [LedgeFrom, LedgeTo].</summary>
    public const float WayHalfWidth = 2f;
    public const float KerbFrom = 6f;
    public const float KerbTo = 8f;
    public const float LedgeFrom = 12f;
    public const float LedgeTo = 14f;

    /// <summary>The 5 kg crate: a cube this wide, standing on the ground at <see cref="CrateStart"/> (its centre).</summary>
    public const float CrateSize = 0.5f;
    public static readonly Vector3 CrateStart = new(2f, CrateSize / 2f, 3f);

    /// <summary>
    /// A long brick lying across the way: the hands reach from the shoulders, about 0.4 m apart,
    /// so a thing to take with both hands must be wider than that.
    /// </summary>
    public static readonly Vector3 BrickSize = new(0.5f, 0.25f, 0.25f);
    public static readonly Vector3 BrickStart = new(-1f, BrickSize.Y / 2f, 3f);

    /// <summary>The 80 kg cube, 1 m wide, too heavy to lift: its centre at the start.</summary>
    public static readonly Vector3 HeavyStart = new(4f, 0.5f, 6f);

    /// <summary>The gentle ramp rises toward +x from x = <see cref="GentleFrom"/> to <see cref="GentleTo"/>.</summary>
    public const float GentleAngle = 15f;
    public const float GentleFrom = 6f;
    public const float GentleTo = 14f;

    /// <summary>The steep ramp rises toward −x from x = <see cref="SteepFrom"/> to <see cref="SteepTo"/>.</summary>
    public const float SteepAngle = 50f;
    public const float SteepFrom = -6f;
    public const float SteepTo = -9f;

    /// <summary>Both ramps span z ∈ [−RampHalfWidth, RampHalfWidth].</summary>
    public const float RampHalfWidth = 2f;

    public static float GentleTop => (GentleTo - GentleFrom) * MathF.Tan(GentleAngle * EulerMath.Deg2Rad);

    public static float SteepTop => (SteepFrom - SteepTo) * MathF.Tan(SteepAngle * EulerMath.Deg2Rad);

    public string Name => "playground";

    public void Build(Scene scene)
    {
        Daylight.Apply(new Vector3(52, -38, 0), 1.15f, fogStart: 18f, fogEnd: 80f, shadowDistance: 24f, ambient: 0.8f);
        Looks.Ground(GroundHalf * 2f, 10);

        var stone = Looks.Solid(Palette.Stone, 0.1f, "Stone");
        Block("Kerb", new Vector3(-WayHalfWidth, 0, KerbFrom), new Vector3(WayHalfWidth, KerbTop, KerbTo), stone);
        Block("Ledge", new Vector3(-WayHalfWidth, 0, LedgeFrom), new Vector3(WayHalfWidth, LedgeTop, LedgeTo), Looks.Solid(Palette.Sage, 0.15f, "Ledge"));

        Ramp("GentleRamp", GentleFrom, GentleTo, GentleAngle, Looks.Solid(Palette.Mustard, 0.2f, "GentleRamp"));
        // the blocks at the ramps' tops stand a centimetre wider, so their sides never share a plane with the ramp's
        Block("GentlePlatform", new Vector3(GentleTo, 0, -RampHalfWidth - 0.01f), new Vector3(GentleTo + 4f, GentleTop, RampHalfWidth + 0.01f), stone);

        Ramp("SteepRamp", SteepFrom, SteepTo, SteepAngle, Looks.Solid(Palette.Teal, 0.2f, "SteepRamp"));
        Block("SteepBlock", new Vector3(SteepTo - 3f, 0, -RampHalfWidth - 0.01f), new Vector3(SteepTo, SteepTop, RampHalfWidth + 0.01f), stone);

        var crate = new GameObject("Crate");
        crate.transform.Position = CrateStart;
        crate.AddComponent<BoxCollider>().size = new Vector3(CrateSize);
        crate.AddComponent<Rigidbody>().mass = 5f;
        Looks.Show(crate, MeshFactory.Box(new Vector3(CrateSize)), Looks.Solid(Palette.Wood, 0.15f, "Crate"));

        // the respawn line: anything that falls this far has left the playground
        var bottom = new GameObject("BottomBound") { Tag = "BottomBound" };
        bottom.transform.Position = new Vector3(0, -10, 0);

        var spawn = new GameObject("SpawnPoint");
        spawn.transform.Position = Vector3.Zero;
        spawn.transform.Rotation = Quaternion.Identity;

        SceneAudio.Add();
        AddClimbingThings();
        AddScenery();
        crate.AddComponent<Respawnable>();
        var player = CharacterTemplate.Create(spawn.transform.Position, spawn.transform.Rotation).GetComponent<Player>()!;
        player.bottomBound = bottom.transform;
        AddCamera(spawn);

        // one open-ended quest: nothing completes it, and its spawn point is where a fall or a
        // death brings the character (and the movable things) back
        var level = new GameObject("Playground").AddComponent<LevelController>();
        level.quests = [new Quest { taskInTasksBar = "Explore the playground", spawnPoint = spawn.transform }];
        LevelHud.Create();
    }

    /// <summary>
    /// The pose of a box of the given thickness whose top face is the slope from (from, 0) to
    /// (to, (|to − from|)·tan angle), rising from `from` toward `to`. The box's upper end and its
    /// underside sink into what stands below, so only the slope shows.
    /// </summary>
    public static (Vector3 Center, Quaternion Rotation, Vector3 Size) RampPose(float from, float to, float angleDegrees, float thickness)
    {
        var a = angleDegrees * EulerMath.Deg2Rad;
        var run = MathF.Abs(to - from);
        var rise = run * MathF.Tan(a);
        var length = run / MathF.Cos(a);

        // rising toward −x is the same slope turned the other way about z
        var turn = to > from ? a : -a;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var topMiddle = new Vector3((from + to) * 0.5f, rise * 0.5f, 0f);
        return (topMiddle - (up * (thickness * 0.5f)), rotation, new Vector3(length, thickness, RampHalfWidth * 2f));
    }

    private static void Ramp(string name, float from, float to, float angle, Material look)
    {
        // thick enough that the underside stays below the ground or inside the top block everywhere
        var rise = MathF.Abs(to - from) * MathF.Tan(angle * EulerMath.Deg2Rad);
        var thickness = (rise * MathF.Cos(angle * EulerMath.Deg2Rad)) + 0.1f;
        var (center, rotation, size) = RampPose(from, to, angle, thickness);
        var go = new GameObject(name);
        go.transform.Position = center;
        go.transform.Rotation = rotation;
        go.AddComponent<BoxCollider>().size = size;
        Looks.Show(go, MeshFactory.Box(size), look);
    }

    private static void Block(string name, Vector3 min, Vector3 max, Material look)
    {
        var size = max - min;
        var go = new GameObject(name);
        go.transform.Position = (min + max) * 0.5f;
        go.AddComponent<BoxCollider>().size = size;
        Looks.Show(go, MeshFactory.Box(size), look);
    }

    /// <summary>The bar's axis height and span: a horizontal bar to hang from, over x ∈ [−5, −3] at z = 4.</summary>
    public const float BarHeight = 2.1f;
    public const float BarRadius = 0.05f;

    /// <summary>The middle of the bar's axis.</summary>
    public static readonly Vector3 BarCentre = new(-4f, BarHeight, 4f);

    /// <summary>The climbing wall's top and its handhold's top on the face toward the spawn (z = −6).</summary>
    public const float WallTop = 3f;
    public const float HandholdTop = 2.2f;

    // the things to carry, hang from and climb
    private static void AddClimbingThings()
    {
        var metal = Looks.Solid(Palette.Slate, 0.6f, "Metal");
        var bar = new GameObject("Bar");
        bar.transform.Position = BarCentre;
        var barCollider = bar.AddComponent<CapsuleCollider>();
        barCollider.direction = 0;
        barCollider.radius = BarRadius;
        barCollider.height = 2f + (2f * BarRadius);
        var barLook = new GameObject("BarLook");
        barLook.transform.SetParent(bar.transform, false);
        barLook.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Looks.Show(barLook, MeshFactory.Cylinder(2f, BarRadius, 16), metal);
        foreach (var x in new[] { -5.1f, -2.9f })
        {
            Block(x < -4f ? "BarPostLeft" : "BarPostRight", new Vector3(x - 0.06f, 0f, 3.94f), new Vector3(x + 0.06f, BarHeight + 0.1f, 4.06f), metal);
        }

        var brick = new GameObject("Brick");
        brick.transform.Position = BrickStart;
        brick.AddComponent<BoxCollider>().size = BrickSize;
        brick.AddComponent<Rigidbody>().mass = 1f;
        brick.AddComponent<Carryable>().aiming = CarryableAiming.ForwardAxis;
        brick.AddComponent<Respawnable>();
        Looks.Show(brick, MeshFactory.Box(BrickSize), Looks.Solid(Palette.Red, 0.2f, "Brick"));

        var heavy = new GameObject("Heavy");
        heavy.transform.Position = HeavyStart;
        heavy.AddComponent<BoxCollider>().size = new Vector3(1f);
        heavy.AddComponent<Rigidbody>().mass = 80f;
        heavy.AddComponent<Respawnable>();
        Looks.Show(heavy, MeshFactory.Box(new Vector3(1f)), Looks.Solid(Palette.Slate, 0.1f, "Heavy"));

        var wall = Looks.Solid(Palette.Stone, 0.1f, "Wall");
        Block("Wall", new Vector3(6f, 0f, -8f), new Vector3(8f, WallTop, -6f), wall);
        Block("Handhold", new Vector3(6f, HandholdTop - 0.12f, -6f), new Vector3(8f, HandholdTop, -5.85f), Looks.Solid(Palette.Wood, 0.15f, "Handhold"));
    }

    /// <summary>Trees and boulders along the edges: something to look at, nothing to bump into.</summary>
    private static void AddScenery()
    {
        var trunk = MeshFactory.Cylinder(1.2f, 0.14f, 12);
        var crown = MeshFactory.Sphere(0.9f, 16, 10);
        var cone = MeshFactory.Cone(2.2f, 0.9f, 16);
        var bark = Looks.Solid(Palette.Wood, 0.05f, "Bark");
        Material[] leaves = [Looks.Solid(Palette.Sage, 0.1f, "Leaves"), Looks.Solid(Palette.Teal, 0.1f, "Pine")];
        var boulder = MeshFactory.Sphere(0.6f, 12, 8);
        var rock = Looks.Solid(Palette.Slate, 0.1f, "Rock");

        (float X, float Z, int Kind, float Scale)[] trees =
        [
            (-17f, 17f, 0, 1.1f), (-12f, 18.5f, 1, 1f), (-5f, 18f, 0, 0.9f), (6f, 18.5f, 1, 1.2f), (13f, 17.5f, 0, 1f),
            (18f, 12f, 1, 0.9f), (18.5f, -6f, 0, 1.1f), (17f, -17f, 1, 1f), (-18.5f, 6f, 1, 1.1f), (-17.5f, -9f, 0, 0.9f),
            (-8f, -18f, 1, 1f), (9f, -18.5f, 0, 1f),
        ];
        for (var i = 0; i < trees.Length; i++)
        {
            var (x, z, kind, s) = trees[i];
            var tree = new GameObject("Tree" + i);
            tree.transform.Position = new Vector3(x, 0, z);
            tree.transform.LocalScale = new Vector3(s);
            var stem = new GameObject("Trunk");
            stem.transform.SetParent(tree.transform, false);
            stem.transform.LocalPosition = new Vector3(0, 0.6f, 0);
            Looks.Show(stem, trunk, bark);
            var top = new GameObject("Crown");
            top.transform.SetParent(tree.transform, false);
            top.transform.LocalPosition = new Vector3(0, kind == 0 ? 1.9f : 2.2f, 0);
            Looks.Show(top, kind == 0 ? crown : cone, leaves[kind]);
        }

        (float X, float Z, float Scale)[] rocks = [(-15f, 14f, 1f), (15.5f, 15f, 0.7f), (16f, -12f, 1.2f), (-14f, -16f, 0.8f), (3f, 17f, 0.6f)];
        for (var i = 0; i < rocks.Length; i++)
        {
            var (x, z, s) = rocks[i];
            var go = new GameObject("Boulder" + i);
            go.transform.Position = new Vector3(x, 0.15f * s, z);
            go.transform.LocalScale = new Vector3(1.3f * s, 0.7f * s, s);
            Looks.Show(go, boulder, rock);
        }
    }

    /// <summary>A plain main camera behind and above the spawn, looking at where the character stands.</summary>
    // the following camera starts behind the spawn point, looking the way it faces
    private static void AddCamera(GameObject spawn)
    {
        var t = spawn.transform;
        // the pivot sits just above the head, so the whole figure stays in the lower middle of the view
        CameraRig.Create(t.Position + new Vector3(0f, 1f, 0f), t.EulerAngles.Y, 15f, settings: new CameraRigSettings { CameraHeight = 0.3f, Zoom = 4.5f });
    }
}
