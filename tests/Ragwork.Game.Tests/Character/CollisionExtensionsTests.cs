/*
 * Checks the Collision extension methods by letting bodies collide in a simulated scene and
 * comparing what was measured inside the callbacks with values worked out from the bodies' motion.
 * A ReportProbe on a body turns each report into a Reading while the callback runs; the test steps
 * the loop, then reads the probe's lists. Land holds the shared crate drop and hands back the
 * velocities on both sides of the landing step, from which the expected impulse is computed. The
 * final theory needs no simulation: it builds a Collision by reflection to reach impulses pointing
 * against the normal.
 */
using System.Numerics;
using System.Reflection;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Game.Tests.Character;

public sealed class CollisionExtensionsTests : CharacterSceneFixture
{
    /// <summary>
    /// Shared by the crates and the ball. Because it is not 1, an impulse computed without the mass
    /// would miss the expected value.
    /// </summary>
    private const float Mass = 2f;
    /// <summary>
    /// The two materials carry equal numbers, so only the reference tells them apart; the tests
    /// compare them with Assert.Same to see which side is which.
    /// </summary>
    private static readonly PhysicMaterial CrateMaterial = new("crate", 0.6f, 0.6f);
    private static readonly PhysicMaterial GroundMaterial = new("ground", 0.6f, 0.6f);

    /// <summary>Everything the extensions say about one report, measured inside the callback.</summary>
    public readonly record struct Reading(
        Vector3 RawImpulse,
        Vector3[] Normals,
        Vector3 NormalTangentImpulse,
        Vector3 Impulse,
        Vector3 Point,
        Vector3 FirstPoint,
        Vector3 AnalyzedPos,
        float AnalyzedImpulse,
        float AnalyzedNormal,
        float AnalyzedTangent,
        PhysicMaterial? Mat1,
        PhysicMaterial? Mat2,
        int Id2,
        float Volume2,
        float Pitch2)
    {
        /// <summary>
        /// Reads everything at once, so later assertions work on stored values and need nothing
        /// more from the Collision.
        /// </summary>
        public static Reading Of(Collision c)
        {
            // A report without contacts gives an empty array here, and FirstPoint falls back to
            // zero below.
            var normals = new Vector3[c.contactCount];
            for (var i = 0; i < normals.Length; i++)
            {
                normals[i] = c.GetContact(i).normal;
            }

            // The out values come as impulse, normal speed, tangent speed, while the vector from
            // GetNormalTangentVelocitiesAndImpulse holds normal, tangent, impulse in X, Y, Z. All
            // are floats, so swapping two of them would still compile.
            c.Analyze(out var pos, out var impulse, out var n, out var t, out var m1, out var m2, out var id2, out var volume2, out var pitch2);
            return new Reading(
                c.impulse,
                normals,
                c.GetNormalTangentVelocitiesAndImpulse(null),
                c.GetImpulse(),
                c.GetPoint(),
                c.contactCount > 0 ? c.GetContact(0).point : Vector3.Zero,
                pos,
                impulse,
                n,
                t,
                m1,
                m2,
                id2,
                volume2,
                pitch2);
        }
    }

    /// <summary>
    /// Must be added before the step in which the contact begins, or Enters misses it.
    /// </summary>
    public sealed class ReportProbe : Behaviour
    {
        public readonly List<Reading> Enters = [];
        public readonly List<Reading> Stays = [];

        protected override void OnCollisionEnter(Collision collision) => Enters.Add(Reading.Of(collision));

        protected override void OnCollisionStay(Collision collision) => Stays.Add(Reading.Of(collision));
    }

