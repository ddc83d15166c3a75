using System.Diagnostics;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine;

/// <summary>Settings of a loop.</summary>
public sealed record GameLoopOptions
{
    /// <summary>Seed of <see cref="Rand"/>.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>
    /// Headless runs advance the real clock by the frame time handed to <see cref="GameLoop.RunFrame"/>,
    /// so a run is a pure function of its inputs; a window reads a stopwatch.
    /// </summary>
    public bool RealClockFromFrames { get; init; } = true;

    public PhysicsSettings Physics { get; init; } = new();
}

/// <summary>
/// Owns the objects, the phases, the routines, the physics world and the scenes, and runs the
/// frame. One pass of <see cref="RunFrame"/>:
/// <list type="number">
/// <item>a scene load asked for on an earlier frame; pending first-frame starts;</item>
/// <item>fixed steps while the game clock allows (at most <see cref="Time.MaxFixedStepsPerFrame"/>):
/// every behaviour's fixed step, routines waiting for the fixed step, kinematic moves, the physics
/// step, then contact, trigger and joint-break callbacks;</item>
/// <item>every behaviour's frame callback, routines, late frame callbacks;</item>
/// <item>drawing (<see cref="Render"/>), then end-of-frame routines and queued destruction.</item>
/// </list>
/// </summary>
public sealed class GameLoop : IDisposable
{
    private static GameLoop? _current;

    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly PhaseList _fixed = new();
    private readonly PhaseList _update = new();
    private readonly PhaseList _late = new();
    private readonly List<object> _destroyQueue = [];
    private readonly List<(GameObject Obj, double At)> _delayedDestroy = [];
#pragma warning disable RS0030 // the one sanctioned reading of the wall clock: a window's real clock
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();
#pragma warning restore RS0030
    private double _realTime;
    private bool _objectsDirty;
    private bool _disposed;

