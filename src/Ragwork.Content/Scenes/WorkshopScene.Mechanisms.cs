using System.Numerics;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Content.Art;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Scenes;

public sealed partial class WorkshopScene
{
    public const float BayDoorRise = 2.8f;
    public const float BayDoorSpeed = 1.2f;

    /// <summary>How high the switches a body pushes sit on their walls: the character's chest.</summary>
    public const float ChestHeight = 0.82f;

    /// <summary>
    /// How far the backing of a switch a body pushes stands out of its wall (m): walking into a
    /// wall, the ball meets it while the chest is still 11 cm short of it, so a cap must stand
    /// proud by more than that and its full travel to press.
    /// </summary>
    public const float Backing = 0.1f;

    public static readonly Vector3 BayButtonAt = new(2.6f, ChestHeight, BayWallZ - 0.15f - Backing);

    /// <summary>The touch pads on the hall's walls, and where each faces.</summary>
    public static readonly (string Name, Vector3 At, Vector3 Outward)[] PadPlaces =
    [
        ("Pad1", new(HallHalfWidth, ChestHeight, 17.5f), -Vector3.UnitX),
        ("Pad2", new(-HallHalfWidth, ChestHeight, 17.5f), Vector3.UnitX),
        ("Pad3", new(-HallHalfWidth, ChestHeight, 23.6f), Vector3.UnitX),
    ];

    /// <summary>The keypad's four keys on the office front, far enough apart that a body presses one at a time; key 1 on the left.</summary>
    public const float KeysFrom = 7f;
    public const float KeyPitch = 0.6f;
    public static readonly int[] Code = [3, 1, 4];

    /// <summary>The shutter over the keys, and the clock over it that the pads feed.</summary>
    public static readonly Vector3 ShutterClosed = new(KeysFrom + (1.5f * KeyPitch), 0.75f, OfficeZ - 0.15f - 0.32f);
    public static readonly Vector3 ShutterSize = new(3.1f, 1.3f, 0.06f);
    public const float ShutterRise = 1.35f;
    public static readonly Vector3 ClockAt = new(KeysFrom + (1.5f * KeyPitch), 3.2f, OfficeZ - 0.15f);

    /// <summary>
    /// The post on the lift that carries its call plunger (south face) and power lever (east
    /// face, swept over walking south, so the lift sets off with the rider walking away from the
    /// post); and the posts on the gallery whose levers (south faces) the way to the lab sweeps over.
    /// </summary>
    public static readonly Vector3 LiftPostAt = new(LiftAt.X, 0f, LiftAt.Z + 1f);
    public static readonly Vector3 PostSize = new(0.24f, 1.1f, 0.24f);
    public const float LeverBracket = 0.15f;

    /// <summary>A post lever's handle (m): off, its knob stands 0.54 m out from the post, across the way past it.</summary>
    public const float LeverHandle = 0.58f;
    public const float LeverPostZ = 31.6f;
    public static readonly Vector3 CoolantLeverAt = new(5f, GalleryY, LeverPostZ);
    public static readonly Vector3 LeverBAt = new(1.4f, GalleryY, LeverPostZ);
    public static readonly Vector3 LeverAAt = new(-2.6f, GalleryY, LeverPostZ);
    public static readonly Vector3 GenAAt = new(-2.6f, GalleryY, 32.9f);
    public static readonly Vector3 GenBAt = new(1.4f, GalleryY, 32.9f);
    public static readonly Vector3 LabBarAt = new(LabX + 0.2f, GalleryY + 3f, (LabDoorFrom + LabDoorTo) / 2f);

    /// <summary>The landing west of the shaft: stepping onto it sends the lift back down.</summary>
    public static readonly Vector3 LandingFrom = new(3.6f, GalleryY, 29.2f);
    public static readonly Vector3 LandingTo = new(LiftAt.X - (LiftSide / 2f) - 0.3f, GalleryY + 2f, 33f);

    public const string GeneratorOffNotice = "A generator stopped: the lab starts over.";

    /// <summary>What the quests point at and wait for.</summary>
    private sealed class Mechanisms
    {
        public required Transform BayButton { get; init; }

        public required GameObject Crate { get; init; }

        public required Transform[] Pads { get; init; }

        public required Transform PowerLever { get; init; }
    }

