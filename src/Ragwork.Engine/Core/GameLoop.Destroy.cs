/*
 * Takes objects and components out of the loop. Requests wait in _destroyQueue, or in
 * _delayedDestroy with a due time, until ProcessDestroys runs near the end of the frame;
 * DestroyNow and UnloadScene act within the call. A destroyed object is only flagged at first and
 * stays in _objects until a sweep removes it, so walks over that list have to test IsDestroyed.
 */
namespace Ragwork.Engine;

// Destruction: queued to the end of the frame, delayed, or at once.
public sealed partial class GameLoop
{
    /// <summary>
    /// The flag goes up at once, so a repeated request is dropped and RunStarts passes over what is
    /// already doomed.
    /// </summary>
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

    /// <summary>
    /// Due by the game clock, which pausing stops: a delay of 2 asked for at FrameTime 10 falls due
    /// in the first frame that reaches 12.
    /// </summary>
    internal void DestroyLater(GameObject go, float delay) => _delayedDestroy.Add((go, Time.FrameTime + delay));

    private void ProcessDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            // backwards, so that RemoveAt shifts only entries already looked at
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

        // children go first, from a copy, since each one leaves its parent as it is destroyed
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
        Move(go.transform, ComponentState.Destroyed);
        _objectsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        // Sleep comes first, so OnDisable runs before OnDestroy and the phase lists let go of the
        // component; one that never woke gets neither call.
        Sleep(c);
        var wasAwake = c.State != ComponentState.Created;
        Move(c, ComponentState.Destroyed);
        if (wasAwake && (HookTable.Of(c.GetType()) & Hooks.OnDestroy) != 0)
        {
            Guard(c, static x => x.OnDestroy());
        }

        c.Owner?.Detach(c);
    }

    internal void UnloadScene(Scene scene)
    {
        // roots only, as DestroyNow takes their children along; the copy lets callbacks create
        // objects meanwhile
        foreach (var go in _objects.ToArray())
        {
            if (!go.IsDestroyed && go.transform.parent is null && go.Scene != Scenes.Persistent)
            {
                DestroyNow(go);
            }
        }

        _objects.RemoveAll(static o => o.IsDestroyed);
    }
}
