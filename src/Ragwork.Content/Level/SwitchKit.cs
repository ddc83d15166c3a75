using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Level;

/// <summary>
/// The switches levels are wired with, each on a real joint: buttons, keys and floor plates whose
/// caps sink 5 cm on a spring, plungers pushed in along their axis, levers swung over by hand, a
/// keypad of keys feeding a code lock, and touch pads that count slaps.
/// <para>
/// Every builder takes the point on the surface the switch is mounted on and a rotation whose up
/// (+y) is that surface's outward normal: identity stands a switch on a floor; <see cref="OnWall"/>
/// sets one into a wall. Give <c>mount</c> when the surface is a body that moves (a lift, a boat):
/// the housing joins that body and the moving part is jointed to it. Build a switch where it is
/// to stay, after its mount is placed. The moving part is named the switch's name + "Cap" (or
/// "Handle" for levers), comes back with the player's respawn and is what the level save records.
/// A switch lights up white while on.
/// </para>
/// </summary>
public static class SwitchKit
{
    /// <summary>How far a cap travels (m).</summary>
    public const float CapTravel = 0.05f;

    /// <summary>How hard a floor plate's spring is (N/m): 15 kg on it presses it, 5 kg does not.</summary>
    public const float PlateSpring = 3640f;

    /// <summary>The mass of a floor plate (kg).</summary>
    public const float PlateMass = 3f;

    /// <summary>The side of a floor plate (m): a crate of up to a metre stands on it.</summary>
    public const float PlateSide = 1.2f;

    /// <summary>The length of a lever's handle from its pivot to the middle of its knob (m).</summary>
    public const float HandleLength = 0.8f;

    /// <summary>A handle length that suits a lever on a wall (m): the knob stays within a hand's reach all the way over.</summary>
    public const float WallHandleLength = 0.45f;

    /// <summary>
    /// The most a lever's drive turns its handle with (N·m): 8 N across the knob of a floor lever
    /// (14 N on a wall lever's shorter handle) overcomes it, where a holding hand pulls with up to 450 N.
    /// </summary>
    public const float LeverTorque = 6f;

    // a firm hold at its side and a quick swing over once past the switching angle
    private const float LeverSpring = 300f;

    private const float LeverDamper = 12f;

    // the spring pushes each cap a little beyond its rest stop, so it rests firmly there
    private const float Preload = 0.01f;

    private const float PlungerPreload = 0.05f;

    private static readonly Material Housing = Looks.Solid(Palette.Slate, 0.2f, "SwitchHousing");
    private static readonly Material Metal = Looks.Solid(Palette.Brass, 0.6f, "SwitchMetal");
    private static readonly Material Pip = Looks.Solid(Palette.Eye, 0.1f, "SwitchPip");

    /// <summary>A rotation for a switch set into a wall whose face looks along <paramref name="outward"/>; its forward (a lever's "on" side) is up.</summary>
    public static Quaternion OnWall(Vector3 outward) => EulerMath.LookRotation(Vector3.UnitY, outward);

    /// <summary>
    /// A push button: a red cap on a square plate, 11 cm proud of the surface. A hold button is on
    /// while pressed in past half its travel; a latched one (<paramref name="hold"/> false) locks
    /// down and stays on until something switches it off.
    /// </summary>
    public static PhysicsButton Button(string name, Vector3 at, Quaternion rotation, bool hold = false, Rigidbody? mount = null) =>
        CapButton(name, at, rotation, hold, mount, new CapShape(new Vector3(0.2f, 0.06f, 0.2f), 0.4f, 600f, 25f, 0.34f), Palette.Red, 0);

    /// <summary>A key of a keypad: a small cream cap with <paramref name="pips"/> dark dots on its face (its number), latched unless told.</summary>
    public static PhysicsButton Key(string name, Vector3 at, Quaternion rotation, int pips, bool hold = false, Rigidbody? mount = null) =>
        CapButton(name, at, rotation, hold, mount, KeyShape, Palette.Cream, pips);

