using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Content.Interface.Level;

/// <summary>
/// The win panel: over a dimmed level, a paper card like the pause menu's with a teal badge,
/// "Level complete!", the map's prize tiles in a row (shrunk to fit when there are many; a note
/// when there is nothing new to win) and three buttons — the next level, the same one again, and
/// the title. The mouse presses them, and the keys as in the pause menu: up and down move the ring, Enter presses.
/// It starts closed and switched off, so nothing of it takes a pointer until it opens.
/// </summary>
public static class WinPanel
{
    public const string Heading = "Level complete!";
    public const string Subtitle = "Every task is done.";

    public const string NothingNew = "Nothing new to win here this time.";

    public static readonly Vector2 CardSize = new(760f, 830f);

    private const float PrizesTop = 244f;

    private const float ButtonWidth = 460f;
    private const float ButtonHeight = 80f;
    private const float ButtonGap = 18f;
    private const float BadgeSize = 132f;

    private static readonly Color Dim = DefaultControls.Hex(0x141A28, 0.5f);

    /// <summary>The panel, closed; <see cref="LevelComplete"/> wires its buttons to the level's interface.</summary>
    public static LevelComplete Build(Transform parent)
    {
        var holder = DefaultControls.CreateStretched("LevelComplete", parent);
        var complete = holder.gameObject.AddComponent<LevelComplete>();

        // a dim sheet over the level that also keeps pointers off everything under it
        var sheet = DefaultControls.CreateStretched("WinPanel", holder.transform).gameObject.AddComponent<Image>();
        sheet.color = Dim;
        var fade = sheet.gameObject.AddComponent<Fade>();
        fade.time = 0.15f;
        fade.disableOnFade = true;

        var card = DefaultControls.CreateRect("Sheet", sheet.transform, CardSize);
        DefaultControls.CreateSoftShadow("Shadow", card.transform, CardSize);
        var paper = DefaultControls.CreateImage("Card", card.transform, CardSize, MenuPalette.Paper, 28);
        var p = paper.transform;

        var badge = DefaultControls.CreateImage("Badge", p, new Vector2(BadgeSize), MenuPalette.Teal);
        badge.sprite = UiSprites.Circle;
        badge.raycastTarget = false;
        HudStyle.Pin(badge.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, BadgeSize * 0.42f), new Vector2(BadgeSize));
        var tick = DefaultControls.CreateImage("Tick", badge.transform, new Vector2(BadgeSize * 0.8f), Color.White);
        tick.sprite = HudArt.Check;
        tick.raycastTarget = false;

        var heading = DefaultControls.CreateText("Title", p, Heading, 60, MenuPalette.Ink, TextAnchor.MiddleCenter);
        heading.fontStyle = FontStyle.Bold;
        HudStyle.Place(heading.rectTransform, new Vector2(0f, 104f), new Vector2(CardSize.X, 80f));
        var subtitle = DefaultControls.CreateText("Subtitle", p, Subtitle, 34, MenuPalette.SoftInk, TextAnchor.MiddleCenter);
        HudStyle.Place(subtitle.rectTransform, new Vector2(0f, 184f), new Vector2(CardSize.X, 50f));

        var prizes = DefaultControls.CreateRect("Prizes", p, new Vector2(CardSize.X - 60f, PrizeTileView.TileSize.Y));
        HudStyle.Place(prizes, new Vector2(30f, PrizesTop), new Vector2(CardSize.X - 60f, PrizeTileView.TileSize.Y));
        var row = DefaultControls.CreateRect("PrizesList", prizes.transform, new Vector2(CardSize.X - 60f, PrizeTileView.TileSize.Y));
        var across = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        across.spacing = PrizeRow.Gap;
        across.childAlignment = TextAnchor.MiddleCenter;
        across.childControlWidth = false;
        across.childControlHeight = false;
        across.childForceExpandWidth = false;
        across.childForceExpandHeight = false;
        var note = DefaultControls.CreateText("NothingNew", prizes.transform, NothingNew, 32, MenuPalette.SoftInk, TextAnchor.MiddleCenter);
        note.rectTransform.Stretch();
        var fit = prizes.gameObject.AddComponent<PrizeRow>();
        fit.row = row;
        fit.note = note.gameObject;

        // the template stays switched off under the panel; the tiles are copies of it in the row
        var template = PrizeTileView.Build(holder.transform);
        template.gameObject.SetActive(false);
        complete.prizeTemplate = template;
        complete.prizesList = row.transform;

        var focus = paper.gameObject.AddComponent<MenuFocus>();
        var top = PrizesTop + PrizeTileView.TileSize.Y + 36f;
        complete.nextButton = Row(p, focus, "Next", "Next level", ref top, MenuPalette.Teal, Color.White);
        complete.restartButton = Row(p, focus, "Restart", "Restart", ref top, MenuPalette.Sand, MenuPalette.Ink);
        complete.titleButton = Row(p, focus, "Title", "Back to title", ref top, MenuPalette.Sand, MenuPalette.Ink);
        focus.ring = Ring(paper.transform);

        complete.fade = fade;
        sheet.gameObject.SetActive(false);
        return complete;
    }

    private static Button Row(Transform card, MenuFocus focus, string name, string label, ref float top, Color back, Color ink)
    {
        var b = DefaultControls.CreateButton(name, card, label, new Vector2(ButtonWidth, ButtonHeight), back, ink, 38);
        HudStyle.Place(b.rectTransform, new Vector2((CardSize.X - ButtonWidth) * 0.5f, top), new Vector2(ButtonWidth, ButtonHeight));
        focus.items.Add(b);
        top += ButtonHeight + ButtonGap;
        return b;
    }

    /// <summary>The keyboard ring, as the pause menu draws it (the buy panels use it too).</summary>
    internal static Image Ring(Transform card)
    {
        var ring = DefaultControls.CreateImage("FocusRing", card, Vector2.Zero, MenuPalette.Teal);
        ring.sprite = UiSprites.RoundedOutline(2 * (DefaultControls.CornerRadius + 10), 8);
        ring.type = Image.Type.Sliced;
        ring.pixelsPerUnitMultiplier = 2f;
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);
        return ring;
    }
}

/// <summary>
/// Keeps the win panel's prize row inside the card: the tiles shrink together when there are too
/// many for its width, and a note shows in their place when there are none.
/// </summary>
public sealed class PrizeRow : Behaviour
{
    public const float Gap = 16f;

    public RectTransform? row;
    public GameObject? note;

    protected override void LateUpdate()
    {
        if (row is null)
        {
            return;
        }

        var count = 0;
        foreach (var child in row.transform.Children)
        {
            if (child.gameObject.ActiveSelf)
            {
                count++;
            }
        }

        if (note is not null && note.ActiveSelf != (count == 0))
        {
            note.SetActive(count == 0);
        }

        var width = (count * PrizeTileView.TileSize.X) + (Math.Max(0, count - 1) * Gap);
        var room = GetComponent<RectTransform>()?.rect.width ?? width;
        var scale = width > room && width > 0f ? room / width : 1f;
        row.sizeDelta = new Vector2(MathF.Max(room / scale, width), PrizeTileView.TileSize.Y);
        row.transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
