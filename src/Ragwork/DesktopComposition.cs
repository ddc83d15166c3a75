using Ragwork.Engine;
using Ragwork.Engine.Desktop;

namespace Ragwork.App;

/// <summary>Puts the desktop backend together: the window with its drawing layers and device inputs.</summary>
public static class DesktopComposition
{
    /// <summary>The window; without <paramref name="devices"/> no keyboard, mouse, pad or pointer feeds the game (a script or a replay does).</summary>
    public static DesktopHost CreateHost(GameLoop loop, DesktopOptions options, bool devices = true)
    {
        // the game's own icon unless the caller brings one
        var host = new DesktopHost(loop, options.Icon is null ? options with { Icon = Icon() } : options);

        // 3D scene drawing (order 0)
        host.AddLayer(new Ragwork.Engine.Desktop.Rendering.SceneRenderer(host));

        // interface drawing (order 100)
        host.AddLayer(new Ragwork.Engine.Desktop.UI.UiRenderer());
        if (devices)
        {
            AddDevices(host);
        }

        // sound output
        Ragwork.Engine.Desktop.Audio.RaylibAudioOutput.AttachTo(host);
        return host;
    }

    /// <summary>The window icon, drawn by the game's art code.</summary>
    public static RgbaImage Icon(int size = 64) => new(size, size, Ragwork.Content.Art.WindowIcon.Draw(size));

    /// <summary>Pointers for the interface and the device bindings for the named controls.</summary>
    public static void AddDevices(DesktopHost host)
    {
        host.AddInput(new Ragwork.Engine.Desktop.UI.PointerSource());
        host.AddInput(new Ragwork.Engine.Desktop.Input.DeviceInput());
    }
}
