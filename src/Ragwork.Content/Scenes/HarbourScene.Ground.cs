using System.Numerics;
using Ragwork.Content.Level;
using Ragwork.Engine;

namespace Ragwork.Content.Scenes;

public sealed partial class HarbourScene
{
    // the landing stage: the tow leaves the punt's bow a rope's reach short of the jetty's face
    public const float LandingFrom = 19.8f;
    public const float LandingTop = 0.35f;
    public const float LandingHalfWidth = 1.6f;

    // the plateau over the island with the pickaxe, and the cliff with the ore vein in its east face
    public const float PlateauTop = 3.2f;
    public const float PlateauMinX = -18f;
    public const float PlateauMaxX = -10f;
    public const float PlateauFrom = 34f;
    public const float PlateauTo = 48f;
    public const float CliffTop = 6.5f;

    // the gatehouse forecourt, where the cart track ends and the dials stand
    public const float CourtMinX = 0f;
    public const float CourtMaxX = 8f;
    public const float CourtFrom = 42f;
    public const float CourtTo = 50f;
    public const float CourtWallHeight = 3f;
    public const float WallThickness = 0.5f;

    // the golem's yard and the ramp that climbs outside its west wall to the balcony
    public const float YardMinX = 8f;
    public const float YardMaxX = 24f;
    public const float YardFrom = 50f;
    public const float YardTo = 66f;
    public const float YardWallHeight = 4f;
    public const float RampMinX = 5.2f;
    public const float RampMaxX = YardMinX - WallThickness;
    public const float RampFrom = 51f;
    public const float RampRise = YardWallHeight;
    public static readonly float RampTo = RampFrom + (RampRise / MathF.Tan(15f * MathF.PI / 180f));
    public const float BalconyTop = IslandTop + YardWallHeight;
    public const float BalconyFrom = 64f;
    public const float RailHeight = 0.8f;

    /// <summary>The layer of the balcony's grating: the golem sees through it.</summary>
    public const int GratingLayer = 9;

    public const string GratingLayerName = "Grating";

    // the stone under every deck reaches down to the sea bed
    private const float Footing = -WaterDepth;

    private static void BuildGround(HarbourLooks looks)
    {
        // the quay, its dressed coping along the water's edge
        LevelKit.Block("Quay", new Vector3(-QuayHalfWidth, Footing, WaterMinZ - 6f), new Vector3(QuayHalfWidth, DeckTop - 0.12f, QuayTo), looks.QuayWall, castShadows: false);
        LevelKit.Block("QuayDeck", new Vector3(-QuayHalfWidth, DeckTop - 0.12f, WaterMinZ - 6f), new Vector3(QuayHalfWidth, DeckTop, QuayTo - 0.5f), looks.QuayStone, castShadows: false);
        LevelKit.Block("QuayCoping", new Vector3(-QuayHalfWidth, DeckTop - 0.12f, QuayTo - 0.5f), new Vector3(QuayHalfWidth, DeckTop, QuayTo), looks.Coping, castShadows: false);

        // a timber fender along the quay's face where the punt lies, so no foot drops between them
        LevelKit.Block("QuayFender", new Vector3(-2.6f, -0.4f, QuayTo), new Vector3(2.6f, DeckTop - 0.08f, QuayTo + 0.2f), looks.Timber, castShadows: false);

        // the jetty: a stone footing with planks on top, and steps up to the island
        LevelKit.Block("JettyFooting", new Vector3(-JettyHalfWidth, Footing, JettyFrom), new Vector3(JettyHalfWidth, DeckTop - 0.15f, JettyTo), looks.QuayWall, castShadows: false);
        LevelKit.Block("Jetty", new Vector3(-JettyHalfWidth, DeckTop - 0.15f, JettyFrom), new Vector3(JettyHalfWidth, DeckTop, JettyTo), looks.Planks, castShadows: false);
        // a low landing stage before the jetty's face, where the towed punt fetches up
        LevelKit.Block("JettyLanding", new Vector3(-LandingHalfWidth, Footing, LandingFrom), new Vector3(LandingHalfWidth, LandingTop, JettyFrom), looks.QuayWall, castShadows: false);
        const int steps = 4;
        for (var i = 0; i < steps; i++)
        {
            var top = DeckTop + ((IslandTop - DeckTop) * (i + 1) / (steps + 1));
            var from = JettyTo + ((IslandFrom - JettyTo) * i / steps);
            LevelKit.Block("JettyStep" + i, new Vector3(-JettyHalfWidth, Footing, from), new Vector3(JettyHalfWidth, top, IslandFrom), looks.Steps, castShadows: false);
        }

        // the island, rock under a worn stone top; the pier the yard stands on runs on north
        LevelKit.Block("Island", new Vector3(IslandMinX, Footing, IslandFrom), new Vector3(IslandMaxX, IslandTop, IslandTo), looks.IslandRock, castShadows: false);
        LevelKit.Block("YardPier", new Vector3(RampMinX - 0.2f, Footing, IslandTo), new Vector3(YardMaxX + 2f, IslandTop, RampTo + 1.6f), looks.QuayWall, castShadows: false);

        // the plateau with its two steps on the east side, and the cliff behind it
        LevelKit.Block("Plateau", new Vector3(PlateauMinX, IslandTop - 0.1f, PlateauFrom), new Vector3(PlateauMaxX, PlateauTop, PlateauTo), looks.Plateau);
        LevelKit.Block("PlateauStep0", new Vector3(PlateauMaxX, IslandTop - 0.1f, 36f), new Vector3(PlateauMaxX + 0.6f, PlateauTop - 0.4f, 39f), looks.Steps);
        LevelKit.Block("PlateauStep1", new Vector3(PlateauMaxX + 0.6f, IslandTop - 0.1f, 36f), new Vector3(PlateauMaxX + 1.2f, PlateauTop - 0.8f, 39f), looks.Steps);
        LevelKit.Block("Cliff", new Vector3(PlateauMinX - 6f, IslandTop - 0.1f, PlateauFrom - 1f), new Vector3(PlateauMinX, CliffTop, PlateauTo + 1f), looks.Cliff);

        BuildCourt(looks);
    }

