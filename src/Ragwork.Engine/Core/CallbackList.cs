using System.Collections.Concurrent;
using System.Reflection;

namespace Ragwork.Engine;

/// <summary>
/// A multicast callback list: callbacks run in the order they were added. Adding or removing
/// while the list is being invoked takes effect from the next invocation. A failing callback
/// is logged and the rest still run.
/// </summary>
public class CallbackList : ICallbackCopy, IListenerList
{
    private Action[] _items = [];

    public int Count => _items.Length;

    /// <inheritdoc/>
    public IReadOnlyList<Delegate> Listeners => Array.AsReadOnly<Delegate>(_items);

    /// <summary>True when at least one callback is bound.</summary>
    public bool IsSet => _items.Length > 0;

    public void AddListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items = [.. _items, callback];
    }

    /// <summary>Removes the last added occurrence of the callback, if any.</summary>
    public void RemoveListener(Action callback)
    {
        var i = Array.LastIndexOf(_items, callback);
        if (i >= 0)
        {
            _items = [.. _items.AsSpan(0, i), .. _items.AsSpan(i + 1)];
        }
    }

    public void RemoveAllListeners() => _items = [];

    // event accessors hand over null when there is no handler: ignore it rather than throw
    internal void Bind(Action? callback)
    {
        if (callback is not null)
        {
            AddListener(callback);
        }
    }

    internal void Unbind(Action? callback)
    {
        if (callback is not null)
        {
            RemoveListener(callback);
        }
    }

    object ICallbackCopy.Copy(Func<Delegate, Delegate> rebind)
    {
        var c = (CallbackList)MemberwiseClone();
        c._items = Array.ConvertAll(_items, d => (Action)rebind(d));
        return c;
    }

    /// <summary>Runs every callback in order; does nothing when none is bound.</summary>
    public void Invoke()
    {
        if (this is LevelEvent)
        {
            LevelEvents.Report(this);
        }

        var items = _items;
        for (var i = 0; i < items.Length; i++)
        {
            try
            {
                items[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>A multicast callback list with one argument; see <see cref="CallbackList"/>.</summary>
public class CallbackList<T> : ICallbackCopy, IListenerList
{
    private Action<T>[] _items = [];

    public int Count => _items.Length;

    /// <inheritdoc/>
    public IReadOnlyList<Delegate> Listeners => Array.AsReadOnly<Delegate>(_items);

    public bool IsSet => _items.Length > 0;

    public void AddListener(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items = [.. _items, callback];
    }

    public void RemoveListener(Action<T> callback)
    {
        var i = Array.LastIndexOf(_items, callback);
        if (i >= 0)
        {
            _items = [.. _items.AsSpan(0, i), .. _items.AsSpan(i + 1)];
        }
    }

    public void RemoveAllListeners() => _items = [];

    internal void Bind(Action<T>? callback)
    {
        if (callback is not null)
        {
            AddListener(callback);
        }
    }

    internal void Unbind(Action<T>? callback)
    {
        if (callback is not null)
        {
            RemoveListener(callback);
        }
    }

    object ICallbackCopy.Copy(Func<Delegate, Delegate> rebind)
    {
        var c = (CallbackList<T>)MemberwiseClone();
        c._items = Array.ConvertAll(_items, d => (Action<T>)rebind(d));
        return c;
    }

    public void Invoke(T value)
    {
        if (this is LevelEvent<T>)
        {
            LevelEvents.Report(this);
        }

        var items = _items;
        for (var i = 0; i < items.Length; i++)
        {
            try
            {
                items[i](value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>
/// An event authored with a level: the scene builder binds operations to it. It runs only
/// when something is bound.
/// </summary>
public sealed class LevelEvent : CallbackList;

/// <summary>A level event carrying one value.</summary>
public sealed class LevelEvent<T> : CallbackList<T>;

/// <summary>
/// Tells the tools that watch a run (the headless runner) each time a level event runs, bound or
/// not, before its callbacks; the event itself is handed over, so the watcher finds its owner.
/// Nothing in the game listens: with no watcher it costs one null check.
/// </summary>
public static class LevelEvents
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>Raised with the <see cref="LevelEvent"/> or <see cref="LevelEvent{T}"/> that runs.</summary>
    public static event Action<object>? Ran;

    /// <summary>Whether a type is <see cref="LevelEvent"/> or a <see cref="LevelEvent{T}"/>.</summary>
    public static bool IsLevelEvent(Type t) =>
        t == typeof(LevelEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(LevelEvent<>));

    /// <summary>
    /// The level events a component holds in its public fields, with the field's name, and those
    /// of the plain records it keeps in public arrays or lists (a level's quests), named like
    /// "quests[2].onStart"; unset fields are passed over.
    /// </summary>
    public static IEnumerable<(string Field, IListenerList Event)> Of(Component component)
    {
        foreach (var f in FieldsOf(component.GetType()))
        {
            var value = f.GetValue(component);
            if (value is IListenerList e)
            {
                yield return (f.Name, e);
            }
            else if (value is System.Collections.IList records)
            {
                for (var i = 0; i < records.Count; i++)
                {
                    if (records[i] is not { } record)
                    {
                        continue;
                    }

                    foreach (var g in FieldsOf(record.GetType()))
                    {
                        if (g.GetValue(record) is IListenerList inner)
                        {
                            yield return ($"{f.Name}[{i}].{g.Name}", inner);
                        }
                    }
                }
            }
        }
    }

    internal static void Report(object levelEvent) => Ran?.Invoke(levelEvent);

    // a component's level-event fields, and its arrays and lists of plain records that have some
    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
        [.. t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => IsLevelEvent(f.FieldType) || RecordType(f.FieldType) is not null)]);

    private static Type? RecordType(Type t)
    {
        var element = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        return element is { IsClass: true } && !typeof(Component).IsAssignableFrom(element) && element != typeof(GameObject) && element != typeof(string)
            && element.GetFields(BindingFlags.Instance | BindingFlags.Public).Any(f => IsLevelEvent(f.FieldType))
            ? element
            : null;
    }
}

/// <summary>A callback list read without knowing its argument type (the content check looks at what levels bind).</summary>
public interface IListenerList
{
    /// <summary>The callbacks bound now, in the order they run.</summary>
    IReadOnlyList<Delegate> Listeners { get; }
}

/// <summary>A callback list the cloner can copy with its listeners moved onto the copy's objects.</summary>
internal interface ICallbackCopy
{
    object Copy(Func<Delegate, Delegate> rebind);
}
