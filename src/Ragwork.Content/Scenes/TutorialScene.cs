using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Art;
using Ragwork.Content.Audio;
using Ragwork.Content.Character;
using Ragwork.Content.Interface;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Rendering;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Content.Scenes;

/// <summary>
/// The first map, where a new player learns every control: a meadow to walk, look and jump on,
/// a crate to carry to a pad, a terrace face to climb, glowing stones to collect, a bridge over
/// lava and a narrow ridge to a finish island. Static boxes over open air, y up, metres; the way
/// runs along +z and every spawn point faces it.
/// </summary>
public sealed partial class TutorialScene : ISceneDefinition
{
    public const string SceneName = "1_Tutorial_Korvale_LavaScene";

    // the meadow: top 0
    public const float MeadowHalfWidth = 10f;
    public const float MeadowFrom = -4f;
    public const float MeadowTo = 27f;

    // a block to jump onto, across the way: the ball's step-up rides a walking character over
    // anything up to about 0.6 m (0.45 and 0.55 every spawn spin, 0.6 six in eight), so the block
    // stands 0.7, where walking stops at its face every time and a jump still lands on top (as at 0.8)
    public const float JumpBlockTop = 0.7f;
    public const float JumpBlockHalfWidth = 3f;
    public const float JumpBlockFrom = 11f;
    public const float JumpBlockTo = 14f;

    public const float CrateSize = 0.4f;
    public const float CrateMass = 3f;
    public static readonly Vector3 CrateStart = new(2.5f, CrateSize / 2f, 18f);
    public const float CratePadSide = 1.5f;
    public static readonly Vector3 CratePadAt = new(-3f, 0f, 22f);

    // the terrace: its face at z = 27 is the climb
    public const float TerraceTop = 1.2f;
    public const float TerraceHalfWidth = 8f;
    public const float TerraceFrom = 27f;
    public const float TerraceTo = 38f;

    public const float StoneSize = 0.4f;
    public const float StoneMass = 1f;
    public const float StoneDropHeight = 1.7f;
    public static readonly Vector2[] StonePlaces = [new(-5f, 31f), new(5f, 33f), new(-4f, 35.5f)];

    public const float BoxSize = 0.5f;
    public const float BoxMass = 2f;
    public static readonly Vector3 Box1Start = new(1.5f, 1.45f, 37f);
    public static readonly Vector3 Box2Start = new(-1.5f, 1.45f, 37f);

    // the lava, and the bridge over it
    public const float LavaTop = 0.4f;
    public const float LavaFrom = 38f;
    public const float LavaTo = 46f;
    public const float BridgeHalfWidth = 1f;

    // the landing past the lava, the ridge and the finish island, all at the terrace's height
    public const float LandingTo = 52f;
    public const float RidgeHalfWidth = 1.25f;
    public const float RidgeTo = 62f;
    public const float IslandHalfWidth = 5f;
    public const float IslandTo = 70f;

    public const float BottomBoundY = -10f;
    public static readonly Vector3 CutCamAt = new(9f, 5f, 36f);

    /// <summary>What the cut-scene camera looks at: the middle of the lava.</summary>
    public static readonly Vector3 CutCamLooksAt = new(0f, LavaTop, (LavaFrom + LavaTo) * 0.5f);

    /// <summary>The spawn points in the order the way passes them.</summary>
    public static readonly (string Name, Vector3 At)[] SpawnPoints =
    [
        ("Spawn_Start", new(0f, 0f, 0f)),
        ("Spawn_Block", new(0f, 0f, 9f)),
        ("Spawn_Wall", new(0f, 0f, 24f)),
        ("Spawn_Terrace", new(0f, TerraceTop, 30f)),
        ("Spawn_Bridge", new(0f, TerraceTop, 36f)),
        ("Spawn_Ridge", new(0f, TerraceTop, 50f)),
    ];