    /// <summary>
    /// A floor plate: a hold button 1.2 m square in a low frame with gentle slopes up to it, its top
    /// 10.5 cm above the floor, sprung so that a 15 kg crate (or the character) presses it and a
    /// 5 kg bucket does not.
    /// </summary>
    public static PhysicsButton Plate(string name, Vector3 at, Quaternion rotation, Rigidbody? mount = null)
    {
        var shape = new CapShape(new Vector3(PlateSide, 0.05f, PlateSide), PlateMass, PlateSpring, 250f, 0f);
        var button = CapButton(name, at, rotation, hold: true, mount, shape, Palette.Mustard, 0);

        // the frame: four low bars round the plate, each with a slope up to it from the floor, so
        // a crate can be pushed on and the character walks on without a step
        var root = button.transform;
        var upright = new GameObject("Frame");
        upright.transform.SetParent(root, false);
        upright.transform.LocalRotation = Flip;
        const float bar = 0.08f, h = 0.09f, slope = 0.3f, inner = (PlateSide * 0.5f) + 0.01f;
        var angle = MathF.Atan2(h, slope);
        // each slope runs on a little below the floor, so its foot has no edge to catch a crate on
        const float under = 0.1f;
        var ramp = new Vector3((2f * inner) + (2f * bar), 0.04f, MathF.Sqrt((h * h) + (slope * slope)) + under);
        var normal = new Vector3(0f, MathF.Cos(angle), MathF.Sin(angle));
        var down = new Vector3(0f, -MathF.Sin(angle), MathF.Cos(angle));
        for (var i = 0; i < 4; i++)
        {
            var side = new GameObject("Side" + i);
            side.transform.SetParent(upright.transform, false);
            side.transform.LocalRotation = EulerMath.FromEuler(0f, i * 90f, 0f);
            var length = i % 2 == 0 ? (2f * inner) + (2f * bar) : 2f * inner;
            Part(side.transform, "Bar", new Vector3(0f, h * 0.5f, inner + (bar * 0.5f)), new Vector3(length, h, bar), Housing, collide: true);
            var top = new Vector3(0f, h * 0.5f, inner + bar + (slope * 0.5f)) + (down * (under * 0.5f));
            var r = Part(side.transform, "Slope", top - (normal * (ramp.Y * 0.5f)), ramp with { X = length }, Housing, collide: true);
            r.transform.LocalRotation = EulerMath.FromEuler(angle * EulerMath.Rad2Deg, 0f, 0f);
        }

        return button;
    }

    /// <summary>
    /// A plunger: a brass rod with a red knob standing out of a box along the rotation's up. Out it
    /// sits at 0.6 m; pushed in past 0.4 m it is on (it goes in to 0.2 m). Latched unless told.
    /// </summary>
    public static Detonator Plunger(string name, Vector3 at, Quaternion rotation, bool hold = false, Rigidbody? mount = null)
    {
        // the plunger's own frame: it travels along +z, so its z is the surface's outward normal
        var root = Root(name, at, rotation * EulerMath.FromEuler(-90f, 0f, 0f), mount, out var carrier);
        Part(root.transform, "Box", new Vector3(0f, 0f, 0.07f), new Vector3(0.3f, 0.3f, 0.14f), Housing, collide: true);

        var plunger = root.AddComponent<Detonator>();
        plunger.hold = hold;
        var knob = new GameObject(name + "Cap");
        knob.transform.SetParent(root.transform, false);
        knob.transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        var box = knob.AddComponent<BoxCollider>();
        box.size = new Vector3(0.16f, 0.16f, 0.08f);
        var look = Looks.Show(knob, MeshFactory.Box(box.size), Looks.Solid(Palette.Red, 0.35f, "PlungerKnob"));
        Visual(knob.transform, "Rod", new Vector3(0f, 0f, -0.27f), EulerMath.FromEuler(90f, 0f, 0f), MeshFactory.Cylinder(0.5f, 0.025f, 12), Metal);
        var rb = knob.AddComponent<Rigidbody>();
        rb.mass = 0.6f;
        const float k = 150f;

        // the joint's y runs along the plunger's z: the drive that the switch swaps is its y drive
        var joint = Slider(knob, carrier, root.transform.TransformPoint(new Vector3(0f, 0f, 0.4f)), Vector3.UnitZ, 0.2f);
        joint.yDrive = new JointDrive(k, 2f * MathF.Sqrt(k * rb.mass), 1000f);
        joint.targetPosition = new Vector3(0f, 0.2f + PlungerPreload, 0f);
        Wire(plunger, rb, joint, look);
        return plunger;
    }

