using System.Numerics;
using System.Runtime.CompilerServices;
using Ragwork.Engine;

namespace Ragwork.World;

// the forces on one triangle: clipped at the surface, then cut into pieces with a horizontal edge;
// every local is written before it is read, so the stack need not be zeroed on each call
[SkipLocalsInit]
public sealed partial class FloatingMesh
{
    internal void ApplyTriangleForces(in FloatingVertex a, in FloatingVertex b, in FloatingVertex c) =>
        TriangleForces(new Point(a), new Point(b), new Point(c));

    /// <summary>A submerged triangle, shallowest first, cut at the middle depth so each piece has a horizontal edge.</summary>
    internal void ApplySumbergedTriangleForces(in FloatingVertex t, in FloatingVertex m, in FloatingVertex l, in Vector3 areaNormal) =>
        SubmergedForces(new Point(t), new Point(m), new Point(l), new Face(areaNormal));

    /// <summary>Horizontal edge t–m on top, apex l below.</summary>
    internal void TrianglePointingDown(in FloatingVertex t, in FloatingVertex m, in FloatingVertex l, in Vector3 areaNormal) =>
        PointingDown(new Point(t), new Point(m), new Point(l), new Face(areaNormal));

    /// <summary>Horizontal edge m–l below, apex t above.</summary>
    internal void TrianglePointingUp(in FloatingVertex t, in FloatingVertex m, in FloatingVertex l, in Vector3 areaNormal) =>
        PointingUp(new Point(t), new Point(m), new Point(l), new Face(areaNormal));

    /// <summary>The water's pressure on a triangle whose edge a–b is horizontal and whose apex is c.</summary>
    internal void Hydrostatic(in FloatingVertex a, in FloatingVertex b, in FloatingVertex c, in Vector3 areaNormal) =>
        Hydrostatic(new Point(a), new Point(b), new Point(c), new Face(areaNormal));

    /// <summary>Pressure and suction from moving through the water, applied at the three vertices.</summary>
    internal void Hydrodynamic(in FloatingVertex a, in FloatingVertex b, in FloatingVertex c, in Vector3 areaNormal) =>
        Hydrodynamic(new Point(a), new Point(b), new Point(c), new Face(areaNormal));

    private void TriangleForces(in Point a, in Point b, in Point c)
    {
        if (a.depth <= 0f && b.depth <= 0f && c.depth <= 0f)
        {
            return;
        }

        // out of the hull for a mesh whose faces face outward (front = Cross(b − a, c − a));
        // every piece of the triangle keeps the whole triangle's normal and area
        var face = new Face(-0.5f * Vector3.Cross(a.pos - b.pos, c.pos - b.pos));

        // shallowest first (the first listed on a tie); of the other two, in listed order, the
        // strictly shallower is the middle, else the later one
        ref readonly var s = ref a;
        ref readonly var x = ref b;
        ref readonly var y = ref c;
        if (b.depth < a.depth && b.depth <= c.depth)
        {
            s = ref b;
            x = ref a;
        }
        else if (c.depth < a.depth && c.depth < b.depth)
        {
            s = ref c;
            x = ref a;
            y = ref b;
        }

        var xFirst = x.depth < y.depth;
        ref readonly var m = ref xFirst ? ref x : ref y;
        ref readonly var d = ref xFirst ? ref y : ref x;

        if (s.depth >= 0f)
        {
            SubmergedForces(s, m, d, face);
        }
        else if (m.depth <= 0f)
        {
            var p1 = AtDepth(d, s, 0f);
            var p2 = AtDepth(d, m, 0f);
            SubmergedForces(p1, p2, d, face);
        }
        else
        {
            var q1 = AtDepth(s, d, 0f);
            var q2 = AtDepth(s, m, 0f);
            SubmergedForces(q2, m, d, face);
            SubmergedForces(q1, q2, d, face);
        }
    }

    private void SubmergedForces(in Point t, in Point m, in Point l, in Face face)
    {
        if (t.depth == m.depth || t.depth == l.depth)
        {
            PointingDown(t, m, l, face);
        }
        else if (m.depth == l.depth)
        {
            PointingUp(t, m, l, face);
        }
        else
        {
            // the two pieces: up (t, m, p), then down (p, m, l); both start their drag at m from the
            // face's own normal, so that first force is worked out once and added for each
            var p = AtDepth(l, t, m.depth);
            Hydrostatic(m, p, t, face);
            if (face.area > 0f)
            {
                var first = DragAt(m, face.third, face.unit);
                DragFrom(first, p, t, face.third);
                Hydrostatic(p, m, l, face);
                DragFrom(first, l, p, face.third);
            }
            else
            {
                Hydrostatic(p, m, l, face);
            }
        }
    }

    private void PointingDown(in Point t, in Point m, in Point l, in Face face)
    {
        Hydrostatic(t, m, l, face);
        Hydrodynamic(m, l, t, face);
    }

    private void PointingUp(in Point t, in Point m, in Point l, in Face face)
    {
        Hydrostatic(m, l, t, face);
        Hydrodynamic(m, l, t, face);
    }

