using Ragwork.Engine;
using Ragwork.Engine.Desktop;

namespace Ragwork.App;

/// <summary>Puts the desktop backend together: the window with its drawing layers and device inputs.</summary>
public static class DesktopComposition
{
    public static DesktopHost CreateHost(GameLoop loop, DesktopOptions options)
    {
        var host = new DesktopHost(loop, options);

        // 3D scene drawing (order 0)
        host.AddLayer(new Ragwork.Engine.Desktop.Rendering.SceneRenderer(host));

        // interface drawing and pointers (order 100)
        host.AddLayer(new Ragwork.Engine.Desktop.UI.UiRenderer());
        host.AddInput(new Ragwork.Engine.Desktop.UI.PointerSource());

        // device bindings for the named controls
        host.AddInput(new Ragwork.Engine.Desktop.Input.DeviceInput());

        // sound output
        Ragwork.Engine.Desktop.Audio.RaylibAudioOutput.AttachTo(host);
        return host;
    }
}
