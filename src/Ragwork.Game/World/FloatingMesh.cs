using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;

namespace Ragwork.World;

/// <summary>
/// Floats a rigid body: over the triangles of a hull mesh it sums the water's pressure
/// (hydrostatic) and the pressure or suction of moving through it (hydrodynamic), and applies the
/// total force and moment to the body once per physics step. Depths come from the <see cref="Water"/>
/// under the body's centre of mass; with none there, nothing is applied.
/// </summary>
public sealed partial class FloatingMesh : Behaviour
{
    /// <summary>Number of floating meshes started so far; gives each its <see cref="index"/>.</summary>
    public static int counter;

    static FloatingMesh() => StaticState.Register(() => counter = 0, ResetWhen.LoopCreatedOrDisposed);

    private const float Gravity = 9.81f;

    public int index;

    /// <summary>The hull; the first collider on the object or its children when not set.</summary>
    public Collider? hull;

    /// <summary>The hull's geometry, in the hull's local space; taken from the hull when it is a mesh collider.</summary>
    public Mesh? mesh;

    /// <summary>Density of the fluid, kg/m³.</summary>
    public float density = 1000f;

    /// <summary>A local axis along which the resistance to motion is removed (zero: off); its length does not matter.</summary>
    public Vector3 ignoreHydrodynamicForce;

    /// <summary>Hydrodynamic pressure per m/s and per (m/s)², N/m².</summary>
    public float pressureLinear = 20f;
    public float pressureSquare = 10f;

    /// <summary>Suction per m/s and per (m/s)², N/m².</summary>
    public float suctionLinear = 20f;
    public float suctionSquare = 10f;

    /// <summary>Exponent on the cosine between a face's normal and its motion.</summary>
    public float falloffPower = 1f;

    /// <summary>How far the hydrodynamic force is bent away from the motion.</summary>
    public float bendWind = 0.1f;

    public Rigidbody? body;

    /// <summary>The welded vertices, in this object's local space.</summary>
    public Vector3[] meshVertices = [];

    /// <summary>Vertex indices into <see cref="meshVertices"/>, three per triangle.</summary>
    public int[] triangles = [];

    public bool showDebug;

    /// <summary>One per welded vertex: world position, velocity and depth this step.</summary>
    public FloatingVertex[] vertices = [];

    /// <summary>The body's world centre of mass this step.</summary>
    public Vector3 center;

    /// <summary>This step's sums (N·m, N); the last one has the hydrostatic forces only.</summary>
    public Vector3 resultantMoment;
    public Vector3 resultantForce;
    public Vector3 resultantStaticForce;

    /// <summary>Below this size (N) the horizontal part of the hydrostatic sum is dropped (0 = off).</summary>
    public float horizontalHydrostaticTreshold;

    private Water? _water;
    private bool _reportedNoMesh;

    // the vertices as the triangles' pieces read them, refilled with them each step
    private Point[] _points = [];

    /// <summary>The water this hull took its depths from on its last acting step, or null.</summary>
    public Water? water => _water;

    /// <summary>A point of the hull this step.</summary>
    public struct FloatingVertex
    {
        /// <summary>World position, m.</summary>
        public Vector3 pos;

        /// <summary>World velocity of the body at this point, m/s.</summary>
        public Vector3 velocity;

        /// <summary>Metres below the water's surface; positive = submerged.</summary>
        public float depth;
    }

    protected override void Start()
    {
        if (showDebug)
        {
            Log.Message(name + " Started ");
        }

        index = counter;
        counter += 1;

        body = GetComponent<Rigidbody>();
        if (body is null)
        {
            throw new InvalidOperationException("[FloatingMesh] " + name + " needs a Rigidbody to float");
        }

        hull ??= GetComponentInChildren<Collider>();
        if (hull is null)
        {
            throw new InvalidOperationException("[FloatingMesh] " + name + " has no MeshCollider for its hull");
        }

        TakeGeometry();
    }

    protected override void FixedUpdate()
    {
        var skip = FloatingMeshSync.SkipFrames;
        if (body is null || index % skip != FloatingMeshSync.frame % skip)
        {
            return;
        }

        ApplyForces();
    }

