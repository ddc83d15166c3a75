/*
 * Finds by reflection which callbacks a component type overrides, and runs the components of one
 * phase in ascending serial order. HookTable caches the flags per type, so later lookups skip the
 * reflection. PhaseList keeps its item list fixed during Run: Add queues into a second list and
 * Remove only raises a flag. Once the pass ends, Run compacts first and then inserts the queued
 * components.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ragwork.Engine;

/// <summary>Which lifecycle callbacks a component type overrides, found once per type.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Awake = 1,
    OnEnable = 2,
    Start = 4,
    FixedUpdate = 8,
    Update = 16,
    LateUpdate = 32,
    OnDisable = 64,
    OnDestroy = 128,
    Collision = 256,
    Trigger = 512,
    JointBreak = 1024,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks Of(Type t) => Cache.GetOrAdd(t, Find);

    private static Hooks Find(Type t)
    {
        var h = Hooks.None;
        h |= Overrides(t, nameof(Component.Awake)) ? Hooks.Awake : 0;
        h |= Overrides(t, nameof(Component.OnEnable)) ? Hooks.OnEnable : 0;
        h |= Overrides(t, nameof(Component.Start)) ? Hooks.Start : 0;
        h |= Overrides(t, nameof(Component.FixedUpdate)) ? Hooks.FixedUpdate : 0;
        h |= Overrides(t, nameof(Component.Update)) ? Hooks.Update : 0;
        h |= Overrides(t, nameof(Component.LateUpdate)) ? Hooks.LateUpdate : 0;
        h |= Overrides(t, nameof(Component.OnDisable)) ? Hooks.OnDisable : 0;
        h |= Overrides(t, nameof(Component.OnDestroy)) ? Hooks.OnDestroy : 0;
        // One flag covers three callbacks, so overriding OnCollisionExit alone is enough to set
        // it. A type that overrides Update and OnCollisionExit ends up with 16 | 256 = 272.
        h |= Overrides(t, nameof(Component.OnCollisionEnter)) || Overrides(t, nameof(Component.OnCollisionStay)) ||
             Overrides(t, nameof(Component.OnCollisionExit)) ? Hooks.Collision : 0;
        h |= Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerExit)) ? Hooks.Trigger : 0;
        h |= Overrides(t, nameof(Component.OnJointBreak)) ? Hooks.JointBreak : 0;
        return h;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The lookup returns the most derived method, so an override in an intermediate base class
        // counts too; a method still declared by Component itself means nothing was overridden.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Components of one phase in creation order; changes during a pass apply after it.</summary>
internal sealed class PhaseList
{
    private readonly List<Component> _items = [];
    private readonly List<Component> _added = [];
    private bool _iterating;
    private bool _dirty;

    public int Count => _items.Count;

    public void Add(Component c)
    {
        if (_iterating)
        {
            _added.Add(c);
            return;
        }

        Insert(c);
    }

    /// <summary>
    /// Compaction goes by state, not by the argument, so c must already be disabled, destroyed or
    /// on an inactive object when this is called, or its entry stays.
    /// </summary>
    public void Remove(Component c)
    {
        // removal is lazy: dead entries are skipped and compacted after the pass
        _dirty = true;
        if (!_iterating)
        {
            Compact();
        }
    }

    /// <summary>
    /// Runs the action for every live, started component, in creation order; with
    /// <paramref name="pausedOnly"/> only for those that run while paused.
    /// </summary>
    public void Run(Action<Component> action, bool pausedOnly = false)
    {
        _iterating = true;
        try
        {
            var n = _items.Count;
            for (var i = 0; i < n; i++)
            {
                var c = _items[i];
                // An enabled component still waiting for its Start is skipped, and so is one that
                // an earlier action in this pass disabled or destroyed.
                if (!c.HasStarted || !c.IsLive || (pausedOnly && !c.RunsWhilePaused))
                {
                    continue;
                }

                try
                {
                    action(c);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            _iterating = false;
        }

        if (_dirty)
        {
            Compact();
        }

        // This must follow compaction: a component disabled and enabled again during the pass
        // keeps its old entry, and Insert then drops the queued duplicate.
        if (_added.Count > 0)
        {
            foreach (var c in _added)
            {
                Insert(c);
            }

            _added.Clear();
        }
    }

    private void Insert(Component c)
    {
        if (_items.Contains(c))
        {
            return;
        }

        var lo = 0;
        var hi = _items.Count;
        // Finds the first entry whose serial is not below the new one. Inserting 7 into 3, 5, 9
        // goes from lo 0, hi 3 to lo 2, then hi 2, so it lands between 5 and 9.
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_items[mid].Serial < c.Serial)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        _items.Insert(lo, c);
    }

    private void Compact()
    {
        _dirty = false;
        _items.RemoveAll(static c => !c.IsLive || !ComponentLife.IsEnabled(c.State));
    }
}
