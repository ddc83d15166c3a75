using System.Numerics;

namespace Ragwork.Engine.UI;

/// <summary>How text meets the sides of its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (or inside a word too long for a line).</summary>
    Wrap,

    /// <summary>Lines only break at newlines and may run past the sides.</summary>
    Overflow,
}

/// <summary>How text meets the bottom of its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit are not drawn.</summary>
    Truncate,

    /// <summary>Every line is drawn, past the rectangle if need be.</summary>
    Overflow,
}

/// <summary>Regular or bold type.</summary>
public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>One character placed by layout: its pen position on the baseline in the text's space (y up).</summary>
public struct PlacedGlyph
{
    public int codepoint;
    public Vector2 pen;
    public float fontSize;
    public bool bold;

    /// <summary>A colour from a tag; otherwise the text's own colour applies.</summary>
    public bool hasColor;
    public Color color;
}

/// <summary>One inline sprite placed by layout, as a rectangle in the text's space.</summary>
public struct PlacedSprite
{
    public int index;
    public Rect rect;
    public bool hasColor;
    public Color color;
}

/// <summary>The settings a block of text is laid out with.</summary>
public record struct TextSettings(
    float fontSize,
    bool bold,
    TextAnchor alignment,
    HorizontalWrapMode horizontalOverflow,
    VerticalWrapMode verticalOverflow,
    float lineSpacing,
    bool richText,
    int spriteCount);

/// <summary>Text laid out in a rectangle: placed characters and sprites, line count and extent.</summary>
public sealed class TextLayout
{
    public readonly List<PlacedGlyph> glyphs = [];
    public readonly List<PlacedSprite> sprites = [];

    /// <summary>Lines laid out (before truncation).</summary>
    public int lineCount;

    /// <summary>Lines drawn.</summary>
    public int visibleLineCount;

    /// <summary>Widest line in reference pixels.</summary>
    public float width;

    /// <summary>Height of all lines in reference pixels.</summary>
    public float height;

    /// <summary>The font size used (differs from the setting when sized to fit).</summary>
    public float fontSize;

    public void Clear()
    {
        glyphs.Clear();
        sprites.Clear();
        lineCount = 0;
        visibleLineCount = 0;
        width = 0f;
        height = 0f;
    }
}

/// <summary>Lays out rich text: line breaking, alignment, truncation and inline sprites.</summary>
public static class TextGenerator
{
    /// <summary>Inline sprites are this many ems tall, centred on the capitals.</summary>
    public const float SpriteEm = 1.05f;

    private const float CapMiddleEm = 0.365f;
    private const float SpriteMarginEm = 0.06f;

    private struct Atom
    {
        public int Codepoint;
        public int Run;
        public float Advance;
    }

    [ThreadStatic]
    private static List<TextRun>? _runs;
    [ThreadStatic]
    private static List<Atom>? _atoms;
    [ThreadStatic]
    private static List<(int Start, int End, float Width)>? _lines;

    /// <summary>Lays out text in a rectangle (in the text's own space).</summary>
    public static void Generate(string text, TextSettings s, Rect rect, ITextMeasurer m, TextLayout output)
    {
        output.Clear();
        output.fontSize = s.fontSize;
        var runs = _runs ??= [];
        var atoms = _atoms ??= [];
        var lines = _lines ??= [];
        Prepare(text, s, m, runs, atoms);
        BreakLines(atoms, s.horizontalOverflow == HorizontalWrapMode.Wrap ? rect.width : float.PositiveInfinity, lines);

        var lineHeight = m.LineHeight(s.fontSize);
        var advance = lineHeight * s.lineSpacing;
        var ascent = m.Ascent(s.fontSize);
        output.lineCount = lines.Count;
        var visible = lines.Count;
        if (s.verticalOverflow == VerticalWrapMode.Truncate)
        {
            // a line counts as fitting when most of it is inside: descenders may touch the edge
            visible = 0;
            while (visible < lines.Count && (visible * advance) + (lineHeight * 0.8f) <= rect.height + 0.01f)
            {
                visible++;
            }
        }

        output.visibleLineCount = visible;
        var widest = 0f;
        foreach (var l in lines)
        {
            widest = MathF.Max(widest, l.Width);
        }

        output.width = widest;
        output.height = lines.Count == 0 ? 0f : lineHeight + ((lines.Count - 1) * advance);
        var shownHeight = visible == 0 ? 0f : lineHeight + ((visible - 1) * advance);
        var (hAlign, vAlign) = Align(s.alignment);
        var top = rect.yMax - ((rect.height - shownHeight) * vAlign);
        for (var li = 0; li < visible; li++)
        {
            var (start, end, width) = lines[li];
            var baseline = top - ascent - (li * advance);
            var x = rect.xMin + ((rect.width - width) * hAlign);
            for (var i = start; i < end; i++)
            {
                var a = atoms[i];
                var run = runs[a.Run];
                if (run.isSprite)
                {
                    var size = s.fontSize * SpriteEm;
                    var margin = s.fontSize * SpriteMarginEm;
                    var cy = baseline + (s.fontSize * CapMiddleEm);
                    output.sprites.Add(new PlacedSprite
                    {
                        index = run.spriteIndex,
                        rect = new Rect(x + margin, cy - (size * 0.5f), size, size),
                        hasColor = run.color.HasValue,
                        color = run.color ?? Color.White,
                    });
                }
                else if (a.Codepoint > ' ')
                {
                    output.glyphs.Add(new PlacedGlyph
                    {
                        codepoint = a.Codepoint,
                        pen = new Vector2(x, baseline),
                        fontSize = s.fontSize,
                        bold = s.bold || run.bold,
                        hasColor = run.color.HasValue,
                        color = run.color ?? Color.White,
                    });
                }

                x += a.Advance;
            }
        }
    }

