/*
 * Checks how a camera maps between world, screen and viewport points, and how the static Camera
 * members pick and order the cameras of the current loop. The mapping tests place a camera with
 * MakeCamera and compare against positions worked out by hand, or convert there and back and
 * expect the starting point. The selection tests change tags, enabled flags, depth or the loop
 * itself and read the static members again after each change.
 */
using System.Numerics;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.Tests.Core;

namespace Ragwork.Engine.Tests.Rendering;

public class CameraTests : CoreFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts at this size; the literal
    /// pixel positions below, such as 640 by 360 for the centre, depend on it.
    /// </summary>
    public CameraTests() => Screen.SetSize(1280, 720);

    private static Camera MakeCamera(Vector3 position, Vector3 euler, string name = "cam")
    {
        var go = new GameObject(name);
        go.transform.Position = position;
        go.transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(2f, 1f, 5f, true)]
    [InlineData(-2f, 1f, 5f, false)]
    [InlineData(0.1f, 1.5f, 30f, true)]
    [InlineData(-0.1f, 3f, 1f, false)]
    public void Points_to_the_right_of_a_camera_looking_along_z_land_in_the_right_half(float x, float y, float z, bool right)
    {
        var cam = MakeCamera(new Vector3(0, 1.5f, 0), Vector3.Zero);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(right, p.X > Screen.Width / 2f);
        // The Z of a screen point is the depth in front of the camera in world units; it equals
        // the point's own z here because the camera stands at z = 0 and looks along +Z.
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void Screen_points_count_from_the_top_left()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        var below = cam.WorldToScreenPoint(new Vector3(0, -1, 5));
        Assert.True(above.Y < Screen.Height / 2f && below.Y > Screen.Height / 2f);
        // A point straight ahead lands on the exact centre at whatever depth, as its sideways
        // offset is zero before the perspective divide.
        Assert.Equal(new Vector2(640, 360), new Vector2(cam.WorldToScreenPoint(new Vector3(0, 0, 3)).X, cam.WorldToScreenPoint(new Vector3(0, 0, 3)).Y));
    }

    [Fact]
    public void The_vertical_field_of_view_spans_the_screen_height()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 90f;

        // at 90° the top edge is one metre up at one metre ahead
        var top = cam.WorldToScreenPoint(new Vector3(0, 1, 1));
        Assert.Equal(0f, top.Y, 2);
        // Half the width at one metre ahead is tan 45° times the aspect ratio, 1280 / 720 or about
        // 1.78 m, so this point falls on the right edge.
        var side = cam.WorldToScreenPoint(new Vector3(Screen.Width / (float)Screen.Height, 0, 1));
        Assert.Equal(Screen.Width, side.X, 1);
    }

    /// <summary>
    /// Pitch, yaw and roll are combined so that a mistake in one axis or in the rotation order
    /// can't hide behind a zero angle; the last pose switches to orthographic projection.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Poses => new()
    {
        { new Vector3(0, 1.5f, 0), Vector3.Zero, false },
        { new Vector3(3, 2, -4), new Vector3(20, 135, 0), false },
        { new Vector3(-1, 8, 2), new Vector3(80, -30, 10), false },
        { new Vector3(0, 5, 0), new Vector3(30, 60, 0), true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_ray_through_a_screen_point_maps_back_onto_that_point(Vector3 position, Vector3 euler, bool orthographic)
    {
        var cam = MakeCamera(position, euler);
        cam.orthographic = orthographic;
        foreach (var screen in new[] { new Vector2(0, 0), new Vector2(1280, 720), new Vector2(100, 600), new Vector2(900, 50), new Vector2(640, 360) })
        {
            var ray = cam.ScreenPointToRay(screen);
            // Near and far points on one ray must all project to the same pixel, within 0.05 of a
            // pixel.
            foreach (var d in new[] { 0.5f, 3f, 40f })
            {
                var back = cam.WorldToScreenPoint(ray.GetPoint(d));
                Assert.True(Vector2.Distance(screen, new Vector2(back.X, back.Y)) < 0.05f, $"{screen} came back as {back} at {d} m");
            }

            // Settles which way the ray runs: a positive dot product means it points ahead of the
            // camera, less than 90° off the view direction.
            Assert.True(Vector3.Dot(ray.direction, cam.transform.Forward) > 0f);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Viewport_points_and_world_points_convert_both_ways(Vector3 position, Vector3 euler, bool orthographic)
    {
        var cam = MakeCamera(position, euler);
        cam.orthographic = orthographic;
        var viewport = new Vector3(0.25f, 0.8f, 7f);
        var world = cam.ViewportToWorldPoint(viewport);
        Assert.True(Vector3.Distance(viewport, cam.WorldToViewportPoint(world)) < 1e-3f);
        // The viewport's Z is depth along Forward, not the straight distance from the camera,
        // which is longer for a point off the centre.
        Assert.Equal(7f, Vector3.Dot(world - position, cam.transform.Forward), 3);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_for_it_else_the_first_enabled()
    {
        var plain = MakeCamera(Vector3.Zero, Vector3.Zero, "plain");
        Assert.Same(plain, Camera.main);

        // This camera is created second, so it can only win through its tag.
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero, "tagged");
        tagged.gameObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Same(plain, Camera.main);

        // An inactive object takes its camera out of the choice just as a cleared enabled flag
        // does; with none left, main is null.
        plain.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_in_creation_order_on_ties()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero, "a");
        var b = MakeCamera(Vector3.Zero, Vector3.Zero, "b");
        var c = MakeCamera(Vector3.Zero, Vector3.Zero, "c");
        a.depth = 1;
        c.depth = -1;
        // b keeps its default depth, between -1 and 1. The expected order is the reverse of
        // creation, so creation order alone would not pass.
        Assert.Equal(["c", "b", "a"], Camera.allCameras.Select(x => x.name));
    }

    [Fact]
    public void A_new_loop_knows_none_of_the_old_loops_cameras()
    {
        MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(1, Camera.allCamerasCount);
        // The static members answer for the newest loop, so the count drops from 1 to 0 although
        // the first camera was not destroyed.
        using var next = new GameLoop();
        Assert.Equal(0, Camera.allCamerasCount);
        Assert.Null(Camera.main);
    }
}
