using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Scenes;

public sealed partial class WorkshopScene
{
    /// <summary>Where the board with the keypad's code hangs: on the west wall by the third pad.</summary>
    public static readonly Vector3 BoardAt = new(-HallHalfWidth, 1.7f, 25.5f);

    /// <summary>The code as it is chalked on the board.</summary>
    public const string ChalkedCode = "3-1-4";

    /// <summary>
    /// What makes the hall a workshop and stays out of the way: pallets and drums in the bay,
    /// stacked crates and a workbench in the yard, benches and a press along the hall's walls,
    /// lamps hanging from the trusses, and the chalkboard with the keypad's code.
    /// </summary>
    private static void AddScenery(WorkshopLooks looks)
    {
        var drum = MeshFactory.Cylinder(0.9f, 0.3f, 14);
        (float X, float Z)[] drums = [(-10.6f, -0.9f), (-10f, -0.6f), (-10.4f, 0.05f), (10.7f, 2.9f), (10.1f, 3.1f), (-11f, 12.8f), (11f, 22f), (10.4f, 22.4f)];
        for (var i = 0; i < drums.Length; i++)
        {
            var (x, z) = drums[i];
            var go = new GameObject("Drum" + i);
            go.transform.Position = new Vector3(x, 0.45f, z);
            go.AddComponent<Engine.Physics.BoxCollider>().size = new Vector3(0.6f, 0.9f, 0.6f);
            Looks.Show(go, drum, i % 3 == 2 ? looks.Steel : looks.Barrel);
        }

        // pallets of boxes in the bay's corners and along the yard's walls
        (float X, float Z, int Height)[] stacks = [(8.5f, -0.5f, 2), (10.2f, 0.6f, 1), (-8.2f, 2.6f, 1), (10.3f, 6.5f, 2), (10.4f, 8.2f, 1), (-10.4f, 5.6f, 2), (-10.4f, 15.4f, 1), (10.3f, 12.3f, 1)];
        for (var i = 0; i < stacks.Length; i++)
        {
            var (x, z, height) = stacks[i];
            LevelKit.Block($"Pallet{i}", new Vector3(x - 0.6f, 0f, z - 0.6f), new Vector3(x + 0.6f, 0.14f, z + 0.6f), looks.Wood);
            for (var k = 0; k < height; k++)
            {
                var s = k == 0 ? 0.55f : 0.42f;
                var y = 0.14f + (k * 1.1f);
                LevelKit.Block($"Stack{i}_{k}", new Vector3(x - s, y, z - s), new Vector3(x + s, y + (2f * s), z + s), looks.Crate);
            }
        }

        // workbenches along the walls, each with a vice and a toolbox on top
        (float X, float Z, bool AlongZ)[] benches = [(11.1f, 10f, true), (-11.1f, 20.5f, true), (2.5f, 33.3f, false)];
        for (var i = 0; i < benches.Length; i++)
        {
            var (x, z, alongZ) = benches[i];
            var half = alongZ ? new Vector3(0.45f, 0f, 1.3f) : new Vector3(1.3f, 0f, 0.45f);
            LevelKit.Block($"Bench{i}", new Vector3(x, 0f, z) - half, new Vector3(x, 0.9f, z) + half, looks.Wood);
            Decor($"BenchVice{i}", new Vector3(x - 0.12f, 0.9f, z - 0.12f), new Vector3(x + 0.12f, 1.08f, z + 0.12f), looks.Steel);
            var box = alongZ ? new Vector3(0f, 0f, 0.7f) : new Vector3(0.7f, 0f, 0f);
            Decor($"BenchToolbox{i}", new Vector3(x - 0.18f, 0.9f, z - 0.18f) + box, new Vector3(x + 0.18f, 1.12f, z + 0.18f) + box, looks.Barrel);
        }

        // a press in the hall's east half: a block of machine with a hazard-striped jaw
        LevelKit.Block("PressBase", new Vector3(9.6f, 0f, 24.5f), new Vector3(11.7f, 1.1f, 26.6f), looks.Steel);
        LevelKit.Block("PressColumn", new Vector3(10.9f, 1.1f, 24.9f), new Vector3(11.6f, 3f, 26.2f), looks.Girder);
        Decor("PressJaw", new Vector3(9.9f, 2.3f, 25f), new Vector3(10.9f, 2.7f, 26.1f), looks.Hazard);

        AddLamps(looks);
        AddBoard(looks);
        AddOffice(looks);
        AddLab(looks);
    }

    // a desk with a screen along the office's front wall, beside the lift, and a filing cabinet behind it
    private static void AddOffice(WorkshopLooks looks)
    {
        LevelKit.Block("OfficeDesk", new Vector3(10.7f, 0f, OfficeZ + 0.2f), new Vector3(11.9f, 0.75f, OfficeZ + 0.95f), looks.Wood);
        Decor("OfficeMonitor", new Vector3(11.05f, 0.75f, OfficeZ + 0.3f), new Vector3(11.55f, 1.1f, OfficeZ + 0.36f), looks.Screen, castShadows: false);
        LevelKit.Block("OfficeCabinet", new Vector3(11.2f, 0f, 32.9f), new Vector3(11.9f, 1.3f, 33.9f), looks.Steel);
    }

