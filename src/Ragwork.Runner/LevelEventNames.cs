using Ragwork.Engine;

namespace Ragwork.Runner;

/// <summary>
/// Says which object and field a running level event belongs to, for the report's "levelEvent"
/// events. The scene's components are walked once for their level events (<see cref="LevelEvents.Of"/>:
/// their fields, and those of the records they keep, such as a level's quests) and the answers
/// kept; an event not met before (a copy made since, an object built later) walks the scene
/// again, once. The owner's name is read when the event runs, so a renamed copy reports its new name.
/// </summary>
internal sealed class LevelEventNames
{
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
                if (c.IsDestroyed)
                {
                    continue;
                }

                foreach (var (field, e) in LevelEvents.Of(c))
                {
                    if (LevelEvents.IsLevelEvent(e.GetType()))
                    {
                        _known[e] = (c, field);
                    }
                }
            }
        }
    }
}
