namespace Ragwork.Engine;

// Components waking, sleeping and starting as their objects come and go.
public sealed partial class GameLoop
{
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
