/*
 * Runs the controls panel through whole frames of a GameLoop and checks what it shows, what it
 * stores and how it holds the keyboard. The constructor puts in-memory stores behind Preferences
 * and installs the bindings from the plain one, so a test can read a saved rebind straight from
 * _plain. Frame queues key presses and runs one frame, and Label reads the text under a named
 * object. Dispose puts back the static state the tests change, so it does not leak from one test
 * into the next.
 */
using Ragwork.Content.Interface;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.Input;

namespace Ragwork.Content.Tests.Interface;

/// <summary>The controls panel headless: keys reach it through the frame's key presses, as the backend reports them.</summary>
public sealed class ControlsPanelTests : IDisposable
{
    private readonly GameLoop _loop;
    private readonly MemoryPreferenceStore _plain = new();

    public ControlsPanelTests()
    {
        Screen.SetSize(1280, 720);
        Preferences.Use(_plain, new MemoryPreferenceStore());
        _loop = new GameLoop();
        ControlBindings.Install(_plain);
    }

    public void Dispose()
    {
        ControlsPanel.Current?.Close();
        _loop.Dispose();
        InputBindings.Active = GameControls.Defaults;
        OnScreenVisibility.Mode = OnScreenMode.Auto;
        Preferences.ResetDefaults();
    }

    private void Frame(params Key[] pressed)
    {
        // The presses are queued before the frame runs, so one frame sees them all; with no
        // arguments it only moves time on.
        foreach (var k in pressed)
        {
            VirtualInput.AddKeyPress(k);
        }

        _loop.RunFrame(1f / 60f);
    }

    private static Text Label(string name) => GameObject.Find(name)!.GetComponentInChildren<Text>()!;

    [Fact]
    public void It_holds_the_keyboard_while_open_and_Escape_closes_it_and_says_so_once()
    {
        var closed = 0;
        ControlsPanel.Open(() => closed++);
        ControlsPanel.Open(() => closed++); // a second opener shares the one panel
        Frame();
        Assert.True(VirtualInput.KeyboardCaptured);
        Assert.Single(GameObject.FindObjectsOfType<ControlsPanel>());

        Frame(Key.Escape);
        Frame();
        Assert.False(ControlsPanel.IsOpen);
        Assert.False(VirtualInput.KeyboardCaptured);
        // Both openers gave a callback and each ran once, so the count is 2, and the extra frame
        // after the close has not raised it.
        Assert.Equal(2, closed);
    }

    [Fact]
    public void A_rebind_waits_for_a_key_refuses_the_kept_ones_and_Escape_only_cancels_the_wait()
    {
        ControlsPanel.Open();
        Frame();
        var panel = ControlsPanel.Current!;
        panel.BeginRebind(ControlNames.Rest);
        Frame();
        Assert.Equal("press a key", Label("RestKey").text);

        // A refused key names its reason in the status line and leaves the wait running, so the
        // next key is still taken for Rest.
        Frame(Key.F11);
        Assert.Equal(ControlNames.Rest, panel.WaitingFor);
        Assert.Contains("full screen", Label("Status").text, StringComparison.Ordinal);
        Frame(Key.Grave);
        Assert.Contains("debug console", Label("Status").text, StringComparison.Ordinal);

        // The wait takes this Escape before the panel does: the panel stays open and Rest keeps
        // LeftControl.
        Frame(Key.Escape);
        Assert.Null(panel.WaitingFor);
        Assert.True(ControlsPanel.IsOpen);
        Assert.Equal(Key.LeftControl, ControlBindings.Current.Find(ControlNames.Rest)!.Key);

        panel.BeginRebind(ControlNames.Rest);
        Frame(Key.R);
        Assert.Null(panel.WaitingFor);
        Assert.Equal(Key.R, ControlBindings.Current.Find(ControlNames.Rest)!.Key);
        // Only the changed control is written, so the stored text holds one pair and not the whole
        // table.
        Assert.Equal("""{"Rest":"R"}""", _plain.GetString(ControlBindings.StoreKey));
        Assert.Equal("R", Label("RestKey").text);
    }

    [Fact]
    public void A_shared_key_is_marked_on_both_rows_with_a_line_and_reset_clears_it()
    {
        ControlsPanel.Open();
        Frame();
        ControlsPanel.Current!.BeginRebind(ControlNames.Jump);
        Frame(Key.E);
        Frame();
        // Each row names the other one: with Jump moved to E, its row reads "Same key as right
        // hand" and the right hand's row reads "Same key as jump".
        foreach (var (row, other) in new[] { ("Jump", "right hand"), ("RightHand", "jump") })
        {
            Assert.True(GameObject.Find(row + "ClashMark")!.GetComponent<Image>()!.enabled, $"no mark on {row}");
            Assert.Equal("Same key as " + other, GameObject.Find(row + "Clash")!.GetComponent<Text>()!.text);
        }

        Assert.False(GameObject.Find("RestClashMark")!.GetComponent<Image>()!.enabled);
        Assert.Contains("E works jump and right hand", Label("Status").text, StringComparison.Ordinal);

        GameObject.Find("ResetButton")!.GetComponent<Button>()!.onClick.Invoke();
        Frame();
        Assert.False(GameObject.Find("JumpClashMark")!.GetComponent<Image>()!.enabled);
        Assert.Equal("Space", Label("JumpKey").text);
        // Reset removes the stored entry instead of saving the defaults over it.
        Assert.False(_plain.HasKey(ControlBindings.StoreKey));
    }

    [Fact]
    public void The_mode_buttons_set_the_on_screen_controls_mode_at_once()
    {
        ControlsPanel.Open();
        Frame();
        GameObject.Find("ModeNever")!.GetComponent<Button>()!.onClick.Invoke();
        // No frame has run since the click, so the mode, the visibility and the stored word must
        // change within the click itself.
        Assert.Equal(OnScreenMode.Never, OnScreenControlsMode.Current);
        Assert.False(OnScreenVisibility.Shown);
        Assert.Equal("never", _plain.GetString(OnScreenControlsMode.StoreKey));
        Frame();
        Assert.Equal(Color.White, Label("ModeNever").color);
    }
}
