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

    // bumped when a body's contacts are turned on or off, a joint starts or stops keeping two
    // bodies apart, or a collider changes body: the colliders' copies of those go stale
    private static int _filterEpoch;

    internal static void FilterInputsChanged() => Interlocked.Increment(ref _filterEpoch);

    private static long CurrentFilterStamp => ((long)GameObject.LayersVersion << 32) | (uint)_filterEpoch;

    // runs for every pair of nearby shapes in every step, awake or not: it reads the two colliders
    // only (their copies of layer and body flags), and scans a few serials only for pairs whose
    // both sides have ignored pairs or no-contact joints at all
    internal bool ShouldCollide(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b) || !a.Registered || !b.Registered)
        {
            return false;
        }

        var ha = a.Host;
        var hb = b.Host;
        if (ha is not null && ReferenceEquals(ha, hb))
        {
            return false;
        }

        var stamp = CurrentFilterStamp;
        if (a.FilterStamp != stamp)
        {
            a.RefreshFilter(stamp);
        }

        if (b.FilterStamp != stamp)
        {
            b.RefreshFilter(stamp);
        }

        if (a.FilterBodyOff || b.FilterBodyOff || (_layerMatrix[a.FilterLayer] & (1u << b.FilterLayer)) == 0)
        {
            return false;
        }

        if (SerialList.Paired(a.IgnoredWith, a.Serial, b.IgnoredWith, b.Serial))
        {
            return false;
        }

        // both flags set means both have a body
        return !(a.FilterJoints && b.FilterJoints) || !SerialList.Paired(ha!.JointPartners, ha.Serial, hb!.JointPartners, hb.Serial);
    }

    /// <summary>The collider a proxy of this world's tree was made for.</summary>
    // every proxy in the tree is a shape a collider built (nothing else adds shapes to this world),
    // so the reference is one without checking. Boxes, capsules and spheres (nearly every shape in
    // play) are told by their exact type and read directly, which is cheaper than the interface call
    // the rest take.
    internal static Collider ColliderOf(IDynamicTreeProxy proxy)
    {
        var type = proxy.GetType();
        if (type == typeof(ColliderBox))
        {
            return Unsafe.As<ColliderBox>(proxy).Collider;
        }

        if (type == typeof(ColliderCapsule))
        {
            return Unsafe.As<ColliderCapsule>(proxy).Collider;
        }

        if (type == typeof(ColliderSphere))
        {
            return Unsafe.As<ColliderSphere>(proxy).Collider;
        }

        return Unsafe.As<IColliderShape>(proxy).Collider;
    }

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            owner.ShouldCollide(ColliderOf(proxyA), ColliderOf(proxyB));
    }
}
