using System.Numerics;
using Ragwork.World;
using static Ragwork.World.FloatingMesh;

namespace Ragwork.Game.Tests.World;

/// <summary>
/// One triangle against still water (surface y = 0): the pressure force and its moment must equal
/// the water's pressure integrated over the wetted part, however the triangle is clipped and cut.
/// </summary>
public sealed class TriangleForceTests : WaterFixture
{
    public static TheoryData<string, Vector3, Vector3, Vector3> Triangles => new()
    {
        { "entirely above water", new(0, 0.5f, 0), new(1, 0.2f, 0), new(0, 1, 1) },
        { "touching the surface at one vertex", new(0, 0, 0), new(1, 0.5f, 0), new(0, 1, 1) },
        { "submerged, three depths", new(0, -0.5f, 0), new(1, -1.2f, 0.3f), new(0.2f, -2f, 1) },
        { "submerged, level edge on top", new(0, -0.5f, 0), new(1, -0.5f, 0), new(0.4f, -1.5f, 0.5f) },
        { "submerged, level edge below", new(0.3f, -0.2f, 0.2f), new(0, -1.5f, 0), new(1, -1.5f, 0.7f) },
        { "submerged and flat", new(0, -0.8f, 0), new(0, -0.8f, 1), new(1.5f, -0.8f, 0) },
        { "one vertex above water", new(0, 0.4f, 0), new(1, -0.6f, 0.2f), new(0.1f, -1.1f, 1) },
        { "two vertices above water", new(0, 0.4f, 0), new(1, 0.3f, 0.2f), new(0.3f, -0.9f, 1) },
        { "vertical, apex at the surface", new(0, -1, 0), new(1, -1, 0), new(0.5f, 0, 0) },
        { "one vertex exactly at the surface, two below", new(0, 0, 0), new(1, -0.7f, 0), new(0.2f, -0.3f, 1) },
    };

    [Theory]
    [MemberData(nameof(Triangles))]
    public void A_triangle_takes_the_pressure_of_its_wetted_part(string name, Vector3 a, Vector3 b, Vector3 c)
    {
        var floater = new Ragwork.Engine.GameObject("Tri").AddComponent<FloatingMesh>();
        floater.center = Vector3.Zero;

        floater.ApplyTriangleForces(V(a), V(b), V(c));

        var (force, moment) = Integrate(a, b, c);
        var scale = MathF.Max(1f, force.Length());
        Assert.True(Vector3.Distance(force, floater.resultantStaticForce) < 0.002f * scale, $"{name}: force {floater.resultantStaticForce}, expected {force}");
        Assert.True(Vector3.Distance(moment, floater.resultantMoment) < 0.002f * MathF.Max(1f, moment.Length()), $"{name}: moment {floater.resultantMoment}, expected {moment}");

        // at rest there is no drag
        Assert.Equal(floater.resultantStaticForce, floater.resultantForce);
    }

    [Fact]
    public void The_pressure_on_a_triangle_with_its_apex_at_the_surface_acts_three_quarters_down_its_median()
    {
        var floater = new Ragwork.Engine.GameObject("Tri").AddComponent<FloatingMesh>();
        var apex = new Vector3(0.5f, 0, 0);
        floater.center = apex;

        // the level edge at depth 1, the apex at the surface
        floater.Hydrostatic(V(new Vector3(0, -1, 0)), V(new Vector3(1, -1, 0)), V(apex), new Vector3(0, 0, -0.5f));

        // the moment about the apex is the lever along the median times the force
        var f = floater.resultantForce;
        var lever = Vector3.Cross(f, floater.resultantMoment) / f.LengthSquared();
        // area 0.5 m² at a mean depth of 2/3 m
        Assert.Equal(Density * 9.81f * (2f / 3f) * 0.5f, f.Length(), 1);
        Assert.Equal(-0.75f, Vector3.Dot(lever, Vector3.UnitY), 4);
    }

    [Fact]
    public void A_moving_face_is_pushed_back_and_a_face_moving_away_is_held_back()
    {
        var floater = new Ragwork.Engine.GameObject("Tri").AddComponent<FloatingMesh>();
        floater.bendWind = 0f;

        // a level face at depth 1 facing down (area 0.5 m²), moving down into the water, then up away from it
        var a = new Vector3(0, -1, 0);
        var b = new Vector3(1, -1, 0);
        var c = new Vector3(0, -1, 1);
        floater.Hydrodynamic(V(a, -Vector3.UnitY), V(b, -Vector3.UnitY), V(c, -Vector3.UnitY), new Vector3(0, -0.5f, 0));
        var pressure = floater.resultantForce;
        floater.resultantForce = Vector3.Zero;
        floater.Hydrodynamic(V(a, Vector3.UnitY * 2), V(b, Vector3.UnitY * 2), V(c, Vector3.UnitY * 2), new Vector3(0, -0.5f, 0));
        var suction = floater.resultantForce;

        // 0.5 m² × (1 × 20 + 1 × 10) up; and 0.5 m² × (2 × 20 + 4 × 10) down
        Assert.Equal(15f, pressure.Y, 3);
        Assert.Equal(-40f, suction.Y, 3);
    }

