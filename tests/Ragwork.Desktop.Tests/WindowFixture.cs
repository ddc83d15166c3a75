using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.Storage;
using Ragwork.Input;

namespace Ragwork.Desktop.Tests;

/// <summary>One real window for every test of the run (raylib allows one per process).</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        var why = VirtualDisplay.Ensure();
        if (why is not null)
        {
            throw new InvalidOperationException("window tests need a display: " + why);
        }

        // the game's keys, as the executable installs them; nothing of the player's own is read
        ControlBindings.Install(new MemoryPreferenceStore());
        var loop = new GameLoop(new GameLoopOptions { RealClockFromFrames = true });
        Host = DesktopLayers.CreateHost(loop, new DesktopOptions { Width = 1280, Height = 720, VSync = false, TargetFps = 0, FixedFrameTime = 1f / 60f });
        if (!Host.Open())
        {
            throw new InvalidOperationException("the window would not open");
        }
    }

    public DesktopHost Host { get; }

    /// <summary>A fresh loop on the shared window, for one test.</summary>
    public GameLoop NewLoop()
    {
        var loop = new GameLoop(new GameLoopOptions { RealClockFromFrames = true });
        Host.Attach(loop);
        return loop;
    }

    public void Dispose() => Host.Dispose();
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;
