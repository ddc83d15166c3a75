using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Content.Audio;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Level;

namespace Ragwork.Content.Scenes;

/// <summary>
/// The workshop: one roofless brick hall on a concrete floor, y up, metres, the way running
/// along +z. A loading bay behind a roller door, a yard with a pressure plate and a sinking
/// barrier, the main hall with its touch pads, a small office in the far east corner with a
/// keypad and a lift, and a steel gallery at y = 4 along the back wall where two generators
/// feed the lab. Each part of the hall is one quest.
/// </summary>
public sealed partial class WorkshopScene : ISceneDefinition
{
    public const string SceneName = "workshop";

    // the floor and the hall's outer walls
    public const float HallHalfWidth = 12f;
    public const float HallFrom = -2f;
    public const float HallTo = 34f;
    public const float WallHeight = 7.5f;
    public const float WallThickness = 0.4f;

    // the bay's partition and its roller door
    public const float BayWallZ = 4f;
    public const float PartitionHeight = 6f;
    public const float DoorHalfWidth = 1.6f;
    public const float DoorHeight = 3f;

    // the yard: the plate, the things to put on it, and the barrier line
    public static readonly Vector3 PlateAt = new(-5f, 0f, 10f);
    public const float CrateSize = 1f;
    public const float CrateMass = 20f;
    public static readonly Vector3 CrateStart = new(-5f, CrateSize / 2f, 7.2f);
    public const float BucketMass = 3f;
    public static readonly Vector3 BucketStart = new(-7.5f, 0.2f, 8.5f);
    public const float BarrierZ = 14f;
    public const float BarrierHeight = 2.4f;
    public const float BarrierSpeed = 2f;

    // the office in the far east corner, under the gallery
    public const float OfficeX = 6f;
    public const float OfficeZ = 28f;
    public const float OfficeHeight = 3.6f;

    /// <summary>The office door in its west wall, and the keypad beside it behind the shutter.</summary>
    public const float OfficeDoorFrom = 30f;
    public const float OfficeDoorTo = 32f;

    // the gallery along the back wall
    public const float GalleryY = 4f;
    public const float GalleryFrom = 28f;
    public const float GalleryThickness = 0.3f;
    public const float RailHeight = 1.05f;

    // the lift and its shaft through the gallery
    public static readonly Vector3 LiftAt = new(9f, 0f, 31f);
    public const float LiftSide = 3f;
    public const float LiftRise = 4f;
    public const float LiftSpeed = 0.8f;

    // the lab at the gallery's west end
    public const float LabX = -6f;
    public const float LabDoorFrom = 30.2f;
    public const float LabDoorTo = 32.2f;
    public const float LabTime = 20f;
    public const float GenBOverloadTime = 12f;

    public const float BottomBoundY = -10f;

    /// <summary>The spawn points: the start, and those a quest past a checkpoint sets.</summary>
    public static readonly (string Name, Vector3 At, float Yaw)[] SpawnPoints =
    [
        ("Spawn_Start", new(0f, 0f, 0f), 0f),
        ("Spawn_Barrier", new(0f, 0f, 16.5f), 0f),
        ("Spawn_Office", new(7f, 0f, 31f), 90f),
    ];

    /// <summary>The player's checkpoints, each a 2 m trigger cube centred on its point.</summary>
    public static readonly (string Name, Vector3 At)[] Checkpoints =
    [
        ("BarrierCP", new(0f, 0f, 16.5f)),
        ("OfficeCP", new(7f, 0f, 31f)),
        ("LabCP", new(-9f, GalleryY, 31f)),
    ];

    public static readonly Vector3 HintArrowOffset = new(0f, 0.45f, 0f);

    /// <summary>The peak glow of the checkpoint markers' pulse (linear).</summary>
    public static readonly Color CheckpointGlow = new(0.35f, 1f, 0.8f, 1f);

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        // a high warm sun over the open roof: the hall is lit from above, the office and the
        // gallery's underside stay in shade
        var sun = Daylight.Apply(new Vector3(62, -28, 0), 1.2f, fogStart: 40f, fogEnd: 120f, shadowDistance: 34f, ambient: 0.82f);
        sun.color = WorkshopLooks.SunColor;
        var looks = new WorkshopLooks();

        var bottom = new GameObject("BottomBound") { Tag = "BottomBound" };
        bottom.transform.Position = new Vector3(0f, BottomBoundY, 0f);

        BuildShell(looks);
        BuildBay(looks);
        BuildYard(looks);
        BuildOffice(looks);
        BuildGallery(looks);

        var spawns = new Dictionary<string, Transform>();
        foreach (var (name, at, yaw) in SpawnPoints)
        {
            var t = LevelKit.SpawnPoint(name, at);
            t.EulerAngles = new Vector3(0f, yaw, 0f);
            spawns[name] = t;
        }

        var checkpoints = new Dictionary<string, Checkpoint>();
        foreach (var (name, at) in Checkpoints)
        {
            checkpoints[name] = LevelKit.Checkpoint(name, at, looks.Checkpoint);
        }

        SceneAudio.Add();
        AddScenery(looks);

        // the controller is built inactive, so it wakes with its quests and mechanisms in place
        var level = LevelKit.PlayerAndLevel(spawns["Spawn_Start"], bottom.transform, looks.Checkpoint, CheckpointGlow, looks.HintArrow, HintArrowOffset);
        var m = BuildMechanisms(level, looks);
        level.quests = Quests(level, spawns, checkpoints, m);
        level.gameObject.SetActive(true);
    }
}
