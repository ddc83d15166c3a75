/*
 * Checks how RichText splits marked-up text into styled runs and strips its tags. Describe
 * flattens the parsed runs into one short string, using Hex for colours, so each case is a plain
 * input and output pair. One theory lists markup that is understood and the other markup that must
 * survive as ordinary text. No canvas is needed.
 */
using System.Globalization;
using System.Text;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Tests.UI;

/// <summary>
/// One sprite is available by default, so index 0 is valid and a tag asking for index 3 stays as
/// text.
/// </summary>
public class RichTextTests
{
    /// <summary>Runs written compactly: text in brackets, then its colour as sRGB hex (or -) and b for bold; sprites as {sprite N}.</summary>
    private static string Describe(string input, int spriteCount = 1)
    {
        var sb = new StringBuilder();
        foreach (var r in RichText.Parse(input, spriteCount))
        {
            var colour = r.color is { } c ? Hex(c) : "-";
            var what = r.isSprite ? "{sprite " + r.spriteIndex.ToString(CultureInfo.InvariantCulture) + "}" : "[" + r.text + "]";
            sb.Append(what).Append(colour).Append(r.bold ? "b" : string.Empty).Append(' ');
        }

        return sb.ToString().TrimEnd();
    }

    /// <summary>
    /// Colour channels are held as linear values and converted back to sRGB to match the written
    /// hex. Alpha is not converted, and is added only below 1, so 80 comes back as 80 and opaque
    /// colours keep six digits.
    /// </summary>
    private static string Hex(Color c)
    {
        static int B(float v) => ColorSpace.ToByte(ColorSpace.LinearToSrgb(v));
        var alpha = c.a < 1f ? ColorSpace.ToByte(c.a).ToString("X2", CultureInfo.InvariantCulture) : string.Empty;
        return string.Create(CultureInfo.InvariantCulture, $"#{B(c.r):X2}{B(c.g):X2}{B(c.b):X2}{alpha}");
    }

    /// <summary>
    /// Closing a colour restores the enclosing one, so c is red again after the blue b, and an
    /// unclosed tag lasts to the end. Sprites take the current colour too.
    /// </summary>
    [Theory]
    [InlineData("plain words", "[plain words]-")]
    [InlineData("a <color=#FF8000>warm</color> word", "[a ]- [warm]#FF8000 [ word]-")]
    [InlineData("<color=#3366CC80>half</color>", "[half]#3366CC80")]
    [InlineData("<color=red>stop</color> <color=\"lime\">go</color>", "[stop]#FF0000 [ ]- [go]#00FF00")]
    [InlineData("<color=#FFF>short</color>", "[short]#FFFFFF")]
    [InlineData("<b>big</b> deal", "[big]-b [ deal]-")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>d", "[a]#FF0000 [b]#0000FF [c]#FF0000 [d]-")]
    [InlineData("<b><color=#00FF00>both</color></b>", "[both]#00FF00b")]
    [InlineData("<color=red>never closed", "[never closed]#FF0000")]
    [InlineData("pay 20 <sprite index=0> now", "[pay 20 ]- {sprite 0}- [ now]-")]
    [InlineData("<color=#FFD700><sprite=0></color>", "{sprite 0}#FFD700")]
    public void Tags_the_game_writes_become_styled_runs(string input, string expected) =>
        Assert.Equal(expected, Describe(input));

    /// <summary>
    /// A rejected opening tag leaves its closing tag without a partner, so both stay in a single
    /// run with the text between them. A stray bracket must not swallow a later valid tag: in the
    /// last row, &lt;b&gt; still takes effect after "&lt;2".
    /// </summary>
    [Theory]
    [InlineData("<i>slanted</i>", "[<i>slanted</i>]-")]
    [InlineData("a < b and c > d", "[a < b and c > d]-")]
    [InlineData("</color>stray", "[</color>stray]-")]
    [InlineData("</b>", "[</b>]-")]
    [InlineData("<color=nope>x</color>", "[<color=nope>x</color>]-")]
    [InlineData("<color=#12345>x", "[<color=#12345>x]-")]
    [InlineData("<sprite index=3>", "[<sprite index=3>]-")]
    [InlineData("<sprite index=one>", "[<sprite index=one>]-")]
    [InlineData("<size=40>big</size>", "[<size=40>big</size>]-")]
    [InlineData("1 <2 <b>3</b>", "[1 <2 ]- [3]-b")]
    public void Anything_else_in_angle_brackets_is_shown_as_written(string input, string expected) =>
        Assert.Equal(expected, Describe(input));

    [Fact]
    public void Stripping_leaves_what_a_reader_sees()
    {
        // Removing the sprite tag leaves the spaces on both sides of it, hence the two in a row.
        // The <i> tags stay because they are not recognised.
        Assert.Equal("You have 40  coins, <i>really</i>.", RichText.StripTags("You have <b>40</b> <sprite index=0> coins, <i>really</i>."));
    }
}
