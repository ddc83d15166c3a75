using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.Content.Interface;

/// <summary>The colours of the game's cards and menus: the pause menu and the level interface read as one game.</summary>
public static class MenuPalette
{
    public static readonly Color Ink = DefaultControls.Hex(0x2E3A55);
    public static readonly Color SoftInk = DefaultControls.Hex(0x5D6A7C);
    public static readonly Color Paper = DefaultControls.Hex(0xF8F5F0);
    public static readonly Color Sand = DefaultControls.Hex(0xECE6DC);
    public static readonly Color Line = DefaultControls.Hex(0xDCD4C7);
    public static readonly Color Teal = DefaultControls.Hex(0x3F9E96);
    public static readonly Color Coral = DefaultControls.Hex(0xD8573F);
}
