using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Level;

namespace Ragwork.Content.Scenes;

public sealed partial class HarbourScene
{
    // the pickaxe on the plateau, lying across the way up from the steps on two low pegs, its
    // shaft free between them at the height low hands walked into it close on; and the ore it
    // breaks out of the cliff's vein
    public const float PickaxePegHeight = PegHeight;
    public static readonly Vector3 PickaxeStart = new(-13f, PlateauTop + PickaxePegHeight + 0.026f, 38.2f);
    public const float PickaxeMass = 2.5f;
    public const float PickaxeShaft = 1.15f;
    public static readonly Vector3 OreVeinAt = new(-18f, 4.2f, 40f);
    public const float OreChunkSize = 0.28f;
    public const float OreChunkMass = 6f;

    // the cannonballs, each in a cup on a short post on the balcony, a metre in from the rail: up
    // where a walker's lowered hands meet them, with nothing round them to keep the body off
    public const float CannonballRadius = 0.15f;
    public const float CannonballMass = 5f;
    public const float CradleHeight = PegHeight;
    public const float CradleHalf = 0.07f;
    public const float CradleLip = 0.025f;
    private static readonly float CradleSeat = CradleHeight + CradleLip + MathF.Sqrt((CannonballRadius * CannonballRadius) - ((CradleHalf - 0.02f) * (CradleHalf - 0.02f)));
    // each cup's drop chute: low runners to the edge, then a box out past it under the rail with a
    // hole in its floor and a board at its end, so a ball comes down at one spot however hard it
    // was pushed: over the head of a golem waiting at the yard's edge
    private const float RunnerGap = CannonballRadius + 0.03f;
    private const float RunnerWidth = 0.04f;
    private const float RunnerHeight = 0.06f;
    private const float ChuteWall = 0.3f;
    public const float ChuteHoleFrom = BalconyFrom - 0.45f;
    public const float ChuteHoleTo = BalconyFrom - 0.85f;
    public static readonly Vector3[] CannonballStarts = [new(12f, BalconyTop + CradleSeat + 0.003f, 65.3f), new(13f, BalconyTop + CradleSeat + 0.003f, 65.3f)];

    public const string BulletTag = "Bullet";

    // a pickaxe: a shaft with the head across its top, lying on its side
    private static GameObject BuildPickaxe(HarbourLooks looks)
    {
        var go = new GameObject("Pickaxe");
        go.SetActive(false);
        // the shaft along z, the head flat at its north end, its spike pointing west, away from whoever comes up the steps
        go.transform.SetPositionAndRotation(PickaxeStart, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f));
        // two cradles under the shaft, each a peg with a lip either side, so a passing arm does not knock it off
        foreach (var along in new[] { -0.5f * PickaxeShaft, (0.5f * PickaxeShaft) - 0.1f })
        {
            var z = PickaxeStart.Z + along;
            var name = along < 0f ? "PickaxeCradleS" : "PickaxeCradleN";
            LevelKit.Block(name, new Vector3(PickaxeStart.X - 0.09f, PlateauTop, z - 0.04f), new Vector3(PickaxeStart.X + 0.09f, PlateauTop + PickaxePegHeight, z + 0.04f), looks.Timber);
            foreach (var side in new[] { -1f, 1f })
            {
                var x = PickaxeStart.X + (side * 0.065f);
                LevelKit.Block(name + (side < 0f ? "W" : "E"), new Vector3(x - 0.025f, PlateauTop + PickaxePegHeight, z - 0.04f), new Vector3(x + 0.025f, PlateauTop + PickaxePegHeight + 0.05f, z + 0.04f), looks.Timber);
            }
        }

