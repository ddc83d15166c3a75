using Ragwork.Engine.Desktop.Audio;
using Ragwork.Engine.Desktop.Input;
using Ragwork.Engine.Desktop.Rendering;
using Ragwork.Engine.Desktop.UI;

namespace Ragwork.Engine.Desktop;

/// <summary>Puts the backend together: the window with its drawing layers, device inputs and sound output.</summary>
public static class DesktopLayers
{
    /// <summary>The window; without <paramref name="devices"/> no keyboard, mouse, pad or pointer feeds the game (a script or a replay does).</summary>
    public static DesktopHost CreateHost(GameLoop loop, DesktopOptions options, bool devices = true)
    {
        var host = new DesktopHost(loop, options);

        // 3D scene drawing (order 0)
        host.AddLayer(new SceneRenderer(host));

        // interface drawing (order 100)
        host.AddLayer(new UiRenderer());
        if (devices)
        {
            AddDevices(host);
        }

        RaylibAudioOutput.AttachTo(host);
        return host;
    }

    /// <summary>Pointers for the interface and the device bindings for the named controls.</summary>
    public static void AddDevices(DesktopHost host)
    {
        host.AddInput(new PointerSource());
        host.AddInput(new DeviceInput());
    }
}