    /// <summary>Sums this step's forces over the hull and applies them to the body.</summary>
    internal void ApplyForces()
    {
        if (triangles.Length == 0)
        {
            TakeGeometry();
        }

        if (body is null || body.IsDestroyed || body.IsSleeping || triangles.Length == 0)
        {
            return;
        }

        var localToWorld = transform.LocalToWorldMatrix();
        center = body.worldCenterOfMass;
        resultantMoment = Vector3.Zero;
        resultantForce = Vector3.Zero;
        resultantStaticForce = Vector3.Zero;

        _water = Water.At(center);
        TransformVertices(localToWorld);
        if (_water is null)
        {
            return;
        }

        var points = _points;
        var tris = triangles;
        for (var k = 0; k + 2 < tris.Length; k += 3)
        {
            TriangleForces(in points[tris[k]], in points[tris[k + 1]], in points[tris[k + 2]]);
        }

        var hydrodynamic = resultantForce - resultantStaticForce;
        if (horizontalHydrostaticTreshold > 0f)
        {
            var horizontal = new Vector3(resultantStaticForce.X, 0f, resultantStaticForce.Z);
            if (horizontal.Length() < horizontalHydrostaticTreshold)
            {
                resultantForce -= horizontal;
            }
        }

        if (ignoreHydrodynamicForce != Vector3.Zero)
        {
            // by the unit axis: a scaled object's longer axis must not remove more than the backward part;
            // and of the drag only: taking the buoyancy's share along a pitched hull's axis drives it on
            var d = transform.TransformVector(ignoreHydrodynamicForce);
            var length = d.Length();
            if (length > 0f && float.IsFinite(length))
            {
                var axis = d / length;
                var s = Vector3.Dot(hydrodynamic, axis);
                if (s < 0f)
                {
                    resultantForce -= s * axis;
                }
            }
        }

        var limit = 100f * body.mass;
        resultantForce = ClampLength(resultantForce, limit);
        resultantMoment = ClampLength(resultantMoment, limit);

        var skip = FloatingMeshSync.SkipFrames;
        if (HasNaN(resultantForce) && showDebug)
        {
            Log.Message(name + " Force NaN ");
        }

        // a NaN sum still goes to the safe layer, which refuses it with its own line
        SafeForces.SafeAddForce(body, resultantForce * skip);

        if (HasNaN(resultantMoment) && showDebug)
        {
            Log.Message(name + " Torque NaN ");
        }

        SafeForces.SafeAddTorque(body, resultantMoment * skip);
    }

    /// <summary>
    /// Fills every entry of <see cref="vertices"/>: the welded vertex in world space, the body's
    /// velocity at that point (v + ω × r about the centre of mass) and its depth below the water
    /// (negative above it, or everywhere when no water is under the body).
    /// </summary>
    internal void TransformVertices(Matrix4x4 localToWorldMatrix)
    {
        var v = body?.velocity ?? Vector3.Zero;
        var w = body?.angularVelocity ?? Vector3.Zero;
        var surface = _water?.surfaceHeight ?? float.NegativeInfinity;
        var dry = _water is null;
        var all = vertices;
        var local = meshVertices;
        if (_points.Length != all.Length)
        {
            _points = new Point[all.Length];
        }

        var points = _points;
        for (var i = 0; i < all.Length; i++)
        {
            var p = Vector3.Transform(local[i], localToWorldMatrix);
            var velocity = v + Vector3.Cross(w, p - center);
            var depth = dry ? -1f : surface - p.Y;
            all[i] = new FloatingVertex { pos = p, velocity = velocity, depth = depth };
            points[i] = new Point(p, velocity, depth);
        }
    }

    /// <summary>Welds the hull's geometry into <see cref="meshVertices"/> and <see cref="triangles"/>.</summary>
    private void TakeGeometry()
    {
        if (hull is null || hull.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Vector3> source;
        IReadOnlyList<int> indices;
        var offset = Vector3.Zero;
        if (mesh is not null)
        {
            source = mesh.vertices;
            indices = mesh.triangles;
        }
        else if (hull is MeshCollider mc && mc.Triangles.Count >= 3)
        {
            source = mc.Vertices;
            indices = mc.Triangles;
            offset = mc.center;
        }
        else
        {
            if (!_reportedNoMesh)
            {
                _reportedNoMesh = true;
                Log.Message("[FloatingMesh] " + name + ": hull " + hull.name + " is no mesh collider and no mesh is set; it will not float");
            }

            return;
        }

        var count = indices.Count / 3 * 3;
        var welded = new List<Vector3>();
        var tris = new int[count];
        for (var i = 0; i < count; i++)
        {
            var index = indices[i];
            if ((uint)index >= (uint)source.Count)
            {
                Log.Message("[FloatingMesh] " + name + ": triangle index " + index + " is outside the hull's " + source.Count + " vertices");
                return;
            }

            var p = source[index];
            var at = welded.IndexOf(p);
            if (at < 0)
            {
                at = welded.Count;
                welded.Add(p);
            }

            tris[i] = at;
        }

        var local = new Vector3[welded.Count];
        for (var i = 0; i < local.Length; i++)
        {
            local[i] = transform.InverseTransformPoint(hull.transform.TransformPoint(welded[i] + offset));
        }

        meshVertices = local;
        triangles = tris;
        vertices = new FloatingVertex[local.Length];
        _points = new Point[local.Length];
    }

    private static bool HasNaN(Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        // scaled first: the squared length of a huge but finite sum would overflow and clamp it to zero
        var largest = MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
        if (!(largest > 0f))
        {
            return v;
        }

        var unit = v / largest;
        var length = unit.Length();
        return length * largest > max ? unit * (max / length) : v;
    }
}
