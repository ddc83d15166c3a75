using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Art;
using Ragwork.Content.Audio;
using Ragwork.Content.Character;
using Ragwork.Content.Interface;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Input;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Scenes;

/// <summary>
/// A harbour at golden hour. From a stone quay the player loads two paddles into a walk-on punt,
/// casts off and is towed on a cable to a plank jetty; on the rocky island past it a pickaxe
/// breaks ore out of a cliff, a cart carries it down to the gatehouse, two dials open the gate to
/// a ramp, and from a grating balcony over the golem's yard a cannonball dropped on the golem ends
/// the level. Water y = 0 over x ∈ [−40, 40], z ∈ [−20, 90]; y up, metres; the way runs along +z.
/// </summary>
public sealed partial class HarbourScene : ISceneDefinition
{
    public const string SceneName = "harbour";

    // the water, and the trigger under its surface that brings back whatever falls in
    public const float WaterMinX = -40f;
    public const float WaterMaxX = 40f;
    public const float WaterMinZ = -20f;
    public const float WaterMaxZ = 90f;
    public const float WaterDepth = 6f;
    public const float SinkTriggerTop = -1.2f;
    public const float BottomBoundY = -12f;

    // the decks: the quay and the jetty at 0.6 over the water, the island at 2
    public const float DeckTop = 0.6f;
    public const float QuayHalfWidth = 16f;
    public const float QuayTo = 2f;
    public const float JettyHalfWidth = 2f;
    public const float JettyFrom = 22f;
    public const float JettyTo = 28f;
    public const float IslandTop = 2f;
    public const float IslandFrom = 30f;
    public const float IslandTo = 50f;
    public const float IslandMinX = -26f;
    public const float IslandMaxX = 30f;

    public static readonly Vector3 SpawnAt = new(0f, DeckTop, -10f);

    /// <summary>The spawn points in the order the way passes them.</summary>
    public static readonly (string Name, Vector3 At)[] SpawnPoints =
    [
        ("Spawn_Start", SpawnAt),
        ("Spawn_Quay", new(0f, DeckTop, -1.5f)),
        ("Spawn_Jetty", new(0f, DeckTop, 25f)),
        ("Spawn_Gatehouse", new(4f, IslandTop, 46f)),
        ("Spawn_Ramp", new(7f, IslandTop, 51f)),
    ];

    /// <summary>The player's checkpoints, each a 2 m trigger cube centred on its point.</summary>
    public static readonly (string Name, Vector3 At)[] Checkpoints =
    [
        ("JettyCP", new(0f, DeckTop, 25f)),
        ("GatehouseCP", new(4f, IslandTop, 46f)),
        ("RampCP", new(7f, IslandTop, 51f)),
    ];

    /// <summary>Offset of the hint arrow from the player's hat anchor (world axes, m).</summary>
    public static readonly Vector3 HintArrowOffset = new(0f, 0.45f, 0f);

    /// <summary>The peak glow of the checkpoint markers' pulse (linear): warm, to sit in the evening light.</summary>
    public static readonly Color CheckpointGlow = new(1f, 0.78f, 0.35f, 1f);

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var looks = new HarbourLooks();
        ApplyEvening();

        var bottom = new GameObject("BottomBound") { Tag = "BottomBound" };
        bottom.transform.Position = new Vector3(0f, BottomBoundY, 0f);

        BuildWater(looks);
        BuildGround(looks);
        BuildYard(looks);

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

        SceneAudio.Add();
        var start = spawns["Spawn_Start"];
        var player = CharacterTemplate.Create(start.Position, start.Rotation).GetComponent<Player>()!;
        player.bottomBound = bottom.transform;
        CameraRig.Create(start.Position + new Vector3(0f, 1f, 0f), start.EulerAngles.Y, 15f, settings: new CameraRigSettings { CameraHeight = 0.3f, Zoom = 4.5f });
        LevelHud.Create();

        // built inactive, so the controller wakes with its quests in place
        var levelObject = new GameObject("LevelController");
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<LevelController>();
        level.checkpointMaterial = looks.Checkpoint;
        level.checkpointEmissionColor = CheckpointGlow;
        level.hintArrowTransform = LevelKit.HintArrow("HintArrow", looks.HintArrow);
        level.hintArrowOffset = HintArrowOffset;

        var boat = BuildBoat(looks);
        var cart = BuildCart(looks);
        var works = BuildMechanisms(looks, level, boat, cart);
        level.quests = Quests(level, spawns, checkpoints, boat, cart, works);

        AddScenery(looks);
        levelObject.SetActive(true);
    }

    // low sun from the west over the sea: long shadows, warm light, a pink-gold horizon
    private static void ApplyEvening()
    {
        var sun = Daylight.Apply(new Vector3(22f, 62f, 0f), 1.25f, fogStart: 45f, fogEnd: 190f, shadowDistance: 30f, ambient: 0.75f);
        sun.color = HarbourLooks.SunColor;
        Engine.Rendering.RenderSettings.skyTopColor = HarbourLooks.SkyTop;
        Engine.Rendering.RenderSettings.skyHorizonColor = HarbourLooks.SkyHorizon;
        Engine.Rendering.RenderSettings.skyBottomColor = HarbourLooks.SkyBottom;
        Engine.Rendering.RenderSettings.fogColor = HarbourLooks.Haze;
        Engine.Rendering.RenderSettings.ambientSkyColor = HarbourLooks.AmbientSky;
        Engine.Rendering.RenderSettings.ambientGroundColor = HarbourLooks.AmbientGround;
    }

    // the harbour's water, and under its surface the volume that sends back whatever sinks into it
    private static void BuildWater(HarbourLooks looks)
    {
        var go = new GameObject("Harbour");
        go.transform.Position = new Vector3((WaterMinX + WaterMaxX) * 0.5f, 0f, (WaterMinZ + WaterMaxZ) * 0.5f);
        var water = go.AddComponent<Water>();
        water.color = HarbourLooks.WaterColor;
        water.size = new Vector3(WaterMaxX - WaterMinX, WaterDepth, WaterMaxZ - WaterMinZ);
        go.AddComponent<FloatingMeshSync>();

        var sink = new GameObject("SinkRespawn");
        sink.transform.Position = new Vector3(go.transform.Position.X, (SinkTriggerTop - WaterDepth) * 0.5f, go.transform.Position.Z);
        var box = sink.AddComponent<BoxCollider>();
        box.size = new Vector3(WaterMaxX - WaterMinX, WaterDepth + SinkTriggerTop, WaterMaxZ - WaterMinZ);
        box.isTrigger = true;
        sink.AddComponent<RespawnOnTrigger>();

        // the sea bed, dark under the translucent surface, so the water reads deep
        LevelKit.Block("SeaBed", new Vector3(WaterMinX - 30f, -WaterDepth - 1f, WaterMinZ - 30f), new Vector3(WaterMaxX + 30f, -WaterDepth, WaterMaxZ + 30f), looks.SeaBed, castShadows: false);
    }
}
