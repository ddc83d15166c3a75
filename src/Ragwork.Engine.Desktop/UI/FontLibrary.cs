using Raylib_cs;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Desktop.UI;

/// <summary>
/// The interface's font (DejaVu Sans, regular and bold, from assets/fonts next to the program),
/// rasterised at exactly the pixel sizes drawn: one atlas per style and pixel size, made on
/// first use with the characters seen so far, sampled bilinear. A character not in an atlas yet
/// joins the set and the atlases of that style are made again when next used. When the font
/// cannot be loaded, one line is logged and raylib's own font stands in.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private const int MaxAtlases = 24;

    private static readonly int[] BaseCodepoints = BuildBaseSet();

    private readonly string?[] _paths = new string?[2];
    private readonly TrueTypeMetrics?[] _metrics = new TrueTypeMetrics?[2];
    private readonly HashSet<int>[] _sets = [[.. BaseCodepoints], [.. BaseCodepoints]];
    private readonly int[] _setVersion = [0, 0];
    private readonly Dictionary<(bool Bold, int Size), Atlas> _atlases = [];
    private long _frame;
    private bool _warned;

    private FontLibrary()
    {
    }

    /// <summary>False when the font files were missing or unreadable (the default font draws instead).</summary>
    public bool Loaded { get; private set; }

    /// <summary>Layout metrics of the loaded font, or null when it did not load.</summary>
    public ITextMeasurer? Measurer { get; private set; }

    /// <summary>Loads the font's metrics from the assets folder beside the program.</summary>
    public static FontLibrary Open(string? folder = null)
    {
        var lib = new FontLibrary();
        folder ??= Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var regular = Path.Combine(folder, "DejaVuSans.ttf");
        var bold = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        try
        {
            lib._metrics[0] = TrueTypeMetrics.Load(regular);
            lib._paths[0] = regular;
            lib._metrics[1] = File.Exists(bold) ? TrueTypeMetrics.Load(bold) : lib._metrics[0];
            lib._paths[1] = File.Exists(bold) ? bold : regular;
            lib.Loaded = true;
            lib.Measurer = new FontMeasurer(lib._metrics[0]!, lib._metrics[1]!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"[UI] font not loaded ({e.Message}); drawing text with the built-in font");
        }

        return lib;
    }

    public void BeginFrame() => _frame++;

    /// <summary>The atlas for a style at an em size in window pixels.</summary>
    public Atlas Get(bool bold, float emPixels)
    {
        var style = bold ? 1 : 0;
        var m = _metrics[style];

        // raylib sizes a font by ascent + descent; pick the whole size nearest the wanted em
        var size = m is null ? Math.Max(1, (int)MathF.Round(emPixels)) : Math.Max(1, (int)MathF.Round(emPixels * (m.Ascender - m.Descender) / m.UnitsPerEm));
        if (!_atlases.TryGetValue((bold, size), out var atlas))
        {
            Evict();
            atlas = new Atlas(size, m is null ? size : size * m.UnitsPerEm / (float)(m.Ascender - m.Descender));
            _atlases[(bold, size)] = atlas;
        }

        if (atlas.SetVersion != _setVersion[style] || !atlas.Ready)
        {
            Build(atlas, style);
        }

        atlas.LastUsed = _frame;
        return atlas;
    }

    /// <summary>Notes a character an atlas lacked; atlases of the style are rebuilt on their next use.</summary>
    public void Want(bool bold, int codepoint)
    {
        var style = bold ? 1 : 0;
        if (Loaded && _sets[style].Add(codepoint))
        {
            _setVersion[style]++;
        }
    }

    private void Build(Atlas atlas, int style)
    {
        atlas.Unload();
        atlas.SetVersion = _setVersion[style];
        var m = _metrics[style];
        if (m is null || _paths[style] is null)
        {
            atlas.UseDefault(Raylib.GetFontDefault());
            return;
        }

        var codepoints = _sets[style].Order().ToArray();
        var font = Raylib.LoadFontEx(_paths[style]!, atlas.Size, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"[UI] could not rasterise the font at {atlas.Size} px; using the built-in font");
            }

            atlas.UseDefault(Raylib.GetFontDefault());
            return;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var scale = atlas.Size / (float)(m.Ascender - m.Descender);
        atlas.Use(font, (int)(m.Ascender * scale));
    }

    private void Evict()
    {
        if (_atlases.Count < MaxAtlases)
        {
            return;
        }

        var oldest = _atlases.MinBy(kv => kv.Value.LastUsed);
        oldest.Value.Unload();
        _atlases.Remove(oldest.Key);
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
        {
            a.Unload();
        }

        _atlases.Clear();
    }

    private static int[] BuildBaseSet()
    {
        var set = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            set.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            set.Add(c);
        }

        set.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713, 0x25B6]);
        return [.. set];
    }

    /// <summary>One style at one pixel size: raylib's font and where each character sits in it.</summary>
    internal sealed class Atlas
    {
        private readonly Dictionary<int, int> _index = [];

        public Atlas(int size, float emPixels)
        {
            Size = size;
            EmPixels = emPixels;
        }

        /// <summary>raylib's size: ascent plus descent in pixels.</summary>
        public int Size { get; }

        /// <summary>The em the glyphs were rasterised at, in pixels.</summary>
        public float EmPixels { get; }

        public Font Font { get; private set; }

        /// <summary>Pixels from the top of the line to the baseline as the atlas places glyphs.</summary>
        public int AscentPixels { get; private set; }

        /// <summary>True for raylib's own font, which is scaled to size.</summary>
        public bool IsDefault { get; private set; }

        public bool Ready { get; private set; }

        public int SetVersion { get; set; } = -1;

        public long LastUsed { get; set; }

        public bool TryGlyph(int codepoint, out int index) => _index.TryGetValue(codepoint, out index);

        public void Use(Font font, int ascentPixels)
        {
            Font = font;
            AscentPixels = ascentPixels;
            IsDefault = false;
            Ready = true;
            Index();
        }

        public void UseDefault(Font font)
        {
            Font = font;
            AscentPixels = (int)(Size * 0.8f);
            IsDefault = true;
            Ready = true;
            Index();
        }

        public void Unload()
        {
            if (Ready && !IsDefault)
            {
                Raylib.UnloadFont(Font);
            }

            Ready = false;
            _index.Clear();
        }

        private void Index()
        {
            _index.Clear();
            for (var i = 0; i < Font.GlyphCount; i++)
            {
                _index.TryAdd(Font.Glyphs[i].Value, i);
            }
        }
    }

    /// <summary>Layout metrics straight from the font files; characters the font lacks fall back to the headless widths.</summary>
    private sealed class FontMeasurer(TrueTypeMetrics regular, TrueTypeMetrics bold) : ITextMeasurer
    {
        public float Advance(int codepoint, float fontSize, bool isBold)
        {
            var em = (isBold ? bold : regular).AdvanceEm(codepoint);
            return em > 0f ? em * fontSize : HeadlessTextMeasurer.Instance.Advance(codepoint, fontSize, isBold);
        }

        public float LineHeight(float fontSize) => (regular.Ascender - regular.Descender + regular.LineGap) / (float)regular.UnitsPerEm * fontSize;

        public float Ascent(float fontSize) => regular.Ascender / (float)regular.UnitsPerEm * fontSize;
    }
}
