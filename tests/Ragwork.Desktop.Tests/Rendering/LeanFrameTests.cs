/*
 * Measures what drawing costs with counters instead of timings: draw calls come from the
 * difference between two readings of the scene renderer's running totals, allocations from the
 * thread's byte counter. Yard builds the scene, Measure lets it settle and returns a picture with
 * its calls per frame, and Difference compares two pictures. The renderer belongs to the window
 * and not to the loop, so a setting changed on it outlasts the test and must be put back.
 */
using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.Desktop.Rendering;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using static Ragwork.Desktop.Tests.Rendering.RenderKit;

namespace Ragwork.Desktop.Tests.Rendering;

/// <summary>Merged scenery, skipped unseen renderers and a frame that allocates nothing.</summary>
[Collection("window")]
public class LeanFrameTests(WindowFixture window)
{
    /// <summary>
    /// Single throws unless the host has exactly one SceneRenderer among its layers.
    /// </summary>
    private SceneRenderer Scene3D => window.Host.Layers.OfType<SceneRenderer>().Single();

    /// <summary>A lit yard: a textured ground, a row of posts and blocks in two shared materials, soft shadows, fog.</summary>
    private static (Camera Cam, List<MeshRenderer> Props) Yard()
    {
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 5f;
        RenderSettings.fogEndDistance = 60f;
        var cam = Camera(new Vector3(0, 4, -9), new Vector3(0, 0.5f, 2), CameraClearFlags.Skybox);
        Sun(new Vector3(50, 30, 0)).shadows = LightShadows.Soft;
        var ground = new Material(Color.White, "Ground") { mainTexture = Ragwork.Content.Art.ArtTextures.Ground, mainTextureScale = new Vector2(10, 10) };
        Show("ground", MeshFactory.Box(new Vector3(60, 1, 60)), new Vector3(0, -0.5f, 0), ground);
        var stone = new Material(new Color(0.6f, 0.6f, 0.65f), "Stone");
        var brick = new Material(new Color(0.8f, 0.25f, 0.15f), "Brick");
        var props = new List<MeshRenderer>();
        // Posts and blocks alternate in the list, so even indexes are posts and odd ones blocks.
        // With x going from -5 to 5 in steps of 2, props[5] is the block at x = -1 and props[6]
        // the post at x = 1.
        for (var i = 0; i < 6; i++)
        {
            var x = -5f + (2f * i);
            props.Add(Show($"post{i}", MeshFactory.Box(new Vector3(0.4f, 2f, 0.4f)), new Vector3(x, 1f, 3f), stone));
            props.Add(Show($"block{i}", MeshFactory.Box(new Vector3(0.8f)), new Vector3(x, 0.4f, 0f), brick));
        }

        // The ground is left out of the list, so counts based on it cover the 12 props alone.
        return (cam, props);
    }

    /// <summary>
    /// Runs two frames before the first reading so that a change made just before does not blur the
    /// average. The calls are divided by the frames the renderer itself counted: 20 calls over 4
    /// frames give 5.
    /// </summary>
    private (RgbaImage Image, double DrawCalls) Measure(int frames = 4)
    {
        Frames(window, 2);
        var before = Scene3D.Totals;
        var image = Frames(window, frames);
        var d = Scene3D.Totals - before;
        return (image, d.DrawCalls / (double)d.Frames);
    }

    /// <summary>
    /// Takes the largest red, green or blue difference of each pixel and ignores alpha. Mean
    /// averages these over the picture and Off counts those above 24: (10, 20, 30) against (12, 50,
    /// 29) gives 30 and counts as off. Both pictures must have the same size.
    /// </summary>
    private static (double Mean, int Off) Difference(RgbaImage a, RgbaImage b)
    {
        var total = 0L;
        var off = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            var m = 0;
            for (var k = 0; k < 3; k++)
            {
                m = Math.Max(m, Math.Abs(a.Pixels[i + k] - b.Pixels[i + k]));
            }

            total += m;
            off += m > 24 ? 1 : 0;
        }

