namespace Ragwork.Engine.Rendering;

/// <summary>
/// A colour as four bytes. Texture pixels are stored this way, sRGB-encoded (as an image
/// editor shows them); <see cref="ColorSpace"/> converts to and from the engine's linear colours.
/// </summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    /// <summary>The sRGB-encoded bytes of a linear colour (alpha stays linear).</summary>
    public static Color32 FromLinear(Color c) =>
        new(ColorSpace.ToByte(ColorSpace.LinearToSrgb(c.r)), ColorSpace.ToByte(ColorSpace.LinearToSrgb(c.g)),
            ColorSpace.ToByte(ColorSpace.LinearToSrgb(c.b)), ColorSpace.ToByte(c.a));

    /// <summary>The linear colour these sRGB-encoded bytes stand for.</summary>
    public Color ToLinear() =>
        new(ColorSpace.SrgbToLinear(r / 255f), ColorSpace.SrgbToLinear(g / 255f), ColorSpace.SrgbToLinear(b / 255f), a / 255f);
}

/// <summary>The sRGB transfer curve, for colours picked by eye and for pixels on screen.</summary>
public static class ColorSpace
{
    public static float SrgbToLinear(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    public static float LinearToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
    }

    /// <summary>A colour given as sRGB hex (0xRRGGBB, as a colour picker shows it), made linear.</summary>
    public static Color FromHex(uint rgb, float alpha = 1f) =>
        new(SrgbToLinear(((rgb >> 16) & 0xFF) / 255f), SrgbToLinear(((rgb >> 8) & 0xFF) / 255f), SrgbToLinear((rgb & 0xFF) / 255f), alpha);

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
