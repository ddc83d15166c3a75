using Ragwork.Content.Interface;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Input;
using Xunit.Abstractions;

namespace Ragwork.Desktop.Tests.Interface;

/// <summary>Real key presses sent to the window through the X server (xdotool), read by the game's own device input.</summary>
[Collection("window")]
public class ConsoleKeyboardTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>Sends keys to our window (on top and focused first); false when xdotool is not there to send them.</summary>
    private static bool Keys(params string[] args)
    {
        XDoTool.FrontThisProcess();
        return XDoTool.Run(args);
    }

    private void Frames(int n)
    {
        // raylib hears the X events at the end of a frame; the console answers in the frame after
        for (var i = 0; i < n; i++)
        {
            window.Host.RunFrame();
        }
    }

    /// <summary>A press held over a few frames, as a hand makes it (down and up in one frame is never seen down).</summary>
    private void Tap(string key)
    {
        Keys("keydown", key);
        Frames(3);
        Keys("keyup", key);
        Frames(3);
    }

    [Fact]
    public void Keys_typed_at_the_open_console_do_not_reach_the_game_and_Escape_closes_it()
    {
        using var loop = window.NewLoop();
        var console = DebugConsoleBuilder.Create();
        Frames(2);
        if (!Keys("keydown", "w"))
        {
            // without a way to press real keys, at least the console opened takes the keyboard
            output.WriteLine("xdotool is not available; real key presses not tried");
            console.ForceOpenPanel();
            Frames(2);
            Assert.True(VirtualInput.KeyboardCaptured);
            return;
        }

        try
        {
            Frames(4);
            Assert.Equal(1f, VirtualInput.GetAxis(ControlNames.Vertical));

            // the backquote opens the console: W held from before lets go
            Tap("grave");
            Assert.True(console.IsOpen, "the backquote did not open the console");
            Assert.True(VirtualInput.KeyboardCaptured);
            Assert.Equal(0f, VirtualInput.GetAxis(ControlNames.Vertical));

            // keys pressed at the open console
            Keys("keydown", "space", "keydown", "d", "keydown", "q");
            Frames(4);
            Assert.False(VirtualInput.GetButton(ControlNames.Jump));
            Assert.False(VirtualInput.GetButton(ControlNames.LeftHand));
            Assert.Equal(0f, VirtualInput.GetAxis(ControlNames.Horizontal));
            Keys("keyup", "space", "keyup", "d", "keyup", "q");
            Frames(2);

            // Escape closes the console and W, still held, walks again
            Tap("Escape");
            Assert.False(console.IsOpen, "Escape did not close the console");
            Assert.False(VirtualInput.KeyboardCaptured);
            Assert.Equal(1f, VirtualInput.GetAxis(ControlNames.Vertical));
        }
        finally
        {
            // the X server keeps keys down across tests
            Keys("keyup", "w", "keyup", "space", "keyup", "d", "keyup", "q", "keyup", "grave", "keyup", "Escape");
            Frames(2);
        }
    }
}
