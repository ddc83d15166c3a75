using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragwork.Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    ref ShapeFilter Filter { get; }
}

/// <summary>
/// What the pair filter needs to know of a shape's collider, its object and its body, kept in the
/// shape itself: the broad phase has the shape at hand and reads it next anyway, so a pair costs
/// no other object. Valid while <see cref="Stamp"/> matches the physics' filter stamp.
/// </summary>
internal struct ShapeFilter
{
    public long Stamp;
    public long Serial;
    public Rigidbody? Host;
    public SerialList? Ignored;
    public int Layer;

    /// <summary>The collider is out of the world, or its body has contacts turned off.</summary>
    public bool Off;

    /// <summary>The body has jointed partners it must not touch.</summary>
    public bool Joints;

    /// <summary>The collider is a trigger.</summary>
    public bool Trigger;

    /// <summary>The collider's shapes are a mesh's triangles.</summary>
    public bool Triangles;
}

internal sealed class ColliderSphere(Collider c, float r) : SphereShape(r), IColliderShape
{
    public Collider Collider { get; } = c;

    private ShapeFilter _filter = new() { Stamp = -1 };

    public ref ShapeFilter Filter => ref _filter;
}

internal sealed class ColliderBox(Collider c, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = c;

    private ShapeFilter _filter = new() { Stamp = -1 };

    public ref ShapeFilter Filter => ref _filter;
}

internal sealed class ColliderCapsule(Collider c, float r, float len) : CapsuleShape(r, len), IColliderShape
{
    public Collider Collider { get; } = c;

    private ShapeFilter _filter = new() { Stamp = -1 };

    public ref ShapeFilter Filter => ref _filter;
}

