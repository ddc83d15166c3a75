/*
 * Turns the overlaps found by the narrow phase into enter and exit callbacks. TriggerFilter
 * refuses contacts that involve a trigger and records the pair in _overlapsNow. ReportTriggers
 * then compares that set with _overlapsBefore, the pairs known from the last report, sends the
 * differences to both sides and makes the current set the next one to compare with. It has to run
 * after the solver has finished testing pairs for the step.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragwork.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<(long, long), (Collider Trigger, Collider Other)> _overlapsNow = [];
    private readonly Dictionary<(long, long), (Collider Trigger, Collider Other)> _overlapsBefore = [];
    private readonly List<(long, long)> _keyScratch = [];

    // a purge may come from a trigger's own callback while the reports still go out: it keeps its own list
    private readonly List<(long, long)> _purgeScratch = [];

    private void RecordOverlap(Collider a, Collider b)
    {
        // If both are triggers, a takes the trigger role; both sides are told either way. The key
        // ignores order, so several touching shapes of the same two colliders leave one entry.
        var (trigger, other) = a.isTrigger ? (a, b) : (b, a);
        _overlapsNow[PairKey(a, b)] = (trigger, other);
    }

    /// <summary>
    /// Forgets the last report's pairs that involve this body. An exit still waiting in the current
    /// report then finds no entry and is skipped.
    /// </summary>
    private void PurgeTriggersOf(RigidBody body)
    {
        _purgeScratch.Clear();
        foreach (var (k, v) in _overlapsBefore)
        {
            if (BodyOf(v.Trigger) == body || BodyOf(v.Other) == body)
            {
                _purgeScratch.Add(k);
            }
        }

        foreach (var k in _purgeScratch)
        {
            _overlapsBefore.Remove(k);
        }
    }

    private void ReportTriggers()
    {
        if (_overlapsNow.Count == 0 && _overlapsBefore.Count == 0)
        {
            return;
        }

        // a pair whose moving side sleeps is not re-tested by the solver: it still overlaps
        foreach (var (k, v) in _overlapsBefore)
        {
            // Carrying the pair over prevents a false exit when a body falls asleep inside a
            // trigger. An unregistered collider is not carried over, so its pair ends.
            if (!_overlapsNow.ContainsKey(k) && v.Trigger.Registered && v.Other.Registered && BothStill(v.Trigger, v.Other))
            {
                _overlapsNow[k] = v;
            }
        }

        _keyScratch.Clear();
        foreach (var k in _overlapsNow.Keys)
        {
            if (!_overlapsBefore.ContainsKey(k))
            {
                _keyScratch.Add(k);
            }
        }

        // Splits the shared list: with A and B before and B and C now, it holds C then A, the
        // count is 1, and B is not reported.
        var enterCount = _keyScratch.Count;
        foreach (var k in _overlapsBefore.Keys)
        {
            if (!_overlapsNow.ContainsKey(k))
            {
                _keyScratch.Add(k);
            }
        }

        if (_keyScratch.Count > 0)
        {
            // reproducible order: enters, then exits, each by collider creation order
            _keyScratch.Sort(0, enterCount, null);
            _keyScratch.Sort(enterCount, _keyScratch.Count - enterCount, null);
            // Walks the copied keys and not the dictionaries, since a callback may purge pairs
            // meanwhile.
            for (var i = 0; i < _keyScratch.Count; i++)
            {
                var enter = i < enterCount;

                // a pair whose body a callback of this same step took away is forgotten, not reported
                if (!(enter ? _overlapsNow : _overlapsBefore).TryGetValue(_keyScratch[i], out var v))
                {
                    continue;
                }

                SendTrigger(v.Trigger, v.Other, enter);
                SendTrigger(v.Other, v.Trigger, enter);
            }
        }

        // Copied only after the callbacks, because exits are looked up in the old set.
        _overlapsBefore.Clear();
        foreach (var (k, v) in _overlapsNow)
        {
            _overlapsBefore[k] = v;
        }

        _overlapsNow.Clear();
    }

    private static bool BothStill(Collider a, Collider b)
    {
        var ba = BodyOf(a);
        var bb = BodyOf(b);
        // A collider without a body cannot move by itself, so it counts as still, like a sleeping
        // or static one.
        var aStill = ba is null || !ba.IsActive || ba.MotionType == MotionType.Static;
        var bStill = bb is null || !bb.IsActive || bb.MotionType == MotionType.Static;
        return aStill && bStill;
    }

    private static void SendTrigger(Collider self, Collider other, bool enter)
    {
        var go = self.Owner;
        if (go is null || go.IsDestroyed)
        {
            return;
        }

        Send(go, other, enter);
        // A collider on a child node also reports to its body's object; the reference check keeps
        // a single object from hearing twice. The host is read after the first callback, which may
        // have changed or destroyed it.
        var host = self.Host?.Owner;
        if (host is not null && !ReferenceEquals(host, go) && !host.IsDestroyed)
        {
            Send(host, other, enter);
        }

        // The other collider is passed as an argument, so the static lambdas capture nothing and
        // need no closure.
        static void Send(GameObject target, Collider other, bool enter)
        {
            if (enter)
            {
                GameLoop.Dispatch(target, Hooks.Trigger, other, static (c, o) => c.OnTriggerEnter(o));
            }
            else
            {
                GameLoop.Dispatch(target, Hooks.Trigger, other, static (c, o) => c.OnTriggerExit(o));
            }
        }
    }

    /// <summary>Trigger volumes detect the overlap and give no contact.</summary>
    private sealed class TriggerFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // the shapes' own copies, which the broad phase has just brought up to date
            var stamp = CurrentFilterStamp;
            ref var fa = ref FilterOf(shapeA, stamp);
            ref var fb = ref FilterOf(shapeB, stamp);
            if (fa.Trigger || fb.Trigger)
            {
                // Zero penetration, a bare touch, counts as an overlap; a negative value means the
                // shapes are still apart and records nothing.
                if (penetration >= 0f)
                {
                    owner.RecordOverlap(ColliderOf(shapeA), ColliderOf(shapeB));
                }

                return false;
            }

            // the library's triangle-edge filter changes only contacts with a mesh's triangles
            if (!fa.Triangles && !fb.Triangles)
            {
                return true;
            }

            // Without an inner filter the null result becomes true and the contact is kept.
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }
}
