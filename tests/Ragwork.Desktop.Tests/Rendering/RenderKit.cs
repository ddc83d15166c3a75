using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.Rendering;

namespace Ragwork.Desktop.Tests.Rendering;

/// <summary>Small scenes for the drawing tests, and ways to read what came out on screen.</summary>
internal static class RenderKit
{
    public static Camera Camera(Vector3 position, Vector3 lookAt, CameraClearFlags clear = CameraClearFlags.SolidColor, Color? background = null)
    {
        var go = new GameObject("camera") { Tag = Ragwork.Engine.Rendering.Camera.MainCameraTag };
        go.transform.Position = position;
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = clear;
        cam.backgroundColor = background ?? Color.Black;
        return cam;
    }

    public static Light Sun(Vector3 euler, float intensity = 1f)
    {
        var go = new GameObject("sun");
        go.transform.EulerAngles = euler;
        var light = go.AddComponent<Light>();
        light.intensity = intensity;
        return light;
    }

    public static MeshRenderer Show(string name, Mesh mesh, Vector3 position, params Material[] materials)
    {
        var go = new GameObject(name);
        go.transform.Position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        return r;
    }

    /// <summary>No ambient light and no fog: only what the test adds lights the scene.</summary>
    public static void Dark()
    {
        RenderSettings.ambientIntensity = 0f;
        RenderSettings.fog = false;
    }

    /// <summary>No sun, no fog, and a full white ambient: every surface shows its own colour.</summary>
    public static void WhiteAmbient()
    {
        Dark();
        RenderSettings.ambientIntensity = 1f;
        RenderSettings.ambientGroundColor = Color.White;
        RenderSettings.ambientSkyColor = Color.White;
    }

    public static RgbaImage Frames(WindowFixture window, int frames = 3)
    {
        for (var i = 0; i < frames; i++)
        {
            window.Host.RunFrame();
        }

        return window.Host.Capture();
    }

    /// <summary>The mean colour in a square of the given half size around a pixel.</summary>
    public static Vector3 Mean(RgbaImage image, Vector2 at, int half = 4)
    {
        var sum = Vector3.Zero;
        var n = 0;
        for (var y = (int)at.Y - half; y <= (int)at.Y + half; y++)
        {
            for (var x = (int)at.X - half; x <= (int)at.X + half; x++)
            {
                if ((uint)x < (uint)image.Width && (uint)y < (uint)image.Height)
                {
                    var (r, g, b, _) = image.At(x, y);
                    sum += new Vector3(r, g, b);
                    n++;
                }
            }
        }

        return n == 0 ? Vector3.Zero : sum / n;
    }

    public static Vector2 OnScreen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>How many pixels pass the test, and their mean x.</summary>
    public static (int Count, float MeanX) Where(RgbaImage image, Func<byte, byte, byte, bool> test)
    {
        var n = 0;
        var sx = 0.0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image.At(x, y);
                if (test(r, g, b))
                {
                    n++;
                    sx += x;
                }
            }
        }

        return (n, n == 0 ? float.NaN : (float)(sx / n));
    }

    public static float Luma(Vector3 c) => (0.299f * c.X) + (0.587f * c.Y) + (0.114f * c.Z);
}
