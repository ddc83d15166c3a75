/*
 * Drives the pause menu with real input, first in the tests' own window and then in a separately
 * started game process. The first test checks the menu's state and the captured brightness while
 * paused and after resuming, then clicks Resume. The second finds the game's window by process id,
 * walks to Quit by keyboard, and checks the exit code and the log. Keys go to whichever window has
 * the focus, so the right window is brought to the front before input is sent.
 */
using System.Diagnostics;
using System.Numerics;
using Ragwork.Content.Interface;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.Tests.Shared;
using Image = Ragwork.Engine.UI.Image;
using Raylib = Raylib_cs.Raylib;
using Xunit.Abstractions;

namespace Ragwork.Desktop.Tests.Interface;

/// <summary>The pause menu under real key presses and mouse clicks sent through the X server (xdotool).</summary>
[Collection("window")]
public class PauseMenuWindowTests(WindowFixture window, ITestOutputHelper output)
{
    private static bool Xdotool(params string[] args) => XDoTool.Run(args);

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            window.Host.RunFrame();
        }
    }

    /// <summary>A key held over a few frames, as a hand presses it.</summary>
    private void Tap(string key)
    {
        // The key has to be down while frames run: a press and release sent between two frames
        // could go unseen.
        XDoTool.FrontThisProcess();
        Xdotool("keydown", key);
        Frames(3);
        Xdotool("keyup", key);
        Frames(3);
    }

    /// <summary>A left click at the centre of an element, pressed and released on separate frames.</summary>
    private void Click(RectTransform rt)
    {
        XDoTool.FrontThisProcess();
        var p = rt.TransformPoint(rt.rect.center);
        var at = Raylib.GetWindowPosition();
        // Interface y counts up from the bottom of the window and the pointer's y counts down from
        // the top of the display. With the window at (100, 50), a height of 720 and p at (640,
        // 200), the pointer goes to (740, 570).
        Xdotool("mousemove", $"{(int)(at.X + p.X)}", $"{(int)(at.Y + Screen.Height - p.Y)}");
        Frames(3);
        Xdotool("mousedown", "1");
        Frames(3);
        Xdotool("mouseup", "1");
        Frames(3);
    }

    /// <summary>
    /// Mean of the three colour channels over every third pixel, from 0 to 255: a patch of (30, 60,
    /// 90) gives 60. The box must not be empty, or the result is NaN.
    /// </summary>
    private static double Brightness(RgbaImage img, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y += 3)
        {
            for (var x = x0; x < x1; x += 3)
            {
                var (r, g, b, _) = img.At(x, y);
                sum += r + g + b;
                n++;
            }
        }

        return sum / (3.0 * n);
    }

    [Fact]
    public void Escape_opens_the_pause_panel_over_a_dimmed_game_and_Resume_closes_it()
    {
        using var loop = window.NewLoop();
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        try
        {
            Content.Scenes.SceneCatalog.RegisterAll(loop.Scenes);
            DebugConsoleBuilder.Create();
            var menu = PauseMenu.Ensure();
            loop.Scenes.LoadSceneNow("sandbox");
            Frames(20);
            // Releasing a key that is not held changes nothing, so this call only finds out
            // whether xdotool runs. Without it the checks of the panel still hold, because Pause
            // stands in for the key.
            if (!XDoTool.FrontThisProcess() || !Xdotool("keyup", "Escape"))
            {
                output.WriteLine("xdotool is not available; the menu is opened by hand");
                menu.Pause();
            }
            else
            {
                Tap("Escape");
            }

            Frames(30);
            Assert.Equal(PauseMenu.View.Pause, menu.view);
            Assert.True(loop.Paused);
            var shot = window.Host.Capture();

            // the card's paper in the middle, under the buttons, and the game dimmed around it
            var card = menu.PausePanel!.GetComponentsInChildren<Image>().First(i => i.name == "Card").rectTransform;
            var corner = card.TransformPoint(new Vector2(card.rect.xMin + 40f, card.rect.yMin + 30f));
            // Rows of the capture count from the top, so y is flipped here as well.
            var (r, g, b, _) = shot.At((int)corner.X, Screen.Height - (int)corner.Y);
            Assert.True(r > 235 && g > 232 && b > 225, $"the card is not drawn: {r},{g},{b}");
            var dimmed = Brightness(shot, 10, 10, 200, 120);
            menu.Resume();
            Frames(30);
            var clear = Brightness(window.Host.Capture(), 10, 10, 200, 120);
            // The same corner patch is measured paused and resumed, so the scene's own colours
            // cancel out: a clear value of 100 needs a dimmed one below 80.
            Assert.True(dimmed < clear * 0.8, $"the game behind is not dimmed ({dimmed:0} against {clear:0})");

            // open again, and Resume by the mouse
            menu.Pause();
            Frames(30);
            var resume = menu.PausePanel.GetComponentsInChildren<Button>().First(x => x.name == "Resume");
            Click(resume.rectTransform);
            Frames(60);
            Assert.Equal(PauseMenu.View.None, menu.view);
            Assert.False(loop.Paused);
            Assert.False(menu.PausePanel.gameObject.ActiveInHierarchy);
        }
        finally
        {
            // Held keys and buttons live in the X server and outlast a failed assertion, so both
            // are released whatever happened above.
            Xdotool("keyup", "Escape", "mouseup", "1");
            Preferences.ResetDefaults();
        }
    }

    [Fact]
    public void Quit_on_the_title_ends_the_game_with_exit_code_0()
    {
        var data = Path.Combine(Path.GetTempPath(), $"ragwork-quit-{Guid.NewGuid():N}");
        var start = GameExecutable.Start(["play", "--scene", "title"]);
        // A folder of its own keeps this run apart from saved data and gives the test a log that
        // holds only this run.
        start.Environment["RAGWORK_DATA_DIR"] = data;
        using var p = Process.Start(start)!;
        try
        {
            // Both pipes are drained, since a child that fills an unread pipe blocks on its next
            // write and would never exit.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();

            // its window, once it shows
            string? id = null;
            // Waits up to about 20 seconds (100 times 200 ms) and stops early if the game dies,
            // which leaves id null for the assertion below.
            for (var i = 0; i < 100 && id is null && !p.HasExited; i++)
            {
                Thread.Sleep(200);
                id = XDoTool.WindowOf(p.Id);
            }

            Assert.NotNull(id);
            Thread.Sleep(1500);

            // Escape asks; the ring shows on Cancel, moves to Quit, and Enter presses it
            foreach (var key in new[] { "Escape", "Down", "Down", "Return" })
            {
                // on top and focused before every key: the display may be shared with other windows
                Assert.True(XDoTool.Front(id!));
                Xdotool("keydown", key);
                // The game runs its own frames in another process, so the key is held by the clock
                // rather than by counting frames.
                Thread.Sleep(250);
                Xdotool("keyup", key);
                Thread.Sleep(250);
            }

            // ExitCode throws while the process is still running, and the log is complete only
            // after it has ended.
            Assert.True(p.WaitForExit(20_000), "the game did not end");
            Assert.Equal(0, p.ExitCode);
            var log = File.ReadAllText(Path.Combine(data, "ragwork.log"));
            Assert.Contains("[Menu] quit", log);
            Assert.Contains("quit requested", log);
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill(true);
            }

            // the keyboard back to the tests' own window
            XDoTool.FrontThisProcess();
        }
    }
}