    /// <summary>The player's checkpoints, each a 2 m trigger cube centred on its point.</summary>
    public static readonly (string Name, Vector3 At)[] Checkpoints =
    [
        ("CP_Walk", new(0f, 0f, 7f)),
        ("CP_Jump", new(0f, JumpBlockTop, 12.5f)),
        ("CP_Ledge", new(0f, TerraceTop, 29f)),
        ("CP_Bridge", new(0f, TerraceTop, 48f)),
        ("CP_Ridge", new(0f, TerraceTop, 56f)),
        ("CP_Finish", new(0f, TerraceTop, 66f)),
    ];

    public const string LavaNotice = "Lava burns! You return to the last checkpoint.";
    public const string RidgeNotice = "Falling off brings you back too. Hold Rest to go limp.";

    /// <summary>Offset of the hint arrow from the player's hat anchor (world axes, m).</summary>
    public static readonly Vector3 HintArrowOffset = new(0f, 0.45f, 0f);

    /// <summary>The peak glow of the checkpoint markers' pulse (linear).</summary>
    public static readonly Color CheckpointGlow = new(0.35f, 1f, 0.8f, 1f);

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        Daylight.Apply(new Vector3(48, -32, 0), 1.15f, fogStart: 30f, fogEnd: 110f, shadowDistance: 26f, ambient: 0.8f);
        var looks = new TutorialLooks();

        var bottom = new GameObject("BottomBound") { Tag = "BottomBound" };
        bottom.transform.Position = new Vector3(0f, BottomBoundY, 0f);

        BuildGround(looks);
        var spawns = new Dictionary<string, Transform>();
        foreach (var (name, at) in SpawnPoints)
        {
            spawns[name] = LevelKit.SpawnPoint(name, at);
        }

        var checkpoints = new Dictionary<string, Checkpoint>();
        foreach (var (name, at) in Checkpoints)
        {
            checkpoints[name] = LevelKit.Checkpoint(name, at, looks.Checkpoint);
        }

        var pad = LevelKit.ObjectCheckpoint("CratePad", CratePadAt, CratePadSide, looks.Checkpoint);
        var crate = LevelKit.Loose("Crate", new Vector3(CrateSize), CrateMass, CrateStart, looks.Crate);
        LevelKit.Loose("Box_1", new Vector3(BoxSize), BoxMass, Box1Start, looks.Box);
        LevelKit.Loose("Box_2", new Vector3(BoxSize), BoxMass, Box2Start, looks.Box);

        SceneAudio.Add();
        AddScenery(looks);

        var start = spawns["Spawn_Start"];
        var player = CharacterTemplate.Create(start.Position, start.Rotation).GetComponent<Player>()!;
        player.bottomBound = bottom.transform;
        CameraRig.Create(start.Position + new Vector3(0f, 1f, 0f), start.EulerAngles.Y, 15f, settings: new CameraRigSettings { CameraHeight = 0.3f, Zoom = 4.5f });
        var cut = AddCutCamera();
        LevelHud.Create();

        // built inactive, so the controller wakes with its quests in place
        var levelObject = new GameObject("LevelController");
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<LevelController>();
        level.checkpointMaterial = looks.Checkpoint;
        level.checkpointEmissionColor = CheckpointGlow;
        level.hintArrowTransform = LevelKit.HintArrow("HintArrow", looks.HintArrow);
        level.hintArrowOffset = HintArrowOffset;
        level.quests = Quests(level, spawns, checkpoints, pad, crate, cut);

