using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;

namespace Ragwork.Desktop.Tests.UI;

/// <summary>Interface scenes on the shared window: a white canvas, frames, captures and pixels of elements.</summary>
public abstract class UiWindowFixture(WindowFixture window) : IDisposable
{
    // touches the window's own pointer source never reports, so the real mouse cannot interfere
    protected const int Finger = 7;

    private GameLoop? _loop;

    protected WindowFixture Window => window;

    protected Canvas Canvas { get; private set; } = null!;

    /// <summary>A fresh loop with a canvas covered by a plain background.</summary>
    protected void Begin(Color background)
    {
        _loop = window.NewLoop();
        window.Host.RunFrame();
        Canvas = DefaultControls.CreateCanvas("TestCanvas");
        var bg = DefaultControls.CreateStretched("Background", Canvas.transform).gameObject.AddComponent<Image>();
        bg.color = background;
        bg.raycastTarget = false;
    }

    protected void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            window.Host.RunFrame();
        }
    }

    protected RgbaImage Capture() => window.Host.Capture();

    /// <summary>An element's box on the window in pixels, origin top left: x0, y0, x1, y1.</summary>
    protected static (int X0, int Y0, int X1, int Y1) Box(RectTransform rt)
    {
        Canvas.ForceUpdateCanvases();
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        var h = Screen.Height;
        return ((int)MathF.Floor(c[0].X), (int)MathF.Floor(h - c[1].Y), (int)MathF.Ceiling(c[2].X), (int)MathF.Ceiling(h - c[0].Y));
    }

    /// <summary>An element's centre on the window in the pointers' terms (pixels, origin top left).</summary>
    protected static Vector2 Centre(RectTransform rt)
    {
        Canvas.ForceUpdateCanvases();
        var p = rt.TransformPoint(rt.rect.center);
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    /// <summary>Runs one frame with the test finger at a place, down or up.</summary>
    protected void Touch(Vector2 at, bool down)
    {
        Pointers.Set(Finger, at, down);
        Frames();
    }

    protected static float Luma((byte R, byte G, byte B, byte A) p) => (0.2126f * p.R) + (0.7152f * p.G) + (0.0722f * p.B);

    /// <summary>Pixels in a box that pass a test.</summary>
    protected static int Count(RgbaImage img, (int X0, int Y0, int X1, int Y1) box, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, box.Y0); y < Math.Min(img.Height, box.Y1); y++)
        {
            for (var x = Math.Max(0, box.X0); x < Math.Min(img.Width, box.X1); x++)
            {
                if (test(img.At(x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }

    public void Dispose()
    {
        Pointers.Remove(Finger);
        _loop?.Dispose();
        GC.SuppressFinalize(this);
    }
}