internal sealed class ColliderHull(Collider c, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape
{
    public Collider Collider { get; } = c;

    private ShapeFilter _filter = new() { Stamp = -1 };

    public ref ShapeFilter Filter => ref _filter;
}

internal sealed class ColliderTriangle(Collider c, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = c;

    private ShapeFilter _filter = new() { Stamp = -1 };

    public ref ShapeFilter Filter => ref _filter;
}

internal sealed class ColliderTransformed(Collider c, RigidBodyShape inner, JVector translation, JMatrix m) : TransformedShape(inner, translation, m), IColliderShape
{
    public Collider Collider { get; } = c;

    private ShapeFilter _filter = new() { Stamp = -1 };

    public ref ShapeFilter Filter => ref _filter;
}

/// <summary>
/// Base of the collision shapes. A collider belongs to the nearest <see cref="Rigidbody"/> on its
/// object or above it; without one it is static. Sizes are in the object's local units and
/// scaled by its lossy scale when the shape is built.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 _center;
    private bool _isTrigger;
    private PhysicMaterial? _material;

    internal readonly List<RigidBodyShape> Shapes = [];
    internal Rigidbody? Host;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    private bool _registered;

    /// <summary>Whether the collider is in the world (the pair filter's copies go stale when this changes).</summary>
    internal bool Registered
    {
        get => _registered;
        set
        {
            _registered = value;
            PhysicsWorld.FilterInputsChanged();
        }
    }
    internal bool StaticDirty;

    /// <summary>The serials of the colliders this one ignores (the filter's copy of the ignored pairs).</summary>
    internal SerialList? IgnoredWith;

    /// <summary>Whether the shapes are a mesh's triangles (only those need the triangle-edge filter).</summary>
    internal bool MakesTriangles;

    /// <summary>Out of the world while its node's world scale is near zero (see <see cref="CollapsedScale"/>).</summary>
    internal bool Collapsed;

    /// <summary>Code moved or scaled the node since the last physics step looked (queued once).</summary>
    internal bool NodeDirty;

    /// <summary>The node's world scale when the shapes were built.</summary>
    internal Vector3 BuiltScale = Vector3.One;

    private Action? _onNodeMoved;

    /// <summary>
    /// When its node's world scale falls below this along any axis a collider leaves the collision
    /// world (casts, contacts, triggers); it comes back once the scale grows past it. Otherwise a
    /// shape keeps the size it was built at.
    /// </summary>
    public const float CollapsedScale = 1e-3f;

    // NaN counts as collapsed: such a shape cannot be built
    internal static bool IsCollapsed(Vector3 lossyScale)
    {
        var a = Vector3.Abs(lossyScale);
        return !(MathF.Min(a.X, MathF.Min(a.Y, a.Z)) >= CollapsedScale);
    }

    /// <summary>Fills a shape's copy of what the pair filter needs.</summary>
    internal void RefreshFilter(ref ShapeFilter f, long stamp)
    {
        var host = Host;
        f.Stamp = stamp;
        f.Serial = Serial;
        f.Host = host;
        f.Ignored = IgnoredWith;
        f.Layer = Owner!.Layer;
        f.Off = !Registered || (host is not null && !host.detectCollisions);
        f.Joints = host?.JointPartners is { Count: > 0 };
        f.Trigger = _isTrigger;
        f.Triangles = MakesTriangles;
    }

    internal void MarkStaticDirty() => StaticDirty = true;

    /// <summary>Offset of the shape's centre in the object's local frame.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports overlaps (enter / exit) and stops nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            PhysicsWorld.FilterInputsChanged();
        }
    }

    /// <summary>The friction material; the shared default when none is set.</summary>
    public PhysicMaterial sharedMaterial
    {
        get => _material ?? PhysicMaterial.Default;
        set
        {
            _material = value;
            PhysicMaterial.Version++;
        }
    }

    /// <summary>Same as <see cref="sharedMaterial"/> (materials are plain shared objects here).</summary>
    public PhysicMaterial material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => Host;

    /// <summary>World-space axis-aligned bounds (valid once the collider is in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shapes.Count == 0)
            {
                var p = transform.Position;
                return (p, p);
            }

            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in Shapes)
            {
                var b = s.WorldBoundingBox;
                min = Vector3.Min(min, b.Min.N());
                max = Vector3.Max(max, b.Max.N());
            }

            return (min, max);
        }
    }

    /// <summary>The point of this collider nearest to a world position (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => PhysicsWorld.Of(this).ClosestPoint(this, position);

    /// <summary>Builds this collider's shapes in a frame with the given pose relative to the body; none while its scale is collapsed.</summary>
    internal void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        BuiltScale = scale;

        // leaving the world, or about to: no degenerate shape in the meantime
        if (!IsCollapsed(scale))
        {
            Build(offset, rotation, scale, into);
        }
    }

    private protected abstract void Build(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>
    /// Wraps a shape in a transform when it is not at the body origin, and always when the collider
    /// sits on a node below its body's, which code or clips may move within the body.
    /// </summary>
    internal RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation, Vector3 scaleForMatrix)
    {
        var identityRot = MathF.Abs(rotation.W) > 0.999999f;
        var identityScale = Vector3.DistanceSquared(scaleForMatrix, Vector3.One) < 1e-10f;
        var movable = Host is not null && !ReferenceEquals(Host.Owner, Owner);
        if (offset.LengthSquared() < 1e-12f && identityRot && identityScale && !movable)
        {
            return shape;
        }

        return new ColliderTransformed(this, shape, offset.J(), Conv.Matrix(rotation, scaleForMatrix));
    }

    /// <summary>Where the shape sits in a frame with the given pose relative to the body: false for shapes baked into that frame.</summary>
    internal virtual bool ShapePose(Vector3 offset, Quaternion rotation, Vector3 scale, out Vector3 position, out Quaternion turn)
    {
        position = default;
        turn = Quaternion.Identity;
        return false;
    }

    /// <summary>Moves the built shape to its node's new pose in the body (m, body frame) without rebuilding; false when it cannot.</summary>
    internal bool MoveShape(Vector3 offset, Quaternion rotation)
    {
        if (Shapes.Count != 1 || Shapes[0] is not ColliderTransformed t || !ShapePose(offset, rotation, BuiltScale, out var position, out var turn))
        {
            return false;
        }

        t.Translation = position.J();
        t.Transformation = Conv.Matrix(turn, Vector3.One);
        return true;
    }

    protected internal override void OnEnable()
    {
        transform.PoseChangedByCode += _onNodeMoved ??= NodeMoved;
        Collapsed = IsCollapsed(transform.LossyScale);
        if (!Collapsed)
        {
            PhysicsWorld.Of(this).AddCollider(this);
        }
    }

    protected internal override void OnDisable()
    {
        if (_onNodeMoved is not null)
        {
            transform.PoseChangedByCode -= _onNodeMoved;
        }

        Collapsed = false;
        PhysicsWorld.Of(this).RemoveCollider(this);
    }

    private void NodeMoved()
    {
        if (!NodeDirty)
        {
            NodeDirty = true;
            PhysicsWorld.Of(this).NodeMoved(this);
        }
    }

    protected internal override void OnCloned(Component original)
    {
        ResetNative();
        _onNodeMoved = null;
        NodeDirty = false;
        Collapsed = false;

        // the original's ignored pairs are its own: a copy starts with none
        IgnoredWith = null;
    }

    internal void ResetNative()
    {
        Shapes.Clear();
        Host = null;
        StaticBody = null;
        Registered = false;
    }

    /// <summary>Rebuilds the shape after a size change.</summary>
    protected void ShapeChanged()
    {
        if (Registered)
        {
            PhysicsWorld.Of(this).RebuildCollider(this);
        }
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(value, 1e-4f);
            ShapeChanged();
        }
    }

    private protected override void Build(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        ShapePose(offset, rotation, scale, out var position, out _);
        into.Add(Place(new ColliderSphere(this, _radius * s), position, Quaternion.Identity, Vector3.One));
    }

    internal override bool ShapePose(Vector3 offset, Quaternion rotation, Vector3 scale, out Vector3 position, out Quaternion turn)
    {
        position = offset + Vector3.Transform(center * scale, rotation);
        turn = Quaternion.Identity;
        return true;
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            _size = Vector3.Max(value, new Vector3(1e-4f));
            ShapeChanged();
        }
    }

    private protected override void Build(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var full = Vector3.Abs(_size * scale);
        ShapePose(offset, rotation, scale, out var position, out var turn);
        into.Add(Place(new ColliderBox(this, full.J()), position, turn, Vector3.One));
    }

    internal override bool ShapePose(Vector3 offset, Quaternion rotation, Vector3 scale, out Vector3 position, out Quaternion turn)
    {
        position = offset + Vector3.Transform(center * scale, rotation);
        turn = rotation;
        return true;
    }
}

