/*
 * Draws a fading panel and the debug console in the shared test window and judges both from
 * captured pixels. Each test takes a new loop, builds its interface, runs frames so that it is
 * drawn, then measures what share of the sampled pixels passes a colour test. A capture taken
 * before the change serves as the baseline, so colour already on screen is not mistaken for the
 * result.
 */
using System.Numerics;
using Ragwork.Content.Interface;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Desktop.Tests.Interface;

[Collection("window")]
public class PanelAndConsoleTests(WindowFixture window)
{
    /// <summary>
    /// The panel's 0xFF8A1C is (255, 138, 28) and passes on every channel; at half strength over
    /// black its red is about 128 and fails.
    /// </summary>
    private static bool IsOrange((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 90 and < 170 && p.B < 60;

    /// <summary>
    /// Samples every second pixel both ways, with x1 and y1 left out. An empty box divides zero by
    /// zero and gives NaN.
    /// </summary>
    private static double Share(RgbaImage img, Func<(byte R, byte G, byte B, byte A), bool> test, int x0, int y0, int x1, int y1)
    {
        var hits = 0;
        var all = 0;
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                all++;
                if (test(img.At(x, y)))
                {
                    hits++;
                }
            }
        }

        return (double)hits / all;
    }

    [Fact]
    public void A_panel_fading_in_goes_from_absent_to_fully_drawn()
    {
        using var loop = window.NewLoop();
        var canvas = DefaultControls.CreateCanvas();
        var panel = DefaultControls.CreateImage("Panel", canvas.transform, new Vector2(800, 500), DefaultControls.Hex(0xFF8A1C));
        var fade = panel.gameObject.AddComponent<Fade>();
        fade.time = 0.2f;
        window.Host.RunFrame();
        window.Host.RunFrame();

        // the centre of the screen, well inside the panel
        int cx = Screen.Width / 2, cy = Screen.Height / 2, w = Screen.Width / 8, h = Screen.Height / 8;
        var before = window.Host.Capture();
        Assert.Equal(0.0, Share(before, IsOrange, cx - w, cy - h, cx + w, cy + h));

        fade.Open();
        var mids = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            // No RunFrame is called in this loop, so the fade moves between samples only if
            // Capture itself advances it.
            var frame = window.Host.Capture();
            mids.Add(frame.At(cx, cy).R);
        }

        for (var i = 0; i < 90; i++)
        {
            window.Host.RunFrame();
        }

        var after = window.Host.Capture();
        Assert.True(Share(after, IsOrange, cx - w, cy - h, cx + w, cy + h) > 0.99, "the panel is not fully drawn");
        Assert.Contains(mids, r => r is > 30 and < 220); // seen part way, blended with the background
        Assert.True(mids.Zip(mids.Skip(1)).All(p => p.Second >= p.First - 2), "the fade went backwards");
    }

    [Fact]
    public void The_console_shows_a_logged_error_in_red()
    {
        using var loop = window.NewLoop();
        var console = DebugConsoleBuilder.Create();
        window.Host.RunFrame();
        // Opened before the baseline, so that red belonging to the console itself counts in both
        // shares.
        console.ForceOpenPanel();
        static bool Red((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G < 90 && p.B < 90;
        window.Host.RunFrame();
        var empty = window.Host.Capture();
        var redBefore = Share(empty, Red, 0, 0, empty.Width, empty.Height);

        Log.Warning("a yellow warning line for contrast");
        Log.Error("a red error line to find on screen");
        for (var i = 0; i < 4; i++)
        {
            window.Host.RunFrame();
        }

        var shot = window.Host.Capture();
        var redAfter = Share(shot, Red, 0, 0, shot.Width, shot.Height);
        // In a 1280 by 720 picture 230,400 pixels are sampled, so the error must add at least 116
        // red ones.
        Assert.True(redAfter > redBefore + 0.0005, $"red share {redBefore:P3} -> {redAfter:P3}");
    }
}
