using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.Content.Interface.Level;

/// <summary>
/// The level interface's looks: the pause menu's paper cards, ink and accents, so a level's panels
/// read as the same game; sizes in 1920×1080 reference pixels, with the corners kept clear of the
/// debug console's button (top right) and the on-screen controls (bottom).
/// </summary>
public static class HudStyle
{
    /// <summary>Above the game's other canvases, below the pause menu and the console.</summary>
    public const int SortingOrder = 500;

    /// <summary>Gap between the screen's edge and the panels along it.</summary>
    public const float Margin = 32f;

    public static readonly Color Mustard = DefaultControls.Hex(0xE6B450);

    /// <summary>The round dark buttons over the game (help, respawn): translucent, so the level shows through.</summary>
    public static readonly Color Puck = DefaultControls.Hex(0x2E3A55, 0.72f);

    /// <summary>The warm lit pad of a hand that holds on.</summary>
    public static readonly Color Holding = DefaultControls.Hex(0xFFC46B, 0.95f);

    /// <summary>The pulsing frame around a button the level points at.</summary>
    public static readonly Color Highlight = DefaultControls.Hex(0xFFD36B);

    /// <summary>Places an element by its corner: anchor and pivot at the same corner of the parent, offset inward.</summary>
    public static void Pin(RectTransform rt, Vector2 corner, Vector2 offset, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = corner;
        rt.pivot = corner;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
    }

    /// <summary>Stretches an element over its parent, inset by x on the left and right and y at the top and bottom (negative grows it).</summary>
    public static void Inset(RectTransform rt, float x, float y)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(x, y);
        rt.offsetMax = new Vector2(-x, -y);
    }

    /// <summary>Places an element by its top-left corner from the parent's top left (y down).</summary>
    public static void Place(RectTransform rt, Vector2 fromTopLeft, Vector2 size) =>
        Pin(rt, new Vector2(0f, 1f), new Vector2(fromTopLeft.X, -fromTopLeft.Y), size);
}
