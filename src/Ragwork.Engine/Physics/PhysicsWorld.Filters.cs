using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Ragwork.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly HashSet<(long, long)> _ignoredPairs = [];

    /// <summary>Whether colliders on the two layers may touch.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => (_layerMatrix[a & 31] & (1u << (b & 31))) == 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
        else
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
    }

    /// <summary>The layers that collide with the given layer.</summary>
    public LayerMask CollisionMaskOf(int layer) => new((int)_layerMatrix[layer & 31]);

    /// <summary>Stops (or restores) contacts between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var key = PairKey(a, b);
        if (ignore)
        {
            if (_ignoredPairs.Add(key))
            {
                (a.IgnoredWith ??= new()).Add(b.Serial);
                (b.IgnoredWith ??= new()).Add(a.Serial);
                FilterInputsChanged();
            }

            DropPair(a, b);
        }
        else if (_ignoredPairs.Remove(key))
        {
            a.IgnoredWith?.Remove(b.Serial);
            b.IgnoredWith?.Remove(a.Serial);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    private static (long, long) PairKey(Collider a, Collider b) =>
        a.Serial < b.Serial ? (a.Serial, b.Serial) : (b.Serial, a.Serial);

    // bumped when a collider joins or leaves the world, changes body, becomes a trigger or not,
    // gains ignored pairs or new shapes, a body's contacts are turned on or off, or a joint starts
    // or stops keeping two bodies apart: the shapes' copies of those go stale
    private static int _filterEpoch;

    internal static void FilterInputsChanged() => Interlocked.Increment(ref _filterEpoch);

    internal static long CurrentFilterStamp => ((long)GameObject.LayersVersion << 32) | (uint)_filterEpoch;

    // runs for every pair of nearby shapes in every step, awake or not: it reads the two shapes'
    // copies only, and scans a few serials only for pairs whose both sides have ignored pairs or
    // no-contact joints at all
    internal bool ShouldCollide(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var stamp = CurrentFilterStamp;
        ref var a = ref FilterOf(proxyA, stamp);
        ref var b = ref FilterOf(proxyB, stamp);
        if (a.Serial == b.Serial || a.Off || b.Off)
        {
            return false;
        }

        var ha = a.Host;
        var hb = b.Host;
        if (ha is not null && ReferenceEquals(ha, hb))
        {
            return false;
        }

        if ((_layerMatrix[a.Layer] & (1u << b.Layer)) == 0 || SerialList.Paired(a.Ignored, a.Serial, b.Ignored, b.Serial))
        {
            return false;
        }

        // both flags set means both have a body
        return !(a.Joints && b.Joints) || !SerialList.Paired(ha!.JointPartners, ha.Serial, hb!.JointPartners, hb.Serial);
    }

    /// <summary>The shape's filter record, brought up to date.</summary>
    internal static ref ShapeFilter FilterOf(IDynamicTreeProxy proxy, long stamp)
    {
        ref var f = ref FilterRecord(proxy);
        if (f.Stamp != stamp)
        {
            ColliderOf(proxy).RefreshFilter(ref f, stamp);
        }

        return ref f;
    }

    // every proxy in the tree is a shape a collider built (nothing else adds shapes to this world),
    // so the reference is one without checking. Boxes, capsules and spheres (nearly every shape in
    // play) are told by their exact type and read directly, which is cheaper than the interface call
    // the rest take.
    private static ref ShapeFilter FilterRecord(IDynamicTreeProxy proxy)
    {
        var type = proxy.GetType();
        if (type == typeof(ColliderBox))
        {
            return ref Unsafe.As<ColliderBox>(proxy).Filter;
        }

        if (type == typeof(ColliderCapsule))
        {
            return ref Unsafe.As<ColliderCapsule>(proxy).Filter;
        }

        if (type == typeof(ColliderSphere))
        {
            return ref Unsafe.As<ColliderSphere>(proxy).Filter;
        }

        return ref Unsafe.As<IColliderShape>(proxy).Filter;
    }

    /// <summary>The collider a proxy of this world's tree was made for.</summary>
    internal static Collider ColliderOf(IDynamicTreeProxy proxy) => Unsafe.As<IColliderShape>(proxy).Collider;

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            owner.ShouldCollide(proxyA, proxyB);
    }
}
