using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Content.Tests.Switches;

/// <summary>
/// A fresh loop with gravity and a floor for the kit's switches, the action words sent meanwhile,
/// and frames of a sixtieth of a second (so per-frame switching runs as in the game).
/// </summary>
public abstract class SwitchWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly Action<string> _onAction;

    protected SwitchWorld()
    {
        Loop = new GameLoop();
        _onAction = Actions.Add;
        GameEvents.ActionSent += _onAction;
        var floor = new GameObject("Floor");
        floor.transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
    }

    protected GameLoop Loop { get; }

    protected List<string> Actions { get; } = [];

    protected int Count(string word) => Actions.Count(a => a == word);

    protected void Seconds(float s) => Loop.RunFor(s, Frame);

    protected void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.RunFrame(Frame);
        }
    }

    /// <summary>A loose box of the given mass (side in m) dropped at a point.</summary>
    protected static Rigidbody Box(string name, Vector3 at, float mass, float side = 0.6f)
    {
        var go = new GameObject(name);
        go.transform.Position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(side);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public virtual void Dispose()
    {
        GameEvents.ActionSent -= _onAction;
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }
}