        return (total / (a.Pixels.Length / 4.0), off);
    }

    [Fact]
    public void Merged_scenery_draws_the_same_picture_in_fewer_calls_and_a_moved_or_hidden_piece_draws_on_its_own()
    {
        using var loop = window.NewLoop();
        var (cam, props) = Yard();
        // Drawing unmerged first gives the reference picture and call count that the merged run is
        // held against.
        Scene3D.MergeStaticScenery = false;
        try
        {
            var (alone, aloneCalls) = Measure();
            Scene3D.MergeStaticScenery = true;
            var (merged, mergedCalls) = Measure();
            Assert.Equal(props.Count, Scene3D.MergedRendererCount);

            // two materials in the main pass and the light's map, plus the ground, instead of a call per piece per pass
            Assert.True(mergedCalls <= 5 && aloneCalls >= props.Count + 1, $"{aloneCalls} calls alone, {mergedCalls} merged");
            var (mean, off) = Difference(alone, merged);
            Assert.True(mean < 0.5 && off < 200, $"mean difference {mean}, {off} pixels off");

            // a block carried away after the merge shows where it went, and nothing stays where it stood
            var block = props[5];
            var from = block.transform.Position;
            var to = from + new Vector3(0, 2.5f, 0);
            block.transform.Position = to;
            props[6].gameObject.SetActive(false);
            var (moved, _) = Measure();
            // The moved block and the inactive post have both left the merge, so 10 of the 12
            // props remain in it.
            Assert.Equal(props.Count - 2, Scene3D.MergedRendererCount);
            var brick = Mean(merged, OnScreen(cam, from));
            Assert.True(Vector3.Distance(Mean(moved, OnScreen(cam, to)), brick) < 12f, $"{Mean(moved, OnScreen(cam, to))} where the block went, {brick} before");
            Assert.True(Vector3.Distance(Mean(moved, OnScreen(cam, from)), brick) > 40f, "the block still shows where it stood");
            var hidden = OnScreen(cam, props[6].transform.Position);
            Assert.True(Vector3.Distance(Mean(moved, hidden), Mean(merged, hidden)) > 40f, "the hidden post still shows");
        }
        finally
        {
            Scene3D.MergeStaticScenery = true;
        }
    }

    [Fact]
    public void A_renderer_out_of_the_cameras_view_and_the_lights_box_costs_no_draw_call()
    {
        using var loop = window.NewLoop();
        Yard();
        var (_, baseline) = Measure();

        // a falling crate (never merged) far behind the camera: neither pass draws it
        var crate = Show("crate", MeshFactory.Box(new Vector3(0.5f)), new Vector3(0, 1, -300), new Material(Color.White));
        // A kinematic body is not pulled by gravity, so the crate stays where it is put while
        // frames run.
        crate.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var (_, behind) = Measure();
        Assert.Equal(baseline, behind);

        crate.transform.Position = new Vector3(0, 1, 0);
        var (_, seen) = Measure();
        // The crate may be drawn in the shadow pass as well as in the main one, so this asks for
        // at least one more call and not exactly one.
        Assert.True(seen >= baseline + 1, $"{seen} calls with the crate in view, {baseline} without it");
    }

    [Fact]
    public void A_warm_frame_of_the_sandbox_draws_without_allocating()
    {
        using var loop = window.NewLoop();
        new SandboxScene().Build(loop.Scenes.ActiveScene);
        // Warms up first, so that work done once, such as filling caches, is over before anything
        // is measured.
        for (var i = 0; i < 90; i++)
        {
            window.Host.RunFrame();
        }

        // the layers drawn by hand, outside the loop's frame, so only drawing is counted (by index: an enumerator would count)
        var layers = window.Host.Layers;
        var worst = 0L;
        for (var i = 0; i < 40; i++)
        {
            window.Host.RunFrame();
            // Read after RunFrame, so what the loop's own frame allocates stays out of the count.
            // The counter covers this thread alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var k = 0; k < layers.Count; k++)
            {
                layers[k].Draw();
            }

            // the first rounds compile what they call
            if (i >= 30)
            {
                // Rounds 30 to 39 are measured, and keeping the largest value means a single
                // allocation in any of them fails the test.
                worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }

        Assert.Equal(0L, worst);
    }
}
