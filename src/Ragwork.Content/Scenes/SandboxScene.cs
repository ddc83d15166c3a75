using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Content.Scenes;

/// <summary>
/// A physics playground for the engine: a ground, a stack of ten boxes, a ball rolling down a
/// ramp, a chain of five boxes swinging on joints, and a trigger volume the ball rolls through.
/// </summary>
public sealed class SandboxScene : ISceneDefinition
{
    public string Name => "sandbox";

    public void Build(Scene scene)
    {
        var ground = new GameObject("Ground");
        ground.transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);

        for (var i = 0; i < 10; i++)
        {
            var box = new GameObject("StackBox" + i);
            box.transform.Position = new Vector3(-4, 0.25f + (i * 0.5f), 4);
            box.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.15f);
            box.AddComponent<BoxCollider>().size = new Vector3(0.5f);
            box.AddComponent<Rigidbody>().mass = 2f;
        }

        // a ramp falling toward +x, the ball starts at its top
        var ramp = new GameObject("Ramp");
        ramp.transform.Position = new Vector3(0, 1.2f, -4);
        ramp.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -20f * EulerMath.Deg2Rad);
        ramp.AddComponent<BoxCollider>().size = new Vector3(6, 0.3f, 2);

        // a backstop past the trigger keeps the ball in the sandbox
        var wall = new GameObject("Backstop");
        wall.transform.Position = new Vector3(12, 0.75f, -4);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1.5f, 6);

        var ball = new GameObject("Ball");
        ball.transform.Position = new Vector3(-2.4f, 2.6f, -4);
        ball.AddComponent<SphereCollider>().radius = 0.4f;
        ball.AddComponent<Rigidbody>().mass = 3f;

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
            previous = rb;
        }

        var zone = new GameObject("TriggerZone");
        zone.transform.Position = new Vector3(6, 1, -4);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2, 2, 3);
        trigger.isTrigger = true;
        zone.AddComponent<TriggerCounter>();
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