        var shaft = new Vector3(0.05f, PickaxeShaft, 0.05f);
        go.AddComponent<BoxCollider>().size = shaft;
        Looks.Show(go, MeshFactory.Box(shaft), looks.Pickaxe);
        var head = new GameObject("PickaxeHead");
        head.transform.SetParent(go.transform, false);
        // a pick: its one spike runs out to one side of the shaft
        head.transform.LocalPosition = new Vector3(0f, (PickaxeShaft * 0.5f) - 0.03f, 0.2f);
        var size = new Vector3(0.07f, 0.07f, 0.55f);
        head.AddComponent<BoxCollider>().size = size;
        Looks.Show(head, MeshFactory.Box(size), looks.PickHead);
        go.AddComponent<Rigidbody>().mass = PickaxeMass;
        go.AddComponent<Respawnable>();
        go.SetActive(true);
        return go;
    }

    // the chunk the vein drops when it breaks: heavy, and a bullet to anything that minds them
    private static GameObject BuildOreChunk(HarbourLooks looks)
    {
        var go = new GameObject("OreChunk") { Tag = BulletTag };
        go.SetActive(false);
        // it falls clear of the face and to the north of where the pickaxe swings, so a hand going for it does not find the rock first
        go.transform.Position = OreVeinAt + new Vector3(0.8f, -0.6f, 1.0f);
        var size = new Vector3(OreChunkSize);
        go.AddComponent<BoxCollider>().size = size;
        go.AddComponent<Rigidbody>().mass = OreChunkMass;
        Looks.Show(go, MeshFactory.Box(size), looks.Ore);
        go.AddComponent<Respawnable>();
        return go;
    }

    private static void BuildDropChute(string name, float x, float from, HarbourLooks looks)
    {
        const float board = 0.04f;
        var top = BalconyTop;
        foreach (var (dx, side) in new[] { (-1, "W"), (1, "E") })
        {
            var inner = x + (dx * RunnerGap);
            var outer = inner + (dx * RunnerWidth);
            var (lo, hi) = (MathF.Min(inner, outer), MathF.Max(inner, outer));
            LevelKit.Block(name + "Runner" + side, new Vector3(lo, top, BalconyFrom), new Vector3(hi, top + RunnerHeight, from), looks.Timber).Layer = GratingLayer;
            LevelKit.Block(name + "Chute" + side, new Vector3(lo, top - 0.08f, ChuteHoleTo - board), new Vector3(hi, top + ChuteWall, BalconyFrom), looks.Timber).Layer = GratingLayer;
        }

        var wall = RunnerGap + RunnerWidth;
        LevelKit.Block(name + "ChuteFloor", new Vector3(x - wall, top - 0.08f, ChuteHoleFrom), new Vector3(x + wall, top, BalconyFrom), looks.Timber).Layer = GratingLayer;
        LevelKit.Block(name + "ChuteEnd", new Vector3(x - wall, top - 0.2f, ChuteHoleTo - board), new Vector3(x + wall, top + ChuteWall, ChuteHoleTo), looks.Timber).Layer = GratingLayer;
    }

    private static GameObject[] BuildCannonballs(HarbourLooks looks)
    {
        var balls = new GameObject[CannonballStarts.Length];
        for (var i = 0; i < balls.Length; i++)
        {
            // a post and four lips round its top: the ball sits on the lips' inner edges
            var at = CannonballStarts[i];
            var name = $"Cannonball{i + 1}Cradle";
            var top = BalconyTop + CradleHeight;
            LevelKit.Block(name, new Vector3(at.X - CradleHalf, BalconyTop, at.Z - CradleHalf), new Vector3(at.X + CradleHalf, top, at.Z + CradleHalf), looks.Timber).Layer = GratingLayer;
            foreach (var (dx, dz, side) in new[] { (-1, 0, "W"), (1, 0, "E"), (0, -1, "S"), (0, 1, "N") })
            {
                var centre = new Vector3(at.X + (dx * (CradleHalf - 0.01f)), top + (CradleLip * 0.5f), at.Z + (dz * (CradleHalf - 0.01f)));
                var half = new Vector3(dx != 0 ? 0.01f : CradleHalf, CradleLip * 0.5f, dz != 0 ? 0.01f : CradleHalf);
                LevelKit.Block(name + side, centre - half, centre + half, looks.Timber).Layer = GratingLayer;
            }

            BuildDropChute(name, at.X, at.Z - CradleHalf, looks);
        }

        for (var i = 0; i < balls.Length; i++)
        {
            var go = new GameObject("Cannonball" + (i + 1)) { Tag = BulletTag };
            go.SetActive(false);
            go.transform.Position = CannonballStarts[i];
            go.AddComponent<SphereCollider>().radius = CannonballRadius;
            var body = go.AddComponent<Rigidbody>();
            body.mass = CannonballMass;
            body.angularDrag = 2f;
            Looks.Show(go, MeshFactory.Sphere(CannonballRadius, 14, 10), looks.Cannonball);
            go.AddComponent<Respawnable>();
            go.SetActive(true);
            balls[i] = go;
        }

        return balls;
    }
}
