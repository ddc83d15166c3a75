namespace Ragwork.Engine;

/// <summary>The drawing surface in pixels. A window updates it every frame; headless runs keep 1280×720.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    /// <summary>Whether the window covers the screen now (set by the window every frame).</summary>
    public static bool FullScreen { get; internal set; }

    /// <summary>A change of <see cref="FullScreen"/> the game asked for and the window has not yet taken; null when none waits.</summary>
    public static bool? FullScreenRequest { get; private set; }

    /// <summary>Asks the window to cover the screen or not, from its next frame (headless runs never take it).</summary>
    public static void RequestFullScreen(bool fullScreen) => FullScreenRequest = fullScreen;

    /// <summary>The waiting request, cleared (the window calls this once per frame).</summary>
    public static bool? TakeFullScreenRequest()
    {
        var r = FullScreenRequest;
        FullScreenRequest = null;
        return r;
    }

    /// <summary>Sets the size (the window backend calls this; tests may too).</summary>
    public static void SetSize(int width, int height, bool fullScreen = false)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        FullScreen = fullScreen;
    }
}