    /// <summary>
    /// The tolerance is absolute and inclusive; callers wanting a relative one scale it by the
    /// expected size, as in 1e-3f * expected.Length(). A NaN fails, since its comparison is false.
    /// </summary>
    private static void Close(float expected, float actual, float tolerance, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Measures the length of the difference, so errors on several axes add up against one
    /// tolerance.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// The three measures are compared without tolerance: Analyze must give exactly the numbers of
    /// GetNormalTangentVelocitiesAndImpulse, not just close ones. The id, volume and pitch of the
    /// other side are expected at int.MaxValue, 1 and 1 in these scenes.
    /// </summary>
    private static void AgreesWithAnalyze(Reading r)
    {
        Assert.Equal(r.NormalTangentImpulse.X, r.AnalyzedNormal);
        Assert.Equal(r.NormalTangentImpulse.Y, r.AnalyzedTangent);
        Assert.Equal(r.NormalTangentImpulse.Z, r.AnalyzedImpulse);
        Assert.Equal(int.MaxValue, r.Id2);
        Assert.Equal(1f, r.Volume2);
        Assert.Equal(1f, r.Pitch2);
    }

    /// <summary>Drops a crate from 1.25 m onto the ground; returns its landing report and its velocity around that step.</summary>
    private (Reading Landing, Vector3 Before, Vector3 After, Vector3 Position, ReportProbe Ground) Land(Vector3 sideways)
    {
        var groundProbe = Ground(GroundMaterial).gameObject.AddComponent<ReportProbe>();
        // The crate has edge 1, so a centre at 1.75 puts its bottom face at 1.25 above the ground
        // plane y = 0.
        var crate = Box("Crate", new Vector3(0, 1.75f, 0), Mass, CrateMaterial);
        crate.velocity = sideways;
        var probe = crate.gameObject.AddComponent<ReportProbe>();
        // The limit turns a report that never comes into a failed test instead of an endless loop.
        for (var i = 0; i < 100; i++)
        {
            // Has to be read ahead of each step, because the landing step itself changes the
            // velocity. In the iteration that lands, this is the approach velocity and
            // crate.velocity afterwards is the result.
            var before = crate.velocity;
            Steps();
            if (probe.Enters.Count > 0)
            {
                return (probe.Enters[0], before, crate.velocity, crate.position, groundProbe);
            }
        }

        throw new Xunit.Sdk.XunitException("the crate never landed");
    }

    /// <summary>
    /// The slides have lengths 0, 4, 2.5 and 2.5, the last from √(2² + 1.5²), so the tangent speed
    /// is tested along one axis, along the other and across both.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(0, -2.5f)]
    [InlineData(-2, 1.5f)]
    public void A_landing_crate_reports_its_fall_speed_its_slide_and_the_impulse_that_stopped_it(float vx, float vz)
    {
        var sideways = new Vector3(vx, 0, vz);

        var (r, before, after, position, _) = Land(sideways);

        var fallSpeed = -before.Y;
        // Guards the scene: a report at a low speed would mean the crate had not really fallen,
        // and the comparisons below would prove little.
        Assert.True(fallSpeed > 4f, $"the first report came at a fall speed of only {fallSpeed}");
        var ntj = r.NormalTangentImpulse;
        Close(fallSpeed, ntj.X, 1e-3f, "normal speed");
        Close(sideways.Length(), ntj.Y, 1e-3f, "tangent speed");

        // what the ground pushed back with along its normal: the change of momentum less what
        // gravity gave during the step, without the friction that slowed the slide
        var total = Mass * (after - before - (Loop.Physics.Gravity * Time.FixedDeltaTime));
        var n = Vector3.Normalize(r.Normals[0]);
        // Keeps only the part along the normal. With normal (0, 1, 0), a total of (-1, 10, 0)
        // becomes (0, 10, 0); the -1 is friction.
        var expected = Vector3.Dot(total, n) * n;
        Close(expected.Length(), ntj.Z, 1e-3f * expected.Length(), "impulse length");
        Close(expected, r.Impulse, 1e-3f * expected.Length(), "impulse");
        Assert.True(Vector3.Dot(r.Impulse, r.Normals[0]) > 0.5f * r.Impulse.Length(), "the impulse must push along the normal");

        Assert.Equal(r.FirstPoint, r.Point);
        Close(0f, r.Point.Y, 1e-3f, "contact height");
        // Half the diagonal of a face with edge 1 is about 0.71, so 0.75 admits any corner as the
        // first contact but not a point clearly beside the crate.
        Assert.True(Vector2.Distance(new Vector2(r.Point.X, r.Point.Z), new Vector2(position.X, position.Z)) < 0.75f, $"point {r.Point} is not under the crate at {position}");

        AgreesWithAnalyze(r);
        Close(0f, r.AnalyzedPos.Y, 1e-3f, "analyzed contact height");
        // Material 1 belongs to the body that received the report, material 2 to the one it hit;
        // the ground's own report has them the other way round.
        Assert.Same(CrateMaterial, r.Mat1);
        Assert.Same(GroundMaterial, r.Mat2);
    }

    [Fact]
    public void A_crate_dropped_straight_lands_without_sliding_and_pushed_straight_up()
    {
        var (r, _, _, _, _) = Land(Vector3.Zero);

        Assert.True(r.NormalTangentImpulse.Y < 1e-3f, $"tangent speed {r.NormalTangentImpulse.Y}");
        var j = r.Impulse;
        Assert.True(j.Y > 0f, j.ToString());
        // The projection on the normal equals the full length only if the two are parallel, so
        // this rules out any sideways part.
        Close(j.Length(), Vector3.Dot(j, Vector3.Normalize(r.Normals[0])), 1e-3f * j.Length(), "impulse along the normal");
    }

    [Fact]
    public void The_ground_sees_the_same_landing_from_its_side()
    {
        var (crate, _, _, _, groundProbe) = Land(new Vector3(3, 0, 0));

        // Land returns in the step of the crate's first report, so the ground must have received
        // its own report in that same step, and just one.
        var g = Assert.Single(groundProbe.Enters);
        Close(crate.NormalTangentImpulse.X, g.NormalTangentImpulse.X, 1e-4f, "normal speed");
        Close(crate.NormalTangentImpulse.Y, g.NormalTangentImpulse.Y, 1e-4f, "tangent speed");
        Close(crate.NormalTangentImpulse.Z, g.NormalTangentImpulse.Z, 1e-4f, "impulse length");

        // each side's impulse is turned along its own normal: opposite to the crate's
        Close(-crate.Impulse, g.Impulse, 1e-4f, "impulse");
        // The ground's normal points down, away from the crate, and its impulse follows it.
        Assert.True(g.Impulse.Y < 0f, g.Impulse.ToString());

        AgreesWithAnalyze(g);
        Assert.Same(GroundMaterial, g.Mat1);
        Assert.Same(CrateMaterial, g.Mat2);
    }

    [Fact]
    public void A_crate_at_rest_reports_no_approach_and_only_the_weight_it_rests_with()
    {
        Ground(GroundMaterial);
        // Half the edge is 0.5, so the crate starts exactly on the ground and has no fall to
        // absorb.
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Mass, CrateMaterial);
        // Keeps the crate simulated through all 50 steps, so resting contact goes on being
        // reported.
        crate.neverSleep = true;
        var probe = crate.gameObject.AddComponent<ReportProbe>();
        Steps(20);
        // The first 20 steps let the contact settle; their reports are dropped so that only the
        // steady state is judged.
        probe.Stays.Clear();

        Steps(30);

        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(probe.Stays);
        // An impulse, not a force: at rest, the ground must cancel in each step just what gravity
        // adds in it, mass times gravity times step time.
        var weight = Mass * Loop.Physics.Gravity.Length() * Time.FixedDeltaTime;
        Assert.All(probe.Stays, r =>
        {
            var ntj = r.NormalTangentImpulse;
            Assert.InRange(ntj.X, 0f, 1e-3f);
            Assert.InRange(ntj.Y, 0f, 1e-3f);
            Close(weight, ntj.Z, 1e-3f * weight, "impulse length");
            AgreesWithAnalyze(r);
        });
    }

