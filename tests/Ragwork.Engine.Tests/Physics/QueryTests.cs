using System.Numerics;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine.Tests.Physics;

/// <summary>Overlap and distance queries against the world, as a camera keeping out of walls uses them.</summary>
public sealed class QueryTests : PhysicsFixture
{
    /// <summary>A 2 m box on layer 8 whose face toward +z is the plane z = 0, and a trigger beside it.</summary>
    private void Walls()
    {
        var wall = new GameObject("wall") { Layer = 8 };
        wall.transform.Position = new Vector3(0f, 0f, -1f);
        wall.AddComponent<BoxCollider>().size = new Vector3(2f);
        var zone = new GameObject("zone");
        zone.transform.Position = new Vector3(5f, 0f, 0f);
        var c = zone.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector3(2f);
        Steps(1);
    }

    [Theory]
    [InlineData(0f, 0f, -1f, -1, false, 0f)] // the box's middle
    [InlineData(0f, 0f, -0.01f, -1, false, 0f)] // just inside its face
    [InlineData(0f, 0f, 0.3f, -1, false, 0.3f)]
    [InlineData(0f, 2f, 0.3f, -1, false, 1.044f)] // off the edge: to the edge, not to the face's plane
    [InlineData(0f, 0f, 0.3f, ~(1 << 8), false, float.PositiveInfinity)] // its layer masked out
    [InlineData(5f, 0f, 0f, -1, false, float.PositiveInfinity)] // inside the trigger, which is skipped
    [InlineData(5f, 0f, 0f, -1, true, 0f)] // unless asked for
    public void The_distance_to_the_nearest_collider_honours_layers_and_triggers(float x, float y, float z, int mask, bool triggers, float expected)
    {
        Walls();
        var d = World.NearestDistance(new Vector3(x, y, z), 3f, mask, triggers);
        if (float.IsPositiveInfinity(expected))
        {
            Assert.True(float.IsPositiveInfinity(d), $"found {d}");
        }
        else
        {
            Assert.Equal(expected, d, 2);
        }

        Assert.Equal(!float.IsPositiveInfinity(expected) && expected == 0f, World.CheckSphere(new Vector3(x, y, z), 0f, mask, triggers));
    }

    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.35f, true)]
    public void A_sphere_overlaps_a_wall_when_it_reaches_it(float radius, bool overlaps)
    {
        Walls();
        Assert.Equal(overlaps, World.CheckSphere(new Vector3(0f, 0f, 0.3f), radius));

        // nothing further than the question's reach counts
        Assert.True(float.IsPositiveInfinity(World.NearestDistance(new Vector3(0f, 0f, 0.3f), radius * 0.5f)));
    }

    [Fact]
    public void A_sphere_cast_that_starts_in_a_wall_hits_it_at_its_own_origin_whichever_way_it_goes()
    {
        Walls();
        var origin = new Vector3(0.3f, 0.2f, 0.1f); // 0.1 in front of the face, radius 0.2
        foreach (var dir in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX })
        {
            Assert.True(World.SphereCast(origin, 0.2f, dir, out var hit, 5f));
            Assert.Equal(0f, hit.distance);
            Assert.Equal(origin, hit.point);
            Assert.Equal("wall", hit.collider.name);
        }

        // clear of it, the hit lies on the face and the distance is the centre's travel
        Assert.True(World.SphereCast(new Vector3(0f, 0f, 2f), 0.2f, -Vector3.UnitZ, out var clear, 5f));
        Assert.Equal(1.8f, clear.distance, 3);
        Assert.Equal(0f, clear.point.Z, 3);
    }

    [Fact]
    public void The_queries_allocate_nothing()
    {
        Walls();
        var before = 0L;
        var found = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                var p = new Vector3(0f, 0f, 0.01f * i);
                found += World.CheckSphere(p, 0.2f, 1 << 8) ? 1 : 0;
                found += World.NearestDistance(p, 1f) < 1f ? 1 : 0;
                found += World.SphereCast(p + Vector3.UnitZ, 0.2f, -Vector3.UnitZ, out _, 3f) ? 1 : 0;
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(found > 0);
    }
}
