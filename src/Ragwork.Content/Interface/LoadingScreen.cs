using System.Numerics;
using Ragwork.Content.Interface.Level;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.Meta;
using Ragwork.UI;

namespace Ragwork.Content.Interface;

/// <summary>
/// The loading screen: over everything, a deep blue sheet with one of three turning icons and a
/// hint under it. The sheet comes up quickly (it is opaque before the level starts building, which
/// holds the window for a moment) and the icon and hint a quarter second later; the screen stays
/// until the level or the menu closes it. One for the whole run, kept across scenes.
/// </summary>
public static class LoadingScreen
{
    /// <summary>Over the game's other canvases, the pause menu and the console included.</summary>
    public const int SortingOrder = 1100;

    public const string TipCaption = "TIP";

    public static readonly Color Background = DefaultControls.Hex(0x1C2436);

    /// <summary>The run's loading screen: the one there is, or a new one with the given hints (the game's own when none are given).</summary>
    public static Loading Build(IEnumerable<string>? hints = null)
    {
        if (Loading.Instance is { } existing)
        {
            return existing;
        }

        var canvas = DefaultControls.CreateCanvas("Loading", SortingOrder);
        var root = canvas.transform;

        var sheet = DefaultControls.CreateStretched("Background", root).gameObject.AddComponent<Image>();
        sheet.color = Background;
        var background = sheet.gameObject.AddComponent<Fade>();
        background.time = 0.08f;
        background.disableOnFade = true;

        var content = DefaultControls.CreateStretched("Content", sheet.transform);
        var contentFade = content.gameObject.AddComponent<Fade>();
        contentFade.time = 0.2f;

        var icons = new List<GameObject>();
        var spin = GUIAnimation.Animation.RotateClockwise;
        foreach (var sprite in PanelArt.LoadingIcons)
        {
            var icon = DefaultControls.CreateImage("Icon", content.transform, new Vector2(150f), HudStyle.Mustard);
            icon.sprite = sprite;
            icon.raycastTarget = false;
            icon.rectTransform.anchoredPosition = new Vector2(0f, 60f);
            var turn = icon.gameObject.AddComponent<GUIAnimation>();
            turn.anim = spin;
            turn.speed = 200f;
            spin = spin == GUIAnimation.Animation.RotateClockwise ? GUIAnimation.Animation.Rotate : GUIAnimation.Animation.RotateClockwise;
            icon.gameObject.SetActive(false);
            icons.Add(icon.gameObject);
        }

        var caption = DefaultControls.CreateText("Tip", content.transform, TipCaption, 30, HudStyle.Mustard, TextAnchor.MiddleCenter);
        caption.fontStyle = FontStyle.Bold;
        caption.rectTransform.anchoredPosition = new Vector2(0f, -120f);
        var hint = DefaultControls.CreateText("Hint", content.transform, "", 40, MenuPalette.Paper, TextAnchor.UpperCenter);
        hint.rectTransform.sizeDelta = new Vector2(1280f, 160f);
        hint.rectTransform.anchoredPosition = new Vector2(0f, -230f);

        var loading = canvas.gameObject.AddComponent<Loading>();
        loading.backgroundFade = background;
        loading.loadingFade = contentFade;
        loading.backgorundImage = sheet;
        loading.loadingIcons = [.. icons];
        loading.hintText = hint;
        loading.hints = [.. hints ?? Meta.Catalogue.LoadingHints];
        StartsClosed.Prime(background);
        return loading;
    }
}