    private void Hydrostatic(in Point a, in Point b, in Point c, in Face face)
    {
        // h: from the apex to its foot on the line through a and b (a itself when a–b has no length)
        var edge = b.pos - a.pos;
        var lengthSquared = Dot(edge, edge);
        var foot = lengthSquared <= 0f ? a.pos : a.pos + (edge * (Dot(c.pos - a.pos, edge) / lengthSquared));
        var h = Length(c.pos - foot);
        var w = MathF.Sqrt(lengthSquared);
        if (h < 0.001f || w < 0.001f)
        {
            return;
        }

        var u = c.depth;
        var delta = a.depth - c.depth;
        var mean = (0.5f * u) + (delta / 3f);
        var f = mean * h * w * density * Gravity;
        if (f < 0.0001f)
        {
            return;
        }

        // the centre of pressure lies on the median from the apex
        var midpoint = (a.pos + b.pos) * 0.5f;
        var along = ((u / 3f) + (delta / 4f)) / mean;
        var at = c.pos + ((midpoint - c.pos) * along);
        AddForceAtPosition(-f * face.unit, at, false);
    }

    private void Hydrodynamic(in Point a, in Point b, in Point c, in Face face)
    {
        if (face.area > 0f)
        {
            DragFrom(DragAt(a, face.third, face.unit), b, c, face.third);
        }
    }

    // a piece's drag: its first vertex's force, then the other two from the normal that one bent
    private void DragFrom(in Drag first, in Point b, in Point c, float s)
    {
        AddToSums(first.force, first.moment, true);
        var drag = DragAt(b, s, first.normal);
        AddToSums(drag.force, drag.moment, true);
        drag = DragAt(c, s, drag.normal);
        AddToSums(drag.force, drag.moment, true);
    }

    /// <summary>Adds a force at a world point to this step's sums.</summary>
    internal void AddForceAtPosition(Vector3 force, Vector3 pos, bool isDynamic) =>
        AddToSums(force, Vector3.Cross(pos - center, force), isDynamic);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddToSums(Vector3 force, Vector3 moment, bool isDynamic)
    {
        var sum = resultantMoment + moment;
        resultantMoment = sum;
        resultantForce += force;
        if (HasNaN(sum))
        {
            DropMoment();
        }
        else if (!isDynamic)
        {
            resultantStaticForce += force;
        }
    }

    // the force stays in its sum
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DropMoment()
    {
        if (showDebug)
        {
            Log.Message(name + " resultantMoment is NaN ");
        }

        resultantMoment = Vector3.Zero;
    }

    /// <summary>
    /// The pressure or suction at one vertex of a piece standing for area s, along the normal n as
    /// bent by the vertices before it; the normal it hands on is bent away from this vertex's motion.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Drag DragAt(in Point v, float s, Vector3 n)
    {
        var speed = v.speed;
        var dir = v.dir;
        var cos = Dot(n, dir);
        var bent = n - (bendWind * dir);
        var l = Length(bent);

        // bent all the way onto the motion there is no direction left: keep the face's
        var next = bendWind > 0f && l > 0f ? bent / l : n;

        float p;
        if (cos > 0f)
        {
            var k = falloffPower == 1f ? cos : MathF.Pow(cos, falloffPower);
            p = -s * ((speed * pressureLinear) + (speed * speed * pressureSquare)) * k;
        }
        else
        {
            var k = falloffPower == 1f ? -cos : MathF.Pow(-cos, falloffPower);
            p = s * ((speed * suctionLinear) + (speed * speed * suctionSquare)) * k;
        }

        var force = p * next;
        return new Drag(force, Vector3.Cross(v.pos - center, force), next);
    }

    /// <summary>The point on the edge from <paramref name="from"/> to <paramref name="to"/> at the given depth.</summary>
    private static Point AtDepth(in Point from, in Point to, float depth)
    {
        var t = (from.depth - depth) / (from.depth - to.depth);
        return new Point(Vector3.Lerp(from.pos, to.pos, t), Vector3.Lerp(from.velocity, to.velocity, t), depth);
    }

    /// <summary>A point of a wetted piece, with its speed and direction of motion worked out once for every piece it is in.</summary>
    private readonly struct Point
    {
        public readonly Vector3 pos;
        public readonly Vector3 velocity;
        public readonly Vector3 dir;
        public readonly float depth;
        public readonly float speed;

        public Point(in FloatingVertex v)
            : this(v.pos, v.velocity, v.depth)
        {
        }

        public Point(Vector3 pos, Vector3 velocity, float depth)
        {
            this.pos = pos;
            this.velocity = velocity;
            this.depth = depth;
            speed = Length(velocity);
            dir = speed > 0f ? velocity / speed : velocity;
        }
    }

    /// <summary>A triangle's outward normal and area, shared by all its wetted pieces.</summary>
    private readonly struct Face
    {
        public readonly Vector3 unit;
        public readonly float area;

        /// <summary>The area each vertex of a piece stands for in its drag.</summary>
        public readonly float third;

        public Face(Vector3 areaNormal)
        {
            area = Length(areaNormal);
            unit = areaNormal / area;
            third = area / 3f;
        }
    }

    /// <summary>One vertex's drag: the force, its moment about the centre of mass, and the normal handed on.</summary>
    private readonly record struct Drag(Vector3 force, Vector3 moment, Vector3 normal);

    // as Vector3.Dot and Length to the bit (products summed x, y, then z), without the slow packed dot product
    private static float Dot(Vector3 a, Vector3 b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);

    private static float Length(Vector3 v) => MathF.Sqrt(Dot(v, v));
}
