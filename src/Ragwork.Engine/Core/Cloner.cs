/*
 * Clones a GameObject tree in passes, because a field may point at a part that is copied later
 * than its holder. CopyHierarchy first builds unregistered, shallow copies and records each
 * template part with its copy in a map. Collect then pairs the components, RemapFields redirects
 * references through the map, and OnCloned runs on the copies. The root gets its parent and pose
 * next, and the tree is registered with the loop last, when its references are settled.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Ragwork.Engine;

/// <summary>
/// Copies a template object with its whole hierarchy and components. Component fields are
/// copied; references to objects, transforms and components inside the template are remapped
/// to their copies; lists and arrays are copied so that the copy never shares a history with
/// its template. Everything else (materials, meshes, plain settings objects) is shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var loop = template.Loop;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyHierarchy(template, loop, map, isRoot: true);
        var pairs = new List<(Component Original, Component Copy)>();
        Collect(template, copy, pairs);

        foreach (var (original, clone) in pairs)
        {
            if (clone is not Transform)
            {
                RemapFields(clone, map);
            }
        }

        // This is a separate loop so that OnCloned finds the other copies already remapped,
        // including those later in the list.
        foreach (var (original, clone) in pairs)
        {
            if (clone is not Transform)
            {
                clone.OnCloned(original);
            }
        }

        var root = copy.transform;
        if (parent is not null)
        {
            root.SetParent(parent, false);
        }

        var pos = position ?? template.transform.Position;
        var rot = rotation ?? template.transform.Rotation;
        root.SetPoseFromPhysics(pos, rot);
        // With a parent but no position, the template's local values replace the pose just set: a
        // template at local (1, 0, 0) gets that same offset under the new parent instead of its
        // old world place.
        if (position is null && parent is not null)
        {
            root.SetLocalSilently(template.transform.LocalPosition, template.transform.LocalRotation, template.transform.LocalScale);
        }

        loop.RegisterTree(copy);
        return copy;
    }

    private static GameObject CopyHierarchy(GameObject source, GameLoop loop, Dictionary<object, object> map, bool isRoot)
    {
        var go = new GameObject(source.Name + (isRoot ? "(Clone)" : string.Empty), loop, register: false)
        {
            Tag = source.Tag,
        };
        go.Layer = source.Layer;
        if (!source.ActiveSelf)
        {
            go.SetActiveSilently(false);
        }

        map[source] = go;
        map[source.transform] = go.transform;
        var st = source.transform;
        go.transform.SetLocalSilently(st.LocalPosition, st.LocalRotation, st.LocalScale);
        foreach (var c in source.Components)
        {
            // The new object already has its own Transform. A destroyed component must be left out
            // because CloneShallow resets the state to Created, which would bring it back to life.
            if (c is Transform || c.Destroyed)
            {
                continue;
            }

            var clone = c.CloneShallow();
            // The clone still holds the template's references at this point, so it must not wake
            // before RemapFields has run.
            go.Attach(clone, wake: false);
            map[c] = clone;
        }

        foreach (var child in st.Children)
        {
            var cc = CopyHierarchy(child.gameObject, loop, map, isRoot: false);
            cc.transform.SetParentSilently(go.transform);
        }

        return go;
    }

    private static void Collect(GameObject a, GameObject b, List<(Component, Component)> pairs)
    {
        var ac = a.Components.Where(c => !c.Destroyed).ToList();
        // Pairing by position works because CopyHierarchy attaches the copies in source order and
        // leaves out the same destroyed components. It also needs the Transform to stand at the
        // same index in both lists.
        for (var i = 0; i < ac.Count && i < b.Components.Count; i++)
        {
            pairs.Add((ac[i], b.Components[i]));
        }

        for (var i = 0; i < a.transform.ChildCount; i++)
        {
            Collect(a.transform.GetChild(i).gameObject, b.transform.GetChild(i).gameObject, pairs);
        }
    }

    private static void RemapFields(Component clone, Dictionary<object, object> map)
    {
        foreach (var f in Fields(clone.GetType()))
        {
            var value = f.GetValue(clone);
            if (value is null)
            {
                continue;
            }

            var mapped = Remap(value, map);
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(clone, mapped);
            }
        }
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        if (value is GameObject or Component)
        {
            // A reference to something outside the template is not in the map and keeps pointing
            // at the same object.
            return map.TryGetValue(value, out var m) ? m : value;
        }

        if (value is ICallbackCopy callbacks)
        {
            return callbacks.Copy(d => Rebind(d, map));
        }

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            // Array.Clone copies just the references, so each element is looked up as well: [A,
            // X], with A in the template and X outside it, becomes [copy of A, X].
            if (!array.GetType().GetElementType()!.IsValueType)
            {
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null)
                    {
                        copy.SetValue(RemapElement(e, map), i);
                    }
                }
            }

            return copy;
        }

        var type = value.GetType();
        // Only a plain List is rebuilt here; other collections, such as a dictionary, fall through
        // and stay shared with the template.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type, ((ICollection)value).Count)!;
            foreach (var e in (IList)value)
            {
                list.Add(e is null ? null : RemapElement(e, map));
            }

            return list;
        }

        return value;
    }

    // a listener that is a method of a part of the template calls that part of the copy
    private static Delegate Rebind(Delegate d, Dictionary<object, object> map)
    {
        var calls = d.GetInvocationList();
        // Each call in a combined delegate has its own target, so the calls are rebound one by one
        // and joined again in the same order.
        if (calls.Length > 1)
        {
            return Delegate.Combine(Array.ConvertAll(calls, c => Rebind(c, map)))!;
        }

        return d.Target is { } target && map.TryGetValue(target, out var copy) && !d.Method.IsStatic
            ? Delegate.CreateDelegate(d.GetType(), copy, d.Method)
            : d;
    }

    // elements of collections: only engine references are remapped, not nested collections
    private static object RemapElement(object e, Dictionary<object, object> map) =>
        e is GameObject or Component && map.TryGetValue(e, out var m) ? m : e;

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        // GetFields does not return the private fields of base types, so the walk climbs class by
        // class, and DeclaredOnly prevents repeats. It stops before Component, so Owner is not
        // remapped.
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType && !typeof(Delegate).IsAssignableFrom(f.FieldType) &&
                    f.GetCustomAttribute<NonClonedAttribute>() is null)
                {
                    list.Add(f);
                }
            }
        }

        return [.. list];
    });
}

/// <summary>Marks a reference field that a copy of the component keeps shared without remapping.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute;
