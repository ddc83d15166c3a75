/*
 * Gives a physics test its own engine loop and a way to advance it in whole fixed steps. The base
 * constructor makes the loop before the test body runs, and the static builders then create
 * objects that this loop simulates without being handed it. Tests call the builders first, then
 * Steps or Seconds, and read the outcome from the bodies or from a ContactRecorder attached to
 * them.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine.Tests.Physics;

/// <summary>A fresh loop per test, and small builders for bodies and ground.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected PhysicsFixture() => Loop = new GameLoop();

    protected GameLoop Loop { get; }

    protected PhysicsWorld World => Loop.Physics;

    public void Dispose()
    {
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The default slab is 1 thick and centred at y = -0.5, so its top face is at y = 0 and heights
    /// in the tests count from there. It has no Rigidbody and so stays put.
    /// </summary>
    protected static GameObject Ground(float friction = 0.6f, Quaternion? rotation = null, Vector3? position = null, Vector3? size = null)
    {
        var g = new GameObject("Ground");
        g.transform.Position = position ?? new Vector3(0, -0.5f, 0);
        g.transform.Rotation = rotation ?? Quaternion.Identity;
        var c = g.AddComponent<BoxCollider>();
        c.size = size ?? new Vector3(40, 1, 40);
        c.sharedMaterial = new PhysicMaterial("ground", friction, friction);
        return g;
    }

    protected static Rigidbody Box(string name, Vector3 position, float mass = 1f, float size = 1f, float? friction = null)
    {
        var go = new GameObject(name);
        go.transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = new Vector3(size);
        // Without a friction value the collider's material is left as it was; with one it gets a
        // new material that a test can change on its own.
        if (friction is { } f)
        {
            c.sharedMaterial = new PhysicMaterial(name, f, f);
        }

        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    protected static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.Position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>Runs whole physics steps (frames of exactly one step).</summary>
    protected void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.RunFrame(Time.FixedDeltaTime);
        }
    }

    /// <summary>
    /// Rounding matters because the division may come out just under a whole number, which a bare
    /// cast would cut down by one step. At 0.02 s per step, 1.5 s makes 75.
    /// </summary>
    protected void Seconds(float s) => Steps((int)MathF.Round(s / Time.FixedDeltaTime));
}

/// <summary>Records what the engine reports to an object.</summary>
public sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Events = [];
    public readonly List<(Vector3 Impulse, Vector3 Normal, Vector3 RelativeVelocity, int Points, string Other)> Enters = [];
    public float? BrokenWith;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("enter:" + collision.collider.name);
        // Values are taken out during the callback, so tests need not hold on to the Collision.
        // GetContact(0) relies on there being at least one contact point.
        Enters.Add((collision.impulse, collision.GetContact(0).normal, collision.relativeVelocity, collision.contactCount, collision.collider.name));
    }

    protected internal override void OnCollisionStay(Collision collision) => Events.Add("stay:" + collision.collider.name);

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("exit:" + collision.collider.name);

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("tenter:" + other.name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("texit:" + other.name);

    protected internal override void OnJointBreak(float breakForce)
    {
        Events.Add("break");
        BrokenWith = breakForce;
    }

    /// <summary>
    /// Matches the whole string, so counting "enter:Ground" does not pick up "tenter:Ground".
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}
