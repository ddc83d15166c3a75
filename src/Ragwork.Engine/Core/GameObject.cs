using System.Numerics;

namespace Ragwork.Engine;

/// <summary>
/// An object of the scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/>
/// and components. Objects belong to the loop that was current when they were created.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an active object at the world origin in the current loop's active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, GameLoop.Current)
    {
    }

    internal GameObject(string name, GameLoop loop, bool register = true)
    {
        Name = name;
        Loop = loop;
        transform = new Transform();
        transform.Owner = this;
        _components.Add(transform);
        Scene = loop.Scenes.ActiveScene;
        if (register)
        {
            loop.Register(this);
        }
    }

    /// <summary>Creates an object and adds components of the given types, in order.</summary>
    public static GameObject Create(string name, params Type[] components)
    {
        var go = new GameObject(name);
        foreach (var t in components)
        {
            go.AddComponent(t);
        }

        return go;
    }

    internal GameLoop Loop { get; }

    internal long Serial { get; } = Interlocked.Increment(ref _nextSerial);

    private static long _nextSerial;

    public string Name { get; set; }

    /// <summary>The tag ("Untagged" by default); the game relies on "Player", "BottomBound" and others.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= 32)
            {
                Log.Error($"[GameObject] layer {value} out of range for {Name}");
                return;
            }

            _layer = value;
            Interlocked.Increment(ref LayersVersion);
            LayerChanged?.Invoke();
        }
    }

    internal event Action? LayerChanged;

    /// <summary>Bumped by every layer change of any object, for caches of layers (the physics' pair filter).</summary>
    internal static int LayersVersion;

    public Transform transform { get; }

    /// <summary>The scene the object belongs to; objects kept across loads belong to none.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active.</summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (transform.parent?.gameObject.ActiveInHierarchy ?? true);

    /// <summary>True once destroyed; <see cref="Destroy(GameObject)"/> takes effect at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>The components, transform first, in the order added.</summary>
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string t) => Tag == t;

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (wasActive != ActiveInHierarchy)
        {
            Loop.HierarchyActiveChanged(this);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException("not an attachable component type: " + type.Name, nameof(type));
        }

        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private int _hooksVersion = -1;
    private Hooks _hooks;

    internal int ComponentsVersion;

    /// <summary>
    /// Changes whenever any object of any loop gains or loses a component (caches of who wants
    /// which callback key on it); atomic, so loops on other threads can never turn it back.
    /// </summary>
    internal static int AnyComponentsVersion;

    /// <summary>Whether any component here overrides the callback (cached per change of components).</summary>
    internal bool WantsHook(Hooks hook)
    {
        if (_hooksVersion != ComponentsVersion)
        {
            _hooks = Hooks.None;
            foreach (var c in _components)
            {
                _hooks |= HookTable.Of(c.GetType());
            }

            _hooksVersion = ComponentsVersion;
        }

        return (_hooks & hook) != 0;
    }

    internal Component Attach(Component c, bool wake = true)
    {
        c.Owner = this;
        _components.Add(c);
        ComponentsVersion++;
        Interlocked.Increment(ref AnyComponentsVersion);
        if (wake)
        {
            Loop.ComponentAdded(c);
        }

        return c;
    }

    internal void Detach(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
        Interlocked.Increment(ref AnyComponentsVersion);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Fills a caller-owned list (no allocation when it has room).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in transform.ChildList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of the type on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in transform.ChildList)
        {
            child.gameObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.Loop.QueueDestroy(obj);
    }

    /// <summary>Destroys an object after a delay in game seconds.</summary>
    public static void Destroy(GameObject? obj, float delay)
    {
        if (obj is null)
        {
            return;
        }

        if (delay <= 0f)
        {
            Destroy(obj);
            return;
        }

        obj.Loop.DestroyLater(obj, delay);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.Destroyed || component is Transform)
        {
            return;
        }

        component.Owner?.Loop.QueueDestroy(component);
    }

    /// <summary>Destroys at once, inside the current callback. Prefer <see cref="Destroy(GameObject)"/>.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.Loop.DestroyNow(obj);
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.transform.root.gameObject;
        root.Loop.Scenes.KeepAcrossLoads(root);
    }

    /// <summary>Copies a template object: its whole hierarchy and every component.</summary>
    public static GameObject Instantiate(GameObject template) => Cloner.Clone(template, null, null, null);

    public static GameObject Instantiate(GameObject template, Transform? parent) => Cloner.Clone(template, parent, null, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(template, parent, position, rotation);

    /// <summary>Copies the template's object and returns the copy's component of the same type.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Clone(template.gameObject, parent, null, null);
        var index = template.gameObject.Components.ToList().IndexOf(template);
        return (T)copy.Components[index];
    }

    /// <summary>The first live, active object with the name, in creation order.</summary>
    public static GameObject? Find(string name) => GameLoop.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => GameLoop.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => GameLoop.Current.FindAllWithTag(tag);

    /// <summary>The first live component of the type on an active object, in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        GameLoop.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        GameLoop.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => Name;
}