    private static Mechanisms BuildMechanisms(LevelController level, WorkshopLooks looks)
    {
        // quest 1: the bay door
        var doorSize = new Vector3(2f * DoorHalfWidth, DoorHeight, 0.2f);
        var bayClosed = new Vector3(0f, DoorHeight / 2f, BayWallZ);
        var bayDoor = PowerKit.Shutter("BayDoor", bayClosed, bayClosed + new Vector3(0f, BayDoorRise, 0f), doorSize, BayDoorSpeed);
        Decor("BayButtonBacking", BayButtonAt + new Vector3(-0.22f, -0.22f, 0f), BayButtonAt + new Vector3(0.22f, 0.22f, Backing), looks.Hazard);
        var bayButton = SwitchKit.Button("BayButton", BayButtonAt, SwitchKit.OnWall(-Vector3.UnitZ));
        bayButton.onPress.AddListener(() => bayDoor.SetIsOn(true));

        // quest 2: the plate holds the barrier down while something heavy is on it
        var crate = LevelKit.Loose("Crate", new Vector3(CrateSize), CrateMass, CrateStart, looks.Crate);
        LevelKit.Loose("Bucket", new Vector3(0.36f, 0.4f, 0.36f), BucketMass, BucketStart, looks.Bucket);
        var barrierClosed = new Vector3(0f, BarrierHeight / 2f, BarrierZ);
        var barrier = PowerKit.Barrier("Barrier", barrierClosed, barrierClosed - new Vector3(0f, BarrierHeight, 0f), new Vector3(2f * DoorHalfWidth, BarrierHeight, 0.3f), BarrierSpeed);
        var plate = SwitchKit.Plate("Plate", PlateAt - new Vector3(0f, PitDepth, 0f), Quaternion.Identity);
        plate.onPress.AddListener(() => barrier.SetIsOn(true));
        plate.onRealese.AddListener(() => barrier.SetIsOn(false));

        // quest 3: three pads feed the shift clock, which raises the shutter over the keys
        foreach (var side in new[] { -1f, 1f })
        {
            var x = ShutterClosed.X + (side * ((ShutterSize.X / 2f) + 0.05f));
            LevelKit.Block(side < 0 ? "ShutterGuideL" : "ShutterGuideR", new Vector3(x - 0.05f, 0f, ShutterClosed.Z - 0.06f), new Vector3(x + 0.05f, 2.9f, OfficeZ - 0.15f), looks.Steel);
        }

        var shutter = PowerKit.Shutter("OfficeShutter", ShutterClosed, ShutterClosed + new Vector3(0f, ShutterRise, 0f), ShutterSize, 0.8f);
        var clock = ShiftClock(looks, out var lamps);
        clock.onActivate.AddListener(() => shutter.SetIsOn(true));
        var pads = new Transform[PadPlaces.Length];
        for (var i = 0; i < PadPlaces.Length; i++)
        {
            var (name, at, outward) = PadPlaces[i];
            var pad = SwitchKit.TouchPad(name, at, SwitchKit.OnWall(outward));
            var lamp = lamps[i];
            pad.onTouchesComplete.AddListener(_ =>
            {
                lamp.SetColor(Material.EmissionColorProperty, WorkshopLooks.ClockLampGlow);
                clock.AddActivator();
            });
            pads[i] = pad.transform;
        }

        // quest 4: the keys, then the office door
        var officeClosed = new Vector3(OfficeX, 1.25f, (OfficeDoorFrom + OfficeDoorTo) / 2f);
        var officeDoor = PowerKit.Door("OfficeDoor", officeClosed, officeClosed + new Vector3(0f, 0f, OfficeDoorTo - OfficeDoorFrom), new Vector3(OfficeDoorTo - OfficeDoorFrom, 2.5f, 0.1f), 1f, facing: 90f);
        var keypad = Keypad(looks);
        keypad.onSuccess.AddListener(() =>
        {
            keypad.SetActive(false);
            officeDoor.SetIsOn(true);
        });

        // quest 5: the lift, on its power lever beside it and the plunger on its post
        var lift = PowerKit.Lift("Lift", LiftAt - new Vector3(0f, PowerKit.LiftThickness, 0f), LiftRise, LiftSpeed);
        var liftBody = lift.GetComponent<Rigidbody>()!;
        // the post joins the lift's body: parented first, so that its collider moves with the deck
        var post = new GameObject("LiftPost");
        post.transform.SetParent(lift.transform, false);
        post.transform.Position = LiftPostAt + new Vector3(0f, PostSize.Y / 2f, 0f);
        post.AddComponent<BoxCollider>().size = PostSize;
        Looks.Show(post, MeshFactory.Box(PostSize), looks.Hazard);
        var plunger = SwitchKit.Plunger("CallPlunger", LiftPostAt + new Vector3(0f, ChestHeight, -PostSize.Z / 2f), SwitchKit.OnWall(-Vector3.UnitZ), mount: liftBody);
        var powerLever = PostLever("PowerLever", LiftPostAt, Vector3.UnitX, -Vector3.UnitZ, looks, liftBody);
        lift.lever = powerLever;
        lift.inputActivators = [powerLever, plunger];
        var landing = new GameObject("LiftLanding");
        landing.transform.Position = (LandingFrom + LandingTo) / 2f;
        var box = landing.AddComponent<BoxCollider>();
        box.size = Vector3.Abs(LandingTo - LandingFrom);
        box.isTrigger = true;
        landing.AddComponent<OnPlayerTrigger>().onTrigger.AddListener(lift.TurnOffElevator);

        // quest 6: two generators feed the lab; the second overloads unless the coolant runs
        var genA = PowerKit.Generator("GenA", GenAAt, 180f);
        var genB = PowerKit.Generator("GenB", GenBAt, 180f, timeToOverload: GenBOverloadTime, canOverload: true);
        var leverA = PostLever("LeverA", LeverAAt, -Vector3.UnitZ, -Vector3.UnitX, looks);
        leverA.onPress.AddListener(() => genA.SetIsOn(true));
        leverA.onRealese.AddListener(() => genA.SetIsOn(false));
        var leverB = PostLever("LeverB", LeverBAt, -Vector3.UnitZ, -Vector3.UnitX, looks);
        leverB.onPress.AddListener(() => genB.SetIsOn(true));
        leverB.onRealese.AddListener(() => genB.SetIsOn(false));
        var coolant = PostLever("CoolantLever", CoolantLeverAt, -Vector3.UnitZ, -Vector3.UnitX, looks, post: looks.Coolant);
        coolant.onPress.AddListener(() => genB.SetCanOverload(false));
        coolant.onRealese.AddListener(() => genB.SetCanOverload(true));

        var labClosed = new Vector3(LabX, GalleryY + 1.25f, (LabDoorFrom + LabDoorTo) / 2f);
        var labDoor = PowerKit.Door("LabDoor", labClosed, labClosed - new Vector3(0f, 0f, LabDoorTo - LabDoorFrom), new Vector3(LabDoorTo - LabDoorFrom, 2.5f, 0.1f), 1f, facing: 90f);
        var lab = PowerKit.LabBar("LabBar", LabBarAt, 90f, LabTime, genA, genB);
        lab.onGeneratorOff.AddListener(() => level.Notification(GeneratorOffNotice));
        lab.onComplete.AddListener(() => labDoor.SetIsOn(true));
        PowerKit.StaticScreen("LabScreenNorth", LabBarAt + new Vector3(0f, -0.9f, 2.1f), 90f, new Vector2(0.9f, 0.7f));
        PowerKit.StaticScreen("LabScreenSouth", LabBarAt + new Vector3(0f, -0.9f, -2.1f), 90f, new Vector2(0.9f, 0.7f));

        return new Mechanisms { BayButton = bayButton.transform, Crate = crate, Pads = pads, PowerLever = powerLever.transform };
    }

