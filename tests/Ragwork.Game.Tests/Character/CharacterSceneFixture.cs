using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Game.Tests.Character;

/// <summary>A fresh loop per test, a ground, boxes, and the log lines written meanwhile.</summary>
public abstract class CharacterSceneFixture : IDisposable
{
    protected CharacterSceneFixture()
    {
        Loop = new GameLoop();
        Log.MessageLogged += Record;
    }

    protected GameLoop Loop { get; }

    /// <summary>Every log line written since the test began.</summary>
    protected List<string> Lines { get; } = [];

    public virtual void Dispose()
    {
        Log.MessageLogged -= Record;
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A static slab whose top face is the plane y = 0.</summary>
    protected static BoxCollider Ground(PhysicMaterial? material = null)
    {
        var g = new GameObject("Ground");
        g.transform.Position = new Vector3(0, -0.5f, 0);
        var c = g.AddComponent<BoxCollider>();
        c.size = new Vector3(40, 1, 40);
        c.sharedMaterial = material ?? new PhysicMaterial("ground");
        return c;
    }

    protected static Rigidbody Box(string name, Vector3 position, float mass = 1f, PhysicMaterial? material = null)
    {
        var go = new GameObject(name);
        go.transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = Vector3.One;
        if (material is not null)
        {
            c.sharedMaterial = material;
        }

        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    protected void Steps(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.RunFrame(Time.FixedDeltaTime);
        }
    }

    private void Record(LogEntry entry) => Lines.Add(entry.Message);
}
