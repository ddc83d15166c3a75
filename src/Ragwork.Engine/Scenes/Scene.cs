namespace Ragwork.Engine;

/// <summary>A loaded scene: a name and its build index.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position among the registered scenes; 0 is the title scene, −1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public override string ToString() => Name;
}

/// <summary>The state of a scene load; it completes on a later frame than the one that asked for it.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }

    public bool IsDone { get; internal set; }

    /// <summary>0 until the load has run, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>When false the load waits (for a loading screen) until it is set again.</summary>
    public bool AllowActivation { get; set; } = true;

    private readonly CallbackList<SceneLoad> _completed = new();

    /// <summary>Raised once the new scene has been built (a failing handler is logged).</summary>
    public event Action<SceneLoad>? Completed
    {
        add => _completed.Bind(value);
        remove => _completed.Unbind(value);
    }

    internal long RequestedOnFrame { get; init; }

    internal void Complete()
    {
        IsDone = true;
        _completed.Invoke(this);
    }
}