    /// <summary>
    /// A lever: a brass handle with a red knob on a slate pedestal (<paramref name="pedestal"/> m
    /// tall: the default puts the knob at chest height on a floor; 0.1 suits a wall) with a handle
    /// <paramref name="handle"/> m long (a wall lever is easier to work with one of about 0.45), swinging about
    /// the pedestal's x within ±75°. Off it leans to −z at −60°, on to +z at +60° (the rotation's
    /// forward is its "on" side). Its drive holds it at its side with at most
    /// <see cref="LeverTorque"/>, which a grabbing hand pulls over; past +10° it switches on and
    /// swings the rest of the way by itself.
    /// </summary>
    public static PhysicsLever Lever(string name, Vector3 at, Quaternion rotation, Rigidbody? mount = null, float pedestal = 0.6f, float handle = HandleLength)
    {
        var length = Math.Clamp(handle, 0.2f, 1.5f);
        var root = Root(name, at, rotation, mount, out var carrier);
        pedestal = MathF.Max(0.05f, pedestal);
        Part(root.transform, "Pedestal", new Vector3(0f, pedestal * 0.5f, 0f), new Vector3(0.22f, pedestal, 0.3f), Housing, collide: true);
        var lever = root.AddComponent<PhysicsLever>();

        // built upright: the joint's limits and target are reckoned from this pose
        var part = new GameObject(name + "Handle");
        part.transform.SetParent(root.transform, false);
        part.transform.LocalPosition = new Vector3(0f, pedestal, 0f);
        var stick = part.AddComponent<CapsuleCollider>();
        (stick.radius, stick.height, stick.center) = (0.03f, length, new Vector3(0f, length * 0.5f, 0f));
        Visual(part.transform, "Stick", stick.center, Quaternion.Identity, MeshFactory.Capsule(length, 0.03f, 12), Metal);
        // the knob's collider is the handle's own, so a hand that takes it has taken the handle
        var ball = part.AddComponent<SphereCollider>();
        (ball.radius, ball.center) = (0.08f, new Vector3(0f, length, 0f));
        var look = Visual(part.transform, "Knob", ball.center, Quaternion.Identity, MeshFactory.Sphere(0.08f, 16, 10), Looks.Solid(Palette.Red, 0.35f, "LeverKnob"));
        var rb = part.AddComponent<Rigidbody>();
        rb.mass = 1f;

        // weighted at the pivot, as a lever with a counterweight: only the drive and a hand turn it,
        // whichever way the lever is mounted, so it rests at its side on a floor or on a wall alike
        rb.centerOfMass = Vector3.Zero;

        var joint = part.AddComponent<ConfigurableJoint>();
        joint.connectedBody = carrier;
        joint.autoConfigureConnectedAnchor = false;
        joint.anchor = Vector3.Zero;
        joint.connectedAnchor = Local(carrier, part.transform.Position);
        joint.SetLinearMotion(ConfigurableJointMotion.Locked);
        joint.angularXMotion = ConfigurableJointMotion.Limited;
        joint.angularYMotion = ConfigurableJointMotion.Locked;
        joint.angularZMotion = ConfigurableJointMotion.Locked;
        joint.lowAngularXLimit = new SoftJointLimit(-75f);
        joint.highAngularXLimit = new SoftJointLimit(75f);
        joint.rotationDriveMode = RotationDriveMode.Slerp;
        joint.slerpDrive = new JointDrive(LeverSpring, LeverDamper, LeverTorque);
        Wire(lever, rb, joint, look);
        return lever;
    }

