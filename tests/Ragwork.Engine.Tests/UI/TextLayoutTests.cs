/*
 * Checks where Text places characters and inline sprites: line breaking, alignment, cutting, and
 * best fit. Label creates the text under the inherited Canvas, and reading its layout gives glyphs
 * with pen positions on the baseline. Box sizes and expected positions are computed from
 * Text.Measurer, the source of the font's widths and heights, so the tests hold no fixed font
 * measurements. Some tests change a property and read layout again, so it must follow the change.
 */
using System.Numerics;
using System.Text;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Tests.UI;

public class TextLayoutTests : UiFixture
{
    /// <summary>
    /// The size is set after creation because CreateText is given none. The upper-left anchor makes
    /// the first line start at the top of the box.
    /// </summary>
    private Text Label(string text, Vector2 size, int fontSize = 40)
    {
        var label = DefaultControls.CreateText("Label", Canvas.transform, text, fontSize, Color.Black, TextAnchor.UpperLeft);
        label.rectTransform.sizeDelta = size;
        return label;
    }

    /// <summary>The drawn characters line by line (a new line where the baseline drops).</summary>
    private static string[] Lines(TextLayout layout)
    {
        var lines = new List<string>();
        var sb = new StringBuilder();
        float? baseline = null;
        // Spaces have no drawn glyph here, so "carry the" comes back as "carrythe". The baseline
        // starts as null, so the first glyph never closes a line, and the half-unit tolerance
        // absorbs rounding.
        foreach (var g in layout.glyphs)
        {
            if (baseline is { } b && MathF.Abs(g.pen.Y - b) > 0.5f)
            {
                lines.Add(sb.ToString());
                sb.Clear();
            }

            baseline = g.pen.Y;
            sb.Append(char.ConvertFromUtf32(g.codepoint));
        }

        if (sb.Length > 0)
        {
            lines.Add(sb.ToString());
        }

        return [.. lines];
    }

    /// <summary>
    /// Adds up single advances, so it equals the laid-out width only while the layout adds nothing
    /// between characters.
    /// </summary>
    private static float Width(string s, int size) => s.Sum(c => Text.Measurer.Advance(c, size, false));

    [Fact]
    public void Lines_break_at_spaces_within_the_width_and_at_newlines()
    {
        // The slack of 2 absorbs rounding yet is too little for another word, so "crate" has to
        // wrap. The height of 400 keeps lines from being cut.
        var width = Width("carry the", 40) + 2f;
        var label = Label("carry the crate\nup", new Vector2(width, 400));
        Assert.Equal(["carrythe", "crate", "up"], Lines(label.layout));
        foreach (var g in label.layout.glyphs)
        {
            Assert.InRange(g.pen.X, label.rectTransform.rect.xMin - 0.01f, label.rectTransform.rect.xMax);
        }
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_inside_it()
    {
        var label = Label("Supercalifragilistic", new Vector2(Width("Supercal", 40) + 1f, 400));
        var lines = Lines(label.layout);
        // The box holds eight letters plus 1 unit, too little for the next one. Joining the lines
        // then shows that no character was lost or repeated at a break.
        Assert.Equal("Supercal", lines[0]);
        Assert.Equal("Supercalifragilistic", string.Concat(lines));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    public void Alignment_places_the_block_inside_the_rectangle(TextAnchor anchor, float h, float v)
    {
        var label = Label("Hi", new Vector2(600, 300));
        label.alignment = anchor;
        var r = label.rectTransform.rect;
        var first = label.layout.glyphs[0];
        var textWidth = Width("Hi", 40);
        var lineHeight = Text.Measurer.LineHeight(40);
        var ascent = Text.Measurer.Ascent(40);
        Assert.Equal(r.xMin + ((r.width - textWidth) * h), first.pen.X, 2);
        // The pen sits on the baseline, one ascent below the line's top. h and v are the shares of
        // spare room put to the left and above: with v = 1 the baseline is at yMin + lineHeight -
        // ascent.
        Assert.Equal(r.yMax - ((r.height - lineHeight) * v) - ascent, first.pen.Y, 2);
    }

    [Fact]
    public void Lines_below_the_rectangle_are_cut_unless_overflow_is_allowed()
    {
        // Room for 2.2 lines shows that a line that fits only partly is dropped whole.
        var label = Label("one\ntwo\nthree\nfour", new Vector2(400, Text.Measurer.LineHeight(40) * 2.2f));
        Assert.Equal(["one", "two"], Lines(label.layout));
        label.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(["one", "two", "three", "four"], Lines(label.layout));
    }

    [Fact]
    public void The_inline_coin_sits_in_the_line_and_pushes_the_following_words()
    {
        var label = Label("20 <sprite index=0> coins", new Vector2(800, 100));
        var layout = label.layout;
        var coin = Assert.Single(layout.sprites);
        // Glyph 1 is the digit 0, the last character before the coin. Sprites are listed
        // separately and take no index among the glyphs.
        var two = layout.glyphs[1];
        var c = layout.glyphs.First(g => g.codepoint == 'c');
        Assert.True(coin.rect.xMin > two.pen.X, "the coin comes after the number");
        Assert.True(c.pen.X >= coin.rect.xMax, "the word after the coin starts past it");
        Assert.InRange(coin.rect.height, 40 * 0.9f, 40 * 1.2f);
        // At size 40 the coin's bottom must be less than 4 above the baseline and its top more
        // than 24 above it.
        Assert.True(coin.rect.yMin < two.pen.Y + 40 * 0.1f && coin.rect.yMax > two.pen.Y + 40 * 0.6f, "the coin straddles the letters' height");
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        // The width fits size 30 with 2 to spare, and the height of 200 is ample, so width decides
        // the result.
        var label = Label("Fits inside", new Vector2(Width("Fits inside", 30) + 2f, 200));
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 10;
        label.resizeTextMaxSize = 80;
        // Wrapping would let the two words stack and could allow a larger size, so the text is
        // kept on one line.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(30f, label.layout.fontSize);
        Assert.Single(Lines(label.layout));
    }
}
