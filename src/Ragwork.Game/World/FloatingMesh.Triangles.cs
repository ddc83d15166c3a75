using System.Numerics;
using Ragwork.Common;
using Ragwork.Engine;

namespace Ragwork.World;

// the forces on one triangle: clipped at the surface, then cut into pieces with a horizontal edge
public sealed partial class FloatingMesh
{
    internal void ApplyTriangleForces(in FloatingVertex a, in FloatingVertex b, in FloatingVertex c)
    {
        if (a.depth <= 0f && b.depth <= 0f && c.depth <= 0f)
        {
            return;
        }

        // out of the hull for a mesh whose faces face outward (front = Cross(b − a, c − a))
        var areaNormal = -0.5f * Vector3.Cross(a.pos - b.pos, c.pos - b.pos);

        // shallowest first (the first listed on a tie); of the other two the strictly shallower is the middle
        FloatingVertex s, m, d;
        if (b.depth < a.depth && b.depth <= c.depth)
        {
            s = b;
            (m, d) = a.depth < c.depth ? (a, c) : (c, a);
        }
        else if (c.depth < a.depth && c.depth < b.depth)
        {
            s = c;
            (m, d) = a.depth < b.depth ? (a, b) : (b, a);
        }
        else
        {
            s = a;
            (m, d) = b.depth < c.depth ? (b, c) : (c, b);
        }

        if (s.depth >= 0f)
        {
            ApplySumbergedTriangleForces(s, m, d, areaNormal);
        }
        else if (m.depth <= 0f)
        {
            var p1 = AtDepth(d, s, 0f);
            var p2 = AtDepth(d, m, 0f);
            ApplySumbergedTriangleForces(p1, p2, d, areaNormal);
        }
        else
        {
            var q1 = AtDepth(s, d, 0f);
            var q2 = AtDepth(s, m, 0f);
            ApplySumbergedTriangleForces(q2, m, d, areaNormal);
            ApplySumbergedTriangleForces(q1, q2, d, areaNormal);
        }
    }

    /// <summary>A submerged triangle, shallowest first, cut at the middle depth so each piece has a horizontal edge.</summary>
    internal void ApplySumbergedTriangleForces(in FloatingVertex t, in FloatingVertex m, in FloatingVertex l, in Vector3 areaNormal)
    {
        if (t.depth == m.depth || t.depth == l.depth)
        {
            TrianglePointingDown(t, m, l, areaNormal);
        }
        else if (m.depth == l.depth)
        {
            TrianglePointingUp(t, m, l, areaNormal);
        }
        else
        {
            var p = AtDepth(l, t, m.depth);
            TrianglePointingUp(t, m, p, areaNormal);
            TrianglePointingDown(p, m, l, areaNormal);
        }
    }

    /// <summary>Horizontal edge t–m on top, apex l below.</summary>
    internal void TrianglePointingDown(in FloatingVertex t, in FloatingVertex m, in FloatingVertex l, in Vector3 areaNormal)
    {
        Hydrostatic(t, m, l, areaNormal);
        Hydrodynamic(m, l, t, areaNormal);
    }

    /// <summary>Horizontal edge m–l below, apex t above.</summary>
    internal void TrianglePointingUp(in FloatingVertex t, in FloatingVertex m, in FloatingVertex l, in Vector3 areaNormal)
    {
        Hydrostatic(m, l, t, areaNormal);
        Hydrodynamic(m, l, t, areaNormal);
    }

    /// <summary>The water's pressure on a triangle whose edge a–b is horizontal and whose apex is c.</summary>
    internal void Hydrostatic(in FloatingVertex a, in FloatingVertex b, in FloatingVertex c, in Vector3 areaNormal)
    {
        var h = Vector3.Distance(c.pos, GeometryUtils.ProjectPointOnLine(a.pos, b.pos - a.pos, c.pos));
        var w = Vector3.Distance(a.pos, b.pos);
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
        AddForceAtPosition(-f * Vector3.Normalize(areaNormal), at, false);
    }

    /// <summary>Pressure and suction from moving through the water, applied at the three vertices.</summary>
    internal void Hydrodynamic(in FloatingVertex a, in FloatingVertex b, in FloatingVertex c, in Vector3 areaNormal)
    {
        var area = areaNormal.Length();
        if (!(area > 0f))
        {
            return;
        }

        var n = areaNormal / area;
        var s = area / 3f;
        HydrodynamicAt(a, s, ref n);
        HydrodynamicAt(b, s, ref n);
        HydrodynamicAt(c, s, ref n);
    }

    /// <summary>Adds a force at a world point to this step's sums.</summary>
    internal void AddForceAtPosition(Vector3 force, Vector3 pos, bool isDynamic)
    {
        resultantMoment += Vector3.Cross(pos - center, force);
        resultantForce += force;
        if (float.IsNaN(resultantMoment.X) || float.IsNaN(resultantMoment.Y) || float.IsNaN(resultantMoment.Z))
        {
            if (showDebug)
            {
                Log.Message(name + " resultantMoment is NaN ");
            }

            resultantMoment = Vector3.Zero;
        }
        else if (!isDynamic)
        {
            resultantStaticForce += force;
        }
    }

    private void HydrodynamicAt(in FloatingVertex v, float s, ref Vector3 n)
    {
        var speed = v.velocity.Length();
        var dir = speed > 0f ? v.velocity / speed : v.velocity;
        var cos = Vector3.Dot(n, dir);
        if (bendWind > 0f)
        {
            var bent = n - (bendWind * dir);
            var l = bent.Length();

            // bent all the way onto the motion there is no direction left: keep the face's
            if (l > 0f)
            {
                n = bent / l;
            }
        }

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

        AddForceAtPosition(p * n, v.pos, true);
    }

    /// <summary>The point on the edge from <paramref name="from"/> to <paramref name="to"/> at the given depth.</summary>
    private static FloatingVertex AtDepth(in FloatingVertex from, in FloatingVertex to, float depth)
    {
        var t = (from.depth - depth) / (from.depth - to.depth);
        return new FloatingVertex
        {
            pos = Vector3.Lerp(from.pos, to.pos, t),
            velocity = Vector3.Lerp(from.velocity, to.velocity, t),
            depth = depth,
        };
    }
}
