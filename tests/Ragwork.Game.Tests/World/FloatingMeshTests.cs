/*
 * Checks floating hulls against the hydrostatics of still water whose surface lies at y = 0. A
 * test builds a hull with Hull, advances the physics with Steps, then reads the body's pose and
 * velocity, the force sums on the component, or the forces and log lines gathered by the fixture.
 * Where a test sets a velocity by hand it steps first and then overwrites the body's motion, so
 * the following steps start from a known state.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.World;

namespace Ragwork.Game.Tests.World;

public sealed class FloatingMeshTests : WaterFixture
{
    /// <summary>
    /// The hull's footprint is 4 m², so it sinks until mass / (density * 4) is under water: at 1000
    /// kg/m³, 600 kg gives 0.15 m and 1000 kg gives 0.25 m. Its centre sits 0.25 m above its
    /// bottom, hence the 0.25 - expected in the start height.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0.25f)]
    [InlineData(600f, 0.15f)]
    public void A_raft_settles_at_the_draft_its_mass_implies(float mass, float expected)
    {
        // let go 5 cm too high and a little tilted, so it has to find its level; the water damps
        // heave only a little, so the mean is taken over many periods
        var raft = Hull("Raft", new Vector3(1f, 0.25f - expected + 0.05f, -2f), mass);
        raft.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.05f);
        Steps(100);

        var draft = Mean(500, () => Draft(raft));

        Assert.InRange(draft, expected * 0.98f, expected * 1.02f);
        Assert.True(Vector3.Dot(raft.transform.Up, Vector3.UnitY) > 0.999f, "the raft lies level");
        Assert.Same(Pool, raft.water);
        Assert.Empty(Lines);
    }

    [Theory]
    [InlineData(1000f)]
    [InlineData(600f)]
    public void A_raft_heaves_at_the_period_its_mass_and_waterline_imply(float mass)
    {
        // Height of the hull's centre at rest: half its thickness less its draft. At 1000 kg/m³ a
        // 600 kg raft rests at 0.25 - 0.15 = 0.10, and it is released 3 cm above that to start the
        // heave.
        var level = 0.25f - (mass / (Density * 4f));
        var raft = Hull("Raft", new Vector3(0, level + 0.03f, 0), mass);

        // upward crossings of the rest level, by linear interpolation between steps
        var crossings = new List<float>();
        var last = raft.transform.Position.Y - level;
        for (var i = 1; i <= 250; i++)
        {
            Steps();
            var now = raft.transform.Position.Y - level;
            if (last < 0f && now >= 0f)
            {
                // The crossing falls a fraction last / (last - now) into the step: from -0.01 to
                // 0.03 that is 0.25. The condition above makes last negative and now not, so the
                // divisor cannot be zero.
                crossings.Add((i - 1 + (last / (last - now))) * Time.FixedDeltaTime);
            }

            last = now;
        }

        // Undamped period of a mass on a spring whose stiffness is density * g * waterline area;
        // at 1000 kg/m³ a 600 kg raft gives about 0.78 s. The ten percent margin below leaves room
        // for damping and the step size.
        var expected = 2f * MathF.PI * MathF.Sqrt(mass / (Density * 9.81f * 4f));
        Assert.True(crossings.Count >= 3, crossings.Count + " crossings");
        // Crossings bound one period fewer than their count, so the check for at least three
        // guarantees two whole periods and a divisor above zero.
        var period = (crossings[^1] - crossings[0]) / (crossings.Count - 1);
        Assert.InRange(period, expected * 0.9f, expected * 1.1f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    public void A_raft_heeled_fifteen_degrees_rights_itself(float x, float y, float z)
    {
        var raft = Hull("Raft", new Vector3(0, -0.025f, 0), 600f);
        raft.transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(x, y, z), 15f * MathF.PI / 180f);
        Steps(400);

        // Rounding can carry the dot product of two unit vectors just past 1, where Acos returns
        // NaN, so it is clamped first.
        var tilt = MathF.Acos(Math.Clamp(Vector3.Dot(raft.transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(tilt, 0f, 3f);
    }

    [Fact]
    public void A_hull_denser_than_the_water_sinks()
    {
        // 4800 kg in 4 m³: heavier than the water it can displace
        var block = Hull("Block", new Vector3(0, 0.5f, 0), 4800f, new Vector3(2f, 1f, 2f));
        Steps(150);

        Assert.True(block.transform.Position.Y < -1f, "sank to " + block.transform.Position.Y);
    }

    [Fact]
    public void A_hull_turned_inside_out_is_pushed_down_and_sinks()
    {
        var raft = Hull("Inverted", new Vector3(0, 0.3f, 0), 600f, inverted: true);
        // The control: the same mass and height with normal winding must stay up, which pins the
        // sinking on the inverted faces alone.
        var floater = Hull("Raft", new Vector3(5, 0.3f, 0), 600f);
        Steps(100);

        Assert.True(raft.transform.Position.Y < -1.5f, "an inverted hull sank to " + raft.transform.Position.Y);
        Assert.True(floater.transform.Position.Y > -0.2f, "the same hull the right way out floats");
    }

    [Theory]
    [InlineData(12f, -0.1f, 0f)] // beside the pool, sunk as deep as a floater would be
    [InlineData(0f, -4.5f, 9f)] // under the pool's bottom
    [InlineData(-3f, -1f, 10.5f)] // just past its far side
    public void A_hull_outside_the_water_gets_no_force(float x, float y, float z)
    {
        var raft = Hull("Dry", new Vector3(x, y, z), 600f);
        // The twin falls from the same height 100 m away with its floating component disabled, so
        // equal heights after ten steps mean the water added nothing to plain falling.
        var twin = Hull("Twin", new Vector3(x, y, z) + new Vector3(100, 0, 0), 600f);
        twin.enabled = false;
        Steps(10);

        Assert.Null(raft.water);
        Assert.False(Applied.ContainsKey("Dry"), "no force or torque reached the body");
        Assert.Equal(twin.transform.Position.Y, raft.transform.Position.Y, 5);
        Assert.Equal(Vector3.Zero, raft.resultantForce);
    }

    [Theory]
    [InlineData(1f, 1f, 2f)]
    [InlineData(1.5f, 1f, 2f)]
    [InlineData(1.5f, 3f, 2f)]
    [InlineData(1f, 1f, -2f)]
    [InlineData(1.5f, 2f, -2f)]
    public void Ignoring_an_axis_removes_the_drag_along_it_and_never_adds_thrust(float scale, float axisLength, float speed)
    {
        // regression: a scaled object (or a long axis) took away more than the backward part and pushed the hull on;
        // and taking the buoyancy's share along a pitched hull's axis drove it on like a sled
        var raft = Hull("Scaled", new Vector3(0, -0.1f, -6f), 600f * scale * scale * scale, scale: new Vector3(scale));
        // Only the hull's z axis is ignored. Lengths from 1 to 3 must behave alike, and the mass
        // above grows with the cube of the scale (1.5 gives 3.375 times 600 kg) so that the scaled
        // hull keeps its density.
        raft.ignoreHydrodynamicForce = new Vector3(0, 0, axisLength);
        raft.pressureLinear = raft.suctionLinear = 1000f;
        // The hull finds its level before it gets its speed, and the vertical velocity is kept, so
        // what follows measures the horizontal motion rather than the drop into the water.
        Steps(150);
        var body = raft.body!;
        body.velocity = new Vector3(0, body.velocity.Y, speed);

        var fastest = 0f;
        var forwardDrag = 0f;
        for (var i = 0; i < 100; i++)
        {
            // the sums are made before the physics step, at the pose it starts from
            var axis = raft.transform.Forward;
            Steps();
            // Taking the static force away leaves the part due to motion; projecting it on the
            // axis taken before the step shows whether that part pushes the hull forward
            // (positive) or back.
            var along = Vector3.Dot(raft.resultantForce - raft.resultantStaticForce, axis);
            if (speed > 0f)
            {
                // going forward the drag along the axis points back, and is removed: no push either way
                Assert.InRange(along, -1f, 1f);
            }

            forwardDrag += along;
            fastest = MathF.Max(fastest, new Vector2(body.velocity.X, body.velocity.Z).Length());
        }

        // The highest horizontal speed is tracked over all the steps, so even a brief push beyond
        // the starting speed fails; 0.2 percent is left for numerical error.
        Assert.InRange(fastest, 0f, MathF.Abs(speed) * 1.002f);
        if (speed > 0f)
        {
            Assert.True(body.velocity.Z > 0.7f * speed, "the hull coasts on: " + body.velocity.Z);
        }
        else
        {
            // going backward, the drag points forward along the axis and stays
            Assert.True(forwardDrag > 100f, "the forward drag of backing stays: " + forwardDrag);
            Assert.True(MathF.Abs(body.velocity.Z) < 0.5f * MathF.Abs(speed), "a backing hull slows: " + body.velocity.Z);
        }
    }

    /// <summary>
    /// Columns are the field, its bad value, the downward speed given after the first step, and how
    /// the log line must begin. float.MaxValue is finite itself, so that row covers a value that
    /// only goes bad in the arithmetic. The drag rows use a speed of 3 so that water flows past the
    /// hull.
    /// </summary>
    public static TheoryData<string, float, float, string> BadInputs => new()
    {
        { nameof(FloatingMesh.density), float.NaN, 0f, "invalid force (NaN" },
        { nameof(FloatingMesh.density), float.MaxValue, 0f, "invalid force (NaN" },
        { nameof(FloatingMesh.pressureSquare), float.PositiveInfinity, 3f, "invalid force (NaN" },
        { nameof(FloatingMesh.suctionLinear), float.NaN, 3f, "invalid force (NaN" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void A_bad_value_is_refused_with_a_line_and_the_body_is_not_pushed(string field, float value, float speed, string line)
    {
        var raft = Hull("Raft", new Vector3(0, -0.5f, 0), 600f);
        switch (field)
        {
            case nameof(FloatingMesh.density):
                raft.density = value;
                break;
            case nameof(FloatingMesh.pressureSquare):
                raft.pressureSquare = value;
                break;
            default:
                raft.suctionLinear = value;
                break;
        }

        Steps();
        raft.body!.velocity = new Vector3(0, -speed, 0);
        Steps(3);

        // Both ends of the line are matched, since the text between them varies with the numbers
        // that were refused.
        Assert.Contains(Lines, l => l.StartsWith(line, StringComparison.Ordinal) && l.EndsWith(" for Raft", StringComparison.Ordinal));
        Assert.True(float.IsFinite(raft.transform.Position.Y));

        // refused: the body only falls
        Assert.True(raft.body.velocity.Y < -speed, "nothing held it up: " + raft.body.velocity.Y);
    }

    [Fact]
    public void A_huge_density_is_held_to_a_hundred_times_the_mass()
    {
        var raft = Hull("Raft", new Vector3(0, -0.1f, 0), 600f);
        raft.density = 1e30f;
        Steps();
        // A spin about two axes gives the water a reason to apply torque as well, so both limits
        // below are exercised.
        raft.body!.angularVelocity = new Vector3(0.3f, 0, 0.2f);
        Steps(2);

        // For 600 kg the ceiling is 60000. The lower bound of 1 proves the force was limited
        // rather than dropped; torque may be zero.
        Assert.InRange(LongestForce, 1f, 100f * 600f * 1.0001f);
        Assert.InRange(LongestTorque, 0f, 100f * 600f * 1.0001f);
    }

    [Fact]
    public void The_vertex_update_gives_each_point_its_world_place_velocity_and_depth()
    {
        var raft = Hull("Raft", new Vector3(1, -0.1f, 2), 600f);
        Steps();
        var body = raft.body!;
        body.velocity = new Vector3(1, 0, 0);
        body.angularVelocity = new Vector3(0, 2, 0);
        // Point velocities are measured about center, so it is set to the body's present centre of
        // mass before TransformVertices is called directly.
        raft.center = body.worldCenterOfMass;

        raft.TransformVertices(Ragwork.Engine.Rendering.RenderMath.LocalToWorldMatrix(raft.transform));

        Assert.Equal(8, raft.vertices.Length);
        for (var i = 0; i < raft.vertices.Length; i++)
        {
            var v = raft.vertices[i];
            var expected = raft.transform.TransformPoint(raft.meshVertices[i]);
            Assert.True(Vector3.Distance(expected, v.pos) < 1e-4f);
            var r = v.pos - raft.center;
            // A point on a rigid body moves at v + ω × r. With r = (1, 0, 0) the spin adds (0, 0,
            // -2), giving (1, 0, -2).
            Assert.True(Vector3.Distance(new Vector3(1, 0, 0) + Vector3.Cross(new Vector3(0, 2, 0), r), v.velocity) < 1e-4f);
            // Depth is positive below the surface at y = 0, so a corner above the water has a
            // negative depth.
            Assert.Equal(-v.pos.Y, v.depth, 4);
        }
    }

    [Fact]
    public void A_floater_without_a_body_or_a_hull_says_so()
    {
        // Bare has neither body nor hull, while Boxy has a body but a box where a mesh collider is
        // needed. Three steps show that Boxy's complaint is logged once and not per step, and both
        // are left with no triangles.
        var bare = new GameObject("Bare").AddComponent<FloatingMesh>();
        var box = new GameObject("Boxy");
        box.AddComponent<Ragwork.Engine.Physics.BoxCollider>();
        box.AddComponent<Ragwork.Engine.Physics.Rigidbody>();
        var boxy = box.AddComponent<FloatingMesh>();
        Steps(3);

        Assert.Contains(Lines, l => l.Contains("Bare needs a Rigidbody", StringComparison.Ordinal));
        Assert.Single(Lines, l => l.Contains("Boxy: hull Boxy is no mesh collider", StringComparison.Ordinal));
        Assert.Empty(boxy.triangles);
        Assert.Empty(bare.triangles);
    }
}
