using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Scenes;

public sealed partial class HarbourScene
{
    // the cart's track: from the plateau's east edge down into the gatehouse, along z = TrackZ
    public const float TrackZ = 45.5f;
    public const float TrackTopX = PlateauMaxX;
    public const float TrackEndX = 3.5f;
    public const float TrackWidth = 1.5f;

    public static readonly Vector3 CartSize = new(1.6f, 0.55f, 1.2f);
    public const float CartWidth = 1.2f;
    public const float CartMass = 120f;
    public const float CartHoldSide = 1.5f;

    /// <summary>
    /// The slider's damper (N·s/m): it holds the cart's roll down the 3.6° track to about 2.1 m/s
    /// empty and 2.4 m/s with a rider aboard, under the 3 m/s it must keep to.
    /// </summary>
    public const float CartDamper = 30f;

    // the cart waits with its back against the plateau's edge, its chock on the bed in front of it;
    // the track's head lies a step below the plateau, so the tub's rim is low enough that one
    // standing on the edge holds a chunk out over it
    public const float CartStartX = TrackTopX + 0.9f;
    public const float TrackHeadDrop = 0.35f;
    private const float CartClearance = 0.08f;

    public static Vector3 TrackTop => new(TrackTopX, PlateauTop - TrackHeadDrop, TrackZ);

    public static Vector3 TrackEnd => new(TrackEndX, IslandTop, TrackZ);

    /// <summary>The track's downhill direction (unit).</summary>
    public static Vector3 TrackDown => Vector3.Normalize(TrackEnd - TrackTop);

    /// <summary>The cart and its chock.</summary>
    private sealed record Cart(Rigidbody Body, Checkpoint Hold, GateMechanism Chock);

    /// <summary>The world point on the track's top at a given x.</summary>
    public static Vector3 TrackAt(float x) => TrackTop + (TrackDown * ((x - TrackTopX) / TrackDown.X));

    private static Cart BuildCart(HarbourLooks looks)
    {
        var down = TrackDown;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(down.Y, down.X));
        var normal = Vector3.Transform(Vector3.UnitY, tilt);

        // the bed under the track, an embankment down to the island, and the rails on it
        LevelKit.Slab("TrackBed", TrackTop, TrackEnd, TrackWidth, 1.4f, looks.Ballast, castShadows: false);
        foreach (var side in new[] { -1f, 1f })
        {
            var z = side * 0.45f;
            var rail = LevelKit.Slab(side < 0 ? "RailS" : "RailN", TrackTop + new Vector3(0f, 0.04f, z), TrackEnd + new Vector3(0f, 0.04f, z), 0.07f, 0.04f, looks.Iron, castShadows: false);

            // the cart rides its slider clear of the rails: they are only to look at
            GameObject.Destroy(rail.GetComponent<BoxCollider>());
        }

        LevelKit.Block("CartBuffer", new Vector3(TrackEndX, IslandTop, TrackZ - 0.6f), new Vector3(TrackEndX + 0.4f, IslandTop + 0.7f, TrackZ + 0.6f), looks.Timber);

        var go = new GameObject("Cart");
        go.SetActive(false);
        var at = TrackAt(CartStartX) + (normal * ((CartSize.Y * 0.5f) + CartClearance));
        go.transform.SetPositionAndRotation(at, tilt);
        var h = CartSize * 0.5f;
        const float wall = 0.07f;
        Part(go, "CartFloor", new Vector3(0f, -h.Y + (wall * 0.5f), 0f), new Vector3(CartSize.X, wall, CartSize.Z), looks.CartIron);
        Part(go, "CartFront", new Vector3(h.X - (wall * 0.5f), 0f, 0f), new Vector3(wall, CartSize.Y, CartSize.Z), looks.CartIron);
        Part(go, "CartBack", new Vector3(-h.X + (wall * 0.5f), 0f, 0f), new Vector3(wall, CartSize.Y, CartSize.Z), looks.CartIron);
        Part(go, "CartSideS", new Vector3(0f, 0f, -h.Z + (wall * 0.5f)), new Vector3(CartSize.X, CartSize.Y, wall), looks.CartIron);
        Part(go, "CartSideN", new Vector3(0f, 0f, h.Z - (wall * 0.5f)), new Vector3(CartSize.X, CartSize.Y, wall), looks.CartIron);
        foreach (var (x, z) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f) })
        {
            var wheel = new GameObject("Wheel");
            wheel.transform.SetParent(go.transform, false);
            wheel.transform.LocalPosition = new Vector3(x, -h.Y - 0.01f, z * 0.92f);
            wheel.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            Looks.Show(wheel, MeshFactory.Cylinder(0.05f, 0.1f, 10), looks.Iron).castShadows = false;
        }

        var body = go.AddComponent<Rigidbody>();
        body.mass = CartMass;
        go.AddComponent<GroundVehicle>();
        go.AddComponent<Respawnable>();

        // the slider: free along the track, every other way locked, damped so it never runs away
        var slider = go.AddComponent<ConfigurableJoint>();
        slider.axis = Vector3.UnitX;
        slider.secondaryAxis = Vector3.UnitY;
        slider.xMotion = ConfigurableJointMotion.Free;
        slider.yMotion = ConfigurableJointMotion.Locked;
        slider.zMotion = ConfigurableJointMotion.Locked;
        slider.SetAngularMotion(ConfigurableJointMotion.Locked);
        slider.xDrive = new JointDrive(0f, CartDamper);

        // the hold fills the tub and the air over it: a chunk held out over the cart is let go into it
        var hold = LevelKit.ObjectCheckpoint("CartHold", Vector3.Zero, CartHoldSide, looks.Checkpoint);
        hold.transform.SetParent(go.transform, false);
        hold.transform.LocalPosition = new Vector3(0f, -h.Y + wall, 0f);
        go.SetActive(true);

        // the chock: a wedge on the bed against the cart's front wheels, sinking into it when dropped
        var chockAt = TrackAt(CartStartX + h.X + 0.16f) + (normal * 0.12f);
        var chock = new GameObject("Chock");
        chock.SetActive(false);
        chock.transform.SetPositionAndRotation(chockAt, tilt);
        var size = new Vector3(0.24f, 0.24f, 1.1f);
        chock.AddComponent<BoxCollider>().size = size;
        var chockBody = chock.AddComponent<Rigidbody>();
        chockBody.isKinematic = true;
        chockBody.mass = 10f;
        Looks.Show(chock, MeshFactory.Box(size), looks.Chock);
        var gate = chock.AddComponent<GateMechanism>();
        gate.positionTrigger = true;
        gate.positionIsOff = chockAt;
        gate.positionIsOn = chockAt - (normal * 0.4f);
        gate.positionTransition = 1.5f;
        gate.targetPosition = chockAt;
        chock.AddComponent<Respawnable>();
        chock.SetActive(true);
        return new Cart(body, hold, gate);
    }

    // one face of the cart's tub: its collider and its look
    private static void Part(GameObject parent, string name, Vector3 local, Vector3 size, Material look)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.LocalPosition = local;
        go.AddComponent<BoxCollider>().size = size;
        Looks.Show(go, MeshFactory.Box(size), look);
    }
}