    private static GameObject Post(string name, Vector3 foot, Material look) =>
        LevelKit.Block(name, foot - new Vector3(PostSize.X / 2f, 0f, PostSize.Z / 2f), foot + new Vector3(PostSize.X / 2f, PostSize.Y, PostSize.Z / 2f), look);

    /// <summary>
    /// A lever at chest height on a post's face that looks along <paramref name="outward"/>, its
    /// handle sticking out and swinging across that face: off it leans back against
    /// <paramref name="sweep"/>, so a body walking along the face in that direction sweeps it
    /// over to on. The post stands on <paramref name="foot"/>; on a lift, give its body (the
    /// lift carries the post then).
    /// </summary>
    private static PhysicsLever PostLever(string name, Vector3 foot, Vector3 outward, Vector3 sweep, WorkshopLooks looks, Rigidbody? mount = null, Material? post = null)
    {
        if (mount is null)
        {
            Post(name + "Post", foot, post ?? looks.Hazard);
        }

        // a bracket holds the lever off the post, so its handle reaches across the way past it
        var face = foot + new Vector3(0f, ChestHeight, 0f) + (outward * (PostSize.Z / 2f));
        var bracket = new GameObject(name + "Bracket");
        if (mount is not null)
        {
            bracket.transform.SetParent(mount.transform, false);
        }

        bracket.transform.Position = face + (outward * (LeverBracket / 2f));
        var size = Vector3.Abs(outward * LeverBracket) + (new Vector3(0.16f) - Vector3.Abs(outward * 0.16f));
        bracket.AddComponent<BoxCollider>().size = size;
        Looks.Show(bracket, MeshFactory.Box(size), looks.Steel);
        return SwitchKit.Lever(name, face + (outward * LeverBracket), EulerMath.LookRotation(sweep, outward), mount, pedestal: 0.1f, handle: LeverHandle);
    }