    // the lab behind its door: benches of glowing flasks along two walls and a tall tank in the corner
    private static void AddLab(WorkshopLooks looks)
    {
        var y = GalleryY;
        LevelKit.Block("LabBenchWest", new Vector3(-11.95f, y, 29.2f), new Vector3(-11.3f, y + 0.8f, 33.2f), looks.Panel);
        LevelKit.Block("LabBenchBack", new Vector3(-11.3f, y, 33.3f), new Vector3(-7.2f, y + 0.8f, 33.95f), looks.Panel);
        var flask = MeshFactory.Cylinder(0.26f, 0.08f, 12);
        (float X, float Z)[] flasks = [(-11.6f, 29.8f), (-11.6f, 30.5f), (-11.65f, 31.6f), (-11.6f, 32.6f), (-10.6f, 33.6f), (-9.5f, 33.65f), (-8.3f, 33.6f)];
        for (var i = 0; i < flasks.Length; i++)
        {
            var go = new GameObject("Flask" + i);
            go.transform.Position = new Vector3(flasks[i].X, y + 0.93f, flasks[i].Z);
            Looks.Show(go, flask, i % 2 == 0 ? looks.Flask : looks.FlaskAmber).castShadows = false;
        }

        var tank = new GameObject("LabTank");
        tank.transform.Position = new Vector3(-7f, y + 1f, 33.3f);
        tank.AddComponent<Engine.Physics.BoxCollider>().size = new Vector3(0.9f, 2f, 0.9f);
        Looks.Show(tank, MeshFactory.Cylinder(2f, 0.45f, 16), looks.Steel);
    }

    // lamps on cords under the trusses: warm glows that read as a lit hall from anywhere
    private static void AddLamps(WorkshopLooks looks)
    {
        var shade = MeshFactory.Cone(0.35f, 0.32f, 12);
        for (var z = 2f; z < HallTo - 1f; z += 6f)
        {
            foreach (var x in new[] { -6f, 6f })
            {
                if (z > GalleryFrom - 1f && x > 0f)
                {
                    continue;
                }

                var name = $"Lamp{x:0}_{z:0}";
                Decor(name + "Cord", new Vector3(x - 0.015f, 5.7f, z - 0.015f), new Vector3(x + 0.015f, WallHeight - 0.45f, z + 0.015f), looks.Girder, castShadows: false);
                var go = new GameObject(name);
                go.transform.Position = new Vector3(x, 5.5f, z);
                Looks.Show(go, shade, looks.Lamp).castShadows = false;
            }
        }
    }

    // the chalkboard by the third pad, the code on it in chalk strokes, read from the hall (facing +x)
    private static void AddBoard(WorkshopLooks looks)
    {
        const float width = 2.2f;
        const float height = 1.1f;
        var face = BoardAt.X + 0.06f;
        Decor("Chalkboard", new Vector3(BoardAt.X, BoardAt.Y - (height / 2f), BoardAt.Z - (width / 2f)), new Vector3(face, BoardAt.Y + (height / 2f), BoardAt.Z + (width / 2f)), looks.Board, castShadows: false);
        Decor("ChalkboardFrame", new Vector3(BoardAt.X, BoardAt.Y - (height / 2f) - 0.06f, BoardAt.Z - (width / 2f) - 0.06f), new Vector3(face - 0.02f, BoardAt.Y + (height / 2f) + 0.06f, BoardAt.Z + (width / 2f) + 0.06f), looks.Wood, castShadows: false);

        // seven-segment figures: looking at the board from the hall, its left is +z
        const float glyph = 0.36f;
        const float gap = 0.16f;
        var left = BoardAt.Z + (((ChalkedCode.Length * glyph) + ((ChalkedCode.Length - 1) * gap)) / 2f);
        for (var i = 0; i < ChalkedCode.Length; i++)
        {
            var z = left - (i * (glyph + gap));
            foreach (var (u0, v0, u1, v1) in Segments(ChalkedCode[i]))
            {
                var a = new Vector3(face, BoardAt.Y - 0.3f + (v0 * 0.6f) - 0.025f, z - (u1 * glyph) - 0.025f);
                var b = new Vector3(face + 0.012f, BoardAt.Y - 0.3f + (v1 * 0.6f) + 0.025f, z - (u0 * glyph) + 0.025f);
                Decor($"Chalk{i}_{u0}{v0}{u1}{v1}", a, b, looks.Chalk, castShadows: false);
            }
        }
    }

    /// <summary>The strokes of a figure as (u0, v0, u1, v1) in a unit cell, u to the right and v up.</summary>
    private static IEnumerable<(float U0, float V0, float U1, float V1)> Segments(char c)
    {
        // a top, b top right, c bottom right, d bottom, e bottom left, f top left, g middle
        var on = c switch
        {
            '0' => "abcdef",
            '1' => "bc",
            '2' => "abged",
            '3' => "abgcd",
            '4' => "fgbc",
            '5' => "afgcd",
            '6' => "afgedc",
            '7' => "abc",
            '8' => "abcdefg",
            '9' => "abcdfg",
            '-' => "g",
            _ => string.Empty,
        };
        foreach (var s in on)
        {
            yield return s switch
            {
                'a' => (0f, 1f, 1f, 1f),
                'b' => (1f, 0.5f, 1f, 1f),
                'c' => (1f, 0f, 1f, 0.5f),
                'd' => (0f, 0f, 1f, 0f),
                'e' => (0f, 0f, 0f, 0.5f),
                'f' => (0f, 0.5f, 0f, 1f),
                _ => c == '-' ? (0.2f, 0.5f, 0.8f, 0.5f) : (0f, 0.5f, 1f, 0.5f),
            };
        }
    }
}
