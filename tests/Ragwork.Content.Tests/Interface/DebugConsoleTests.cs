/*
 * Checks the in-game console: the lines it makes from log calls, its scrolling and detail window,
 * and how it shares the keyboard and Escape with the pause menu. Each test gets a new GameLoop and
 * a console from DebugConsoleBuilder, with one frame already run. Tests then log through the
 * static Log or press controls through VirtualInput, run frames, and read the console's own fields
 * or the texts that Lines collects. The loop has to exist before the console is built, which the
 * field initialiser sees to.
 */
using Ragwork.Content.Interface;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Content.Tests.Interface;

public class DebugConsoleTests : IDisposable
{
    private readonly GameLoop _loop = new();
    private readonly MobileConsole _console;

    public DebugConsoleTests()
    {
        _console = DebugConsoleBuilder.Create();
        _loop.RunFrame(1f / 60f);
    }

    public void Dispose()
    {
        _loop.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Texts that are inactive in the hierarchy are left out, so the result holds just the lines a
    /// player could see.
    /// </summary>
    private string[] Lines() => _console.logsList!.GetComponentsInChildren<Text>()
        .Where(t => t.gameObject.ActiveInHierarchy).Select(t => t.text).ToArray();

    [Fact]
    public void Each_kind_gets_its_colour_and_a_time_stamp()
    {
        // The time is made as local and handed over as UTC, and the expected stamps are local
        // again, so 09:05:07 comes out whatever the machine's time zone.
        WallClock.Use(() => new DateTime(2026, 12, 23, 9, 5, 7, DateTimeKind.Local).ToUniversalTime());
        try
        {
            Log.Error("e1");
            Log.Warning("w1");
            Log.Message("m1");
            Log.Exception(new InvalidOperationException("x1"));
            Log.Assert(false, "a1");
        }
        finally
        {
            // The clock is static, so it is put back even when a log call throws; otherwise later
            // tests would run at this fixed time.
            WallClock.Use(null);
        }

        var lines = Lines();
        Assert.Equal(
            [
                "<color=red>[09:05:07] e1</color>\n",
                "<color=yellow>[09:05:07] w1</color>\n",
                "<color=white>[09:05:07] m1</color>\n",
                "<color=red>[09:05:07] InvalidOperationException: x1</color>\n",
                "<color=red>[09:05:07] a1</color>\n",
            ],
            lines);
    }

    [Fact]
    public void Switched_off_kinds_add_no_line_but_asserts_and_exceptions_always_do()
    {
        _console.logs = false;
        _console.warnings = false;
        Log.Message("plain");
        Log.Warning("careful");
        Log.Error("broken");
        Log.Assert(false, "asserted");
        Log.Exception(new ArgumentException("thrown"));
        _console.errors = false;
        Log.Error("hidden error");
        // The three are "broken", "asserted" and "thrown". Switching errors off stops "hidden
        // error" but leaves the error line already written.
        Assert.Equal(3, _console.LineCount);
        Assert.DoesNotContain(Lines(), l => l.Contains("plain") || l.Contains("careful") || l.Contains("hidden"));
    }

    [Fact]
    public void A_burst_of_messages_adds_a_line_each_and_ends_scrolled_to_the_bottom()
    {
        _console.ForceOpenPanel();
        for (var i = 0; i < 60; i++)
        {
            Log.Message("line " + i);
        }

        // The 60 messages came with no frame between them, so the layout and the scroll get a few
        // frames to catch up.
        for (var i = 0; i < 4; i++)
        {
            _loop.RunFrame(1f / 60f);
        }

        Assert.Equal(60, _console.LineCount);
        // A vertical position of 0 is the bottom of the list and 1 the top.
        Assert.Equal(0f, _console.scrollrect!.normalizedPosition.Y, 3);
        var content = _console.logsList!;
        Assert.True(content.rect.height > _console.scrollrect.viewport!.rect.height, "the list did not grow past the view");
    }

    [Fact]
    public void Tapping_a_line_opens_the_detail_window_with_the_message_and_stack()
    {
        _console.ForceOpenPanel();
        Log.Error("it broke");
        _loop.RunFrame(1f / 60f);
        // Single also fails if an unused row is left active, since one message must give one line
        // that can be tapped.
        var line = _console.logsList!.GetComponentsInChildren<Button>().Single(b => b.gameObject.ActiveInHierarchy);
        line.onClick.Invoke();
        Assert.Equal("Error", _console.logHeader!.text);
        // The text is the message, a blank line and then the stack. The stack differs between
        // machines, so only its presence is checked, by length.
        Assert.StartsWith("it broke\n\n", _console.logText!.text);
        Assert.True(_console.logText.text.Length > "it broke\n\n".Length, "no stack trace");
        Assert.True(_console.logWindow!.active);
    }

    [Fact]
    public void A_second_console_destroys_itself_and_the_backquote_control_toggles_the_first()
    {
        var again = DebugConsoleBuilder.Create();
        // The builder hands back the console that exists, while a component added by hand has to
        // find the first one itself and give way within a frame.
        Assert.Same(_console, again);
        var copy = new GameObject("another").AddComponent<MobileConsole>();
        _loop.RunFrame(1f / 60f);
        Assert.True(copy.IsDestroyed);
        Assert.Same(_console, MobileConsole.Instance);

        Assert.False(_console.fade!.active);
        VirtualInput.SetButton(MobileConsole.ToggleControl, true);
        _loop.RunFrame(1f / 60f);
        Assert.True(_console.fade.active);
        // The control goes up for a frame so that the next press counts as a new one and not as
        // the first still held.
        VirtualInput.SetButton(MobileConsole.ToggleControl, false);
        _loop.RunFrame(1f / 60f);
        VirtualInput.SetButton(MobileConsole.ToggleControl, true);
        _loop.RunFrame(1f / 60f);
        Assert.False(_console.fade.active);
    }

    [Fact]
    public void The_line_count_is_bounded()
    {
        _console.maxLines = 50;
        for (var i = 0; i < 120; i++)
        {
            Log.Message("chatter " + i);
        }

        _loop.RunFrame(1f / 60f);
        // Of 120 messages 70 must go. The newest, 119, has to be among those kept and the oldest,
        // 0, among those dropped.
        Assert.Equal(50, _console.LineCount);
        Assert.Contains(Lines(), l => l.Contains("chatter 119"));
        Assert.DoesNotContain(Lines(), l => l.Contains("chatter 0<"));
    }

    [Fact]
    public void The_open_console_holds_the_keyboard_from_the_next_frame_until_it_closes()
    {
        Assert.False(VirtualInput.KeyboardCaptured);
        _console.Open();
        Assert.False(VirtualInput.KeyboardCaptured); // the frame's readers already heard the keys
        _loop.RunFrame(1f / 60f);
        Assert.True(VirtualInput.KeyboardCaptured);
        // A second frame shows that the hold lasts while the console is open and is not a
        // one-frame capture.
        _loop.RunFrame(1f / 60f);
        Assert.True(VirtualInput.KeyboardCaptured);

        // its own close button, as a click runs it
        _console.Toggle();
        _loop.RunFrame(1f / 60f);
        Assert.False(VirtualInput.KeyboardCaptured);

        // a console switched off while open gives the keyboard back
        _console.ForceOpenPanel();
        _loop.RunFrame(1f / 60f);
        Assert.True(VirtualInput.KeyboardCaptured);
        _console.gameObject.SetActive(false);
        _loop.RunFrame(1f / 60f);
        Assert.False(VirtualInput.KeyboardCaptured);
    }

    [Fact]
    public void Escape_closes_the_open_console_without_pausing_and_pauses_once_it_is_closed()
    {
        _loop.Scenes.Register("title", _ => { });
        _loop.Scenes.Register("level", _ => { });
        _loop.Scenes.LoadSceneNow("level");
        var menu = PauseMenu.Ensure();
        _loop.RunFrame(1f / 60f);

        // Holds a control for one frame and releases it for one, so each call is a separate press.
        void Press(string name)
        {
            VirtualInput.SetButton(name, true);
            _loop.RunFrame(1f / 60f);
            VirtualInput.SetButton(name, false);
            _loop.RunFrame(1f / 60f);
        }

        Press(MobileConsole.ToggleControl);
        Assert.True(_console.IsOpen);
        Press(PauseMenu.Control);
        Assert.False(_console.IsOpen);
        // Extra frames would let a late pause show, should the Escape that closed the console
        // still reach the menu afterwards.
        for (var i = 0; i < 3; i++)
        {
            _loop.RunFrame(1f / 60f);
        }

        Assert.False(_loop.Paused);
        Assert.False(menu.IsOpen);

        Press(PauseMenu.Control);
        Assert.True(_loop.Paused);
        Assert.Equal(PauseMenu.View.Pause, menu.view);

        // the console opens over the pause panel, and Escape there closes only the console
        Press(MobileConsole.ToggleControl);
        Assert.True(_console.IsOpen);
        Press(PauseMenu.Control);
        Assert.False(_console.IsOpen);
        // Had the pause menu heard the same Escape, its view would have changed from Pause.
        Assert.Equal(PauseMenu.View.Pause, menu.view);
        Assert.Equal("level", _loop.Scenes.ActiveScene.Name);
    }
}
