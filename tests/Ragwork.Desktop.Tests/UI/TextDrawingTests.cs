/*
 * Renders short labels into the shared window and judges them by the pixels that come back. Each
 * test calls Begin first, because Word hangs its label on the canvas that Begin creates, then runs
 * two frames, captures the image and takes the label's pixel box with Box. Count tallies matching
 * pixels inside that box, while InkRuns turns one row into strokes so the shape of letters can be
 * checked. Colours are tested by threshold, which leaves room for blended edges.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.UI;

namespace Ragwork.Desktop.Tests.UI;

[Collection("window")]
public class TextDrawingTests(WindowFixture window) : UiWindowFixture(window)
{
    /// <summary>
    /// Centres the text in a box of the given size. Horizontal overflow keeps a word on one line
    /// even when it is wider than the box, so tests need a box wide enough to hold the ink they
    /// count.
    /// </summary>
    private Text Word(string text, int fontSize, Vector2 position, Vector2 size)
    {
        var label = DefaultControls.CreateText("Word", Canvas.transform, text, fontSize, Color.Black, TextAnchor.MiddleCenter);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.rectTransform.sizeDelta = size;
        label.rectTransform.anchoredPosition = position;
        return label;
    }

    /// <summary>Runs of ink (dark pixels) along one row between two columns: start and end x of each.</summary>
    private static List<(int From, int To)> InkRuns(RgbaImage img, int y, int x0, int x1)
    {
        var runs = new List<(int, int)>();
        var start = -1;
        for (var x = x0; x <= x1; x++)
        {
            // The loop goes one step past the last column and treats x1 as paper without reading
            // it, so a stroke touching the right edge is still closed. With x0 = 0, x1 = 5 and ink
            // at 3 and 4, the run (3, 4) is added when x is 5.
            var ink = x < x1 && Luma(img.At(x, y)) < 110f;
            if (ink && start < 0)
            {
                start = x;
            }
            else if (!ink && start >= 0)
            {
                runs.Add((start, x - 1));
                start = -1;
            }
        }

        return runs;
    }

    [Fact]
    public void A_large_word_is_drawn_as_letters_with_open_counters_and_gaps_between_them()
    {
        Begin(Color.White);
        var label = Word("OHO", 200, Vector2.Zero, new Vector2(1400, 400));
        Frames(2);
        var img = Capture();
        var box = Box(label.rectTransform);
        Assert.True(Count(img, box, p => Luma(p) < 60f) > 3000, "too little ink for three large letters");

        // across the middle of the capitals: ring, hole, ring of the O; the H's bar; the second O
        var scale = Canvas.scaleFactor;
        // Canvas positions count up from the bottom and image rows count down from the top, hence
        // the subtraction from the screen height.
        var baseline = Screen.Height - label.rectTransform.TransformPoint(label.layout.glyphs[0].pen).Y;
        // The row lies 0.36 of the font size above the baseline: 72 units, or 72 pixels at a scale
        // of 1, so a baseline at row 400 gives row 328.
        var middle = (int)(baseline - (200 * 0.36f * scale));
        var runs = InkRuns(img, middle, box.X0, box.X1);
        // The row has to pass through the H's bar to see it as one stroke. Above or below the bar
        // the H would give two and the total would be six.
        Assert.True(runs.Count == 5, $"expected O(2) H(1) O(2) strokes across the middle, saw {runs.Count}: {string.Join(" ", runs)}");

        // the counter of the first O is background, well inside it
        var hole = ((runs[0].To + runs[1].From) / 2, middle);
        Assert.True(Luma(img.At(hole.Item1, hole.middle)) > 240f, "the O is filled in");
        Assert.True(runs[1].From - runs[0].To > 30, "the O's hole is too narrow");

        // drawn at its size, not a small atlas scaled up: the O's outer edge goes from paper to ink within a few pixels
        var x = runs[0].From;
        // Looks at the twelve pixels from x - 6 to x + 5 and counts those that are neither clearly
        // ink nor clearly paper.
        var ramp = Enumerable.Range(x - 6, 12).Count(i => Luma(img.At(i, middle)) is > 30f and < 225f);
        Assert.True(ramp <= 3, $"the edge is blurred over {ramp} pixels");

        // whole columns of background between the letters
        var columnsWithInk = Enumerable.Range(box.X0, box.X1 - box.X0)
            .Select(x => Enumerable.Range(box.Y0, box.Y1 - box.Y0).Any(y => Luma(img.At(x, y)) < 110f))
            .ToArray();
        // Counts steps from a clear column to an inked one, so touching letters would merge into
        // one. The box must begin with a clear column, or the first letter would have no step to
        // count.
        var letters = columnsWithInk.Zip(columnsWithInk.Skip(1)).Count(p => !p.First && p.Second);
        Assert.Equal(3, letters);
    }

    [Fact]
    public void Small_text_is_still_drawn_as_strokes()
    {
        Begin(Color.White);
        var label = Word("Small print 123", 16, new Vector2(0, 0), new Vector2(400, 40));
        Frames(2);
        var img = Capture();
        var box = Box(label.rectTransform);
        var ink = Count(img, box, p => Luma(p) < 140f);
        var area = (box.X1 - box.X0) * (box.Y1 - box.Y0);
        Assert.True(ink > 60, $"small text left only {ink} dark pixels");
        // An upper limit is needed too, since solid blocks would easily pass the minimum. At a
        // scale of 1 the box holds 16,000 pixels and the limit is 4,000.
        Assert.True(ink < area / 4, "small text came out as blocks");
    }

    [Fact]
    public void A_rich_text_colour_tag_draws_its_word_in_that_colour()
    {
        Begin(Color.White);
        var label = Word("<color=#D02020>Red</color> black", 120, Vector2.Zero, new Vector2(1400, 300));
        Frames(2);
        var img = Capture();
        var box = Box(label.rectTransform);
        // The split relies on the centred text putting the shorter tagged word wholly left of the
        // middle.
        var mid = (box.X0 + box.X1) / 2;
        // The tag's colour is 208, 32, 32, which leaves a margin on each channel for blending.
        static bool Red((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G < 70 && p.B < 70;
        var left = Count(img, (box.X0, box.Y0, mid, box.Y1), Red);
        var right = Count(img, (mid, box.Y0, box.X1, box.Y1), Red);
        var rightInk = Count(img, (mid, box.Y0, box.X1, box.Y1), p => Luma(p) < 60f);
        Assert.True(left > 400, $"the tagged word should be red, found {left} red pixels");
        Assert.True(right < 10, "the colour ran past its closing tag");
        Assert.True(rightInk > 400, "the untagged word should be drawn in the text's own colour");
    }

    [Fact]
    public void The_inline_coin_draws_gold()
    {
        Begin(Color.White);
        var label = Word("<sprite index=0>", 160, Vector2.Zero, new Vector2(400, 300));
        Frames(2);
        var img = Capture();
        var box = Box(label.rectTransform);
        var gold = Count(img, box, p => p.R > 200 && p.G > 120 && p.G < 225 && p.B < 120);
        // Red must be below 200 here and above 200 for gold, so no pixel counts as both. The white
        // background fails both tests on blue.
        var rim = Count(img, box, p => p.R > 100 && p.R < 200 && p.G > 50 && p.G < 140 && p.B < 60);
        Assert.True(gold > 2000, $"the coin shows only {gold} gold pixels");
        Assert.True(rim > 100, "the coin has no darker rim");
    }
}
