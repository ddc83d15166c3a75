using System.Numerics;
using Ragwork.Content.Interface.Level;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.Meta;
using Ragwork.UI;

using static Ragwork.Content.Interface.MenuPalette;

namespace Ragwork.Content.Interface;

/// <summary>
/// The two purchase panels, each a paper card over a dimmed screen with a coloured band at the
/// top and the map's or item's picture on a dark disc in a tinted frame: the question before a map
/// is bought (Cancel, Buy) and the panel that shows what was just obtained (a close button). Both
/// take the mouse, and the keys and the pad as the pause menu's cards do; Escape or the pad's B
/// closes them. Each is made its kind's instance, starts closed and switched off; the buttons'
/// click sound is the owner's (<see cref="LevelHud.AddClickSound"/> over the canvas).
/// </summary>
public static class BuyPanels
{
    public static readonly Vector2 ConfirmationSize = new(720f, 600f);
    public static readonly Vector2 CompleteSize = new(720f, 680f);

    private const float Band = 170f;
    private const float Frame = 200f;
    private const float ButtonHeight = 80f;

    private static readonly Color Dim = DefaultControls.Hex(0x141A28, 0.55f);

    /// <summary>"Do you want to buy …?" with Cancel and Buy (children "Cancel" and "Confirm"); Buy spends the coins.</summary>
    public static BuyConfirmation BuildConfirmation(Transform canvasRoot)
    {
        var (holder, card, fade) = Sheet("BuyConfirmation", canvasRoot, ConfirmationSize);
        var panel = holder.AddComponent<BuyConfirmation>();
        panel.image = BandImage(card, ConfirmationSize);
        (panel.iconPanel, panel.icon) = Picture(card, ConfirmationSize);

        panel.confirmationText = DefaultControls.CreateText("Question", card, "", 40, Ink, TextAnchor.MiddleCenter);
        HudStyle.Place(panel.confirmationText.rectTransform, new Vector2(50f, Band + (Frame * 0.5f) + 24f), new Vector2(ConfirmationSize.X - 100f, 150f));

        var focus = card.gameObject.AddComponent<MenuFocus>();
        var top = ConfirmationSize.Y - ButtonHeight - 44f;
        var width = (ConfirmationSize.X - 140f) * 0.5f;
        var cancel = DefaultControls.CreateButton("Cancel", card, "Cancel", new Vector2(width, ButtonHeight), Sand, Ink, 38);
        HudStyle.Place(cancel.rectTransform, new Vector2(50f, top), new Vector2(width, ButtonHeight));
        cancel.onClick.AddListener(panel.Close);
        var confirm = DefaultControls.CreateButton("Confirm", card, "Buy", new Vector2(width, ButtonHeight), Teal, Color.White, 38);
        HudStyle.Place(confirm.rectTransform, new Vector2(ConfirmationSize.X - 50f - width, top), new Vector2(width, ButtonHeight));
        confirm.onClick.AddListener(panel.Confirm);

        // the safe answer first, as in the quit question
        focus.items.Add(cancel);
        focus.items.Add(confirm);
        focus.ring = WinPanel.Ring(card);

        Finish(holder, fade, panel.Close);
        panel.Init();
        return panel;
    }

    /// <summary>"Congratulations!" with the picture, what was obtained, the rarity's effects and a close button (child "Close").</summary>
    public static BuyComplete BuildComplete(Transform canvasRoot)
    {
        var (holder, card, fade) = Sheet("BuyComplete", canvasRoot, CompleteSize);
        var panel = holder.AddComponent<BuyComplete>();

        panel.image = BandImage(card, CompleteSize);

        // the effects sit over the band and behind the frame, around the picture
        var centre = new Vector2(0f, (CompleteSize.Y * 0.5f) - Band);
        panel.rareEffects = Effect(card, "RareEffects", centre, PanelArt.Glow, new Color(1f, 1f, 1f, 0.95f), GUIAnimation.Animation.Pulse, 380f);
        panel.epicEffects = Effect(card, "EpicEffects", centre, PanelArt.Rays(12), new Color(1f, 1f, 1f, 0.8f), GUIAnimation.Animation.Rotate, 400f);
        panel.legendaryEffects = Effect(card, "LegendaryEffects", centre, PanelArt.Rays(18), ItemRarityColors.legendary, GUIAnimation.Animation.RotateClockwise, 430f);
        (panel.iconPanel, panel.icon) = Picture(card, CompleteSize);

        panel.header = DefaultControls.CreateText("Header", card, BuyComplete.Congratulations, 52, Ink, TextAnchor.MiddleCenter);
        panel.header.fontStyle = FontStyle.Bold;
        HudStyle.Place(panel.header.rectTransform, new Vector2(40f, Band + (Frame * 0.5f) + 20f), new Vector2(CompleteSize.X - 80f, 70f));
        panel.description = DefaultControls.CreateText("Description", card, "", 32, SoftInk, TextAnchor.UpperCenter);
        HudStyle.Place(panel.description.rectTransform, new Vector2(50f, Band + (Frame * 0.5f) + 96f), new Vector2(CompleteSize.X - 100f, 170f));

        var focus = card.gameObject.AddComponent<MenuFocus>();
        var close = DefaultControls.CreateButton("Close", card, "Great!", new Vector2(360f, ButtonHeight), Teal, Color.White, 38);
        HudStyle.Place(close.rectTransform, new Vector2((CompleteSize.X - 360f) * 0.5f, CompleteSize.Y - ButtonHeight - 40f), new Vector2(360f, ButtonHeight));
        void Close() => panel.fade?.Close();
        close.onClick.AddListener(Close);
        focus.items.Add(close);
        focus.ring = WinPanel.Ring(card);

        foreach (var effect in new[] { panel.rareEffects, panel.epicEffects, panel.legendaryEffects })
        {
            effect.SetActive(false);
        }

        Finish(holder, fade, Close);
        panel.Init();
        return panel;
    }