    public GameLoop(GameLoopOptions? options = null)
    {
        Options = options ?? new GameLoopOptions();
        _current?.Dispose();
        _current = this;
        Time.Reset();
        Layers.ResetNames();
        Input.VirtualInput.Reset();
        Input.Pointers.Reset();
        DebugDraw.Clear();
        Rand.Seed(Options.Seed);
#pragma warning disable RS0030 // see the field
        Time.RealClock = Options.RealClockFromFrames ? () => _realTime : () => _stopwatch.Elapsed.TotalSeconds;
#pragma warning restore RS0030
        Routines = new RoutineScheduler();
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this, Options.Physics);
    }

    /// <summary>The loop objects are created in; the last one constructed.</summary>
    public static GameLoop Current => _current ?? new GameLoop();

    /// <summary>True when a loop exists (components may be used without one in unit tests).</summary>
    public static bool HasCurrent => _current is not null;

    public GameLoopOptions Options { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    // the loop's own events are guarded like the phases: a failing handler is logged, the frame goes on
    private readonly CallbackList _render = new();
    private readonly CallbackList _frameStarting = new();
    private readonly CallbackList _fixedStepStarting = new();
    private readonly CallbackList _fixedStepDone = new();
    private readonly CallbackList _frameDone = new();

    /// <summary>Drawing, between the late frame callbacks and the end-of-frame routines.</summary>
    public event Action? Render
    {
        add => _render.Bind(value);
        remove => _render.Unbind(value);
    }

    /// <summary>Raised at the start of each frame, before anything else runs (device input, scripted input).</summary>
    public event Action? FrameStarting
    {
        add => _frameStarting.Bind(value);
        remove => _frameStarting.Unbind(value);
    }

    /// <summary>
    /// Raised at the end of each frame, after everything the frame ran and before the controls'
    /// pressed and released edges roll over (a recording reads what the frame's controls were).
    /// </summary>
    public event Action? FrameDone
    {
        add => _frameDone.Bind(value);
        remove => _frameDone.Unbind(value);
    }

    /// <summary>Raised before each fixed step's behaviours (the sim's per-step measurements).</summary>
    public event Action? FixedStepStarting
    {
        add => _fixedStepStarting.Bind(value);
        remove => _fixedStepStarting.Unbind(value);
    }

    /// <summary>Raised after each fixed step's physics and callbacks.</summary>
    public event Action? FixedStepDone
    {
        add => _fixedStepDone.Bind(value);
        remove => _fixedStepDone.Unbind(value);
    }

    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Runs one frame of the given real length in seconds.</summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        if (!float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime < 0f)
        {
            unscaledDeltaTime = 0f;
        }

        Time.FrameCount++;
        _realTime += unscaledDeltaTime;
        _frameStarting.Invoke();
        Input.Pointers.BeginFrame();
        Scenes.ProcessPending();

        var fixedDt = Time.FixedDeltaTime;
        var dt = MathF.Min(unscaledDeltaTime * Time.TimeScale, fixedDt * Time.MaxFixedStepsPerFrame);
        Time.UnscaledDeltaTime = unscaledDeltaTime;
        Time.FrameDeltaTime = dt;
        Time.FrameTime += dt;
        RunStarts();

        // the fixed clock follows the game clock in whole steps
        while (Time.FixedTime + fixedDt <= Time.FrameTime + 1e-7)
        {
            FixedStep(fixedDt);
        }

        RunStarts();
        _update.Run(static c => c.Update());
        Routines.Run(WaitKind.Frame);
        _late.Run(static c => c.LateUpdate());
        _render.Invoke();
        Routines.Run(WaitKind.EndOfFrame);
        ProcessDestroys();
        _frameDone.Invoke();
        Input.VirtualInput.EndFrame();
    }

    /// <summary>Runs frames covering the given game time at a fixed frame length.</summary>
    public void RunFor(float seconds, float frameTime = 1f / 60f)
    {
        var frames = (int)MathF.Round(seconds / frameTime);
        for (var i = 0; i < frames; i++)
        {
            RunFrame(frameTime);
        }
    }

    private void FixedStep(float fixedDt)
    {
        Time.InFixedStep = true;
        Time.FixedStepCount++;
        Time.FixedTime += fixedDt;
        try
        {
            _fixedStepStarting.Invoke();
            RunStarts();
            _fixed.Run(static c => c.FixedUpdate());
            Routines.Run(WaitKind.FixedStep);
            Physics.Step(fixedDt);
            _fixedStepDone.Invoke();
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // starts may create objects that need starting too; those wait for the next call. The
        // batch list is reused: a component disabled before its start stays pending for good,
        // and copying it out each call would allocate on every frame and step
        _startBatch.Clear();
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startBatch)
        {
            // a component already doomed this frame (a singleton's later copy) never begins
            if (c.Started || c.Destroyed || Doomed(c))
            {
                continue;
            }

            if (!c.IsLive)
            {
                _pendingStart.Add(c);
                continue;
            }

            c.Started = true;
            if ((HookTable.Of(c.GetType()) & Hooks.Start) != 0)
            {
                Guard(c, static x => x.Start());
            }
        }
    }

    private static bool Doomed(Component c)
    {
        if (c.DestroyQueued)
        {
            return true;
        }

        for (var t = c.Owner?.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.DestroyQueued)
            {
                return true;
            }
        }

        return false;
    }

    internal void Register(GameObject go) => _objects.Add(go);

    internal void RegisterTree(GameObject root)
    {
        RegisterRecursive(root);
        Activate(root);
    }

    private void RegisterRecursive(GameObject go)
    {
        _objects.Add(go);
        foreach (var c in go.transform.Children)
        {
            RegisterRecursive(c.gameObject);
        }
    }

    internal int RootIndex(Transform t)
    {
        var i = 0;
        foreach (var o in _objects)
        {
            if (o.transform.parent is null && !o.IsDestroyed)
            {
                if (o.transform == t)
                {
                    return i;
                }

                i++;
            }
        }

        return 0;
    }

    internal void ComponentAdded(Component c)
    {
        if (c.Owner!.ActiveInHierarchy)
        {
            Wake(c);
        }
    }

    internal void HierarchyActiveChanged(GameObject go)
    {
        if (go.ActiveInHierarchy)
        {
            Activate(go);
        }
        else
        {
            Deactivate(go);
        }
    }

    internal void RefreshComponent(Component c)
    {
        if (c.IsLive && !c.EnabledCalled)
        {
            Wake(c);
        }
        else if (!c.IsLive && c.EnabledCalled)
        {
            Sleep(c);
        }
    }

    private void Activate(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in go.Components.ToArray())
        {
            Wake(c);
        }

        foreach (var child in go.transform.Children.ToArray())
        {
            Activate(child.gameObject);
        }
    }

    private void Deactivate(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
        {
            Sleep(c);
        }

        foreach (var child in go.transform.Children.ToArray())
        {
            Deactivate(child.gameObject);
        }
    }

    private void Wake(Component c)
    {
        if (c.Destroyed || c.Owner is null || !c.Owner.ActiveInHierarchy)
        {
            return;
        }

        var hooks = HookTable.Of(c.GetType());
        if (!c.Awoken)
        {
            c.Awoken = true;
            if ((hooks & Hooks.Awake) != 0)
            {
                Guard(c, static x => x.Awake());
            }

            if (!c.Started)
            {
                _pendingStart.Add(c);
            }
        }

        if (!c.IsLive || c.EnabledCalled || c.Destroyed)
        {
            return;
        }

        c.EnabledCalled = true;
        if ((hooks & Hooks.OnEnable) != 0)
        {
            Guard(c, static x => x.OnEnable());
        }

        if (!c.Started && !_pendingStart.Contains(c))
        {
            _pendingStart.Add(c);
        }

        if ((hooks & Hooks.FixedUpdate) != 0)
        {
            _fixed.Add(c);
        }

        if ((hooks & Hooks.Update) != 0)
        {
            _update.Add(c);
        }

        if ((hooks & Hooks.LateUpdate) != 0)
        {
            _late.Add(c);
        }
    }

    private void Sleep(Component c)
    {
        if (!c.EnabledCalled)
        {
            return;
        }

        c.EnabledCalled = false;
        var hooks = HookTable.Of(c.GetType());
        if ((hooks & Hooks.OnDisable) != 0)
        {
            Guard(c, static x => x.OnDisable());
        }

        if (c is Behaviour b)
        {
            Routines.StopAll(b);
        }

        if ((hooks & Hooks.FixedUpdate) != 0)
        {
            _fixed.Remove(c);
        }

        if ((hooks & Hooks.Update) != 0)
        {
            _update.Remove(c);
        }

        if ((hooks & Hooks.LateUpdate) != 0)
        {
            _late.Remove(c);
        }
    }

    internal void QueueDestroy(object target)
    {
        switch (target)
        {
            case GameObject go when !go.DestroyQueued:
                go.DestroyQueued = true;
                _destroyQueue.Add(go);
                break;
            case Component c when !c.DestroyQueued:
                c.DestroyQueued = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    internal void DestroyLater(GameObject go, float delay) => _delayedDestroy.Add((go, Time.FrameTime + delay));

    private void ProcessDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].At <= Time.FrameTime)
                {
                    QueueDestroy(_delayedDestroy[i].Obj);
                    _delayedDestroy.RemoveAt(i);
                }
            }
        }

        // destruction callbacks may queue more
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is GameObject go)
                {
                    DestroyNow(go);
                }
                else if (t is Component c)
                {
                    DestroyComponentNow(c);
                }
            }
        }

        if (_objectsDirty)
        {
            _objectsDirty = false;
            _objects.RemoveAll(static o => o.IsDestroyed);
        }
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        foreach (var child in go.transform.Children.ToArray())
        {
            DestroyNow(child.gameObject);
        }

        foreach (var c in go.Components.ToArray())
        {
            if (c is not Transform)
            {
                DestroyComponentNow(c);
            }
        }

        go.transform.SetParentSilently(null);
        go.IsDestroyed = true;
        go.transform.Destroyed = true;
        _objectsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        Sleep(c);
        var wasAwake = c.Awoken;
        c.Destroyed = true;
        if (wasAwake && (HookTable.Of(c.GetType()) & Hooks.OnDestroy) != 0)
        {
            Guard(c, static x => x.OnDestroy());
        }

        c.Owner?.Detach(c);
    }

    internal void UnloadScene(Scene scene)
    {
        foreach (var go in _objects.ToArray())
        {
            if (!go.IsDestroyed && go.transform.parent is null && go.Scene != Scenes.Persistent)
            {
                DestroyNow(go);
            }
        }

        _objects.RemoveAll(static o => o.IsDestroyed);
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
            {
                return o;
            }
        }

        return null;
    }

    internal GameObject[] FindAllWithTag(string tag) =>
        _objects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag).ToArray();

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            // a disabled one does not hide an enabled one on the same object
            foreach (var c in o.Components)
            {
                if (c is T t && !c.Destroyed && (includeInactive || c is not Behaviour { enabled: false }))
                {
                    return t;
                }
            }
        }

        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            foreach (var c in o.Components)
            {
                if (c is T t && !c.Destroyed && (includeInactive || c is not Behaviour { enabled: false }))
                {
                    list.Add(t);
                }
            }
        }

        return [.. list];
    }

    /// <summary>Calls a contact, trigger or joint callback on every live component of an object that has it.</summary>
    internal static void Dispatch<TArg>(GameObject go, Hooks hook, TArg arg, Action<Component, TArg> call)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((HookTable.Of(c.GetType()) & hook) == 0 || !c.IsLive)
            {
                continue;
            }

            try
            {
                call(c, arg);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public void Dispose()
    {
        // a new loop disposes the current one, and its owner may dispose it again
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Routines.StopAll();
        Physics.Dispose();
        if (_current == this)
        {
            _current = null;
        }
    }
}
