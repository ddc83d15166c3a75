namespace Ragwork.Engine.UI;

/// <summary>
/// A block of text in its rectangle: font size in reference pixels (the em), regular or bold,
/// nine alignments, wrapping and truncation, line spacing, optional sizing to fit, and the small
/// rich text of <see cref="RichText"/> with inline sprites (index 0 is the coin). The window draws
/// it crisp at every scale; layout uses <see cref="Measurer"/>.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private static ITextMeasurer _measurer = HeadlessTextMeasurer.Instance;
    private static int _measurerVersion;

    private string _text = string.Empty;
    private int _fontSize = 32;
    private FontStyle _fontStyle;
    private TextAnchor _alignment;
    private HorizontalWrapMode _horizontalOverflow;
    private VerticalWrapMode _verticalOverflow;
    private float _lineSpacing = 1f;
    private bool _supportRichText = true;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private IReadOnlyList<Sprite>? _spriteAsset;

    private TextLayout? _layout;
    private LayoutKey _layoutKey;
    private LayoutKey _widthKey;
    private float _preferredWidth;
    private LayoutKey _heightKey;
    private float _preferredHeight;

    public Text() => base.color = Rendering.ColorSpace.FromHex(0x323232);

    /// <summary>What layout measures text with; the window replaces the headless default with its font's metrics.</summary>
    public static ITextMeasurer Measurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? HeadlessTextMeasurer.Instance;
            _measurerVersion++;
            UiSystem.MarkLayoutDirty();
        }
    }

    /// <summary>The inline sprites every text uses unless given its own: index 0 is the coin.</summary>
    public static IReadOnlyList<Sprite> DefaultSprites => UiSprites.InlineSprites;

    public string text
    {
        get => _text;
        set => Set(ref _text, value ?? string.Empty);
    }

    /// <summary>The em in reference pixels.</summary>
    public int fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    /// <summary>Multiplies the distance between baselines.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, float.IsFinite(value) ? value : 1f);
    }

    /// <summary>Whether tags are read (otherwise shown literally).</summary>
    public bool supportRichText
    {
        get => _supportRichText;
        set => Set(ref _supportRichText, value);
    }

    /// <summary>Picks the largest whole font size in [<see cref="resizeTextMinSize"/>, <see cref="resizeTextMaxSize"/>] that fits the rectangle.</summary>
    public bool resizeTextForBestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    public int resizeTextMinSize
    {
        get => _minSize;
        set => Set(ref _minSize, Math.Max(1, value));
    }

    public int resizeTextMaxSize
    {
        get => _maxSize;
        set => Set(ref _maxSize, Math.Max(1, value));
    }

    /// <summary>The sprites <c>&lt;sprite index=N&gt;</c> picks from (null: <see cref="DefaultSprites"/>).</summary>
    public IReadOnlyList<Sprite>? spriteAsset
    {
        get => _spriteAsset;
        set
        {
            _spriteAsset = value;
            UiSystem.MarkLayoutDirty();
        }
    }

    /// <summary>The sprites in use.</summary>
    public IReadOnlyList<Sprite> sprites => _spriteAsset ?? DefaultSprites;

    /// <summary>The text laid out in the current rectangle.</summary>
    public TextLayout layout
    {
        get
        {
            var r = rectTransform.rect;
            var key = Key(r);
            if (_layout is null || key != _layoutKey)
            {
                _layout ??= new TextLayout();
                _layoutKey = key;
                var s = Settings(_fontSize);
                if (_bestFit)
                {
                    s = s with { fontSize = BestFit(r) };
                }

                TextGenerator.Generate(_text, s, r, _measurer, _layout);
            }

            return _layout;
        }
    }

    public virtual float minWidth => 0f;

    /// <summary>The width of the longest line without wrapping.</summary>
    public virtual float preferredWidth
    {
        get
        {
            var key = Key(default);
            if (key != _widthKey)
            {
                _widthKey = key;
                _preferredWidth = TextGenerator.Measure(_text, Settings(_fontSize), float.PositiveInfinity, _measurer).X;
            }

            return _preferredWidth;
        }
    }

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    /// <summary>The height of every line, wrapped at the current width when wrapping.</summary>
    public virtual float preferredHeight
    {
        get
        {
            var width = _horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            var key = Key(new Rect(0f, 0f, width, 0f));
            if (key != _heightKey)
            {
                _heightKey = key;
                _preferredHeight = TextGenerator.Measure(_text, Settings(_fontSize), width, _measurer).Y;
            }

            return _preferredHeight;
        }
    }

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sizes the rectangle to the text's preferred width and height.</summary>
    public override void SetNativeSize()
    {
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, preferredWidth + 1f);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, preferredHeight);
    }

    /// <summary>Text draws glyphs, not a mesh.</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _layout = null;
        _layoutKey = default;
        _widthKey = default;
        _heightKey = default;
    }

    private TextSettings Settings(float size) => new(
        size,
        _fontStyle == FontStyle.Bold,
        _alignment,
        _horizontalOverflow,
        _verticalOverflow,
        _lineSpacing,
        _supportRichText,
        sprites.Count);

    private float BestFit(Rect r)
    {
        int lo = Math.Min(_minSize, _maxSize), hi = Math.Max(_minSize, _maxSize);
        var probe = new TextLayout();
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            TextGenerator.Generate(_text, Settings(mid), r, _measurer, probe);
            var fits = probe.visibleLineCount == probe.lineCount && probe.height <= r.height + 0.01f &&
                       (_horizontalOverflow == HorizontalWrapMode.Wrap ? !Overlong(probe, r) : probe.width <= r.width + 0.01f);
            if (fits)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    /// <summary>A wrapped layout still too wide: a single word longer than the line.</summary>
    private static bool Overlong(TextLayout l, Rect r) => l.width > r.width + 0.01f;

    private LayoutKey Key(Rect rect) => new(
        _text, _fontSize, _fontStyle, _alignment, _horizontalOverflow, _verticalOverflow, _lineSpacing,
        _supportRichText, _bestFit, _minSize, _maxSize, _spriteAsset, rect, _measurerVersion, true);

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            UiSystem.MarkLayoutDirty();
        }
    }

    private readonly record struct LayoutKey(
        string Text,
        int Size,
        FontStyle Style,
        TextAnchor Alignment,
        HorizontalWrapMode H,
        VerticalWrapMode V,
        float LineSpacing,
        bool Rich,
        bool BestFit,
        int Min,
        int Max,
        IReadOnlyList<Sprite>? Sprites,
        Rect Rect,
        int MeasurerVersion,
        bool Valid);
}
