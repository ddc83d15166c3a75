using Ragwork.Engine;
using Ragwork.Engine.Desktop;

namespace Ragwork.App;

/// <summary>The backend's window dressed as this game: its icon.</summary>
public static class DesktopComposition
{
    /// <summary>The window; without <paramref name="devices"/> no keyboard, mouse, pad or pointer feeds the game (a script or a replay does).</summary>
    public static DesktopHost CreateHost(GameLoop loop, DesktopOptions options, bool devices = true) =>
        DesktopLayers.CreateHost(loop, options.Icon is null ? options with { Icon = Icon() } : options, devices);

    /// <summary>The window icon, drawn by the game's art code.</summary>
    public static RgbaImage Icon(int size = 64) => new(size, size, Ragwork.Content.Art.WindowIcon.Draw(size));
}