    /// <summary>The dim sheet over everything (it keeps pointers off what is under it) and the card on it.</summary>
    private static (GameObject Holder, Transform Card, Fade Fade) Sheet(string name, Transform root, Vector2 size)
    {
        var sheet = DefaultControls.CreateStretched(name, root).gameObject.AddComponent<Image>();
        sheet.color = Dim;
        var fade = sheet.gameObject.AddComponent<Fade>();
        fade.time = 0.12f;
        fade.disableOnFade = true;
        fade.scale = true;
        fade.scaleFactor = new Vector2(0.96f, 0.96f);

        var holder = DefaultControls.CreateRect("Sheet", sheet.transform, size);
        DefaultControls.CreateSoftShadow("Shadow", holder.transform, size);
        var paper = DefaultControls.CreateImage("Card", holder.transform, size, Paper, 28);
        return (sheet.gameObject, paper.transform, fade);
    }

    /// <summary>The tinted band across the card's top.</summary>
    private static Image BandImage(Transform card, Vector2 size)
    {
        var band = DefaultControls.CreateImage("Band", card, Vector2.Zero, Color.White, 28);
        band.raycastTarget = false;
        HudStyle.Place(band.rectTransform, Vector2.Zero, new Vector2(size.X, Band));
        return band;
    }

    /// <summary>The tinted frame on the band's lower edge and the picture on its dark disc.</summary>
    private static (Image Frame, Image Icon) Picture(Transform card, Vector2 size)
    {
        var centre = new Vector2(0f, (size.Y * 0.5f) - Band);
        var rim = DefaultControls.CreateImage("FrameRim", card, new Vector2(Frame + 16f), Paper, 40);
        rim.raycastTarget = false;
        rim.rectTransform.anchoredPosition = centre;
        var frame = DefaultControls.CreateImage("Frame", card, new Vector2(Frame), Color.White, 34);
        frame.raycastTarget = false;
        frame.rectTransform.anchoredPosition = centre;
        var disc = DefaultControls.CreateImage("Disc", frame.transform, new Vector2(Frame - 36f), Ink);
        disc.sprite = UiSprites.Circle;
        disc.raycastTarget = false;
        var icon = DefaultControls.CreateImage("Icon", frame.transform, new Vector2(Frame - 76f), Color.White);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        icon.gameObject.AddComponent<HideWithoutSprite>();
        return (frame, icon);
    }

    private static GameObject Effect(Transform card, string name, Vector2 centre, Sprite sprite, Color color, GUIAnimation.Animation animation, float size)
    {
        var image = DefaultControls.CreateImage(name, card, new Vector2(size), color);
        image.sprite = sprite;
        image.raycastTarget = false;
        image.rectTransform.anchoredPosition = centre;
        var anim = image.gameObject.AddComponent<GUIAnimation>();
        anim.anim = animation;
        anim.speed = animation == GUIAnimation.Animation.Pulse ? 3f : 24f;
        anim.magnitude = 0.06f;
        return image.gameObject;
    }

    private static void Finish(GameObject holder, Fade fade, Action close)
    {
        var back = holder.AddComponent<PanelBack>();
        back.onBack = close;
        back.isOpen = () => fade.active;

        // the keys work the panel only while it is open; an opening puts the ring back on the
        // first button and the panel over any other
        var focus = holder.GetComponentInChildren<MenuFocus>(true);
        if (focus is not null)
        {
            focus.enabled = false;
        }

        fade.onOpenEvents.AddListener(() =>
        {
            back.BringToTop();
            if (focus is not null)
            {
                focus.enabled = true;
                focus.ResetFocus();
            }
        });
        fade.onCloseEvents.AddListener(() =>
        {
            if (focus is not null)
            {
                focus.enabled = false;
            }
        });
        StartsClosed.Prime(fade);
    }
}

/// <summary>An image given no sprite (a map or item without a picture) draws nothing rather than a white square.</summary>
public sealed class HideWithoutSprite : Behaviour, IRunsWhilePaused
{
    private Image? _image;

    protected override void LateUpdate()
    {
        _image ??= GetComponent<Image>();
        if (_image is not null && _image.enabled != (_image.sprite is not null))
        {
            _image.enabled = _image.sprite is not null;
        }
    }
}
