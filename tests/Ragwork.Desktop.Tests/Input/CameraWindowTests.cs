using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.Input;
using Ragwork.Engine.Rendering;
using Ragwork.Input;

namespace Ragwork.Desktop.Tests.Input;

/// <summary>
/// The playground's camera as drawn in the window, 60 frames a second over 50 physics steps: a
/// look flicked round toward the climbing wall keeps the camera out of the wall and in sight of
/// the character on every frame drawn, never shows the wall over the character, and the view that
/// ends up with its back to the wall shows none of it.
/// The wall and its handhold are painted a colour found nowhere else, so every pixel of them is known.
/// </summary>
[Collection("window")]
public class CameraWindowTests(WindowFixture window)
{
    private static readonly Color Marker = new(1f, 0f, 1f);

    private static bool IsWall((byte R, byte G, byte B, byte A) p) => p.R > p.G + 60 && p.B > p.G + 60;

    /// <summary>The share of the picture's pixels, every fourth each way, that show the wall.</summary>
    private static float WallShare(RgbaImage image)
    {
        var wall = 0;
        var all = 0;
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
            {
                wall += IsWall(image.At(x, y)) ? 1 : 0;
                all++;
            }
        }

        return wall / (float)all;
    }

    /// <summary>The share of wall pixels in a square around a point of the world as the camera sees it (null: off screen).</summary>
    private static float? WallAround(RgbaImage image, Camera camera, Vector3 world, int half)
    {
        var s = camera.WorldToScreenPoint(world);
        if (s.Z <= 0f || s.X < half || s.Y < half || s.X >= image.Width - half || s.Y >= image.Height - half)
        {
            return null;
        }

        var wall = 0;
        var all = 0;
        for (var y = (int)s.Y - half; y <= (int)s.Y + half; y += 2)
        {
            for (var x = (int)s.X - half; x <= (int)s.X + half; x += 2)
            {
                wall += IsWall(image.At(x, y)) ? 1 : 0;
                all++;
            }
        }

        return wall / (float)all;
    }

    /// <summary>Asserts on a picture; a failing one is kept in the temporary folder and named in the message.</summary>
    private static void Shows(bool ok, RgbaImage image, string name, string message)
    {
        if (ok)
        {
            return;
        }

        var path = Path.Combine(Path.GetTempPath(), $"ragwork-camera-{name}-{Guid.NewGuid():N}.png");
        DesktopHost.SavePng(image, path);
        Assert.Fail($"{message} (picture in {path})");
    }

    [Fact]
    public void A_look_flicked_round_toward_the_wall_keeps_the_camera_clear_of_it_and_the_character_in_sight()
    {
        using var loop = window.NewLoop();
        SceneCatalog.RegisterAll(loop.Scenes);
        loop.Scenes.LoadSceneNow("playground");
        foreach (var name in new[] { "Wall", "Handhold" })
        {
            GameObject.Find(name)!.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Marker, "Marker");
        }

        // up from the spawn, then a metre in front of the wall's face, looking at it; drawn
        // without shadows meanwhile, which cost most of a software-rendered frame
        var sun = GameObject.FindObjectOfType<Light>()!;
        var shadows = sun.shadows;
        sun.shadows = LightShadows.None;
        for (var i = 0; i < 200; i++)
        {
            window.Host.RunFrame();
        }

        var player = Player.instance!;
        player.SetPosition(new Vector3(7f, 0.4f, -4.8f));
        VirtualInput.RequestCamera(180f, 15f);
        for (var i = 0; i < 90; i++)
        {
            window.Host.RunFrame();
        }

        sun.shadows = shadows;
        var facing = window.Host.Capture();
        Shows(WallShare(facing) > 0.03f, facing, "facing", $"the wall is not in view to begin with: {WallShare(facing):P0}");

        // half a turn in one drag; the rig swings round over the next few steps
        VirtualInput.AddLookDrag(new Vector2(180f / CameraController.DefaultSensitivity, 0f));
        var rig = CameraController.Instance!;
        var head = player.head!;
        for (var i = 0; i < 45; i++)
        {
            // reading a picture back is slow: every third frame is looked at, every frame is checked
            var frame = i % 3 == 0 ? window.Host.Capture() : null;
            if (frame is null)
            {
                window.Host.RunFrame();
            }

            // as drawn: out of every wall, with a clear line to the point it looks over
            var eye = rig.camera!.transform.Position;
            var pivot = head.Position + (rig.cameraHeight * Vector3.UnitY);
            Assert.True(PhysicsQuery.NearestDistance(eye, 1f, rig.obsticlesLayer) > 0f, $"frame {i}: the camera at {eye} is inside a wall");
            Assert.False(PhysicsQuery.Raycast(pivot, eye - pivot, out var hit, Vector3.Distance(pivot, eye), rig.obsticlesLayer), $"frame {i}: {hit.collider?.gameObject.Name} stands between the camera at {eye} and the pivot");
            if (frame is null)
            {
                continue;
            }

            // the body a little below the head, the head itself: neither hidden behind the wall
            foreach (var at in new[] { head.Position + new Vector3(0f, 0.1f, 0f), head.Position - new Vector3(0f, 0.3f, 0f) })
            {
                var share = WallAround(frame, rig.camera, at, 12);
                Shows(share is null or < 0.5f, frame, $"frame{i}", $"frame {i}: the wall covers {share:P0} around the character");
            }
        }

        var turned = window.Host.Capture();
        var camera = rig.camera!.transform.Position;
        Shows(WallShare(turned) < 0.02f, turned, "turned", $"the wall shows in {WallShare(turned):P0} of the view with its back to it");
        Assert.True(Vector3.Distance(camera, head.Position) > 0.6f, $"the camera sits {Vector3.Distance(camera, head.Position):F2} m from the head");
        Assert.True(camera.Z > -6f && camera.Z < head.Position.Z, $"camera at {camera}, head at {head.Position}");
    }
}
