using Ragwork.Engine;
using Ragwork.Engine.Desktop;

namespace Ragwork.App;

/// <summary>The backend's window dressed as this game: its icon, and its controls with the player's own keys.</summary>
public static class DesktopComposition
{
    /// <summary>The window; without <paramref name="devices"/> no keyboard, mouse, pad or pointer feeds the game (a script or a replay does).</summary>
    public static DesktopHost CreateHost(GameLoop loop, DesktopOptions options, bool devices = true)
    {
        // the devices answer by the game's table, with the keys and on-screen mode the player stored
        Ragwork.Input.ControlBindings.Install();
        if (devices)
        {
            // keyboard, mouse and pad play here: the touch controls wait for a touch before covering the view
            Ragwork.Engine.Input.OnScreen.OnScreenVisibility.HideUntilTouched();
        }

        return DesktopLayers.CreateHost(loop, options.Icon is null ? options with { Icon = Icon() } : options, devices);
    }

    /// <summary>The window icon, drawn by the game's art code.</summary>
    public static RgbaImage Icon(int size = 64) => new(size, size, Ragwork.Content.Art.WindowIcon.Draw(size));
}