    /// <summary>Width and height the text wants: unwrapped width, and the height when wrapped at a width.</summary>
    public static Vector2 Measure(string text, TextSettings s, float wrapWidth, ITextMeasurer m)
    {
        var runs = _runs ??= [];
        var atoms = _atoms ??= [];
        var lines = _lines ??= [];
        Prepare(text, s, m, runs, atoms);
        BreakLines(atoms, wrapWidth, lines);
        var widest = 0f;
        foreach (var l in lines)
        {
            widest = MathF.Max(widest, l.Width);
        }

        var lineHeight = m.LineHeight(s.fontSize);
        var height = lines.Count == 0 ? 0f : lineHeight + ((lines.Count - 1) * lineHeight * s.lineSpacing);
        return new Vector2(widest, height);
    }

    /// <summary>Horizontal and vertical alignment as fractions (0 left/top, 1 right/bottom).</summary>
    public static (float H, float V) Align(TextAnchor a) => (((int)a % 3) * 0.5f, ((int)a / 3) * 0.5f);

    private static void Prepare(string text, TextSettings s, ITextMeasurer m, List<TextRun> runs, List<Atom> atoms)
    {
        runs.Clear();
        atoms.Clear();
        if (s.richText)
        {
            RichText.Parse(text, s.spriteCount, runs);
        }
        else if (text.Length > 0)
        {
            runs.Add(new TextRun(text, null, false));
        }

        for (var ri = 0; ri < runs.Count; ri++)
        {
            var run = runs[ri];
            if (run.isSprite)
            {
                atoms.Add(new Atom { Codepoint = -1, Run = ri, Advance = s.fontSize * (SpriteEm + (2f * SpriteMarginEm)) });
                continue;
            }

            var bold = s.bold || run.bold;
            foreach (var rune in run.text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp == '\r')
                {
                    continue;
                }

                var adv = cp switch
                {
                    '\n' => 0f,
                    '\t' => m.Advance(' ', s.fontSize, bold) * 4f,
                    _ => m.Advance(cp, s.fontSize, bold),
                };
                atoms.Add(new Atom { Codepoint = cp == '\t' ? ' ' : cp, Run = ri, Advance = adv });
            }
        }
    }

    /// <summary>Greedy breaking: at the last space that keeps the line inside the width, else inside the word.</summary>
    private static void BreakLines(List<Atom> atoms, float maxWidth, List<(int Start, int End, float Width)> lines)
    {
        lines.Clear();
        if (atoms.Count == 0)
        {
            return;
        }

        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var i = 0;
        while (i < atoms.Count)
        {
            var a = atoms[i];
            if (a.Codepoint == '\n')
            {
                lines.Add((start, i, Trimmed(atoms, start, i)));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                i++;
                continue;
            }

            var isSpace = a.Codepoint == ' ';
            if (!isSpace && width + a.Advance > maxWidth + 0.01f && i > start)
            {
                if (lastSpace >= start)
                {
                    lines.Add((start, lastSpace, Trimmed(atoms, start, lastSpace)));
                    start = lastSpace + 1;
                    while (start < atoms.Count && atoms[start].Codepoint == ' ')
                    {
                        start++;
                    }

                    i = start;
                }
                else
                {
                    lines.Add((start, i, Trimmed(atoms, start, i)));
                    start = i;
                }

                width = 0f;
                lastSpace = -1;
                continue;
            }

            if (isSpace)
            {
                lastSpace = i;
            }

            width += a.Advance;
            i++;
        }

        lines.Add((start, atoms.Count, Trimmed(atoms, start, atoms.Count)));
    }

    /// <summary>A line's width without its trailing spaces.</summary>
    private static float Trimmed(List<Atom> atoms, int start, int end)
    {
        while (end > start && atoms[end - 1].Codepoint == ' ')
        {
            end--;
        }

        var w = 0f;
        for (var i = start; i < end; i++)
        {
            w += atoms[i].Advance;
        }

        return w;
    }
}