    public static TheoryData<string, Vector3, Vector3, float> MovingCutTriangles => new()
    {
        { "sinking and drifting, bent", new(0.4f, -1.1f, 0.3f), new(0.2f, 0.1f, 0.9f), 0.1f },
        { "rising and turning, bent hard", new(-0.3f, 0.8f, 0.5f), new(-0.7f, 0.4f, 0.2f), 0.6f },
        { "sliding, not bent", new(1.2f, 0f, -0.4f), new(0f, 0.5f, 0f), 0f },
    };

    [Theory]
    [MemberData(nameof(MovingCutTriangles))]
    public void A_moving_triangle_cut_at_its_middle_depth_takes_the_forces_of_its_two_pieces(string name, Vector3 velocity, Vector3 spin, float bend)
    {
        // submerged at three depths, listed deepest first so the cut has to sort them
        var a = new Vector3(0.2f, -2f, 1f);
        var b = new Vector3(0f, -0.5f, 0f);
        var c = new Vector3(1f, -1.2f, 0.3f);
        FloatingVertex Moving(Vector3 p) => V(p, velocity + Vector3.Cross(spin, p));
        var whole = new Ragwork.Engine.GameObject("Whole").AddComponent<FloatingMesh>();
        var pieces = new Ragwork.Engine.GameObject("Pieces").AddComponent<FloatingMesh>();
        whole.bendWind = pieces.bendWind = bend;
        whole.center = pieces.center = new Vector3(0.3f, -1f, 0.2f);

        whole.ApplyTriangleForces(Moving(a), Moving(b), Moving(c));

        // shallowest b, middle c, deepest a; the cut point on a–b at c's depth, the whole triangle's normal
        var areaNormal = -0.5f * Vector3.Cross(a - b, c - b);
        var k = (a.Y - c.Y) / (a.Y - b.Y);
        var cut = V(Vector3.Lerp(a, b, k), Vector3.Lerp(Moving(a).velocity, Moving(b).velocity, k));
        pieces.TrianglePointingUp(Moving(b), Moving(c), cut, areaNormal);
        pieces.TrianglePointingDown(cut, Moving(c), Moving(a), areaNormal);

        Assert.True(whole.resultantForce != whole.resultantStaticForce, $"{name}: no drag to compare");
        foreach (var (got, want, what) in new[]
        {
            (whole.resultantForce, pieces.resultantForce, "force"),
            (whole.resultantMoment, pieces.resultantMoment, "moment"),
            (whole.resultantStaticForce, pieces.resultantStaticForce, "pressure"),
        })
        {
            Assert.True(Vector3.Distance(got, want) <= 1e-4f * MathF.Max(1f, want.Length()), $"{name}: {what} {got}, its pieces {want}");
        }
    }

    private static FloatingVertex V(Vector3 p, Vector3 velocity = default) => new() { pos = p, velocity = velocity, depth = -p.Y };

    // the pressure ρ g depth over the wetted part, by many small pieces
    private static (Vector3 Force, Vector3 Moment) Integrate(Vector3 a, Vector3 b, Vector3 c)
    {
        const int n = 300;
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var piece = Vector3.Cross(b - a, c - a).Length() * 0.5f / (n * n);
        var force = Vector3.Zero;
        var moment = Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n - i; j++)
            {
                // the centroids of the upward and the downward small triangles of row i, column j
                Add(a + (((b - a) * (i + (1f / 3f))) + ((c - a) * (j + (1f / 3f)))) / n);
                if (j < n - i - 1)
                {
                    Add(a + (((b - a) * (i + (2f / 3f))) + ((c - a) * (j + (2f / 3f)))) / n);
                }
            }
        }

        return (force, moment);

        void Add(Vector3 p)
        {
            var depth = -p.Y;
            if (depth <= 0f)
            {
                return;
            }

            var f = -Density * 9.81f * depth * piece * normal;
            force += f;
            moment += Vector3.Cross(p, f);
        }
    }
}
