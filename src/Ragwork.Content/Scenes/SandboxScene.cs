using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Level;

namespace Ragwork.Content.Scenes;

/// <summary>
/// A physics playground for the engine: a ground, a stack of ten boxes, a ball rolling down a
/// ramp, a chain of five boxes swinging on joints, and a trigger volume the ball rolls through.
/// The main camera stands at (0, 1.5, 0) looking along +z at the stack, the chain, a red cube on
/// the right, a blue one on the left and a glowing lamp between them; the ramp run is behind it.
/// </summary>
public sealed class SandboxScene : ISceneDefinition
{
    public string Name => "sandbox";

    public void Build(Scene scene)
    {
        Looks.Ground(60, 15);

        var stackMesh = MeshFactory.Box(new Vector3(0.5f));
        Material[] stackLooks = [Looks.Solid(Palette.Mustard), Looks.Solid(Palette.Cream), Looks.Solid(Palette.Teal), Looks.Solid(Palette.Sage)];

        for (var i = 0; i < 10; i++)
        {
            var box = new GameObject("StackBox" + i);
            box.transform.Position = new Vector3(-4, 0.25f + (i * 0.5f), 4);
            box.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.15f);
            box.AddComponent<BoxCollider>().size = new Vector3(0.5f);
            box.AddComponent<Rigidbody>().mass = 2f;
            Looks.Show(box, stackMesh, stackLooks[i % stackLooks.Length]);
        }