    // the gatehouse forecourt: walled, the track coming in through the west wall, the gate in the north
    private static void BuildCourt(HarbourLooks looks)
    {
        const float top = IslandTop + CourtWallHeight;
        const float t = WallThickness;
        var track = TrackZ;
        var gap = CartWidth * 0.5f + 0.5f;
        LevelKit.Block("CourtWallW_S", new Vector3(CourtMinX - t, IslandTop, CourtFrom - t), new Vector3(CourtMinX, top, track - gap), looks.YardWall);
        LevelKit.Block("CourtWallW_N", new Vector3(CourtMinX - t, IslandTop, track + gap), new Vector3(CourtMinX, top, CourtTo), looks.YardWall);
        LevelKit.Block("CourtWallS", new Vector3(CourtMinX - t, IslandTop, CourtFrom - t), new Vector3(CourtMaxX, top, CourtFrom), looks.YardWall);
        LevelKit.Block("CourtWallN", new Vector3(CourtMinX - t, IslandTop, CourtTo - t), new Vector3(RampMinX, top, CourtTo), looks.YardWall);
        LevelKit.Block("CourtWallE", new Vector3(CourtMaxX - t, IslandTop, CourtFrom - t), new Vector3(CourtMaxX, top, CourtTo - t), looks.YardWall);

        // the gateway's piers either side of the gate
        LevelKit.Block("GatePierW", new Vector3(RampMinX - 0.3f, IslandTop, CourtTo - t), new Vector3(RampMinX, top + 0.6f, CourtTo), looks.Coping);
        LevelKit.Block("GatePierE", new Vector3(RampMaxX, IslandTop, CourtTo - t), new Vector3(RampMaxX + 0.3f, top + 0.6f, CourtTo), looks.Coping);
        LevelKit.Decor("GateLintel", new Vector3(RampMinX - 0.3f, top + 0.6f, CourtTo - t), new Vector3(RampMaxX + 0.3f, top + 0.9f, CourtTo), looks.Coping);
    }

    // the golem's yard: four stone walls, the ramp outside the west wall, the balcony along the north
    private static void BuildYard(HarbourLooks looks)
    {
        const float t = WallThickness;
        const float top = IslandTop + YardWallHeight;
        LevelKit.Block("YardWallW", new Vector3(YardMinX - t, IslandTop, YardFrom - t), new Vector3(YardMinX, top, YardTo + t), looks.YardWall);
        LevelKit.Block("YardWallE", new Vector3(YardMaxX, IslandTop, YardFrom - t), new Vector3(YardMaxX + t, top, YardTo + t), looks.YardWall);
        LevelKit.Block("YardWallS", new Vector3(YardMinX - t, IslandTop, YardFrom - t), new Vector3(YardMaxX + t, top, YardFrom), looks.YardWall);
        LevelKit.Block("YardWallN", new Vector3(YardMinX - t, IslandTop, YardTo), new Vector3(YardMaxX + t, top, YardTo + t), looks.YardWall);

        // the ramp, 15° from its foot by the gate up to a landing level with the wall tops
        LevelKit.Slab("Ramp", new Vector3((RampMinX + RampMaxX) * 0.5f, IslandTop, RampFrom), new Vector3((RampMinX + RampMaxX) * 0.5f, top, RampTo), RampMaxX - RampMinX, 0.4f, looks.Steps);
        LevelKit.Block("RampLanding", new Vector3(RampMinX, IslandTop, RampTo), new Vector3(YardMinX, top, RampTo + 1.6f), looks.YardWall);
        LevelKit.Block("RampKerb", new Vector3(RampMinX - 0.2f, IslandTop, RampFrom), new Vector3(RampMinX, IslandTop + 0.15f, RampTo), looks.Coping);

        // the balcony: a grating the golem sees through, over the north wall's side of the yard
        Engine.Layers.SetName(GratingLayer, GratingLayerName);
        var grating = LevelKit.Block("Balcony", new Vector3(YardMinX - t, top - 0.08f, BalconyFrom), new Vector3(YardMaxX, top, YardTo), looks.Grating);
        grating.Layer = GratingLayer;

        // its rail: posts and a bar along the open edge, low enough to drop a ball over
        for (var x = YardMinX + 1f; x < YardMaxX; x += 3f)
        {
            LevelKit.Decor($"RailPost_{x:F0}", new Vector3(x - 0.04f, top, BalconyFrom), new Vector3(x + 0.04f, top + RailHeight, BalconyFrom + 0.08f), looks.Iron);
        }

        LevelKit.Block("Rail", new Vector3(YardMinX - t, top + RailHeight - 0.06f, BalconyFrom), new Vector3(YardMaxX, top + RailHeight, BalconyFrom + 0.08f), looks.Iron).Layer = GratingLayer;

        // posts under the grating's edge, so it does not read as floating
        for (var x = YardMinX + 2.5f; x < YardMaxX; x += 5f)
        {
            LevelKit.Decor($"BalconyPost_{x:F0}", new Vector3(x - 0.1f, IslandTop, BalconyFrom + 0.1f), new Vector3(x + 0.1f, top - 0.08f, BalconyFrom + 0.3f), looks.Iron);
        }
    }
}
