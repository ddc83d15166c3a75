/*
 * Draws small scenes through the shared window and reads averaged pixels back, to check the sky
 * gradient, how stacked cameras clear and overlap, and which layers a camera draws. A test opens
 * its loop first, then sets the static RenderSettings, builds its objects, runs frames and samples
 * the captured picture. The sample points are fixed pixels that take (640, 360) as the centre, so
 * they depend on the window's size.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using static Ragwork.Desktop.Tests.Rendering.RenderKit;

namespace Ragwork.Desktop.Tests.Rendering;

[Collection("window")]
public class CameraDrawingTests(WindowFixture window)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sky_runs_from_its_top_colour_through_the_horizon_to_its_bottom_colour(bool orthographic)
    {
        using var loop = window.NewLoop();
        RenderSettings.skyTopColor = new Color(0, 0, 1);
        RenderSettings.skyHorizonColor = new Color(1, 1, 1);
        RenderSettings.skyBottomColor = new Color(1, 0, 0);
        Camera(Vector3.Zero, Vector3.UnitZ, CameraClearFlags.Skybox).orthographic = orthographic;

        var image = Frames(window);
        // Mean averages a 9 by 9 square here, so y = 5 reads rows 1 to 9 and y = 714 reads rows
        // 710 to 718, both just inside a 720-row picture.
        var top = Mean(image, new Vector2(640, 5));
        var middle = Mean(image, new Vector2(640, 360));
        var bottom = Mean(image, new Vector2(640, 714));
        Assert.True(top.Z > 200 && top.X < 200, $"top {top}");
        Assert.True(middle.X > 230 && middle.Y > 230 && middle.Z > 230, $"horizon {middle}");
        Assert.True(bottom.X > 200 && bottom.Z < 200, $"bottom {bottom}");
    }

    [Theory]
    [InlineData(CameraClearFlags.SolidColor, false)]
    [InlineData(CameraClearFlags.Depth, true)]
    [InlineData(CameraClearFlags.Nothing, true)]
    public void A_later_camera_draws_over_an_earlier_one_and_clears_as_it_asks(CameraClearFlags flags, bool keepsBelow)
    {
        using var loop = window.NewLoop();
        Dark();
        RenderSettings.ambientIntensity = 1f;
        RenderSettings.ambientSkyColor = Color.White;
        RenderSettings.ambientGroundColor = Color.White;
        var over = Camera(Vector3.Zero, Vector3.UnitZ, flags, new Color(0, 0, 1));
        over.depth = 1;

        // created second but drawn first
        var under = Camera(Vector3.Zero, Vector3.UnitZ, CameraClearFlags.SolidColor, new Color(1, 0, 0));
        under.depth = -1;
        // With an empty mask the lower camera gives nothing but its red clear, so green at the
        // centre must come from the upper one.
        under.cullingMask = 0;
        Show("cube", MeshFactory.Box(), new Vector3(0, 0, 4), new Material(new Color(0, 1, 0)));

        var image = Frames(window);
        var corner = Mean(image, new Vector2(40, 40));
        var centre = Mean(image, new Vector2(640, 360));
        Assert.True(centre.Y > 200, $"cube {centre}");
        // The corner holds no cube: it stays red when the upper camera keeps the colours below and
        // turns blue when it clears them. A corner of neither colour fails one of the two checks.
        Assert.Equal(keepsBelow, corner.X > 200 && corner.Z < 50);
        Assert.Equal(!keepsBelow, corner.Z > 200 && corner.X < 50);
    }

    [Fact]
    public void A_camera_draws_only_the_layers_of_its_culling_mask()
    {
        using var loop = window.NewLoop();
        Dark();
        RenderSettings.ambientIntensity = 1f;
        var cam = Camera(Vector3.Zero, Vector3.UnitZ);
        var cube = Show("cube", MeshFactory.Box(), new Vector3(0, 0, 4), new Material(new Color(0, 1, 0)));
        cube.gameObject.Layer = 8;

        var seen = Mean(Frames(window), new Vector2(640, 360));
        // Clears bit 8, the cube's layer, and leaves the other bits set, so the centre falls back
        // to the black background.
        cam.cullingMask = ~(1 << 8);
        var hidden = Mean(Frames(window), new Vector2(640, 360));

        Assert.True(seen.Y > 100, $"{seen}");
        Assert.True(hidden.Y < 5, $"{hidden}");
    }
}