    /// <summary>
    /// A ball dropped into a V-shaped valley touches both slopes in one report, with different
    /// approach speeds: the faster approach must win whatever the order of the contacts.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void In_a_valley_the_contact_approached_fastest_wins(float vx)
    {
        // At 60 degrees sin is about 0.866 and cos is 0.5, which gives the slopes the unit normals
        // (0.866, 0.5, 0) and (-0.866, 0.5, 0).
        var slope = MathF.PI / 3;
        var (sin, cos) = MathF.SinCos(slope);
        var left = new Vector3(sin, cos, 0);
        var right = new Vector3(-sin, cos, 0);
        var valleyMaterial = new PhysicMaterial("valley");
        var ballMaterial = new PhysicMaterial("ball");

        var valley = new GameObject("Valley").AddComponent<MeshCollider>();
        // A convex hull would fill in the V, leaving the ball no valley to fall into.
        valley.convex = false;
        float l = 3, h = l * MathF.Tan(slope), w = 3;
        // Two quads of two triangles each, sharing the edge between vertices 2 and 3 as the valley
        // floor at y = 0.
        valley.SetMesh(
            [new(-l, h, -w), new(-l, h, w), new(0, 0, -w), new(0, 0, w), new(l, h, -w), new(l, h, w)],
            [0, 1, 2, 2, 1, 3, 2, 3, 4, 4, 3, 5]);
        valley.sharedMaterial = valleyMaterial;

        // touching both slopes, and moving into both of them
        var ball = new GameObject("Ball");
        // A centre at height y is y · cos away from each slope. For a sphere of radius 0.5, that
        // puts the touching height at 0.5 / 0.5 = 1.
        ball.transform.Position = new Vector3(0, 0.5f / cos, 0);
        ball.AddComponent<SphereCollider>().sharedMaterial = ballMaterial;
        var rb = ball.AddComponent<Rigidbody>();
        rb.mass = Mass;
        // The downward 3 keeps both approach speeds positive. For vx = 0.5 they are about 1.07 on
        // the left slope and 1.93 on the right, so the right one wins; the mirrored rows make the
        // left one win.
        rb.velocity = new Vector3(vx, -3, 0);
        var probe = ball.AddComponent<ReportProbe>();

        // a body's first step finds no contacts yet
        var before = rb.velocity;
        for (var i = 0; i < 3 && probe.Enters.Count == 0; i++)
        {
            // Renewed ahead of each step, so that it ends up as the velocity going into the step
            // that reported.
            before = rb.velocity;
            Steps();
        }

        var r = Assert.Single(probe.Enters);
        Assert.Equal(2, r.Normals.Length);
        Assert.Contains(r.Normals, n => Vector3.Distance(n, left) < 1e-3f);
        Assert.Contains(r.Normals, n => Vector3.Distance(n, right) < 1e-3f);

        var rv = -before;
        var winner = Vector3.Dot(rv, left) > Vector3.Dot(rv, right) ? left : right;
        var c = Vector3.Dot(rv, winner);
        Close(c, r.NormalTangentImpulse.X, 1e-3f, "normal speed");
        // What remains after removing the normal part is the slide along the winning slope: for a
        // velocity of (0.5, -3, 0) about √(9.25 - 3.74) ≈ 2.35.
        Close((rv - (winner * c)).Length(), r.NormalTangentImpulse.Y, 1e-3f, "tangent speed");
        // The impulse length is that of the whole report, not a share belonging to the winning
        // contact.
        Close(r.RawImpulse.Length(), r.NormalTangentImpulse.Z, 1e-6f, "impulse length");

        AgreesWithAnalyze(r);
        Assert.Same(ballMaterial, r.Mat1);
        Assert.Same(valleyMaterial, r.Mat2);
    }

