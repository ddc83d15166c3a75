using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Scenes;

public sealed partial class TutorialScene
{
    /// <summary>The finish arch over the way onto the island: its posts stand this far either side of the middle (m).</summary>
    public const float ArchHalfSpan = 2.2f;
    public const float ArchZ = 63.5f;

    /// <summary>
    /// What frames the way and costs little: trees and boulders along the meadow's edges, rocks on
    /// the terrace corners, a wooden trim under the bridge, embers over the lava, the finish arch
    /// and its flag, and far hills in the haze. Nothing here stands in the way.
    /// </summary>
    private static void AddScenery(TutorialLooks looks)
    {
        var trunk = MeshFactory.Cylinder(1.2f, 0.14f, 8);
        var crown = MeshFactory.Sphere(0.9f, 10, 7);
        var cone = MeshFactory.Cone(2.2f, 0.9f, 9);
        (float X, float Z, int Kind, float Scale)[] trees =
        [
            (-8.8f, -2.5f, 1, 1.1f), (-9f, 4f, 0, 1f), (-8.6f, 10f, 1, 0.9f), (-9.2f, 16f, 0, 1.15f), (-8.7f, 25f, 1, 1f),
            (8.9f, -1.5f, 0, 1f), (9.1f, 6f, 1, 1.1f), (8.6f, 13.5f, 0, 0.95f), (9f, 19f, 1, 1f), (8.8f, 25.5f, 0, 1.1f),
            (-4f, -3.2f, 0, 0.85f), (4.5f, -3.3f, 1, 0.9f), (-3.6f, 68.8f, 1, 0.8f), (4f, 69f, 0, 0.75f),
        ];
        for (var i = 0; i < trees.Length; i++)
        {
            var (x, z, kind, s) = trees[i];
            var ground = z > RidgeTo ? TerraceTop : 0f;
            var tree = new GameObject("Tree" + i);
            tree.transform.Position = new Vector3(x, ground, z);
            tree.transform.LocalScale = new Vector3(s);
            Part(tree, "Trunk", new Vector3(0, 0.6f, 0), trunk, looks.Bark);
            Part(tree, "Crown", new Vector3(0, kind == 0 ? 1.9f : 2.2f, 0), kind == 0 ? crown : cone, kind == 0 ? looks.Leaves : looks.Pine);
        }

        var boulder = MeshFactory.Sphere(0.6f, 9, 6);
        (float X, float Y, float Z, float Scale)[] rocks =
        [
            (-9.2f, 0f, 1f, 0.9f), (9.3f, 0f, 9.5f, 0.7f), (-9.3f, 0f, 21f, 1.1f), (7.4f, TerraceTop, 28f, 0.8f),
            (-7.3f, TerraceTop, 37.2f, 1f), (7.3f, TerraceTop, 36.8f, 0.7f), (-7.2f, TerraceTop, 51f, 0.9f), (7.4f, TerraceTop, 47f, 1.1f),
        ];
        for (var i = 0; i < rocks.Length; i++)
        {
            var (x, y, z, s) = rocks[i];
            var go = new GameObject("Boulder" + i);
            go.transform.Position = new Vector3(x, y + (0.15f * s), z);
            go.transform.LocalScale = new Vector3(1.3f * s, 0.7f * s, s);
            Looks.Show(go, boulder, looks.Rock);
        }

        // the bridge's beams and the posts at its ends, under and beside the deck
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            Decor("BridgeBeam" + (x < 0 ? "L" : "R"), new Vector3(x - 0.1f, TerraceTop - 0.45f, LavaFrom - 0.2f), new Vector3(x + 0.1f, TerraceTop - 0.25f, LavaTo + 0.2f), looks.Bark);
        }

        foreach (var (x, z) in new[] { (-1.15f, LavaFrom - 0.3f), (1.15f, LavaFrom - 0.3f), (-1.15f, LavaTo + 0.3f), (1.15f, LavaTo + 0.3f) })
        {
            LevelKit.Block($"BridgePost_{(x < 0 ? "L" : "R")}{(z < 40f ? 0 : 1)}", new Vector3(x - 0.1f, TerraceTop, z - 0.1f), new Vector3(x + 0.1f, TerraceTop + 0.6f, z + 0.1f), looks.Bridge);
        }