        AddStones(level, looks);
        LevelKit.Notice("LavaNotice", new Vector3(-TerraceHalfWidth, TerraceTop, TerraceTo - 1f), new Vector3(TerraceHalfWidth, TerraceTop + 2f, TerraceTo + 1f), level, LavaNotice);
        LevelKit.Notice("RidgeNotice", new Vector3(-TerraceHalfWidth, TerraceTop, LandingTo - 1f), new Vector3(TerraceHalfWidth, TerraceTop + 2f, LandingTo + 1f), level, RidgeNotice);
        levelObject.SetActive(true);
    }

    // the walkable ground, all static boxes over open air
    private static void BuildGround(TutorialLooks looks)
    {
        // the green tops are turf over rock: their sides show earth, not lawn
        LevelKit.Block("Meadow", new Vector3(-MeadowHalfWidth, -0.3f, MeadowFrom), new Vector3(MeadowHalfWidth, 0f, MeadowTo), looks.Grass, castShadows: false);
        LevelKit.Block("MeadowRock", new Vector3(0.1f - MeadowHalfWidth, -2.5f, MeadowFrom + 0.1f), new Vector3(MeadowHalfWidth - 0.1f, -0.3f, MeadowTo), looks.Ridge, castShadows: false);
        LevelKit.Block("JumpBlock", new Vector3(-JumpBlockHalfWidth, -0.1f, JumpBlockFrom), new Vector3(JumpBlockHalfWidth, JumpBlockTop, JumpBlockTo), looks.Step);
        LevelKit.Block("Terrace", new Vector3(-TerraceHalfWidth, -1.5f, TerraceFrom), new Vector3(TerraceHalfWidth, TerraceTop, TerraceTo), looks.Terrace);
        LevelKit.Lava("Lava", new Vector3(-TerraceHalfWidth, -1.5f, LavaFrom), new Vector3(TerraceHalfWidth, LavaTop, LavaTo), looks.Lava)
            .AddComponent<LavaShimmer>().material = looks.Lava;
        LevelKit.Block("LavaBridge", new Vector3(-BridgeHalfWidth, TerraceTop - 0.25f, LavaFrom), new Vector3(BridgeHalfWidth, TerraceTop, LavaTo), looks.Bridge);
        LevelKit.Block("Landing", new Vector3(-TerraceHalfWidth, -1.5f, LavaTo), new Vector3(TerraceHalfWidth, TerraceTop, LandingTo), looks.Terrace);
        LevelKit.Block("Ridge", new Vector3(-RidgeHalfWidth, -2.5f, LandingTo), new Vector3(RidgeHalfWidth, TerraceTop, RidgeTo), looks.Ridge);
        LevelKit.Block("FinishIsland", new Vector3(-IslandHalfWidth, TerraceTop - 0.3f, RidgeTo), new Vector3(IslandHalfWidth, TerraceTop, IslandTo), looks.Island);
        LevelKit.Block("IslandRock", new Vector3(0.1f - IslandHalfWidth, -2f, RidgeTo + 0.1f), new Vector3(IslandHalfWidth - 0.1f, TerraceTop - 0.3f, IslandTo - 0.1f), looks.Ridge, castShadows: false);
    }

    // a fixed view over the lava, shown while the bridge quest begins
    private static CutSceneCamera AddCutCamera()
    {
        var go = new GameObject("CutCam_Lava");
        go.SetActive(false);
        go.transform.Position = CutCamAt;
        go.transform.LookAt(CutCamLooksAt);
        var camera = go.AddComponent<Camera>();
        camera.nearClipPlane = 0.1f;
        camera.fieldOfView = 55f;
        var listener = go.AddComponent<AudioListener>();
        var cut = go.AddComponent<CutSceneCamera>();
        cut.camera = camera;
        cut.audioListener = listener;
        go.SetActive(true);
        return cut;
    }

    // three glowing stones scattered on the terrace; a grab counts one and it shrinks away
    private static void AddStones(LevelController level, TutorialLooks looks)
    {
        var template = LevelKit.StoneTemplate("Stone", StoneSize, StoneMass, looks.Stone);
        var trigger = template.GetComponent<OnGrabTrigger>()!;
        trigger.onGrab.AddListener(level.ReleaseObject);
        trigger.onGrab.AddListener(level.FadeReleasedObject);

        var spawnerObject = new GameObject("StoneSpawner");
        spawnerObject.SetActive(false);
        var spawner = spawnerObject.AddComponent<ObjectsSpawner>();
        spawner.objectTemplate = template;
        spawner.objectsCount = 3;
        spawner.addToQuest = 9;
        for (var i = 0; i < StonePlaces.Length; i++)
        {
            var p = StonePlaces[i];
            spawner.spawnPoints.Add(LevelKit.SpawnArea("StonePoint_" + i, new Vector3(p.X, StoneDropHeight, p.Y), new Vector3(2f, 0f, 2f), limit: 1));
        }

        spawnerObject.SetActive(true);
    }
}
