using System.Numerics;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Scenes;

public sealed partial class WorkshopScene
{
    public const float BayDoorRise = 2.8f;
    public const float BayDoorSpeed = 1.2f;

    /// <summary>The shutter over the keypad on the office front, and the keypad behind it.</summary>
    public static readonly Vector3 KeypadAt = new(8.6f, 1.25f, OfficeZ - 0.15f);
    public static readonly Vector3 ShutterSize = new(1.5f, 1.2f, 0.06f);
    public const float ShutterRise = 1.45f;

    // the gallery's machines, all west of the shaft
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
        public required GameObject Crate { get; init; }

        public required Elevator Lift { get; init; }

        public List<Transform> Pads { get; } = [];

        public Transform? BayButton { get; set; }

        public Transform? PowerLever { get; set; }
    }

    private static Mechanisms BuildMechanisms(LevelController level, WorkshopLooks looks)
    {
        var crate = LevelKit.Loose("Crate", new Vector3(CrateSize), CrateMass, CrateStart, looks.Crate);
        LevelKit.Loose("Bucket", new Vector3(0.36f, 0.4f, 0.36f), BucketMass, BucketStart, looks.Bucket);

        var doorSize = new Vector3(2f * DoorHalfWidth, DoorHeight, 0.2f);
        var bayClosed = new Vector3(0f, DoorHeight / 2f, BayWallZ);
        var bayDoor = PowerKit.Shutter("BayDoor", bayClosed, bayClosed + new Vector3(0f, BayDoorRise, 0f), doorSize, BayDoorSpeed);

        var barrierClosed = new Vector3(0f, BarrierHeight / 2f, BarrierZ);
        var barrier = PowerKit.Barrier("Barrier", barrierClosed, barrierClosed - new Vector3(0f, BarrierHeight, 0f), new Vector3(2f * DoorHalfWidth, BarrierHeight, 0.3f), BarrierSpeed);

        var shutterClosed = KeypadAt - new Vector3(0f, 0f, 0.3f);
        var shutter = PowerKit.Shutter("OfficeShutter", shutterClosed, shutterClosed + new Vector3(0f, ShutterRise, 0f), ShutterSize, 0.8f);

        // the office door slides north into its wall, the lab door south into its own
        var officeClosed = new Vector3(OfficeX, 1.25f, (OfficeDoorFrom + OfficeDoorTo) / 2f);
        var officeDoor = PowerKit.Door("OfficeDoor", officeClosed, officeClosed + new Vector3(0f, 0f, OfficeDoorTo - OfficeDoorFrom), new Vector3(OfficeDoorTo - OfficeDoorFrom, 2.5f, 0.1f), 1f, facing: 90f);
        var labClosed = new Vector3(LabX, GalleryY + 1.25f, (LabDoorFrom + LabDoorTo) / 2f);
        var labDoor = PowerKit.Door("LabDoor", labClosed, labClosed - new Vector3(0f, 0f, LabDoorTo - LabDoorFrom), new Vector3(LabDoorTo - LabDoorFrom, 2.5f, 0.1f), 1f, facing: 90f);

        // the lift's deck stands flush with the floor below and the gallery above
        var lift = PowerKit.Lift("Lift", LiftAt - new Vector3(0f, PowerKit.LiftThickness, 0f), LiftRise, LiftSpeed);
        var landing = new GameObject("LiftLanding");
        landing.transform.Position = (LandingFrom + LandingTo) / 2f;
        var box = landing.AddComponent<Engine.Physics.BoxCollider>();
        box.size = Vector3.Abs(LandingTo - LandingFrom);
        box.isTrigger = true;
        landing.AddComponent<OnPlayerTrigger>().onTrigger.AddListener(lift.TurnOffElevator);

        var genA = PowerKit.Generator("GenA", GenAAt, 180f);
        var genB = PowerKit.Generator("GenB", GenBAt, 180f, timeToOverload: GenBOverloadTime, canOverload: true);
        var lab = PowerKit.LabBar("LabBar", LabBarAt, 90f, LabTime, genA, genB);
        lab.onGeneratorOff.AddListener(() => level.Notification(GeneratorOffNotice));
        lab.onComplete.AddListener(() => labDoor.SetIsOn(true));
        PowerKit.StaticScreen("LabScreenNorth", LabBarAt + new Vector3(0f, -0.9f, 2.1f), 90f, new Vector2(0.9f, 0.7f));
        PowerKit.StaticScreen("LabScreenSouth", LabBarAt + new Vector3(0f, -0.9f, -2.1f), 90f, new Vector2(0.9f, 0.7f));

        _ = (bayDoor, barrier, shutter, officeDoor);
        return new Mechanisms { Crate = crate, Lift = lift };
    }
}
