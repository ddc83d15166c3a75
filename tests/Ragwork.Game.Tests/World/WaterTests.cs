/*
 * Covers the water volume itself, the cost of a floating step and the paddles of a boat. The water
 * tests question or resize the fixture's Pool, whose position marks the centre of its surface,
 * with the box hanging below. The allocation test drives a hull's ApplyForces directly, while the
 * paddle test needs no water and works on a bare BoatScript.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.World;

namespace Ragwork.Game.Tests.World;

public sealed class WaterTests : WaterFixture
{
    /// <summary>
    /// The pool reaches 10 m to each side of the origin and 4 m down, so 9.9 is inside and 10.1 or
    /// a depth of 4.1 is outside. There is no upper limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(9.9f, -3.9f, -9.9f, true)]
    [InlineData(0f, 50f, 0f, true)] // high over the pool: still its water, only dry
    [InlineData(10.1f, -1f, 0f, false)]
    [InlineData(0f, -1f, -10.1f, false)]
    [InlineData(0f, -4.1f, 0f, false)]
    public void The_water_covers_its_box_and_the_air_over_it(float x, float y, float z, bool covered)
    {
        Assert.Equal(covered, Pool.Covers(new Vector3(x, y, z)));
        Assert.Equal(covered ? Pool : null, Water.At(new Vector3(x, y, z)));
        // Depth is measured from the surface at y = 0 even outside the box, and is negative above
        // it: y = 50 gives -50.
        Assert.Equal(-y, Pool.DepthAt(new Vector3(x, y, z)), 5);
    }

    [Fact]
    public void The_water_is_drawn_as_a_see_through_box_hanging_below_its_surface()
    {
        Pool.transform.Position = new Vector3(3, 1, 0);
        Pool.size = new Vector3(4, 2, 6);

        var surface = Pool.transform.Find("Surface")!;
        var renderer = surface.gameObject.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.sharedMaterial!.color.a < 1f);
        var bounds = renderer.bounds;
        // From the position (3, 1, 0) and size (4, 2, 6): x is 3 ± 2, z is 0 ± 3, and y runs from
        // 1 down to -1.
        Assert.True(Vector3.Distance(new Vector3(1, -1, -3), bounds.min) < 1e-4f, "bottom corner " + bounds.min);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 3), bounds.max) < 1e-4f, "top corner " + bounds.max);
        // Setting the size again must reshape the existing child, not add another.
        Assert.Single(Pool.transform.Children);
    }

    [Fact]
    public void A_bad_size_is_refused_with_a_line()
    {
        Pool.size = new Vector3(float.NaN, 1, 1);

        Assert.Equal(new Vector3(20, 4, 20), Pool.size);
        Assert.Equal(["[Water] invalid size (NaN, 1.00, 1.00) for Pool"], Lines);
    }

    [Fact]
    public void A_floating_step_allocates_nothing_once_warm()
    {
        var raft = Hull("Raft", new Vector3(0, -0.1f, 0), 600f);
        Steps();
        raft.body!.velocity = new Vector3(0.5f, 0.2f, 1f);
        raft.body.angularVelocity = new Vector3(0.1f, 0.3f, 0f);
        Steps(5);
        // One direct call before measuring, so that first-call allocations stay out of the count.
        raft.ApplyForces();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            raft.ApplyForces();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing because the hull was dry and no force was worked out.
        Assert.NotEqual(Vector3.Zero, raft.resultantForce);
    }

    /// <summary>
    /// SetPaddles only raises the count, up to the three there are: 1 shown and 0 asked stays 1, 2
    /// shown and 7 asked gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(1, 2, 2)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 7, 3)]
    public void Paddles_are_shown_one_after_another_and_never_hidden(int shown, int asked, int expected)
    {
        var boat = new GameObject("Boat").AddComponent<BoatScript>();
        boat.paddles = [new GameObject("P1"), new GameObject("P2"), new GameObject("P3")];
        foreach (var p in boat.paddles)
        {
            p!.SetActive(false);
        }

        for (var i = 0; i < shown; i++)
        {
            boat.AddPaddle();
        }

        boat.SetPaddles(asked);
        boat.AddPaddle();

        // The last AddPaddle shows one more, unless all three are already out.
        var after = Math.Min(expected + 1, 3);
        Assert.Equal(after, boat.paddlesCount);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i < after, boat.paddles[i]!.ActiveSelf);
        }
    }
}