    /// <summary>
    /// A keypad: a slate panel with <paramref name="keys"/> latched keys in a row, left to right
    /// (as seen facing it), named <paramref name="keyPrefix"/> + 1, 2… with that many pips each,
    /// wired to the returned lock: each key's press and release go to <see cref="CodeLock.Press"/>
    /// and <see cref="CodeLock.Release"/>. <paramref name="code"/> lists key numbers (1-based) in
    /// the order to enter. With <paramref name="resetOnError"/> a wrong key sends every key back up.
    /// The lock starts active.
    /// </summary>
    public static CodeLock Keypad(string name, Vector3 at, Quaternion rotation, int keys, int[] code, string keyPrefix = "Key", bool resetOnError = true, Rigidbody? mount = null)
    {
        if (keys < 1)
        {
            Log.Warning($"[SwitchKit] keypad {name} asked for {keys} keys; it gets one");
            keys = 1;
        }

        const float pitch = 0.2f;
        var width = (keys * pitch) + 0.1f;
        var root = Root(name, at, rotation * Flip, mount, out var carrier);
        Part(root.transform, "Panel", new Vector3(0f, -0.015f, 0f), new Vector3(width, 0.03f, 0.3f), Housing, collide: true);
        var codeLock = root.AddComponent<CodeLock>();
        codeLock.active = true;
        var made = new PhysicsButton[keys];
        for (var i = 0; i < keys; i++)
        {
            // the flip turns y and z about x and keeps x: from the front, key 1 is on the left
            var x = ((i + 0.5f) * pitch) - (keys * pitch * 0.5f);
            var key = CapOn(root.transform, carrier, keyPrefix + (i + 1), new Vector3(x, -0.03f, 0f), hold: false, KeyShape, Palette.Cream, i + 1);
            var go = key.gameObject;
            key.onPress.AddListener(() => codeLock.Press(go));
            key.onRealese.AddListener(() => codeLock.Release(go));
            made[i] = key;
        }

        var entries = new GameObject?[code.Length];
        for (var i = 0; i < code.Length; i++)
        {
            if (code[i] < 1 || code[i] > keys)
            {
                Log.Error($"[SwitchKit] keypad {name}: code entry {code[i]} is no key of 1..{keys}; no key will match it");
                continue;
            }

            entries[i] = made[code[i] - 1].gameObject;
        }

        codeLock.code = entries;
        if (resetOnError)
        {
            codeLock.onError.AddListener(() =>
            {
                foreach (var k in made)
                {
                    k.SetOn(false);
                }
            });
        }

        return codeLock;
    }

    /// <summary>The keys of a keypad built here, in their order (key 1 first).</summary>
    public static PhysicsButton[] KeysOf(CodeLock keypad) => keypad.GetComponentsInChildren<PhysicsButton>();

    /// <summary>
    /// A touch pad: a round teal pad on a slate disc that counts touches (at most one each half
    /// second). It flashes at each touch and stays lit once <paramref name="touches"/> are in.
    /// <paramref name="only"/>, when given, lists what counts as a touch.
    /// </summary>
    public static InteractiveTouch TouchPad(string name, Vector3 at, Quaternion rotation, int touches = 1, Rigidbody? mount = null, params GameObject[] only)
    {
        var root = new GameObject(name);
        if (mount is not null)
        {
            root.transform.SetParent(mount.transform, false);
        }

        root.transform.SetPositionAndRotation(at, rotation);
        Visual(root.transform, "Base", new Vector3(0f, 0.01f, 0f), Quaternion.Identity, MeshFactory.Cylinder(0.02f, 0.32f, 28), Housing);
        var pad = new GameObject(name + "Face");
        pad.transform.SetParent(root.transform, false);
        pad.transform.LocalPosition = new Vector3(0f, 0.035f, 0f);
        var look = Looks.Show(pad, MeshFactory.Cylinder(0.03f, 0.26f, 28), Looks.Solid(Palette.Teal, 0.3f, "TouchPad"));
        var box = root.AddComponent<BoxCollider>();
        (box.size, box.center) = (new Vector3(0.5f, 0.05f, 0.5f), new Vector3(0f, 0.025f, 0f));
        var touch = root.AddComponent<InteractiveTouch>();
        touch.touchesToAction = Math.Max(1, touches);
        touch.interactWithObjects.AddRange(only);
        var glow = root.AddComponent<PadGlow>();
        glow.look = look;
        touch.onTouch.AddListener(_ => glow.Flash());
        touch.onTouchesComplete.AddListener(_ => glow.Light());
        return touch;
    }

