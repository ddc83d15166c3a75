namespace Ragwork.Engine.UI;

/// <summary>
/// Widths and heights of text for layout, in reference pixels for a font size (the em, in
/// reference pixels). The window installs one read from the font it draws with; headless runs
/// use <see cref="HeadlessTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character.</summary>
    float Advance(int codepoint, float fontSize, bool bold);

    /// <summary>Distance between baselines of consecutive lines at a line spacing of 1.</summary>
    float LineHeight(float fontSize);

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float Ascent(float fontSize);
}

/// <summary>
/// A close stand-in for the game's font (DejaVu Sans) without loading it: the advances of the
/// printable ASCII characters in thousandths of an em, regular and bold, and a typical width
/// for everything else. Layout and wrapping in headless runs land within a pixel or two of the window's.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    // characters 32..126
    private static readonly short[] Regular =
    [
        318, 401, 460, 838, 636, 950, 780, 275, 390, 390, 500, 838, 318, 361, 318, 337,
        636, 636, 636, 636, 636, 636, 636, 636, 636, 636, 337, 337, 838, 838, 838, 531,
        1000, 684, 686, 698, 770, 632, 575, 775, 752, 295, 295, 656, 557, 863, 748, 787,
        603, 787, 695, 635, 611, 732, 684, 989, 685, 611, 685, 390, 337, 390, 838, 500,
        500, 613, 635, 550, 635, 615, 352, 635, 634, 278, 278, 579, 278, 974, 634, 612,
        635, 635, 411, 521, 392, 634, 592, 818, 592, 592, 525, 636, 337, 636, 838,
    ];

    private static readonly short[] Bold =
    [
        348, 456, 521, 838, 696, 1002, 872, 306, 457, 457, 523, 838, 380, 415, 380, 365,
        696, 696, 696, 696, 696, 696, 696, 696, 696, 696, 400, 400, 838, 838, 838, 580,
        1000, 774, 762, 734, 830, 683, 683, 821, 837, 372, 372, 775, 637, 995, 837, 850,
        733, 850, 770, 720, 682, 812, 774, 1103, 771, 724, 725, 457, 365, 457, 838, 500,
        500, 675, 716, 593, 716, 678, 435, 716, 712, 343, 343, 665, 343, 1042, 712, 687,
        716, 716, 493, 595, 478, 712, 652, 924, 645, 652, 582, 712, 365, 712, 838,
    ];

    // hhea of DejaVu Sans: ascender 1901, descender −483, no line gap, 2048 units per em
    private const float AscentEm = 1901f / 2048f;
    private const float LineEm = (1901f + 483f) / 2048f;

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        var table = bold ? Bold : Regular;
        var em = codepoint is >= 32 and <= 126 ? table[codepoint - 32] / 1000f : bold ? 0.68f : 0.62f;
        return em * fontSize;
    }

    public float LineHeight(float fontSize) => LineEm * fontSize;

    public float Ascent(float fontSize) => AscentEm * fontSize;
}
