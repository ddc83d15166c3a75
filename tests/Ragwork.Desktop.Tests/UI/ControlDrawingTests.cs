/*
 * Drives UI controls with simulated touches and checks the drawn pixels together with the click
 * counts, so a control's look and its events are tested as one. The base class supplies the
 * canvas, the touches, the frames and the capture. Begin comes first, then the controls are built,
 * and frames must run before positions are read, because touches are aimed at where things were
 * laid out.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.UI;

namespace Ragwork.Desktop.Tests.UI;

[Collection("window")]
public class ControlDrawingTests(WindowFixture window) : UiWindowFixture(window)
{
    [Fact]
    public void A_pressed_button_looks_darker_and_clicks_once_on_release()
    {
        Begin(DefaultControls.Hex(0x303840));
        var button = DefaultControls.CreateButton("Press", Canvas.transform, "Press", new Vector2(400, 160), DefaultControls.Hex(0xE8E2D8), Color.Black);
        button.rectTransform.anchoredPosition = new Vector2(-500, 250);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Frames(3);

        var at = Centre(button.rectTransform);

        // a spot on the button's face away from its label
        var probe = ((int)at.X - 110, (int)at.Y - 35);
        var before = Luma(Capture().At(probe.Item1, probe.Item2));

        Touch(at, true);
        // Ten frames give the pressed look time to show. The click count must still be zero here,
        // as the finger is down and a click belongs to the release.
        Frames(10);
        var pressed = Capture();
        var during = Luma(pressed.At(probe.Item1, probe.Item2));
        Assert.True(during < before - 25f, $"pressed {during} is not darker than normal {before}");
        Assert.Equal(0, clicks);

        Touch(at, false);
        Frames(15);
        Assert.Equal(1, clicks);
        var after = Luma(Capture().At(probe.Item1, probe.Item2));
        Assert.True(after > during + 20f, "the button stays dark after release");
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_drawn_rows_and_presses_none_of_them()
    {
        Begin(DefaultControls.Hex(0xF0F0F0));
        var scroll = DefaultControls.CreateScrollView("List", Canvas.transform, new Vector2(600, 600), DefaultControls.Hex(0x909090));
        var clicks = 0;
        for (var i = 0; i < 12; i++)
        {
            // Row 3 alone is red, so its height on screen tells how far the list has moved.
            var colour = i == 3 ? DefaultControls.Hex(0xE03030) : DefaultControls.Hex(0x3060C0);
            var row = DefaultControls.CreateButton("Row" + i, scroll.content!.transform, "Row " + i, Vector2.Zero, colour, Color.White);
            // Twelve rows of 100 need at least 1200 in a view 600 high, so there is something to
            // scroll, and the red row starts inside the view.
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
            row.onClick.AddListener(() => clicks++);
        }

        Frames(3);
        var view = Box(scroll.rectTransform);
        static bool Red((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G < 90 && p.B < 90;

        // Scans one column of pixels down the middle of the view and averages the heights of the
        // red ones, so red at rows 200 to 299 gives 249.5. It returns NaN when there is none.
        float RedMiddle(RgbaImage img)
        {
            var ys = new List<int>();
            for (var y = view.Y0; y < view.Y1; y++)
            {
                if (Red(img.At((view.X0 + view.X1) / 2, y)))
                {
                    ys.Add(y);
                }
            }

            return ys.Count == 0 ? float.NaN : (float)ys.Average();
        }

        var start = RedMiddle(Capture());
        Assert.False(float.IsNaN(start), "the red row is not drawn");

        // drag the red row up inside the view: it follows the finger, so the release lands on it again
        var from = new Vector2((view.X0 + view.X1) / 2f, start);
        var to = from - new Vector2(0, 100);
        // Moves in eleven touches 10 pixels apart, the first on the row itself, so the press
        // begins on a button and then turns into a drag.
        for (var i = 0; i <= 10; i++)
        {
            Touch(Vector2.Lerp(from, to, i / 10f), true);
        }

        Touch(to, false);
        var img = Capture();
        var end = RedMiddle(img);
        // Press and release both land on the red row, so the drag alone must keep it from counting
        // as a click.
        Assert.Equal(0, clicks);
        // Asking for 60 of the 100 pixels leaves room for movement used up before the list starts
        // to follow. If the red row is gone, end is NaN and this check fails too.
        Assert.True(end < start - 60f, $"the red row stayed at {end} (was {start})");

        // rows are clipped to the view: nothing red above it
        Assert.Equal(0, Count(img, (view.X0, 0, view.X1, view.Y0 - 2), Red));
    }
}
