/*
 * Keeps _objects, the flat list of the loop's objects in the order they were registered, and
 * answers searches by walking it from the front, so the earliest match wins. Objects enter singly
 * or as a whole tree, and destroyed ones linger until a sweep, which is why each search tests
 * IsDestroyed.
 */
namespace Ragwork.Engine;

// The objects the loop owns, and finding them.
public sealed partial class GameLoop
{
    internal void Register(GameObject go) => _objects.Add(go);

    /// <summary>
    /// The whole tree is listed before any of it wakes, so an Awake that searches can already find
    /// the tree's other active members.
    /// </summary>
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

    /// <summary>
    /// Counts live roots only: with root A, its child B and root C registered in that order, C gets
    /// 1. A transform that is no live root gets 0, as the first root does.
    /// </summary>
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

    /// <summary>
    /// includeInactive lifts two tests, the object's activity and a Behaviour's own enabled flag;
    /// destroyed components stay excluded either way.
    /// </summary>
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

    /// <summary>
    /// Matches come in object order, then component order within each object. The array is new, so
    /// a caller may create or destroy objects while walking it.
    /// </summary>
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
}