    // --- the parts every cap switch shares

    private sealed record CapShape(Vector3 Size, float Mass, float Spring, float Damper, float Plate);

    private static readonly CapShape KeyShape = new(new Vector3(0.13f, 0.05f, 0.13f), 0.3f, 450f, 18f, 0.18f);

    // switches whose part is pushed in along local +y are built upside down: their y points into the surface
    private static readonly Quaternion Flip = EulerMath.FromEuler(180f, 0f, 0f);

    private static PhysicsButton CapButton(string name, Vector3 at, Quaternion rotation, bool hold, Rigidbody? mount, CapShape shape, Color color, int pips)
    {
        var root = Root(name, at, rotation * Flip, mount, out var carrier);
        var button = Cap(root, carrier, name, hold, shape, color, pips);
        return button;
    }

    private static PhysicsButton CapOn(Transform parent, Rigidbody carrier, string name, Vector3 local, bool hold, CapShape shape, Color color, int pips)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        root.transform.LocalPosition = local;
        return Cap(root, carrier, name, hold, shape, color, pips);
    }

    // a cap at rest at local y 0, sticking out 2 cm clear of its plate (toward −y) and sinking
    // CapTravel into it; the plate is its housing
    private static PhysicsButton Cap(GameObject root, Rigidbody carrier, string name, bool hold, CapShape shape, Color color, int pips)
    {
        const float gap = 0.02f;
        var plate = 0.03f;
        if (shape.Plate > 0f)
        {
            Part(root.transform, "Plate", new Vector3(0f, -plate * 0.5f, 0f), new Vector3(shape.Plate, plate, shape.Plate), Housing, collide: true);
        }
        else
        {
            plate = 0f;
        }

        var button = root.AddComponent<PhysicsButton>();
        button.hold = hold;
        var cap = new GameObject(name + "Cap");
        cap.transform.SetParent(root.transform, false);
        var box = cap.AddComponent<BoxCollider>();
        var face = plate + (plate > 0f ? gap : CapTravel + 0.005f);
        (box.size, box.center) = (shape.Size, new Vector3(0f, -(face + (shape.Size.Y * 0.5f)), 0f));

        // the cap's object sits at its travel's origin; its face is drawn where the collider is
        var look = Visual(cap.transform, "Face", box.center, Quaternion.Identity, MeshFactory.Box(shape.Size), Looks.Solid(color, 0.35f, "SwitchCap"));
        if (plate > 0f)
        {
            var stem = new Vector3(shape.Size.X * 0.7f, gap + CapTravel, shape.Size.Z * 0.7f);
            Visual(cap.transform, "Stem", new Vector3(0f, -face + (stem.Y * 0.5f), 0f), Quaternion.Identity, MeshFactory.Box(stem), Housing);
        }

        PipsOn(cap.transform, pips, -(face + shape.Size.Y), shape.Size.X);
        var rb = cap.AddComponent<Rigidbody>();
        rb.mass = shape.Mass;
        var joint = Slider(cap, carrier, root.transform.TransformPoint(new Vector3(0f, CapTravel * 0.5f, 0f)), Vector3.UnitY, CapTravel * 0.5f);
        joint.yDrive = new JointDrive(shape.Spring, shape.Damper, 10000f);
        joint.targetPosition = new Vector3(0f, -(CapTravel * 0.5f) - Preload, 0f);
        Wire(button, rb, joint, look);
        return button;
    }

    // dots in a row across the cap's outer face (at local y = face), one per number
    private static void PipsOn(Transform cap, int pips, float face, float width)
    {
        var mesh = MeshFactory.Cylinder(0.006f, 0.011f, 10);
        var step = MathF.Min(0.03f, (width - 0.03f) / MathF.Max(1, pips));
        for (var i = 0; i < pips; i++)
        {
            var x = (i - ((pips - 1) * 0.5f)) * step;
            Visual(cap, "Pip" + (i + 1), new Vector3(x, face - 0.002f, 0f), Quaternion.Identity, mesh, Pip);
        }
    }

    // a joint that lets the part slide along one of its local axes within ±half of a mid point
    // (world), every other axis locked; the joint frame's y is that axis
    private static ConfigurableJoint Slider(GameObject part, Rigidbody carrier, Vector3 midWorld, Vector3 along, float half)
    {
        var joint = part.AddComponent<ConfigurableJoint>();
        joint.connectedBody = carrier;
        joint.autoConfigureConnectedAnchor = false;
        joint.anchor = Vector3.Zero;
        joint.connectedAnchor = Local(carrier, midWorld);
        joint.axis = MathF.Abs(along.X) > 0.9f ? Vector3.UnitY : Vector3.UnitX;
        joint.secondaryAxis = along;
        joint.xMotion = ConfigurableJointMotion.Locked;
        joint.yMotion = ConfigurableJointMotion.Limited;
        joint.zMotion = ConfigurableJointMotion.Locked;
        joint.linearLimit = new SoftJointLimit(half);
        joint.SetAngularMotion(ConfigurableJointMotion.Locked);
        return joint;
    }

    private static void Wire(InputActivator activator, Rigidbody part, ConfigurableJoint joint, Renderer look)
    {
        activator.rigidbody = part;
        activator.configurableJoint = joint;
        activator.buttonRenderer = look;
        part.gameObject.AddComponent<Respawnable>();
    }

    // the switch's own object, placed; its housing joins the mount's body, or a still body of its own
    private static GameObject Root(string name, Vector3 at, Quaternion rotation, Rigidbody? mount, out Rigidbody carrier)
    {
        var root = new GameObject(name);
        if (mount is not null)
        {
            root.transform.SetParent(mount.transform, false);
        }

        root.transform.SetPositionAndRotation(at, Quaternion.Normalize(rotation));
        if (mount is not null)
        {
            carrier = mount;
            return root;
        }

        // a body that never moves: the part is jointed to it and so never catches on its own housing
        carrier = root.AddComponent<Rigidbody>();
        carrier.isKinematic = true;
        return root;
    }

    private static Vector3 Local(Rigidbody carrier, Vector3 world) => carrier.transform.InverseTransformPoint(world);

    private static GameObject Part(Transform parent, string name, Vector3 local, Vector3 size, Material look, bool collide)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.LocalPosition = local;
        if (collide)
        {
            go.AddComponent<BoxCollider>().size = size;
        }

        Looks.Show(go, MeshFactory.Box(size), look);
        return go;
    }

    private static MeshRenderer Visual(Transform parent, string name, Vector3 local, Quaternion rotation, Mesh mesh, Material look)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.LocalPosition = local;
        go.transform.LocalRotation = rotation;
        return Looks.Show(go, mesh, look);
    }
}

/// <summary>A touch pad's light: a short flash at each touch, steady once its touches are in.</summary>
public sealed class PadGlow : Behaviour
{
    private const float FlashSeconds = 0.25f;

    public Renderer? look;
    private float _flash;
    private bool _lit;

    public void Flash() => _flash = FlashSeconds;

    public void Light()
    {
        _lit = true;
        Show(1f);
    }

    protected override void Update()
    {
        if (_lit || _flash <= 0f)
        {
            return;
        }

        _flash -= Time.DeltaTime;
        Show(MathF.Max(0f, _flash / FlashSeconds) * 0.6f);
    }

    private void Show(float level)
    {
        if (look is null)
        {
            return;
        }

        var m = look.material;
        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColorProperty, new Color(level, level, level, 1f));
    }
}
