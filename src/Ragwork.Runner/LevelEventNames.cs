using System.Reflection;
using Ragwork.Engine;

namespace Ragwork.Runner;

/// <summary>
/// Says which object and field a running level event belongs to, for the report's "levelEvent"
/// events. The scene's components are walked once for their level-event fields (and those of the
/// plain records they hold in arrays or lists, such as a level's quests) and the answers kept; an
/// event not met before (a copy made since, an object built later) walks the scene again, once.
/// The owner's name is read when the event runs, so a renamed copy reports its new name.
/// </summary>
internal sealed class LevelEventNames
{
    private static readonly Dictionary<Type, FieldInfo[]> EventFields = [];

    private readonly Dictionary<object, (Component Owner, string Field)> _known = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> _unknown = new(ReferenceEqualityComparer.Instance);

    /// <summary>The owner's object name and the field's name ("quests[2].onStart" for a record's); null owner when none was found.</summary>
    public (string? Object, string Event) Resolve(object levelEvent)
    {
        if (!_known.ContainsKey(levelEvent) && !_unknown.Contains(levelEvent))
        {
            Walk();
            if (!_known.ContainsKey(levelEvent))
            {
                _unknown.Add(levelEvent);
            }
        }

        return _known.TryGetValue(levelEvent, out var where)
            ? (where.Owner.IsDestroyed ? null : where.Owner.gameObject.Name, where.Field)
            : (null, "unknown");
    }

    private static bool IsLevelEvent(Type t) =>
        t == typeof(LevelEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(LevelEvent<>));

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (!EventFields.TryGetValue(type, out var fields))
        {
            fields = [.. type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => IsLevelEvent(f.FieldType) || HoldsRecords(f.FieldType))];
            EventFields[type] = fields;
        }

        return fields;
    }

    // an array or list of plain records (not scene objects) that carry level events of their own
    private static Type? RecordType(Type t)
    {
        var element = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        return element is { IsClass: true } && !typeof(Component).IsAssignableFrom(element) && element != typeof(GameObject) && element != typeof(string)
            && element.GetFields(BindingFlags.Instance | BindingFlags.Public).Any(f => IsLevelEvent(f.FieldType))
            ? element
            : null;
    }

    private static bool HoldsRecords(Type t) => RecordType(t) is not null;

    private void Walk()
    {
        foreach (var go in GameLoop.Current.Objects)
        {
            if (go.IsDestroyed)
            {
                continue;
            }

            foreach (var c in go.Components)
            {
                if (!c.IsDestroyed)
                {
                    Note(c, c, string.Empty, depth: 0);
                }
            }
        }
    }

    private void Note(Component owner, object holder, string prefix, int depth)
    {
        foreach (var f in FieldsOf(holder.GetType()))
        {
            var value = f.GetValue(holder);
            if (value is null)
            {
                continue;
            }

            if (IsLevelEvent(f.FieldType))
            {
                _known[value] = (owner, prefix + f.Name);
            }
            else if (depth == 0 && value is System.Collections.IList items)
            {
                for (var i = 0; i < items.Count; i++)
                {
                    if (items[i] is { } record)
                    {
                        Note(owner, record, $"{f.Name}[{i}].", depth + 1);
                    }
                }
            }
        }
    }
}
