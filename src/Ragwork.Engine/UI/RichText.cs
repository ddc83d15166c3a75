/*
 * Turns a tagged string into a flat list of styled runs for drawing. Parse walks the text once,
 * gathering plain characters in a buffer; at each angle bracket it asks Classify whether a real
 * tag stands there, and if so flushes the buffer as a run before changing the style. The style in
 * force is a stack of colours and a depth of bold, both local to the call, so calls share only the
 * table of named colours. StripTags reuses the same parse and joins the text of the runs.
 */
using System.Globalization;
using System.Text;

namespace Ragwork.Engine.UI;

/// <summary>A stretch of text in one style, or one inline sprite.</summary>
public readonly record struct TextRun(string text, Color? color, bool bold, int spriteIndex = -1)
{
    /// <summary>
    /// Index 0 is a real sprite, so plain text is marked by the negative default.
    /// </summary>
    public bool isSprite => spriteIndex >= 0;
}

/// <summary>
/// The small rich text the game writes: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>,
/// <c>&lt;color=red&gt;</c> (named colours), <c>&lt;/color&gt;</c>, <c>&lt;b&gt;…&lt;/b&gt;</c> and
/// <c>&lt;sprite index=0&gt;</c> (an inline icon, 0 being the coin). Tags nest; a closing tag
/// ends the latest open one of its kind; an open tag runs to the end if never closed. Anything
/// else in angle brackets (an unknown tag, a closing tag with nothing open, a bad colour) is
/// shown literally.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Looked up without regard to case; the values are converted to engine colours once, when the
    /// type is initialised.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00FFFF),
        ["black"] = Hex(0x000000),
        ["blue"] = Hex(0x0000FF),
        ["brown"] = Hex(0xA52A2A),
        ["cyan"] = Hex(0x00FFFF),
        ["darkblue"] = Hex(0x0000A0),
        ["fuchsia"] = Hex(0xFF00FF),
        ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080),
        ["gray"] = Hex(0x808080),
        ["lightblue"] = Hex(0xADD8E6),
        ["lime"] = Hex(0x00FF00),
        ["magenta"] = Hex(0xFF00FF),
        ["maroon"] = Hex(0x800000),
        ["navy"] = Hex(0x000080),
        ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xFFA500),
        ["purple"] = Hex(0x800080),
        ["red"] = Hex(0xFF0000),
        ["silver"] = Hex(0xC0C0C0),
        ["teal"] = Hex(0x008080),
        ["white"] = Hex(0xFFFFFF),
        ["yellow"] = Hex(0xFFFF00),
    };

    /// <summary>Splits rich text into runs; sprite tags with an index outside [0, spriteCount) are shown as text.</summary>
    public static List<TextRun> Parse(string text, int spriteCount = 1)
    {
        var runs = new List<TextRun>();
        Parse(text, spriteCount, runs);
        return runs;
    }

    /// <summary>Splits rich text into a caller-owned list.</summary>
    public static void Parse(string text, int spriteCount, List<TextRun> runs)
    {
        // Whatever the caller's list held is dropped, so one list can be reused from call to call.
        runs.Clear();
        // Used as a stack: the last entry is the colour in force, and an empty list means a null
        // colour in the run. Bold needs only a depth, so the outer tag still holds after an inner
        // one closes.
        var colors = new List<Color>();
        var bold = 0;
        var sb = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // A second '<' before the '>' means this one is plain text. In "1 < 2 <b>x</b>"
                // the first bracket finds the '>' of the bold tag, is refused here, and the tag is
                // then read on its own.
                var nextOpen = close < 0 ? -1 : text.IndexOf('<', i + 1, close - i - 1);
                if (close > i && nextOpen < 0)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    var kind = Classify(tag, spriteCount, colors.Count, bold, out var color, out var sprite);
                    if (kind != Tag.None)
                    {
                        // Must come before the style changes, because the buffered characters
                        // belong to the style they were read under.
                        Flush(runs, sb, colors, bold);
                        switch (kind)
                        {
                            case Tag.Bold:
                                bold++;
                                break;
                            case Tag.EndBold:
                                bold--;
                                break;
                            case Tag.Color:
                                colors.Add(color);
                                break;
                            case Tag.EndColor:
                                colors.RemoveAt(colors.Count - 1);
                                break;
                            case Tag.Sprite:
                                // The sprite's run has empty text, which is why StripTags leaves
                                // nothing in its place, but it still carries the current colour
                                // and bold.
                                runs.Add(new TextRun(string.Empty, colors.Count > 0 ? colors[^1] : null, bold > 0, sprite));
                                break;
                        }

                        i = close + 1;
                        continue;
                    }
                }
            }

            // Reached for ordinary characters and for a '<' that opens no known tag; only that one
            // character is taken, so the rest of a refused tag is scanned as text.
            sb.Append(text[i]);
            i++;
        }

        Flush(runs, sb, colors, bold);
    }

    /// <summary>The text with every recognised tag removed (what a reader sees, sprites left out).</summary>
    public static string StripTags(string text, int spriteCount = 1)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var r in Parse(text, spriteCount))
        {
            sb.Append(r.text);
        }

        return sb.ToString();
    }

    /// <summary>Reads #RGB, #RGBA, #RRGGBB, #RRGGBBAA (sRGB, as a picker shows it) or a colour name, as a linear colour.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        value = value.Trim().Trim('"').Trim('\'');
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            // Accepts hex digits alone: an empty value, a sign or a 0x prefix fails.
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            {
                return false;
            }

            // The count of digits picks the format, not the number, since leading zeros vanish in
            // v: #00F and #0000FF would otherwise look alike in kind.
            switch (hex.Length)
            {
                case 3:
                    // Dividing by 15 equals doubling the digit: 8 gives 8/15, the same as
                    // 0x88/255, so #F80 means #FF8800.
                    color = Srgb(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
                    return true;
                case 4:
                    color = Srgb(((v >> 12) & 0xF) / 15f, ((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
                    return true;
                case 6:
                    color = Hex(v);
                    return true;
                case 8:
                    color = Srgb(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                    return true;
                default:
                    return false;
            }
        }

        return Named.TryGetValue(value.ToString(), out color);
    }

    private enum Tag
    {
        None,
        Bold,
        EndBold,
        Color,
        EndColor,
        Sprite,
    }

    /// <summary>
    /// Takes the open counts so that a closing tag with nothing open comes back as None. Parse
    /// relies on this: it removes a colour or lowers the bold depth without checking again.
    /// </summary>
    private static Tag Classify(ReadOnlySpan<char> tag, int spriteCount, int openColors, int openBold, out Color color, out int sprite)
    {
        color = default;
        sprite = -1;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            return Tag.Bold;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            return openBold > 0 ? Tag.EndBold : Tag.None;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            return openColors > 0 ? Tag.EndColor : Tag.None;
        }

        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            return TryParseColor(tag[6..], out color) ? Tag.Color : Tag.None;
        }

        if (tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
        {
            // Both "sprite=0" and "sprite index=0" are read. The second shrinks to "index=0", then
            // "=0", then "0".
            var rest = tag[6..].Trim();
            if (rest.StartsWith("index", StringComparison.OrdinalIgnoreCase))
            {
                rest = rest[5..].TrimStart();
            }

            if (rest.Length == 0 || rest[0] != '=')
            {
                return Tag.None;
            }

            rest = rest[1..].Trim().Trim('"').Trim('\'');
            // NumberStyles.None takes digits only, so the index cannot be negative, and a number
            // too large for an int fails as well.
            if (int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index < spriteCount)
            {
                sprite = index;
                return Tag.Sprite;
            }
        }

        return Tag.None;
    }

    private static void Flush(List<TextRun> runs, StringBuilder sb, List<Color> colors, int bold)
    {
        // An empty buffer adds no run, so "<b></b>" yields an empty list.
        if (sb.Length == 0)
        {
            return;
        }

        runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors[^1] : null, bold > 0));
        sb.Clear();
    }

    private static Color Hex(uint rgb) => Rendering.ColorSpace.FromHex(rgb);

    /// <summary>
    /// Only red, green and blue go through the sRGB curve; alpha is passed on as it is.
    /// </summary>
    private static Color Srgb(float r, float g, float b, float a = 1f) =>
        new(Rendering.ColorSpace.SrgbToLinear(r), Rendering.ColorSpace.SrgbToLinear(g), Rendering.ColorSpace.SrgbToLinear(b), a);
}
