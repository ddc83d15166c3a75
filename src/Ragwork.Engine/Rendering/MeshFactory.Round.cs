using System.Numerics;

namespace Ragwork.Engine.Rendering;

public static partial class MeshFactory
{
    /// <summary>A UV sphere of radius 0.5 (by default) with the given segments around and rings from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        var lat = new float[rings + 1];
        for (var j = 0; j <= rings; j++)
        {
            lat[j] = MathF.PI * j / rings;
        }

        Lathe(b, segments, lat, _ => (Vector3.Zero, radius), (_, t) => 1f - (t / MathF.PI));
        return b.Build("Sphere");
    }

    /// <summary>A capsule along y: total height 2 and radius 0.5 by default (two half spheres joined by a tube).</summary>
    public static Mesh Capsule(float height = 2f, float radius = 0.5f, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        radius = MathF.Max(1e-4f, radius);
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        var b = new Builder();

        // latitudes of the upper half sphere, then of the lower one; the equator appears once on each
        var lat = new float[(capRings + 1) * 2];
        for (var j = 0; j <= capRings; j++)
        {
            lat[j] = MathF.PI * 0.5f * j / capRings;
            lat[capRings + 1 + j] = (MathF.PI * 0.5f) + (MathF.PI * 0.5f * j / capRings);
        }

        var total = (half * 2f) + (radius * 2f);
        Lathe(
            b,
            segments,
            lat,
            ring => (new Vector3(0, ring <= capRings ? half : -half, 0), radius),
            (p, _) => (p.Y + (total * 0.5f)) / total);
        return b.Build("Capsule");
    }

    /// <summary>A closed cylinder along y: height 2 and radius 0.5 by default.</summary>
    public static Mesh Cylinder(float height = 2f, float radius = 0.5f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var h = height * 0.5f;
        var b = new Builder();
        var side = b.Count;
        for (var i = 0; i <= segments; i++)
        {
            var u = i / (float)segments;
            var d = Around(u);
            b.Vertex((d * radius) + new Vector3(0, -h, 0), d, new Vector2(u, 0));
            b.Vertex((d * radius) + new Vector3(0, h, 0), d, new Vector2(u, 1));
        }

        for (var i = 0; i < segments; i++)
        {
            var a = side + (i * 2);
            b.Quad(a, a + 2, a + 3, a + 1);
        }

        Cap(b, segments, radius, h, Vector3.UnitY);
        Cap(b, segments, radius, -h, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    /// <summary>A closed cone along y: height 1 and base radius 0.5 by default, base at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float height = 1f, float radius = 0.5f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var h = height * 0.5f;
        var b = new Builder();
        var baseRing = b.Count;
        for (var i = 0; i <= segments; i++)
        {
            var u = i / (float)segments;
            var d = Around(u);
            b.Vertex((d * radius) + new Vector3(0, -h, 0), SlantNormal(d, height, radius), new Vector2(u, 0));
        }

        // one tip vertex per segment, its normal halfway between the segment's edges, so the shading stays smooth
        for (var i = 0; i < segments; i++)
        {
            var u = (i + 0.5f) / segments;
            var tip = b.Vertex(new Vector3(0, h, 0), SlantNormal(Around(u), height, radius), new Vector2(u, 1));
            b.Triangle(tip, baseRing + i, baseRing + i + 1);
        }

        Cap(b, segments, radius, -h, -Vector3.UnitY);
        return b.Build("Cone");
    }

    private static Vector3 SlantNormal(Vector3 radial, float height, float radius) =>
        Vector3.Normalize((radial * height) + new Vector3(0, radius, 0));

    /// <summary>The unit direction in xz at a fraction of a turn; as u grows the point moves right as seen from outside.</summary>
    private static Vector3 Around(float u)
    {
        var a = u * MathF.PI * 2f;
        return new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
    }

    private static void Cap(Builder b, int segments, float radius, float y, Vector3 n)
    {
        var centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var i = 0; i <= segments; i++)
        {
            var d = Around(i / (float)segments);
            b.Vertex((d * radius) + new Vector3(0, y, 0), n, new Vector2(0.5f + (d.X * 0.5f), 0.5f + (d.Z * 0.5f)));
        }

        for (var i = 0; i < segments; i++)
        {
            b.Triangle(centre, centre + 1 + i, centre + 2 + i);
        }
    }

    /// <summary>
    /// Rings of vertices at the given polar angles (0 = top), each ring (by index) around its own
    /// centre and radius; the poles become fans. Normals point away from the ring's centre.
    /// </summary>
    private static void Lathe(
        Builder b,
        int segments,
        float[] polar,
        Func<int, (Vector3 Centre, float Radius)> ring,
        Func<Vector3, float, float> v)
    {
        var first = b.Count;
        var perRing = segments + 1;
        for (var j = 0; j < polar.Length; j++)
        {
            var t = polar[j];
            var (centre, radius) = ring(j);
            var sin = MathF.Sin(t);
            var cos = MathF.Cos(t);
            for (var i = 0; i <= segments; i++)
            {
                // at a pole every vertex sits on the axis; its u is taken mid-segment so the fan's texture does not twist
                var pole = sin < 1e-6f;
                var u = (i + (pole ? 0.5f : 0f)) / segments;
                var d = Around(u);
                var n = (d * sin) + new Vector3(0, cos, 0);
                var p = centre + (n * radius);
                b.Vertex(p, n, new Vector2(Math.Min(u, 1f), v(p, t)));
            }
        }

        for (var j = 0; j + 1 < polar.Length; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = first + (j * perRing) + i;
                var c = a + perRing;

                // the builder drops the degenerate half of a quad at a pole, leaving a fan
                b.Quad(a, a + 1, c + 1, c);
            }
        }
    }
}
