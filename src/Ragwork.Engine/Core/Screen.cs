namespace Ragwork.Engine;

/// <summary>The drawing surface in pixels. A window updates it every frame; headless runs keep 1280×720.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    public static bool FullScreen { get; internal set; }

    /// <summary>Sets the size (the window backend calls this; tests may too).</summary>
    public static void SetSize(int width, int height, bool fullScreen = false)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        FullScreen = fullScreen;
    }
}
