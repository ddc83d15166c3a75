using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Scenes;

public sealed partial class WorkshopScene
{
    /// <summary>How deep the floor slab goes: the barrier sinks into it.</summary>
    public const float FloorDepth = 3f;

    /// <summary>The shaft through the gallery is this much wider than the lift on every side (m).</summary>
    public const float ShaftClearance = 0.08f;

    /// <summary>The pit the plate sits in: half its side and its depth (m).</summary>
    public const float PitHalf = 0.72f;
    public const float PitDepth = 0.105f;

    /// <summary>The track the crate is pushed along to the plate: half its inner width, and where it begins (m).</summary>
    public const float TrackHalfWidth = 0.6f;
    public const float TrackFrom = 6.2f;

    // the floor and the four brick walls; there is no roof, only trusses against the sky
    private static void BuildShell(WorkshopLooks looks)
    {
        // the floor in five slabs round the pit the plate sits in, so that its cap is flush with the floor
        var pit0 = PlateAt - new Vector3(PitHalf, 0f, PitHalf);
        var pit1 = PlateAt + new Vector3(PitHalf, 0f, PitHalf);
        LevelKit.Block("Floor", new Vector3(pit1.X, -FloorDepth, HallFrom), new Vector3(HallHalfWidth, 0f, HallTo), looks.Concrete, castShadows: false);
        LevelKit.Block("FloorWest", new Vector3(-HallHalfWidth, -FloorDepth, HallFrom), new Vector3(pit0.X, 0f, HallTo), looks.Concrete, castShadows: false);
        LevelKit.Block("FloorSouth", new Vector3(pit0.X, -FloorDepth, HallFrom), new Vector3(pit1.X, 0f, pit0.Z), looks.Concrete, castShadows: false);
        LevelKit.Block("FloorNorth", new Vector3(pit0.X, -FloorDepth, pit1.Z), new Vector3(pit1.X, 0f, HallTo), looks.Concrete, castShadows: false);
        LevelKit.Block("PlatePit", new Vector3(pit0.X, -FloorDepth, pit0.Z), new Vector3(pit1.X, -PitDepth, pit1.Z), looks.Steel, castShadows: false);
        var t = WallThickness;
        BrickBlock("WallWest", new Vector3(-HallHalfWidth - t, -0.5f, HallFrom - t), new Vector3(-HallHalfWidth, WallHeight, HallTo + t), looks);
        BrickBlock("WallEast", new Vector3(HallHalfWidth, -0.5f, HallFrom - t), new Vector3(HallHalfWidth + t, WallHeight, HallTo + t), looks);
        BrickBlock("WallBack", new Vector3(-HallHalfWidth, -0.5f, HallFrom - t), new Vector3(HallHalfWidth, WallHeight, HallFrom), looks);
        BrickBlock("WallFront", new Vector3(-HallHalfWidth, -0.5f, HallTo), new Vector3(HallHalfWidth, WallHeight, HallTo + t), looks);

        // a concrete plinth along the foot of every wall and a steel cap along the top
        foreach (var (name, min, max) in new[]
        {
            ("West", new Vector3(-HallHalfWidth, 0f, HallFrom), new Vector3(-HallHalfWidth + 0.12f, 0.35f, HallTo)),
            ("East", new Vector3(HallHalfWidth - 0.12f, 0f, HallFrom), new Vector3(HallHalfWidth, 0.35f, HallTo)),
            ("Back", new Vector3(-HallHalfWidth, 0f, HallFrom), new Vector3(HallHalfWidth, 0.35f, HallFrom + 0.12f)),
        })
        {
            Decor("Plinth" + name, min, max, looks.Plinth, castShadows: false);
        }

        foreach (var (name, x0, x1, z0, z1) in new[]
        {
            ("West", -HallHalfWidth - t - 0.05f, -HallHalfWidth + 0.05f, HallFrom - t - 0.05f, HallTo + t + 0.05f),
            ("East", HallHalfWidth - 0.05f, HallHalfWidth + t + 0.05f, HallFrom - t - 0.05f, HallTo + t + 0.05f),
            ("Back", -HallHalfWidth, HallHalfWidth, HallFrom - t - 0.05f, HallFrom + 0.05f),
            ("Front", -HallHalfWidth, HallHalfWidth, HallTo - 0.05f, HallTo + t + 0.05f),
        })
        {
            Decor("Coping" + name, new Vector3(x0, WallHeight, z0), new Vector3(x1, WallHeight + 0.15f, z1), looks.Steel, castShadows: false);
        }

        // roof trusses across the hall: a deep girder every six metres, thin enough to let the sun in
        for (var z = 2f; z < HallTo - 1f; z += 6f)
        {
            Decor($"Truss{z:0}", new Vector3(-HallHalfWidth, WallHeight - 0.45f, z - 0.12f), new Vector3(HallHalfWidth, WallHeight, z + 0.12f), looks.Girder, castShadows: false);
        }
    }