        // dark crust drifting on the lava, so its glow reads as molten rather than painted
        (float X, float Z, float W, float D)[] crust =
        [
            (-5.5f, 39.5f, 1.6f, 0.9f), (-3f, 42.5f, 1.1f, 1.4f), (-6.2f, 44.6f, 1.3f, 0.8f), (3.2f, 39.8f, 0.9f, 1.2f),
            (5.6f, 42f, 1.7f, 1f), (3.8f, 45f, 1.2f, 0.7f), (-1.8f, 40.2f, 0.5f, 0.6f), (2f, 43.6f, 0.6f, 0.5f),
        ];
        for (var i = 0; i < crust.Length; i++)
        {
            var (x, z, w, d) = crust[i];
            Decor("Crust" + i, new Vector3(x - (w * 0.5f), LavaTop - 0.02f, z - (d * 0.5f)), new Vector3(x + (w * 0.5f), LavaTop + 0.025f, z + (d * 0.5f)), looks.Crust);
        }

        AddEmbers();
        AddFinish(looks);

        // far hills in the haze, so the open air around the level has a horizon
        var hill = MeshFactory.Cone(1f, 1f, 7);
        (float X, float Z, float Height, float Radius)[] hills =
        [
            (-70f, 20f, 30f, 26f), (-60f, 75f, 22f, 20f), (65f, 30f, 26f, 24f), (75f, 85f, 34f, 28f), (0f, 120f, 28f, 30f), (-30f, -60f, 20f, 22f), (40f, -55f, 24f, 20f),
        ];
        for (var i = 0; i < hills.Length; i++)
        {
            var (x, z, h, r) = hills[i];
            var go = new GameObject("Hill" + i);
            go.transform.Position = new Vector3(x, (h * 0.5f) - 24f, z);
            go.transform.LocalScale = new Vector3(r, h, r);
            Looks.Show(go, hill, looks.Pine).castShadows = false;
        }
    }

    private static void Part(GameObject parent, string name, Vector3 local, Mesh mesh, Material look)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.LocalPosition = local;
        Looks.Show(go, mesh, look);
    }

    // a box to look at, nothing to touch
    private static void Decor(string name, Vector3 min, Vector3 max, Material look)
    {
        var go = new GameObject(name);
        go.transform.Position = (min + max) * 0.5f;
        Looks.Show(go, MeshFactory.Box(max - min), look);
    }

    // a few slow sparks drifting up from the lava
    private static void AddEmbers()
    {
        var go = new GameObject("LavaEmbers");
        go.transform.Position = new Vector3(0f, LavaTop + 0.05f, (LavaFrom + LavaTo) * 0.5f);
        var e = ParticlePresets.Sparks(go.AddComponent<ParticleEmitter>());
        e.shapeRadius = 4f;
        e.coneAngle = 12f;
        e.emissionRate = 7f;
        e.startLifetime = 2.6f;
        e.startSpeed = 0.9f;
        e.gravityModifier = -0.02f;
        e.drag = 0.2f;
        e.startSize = 0.07f;
        e.endSize = 0.02f;
        e.maxParticles = 32;
    }

    // the arch the way ends under, and a flag past it: the goal reads from the far side of the lava
    private static void AddFinish(TutorialLooks looks)
    {
        const float height = 2.8f;
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * ArchHalfSpan;
            LevelKit.Block(side < 0 ? "ArchPostL" : "ArchPostR", new Vector3(x - 0.15f, TerraceTop, ArchZ - 0.15f), new Vector3(x + 0.15f, TerraceTop + height, ArchZ + 0.15f), looks.Post);
        }

        Decor("ArchBanner", new Vector3(-ArchHalfSpan - 0.3f, TerraceTop + height - 0.45f, ArchZ - 0.08f), new Vector3(ArchHalfSpan + 0.3f, TerraceTop + height, ArchZ + 0.08f), looks.Banner);
        LevelKit.Block("FlagPole", new Vector3(-0.06f, TerraceTop, 68.44f), new Vector3(0.06f, TerraceTop + 3.6f, 68.56f), looks.Post);
        Decor("Flag", new Vector3(0.06f, TerraceTop + 2.8f, 68.47f), new Vector3(1.26f, TerraceTop + 3.5f, 68.53f), looks.Step);
    }
}
