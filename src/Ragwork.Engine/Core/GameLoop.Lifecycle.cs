namespace Ragwork.Engine;

// Components waking, sleeping and starting as their objects come and go.
public sealed partial class GameLoop
{
    private long _wakeCount;

    /// <summary>Components enabled and waiting for their start.</summary>
    internal int PendingStartCount => _pendingStart.Count;

    /// <summary>
    /// The one place a component's state changes: the move is checked, and the pending-start list
    /// follows it (entering <see cref="ComponentState.Enabled"/> lists the component, leaving it
    /// other than by starting takes it off).
    /// </summary>
    private void Move(Component c, ComponentState to)
    {
        var from = c.MoveTo(to);
        if (to == ComponentState.Enabled)
        {
            ListPending(c);
        }
        else if (from == ComponentState.Enabled && to != ComponentState.Started)
        {
            _pendingStart.Remove(c);
        }
    }

    // kept in the order the components first woke: an append, unless one comes back after others woke
    private void ListPending(Component c)
    {
        if (c.WakeOrder == 0)
        {
            // enabled from inside its own Awake
            c.WakeOrder = ++_wakeCount;
        }

        var i = _pendingStart.Count;
        while (i > 0 && _pendingStart[i - 1].WakeOrder > c.WakeOrder)
        {
            i--;
        }

        _pendingStart.Insert(i, c);
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // starts may create objects that need starting too; those wait for the next call. The
        // batch list is reused so that starting allocates nothing
        _startBatch.Clear();
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startBatch)
        {
            // one disabled or destroyed since is no longer waiting (enabling lists it again); one
            // already doomed this frame (a singleton's later copy) never begins
            if (c.State != ComponentState.Enabled || Doomed(c))
            {
                continue;
            }

            Move(c, ComponentState.Started);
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
        var enabled = ComponentLife.IsEnabled(c.State);
        if (c.IsLive && !enabled)
        {
            Wake(c);
        }
        else if (!c.IsLive && enabled)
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
        if (c.State == ComponentState.Created)
        {
            Move(c, ComponentState.Awake);
            if ((hooks & Hooks.Awake) != 0)
            {
                Guard(c, static x => x.Awake());
            }

            // after its Awake: what that Awake woke comes first
            if (c.WakeOrder == 0)
            {
                c.WakeOrder = ++_wakeCount;
            }
        }

        // awake (or started) and not enabled yet; its Awake may have destroyed or enabled it already
        if (!c.IsLive || c.State is not (ComponentState.Awake or ComponentState.Disabled))
        {
            return;
        }

        Move(c, c.State == ComponentState.Awake ? ComponentState.Enabled : ComponentState.Started);
        if ((hooks & Hooks.OnEnable) != 0)
        {
            Guard(c, static x => x.OnEnable());
        }

        // its OnEnable may have disabled or destroyed it again
        if (!ComponentLife.IsEnabled(c.State))
        {
            return;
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
        if (!ComponentLife.IsEnabled(c.State))
        {
            return;
        }

        Move(c, c.State == ComponentState.Enabled ? ComponentState.Awake : ComponentState.Disabled);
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
}
