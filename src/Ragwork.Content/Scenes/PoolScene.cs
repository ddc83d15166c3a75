using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Art;
using Ragwork.Content.Audio;
using Ragwork.Content.Character;
using Ragwork.Content.Interface;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Input;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Scenes;

/// <summary>
/// A pool of still water to try floating things in: the water fills x ∈ [20, 30], z ∈ [0, 30],
/// 3 m deep, its surface <see cref="Freeboard"/> below the land around it (top y = 0), where the
/// character starts at (15, 0, 5) facing +z. Three rafts float in it, each a box hull:
/// "Raft1000" and "Raft600" (2 × 0.5 × 2 m, 1000 and 600 kg, so they draw 0.25 and 0.15 m), and
/// "RaftScaled", Raft600 at 1.5 times the size with stiff linear pressure and suction (1000) and
/// no resistance to moving forward (its local z), so it coasts along the pool.
/// </summary>
public sealed class PoolScene : ISceneDefinition
{
    public const float WaterMinX = 20f;
    public const float WaterMaxX = 30f;
    public const float WaterMinZ = 0f;
    public const float WaterMaxZ = 30f;
    public const float Depth = 3f;

    /// <summary>How far the water's surface lies below the land (m).</summary>
    public const float Freeboard = 0.25f;

    public const float Surface = -Freeboard;

    /// <summary>The rafts' box: width (x), height (y), length (z), m.</summary>
    public static readonly Vector3 RaftSize = new(2f, 0.5f, 2f);

    public const float RaftScale = 1.5f;

    public static readonly Vector3 Spawn = new(15f, 0f, 5f);

    /// <summary>Where each raft floats at rest (its centre, at the draft its mass gives), its mass and its scale.</summary>
    public static readonly (string Name, Vector3 At, float Mass, float Scale)[] Rafts =
    [
        ("Raft1000", new Vector3(23f, RestHeight(1000f, 1f), 6f), 1000f, 1f),
        ("Raft600", new Vector3(27f, RestHeight(600f, 1f), 6f), 600f, 1f),
        ("RaftScaled", new Vector3(25f, RestHeight(600f, RaftScale), 14f), 600f, RaftScale),
    ];

    public string Name => "pool";

    /// <summary>The draft a raft of this mass and scale floats at in fresh water (m).</summary>
    public static float Draft(float mass, float scale) => mass / (1000f * RaftSize.X * RaftSize.Z * scale * scale);

    private static float RestHeight(float mass, float scale) => Surface - Draft(mass, scale) + (RaftSize.Y * scale * 0.5f);

    public void Build(Scene scene)
    {
        Daylight.Apply(new Vector3(52, -38, 0), 1.15f, fogStart: 20f, fogEnd: 90f, shadowDistance: 24f, ambient: 0.8f);
        BuildBasin();

        var water = new GameObject("Pool");
        water.transform.Position = new Vector3((WaterMinX + WaterMaxX) * 0.5f, Surface, (WaterMinZ + WaterMaxZ) * 0.5f);
        water.AddComponent<Water>().size = new Vector3(WaterMaxX - WaterMinX, Depth, WaterMaxZ - WaterMinZ);
        water.AddComponent<FloatingMeshSync>();

        Material[] looks = [Looks.Solid(Palette.Wood, 0.15f, "Raft"), Looks.Solid(Palette.Mustard, 0.2f, "RaftLight"), Looks.Solid(Palette.Teal, 0.2f, "RaftScaled")];
        for (var i = 0; i < Rafts.Length; i++)
        {
            var (name, at, mass, scale) = Rafts[i];
            var floater = Raft(name, at, mass, scale, looks[i]);
            if (scale != 1f)
            {
                floater.pressureLinear = 1000f;
                floater.suctionLinear = 1000f;
                floater.ignoreHydrodynamicForce = Vector3.UnitZ;
            }
        }

        var bottom = new GameObject("BottomBound") { Tag = "BottomBound" };
        bottom.transform.Position = new Vector3(0, -10, 0);
        var spawn = LevelKit.SpawnPoint("SpawnPoint", Spawn);

        SceneAudio.Add();
        var player = CharacterTemplate.Create(spawn.Position, spawn.Rotation).GetComponent<Player>()!;
        player.bottomBound = bottom.transform;
        CameraRig.Create(spawn.Position + new Vector3(0f, 1f, 0f), 0f, 15f, settings: new CameraRigSettings { CameraHeight = 0.3f, Zoom = 4.5f });

        var level = new GameObject("PoolLevel").AddComponent<LevelController>();
        level.quests = [new Quest { taskInTasksBar = "Try the rafts", spawnPoint = spawn }];
        LevelHud.Create();
    }

    /// <summary>A box raft: its hull is the box mesh itself, so the floater sums over its twelve triangles.</summary>
    private static FloatingMesh Raft(string name, Vector3 at, float mass, float scale, Material look)
    {
        var go = new GameObject(name);

        // built inactive, so the collider never exists without its mesh
        go.SetActive(false);
        go.transform.Position = at;
        go.transform.LocalScale = new Vector3(scale);
        var mesh = MeshFactory.Box(RaftSize);
        go.AddComponent<MeshCollider>().SetMesh(mesh.vertices, mesh.triangles);
        go.AddComponent<Rigidbody>().mass = mass;
        var floater = go.AddComponent<FloatingMesh>();
        Looks.Show(go, mesh, look);
        go.AddComponent<Respawnable>();
        go.SetActive(true);
        return floater;
    }

    /// <summary>Land around the pool (top y = 0) and the pool's floor and walls, 3 m under the surface.</summary>
    private static void BuildBasin()
    {
        var floor = Looks.Solid(Palette.Sand, 0.05f, "Land");
        var tile = Looks.Solid(Palette.Stone, 0.1f, "PoolTile");
        var bed = Surface - Depth;
        const float Far = 12f;
        LevelKit.Block("LandWest", new Vector3(WaterMinX - Far - 8f, bed - 0.5f, WaterMinZ - Far), new Vector3(WaterMinX, 0f, WaterMaxZ + Far), floor);
        LevelKit.Block("LandEast", new Vector3(WaterMaxX, bed - 0.5f, WaterMinZ - Far), new Vector3(WaterMaxX + Far, 0f, WaterMaxZ + Far), floor);
        LevelKit.Block("LandSouth", new Vector3(WaterMinX, bed - 0.5f, WaterMinZ - Far), new Vector3(WaterMaxX, 0f, WaterMinZ), floor);
        LevelKit.Block("LandNorth", new Vector3(WaterMinX, bed - 0.5f, WaterMaxZ), new Vector3(WaterMaxX, 0f, WaterMaxZ + Far), floor);
        LevelKit.Block("PoolFloor", new Vector3(WaterMinX, bed - 0.5f, WaterMinZ), new Vector3(WaterMaxX, bed, WaterMaxZ), tile);
    }
}
