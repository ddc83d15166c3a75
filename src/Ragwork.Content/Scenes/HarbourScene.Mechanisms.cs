using System.Numerics;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Scenes;

public sealed partial class HarbourScene
{
    // the ore takes three hard blows of the pickaxe
    public const int OreHits = 3;
    public const float OreHitSpeed = 2f;

    // the dials by the gatehouse's north wall, and the gate they open between its piers
    public static readonly Vector3 DialAAt = new(4.2f, IslandTop, 48.4f);
    public static readonly Vector3 DialBAt = new(2.2f, IslandTop, 48.4f);
    public const float DialATarget = 90f;
    public const float DialBTarget = 225f;
    public const float DialAStart = 0f;
    public const float DialBStart = 180f;

    // both arrows start pointing south (A's dial is turned round for it) and go round through
    // south-west: one walking west past A's and turning north by its west side pushes it onto its
    // mark, and walking west past B's pushes that onto its own
    public const float DialAFacing = 180f;
    public static readonly Vector3 GateSize = new(RampMaxX - RampMinX, 3f, 0.3f);
    public static Vector3 GateClosed => new((RampMinX + RampMaxX) * 0.5f, IslandTop + (GateSize.Y * 0.5f), CourtTo - (WallThickness * 0.5f));
    public const float GateSpeed = 1.2f;

    // the golem: it walks the yard but stops short of the balcony's edge, where a dropped ball finds it
    public static readonly Vector3 GolemStart = new(16f, IslandTop, 57f);
    public const float GolemSearchingDelay = 2f;
    public const float GolemReachZ = 63.9f;

    public static readonly Vector3[] GolemPatrol =
    [
        new(11f, IslandTop, 53f), new(21f, IslandTop, 53f), new(21f, IslandTop, 61f), new(11f, IslandTop, 61f),
    ];

    /// <summary>The level's working parts that the quests point at and wire together.</summary>
    private sealed record Works(PhysicsLever CastOffLever, GameObject Pickaxe, Ore OreVein, GameObject OreChunk, PhysicsLever BrakeLever, ArrowScript DialA, ArrowScript DialB, Clock YardClock, GateMechanism YardGate, BossScript Boss, GameObject[] Cannonballs);

    private static Works BuildMechanisms(HarbourLooks looks, LevelController level, Boat boat, Cart cart)
    {
        // the cast-off lever ahead of the hold, pushed over toward the bow by one walking into it:
        // it slips the mooring and starts the trolley
        var castOff = SwitchKit.Lever("CastOffLever", boat.LeverMount.Position, Quaternion.Identity, boat.Body);
        castOff.onPress.AddListener(() =>
        {
            foreach (var line in boat.Mooring)
            {
                line.slipped = true;
            }

            boat.Trolley.SetIsOn(true);
        });
        castOff.onRealese.AddListener(() => boat.Trolley.SetIsOn(false));

        // brought back to the quay before it has crossed, the punt is tied up again
        level.onRespawn.AddListener(() =>
        {
            foreach (var line in boat.Mooring)
            {
                line.slipped = level.currentStep > CrossQuest;
            }
        });

        // the brake lever by the cart, pushed over away from the track: it drops the chock
        var brake = SwitchKit.Lever("BrakeLever", BrakeLeverAt, Yaw(-90f));
        brake.onPress.AddListener(() =>
        {
            cart.Chock.SetIsOn(true);

            // a cart that has stood against its chock is asleep: the chock sinking away touches nothing that wakes it
            cart.Body.WakeUp();
        });
        brake.onRealese.AddListener(() => cart.Chock.SetIsOn(false));

        var pickaxe = BuildPickaxe(looks);

        // the vein: three hard blows of the pickaxe break it, and its chunk drops to the plateau
        var chunk = BuildOreChunk(looks);
        var vein = PowerKit.OreVein("OreVein", OreVeinAt, Vector3.UnitX, OreHits, OreHitSpeed, pickaxe);
        vein.onTouchesComplete.AddListener(_ => chunk.SetActive(true));

        // two dials feed the clock; once both lock, it opens the gate onto the ramp
        var clock = new GameObject("YardClock").AddComponent<Clock>();
        clock.activatorsNeed = 2;
        var dialA = GolemKit.Dial("DialA", DialAAt, DialATarget, DialAStart, DialAFacing);
        var dialB = GolemKit.Dial("DialB", DialBAt, DialBTarget, DialBStart);
        dialA.onActive.AddListener(clock.AddActivator);
        dialB.onActive.AddListener(clock.AddActivator);
        var gate = PowerKit.Gate("YardGate", GateClosed, GateClosed - new Vector3(0f, GateSize.Y + 0.05f, 0f), GateSize, GateSpeed);
        gate.gameObject.AddComponent<Ragwork.Level.Respawnable>();
        clock.onActivate.AddListener(() => gate.SetIsOn(true));

        var boss = GolemKit.Golem(
            "Boss",
            GolemStart,
            new Vector3(YardMinX, IslandTop, YardFrom),
            new Vector3(YardMaxX, IslandTop, GolemReachZ),
            GolemPatrol,
            GolemSearchingDelay,
            LayerMask.Of(0) | LayerMask.Of(Ragwork.Common.GameLayers.Player));

        var balls = BuildCannonballs(looks);
        return new Works(castOff, pickaxe, vein, chunk, brake, dialA, dialB, clock, gate, boss, balls);
    }

    // two metres in from the plateau's edge beside the track, leaning toward it: one walking west
    // from the edge pushes it over
    public static readonly Vector3 BrakeLeverAt = new(PlateauMaxX - 2f, PlateauTop, TrackZ - 1.2f);

    /// <summary>The quest in which the punt crosses; up to it a respawn ties the punt up at the quay again.</summary>
    public const int CrossQuest = 2;

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
