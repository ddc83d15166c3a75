namespace Ragwork.Engine.Rendering;

/// <summary>How a texture is sampled between pixels.</summary>
public enum FilterMode
{
    /// <summary>Nearest pixel: crisp blocks.</summary>
    Point,

    /// <summary>Blends the four nearest pixels.</summary>
    Bilinear,

    /// <summary>Bilinear with mipmaps: smooth at a distance and at grazing angles.</summary>
    Trilinear,
}

/// <summary>What a texture does past its edges (uvs outside [0, 1]).</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}

/// <summary>
/// Pixels made in code for 3D materials. Row 0 is the bottom row, so uv (0, 0) is the bottom
/// left pixel. Pixels are sRGB-encoded bytes (<see cref="Color32"/>); <see cref="SetPixel"/>
/// takes linear colours and encodes them. The window uploads a texture on first use and again
/// after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private readonly Color32[] _pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        }

        this.width = width;
        this.height = height;
        this.name = name;
        _pixels = new Color32[width * height];
        Array.Fill(_pixels, new Color32(255, 255, 255));
    }

    public int width { get; }

    public int height { get; }

    public string name { get; set; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Grows on every <see cref="Apply"/>, so the window knows to upload again.</summary>
    public int version { get; private set; }

    /// <summary>The stored pixels, bottom row first; call <see cref="Apply"/> after writing them.</summary>
    public Color32[] pixels => _pixels;

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height)
        {
            _pixels[(y * width) + x] = Color32.FromLinear(color);
        }
    }

    /// <summary>The linear colour of a pixel; coordinates outside are clamped to the edge.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToLinear();

    public Color32 GetPixel32(int x, int y) =>
        _pixels[(Math.Clamp(y, 0, height - 1) * width) + Math.Clamp(x, 0, width - 1)];

    public void SetPixel32(int x, int y, Color32 color)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height)
        {
            _pixels[(y * width) + x] = color;
        }
    }

    /// <summary>Replaces every pixel (bottom row first).</summary>
    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != _pixels.Length)
        {
            throw new ArgumentException($"expected {_pixels.Length} pixels, got {colors.Length}", nameof(colors));
        }

        colors.CopyTo(_pixels);
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>The pixels as RGBA bytes, bottom row first.</summary>
    public byte[] GetRawTextureData() => System.Runtime.InteropServices.MemoryMarshal.AsBytes(_pixels.AsSpan()).ToArray();

    /// <summary>Replaces every pixel from RGBA bytes, bottom row first.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length * 4)
        {
            throw new ArgumentException($"expected {_pixels.Length * 4} bytes, got {rgba.Length}", nameof(rgba));
        }

        rgba.CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_pixels.AsSpan()));
    }

    /// <summary>Fills every pixel with one linear colour.</summary>
    public void Fill(Color color) => Array.Fill(_pixels, Color32.FromLinear(color));

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => version++;

    public override string ToString() => $"{name} ({width}×{height})";
}
