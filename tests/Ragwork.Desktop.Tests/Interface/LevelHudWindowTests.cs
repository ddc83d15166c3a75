/*
 * Builds a small level over a plain blue ground, draws it in the shared window and judges the
 * interface by its pixels. Every test starts with NewLevel, which loads the scene and stores the
 * bare ground's colour in _ground, so Bare means nothing before that call. A test then changes the
 * interface, runs frames until slides and fades have settled, and takes a picture with Shot or
 * Capture. Box turns an element into window pixels and Share gives the part of that box passing a
 * colour test such as Paper, InkLike or Teal. Disposing the Level ends the loop and puts the
 * static preferences back.
 */
using System.Numerics;
using Ragwork.Content.Interface;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.Input;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.Level;
using Ragwork.UI;

namespace Ragwork.Desktop.Tests.Interface;

/// <summary>
/// The level interface as drawn in the window, over a plain deep blue so every panel's pixels
/// stand out: the task title, the tasks panel closed and open, the black, the help button and its
/// highlight, the win panel, and a holding hand. Set RAGWORK_SHOTS to a folder to keep each picture.
/// </summary>
[Collection("window")]
public class LevelHudWindowTests(WindowFixture window)
{
    private static readonly Color Ground = new(0.02f, 0.05f, 0.2f);

    /// <summary>
    /// Owns the game loop and the preference stores for one test. Both are shared through static
    /// state, so a test holds it in a using and they are released even when an assert throws.
    /// </summary>
    private sealed class Level : IDisposable
    {
        private readonly GameLoop _loop;

        public Level(WindowFixture window)
        {
            _loop = window.NewLoop();
            // Two empty in-memory stores go in before the scene loads, so nothing saved on this
            // machine shapes the interface and nothing the level saves outlives the test.
            Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
            // The title scene is an empty entry, enough for its name to be registered beside the
            // level.
            _loop.Scenes.Register("title", _ => { });
            _loop.Scenes.Register("level", _ => Build());
            _loop.Scenes.LoadSceneNow("level");
        }

        /// <summary>
        /// Set only once LevelHud.Create has run in Build, which the constructor sees to by loading
        /// the level scene at once.
        /// </summary>
        public Ragwork.UI.Interface Hud => Ragwork.UI.Interface.Instance!;

        public void Dispose()
        {
            _loop.Dispose();
            Preferences.ResetDefaults();
        }

        private static void Build()
        {
            // The blue lies on a canvas of its own with order -10, behind the interface, and takes
            // no raycasts, so it cannot catch a pointer meant for a button.
            var back = DefaultControls.CreateCanvas("Ground", -10);
            var ground = DefaultControls.CreateStretched("Ground", back.transform).gameObject.AddComponent<Image>();
            ground.color = Ground;
            ground.raycastTarget = false;
            LevelHud.Create();
            var level = new GameObject("Level").AddComponent<LevelController>();
            // The tests lean on these four quests: the first needs Move twice, the third is long
            // enough to wrap onto a second line, and the footer's "1 of 4 done" counts them.
            // Change them together with the tasks panel test.
            level.quests =
            [
                new Quest { taskInTasksBar = "Walk around", actionsToComplete = ["Move", "Move"] },
                new Quest { taskInTasksBar = "Jump onto the block", actionsToComplete = ["Jump"] },
                new Quest { taskInTasksBar = "Reach out with both hands, then lower them", actionsToComplete = ["RestHands"] },
                new Quest { taskInTasksBar = "Collect the glowing stones", actionsToComplete = ["A", "B", "C"] },
            ];
        }
    }

