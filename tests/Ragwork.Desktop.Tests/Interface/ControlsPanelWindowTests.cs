using System.Globalization;
using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Controls;
using Ragwork.Content.Interface;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.Input;
using Xunit.Abstractions;

namespace Ragwork.Desktop.Tests.Interface;

/// <summary>
/// The controls in the playground's window with real key presses and mouse clicks sent through
/// the X server (xdotool): Jump rebound in the controls panel, and the on-screen buttons stepping
/// aside for the keyboard and coming back under a press.
/// </summary>
[Collection("window")]
public sealed class ControlsPanelWindowTests(WindowFixture window, ITestOutputHelper output) : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();
    private string? _window;

    public void Dispose()
    {
        ControlBindings.ResetToDefaults(_store);
        OnScreenVisibility.Mode = OnScreenMode.Auto;
        Preferences.ResetDefaults();
    }

    private static bool Tool(params string[] args) => XDoTool.Run(args);

    /// <summary>This process's window, on top and focused so that the keys and clicks reach it; false without xdotool.</summary>
    private bool FindWindow()
    {
        _window = XDoTool.WindowOfThisProcess();
        return _window is not null && Front();
    }

    /// <summary>Raises and focuses the window again: another program's window on the same display may have come over it.</summary>
    private bool Front() => _window is not null && Tool("windowraise", _window) && Tool("windowfocus", _window);

    private void Frames(int n)
    {
        // raylib hears the X events at the end of a frame; the game answers in the frame after
        for (var i = 0; i < n; i++)
        {
            window.Host.RunFrame();
        }
    }

    private void Tap(string key)
    {
        Front();
        Tool("keydown", key);
        Frames(3);
        Tool("keyup", key);
        Frames(3);
    }

    /// <summary>A click held over a few frames at an element's centre, in window pixels.</summary>
    private void Click(RectTransform target)
    {
        var at = Centre(target);
        Front();
        Tool("mousemove", "--window", _window!, Num(at.X), Num(at.Y));
        Frames(2);
        Tool("mousedown", "1");
        Frames(3);
        Tool("mouseup", "1");
        Frames(3);
    }

    private static string Num(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>An element's centre as a window point, origin top left.</summary>
    private static Vector2 Centre(RectTransform rt)
    {
        var p = rt.TransformPoint(rt.rect.center);
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    private void Playground()
    {
        // the panel keeps the player's keys in the plain store: here one of the test's own
        Preferences.Use(_store, new MemoryPreferenceStore());
        ControlBindings.Install(_store);
        SceneCatalog.RegisterAll(GameLoop.Current.Scenes);
        GameLoop.Current.Scenes.LoadSceneNow("playground");

        // drawn without shadows, which cost most of a software-rendered frame
        GameObject.FindObjectOfType<Light>()!.shadows = LightShadows.None;
        Frames(120);
    }

    private static RectTransform Element(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!;

    [Fact]
    public void Jump_rebound_in_the_controls_panel_jumps_on_the_new_key_and_not_on_Space()
    {
        using var loop = window.NewLoop();
        Playground();
        if (!FindWindow() || !Tool("keyup", "k"))
        {
            output.WriteLine("xdotool is not available; real key presses not tried");
            return;
        }

        try
        {
            ControlsPanel.Open();
            Frames(2);
            var panel = ControlsPanel.Current!;
            Assert.True(VirtualInput.KeyboardCaptured);

            Click(Element("JumpKey"));
            Assert.Equal(ControlNames.Jump, panel.WaitingFor);

            // Escape cancels the wait and does not close the panel; the console key is refused
            Tap("Escape");
            Assert.Null(panel.WaitingFor);
            Assert.True(ControlsPanel.IsOpen, "Escape closed the panel while it waited for a key");
            Click(Element("JumpKey"));
            Tap("grave");
            Assert.Equal(ControlNames.Jump, panel.WaitingFor);
            Front();
            Tool("keydown", "k");
            Frames(3);

            // the key pressed to rebind does nothing in the game
            Assert.False(VirtualInput.GetButton(ControlNames.Jump));
            Tool("keyup", "k");
            Frames(2);
            Assert.Null(panel.WaitingFor);
            Assert.Equal(Key.K, ControlBindings.Current.Find(ControlNames.Jump)!.Key);
            Assert.Equal("""{"Jump":"K"}""", _store.GetString(ControlBindings.StoreKey));
            var caption = GameObject.FindObjectsOfType<KeyCaption>().Single(c => c.actions is [ControlNames.Jump]);
            Assert.Equal("K", caption.label!.text);
            if (MobileConsoleOpen())
            {
                Tap("grave");
            }

            Tap("Escape");
            Assert.False(ControlsPanel.IsOpen, "Escape did not close the panel");
            Frames(1);
            Assert.False(VirtualInput.KeyboardCaptured);

            // Space no longer jumps
            var player = Player.instance!;
            Front();
            Tool("keydown", "space");
            var spaceJumps = HeldFrames(player, 40);
            Tool("keyup", "space");
            Frames(30);
            Assert.Equal(0, spaceJumps);

            // K does
            Front();
            Tool("keydown", "k");
            var kJumps = HeldFrames(player, 40);
            Tool("keyup", "k");
            Assert.True(kJumps > 0, "the character did not jump on K");
        }
        finally
        {
            Tool("keyup", "k", "keyup", "space", "keyup", "grave", "keyup", "Escape");
            ControlsPanel.Current?.Close();
            Frames(2);
        }
    }

    private static bool MobileConsoleOpen() => Ragwork.UI.MobileConsole.Instance is { IsOpen: true };

    /// <summary>Runs frames; how many of them had the jump held and the character in its jump.</summary>
    private int HeldFrames(Player player, int frames)
    {
        var jumping = 0;
        for (var i = 0; i < frames; i++)
        {
            window.Host.RunFrame();
            if (VirtualInput.GetButton(ControlNames.Jump) && player.animation == PlayerAnimation.jump)
            {
                jumping++;
            }
        }

        return jumping;
    }

    [Fact]
    public void On_screen_buttons_step_aside_for_the_keys_and_come_back_under_a_press_or_a_touch()
    {
        using var loop = window.NewLoop();
        Playground();
        if (!FindWindow() || !Tool("keyup", "w"))
        {
            output.WriteLine("xdotool is not available; real key presses not tried");
            return;
        }

        var jump = GameObject.FindObjectsOfType<OnScreenButton>().Single(b => b.buttonName == ControlNames.Jump);
        var at = Centre(jump.rectTransform);
        var shown = Brightness(window.Host.Capture(), at);
        Assert.True(OnScreenVisibility.Shown);

        try
        {
            Front();
            Tool("keydown", "w");
            Frames(4);
            Tool("keyup", "w");
            Frames(3);
            Assert.False(OnScreenVisibility.Shown, "walking with W left the on-screen controls showing");
            var hidden = Brightness(window.Host.Capture(), at);
            Assert.True(shown > hidden + 8, $"the jump button is still drawn: {shown} shown, {hidden} hidden");

            // a mouse press where the jump button would be brings the controls back and presses it
            Front();
            Tool("mousemove", "--window", _window!, Num(at.X), Num(at.Y));
            Frames(2);
            Tool("mousedown", "1");
            Frames(3);
            Assert.True(OnScreenVisibility.Shown);
            Assert.True(VirtualInput.GetButton(ControlNames.Jump), "the press that showed the button did not press it");
            Tool("mouseup", "1");
            Frames(3);
            Assert.True(Brightness(window.Host.Capture(), at) > hidden + 8);

            // the keys hide them again, and a touch anywhere shows them
            Tap("w");
            Assert.False(OnScreenVisibility.Shown);
            Pointers.Set(0, new Vector2(640f, 200f), true);
            Frames(2);
            Pointers.Remove(0);
            Frames(2);
            Assert.True(OnScreenVisibility.Shown);
        }
        finally
        {
            Tool("keyup", "w", "mouseup", "1");
            Frames(2);
        }
    }

    /// <summary>
    /// How white the square across a button is: blue less red, averaged. The playground's sand is
    /// warm (much less blue than red); the controls' white pads and glyphs over it are not.
    /// </summary>
    private static float Brightness(RgbaImage image, Vector2 at)
    {
        var sum = 0f;
        var n = 0;
        for (var dy = -40; dy <= 40; dy += 4)
        {
            for (var dx = -40; dx <= 40; dx += 4)
            {
                var (r, _, b, _) = image.At((int)at.X + dx, (int)at.Y + dy);
                sum += b - r;
                n++;
            }
        }

        return sum / n;
    }
}