    /// <summary>
    /// A report whose impulse points against its first normal. The engine's own reports always push
    /// along this side's normals, so such a report can only be made by hand.
    /// </summary>
    private static Collision HandMade(Vector3 impulse, params Vector3[] normals)
    {
        // Reflection is used to write the impulse and the non-public contact list. The field is
        // found by the string "Points", so renaming it breaks this helper at run time, not at
        // compile time.
        var c = new Collision();
        typeof(Collision).GetProperty(nameof(Collision.impulse))!.SetValue(c, impulse);
        var points = (List<ContactPoint>)typeof(Collision)
            .GetField("Points", BindingFlags.Instance | BindingFlags.NonPublic)!
            .GetValue(c)!;
        foreach (var n in normals)
        {
            // Only the normal carries meaning; point, distance and colliders are blanks, so such a
            // report suits only code that reads the impulse and the normals.
            points.Add(new ContactPoint(Vector3.Zero, n, 0f, null!, null!));
        }

        return c;
    }

    /// <summary>
    /// Each row gives impulse, normals and expected result. A negative dot product with the first
    /// normal negates the whole vector instead of mirroring it: (2, -1, 0) against (0, 1, 0) gives
    /// -1 and becomes (-2, 1, 0), not (2, 1, 0).
    /// </summary>
    public static TheoryData<Vector3, Vector3[], Vector3> Turns => new()
    {
        { new Vector3(0, -3, 0), [Vector3.UnitY], new Vector3(0, 3, 0) },
        { new Vector3(1, 3, 0), [Vector3.UnitY], new Vector3(1, 3, 0) },

        // only the first contact counts, even when a later one agrees with the impulse
        { new Vector3(2, -1, 0), [Vector3.UnitY, Vector3.UnitX], new Vector3(-2, 1, 0) },
        { new Vector3(2, 1, 0), [Vector3.UnitY, -Vector3.UnitX], new Vector3(2, 1, 0) },

        // at right angles it does not point against the normal
        { new Vector3(4, 0, 0), [Vector3.UnitY], new Vector3(4, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void GetImpulse_turns_the_impulse_along_the_first_normal(Vector3 impulse, Vector3[] normals, Vector3 expected)
    {
        // Exact equality is fair here, because changing signs does no rounding.
        Assert.Equal(expected, HandMade(impulse, normals).GetImpulse());
    }
}