        // a ramp falling toward +x, the ball starts at its top
        var ramp = new GameObject("Ramp");
        ramp.transform.Position = new Vector3(0, 1.2f, -4);
        ramp.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -20f * EulerMath.Deg2Rad);
        ramp.AddComponent<BoxCollider>().size = new Vector3(6, 0.3f, 2);
        Looks.Show(ramp, MeshFactory.Box(new Vector3(6, 0.3f, 2)), Looks.Solid(Palette.Wood, 0.15f, "Ramp"));

        // a backstop past the trigger keeps the ball in the sandbox
        var wall = new GameObject("Backstop");
        wall.transform.Position = new Vector3(12, 0.75f, -4);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1.5f, 6);
        Looks.Show(wall, MeshFactory.Box(new Vector3(0.5f, 1.5f, 6)), Looks.Solid(Palette.Slate, 0.2f, "Backstop"));

        var ball = new GameObject("Ball");
        ball.transform.Position = new Vector3(-2.4f, 2.6f, -4);
        ball.AddComponent<SphereCollider>().radius = 0.4f;
        ball.AddComponent<Rigidbody>().mass = 3f;
        Looks.Show(ball, MeshFactory.Sphere(0.4f), Looks.Solid(Palette.Teal, 0.6f, "Ball"));

        var linkMesh = MeshFactory.Box(new Vector3(0.4f, 0.2f, 0.2f));
        Material[] linkLooks = [Looks.Solid(Palette.Brass, 0.7f, "Brass"), Looks.Solid(Palette.Slate, 0.4f, "Slate")];

        Rigidbody? previous = null;
        for (var i = 0; i < 5; i++)
        {
            var link = new GameObject("ChainLink" + i);
            link.transform.Position = new Vector3(4 + (i * 0.6f), 5, 4);
            link.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.2f, 0.2f);
            var rb = link.AddComponent<Rigidbody>();
            rb.mass = 0.5f;
            var joint = link.AddComponent<ConfigurableJoint>();
            joint.SetLinearMotion(ConfigurableJointMotion.Locked);
            joint.anchor = new Vector3(-0.3f, 0, 0);
            joint.connectedBody = previous;
            Looks.Show(link, linkMesh, linkLooks[i % 2]);
            previous = rb;
        }

        var zone = new GameObject("TriggerZone");
        zone.transform.Position = new Vector3(6, 1, -4);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2, 2, 3);
        trigger.isTrigger = true;
        zone.AddComponent<TriggerCounter>();
        var glass = Looks.Solid(Palette.Mint with { a = 0.22f }, 0.6f, "Zone");
        Looks.Show(zone, MeshFactory.Box(new Vector3(2, 2, 3)), glass).castShadows = false;

        AddScenery();
        AddViewAndLight();

        // a level of one open-ended quest, as the playground has; with no character here it
        // has no spawn point to put one at
        var level = new GameObject("Sandbox").AddComponent<LevelController>();
        level.quests = [new Quest { taskInTasksBar = "Explore the sandbox" }];
    }

    /// <summary>Static pieces in front of the main camera: the two marker cubes on plinths, a lamp and a smoking chimney.</summary>
    private static void AddScenery()
    {
        var plinthMesh = MeshFactory.Box(new Vector3(0.8f, 0.5f, 0.8f));
        var stone = Looks.Solid(Palette.Stone, 0.1f, "Stone");
        var cube = MeshFactory.Box();
        foreach (var (name, x, color) in new[] { ("RedCube", 2f, Palette.Red), ("BlueCube", -2f, Palette.Blue) })
        {
            var plinth = new GameObject(name + "Plinth");
            plinth.transform.Position = new Vector3(x, 0.25f, 5);
            plinth.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.5f, 0.8f);
            Looks.Show(plinth, plinthMesh, stone);

            var go = new GameObject(name);
            go.transform.Position = new Vector3(x, 1, 5);
            go.AddComponent<BoxCollider>().size = Vector3.One;
            Looks.Show(go, cube, Looks.Solid(color, 0.35f, name));
        }

        var post = new GameObject("LampPost");
        post.transform.Position = new Vector3(0, 0.45f, 7);
        post.AddComponent<BoxCollider>().size = new Vector3(0.16f, 0.9f, 0.16f);
        Looks.Show(post, MeshFactory.Cylinder(0.9f, 0.08f), Looks.Solid(Palette.Slate, 0.3f, "Post"));

        var lamp = new GameObject("Lamp");
        lamp.transform.Position = new Vector3(0, 1.2f, 7);
        lamp.AddComponent<SphereCollider>().radius = 0.35f;
        Looks.Show(lamp, MeshFactory.Sphere(0.35f), Looks.Glowing(Palette.LampShell, Palette.LampGlow, "Lamp")).castShadows = false;

        var chimney = new GameObject("Chimney");
        chimney.transform.Position = new Vector3(-1.2f, 0.3f, 9);
        chimney.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.6f, 0.5f);
        Looks.Show(chimney, MeshFactory.Cylinder(0.6f, 0.25f), Looks.Solid(Palette.Wood, 0.1f, "Chimney"));

        var smoke = new GameObject("Smoke");
        smoke.transform.Position = new Vector3(-1.2f, 0.65f, 9);
        ParticlePresets.Smoke(smoke.AddComponent<ParticleEmitter>());
    }

    private static void AddViewAndLight()
    {
        var view = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        view.transform.Position = new Vector3(0, 1.5f, 0);
        var camera = view.AddComponent<Camera>();

        // wide enough to hold the stack on the left and the chain on the right
        camera.fieldOfView = 70f;
        camera.farClipPlane = 200f;

        Daylight.Apply(new Vector3(50, 30, 0), 1.1f, fogStart: 12f, fogEnd: 70f, shadowDistance: 22f);
    }
}

/// <summary>Logs what enters and leaves its trigger, so runs show the trigger working.</summary>
public sealed class TriggerCounter : Behaviour
{
    public int entered;
    public int exited;

    protected override void OnTriggerEnter(Collider other)
    {
        entered++;
        Log.Message($"[Sandbox] {other.name} entered {name}");
    }

    protected override void OnTriggerExit(Collider other)
    {
        exited++;
        Log.Message($"[Sandbox] {other.name} left {name}");
    }
}