/// <summary>A capsule along one local axis: 0 = x, 1 = y (default), 2 = z.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(value, 1e-4f);
            ShapeChanged();
        }
    }

    /// <summary>Total height including both caps.</summary>
    public float height
    {
        get => _height;
        set
        {
            _height = MathF.Max(value, 1e-4f);
            ShapeChanged();
        }
    }

    public int direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    private protected override void Build(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        var (axisScale, r1, r2) = _direction switch
        {
            0 => (a.X, a.Y, a.Z),
            2 => (a.Z, a.X, a.Y),
            _ => (a.Y, a.X, a.Z),
        };
        var r = _radius * MathF.Max(r1, r2);
        var len = MathF.Max(0f, (_height * axisScale) - (2f * r));

        RigidBodyShape shape = len < 1e-4f ? new ColliderSphere(this, r) : new ColliderCapsule(this, r, len);
        ShapePose(offset, rotation, scale, out var position, out var turn);
        into.Add(Place(shape, position, turn, Vector3.One));
    }

    internal override bool ShapePose(Vector3 offset, Quaternion rotation, Vector3 scale, out Vector3 position, out Quaternion turn)
    {
        // Jitter2's capsule lies along its y axis
        var axisRot = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        position = offset + Vector3.Transform(center * scale, rotation);
        turn = rotation * axisRot;
        return true;
    }
}

/// <summary>
/// A mesh collider: a convex hull of the vertices (for moving bodies), or, with <see cref="convex"/>
/// off, the exact triangles (static geometry only).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    private bool _convex = true;

    public bool convex
    {
        get => _convex;
        set
        {
            _convex = value;
            ShapeChanged();
        }
    }

    /// <summary>Sets the mesh: vertices in local units, and triangles as index triples.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        _vertices = vertices;
        _indices = triangles;
        ShapeChanged();
    }

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Triangles => _indices;

    private protected override void Build(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_vertices.Length < 4 && (_convex || _indices.Length < 3))
        {
            Log.Warning($"[Physics] mesh collider on {name} has too few vertices; it collides with nothing");
            return;
        }

        var world = new JVector[_vertices.Length];
        for (var i = 0; i < world.Length; i++)
        {
            world[i] = (offset + Vector3.Transform((_vertices[i] + center) * scale, rotation)).J();
        }

        if (_convex)
        {
            into.Add(new ColliderHull(this, world));
            return;
        }

        if (Host is not null)
        {
            Log.Warning($"[Physics] triangle mesh on moving body {name}: using its convex hull");
            into.Add(new ColliderHull(this, world));
            return;
        }

        var count = _indices.Length / 3 * 3;
        var mesh = new TriangleMesh(world, _indices.AsSpan(0, count), true);
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            into.Add(new ColliderTriangle(this, mesh, i));
        }
    }
}