    private Level NewLevel()
    {
        var level = new Level(window);
        // Capture draws a frame of its own, so no RunFrame is needed first. The screen's middle
        // must still be empty here, since Bare compares every later pixel with this one.
        _ground = window.Host.Capture().At(Screen.Width / 2, Screen.Height / 2);
        return level;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            window.Host.RunFrame();
        }
    }

    private RgbaImage Shot(string name)
    {
        var image = window.Host.Capture();

        // An unset or empty variable writes no file; the picture is returned to the test either
        // way.
        if (Environment.GetEnvironmentVariable("RAGWORK_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            DesktopHost.SavePng(image, Path.Combine(folder, name + ".png"));
        }

        return image;
    }

    /// <summary>An element's rectangle in window pixels, origin top left: (left, top, right, bottom).</summary>
    private static (int L, int T, int R, int B) Box(RectTransform rt)
    {
        var r = rt.rect;
        var a = rt.TransformPoint(r.min);
        var b = rt.TransformPoint(r.max);
        // Transformed points have y up and images have y down, so the higher edge becomes the
        // smaller number: on a screen 720 high, edges at y 600 and 700 give top 20 and bottom 120.
        // Min and Max keep the order right whichever corner comes first.
        return ((int)MathF.Round(MathF.Min(a.X, b.X)), (int)MathF.Round(Screen.Height - MathF.Max(a.Y, b.Y)), (int)MathF.Round(MathF.Max(a.X, b.X)), (int)MathF.Round(Screen.Height - MathF.Min(a.Y, b.Y)));
    }

    /// <summary>
    /// Weighted brightness from 0 for black to 1 for white, since the weights add up to 1; alpha is
    /// ignored.
    /// </summary>
    private static float Luma((byte R, byte G, byte B, byte A) p) => ((0.299f * p.R) + (0.587f * p.G) + (0.114f * p.B)) / 255f;

    /// <summary>The share of a box's pixels that pass a test.</summary>
    private static float Share(RgbaImage image, (int L, int T, int R, int B) box, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var hits = 0;
        var all = 0;
        // The box is clipped to the image so that At is never asked for a pixel outside it. The
        // right and bottom edges are exclusive.
        for (var y = Math.Max(box.T, 0); y < Math.Min(box.B, image.Height); y++)
        {
            for (var x = Math.Max(box.L, 0); x < Math.Min(box.R, image.Width); x++)
            {
                all++;
                if (test(image.At(x, y)))
                {
                    hits++;
                }
            }
        }

        // A box wholly off the screen gives 0, which fails a "more than" check but passes a "less
        // than" one.
        return all == 0 ? 0f : hits / (float)all;
    }

    /// <summary>
    /// A grey passes from 205 up, as 204 / 255 is exactly 0.8.
    /// </summary>
    private static bool Paper((byte R, byte G, byte B, byte A) p) => Luma(p) > 0.8f;

    /// <summary>
    /// Dark and not strongly blue. The dark ground can pass as well, so a hit speaks for text only
    /// where the box lies on a light card.
    /// </summary>
    private static bool InkLike((byte R, byte G, byte B, byte A) p) => Luma(p) < 0.45f && p.B < 140;

    // the ground as drawn, read off the screen's middle before anything shows there
    private (byte R, byte G, byte B, byte A) _ground;

    /// <summary>
    /// Each channel may differ by up to 9 from the ground as drawn.
    /// </summary>
    private bool Bare((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - _ground.R) < 10 && Math.Abs(p.G - _ground.G) < 10 && Math.Abs(p.B - _ground.B) < 10;

    /// <summary>
    /// Green and blue must both stand clear of red: (40, 160, 140) passes, while white paper fails
    /// because its green is no higher than its red.
    /// </summary>
    private static bool Teal((byte R, byte G, byte B, byte A) p) => p.G > p.R + 50 && p.B > p.R + 30 && p.G > 110;

    [Fact]
    public void The_task_title_slides_in_on_a_paper_plate_at_the_top_centre_and_fades_away_again()
    {
        using var level = NewLevel();
        Frames(2);
        // Measured while hidden, to prove that place bare; the title moves as it slides in, so its
        // box is taken again once shown.
        var plate = Box(level.Hud.taskTitleRectTransform!);
        var before = Shot("title-hidden");

        level.Hud.SetTaskTitle("Press Space to jump onto the block.");
        Frames(90);
        var shown = Shot("title-shown");
        var box = Box(level.Hud.taskTitleRectTransform!);
        var middle = (box.L + 12, box.T + 8, box.R - 12, box.B - 8);

        Assert.True(Share(before, plate, Bare) > 0.95f, "hidden, the title leaves the screen bare");
        // The midpoint may be off by at most two pixels, which leaves room for rounding in Box and
        // the integer halving.
        Assert.True(box.L > 0 && box.R < Screen.Width && (box.L + box.R) / 2 - (Screen.Width / 2) is > -3 and < 3, $"centred: {box}");
        Assert.True(box.T < Screen.Height * 0.1f, $"at the top: {box}");
        var paper = Share(shown, middle, Paper);
        var ink = Share(shown, middle, InkLike);
        Assert.True(paper > 0.6f && ink > 0.05f, $"the plate {paper:0.00} paper, {ink:0.00} ink");

        level.Hud.SetTaskTitle(string.Empty);
        Frames(90);
        Assert.True(Share(window.Host.Capture(), box, Bare) > 0.95f, "an empty title fades the line away");
    }

    [Fact]
    public void Closed_the_tasks_panel_is_one_row_high_on_the_current_row_and_open_it_lists_every_row_with_its_tick()
    {
        using var level = NewLevel();
        var tasks = Tasks.Instance!;
        Frames(60);
        var closed = Shot("tasks-closed");
        var card = Box(tasks.backgroundRectTransform!);
        // Sizes are given for a screen 1080 high. At 720 the scale is 2/3, so the closed card's
        // 104 units come to about 69 pixels, give or take 3.
        var scale = Screen.Height / 1080f;
        Assert.Equal((58f + 46f) * scale, card.B - card.T, 3f);
        Assert.True(Share(closed, (card.L + 16, card.T + 6, card.R - 16, card.B - 6), Paper) > 0.7f);

        // the first row's label in it, nothing of the second row under it
        var rows = tasks.tasksParent!.GetComponentsInChildren<QuestTask>();
        var first = Box(rows[0].taskText!.rectTransform);
        Assert.True(Share(closed, first, InkLike) > 0.03f, "the current row's text shows");
        Assert.True(Share(closed, (card.L, card.B + 4, card.R, card.B + 60), Bare) > 0.95f, "nothing shows under the closed card");

        tasks.ToggleOpen();
        Frames(90);
        // The first quest lists Move twice, so it takes both calls to finish it; the other three
        // stay open.
        LevelController.OnAction("Move");
        LevelController.OnAction("Move");
        Frames(30);
        var open = Shot("tasks-open");
        // The card has grown since it was closed, so the old box no longer fits.
        card = Box(tasks.backgroundRectTransform!);
        Assert.Equal(496f * scale, card.B - card.T, 4f);
        foreach (var row in rows)
        {
            Assert.True(Share(open, Box(row.taskText!.rectTransform), InkLike) > 0.02f, $"'{row.taskText!.text}' shows in the open list");
        }

        // a row too long for one line wraps onto two and stands taller, not cut off
        var tall = rows[2].rectTransform!;
        Assert.True(tall.rect.height > rows[1].rectTransform!.rect.height * 1.4f, $"the long row {tall.rect.height} high");
        var (l, t, r, b) = Box(rows[2].taskText!.rectTransform);
        // Only the lower half of the label's box is searched, so ink in the first line cannot pass
        // for the second.
        Assert.True(Share(open, (l, t + ((b - t) / 2), r, b), InkLike) > 0.02f, "its second line shows");

        // the finished quest's box carries a teal tick, the others stay empty
        var ticked = Share(open, Box(rows[0].checkImage!.rectTransform), Teal);
        var empty = Share(open, Box(rows[1].checkImage!.rectTransform), Teal);
        Assert.True(ticked > 0.1f && empty < 0.01f, $"tick {ticked:0.00}, unticked {empty:0.00}");

        // the open footer counts the done ones
        Assert.Equal("1 of 4 done", tasks.GetComponentInChildren<Content.Interface.Level.TaskProgress>()!.label!.text);
    }

    [Fact]
    public void The_black_covers_the_whole_interface_and_the_pause_menu_still_shows_over_it()
    {
        using var level = NewLevel();
        Frames(10);
        level.Hud.FadeToBlack(0f);
        Frames(90);
        var black = Shot("black");
        // The limit of 0.02 lets through greys up to 5, dark enough to tell real black from the
        // ground, whose own brightness is about 0.06.
        Assert.True(Share(black, (0, 0, Screen.Width, Screen.Height), p => Luma(p) < 0.02f) > 0.99f, "all black, the tasks panel and buttons too");

        var menu = PauseMenu.Ensure();
        menu.Pause();
        Frames(60);
        var paused = Shot("black-paused");
        var card = Box(menu.PausePanel!.rectTransform);
        // With all else black, light pixels here can only come from the pause card.
        Assert.True(Share(paused, (card.L + 40, card.T + 120, card.R - 40, card.B - 40), p => Luma(p) > 0.3f) > 0.5f, "the pause card over the black");
        menu.Resume();
        Frames(2);
    }

    [Fact]
    public void The_help_button_glows_warm_pulses_when_pointed_at_and_goes_away_while_its_hint_runs()
    {
        using var level = NewLevel();
        Frames(90);
        var help = level.Hud.interfaceButtons.help!;
        var disc = Box(help.GetComponent<RectTransform>()!);
        // A patch 8 by 6 pixels just inside the disc's left edge at mid-height, away from the
        // glyph in the middle.
        var rim = (disc.L + 4, disc.T + ((disc.B - disc.T) / 2) - 3, disc.L + 12, disc.T + ((disc.B - disc.T) / 2) + 3);
        var idle = Shot("help");
        Assert.True(Share(idle, rim, p => p.R > 180 && p.G > 120 && p.B < 120) > 0.8f, "a warm disc");

        // highlighted, a glowing frame pulses just outside it
        help.HighLight();
        var outside = (disc.L - 14, disc.T + ((disc.B - disc.T) / 2) - 3, disc.L - 6, disc.T + ((disc.B - disc.T) / 2) + 3);
        var brightest = 0f;
        // The glow rises and falls, so one picture could catch it dim. Each capture advances a
        // frame, and the brightest of the 40 counts.
        for (var i = 0; i < 40; i++)
        {
            var frame = i == 20 ? Shot("help-highlight") : window.Host.Capture();
            brightest = MathF.Max(brightest, Share(frame, outside, p => Luma(p) > 0.35f));
        }

        Assert.True(Share(idle, outside, Bare) > 0.95f && brightest > 0.5f, $"the frame lights outside the disc: {brightest:0.00}");

        help.StopHighLight();
        level.Hud.ShowHint();
        Frames(60);
        Assert.True(Share(Shot("help-gone"), disc, Bare) > 0.95f, "gone while the hint runs");
        level.Hud.StopHint();
        Frames(60);
        Assert.True(Share(window.Host.Capture(), rim, p => p.R > 180 && p.B < 120) > 0.8f, "back after it");
    }

    [Fact]
    public void The_win_panel_opens_as_a_paper_card_over_the_dimmed_level_with_its_three_buttons()
    {
        using var level = NewLevel();
        Frames(10);
        // A point 20 pixels above the bottom edge, clear of the card, read before and after to
        // measure the dimming.
        var below = (Screen.Width / 2, Screen.Height - 20);
        var before = Luma(window.Host.Capture().At(below.Item1, below.Item2));
        level.Hud.ShowWinScreen();
        Frames(90);
        var win = Shot("win");
        var panel = level.Hud.levelComplete!;
        var card = Box(panel.nextButton!.transform.parent!.GetComponent<RectTransform>()!);
        Assert.True(Share(win, (card.L + 20, card.T + 60, card.L + 60, card.B - 20), Paper) > 0.9f, "a paper card");
        Assert.True(Share(win, Box(panel.nextButton.rectTransform), Teal) > 0.6f, "Next in the accent colour");
        foreach (var b in new[] { panel.restartButton!, panel.titleButton! })
        {
            var box = Box(b.rectTransform);
            // Only a strip near the button's left end is read for its colour, and the limit is
            // lower than Paper's because sand is darker.
            Assert.True(Share(win, (box.L + 10, box.T + 6, box.L + 60, box.B - 6), p => Luma(p) > 0.7f) > 0.8f, $"{b.name} in sand");
            Assert.True(Share(win, box, InkLike) > 0.03f, $"{b.name} has its label");
        }

        var heading = Box(panel.nextButton.transform.parent!.Find("Title")!.GetComponent<RectTransform>()!);
        Assert.True(Share(win, heading, InkLike) > 0.05f, "the heading");
        var dimmed = Luma(win.At(below.Item1, below.Item2));
        // Compared with its own earlier value, as the ground is dark from the start: 0.06 would
        // have to fall below 0.048.
        Assert.True(dimmed < before * 0.8f, $"the level dimmed behind: {dimmed:0.00} from {before:0.00}");
    }

    [Fact]
    public void A_holding_hand_lights_its_pad_warm_under_a_closed_hand_and_its_bar_follows_the_arm()
    {
        using var level = NewLevel();
        Frames(10);
        var hud = level.Hud;
        // Each pad is the parent of its hand's bar. Inner then reads a narrow column near the
        // pad's left side: on a pad 120 wide, from 20 to 30 pixels in.
        var leftPad = Box(hud.leftHandBar!.transform.parent!.GetComponent<RectTransform>()!);
        var rightPad = Box(hud.rightHandBar!.transform.parent!.GetComponent<RectTransform>()!);
        (int, int, int, int) Inner((int L, int T, int R, int B) b) => (b.L + ((b.R - b.L) / 6), b.T + ((b.B - b.T) / 6), b.L + ((b.R - b.L) / 4), b.B - ((b.B - b.T) / 6));
        bool Warm((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.R > p.B + 60;

        // Left arm fully up, right arm fully down, neither hand holding; this picture serves both
        // the pad and the bar checks.
        hud.SetHands(1f, 0f, false, false);
        var free = Shot("hands-free");
        hud.SetLeftHandHold(true);
        var holding = Shot("hands-left-holding");
        Assert.True(Share(holding, Inner(leftPad), Warm) > 0.6f, "the left pad lit warm");
        Assert.True(Share(free, Inner(leftPad), Warm) < 0.05f, "not before");
        Assert.True(Share(holding, Inner(rightPad), Warm) < 0.05f, "the right pad as it was");

        // the raised left arm's marker near the top of its bar, the lowered right one's near the bottom
        var leftBar = Box(hud.leftHandBar.GetComponent<RectTransform>()!);
        var rightBar = Box(hud.rightHandBar.GetComponent<RectTransform>()!);
        (int, int, int, int) Top((int L, int T, int R, int B) b) => (b.L - 6, b.T, b.R + 6, b.T + ((b.B - b.T) / 4));
        (int, int, int, int) Bottom((int L, int T, int R, int B) b) => (b.L - 6, b.B - ((b.B - b.T) / 4), b.R + 6, b.B);
        bool White((byte R, byte G, byte B, byte A) p) => Luma(p) > 0.85f;
        // The two ends of one bar are compared in the same picture, so white that both ends share
        // cancels out and the 0.1 margin is the marker's.
        Assert.True(Share(free, Top(leftBar), White) > Share(free, Bottom(leftBar), White) + 0.1f, "left marker high");
        Assert.True(Share(free, Bottom(rightBar), White) > Share(free, Top(rightBar), White) + 0.1f, "right marker low");

        hud.SetLeftHandHold(false);
        Assert.True(Share(window.Host.Capture(), Inner(leftPad), Warm) < 0.05f, "let go, the pad is as before");
    }
}
