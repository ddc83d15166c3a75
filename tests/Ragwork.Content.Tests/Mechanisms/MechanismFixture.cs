using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Animation;
using Ragwork.Engine.Physics;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Tests.Mechanisms;

/// <summary>
/// A scene of one of each mechanism with known field values (switched off, so nothing of theirs
/// runs and changes them), a button cap on a sprung slider and a dial on a sprung hinge to pose,
/// a <see cref="Signals"/> object to call, and a level to notify.
/// </summary>
internal sealed class MechanismFixture : ISceneDefinition
{
    public const float CapSpring = 400f;
    public const float DialSpring = 60f;

    public string Name => "mechanism-fixture";

    public void Build(Scene scene)
    {
        var ground = new GameObject("Ground");
        ground.transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);

        var level = new GameObject("Level").AddComponent<LevelController>();
        level.quests = [new Quest { taskInTasksBar = "Test" }];

        Off(Cap("Button", new Vector3(-3, 1, 0))).hold = true;
        var plunger = Off(new GameObject("Plunger").AddComponent<Detonator>());
        plunger.transform.Position = new Vector3(0, 1, -3);
        plunger.rigidbody = Part(plunger.gameObject, new Vector3(0, 0, 0.6f));
        var lever = Off(new GameObject("Lever").AddComponent<PhysicsLever>());
        lever.isOn = true;
        lever.angle = 12f;
        lever.turningOff = true;

        var code = Off(new GameObject("Keypad").AddComponent<CodeLock>());
        code.step = 2;
        code.active = true;
        var clock = Off(new GameObject("ShiftClock").AddComponent<Clock>());
        clock.activated = 1;
        clock.activatorsNeed = 3;
        Off(new GameObject("Pad").AddComponent<InteractiveTouch>()).touchesToAction = 2;
        var ore = Off(new GameObject("OreVein").AddComponent<Ore>());
        ore.touchesToAction = 0;
        ore.isMined = true;

        var gen = Off(new GameObject("GenB").AddComponent<Generator>());
        gen.isOn = true;
        gen.overload = 4f;
        gen.canOverload = true;
        gen.timeToOverload = 12f;
        var gate = new GameObject("BayDoor");
        gate.transform.Position = new Vector3(5, 0, 5);
        var g = Off(gate.AddComponent<GateMechanism>());
        g.isOn = true;
        g.positionIsOn = g.targetPosition = new Vector3(5, 3, 5);
        var lift = Off(new GameObject("Lift").AddComponent<Elevator>());
        lift.positionIsOff = lift.targetPosition = new Vector3(9, 0, 31);
        var lab = Off(new GameObject("LabBar").AddComponent<LabProgress>());
        lab.t = 5f;
        lab.complete = true;
        Off(new GameObject("Punt").AddComponent<BoatScript>()).paddlesCount = 1;

        Boss();
        Dial("Dial", new Vector3(3, 1, 0), kinematic: false);
        Dial("LockedDial", new Vector3(6, 1, 0), kinematic: true);
        new GameObject("Signals").AddComponent<Signals>();
    }

    private static T Off<T>(T b)
        where T : Behaviour
    {
        b.enabled = false;
        return b;
    }

    /// <summary>A kinematic body in a child of the switch at a local position: it stays put in the air.</summary>
    private static Rigidbody Part(GameObject owner, Vector3 local)
    {
        var part = new GameObject(owner.Name + "Part");
        part.transform.SetParent(owner.transform, false);
        part.transform.LocalPosition = local;
        part.AddComponent<BoxCollider>().size = new Vector3(0.1f);
        var rb = part.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        return rb;
    }

    /// <summary>A switch at a base with its cap: a box on a slider along y (±0.05 m), sprung back to the base.</summary>
    private static PhysicsButton Cap(string name, Vector3 at)
    {
        var button = new GameObject(name);
        button.transform.Position = at;
        var cap = new GameObject(name + "Cap");
        cap.transform.SetParent(button.transform, false);
        cap.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.05f, 0.2f);
        var rb = cap.AddComponent<Rigidbody>();
        rb.mass = 0.5f;

        // the spring alone holds it: at rest the cap stands at the base
        rb.useGravity = false;
        var joint = cap.AddComponent<ConfigurableJoint>();
        joint.SetAngularMotion(ConfigurableJointMotion.Locked);
        joint.xMotion = ConfigurableJointMotion.Locked;
        joint.zMotion = ConfigurableJointMotion.Locked;
        joint.yMotion = ConfigurableJointMotion.Limited;
        joint.linearLimit = new SoftJointLimit(0.05f);
        joint.yDrive = new JointDrive(CapSpring, 20f);
        var b = button.AddComponent<PhysicsButton>();
        b.rigidbody = rb;
        b.configurableJoint = joint;
        return b;
    }

    /// <summary>A disc on a hinge about y, sprung back to yaw 0; a locked one is kinematic.</summary>
    private static void Dial(string name, Vector3 at, bool kinematic)
    {
        var go = new GameObject(name);
        go.transform.Position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.05f, 0.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2f;
        rb.isKinematic = kinematic;
        if (!kinematic)
        {
            var hinge = go.AddComponent<ConfigurableJoint>();
            hinge.axis = Vector3.UnitY;
            hinge.secondaryAxis = Vector3.UnitX;
            hinge.SetLinearMotion(ConfigurableJointMotion.Locked);
            hinge.angularYMotion = ConfigurableJointMotion.Locked;
            hinge.angularZMotion = ConfigurableJointMotion.Locked;
            hinge.angularXDrive = new JointDrive(DialSpring, 4f);
        }

        var dial = Off(go.AddComponent<ArrowScript>());
        dial.targetAngle = 90f;
    }

    private static void Boss()
    {
        var controller = new AnimatorController()
            .AddBool("PlayerInLOS")
            .AddFloat("DistanceToPlayer", 1000f)
            .AddInteger("SearchAnimation")
            .AddBool("Die");
        var patrol = controller.AddState("Patrol");
        var dying = controller.AddState("Dying");
        patrol.AddTransition(dying).WhenTrue("Die");
        var go = new GameObject("Boss");
        go.transform.LocalScale = new Vector3(0.5f);
        Off(go.AddComponent<BossScript>());
        go.AddComponent<Animator>().Controller = controller;
    }
}

/// <summary>Operations to call from a script, each saying so in the log, and level events they run.</summary>
internal sealed class Signals : Behaviour
{
    public LevelEvent onRang = new();
    public LevelEvent<int> onCount = new();

    public void Ring()
    {
        Log.Message("[Signals] rang on " + name);
        onRang.Invoke();
    }

    public void Count(int n)
    {
        Log.Message("[Signals] count " + n);
        onCount.Invoke(n);
    }

    public void Count(string s) => Log.Message("[Signals] count text " + s);

    public void Mix(float f, bool b, GameObject? g) => Log.Message($"[Signals] mix {f} {b} {g?.Name ?? "none"}");

    public void Spawn()
    {
        var copy = GameObject.Instantiate(gameObject);
        copy.Name = "SignalsCopy";
    }

    public void Fail() => throw new InvalidOperationException("it broke");

    public void Boss(Animator animator) => animator.SetBool("Die", true);
}
