/*
 * Looks down through a pool at a red hull and compares the colour there with plain water. Both
 * samples come from one image, so the difference between them is down to the hull.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.World;
using static Ragwork.Desktop.Tests.Rendering.RenderKit;

namespace Ragwork.Desktop.Tests.World;

[Collection("window")]
public class WaterDrawingTests(WindowFixture window)
{
    [Fact]
    public void A_hull_under_the_surface_shows_through_the_water()
    {
        using var loop = window.NewLoop();
        WhiteAmbient();
        var cam = Camera(new Vector3(0, 6, -4), new Vector3(0, 0, 0));
        var pool = new GameObject("Pool").AddComponent<Water>();
        pool.size = new Vector3(8, 2, 8);
        // The box is 0.5 high and centred at -0.4, so its top lies at -0.15, just below the y = 0
        // plane being sampled.
        Show("Hull", MeshFactory.Box(new Vector3(1.5f, 0.5f, 1.5f)), new Vector3(-1.5f, -0.4f, 0), new Material(new Color(0.9f, 0.15f, 0.1f)));
        Show("Floor", MeshFactory.Box(new Vector3(8, 0.1f, 8)), new Vector3(0, -2.05f, 0), new Material(new Color(0.2f, 0.2f, 0.2f)));

        var image = Frames(window);
        var hull = Mean(image, OnScreen(cam, new Vector3(-1.5f, 0, 0)), 6);
        // Mirrors the hull's sample point across x = 0, which keeps the distance and angle to the
        // camera the same.
        var water = Mean(image, OnScreen(cam, new Vector3(1.5f, 0, 0)), 6);

        // the water tints what is under it, but the red hull still reads as red beside plain water
        Assert.True(hull.X > water.X + 35f, $"hull {hull} vs water {water}");
        Assert.True(water.Z > water.X, $"the water is bluish: {water}");
        Assert.True(hull.Z > 20f, $"the hull is seen through blue water, not bare: {hull}");
    }
}
