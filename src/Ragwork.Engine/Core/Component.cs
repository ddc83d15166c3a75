namespace Ragwork.Engine;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. Lifecycle callbacks (override
/// what you need; the engine only calls what a type overrides):
/// <list type="number">
/// <item><see cref="Awake"/> — created, once, when the object is first active;</item>
/// <item><see cref="OnEnable"/> — became active (and enabled);</item>
/// <item><see cref="Start"/> — once, before the component's first fixed step or frame;</item>
/// <item><see cref="FixedUpdate"/> — every physics step, before the physics advances;</item>
/// <item>contact, trigger and joint-break callbacks — after each physics step;</item>
/// <item><see cref="Update"/>, then routines, then <see cref="LateUpdate"/> — every rendered frame;</item>
/// <item><see cref="OnDisable"/> — became inactive; <see cref="OnDestroy"/> — destroyed.</item>
/// </list>
/// Within one phase components run in creation order. While the loop is paused only components
/// marked <see cref="IRunsWhilePaused"/> get the frame callbacks (see <see cref="GameLoop.Paused"/>).
/// </summary>
public abstract class Component
{
    private static long _nextSerial;

    internal long Serial = Interlocked.Increment(ref _nextSerial);
    internal GameObject? Owner;

    // queued for destruction at the end of the frame; until then it lives on, but never starts
    internal bool DestroyQueued;

    // the order it first woke in: starts waiting together run in this order
    internal long WakeOrder;

    private ComponentState _state;

    internal ComponentState State => _state;

    internal bool Destroyed => _state == ComponentState.Destroyed;

    internal bool HasStarted => ComponentLife.HasStarted(_state);

    /// <summary>The type is <see cref="IRunsWhilePaused"/>: read by the loop every paused frame, so kept in a field.</summary>
    internal readonly bool RunsWhilePaused;

    protected Component() => RunsWhilePaused = this is IRunsWhilePaused;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => Owner ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The object's name.</summary>
    public string name
    {
        get => Owner?.Name ?? string.Empty;
        set => gameObject.Name = value;
    }

    /// <summary>The object's tag.</summary>
    public string tag => Owner?.Tag ?? string.Empty;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed => Destroyed || Owner is null || Owner.IsDestroyed;

    public bool CompareTag(string t) => Owner is not null && Owner.Tag == t;

    public T? GetComponent<T>() where T : class => Owner?.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>() where T : class => Owner?.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Owner?.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        Owner?.GetComponentsInChildren<T>(includeInactive) ?? [];

    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>Whether this component takes part in the callbacks now.</summary>
    internal virtual bool IsLive => Owner is not null && Owner.ActiveInHierarchy && !Destroyed;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A body part of this object started touching another collider.</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision)
    {
    }

    /// <summary>A contact that began earlier still holds after this physics step.</summary>
    protected internal virtual void OnCollisionStay(Physics.Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Physics.Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    /// <summary>A joint on this object broke; the force (N) that broke it.</summary>
    protected internal virtual void OnJointBreak(float breakForce)
    {
    }

    /// <summary>The one way the state changes (the loop calls it); throws on a move the lifecycle does not have.</summary>
    internal ComponentState MoveTo(ComponentState to)
    {
        var from = _state;
        if (!ComponentLife.CanMove(from, to))
        {
            throw new InvalidOperationException($"[Engine] {this}: a component cannot go from {from} to {to}");
        }

        _state = to;
        return from;
    }

    /// <summary>
    /// Called on a fresh copy made by <see cref="GameObject.Instantiate(GameObject)"/> after its
    /// fields were copied and its references into the template remapped, before it wakes.
    /// Components holding native state reset it here.
    /// </summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.Serial = Interlocked.Increment(ref _nextSerial);
        c.Owner = null;

        // a copy begins a life of its own
        c._state = ComponentState.Created;
        c.DestroyQueued = false;
        c.WakeOrder = 0;
        return c;
    }

    public override string ToString() => $"{Owner?.Name ?? "?"} ({GetType().Name})";
}

/// <summary>A component that can be switched off; a disabled behaviour gets no callbacks but stays attached.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the behaviour takes part in the frame, step and contact callbacks.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Owner?.Loop?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && IsLive;

    internal override bool IsLive => base.IsLive && _enabled;

    /// <summary>Starts a routine that runs until it ends, is stopped, or this behaviour becomes inactive.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) =>
        (Owner?.Loop ?? GameLoop.Current).Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => (Owner?.Loop ?? GameLoop.Current).Routines.StopAll(this);
}
