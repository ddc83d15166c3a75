using System.Numerics;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Tests.UI;

/// <summary>A fresh loop with a window size, a canvas, and pointers driven frame by frame.</summary>
public abstract class UiFixture : IDisposable
{
    public const float Frame60 = 1f / 60f;

    protected UiFixture(int width = 1280, int height = 720)
    {
        Screen.SetSize(width, height);
        Loop = new GameLoop();
        Canvas = DefaultControls.CreateCanvas("TestCanvas");
    }

    protected GameLoop Loop { get; }

    protected Canvas Canvas { get; }

    protected void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.RunFrame(Frame60);
        }
    }

    /// <summary>An element placed by its centre in reference pixels from the canvas centre.</summary>
    protected static RectTransform Rect(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var rt = DefaultControls.CreateRect(name, parent, size);
        rt.anchoredPosition = centre;
        return rt;
    }

    /// <summary>A button with a plain image, counting its clicks.</summary>
    protected static (Button Button, Func<int> Clicks) CountingButton(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var rt = Rect(name, parent, centre, size);
        rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    /// <summary>Where a point of an element is on the window, in the pointers' terms (pixels, origin top left).</summary>
    protected static Vector2 OnScreen(RectTransform rt, Vector2? local = null)
    {
        Canvas.ForceUpdateCanvases();
        var p = rt.TransformPoint(local ?? rt.rect.center);
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    /// <summary>Runs one frame with a pointer at a place, pressed or not.</summary>
    protected void Pointer(int id, Vector2 at, bool pressed)
    {
        Pointers.Set(id, at, pressed);
        Frames();
    }

    /// <summary>Presses, holds for a frame and releases at one place.</summary>
    protected void Tap(Vector2 at, int id = Pointers.MouseId)
    {
        Pointer(id, at, true);
        Pointer(id, at, true);
        Pointer(id, at, false);
    }

    /// <summary>Presses at one place, moves in steps to another and releases there.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 8, int id = Pointers.MouseId)
    {
        Pointer(id, from, true);
        for (var i = 1; i <= steps; i++)
        {
            Pointer(id, Vector2.Lerp(from, to, i / (float)steps), true);
        }

        Pointer(id, to, false);
    }

    public void Dispose()
    {
        Loop.Dispose();
        Screen.SetSize(1280, 720);
        GC.SuppressFinalize(this);
    }
}
