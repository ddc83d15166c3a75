using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Scenes;

public sealed partial class HarbourScene
{
    /// <summary>
    /// What makes the place a harbour and costs little: lamps along the quay's edge, crates and
    /// barrels stacked by its back wall, mooring posts, a lighthouse on a rock out in the bay, a
    /// sailing boat riding at anchor, and hills in the evening haze. Nothing here stands in the way.
    /// </summary>
    private static void AddScenery(HarbourLooks looks)
    {
        // lamps on the quay's edge and at the jetty's end, lit against the dusk
        var post = MeshFactory.Cylinder(2.2f, 0.06f, 8);
        var lantern = MeshFactory.Box(new Vector3(0.22f, 0.3f, 0.22f));
        foreach (var (x, y, z) in new[] { (-6f, DeckTop, 1.2f), (6f, DeckTop, 1.2f), (1.7f, DeckTop, 27.6f), (-1.7f, DeckTop, 27.6f) })
        {
            var lamp = new GameObject("Lamp");
            lamp.transform.Position = new Vector3(x, y, z);
            Child(lamp, "Post", new Vector3(0f, 1.1f, 0f), post, looks.Iron).castShadows = false;
            Child(lamp, "Lantern", new Vector3(0f, 2.3f, 0f), lantern, looks.Lamp).castShadows = false;
        }

        // the quay's back: crates and barrels by a warehouse wall
        LevelKit.Block("Warehouse", new Vector3(-QuayHalfWidth, DeckTop, WaterMinZ - 6f), new Vector3(QuayHalfWidth, DeckTop + 5f, WaterMinZ - 3f), looks.YardWall);
        LevelKit.Decor("WarehouseRoof", new Vector3(-QuayHalfWidth - 0.3f, DeckTop + 5f, WaterMinZ - 6.3f), new Vector3(QuayHalfWidth + 0.3f, DeckTop + 5.4f, WaterMinZ - 2.6f), looks.Hull);
        (float X, float Z, float S)[] crates = [(-9f, -15f, 1f), (-7.9f, -15.2f, 0.8f), (-8.5f, -15.1f, 0.7f), (9f, -14.5f, 0.9f), (10.1f, -15f, 1f)];
        for (var i = 0; i < crates.Length; i++)
        {
            var (x, z, size) = crates[i];
            var y = i == 2 ? DeckTop + 1f : DeckTop;
            LevelKit.Block("Crate" + i, new Vector3(x - (size / 2f), y, z - (size / 2f)), new Vector3(x + (size / 2f), y + size, z + (size / 2f)), looks.Oar);
        }

        var barrel = MeshFactory.Cylinder(0.9f, 0.3f, 12);
        foreach (var (x, z) in new[] { (-4f, -16f), (-3.3f, -16.2f), (4.6f, -15.8f) })
        {
            var go = new GameObject("Barrel");
            go.transform.Position = new Vector3(x, DeckTop + 0.45f, z);
            Looks.Show(go, barrel, looks.Timber).castShadows = false;
        }

        // mooring posts along the jetty
        foreach (var z in new[] { 22.4f, 25f, 27.6f })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * (JettyHalfWidth + 0.15f);
                LevelKit.Decor("Pile", new Vector3(x - 0.12f, -1f, z - 0.12f), new Vector3(x + 0.12f, DeckTop + 0.5f, z + 0.12f), looks.Timber);
            }
        }

        // out in the bay: a lighthouse on its rock, a sailing boat at anchor, and far hills
        var rock = new GameObject("LighthouseRock");
        rock.transform.Position = new Vector3(-30f, 0f, 70f);
        rock.transform.LocalScale = new Vector3(7f, 3f, 6f);
        Looks.Show(rock, MeshFactory.Sphere(0.5f, 10, 7), looks.Cliff).castShadows = false;
        var tower = new GameObject("Lighthouse");
        tower.transform.Position = new Vector3(-30f, 5.5f, 70f);
        Looks.Show(tower, MeshFactory.Cylinder(9f, 1.1f, 14), looks.Coping).castShadows = false;
        Child(tower, "Band", new Vector3(0f, 1f, 0f), MeshFactory.Cylinder(1.2f, 1.12f, 14), looks.Flag).castShadows = false;
        Child(tower, "Light", new Vector3(0f, 5f, 0f), MeshFactory.Cylinder(1f, 0.8f, 10), looks.Lamp).castShadows = false;

        var sloop = new GameObject("Sloop");
        sloop.transform.SetPositionAndRotation(new Vector3(24f, 0.3f, 12f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        Looks.Show(sloop, MeshFactory.Box(new Vector3(2.4f, 1f, 7f)), looks.Hull).castShadows = false;
        Child(sloop, "Mast", new Vector3(0f, 4f, 0.5f), MeshFactory.Cylinder(7f, 0.08f, 8), looks.Timber).castShadows = false;
        var sail = Child(sloop, "Sail", new Vector3(0f, 4.2f, -0.9f), MeshFactory.Box(new Vector3(0.04f, 5f, 2.6f)), looks.Sail);
        sail.castShadows = false;

        var hill = MeshFactory.Cone(1f, 1f, 7);
        (float X, float Z, float Height, float Radius)[] hills =
        [
            (-120f, 40f, 30f, 36f), (-100f, 130f, 26f, 34f), (115f, 50f, 26f, 34f), (100f, 140f, 34f, 36f), (10f, 175f, 28f, 50f), (-50f, 165f, 20f, 32f),
        ];
        for (var i = 0; i < hills.Length; i++)
        {
            var (x, z, h, r) = hills[i];
            var go = new GameObject("Hill" + i);
            go.transform.Position = new Vector3(x, (h * 0.5f) - 10f, z);
            go.transform.LocalScale = new Vector3(r, h, r);
            Looks.Show(go, hill, looks.Hills).castShadows = false;
        }
    }
}
