using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Art;

/// <summary>
/// The game's colours: soft, slightly warm daylight tones with a few clear accents. Picked by
/// eye as sRGB hex and stored linear, as the renderer lights in linear light.
/// </summary>
public static class Palette
{
    // sky and air
    public static readonly Color SkyTop = ColorSpace.FromHex(0x86ADDA);
    public static readonly Color SkyHorizon = ColorSpace.FromHex(0xE9E1D2);
    public static readonly Color SkyBottom = ColorSpace.FromHex(0xC9BFAE);
    public static readonly Color Fog = ColorSpace.FromHex(0xE4DCCD);
    public static readonly Color AmbientSky = ColorSpace.FromHex(0x9DB3D1);
    public static readonly Color AmbientGround = ColorSpace.FromHex(0x9C8C77);
    public static readonly Color Sunlight = ColorSpace.FromHex(0xFFF0DA);

    // ground and stone
    public static readonly Color Sand = ColorSpace.FromHex(0xDCD2BF);
    public static readonly Color SandDark = ColorSpace.FromHex(0xCDC1AB);
    public static readonly Color SandLine = ColorSpace.FromHex(0xBFB199);
    public static readonly Color Stone = ColorSpace.FromHex(0xEEE8DD);
    public static readonly Color Slate = ColorSpace.FromHex(0x66718A);

    // toys and props
    public static readonly Color Mustard = ColorSpace.FromHex(0xE6B450);
    public static readonly Color Cream = ColorSpace.FromHex(0xF3E9D3);
    public static readonly Color Teal = ColorSpace.FromHex(0x3F9E96);
    public static readonly Color Sage = ColorSpace.FromHex(0x93B68F);
    public static readonly Color Wood = ColorSpace.FromHex(0xC89E70);
    public static readonly Color Brass = ColorSpace.FromHex(0xCFAE62);
    public static readonly Color Mint = ColorSpace.FromHex(0x86DCC6);

    // the character
    public static readonly Color Skin = ColorSpace.FromHex(0xF2C6A0);
    public static readonly Color Hair = ColorSpace.FromHex(0x5B3A29);
    public static readonly Color Shirt = ColorSpace.FromHex(0xE6A94A);
    public static readonly Color ShirtStripe = ColorSpace.FromHex(0xF6EEDC);
    public static readonly Color Denim = ColorSpace.FromHex(0x4F6E9E);
    public static readonly Color Shoe = ColorSpace.FromHex(0xC8503C);
    public static readonly Color Eye = ColorSpace.FromHex(0x2E2630);
    public static readonly Color Blush = ColorSpace.FromHex(0xF4A3A0);
    public static readonly Color Mouth = ColorSpace.FromHex(0x8E3B3B);

    // accents
    public static readonly Color Red = ColorSpace.FromHex(0xD8443A);
    public static readonly Color Blue = ColorSpace.FromHex(0x3C6CD8);
    public static readonly Color LampShell = ColorSpace.FromHex(0xE8A858);

    /// <summary>The lamp's warm glow (linear, added on top of its lit shell).</summary>
    public static readonly Color LampGlow = new(0.8f, 0.45f, 0.14f);
}
