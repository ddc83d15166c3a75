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

        // interface drawing and pointers (order 100)

        // device bindings for the named controls

        // sound output
        return host;
    }
}