    // the shift clock on the office front: a dial and a lamp for each pad, lit as its pad is touched
    private static Clock ShiftClock(WorkshopLooks looks, out Material[] lamps)
    {
        var go = new GameObject("ShiftClock");
        go.transform.Position = ClockAt;
        var size = new Vector3(1.2f, 0.5f, 0.12f);
        Looks.Show(go, MeshFactory.Box(size), looks.Steel);
        var dial = new GameObject("Dial");
        dial.transform.SetParent(go.transform, false);
        dial.transform.LocalPosition = new Vector3(-0.38f, 0f, -0.07f);
        dial.transform.LocalRotation = EulerMath.FromEuler(90f, 0f, 0f);
        Looks.Show(dial, MeshFactory.Cylinder(0.02f, 0.19f, 20), looks.Dial);
        lamps = new Material[PadPlaces.Length];
        for (var i = 0; i < lamps.Length; i++)
        {
            lamps[i] = Art.Looks.Glowing(Art.Palette.Cream, Color.Black, "ClockLamp" + (i + 1));
            var lamp = new GameObject("ClockLamp" + (i + 1));
            lamp.transform.SetParent(go.transform, false);
            lamp.transform.LocalPosition = new Vector3(0.02f + (i * 0.24f), 0f, -0.07f);
            Looks.Show(lamp, MeshFactory.Sphere(0.07f, 14, 9), lamps[i]).castShadows = false;
        }

        var clock = go.AddComponent<Clock>();
        clock.activatorsNeed = PadPlaces.Length;
        return clock;
    }

    // four big latched keys on a steel panel, wired to one code lock; a wrong key sends them all back up
    private static CodeLock Keypad(WorkshopLooks looks)
    {
        var go = new GameObject("Keypad");
        var panel = new Vector3((4f * KeyPitch) + 0.1f, 0.4f, Backing);
        go.transform.Position = new Vector3(KeysFrom + (1.5f * KeyPitch), ChestHeight, OfficeZ - 0.15f - (panel.Z / 2f));
        Looks.Show(go, MeshFactory.Box(panel), looks.Steel).castShadows = false;
        var codeLock = go.AddComponent<CodeLock>();
        codeLock.active = true;
        var keys = new PhysicsButton[4];
        for (var i = 0; i < keys.Length; i++)
        {
            var key = SwitchKit.Key("Key" + (i + 1), new Vector3(KeysFrom + (i * KeyPitch), ChestHeight, OfficeZ - 0.15f - panel.Z), SwitchKit.OnWall(-Vector3.UnitZ), i + 1);
            var k = key.gameObject;
            key.onPress.AddListener(() => codeLock.Press(k));
            key.onRealese.AddListener(() => codeLock.Release(k));
            keys[i] = key;
        }

        codeLock.code = [.. Code.Select(c => (GameObject?)keys[c - 1].gameObject)];
        codeLock.onError.AddListener(() =>
        {
            foreach (var key in keys)
            {
                key.SetOn(false);
            }
        });
        return codeLock;
    }
}