    // the loading bay: the partition at z = 4 with the roller door in its middle
    private static void BuildBay(WorkshopLooks looks)
    {
        const float t = 0.15f;
        var top = PartitionHeight;
        BrickBlock("BayWallWest", new Vector3(-HallHalfWidth, 0f, BayWallZ - t), new Vector3(-DoorHalfWidth, top, BayWallZ + t), looks);
        BrickBlock("BayWallEast", new Vector3(DoorHalfWidth, 0f, BayWallZ - t), new Vector3(HallHalfWidth, top, BayWallZ + t), looks);
        BrickBlock("BayLintel", new Vector3(-DoorHalfWidth, DoorHeight, BayWallZ - t), new Vector3(DoorHalfWidth, top, BayWallZ + t), looks);

        // steel jambs and hazard stripes around the opening, so the door reads as a door
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * DoorHalfWidth;
            Decor(side < 0 ? "BayJambL" : "BayJambR", new Vector3(x - 0.12f, 0f, BayWallZ - t - 0.04f), new Vector3(x + 0.12f, DoorHeight, BayWallZ + t + 0.04f), looks.Hazard);
        }

        Decor("BayHeader", new Vector3(-DoorHalfWidth - 0.12f, DoorHeight, BayWallZ - t - 0.04f), new Vector3(DoorHalfWidth + 0.12f, DoorHeight + 0.3f, BayWallZ + t + 0.04f), looks.Hazard);
        Decor("BaySill", new Vector3(-DoorHalfWidth, 0f, BayWallZ - 0.6f), new Vector3(DoorHalfWidth, 0.012f, BayWallZ + 0.6f), looks.HazardFloor, castShadows: false);
    }

    // the yard between the bay and the barrier line at z = 14
    private static void BuildYard(WorkshopLooks looks)
    {
        const float t = 0.2f;
        const float h = 3.3f;
        BrickBlock("BarrierWallWest", new Vector3(-HallHalfWidth, 0f, BarrierZ - t), new Vector3(-DoorHalfWidth, h, BarrierZ + t), looks);
        BrickBlock("BarrierWallEast", new Vector3(DoorHalfWidth, 0f, BarrierZ - t), new Vector3(HallHalfWidth, h, BarrierZ + t), looks);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * DoorHalfWidth;
            LevelKit.Block(side < 0 ? "BarrierPostL" : "BarrierPostR", new Vector3(x - 0.15f, 0f, BarrierZ - t - 0.08f), new Vector3(x + 0.15f, h + 0.3f, BarrierZ + t + 0.08f), looks.Hazard);
        }

        // a low rail each side of the way from the crate to the plate keeps a pushed crate on line
        foreach (var side in new[] { -1f, 1f })
        {
            var x = PlateAt.X + (side * (TrackHalfWidth + 0.04f));
            LevelKit.Block(side < 0 ? "TrackRailW" : "TrackRailE", new Vector3(x - 0.04f, 0f, TrackFrom), new Vector3(x + 0.04f, 0.2f, PlateAt.Z - PitHalf - 0.02f), looks.Rail);
        }

        for (var z = TrackFrom + 0.2f; z < PlateAt.Z - PitHalf; z += 0.35f)
        {
            Decor($"TrackRoller{z:0.00}", new Vector3(PlateAt.X - TrackHalfWidth, 0f, z - 0.04f), new Vector3(PlateAt.X + TrackHalfWidth, 0.015f, z + 0.04f), looks.Steel, castShadows: false);
        }

        // yellow tape round the plate and before the barrier
        Frame("PlateTape", PlateAt, 1.9f, 0.08f, looks.Tape);
        Decor("BarrierTape", new Vector3(-DoorHalfWidth, 0f, BarrierZ - 1f), new Vector3(DoorHalfWidth, 0.012f, BarrierZ - t), looks.HazardFloor, castShadows: false);
    }

    // the office: two walls under the gallery's east end, the door in the west one
    private static void BuildOffice(WorkshopLooks looks)
    {
        const float t = 0.15f;
        var top = GalleryY - GalleryThickness;
        LevelKit.Block("OfficeFront", new Vector3(OfficeX - t, 0f, OfficeZ - t), new Vector3(HallHalfWidth, top, OfficeZ + t), looks.Panel);
        LevelKit.Block("OfficeWestA", new Vector3(OfficeX - t, 0f, OfficeZ + t), new Vector3(OfficeX + t, top, OfficeDoorFrom), looks.Panel);
        LevelKit.Block("OfficeWestB", new Vector3(OfficeX - t, 0f, OfficeDoorTo), new Vector3(OfficeX + t, top, HallTo), looks.Panel);
        LevelKit.Block("OfficeLintel", new Vector3(OfficeX - t, 2.5f, OfficeDoorFrom), new Vector3(OfficeX + t, top, OfficeDoorTo), looks.Panel);

        // a window strip on the front, a sign over the door
        Decor("OfficeWindow", new Vector3(OfficeX + 3.6f, 1.3f, OfficeZ - t - 0.02f), new Vector3(HallHalfWidth - 0.4f, 2.5f, OfficeZ - t), looks.Glass, castShadows: false);
        Decor("OfficeSign", new Vector3(OfficeX - t - 0.03f, 2.6f, OfficeDoorFrom + 0.3f), new Vector3(OfficeX - t, 3.1f, OfficeDoorTo - 0.3f), looks.Sign, castShadows: false);
        Decor("OfficeFloor", new Vector3(OfficeX + t, 0f, OfficeZ + t), new Vector3(HallHalfWidth, 0.01f, HallTo), looks.OfficeFloor, castShadows: false);
    }

    // the gallery: a steel deck at y = 4 along the back wall, a shaft for the lift, a rail along its edge
    private static void BuildGallery(WorkshopLooks looks)
    {
        var y0 = GalleryY - GalleryThickness;
        var hx0 = LiftAt.X - (LiftSide / 2f) - ShaftClearance;
        var hx1 = LiftAt.X + (LiftSide / 2f) + ShaftClearance;
        var hz0 = LiftAt.Z - (LiftSide / 2f) - ShaftClearance;
        var hz1 = LiftAt.Z + (LiftSide / 2f) + ShaftClearance;
        LevelKit.Block("GalleryDeck", new Vector3(-HallHalfWidth, y0, GalleryFrom), new Vector3(hx0, GalleryY, HallTo), looks.Deck);
        LevelKit.Block("GalleryDeckEast", new Vector3(hx1, y0, GalleryFrom), new Vector3(HallHalfWidth, GalleryY, HallTo), looks.Deck);
        LevelKit.Block("GalleryDeckFront", new Vector3(hx0, y0, GalleryFrom), new Vector3(hx1, GalleryY, hz0), looks.Deck);
        LevelKit.Block("GalleryDeckBack", new Vector3(hx0, y0, hz1), new Vector3(hx1, GalleryY, HallTo), looks.Deck);
        Decor("GalleryEdge", new Vector3(-HallHalfWidth, y0 - 0.1f, GalleryFrom - 0.02f), new Vector3(HallHalfWidth, GalleryY + 0.02f, GalleryFrom + 0.15f), looks.Hazard, castShadows: false);

        // the rail: posts and two bars to look at, one plain box to stop a fall
        var rail = new GameObject("GalleryRail");
        rail.transform.Position = new Vector3(0f, GalleryY + 0.6f, GalleryFrom + 0.06f);
        rail.AddComponent<BoxCollider>().size = new Vector3(2f * HallHalfWidth, 1.2f, 0.1f);
        Decor("RailTop", new Vector3(-HallHalfWidth, GalleryY + RailHeight - 0.05f, GalleryFrom + 0.02f), new Vector3(HallHalfWidth, GalleryY + RailHeight, GalleryFrom + 0.1f), looks.Rail);
        Decor("RailMid", new Vector3(-HallHalfWidth, GalleryY + 0.52f, GalleryFrom + 0.03f), new Vector3(HallHalfWidth, GalleryY + 0.56f, GalleryFrom + 0.09f), looks.Rail);
        Decor("RailToe", new Vector3(-HallHalfWidth, GalleryY, GalleryFrom + 0.03f), new Vector3(HallHalfWidth, GalleryY + 0.15f, GalleryFrom + 0.09f), looks.Hazard, castShadows: false);
        for (var x = -HallHalfWidth + 0.5f; x < HallHalfWidth; x += 1.5f)
        {
            Decor($"RailPost{x:0.0}", new Vector3(x - 0.03f, GalleryY, GalleryFrom + 0.03f), new Vector3(x + 0.03f, GalleryY + RailHeight, GalleryFrom + 0.09f), looks.Rail, castShadows: false);
        }

        // steel columns under the deck's edge, west of the office
        foreach (var x in new[] { -9f, -3f, 3f })
        {
            LevelKit.Block($"Column{x:0}", new Vector3(x - 0.18f, 0f, GalleryFrom + 0.05f), new Vector3(x + 0.18f, y0, GalleryFrom + 0.41f), looks.Girder);
        }

        // the lab: a room at the deck's west end, its door in the east wall
        const float t = 0.15f;
        var top = WallHeight;
        LevelKit.Block("LabFront", new Vector3(-HallHalfWidth, GalleryY, GalleryFrom + 0.15f), new Vector3(LabX + t, top, GalleryFrom + 0.45f), looks.Panel);
        LevelKit.Block("LabEastA", new Vector3(LabX - t, GalleryY, GalleryFrom + 0.45f), new Vector3(LabX + t, top, LabDoorFrom), looks.Panel);
        LevelKit.Block("LabEastB", new Vector3(LabX - t, GalleryY, LabDoorTo), new Vector3(LabX + t, top, HallTo), looks.Panel);
        LevelKit.Block("LabLintel", new Vector3(LabX - t, GalleryY + 2.5f, LabDoorFrom), new Vector3(LabX + t, top, LabDoorTo), looks.Panel);
        Decor("LabSign", new Vector3(LabX + t, GalleryY + 2.6f, LabDoorFrom + 0.2f), new Vector3(LabX + t + 0.03f, GalleryY + 3.1f, LabDoorTo - 0.2f), looks.LabSign, castShadows: false);
    }

    // a static wall of brick, the bond sized to it
    private static void BrickBlock(string name, Vector3 min, Vector3 max, WorkshopLooks looks) =>
        LevelKit.Block(name, min, max, looks.BrickFor(Vector3.Abs(max - min)));

    // a box to look at, nothing to touch
    private static GameObject Decor(string name, Vector3 min, Vector3 max, Material look, bool castShadows = true) =>
        LevelKit.Decor(name, min, max, look, castShadows);

    // a square outline of tape on the floor, centred on a point (side and width in m)
    private static void Frame(string name, Vector3 at, float side, float width, Material look)
    {
        var h = side / 2f;
        Decor(name + "N", at + new Vector3(-h, 0f, h - width), at + new Vector3(h, 0.012f, h), look, castShadows: false);
        Decor(name + "S", at + new Vector3(-h, 0f, -h), at + new Vector3(h, 0.012f, width - h), look, castShadows: false);
        Decor(name + "W", at + new Vector3(-h, 0f, width - h), at + new Vector3(width - h, 0.012f, h - width), look, castShadows: false);
        Decor(name + "E", at + new Vector3(h - width, 0f, width - h), at + new Vector3(h, 0.012f, h - width), look, castShadows: false);
    }
}
