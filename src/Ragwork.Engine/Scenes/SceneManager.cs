namespace Ragwork.Engine;

/// <summary>
/// Named scenes built by registered builders. The first registered scene (build index 0) is
/// the title scene. Loading replaces every object except those kept across loads; the load
/// runs at the start of a later frame.
/// </summary>
public sealed class SceneManager
{
    private readonly List<(string Name, Action<Scene> Build)> _builders = [];
    private readonly Dictionary<string, string> _aliases = new(StringComparer.Ordinal);
    private readonly GameLoop _loop;
    private SceneLoad? _pending;

    internal SceneManager(GameLoop loop)
    {
        _loop = loop;
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
    }

    /// <summary>The scene new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene Persistent { get; }

    public int SceneCount => _builders.Count;

    private readonly CallbackList<Scene> _sceneLoaded = new();

    /// <summary>Raised after a scene has been built (a failing handler is logged, the load completes).</summary>
    public event Action<Scene>? SceneLoaded
    {
        add => _sceneLoaded.Bind(value);
        remove => _sceneLoaded.Unbind(value);
    }

    private readonly CallbackList<Scene> _sceneUnloaded = new();

    /// <summary>
    /// Raised when a load has destroyed the objects of the scene it replaces, before the new scene
    /// is built (a failing handler is logged, the load goes on).
    /// </summary>
    public event Action<Scene>? SceneUnloaded
    {
        add => _sceneUnloaded.Bind(value);
        remove => _sceneUnloaded.Unbind(value);
    }

    /// <summary>Registers a scene builder; the first registered is the title scene.</summary>
    public void Register(string name, Action<Scene> build)
    {
        var i = _builders.FindIndex(b => b.Name == name);
        if (i >= 0)
        {
            _builders[i] = (name, build);
        }
        else
        {
            _builders.Add((name, build));
        }
    }

    /// <summary>
    /// Lets an old name of a scene still load it (a scene renamed after scripts and habits used its
    /// old name). The scene loads under its own name; a registered scene of that name wins.
    /// </summary>
    public void Alias(string alias, string name) => _aliases[alias] = name;

    public bool Exists(string name) => _builders.Exists(b => b.Name == Resolve(name));

    /// <summary>The registered name an alias stands for; any other name as it is.</summary>
    public string Resolve(string name) =>
        !_builders.Exists(b => b.Name == name) && _aliases.TryGetValue(name, out var to) ? to : name;

    public string NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _builders.Count ? _builders[buildIndex].Name : string.Empty;

    public IEnumerable<string> Names => _builders.Select(b => b.Name);

    /// <summary>Asks for a scene by name; returns null (and logs) for an unknown name.</summary>
    public SceneLoad? LoadScene(string name)
    {
        if (!Exists(name))
        {
            Log.Error($"[Scenes] no scene named '{name}'");
            return null;
        }

        var load = new SceneLoad(Resolve(name)) { RequestedOnFrame = Time.FrameCount };
        _pending = load;
        return load;
    }

    public SceneLoad? LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _builders.Count)
        {
            Log.Error($"[Scenes] no scene with build index {buildIndex}");
            return null;
        }

        return LoadScene(_builders[buildIndex].Name);
    }

    /// <summary>Builds a scene at once (tests, the headless runner and the first scene).</summary>
    public Scene LoadSceneNow(string name)
    {
        var load = new SceneLoad(Resolve(name)) { RequestedOnFrame = -1 };
        Run(load);
        return ActiveScene;
    }

    internal void KeepAcrossLoads(GameObject root) => SetSceneRecursive(root, Persistent);

    /// <summary>Runs a load asked for on an earlier frame.</summary>
    internal void ProcessPending()
    {
        var load = _pending;
        if (load is null || load.RequestedOnFrame >= Time.FrameCount || !load.AllowActivation)
        {
            return;
        }

        _pending = null;
        Run(load);
    }

    private void Run(SceneLoad load)
    {
        var index = _builders.FindIndex(b => b.Name == load.SceneName);
        if (index < 0)
        {
            Log.Error($"[Scenes] no scene named '{load.SceneName}'");
            return;
        }

        var old = ActiveScene;
        _loop.UnloadScene(old);
        old.IsLoaded = false;
        _sceneUnloaded.Invoke(old);
        var scene = new Scene(load.SceneName, index);
        ActiveScene = scene;
        try
        {
            _builders[index].Build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        scene.IsLoaded = true;
        _sceneLoaded.Invoke(scene);
        load.Complete();
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var c in go.transform.Children)
        {
            SetSceneRecursive(c.gameObject, scene);
        }
    }
}
