using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Ragwork.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<Arbiter, ArbiterState> _arbiters = new(ReferenceEqualityComparer.Instance);

    // Records in creation order, kept sorted without shifting the list on every touch: a begin
    // appends to the new list and an end only marks its record, and the next walk first sorts the
    // new ones and merges them in, dropping the ended, in one pass (see SettleArbiters).
    private readonly List<ArbiterState> _arbiterList = [];
    private readonly List<ArbiterState> _arbiterNew = [];
    private int _arbitersEnded;
    private readonly Dictionary<(long, long), ContactPair> _pairs = [];
    private readonly List<ContactPair> _pairList = [];
    private readonly List<ContactPair> _pairNew = [];
    private readonly Stack<ArbiterState> _arbiterPool = new();

    // pairs come and go with every new touch: reuse them so steady play allocates nothing
    private readonly Stack<ContactPair> _pairPool = new();
    private int _materialVersion = -1;

    /// <summary>Enough pair and arbiter records for a busy level, made up front rather than one by one in play.</summary>
    private const int WarmPairs = 96;

    private void WarmContactPools()
    {
        for (var i = 0; i < WarmPairs; i++)
        {
            _pairPool.Push(new ContactPair());
            _arbiterPool.Push(new ArbiterState());
        }

        _arbiters.EnsureCapacity(WarmPairs * 2);
        _pairs.EnsureCapacity(WarmPairs * 2);
        _arbiterList.Capacity = WarmPairs * 2;
        _arbiterNew.Capacity = WarmPairs;
        _pairList.Capacity = WarmPairs * 2;
        _pairNew.Capacity = WarmPairs;
    }

    // A bigger crowd than ever before: make room for half as many again at once, records, lists
    // and maps together, so that a pile growing one touch at a time does not allocate step after step.
    private ContactPair TakePair()
    {
        if (_pairPool.Count == 0)
        {
            var n = Math.Max(WarmPairs, _pairs.Count / 2);
            for (var i = 0; i < n; i++)
            {
                _pairPool.Push(new ContactPair());
            }

            var room = _pairs.Count + n;
            _pairPool.EnsureCapacity(room);
            _pairs.EnsureCapacity(room);
            _pairList.EnsureCapacity(room);
            _pairNew.EnsureCapacity(n);
        }

        return _pairPool.Pop();
    }

    private ArbiterState TakeArbiterState()
    {
        if (_arbiterPool.Count == 0)
        {
            // ended records wait in the list until the next settle, and the pool takes them back then
            var n = Math.Max(WarmPairs, _arbiters.Count / 2);
            for (var i = 0; i < n; i++)
            {
                _arbiterPool.Push(new ArbiterState());
            }

            var room = _arbiterList.Count + _arbiterNew.Count + n;
            _arbiters.EnsureCapacity(room);
            _arbiterList.EnsureCapacity(room);
            _arbiterNew.EnsureCapacity(n);
            _arbiterPool.EnsureCapacity(room);
        }

        return _arbiterPool.Pop();
    }

    private sealed class ArbiterState
    {
        public Arbiter Arbiter = null!;
        public ContactPair Pair = null!;

        /// <summary>False once the contact ended: the record waits in the list for the next settle.</summary>
        public bool Live;

        /// <summary>True when the pair's first collider sits on the arbiter's first body.</summary>
        public bool AIsBody1;

        /// <summary>The colliders' and shapes' creation order: where the arbiter sits in the list.</summary>
        public (long, long, ulong, ulong) Key;

        /// <summary>The pair's <see cref="ContactPair.Wants"/> as of <see cref="WantsStamp"/>.</summary>
        public bool Wants;
        public long WantsStamp = -1;
    }

    /// <summary>Everything touching between two colliders (a mesh makes one arbiter per triangle).</summary>
    private sealed class ContactPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public (long, long) Key;
        public int Arbiters;
        public bool Touching;

        /// <summary>The step in which the solver last used a contact of this pair.</summary>
        public long TouchedStep;

        /// <summary>The step in which a contact of this pair last pushed (a used contact may only hover within the margin).</summary>
        public long PushedStep;

        /// <summary>The substep whose points the reports hold.</summary>
        public long PointsSubstep;
        public Vector3 ImpulseOnB;
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
        public bool Removed;

        /// <summary>Whether either side has a contact callback, as of <see cref="WantsStamp"/>.</summary>
        public bool Wants;
        public long WantsStamp = -1;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (_arbiters.ContainsKey(arbiter))
        {
            return;
        }

        ref var data = ref arbiter.Handle.Data;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(data.Key.Key2, out var c2))
        {
            return;
        }

        // which collider belongs to the arbiter's first body
        var c1OnBody1 = BodyOf(c1) == arbiter.Body1;
        var first = c1.Serial < c2.Serial ? c1 : c2;
        var second = ReferenceEquals(first, c1) ? c2 : c1;
        var key = (first.Serial, second.Serial);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = TakePair();
            pair.A = first;
            pair.B = second;
            pair.Key = key;
            _pairs[key] = pair;
            _pairNew.Add(pair);
        }

        pair.Arbiters++;
        var state = TakeArbiterState();
        state.Arbiter = arbiter;
        state.Pair = pair;
        state.AIsBody1 = ReferenceEquals(first, c1) ? c1OnBody1 : !c1OnBody1;
        state.Key = (pair.Key.Item1, pair.Key.Item2, Math.Min(data.Key.Key1, data.Key.Key2), Math.Max(data.Key.Key1, data.Key.Key2));
        state.Live = true;
        state.WantsStamp = -1;
        _arbiters[arbiter] = state;
        _arbiterNew.Add(state);
        ApplySurface(ref data, first, second);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (_arbiters.Remove(arbiter, out var state))
        {
            ReleaseArbiter(state);
        }
    }

    // the record stays in the list, marked, until the next settle takes it out with the others
    private void ReleaseArbiter(ArbiterState state)
    {
        state.Pair.Arbiters--;
        state.Live = false;
        _arbitersEnded++;
    }

    /// <summary>
    /// Brings the arbiter list up to date before it is walked: the ended records leave, and the new
    /// ones, sorted among themselves, are merged in, all in one pass over the list. Linear in the
    /// records, as every walk is, however many contacts began and ended since the last one.
    /// </summary>
    private void SettleArbiters()
    {
        if (_arbiterNew.Count == 0 && _arbitersEnded == 0)
        {
            return;
        }

        var kept = Compact(_arbiterList);
        var added = Compact(_arbiterNew);
        _arbitersEnded = 0;
        if (added > 0)
        {
            // a span sort with a stored comparison allocates nothing (List.Sort with a comparer makes a delegate)
            CollectionsMarshal.AsSpan(_arbiterNew).Sort(ArbiterOrder);
            MergeInto(_arbiterList, kept, _arbiterNew, ArbiterOrder);
            _arbiterNew.Clear();
        }

        int Compact(List<ArbiterState> list)
        {
            var w = 0;
            for (var i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s.Live)
                {
                    list[w++] = s;
                }
                else
                {
                    s.Arbiter = null!;
                    s.Pair = null!;
                    _arbiterPool.Push(s);
                }
            }

            list.RemoveRange(w, list.Count - w);
            return w;
        }
    }

    /// <summary>Merges the sorted items into the sorted list (its first count items), from the back, in place.</summary>
    private static void MergeInto<T>(List<T> list, int count, List<T> items, Comparison<T> order)
    {
        list.AddRange(items);
        var i = count - 1;
        var j = items.Count - 1;
        for (var to = list.Count - 1; j >= 0; to--)
        {
            // an equal key goes in front of the one already there, as a binary-search insert put it
            if (i >= 0 && order(list[i], items[j]) >= 0)
            {
                list[to] = list[i--];
            }
            else
            {
                list[to] = items[j--];
            }
        }
    }

    /// <summary>Merges the pairs met since the last report into the list, in key order.</summary>
    private void SettlePairs()
    {
        if (_pairNew.Count == 0)
        {
            return;
        }

        CollectionsMarshal.AsSpan(_pairNew).Sort(PairOrder);
        MergeInto(_pairList, _pairList.Count, _pairNew, PairOrder);
        _pairNew.Clear();
    }

    /// <summary>Forgets the arbiters of a body about to be removed or changed (Jitter2 raises no end for those).</summary>
    internal void PurgeArbitersOf(RigidBody body)
    {
        SettleArbiters();
        for (var i = _arbiterList.Count - 1; i >= 0; i--)
        {
            var s = _arbiterList[i];
            if (s.Live && (s.Arbiter.Body1 == body || s.Arbiter.Body2 == body))
            {
                _arbiters.Remove(s.Arbiter);
                s.Pair.Removed = true;
                ReleaseArbiter(s);
            }
        }

        PurgeTriggersOf(body);
    }

    private void DropPair(Collider a, Collider b)
    {
        SettleArbiters();
        for (var i = _arbiterList.Count - 1; i >= 0; i--)
        {
            var s = _arbiterList[i];
            if (s.Live && (s.Pair.A == a && s.Pair.B == b || s.Pair.A == b && s.Pair.B == a))
            {
                RemoveArbiter(s);
            }
        }
    }

    /// <summary>
    /// Takes an arbiter out of the solver and ends its record as a parting contact does. Jitter2
    /// raises no end of contact for an explicit removal and hands the same object to the next pair
    /// that meets: a record left behind would make that pair's begin look already seen.
    /// </summary>
    private void RemoveArbiter(ArbiterState s)
    {
        var arbiter = s.Arbiter;
        _arbiters.Remove(arbiter);
        ReleaseArbiter(s);
        _world.Remove(arbiter);
    }

    private static readonly Comparison<ContactPair> PairOrder = static (a, b) => a.Key.CompareTo(b.Key);

    // the solver announces new touches in no fixed order from one launch to the next; everything
    // that walks the arbiters (impulse sums, removals) does so in creation order instead
    private static readonly Comparison<ArbiterState> ArbiterOrder = static (a, b) => a.Key.CompareTo(b.Key);

    private static RigidBody? BodyOf(Collider c) => c.Host?.Body ?? c.StaticBody;

    private static void ApplySurface(ref ContactData data, Collider a, Collider b)
    {
        var ma = a.sharedMaterial;
        var mb = b.sharedMaterial;
        data.Friction = PhysicMaterial.Combine(ma.SolverFriction, mb.SolverFriction, ma.FrictionCombine, mb.FrictionCombine);
        data.Restitution = PhysicMaterial.Combine(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine);
    }

    private void RefreshMaterialsIfChanged()
    {
        if (_materialVersion == PhysicMaterial.Version)
        {
            return;
        }

        _materialVersion = PhysicMaterial.Version;
        SettleArbiters();
        foreach (var s in _arbiterList)
        {
            if (s.Live && !s.Arbiter.Handle.IsZero)
            {
                ApplySurface(ref s.Arbiter.Handle.Data, s.Pair.A, s.Pair.B);
            }
        }
    }
}
