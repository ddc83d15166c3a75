/*
 * Builds the menu's object tree in one call and hooks it up to MenuController, which runs it from
 * then on. Build makes the card and the map row first and the panels after them, since later
 * siblings cover earlier ones, then fills the navigation list by looking buttons up by object
 * name. Modal gives the extras and the level panel their common shell of dim sheet, card and
 * focus. MapButtonView is handed over as a factory, which the controller calls for each map once
 * the catalogue is ready. MapsManager has to exist before Build, because the level panel's page
 * dots are counted there.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.Meta;
using Ragwork.UI;

using static Ragwork.Content.Interface.MenuPalette;

namespace Ragwork.Content.Interface.Menu;

/// <summary>
/// The menu's screen, laid out on the 1920×1080 reference canvas: the name and the coin balance
/// along the top, the card of ways in (Play, Choose a map, Extras, Settings, Quit) bottom left,
/// the row of maps bottom right, and the panels that open over it (the level panel, the extras,
/// the purchase question and its answer), each over a dimmed screen in the pause menu's style.
/// </summary>
public static class MenuLayout
{
    /// <summary>Under the pause menu's panels, which open over the menu too.</summary>
    public const int SortingOrder = 100;

    /// <summary>
    /// The height equals that of the card of buttons (36 + 108 + 16 + 80 + 16 + 80 + 36 = 372), and
    /// both stand 80 above the screen's foot, so their tops line up at 628. Change one and the
    /// other has to follow.
    /// </summary>
    public static readonly Vector2 MapButtonSize = new(300f, 372f);
    public static readonly Vector2 LevelCardSize = new(1280f, 760f);

    private const float CardWidth = 620f;
    private const float Gap = 16f;
    private const float PlayHeight = 108f;
    private const float RowHeight = 80f;
    private const float MapGap = 36f;

    /// <summary>
    /// Translucent, so the picture still shows faintly through the small badges and through the
    /// cover the level panel lays over a locked map.
    /// </summary>
    private static readonly Color BadgeBack = DefaultControls.Hex(0x2E3A55, 0.88f);

    /// <summary>The demonstration scenes the extras panel leads to: label and scene.</summary>
    public static IReadOnlyList<(string Label, string Scene)> Extras { get; } =
    [
        ("Playground", "playground"),
        ("Sandbox", "sandbox"),
        ("Interface", "ui"),
        ("Controls", "controls"),
    ];

    /// <summary>Builds the menu and returns its controller (its opening runs when the scene starts).</summary>
    public static MenuController Build()
    {
        var canvas = DefaultControls.CreateCanvas("Menu", SortingOrder);
        var root = canvas.transform;

        var title = DefaultControls.CreateText("Title", root, "Ragwork", 168, Ink, TextAnchor.MiddleLeft);
        title.fontStyle = FontStyle.Bold;
        PauseMenu.Place(title.rectTransform, new Vector2(120f, 60f), new Vector2(1000f, 200f));
        var tagline = DefaultControls.CreateText("Tagline", root, "a soft, wobbly puzzle adventure", 46, SoftInk, TextAnchor.MiddleLeft);
        PauseMenu.Place(tagline.rectTransform, new Vector2(128f, 250f), new Vector2(1000f, 70f));

        var coins = MenuViews.Coins(root);
        var coinsRect = coins.GetComponent<RectTransform>()!;
        // Anchors and pivot all sit in the parent's top right corner, so the position below counts
        // inwards from there: 90 to the left and 80 down. A wider balance then grows to the left
        // and keeps its right margin.
        coinsRect.anchorMin = coinsRect.anchorMax = coinsRect.pivot = new Vector2(1f, 1f);
        coinsRect.anchoredPosition = new Vector2(-90f, -80f);

        // Added before the purchase panels exist, so they are still null if Awake runs now and its
        // Init calls do nothing. That is why the end of this method calls Init on both panels
        // itself.
        var menu = canvas.gameObject.AddComponent<MenuController>();
        var focusGo = DefaultControls.CreateRect("MenuFocus", root, Vector2.Zero).gameObject;
        var focus = focusGo.AddComponent<MenuFocus>();
        focus.horizontalMoves = true;
        PauseMenu.Ring(focus);
        menu.focus = focus;

        BuildCard(root, menu, focus);
        BuildMapRow(root, menu);

        // the panels over the screen, the last made on top
        var extras = BuildExtras(root);
        menu.levelPanel = BuildLevelPanel(root);
        menu.buyConfirmation = MenuViews.Confirmation(root);
        menu.buyComplete = MenuViews.Complete(root);
        // The order of this list is the order of navigation: Play, Choose a map, then Extras,
        // Settings and Quit. The map buttons are not made yet; GenerateMapsButtons inserts them
        // later behind mapsAfter.
        focus.items.Add(menu.playButton!);
        focus.items.Add(Find(root, "ChooseMap"));
        // Has to be read straight after ChooseMap is added, while that is the last item.
        // GenerateMapsButtons inserts at its index plus one: ChooseMap is item 1, so three maps
        // take places 2 to 4 and Extras moves from 2 to 5.
        menu.mapsAfter = focus.items[^1];
        focus.items.Add(Find(root, "Extras"));
        focus.items.Add(Find(root, "Settings"));
        focus.items.Add(Find(root, "Quit"));
        // BuildCard gave this button an empty action, because the panel it opens is made only
        // after the card. The listener that opens it is added here, where both exist.
        Find(root, "Extras").onClick.AddListener(() => extras.Open());
        menu.buyConfirmation?.Init();
        menu.buyComplete?.Init();

        LevelHud.AddClickSound(canvas.gameObject, whilePaused: true);
        return menu;
    }

    /// <summary>
    /// Finds a button by its object's name, inactive ones included. First throws when nothing
    /// matches, so renaming a button in BuildCard without changing the name in Build stops the menu
    /// from being built. "Play" and "Back" each name more than one button, which makes them unfit
    /// for this lookup; Build takes Play from menu.playButton instead.
    /// </summary>
    private static Button Find(Transform root, string name) =>
        root.GetComponentsInChildren<Button>(true).First(b => b.gameObject.Name == name);

    private static void BuildCard(Transform root, MenuController menu, MenuFocus focus)
    {
        // Top margin, Play, gap, ChooseMap, gap, the row of three, bottom margin: 372 in all. The
        // sum must match the y steps further down, where the last row starts at 256 and ends at
        // 336, leaving the bottom 36.
        var height = 36f + PlayHeight + Gap + RowHeight + Gap + RowHeight + 36f;
        var sheet = DefaultControls.CreateRect("Buttons", root, new Vector2(CardWidth, height));
        PauseMenu.Place(sheet, new Vector2(120f, 1080f - 80f - height), new Vector2(CardWidth, height));
        DefaultControls.CreateSoftShadow("Shadow", sheet.transform, new Vector2(CardWidth, height), 0.22f);
        var card = DefaultControls.CreateImage("Card", sheet.transform, new Vector2(CardWidth, height), Paper, 28).transform;
        var fade = sheet.gameObject.AddComponent<Fade>();
        fade.openOnStart = true;
        fade.delayToActive = 0.2f;
        fade.scale = true;
        fade.scaleFactor = new Vector2(0.94f, 0.94f);

        var inner = CardWidth - 72f;
        var play = DefaultControls.CreateButton("Play", card, MenuController.PlayText, new Vector2(inner, PlayHeight), Teal, Color.White, 56);
        PauseMenu.Place(play.rectTransform, new Vector2(36f, 36f), new Vector2(inner, PlayHeight));
        play.onClick.AddListener(() => menu.Play());
        menu.playButton = play;
        // The label inside the button just made. It says "Play" until RefreshPlay looks at the
        // save during the controller's opening and may change it to "Continue".
        menu.playLabel = play.GetComponentInChildren<Text>();

        var y = 36f + PlayHeight + Gap;
        var choose = DefaultControls.CreateButton("ChooseMap", card, "Choose a map", new Vector2(inner, RowHeight), Sand, Ink, 38);
        PauseMenu.Place(choose.rectTransform, new Vector2(36f, y), new Vector2(inner, RowHeight));
        // Reads levelPanel at the click, not now: Build sets it only after this method has
        // returned.
        choose.onClick.AddListener(() => menu.levelPanel?.Open());

        // the quieter ways: the demonstration scenes, the settings, leaving
        y += RowHeight + Gap;
        // Three equal buttons and two gaps fill the inner width: (548 - 32) / 3 = 172. They start
        // at 36, 224 and 412, and the last ends at 584, which is 36 short of the card's right
        // edge.
        var third = (inner - (2f * Gap)) / 3f;
        // The first entry of each row becomes the object's name, which Build searches for; the
        // second is only the text shown.
        var row = new (string Name, string Label, Color Back, Color Text, Action Click)[]
        {
            ("Extras", "Extras", Sand, Ink, static () => { }),
            ("Settings", "Settings", Sand, Ink, static () => PauseMenu.Ensure().OpenSettings()),
            ("Quit", "Quit", Ink, Color.White, static () => PauseMenu.Ensure().AskQuit()),
        };
        for (var i = 0; i < row.Length; i++)
        {
            var (name, label, back, text, click) = row[i];
            var b = DefaultControls.CreateButton(name, card, label, new Vector2(third, RowHeight), back, text, 34);
            PauseMenu.Place(b.rectTransform, new Vector2(36f + (i * (third + Gap)), y), new Vector2(third, RowHeight));
            b.onClick.AddListener(click);
        }
    }

    private static void BuildMapRow(Transform root, MenuController menu)
    {
        // Room for three cards: 3 × 300 + 2 × 36 = 972, which puts the left edge at 828, clear of
        // the button card that ends at 740. A fourth map needs 336 more, so the width or the card
        // size would have to change with it.
        var width = (3f * MapButtonSize.X) + (2f * MapGap);
        var left = 1920f - 120f - width;
        var top = 1080f - 80f - MapButtonSize.Y;
        var row = DefaultControls.CreateRect("MapButtons", root, new Vector2(width, MapButtonSize.Y));
        PauseMenu.Place(row, new Vector2(left, top), new Vector2(width, MapButtonSize.Y));
        var across = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        across.spacing = MapGap;
        // With control and expansion off, the group only spaces the cards and leaves each at its
        // own 300 × 372.
        across.childControlWidth = false;
        across.childControlHeight = false;
        across.childForceExpandWidth = false;
        across.childForceExpandHeight = false;
        menu.mapsButtonsParent = row.transform;
        // Nothing is made yet. GenerateMapsButtons calls this for each map, and again whenever it
        // rebuilds the row, so the method must return a fresh, complete card each time.
        menu.mapButtonPrefab = MapButtonView;
    }

    /// <summary>One map's card: picture, name, state line, and the lock and price badges over the picture.</summary>
    public static MapButton MapButtonView(Transform parent)
    {
        var size = MapButtonSize;
        var sheet = DefaultControls.CreateRect("MapButton", parent, size);
        DefaultControls.CreateSoftShadow("Shadow", sheet.transform, size, 0.22f);
        var card = DefaultControls.CreateImage("Card", sheet.transform, size, Paper, 28);
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        button.pressedScale = 0.96f;

        var fade = sheet.gameObject.AddComponent<Fade>();
        fade.openOnStart = true;
        fade.scale = true;
        fade.scaleFactor = new Vector2(0.9f, 0.9f);
        fade.time = 0.15f;

        // A 4:3 box like MenuArt's 320 × 240 pictures, so they are not distorted: 300 - 32 = 268
        // wide and 201 high. The name and state line are placed from its height, at 237 and 291,
        // and the state line ends at 335 of 372.
        var pictureSize = new Vector2(size.X - 32f, (size.X - 32f) * 0.75f);
        var picture = DefaultControls.CreateImage("Icon", card.transform, pictureSize, Color.White);
        // Leaves the pointer to the card behind, whose Button takes the click. The badges and the
        // glyph do the same.
        picture.raycastTarget = false;
        PauseMenu.Place(picture.rectTransform, new Vector2(16f, 16f), pictureSize);

        var name = DefaultControls.CreateText("Name", card.transform, "", 34, Ink, TextAnchor.MiddleCenter);
        name.fontStyle = FontStyle.Bold;
        name.horizontalOverflow = HorizontalWrapMode.Overflow;
        PauseMenu.Place(name.rectTransform, new Vector2(8f, pictureSize.Y + 36f), new Vector2(size.X - 16f, 52f));
        var state = DefaultControls.CreateText("State", card.transform, "", 28, SoftInk, TextAnchor.MiddleCenter);
        PauseMenu.Place(state.rectTransform, new Vector2(16f, pictureSize.Y + 90f), new Vector2(size.X - 32f, 44f));

        // the padlock in the picture's corner, the price across its foot
        var lockBadge = DefaultControls.CreateImage("Lock", card.transform, new Vector2(76f, 76f), BadgeBack);
        lockBadge.sprite = UiSprites.Circle;
        lockBadge.raycastTarget = false;
        // Ten in from the picture's top right corner: the picture ends at 284, so the 76 wide
        // badge starts at 198 and ends at 274.
        PauseMenu.Place(lockBadge.rectTransform, new Vector2(size.X - 16f - 76f - 10f, 26f), new Vector2(76f, 76f));
        var glyph = DefaultControls.CreateImage("Glyph", lockBadge.transform, new Vector2(52f, 52f), Color.White);
        glyph.sprite = MenuArt.Lock;
        glyph.raycastTarget = false;

        var priceBadge = DefaultControls.CreateImage("Price", card.transform, new Vector2(176f, 60f), BadgeBack, 30);
        priceBadge.raycastTarget = false;
        // Centred across the card and 12 above the picture's foot: the picture ends at 217, so the
        // badge runs from 145 to 205.
        PauseMenu.Place(priceBadge.rectTransform, new Vector2((size.X - 176f) / 2f, 16f + pictureSize.Y - 60f - 12f), new Vector2(176f, 60f));
        var price = DefaultControls.CreateText("PriceText", priceBadge.transform, "", 34, Color.White, TextAnchor.MiddleCenter);
        price.fontStyle = FontStyle.Bold;
        price.rectTransform.Stretch();

        // Sits on the outermost object on purpose: GenerateMapsButtons destroys the gameObject of
        // an old MapButton, and the shadow and card must go with it. The texts stay empty here
        // because SetMap is called right after this returns.
        var view = sheet.gameObject.AddComponent<MapButton>();
        view.icon = picture;
        view.title = name;
        view.stateText = state;
        view.priceText = price;
        view.fade = fade;
        view.lockedIcon = Badge(lockBadge.gameObject);
        view.buyIcon = Badge(priceBadge.gameObject);
        view.button = button;
        button.onClick.AddListener(view.OnClick);
        return view;
    }

    /// <summary>
    /// Gives a badge a quick scaling fade and then switches the object off, so a new card starts
    /// with neither lock nor price showing. The caller gets the fade, which is what MapButton keeps
    /// as lockedIcon and buyIcon.
    /// </summary>
    private static Fade Badge(GameObject go)
    {
        var fade = go.AddComponent<Fade>();
        fade.time = 0.1f;
        fade.disableOnFade = true;
        fade.scale = true;
        fade.scaleFactor = new Vector2(0.7f, 0.7f);
        go.SetActive(false);
        return fade;
    }

    /// <summary>A panel over a dimmed screen: the dim sheet fades and keeps pointers off the menu; the card grows in each time.</summary>
    internal static (Transform Card, Fade Fade, MenuFocus Focus) Modal(string name, Transform root, Vector2 size, string heading)
    {
        var dim = DefaultControls.CreateStretched(name, root).gameObject.AddComponent<Image>();
        dim.color = PauseMenu.Dim;
        var fade = PauseMenu.Hidden(dim.gameObject.AddComponent<Fade>(), 0.15f, false);

        // however it is closed (its own panel code closes some), a closing panel gives the keys back at once
        fade.onCloseEvents.AddListener(() => fade.active = false);
        var (card, cardFade) = PauseMenu.Card("Sheet", dim.transform, size, heading);
        // The card is active inside the dim sheet and opens by itself when the sheet appears, so
        // callers handle only the returned sheet fade.
        cardFade.openOnStart = true;
        cardFade.gameObject.SetActive(true);
        var focus = card.gameObject.AddComponent<MenuFocus>();
        focus.panel = fade;
        // The default way back, for panels with no closing code of their own. BuildExtras gives
        // the same action to its Back button, while BuildLevelPanel replaces it with
        // LevelPanel.Close.
        focus.onBack = () =>
        {
            fade.Close();
            fade.active = false;
        };
        PauseMenu.Ring(focus);
        return (card, fade, focus);
    }

    private static Fade BuildExtras(Transform root)
    {
        // The height fits four scenes: buttons start at 150 and step by 90, so Back lands at 520
        // and ends at 596 of 640. Each scene added to Extras needs 90 more, or Back runs off the
        // sheet.
        var size = new Vector2(560f, 640f);
        var (card, fade, focus) = Modal("ExtrasPanel", root, size, "Extras");
        var y = 150f;
        foreach (var (label, scene) in Extras)
        {
            var b = DefaultControls.CreateButton(label, card, label, new Vector2(440f, 76f), Sand, Ink, 36);
            PauseMenu.Place(b.rectTransform, new Vector2(60f, y), new Vector2(440f, 76f));
            b.onClick.AddListener(() => LoadScene(scene));
            focus.items.Add(b);
            y += 76f + 14f;
        }

        var back = DefaultControls.CreateButton("Back", card, "Back", new Vector2(440f, 76f), Teal, Color.White, 36);
        PauseMenu.Place(back.rectTransform, new Vector2(60f, y + 10f), new Vector2(440f, 76f));
        back.onClick.AddListener(focus.onBack!);
        focus.items.Add(back);
        return fade;
    }

    /// <summary>
    /// Checks that the scene exists before loading, so a build without it leaves the menu standing
    /// and logs a warning.
    /// </summary>
    private static void LoadScene(string scene)
    {
        var scenes = GameLoop.Current.Scenes;
        if (scenes.Exists(scene))
        {
            scenes.LoadScene(scene);
        }
        else
        {
            Log.Warning($"[Menu] no scene '{scene}' in this build");
        }
    }

    /// <summary>
    /// Builds the level panel in two layers. What depends on the map shown hangs under the page,
    /// which has its own fade for turning; Back hangs on the card and stays put. The panel
    /// therefore holds two fades: one for opening and closing the whole, one for the page.
    /// </summary>
    private static LevelPanel BuildLevelPanel(Transform root)
    {
        var size = LevelCardSize;
        var (card, fade, focus) = Modal("LevelPanel", root, size, "");
        var panel = card.gameObject.AddComponent<LevelPanel>();
        panel.fade = fade;

        // the page turns; Back stays
        var page = DefaultControls.CreateStretched("Page", card).gameObject;
        panel.panelFade = page.AddComponent<Fade>();
        panel.panelFade.time = 0.08f;

        // each opening shows the page (a turn left half way closes it)
        panel.panelFade.openOnStart = true;

        var iconSize = new Vector2(560f, 420f);
        var icon = DefaultControls.CreateImage("MapIcon", page.transform, iconSize, Color.White);
        icon.raycastTarget = false;
        PauseMenu.Place(icon.rectTransform, new Vector2(60f, 60f), iconSize);
        panel.mapIcon = icon;

        // Made after the picture and equal to it in place and size, so it covers the picture
        // completely when shown.
        var locked = DefaultControls.CreateImage("Lock", page.transform, iconSize, BadgeBack);
        locked.raycastTarget = false;
        PauseMenu.Place(locked.rectTransform, new Vector2(60f, 60f), iconSize);
        var lockGlyph = DefaultControls.CreateImage("Glyph", locked.transform, new Vector2(150f, 150f), Color.White);
        lockGlyph.sprite = MenuArt.Lock;
        lockGlyph.raycastTarget = false;
        panel.lockGO = locked.gameObject;

        // The text column starts 50 to the right of the picture, at 670, and keeps 60 free on the
        // right, which leaves a width of 550.
        var textLeft = 60f + iconSize.X + 50f;
        var textWidth = size.X - textLeft - 60f;
        var name = DefaultControls.CreateText("MapName", page.transform, "", 60, Ink);
        name.fontStyle = FontStyle.Bold;
        PauseMenu.Place(name.rectTransform, new Vector2(textLeft, 56f), new Vector2(textWidth, 84f));
        panel.mapName = name;
        var description = DefaultControls.CreateText("MapDescription", page.transform, "", 32, SoftInk, TextAnchor.UpperLeft);
        PauseMenu.Place(description.rectTransform, new Vector2(textLeft, 150f), new Vector2(textWidth, 160f));
        panel.mapDescription = description;

        var prizesHeading = DefaultControls.CreateText("PrizesHeading", page.transform, "Prizes to win", 30, SoftInk);
        prizesHeading.fontStyle = FontStyle.Bold;
        PauseMenu.Place(prizesHeading.rectTransform, new Vector2(textLeft, 330f), new Vector2(textWidth, 44f));
        // The strip starts at 384 and Play at 560, so MenuViews.TileSize must stay below 176 for
        // the two not to touch.
        var prizes = DefaultControls.CreateRect("Prizes", page.transform, new Vector2(textWidth, MenuViews.TileSize));
        PauseMenu.Place(prizes, new Vector2(textLeft, 384f), new Vector2(textWidth, MenuViews.TileSize));
        var across = prizes.gameObject.AddComponent<HorizontalLayoutGroup>();
        across.spacing = 12f;
        across.childControlWidth = false;
        across.childControlHeight = false;
        across.childForceExpandWidth = false;
        across.childForceExpandHeight = false;
        panel.prizesList = prizes.transform;
        panel.prizeTemplate = MenuViews.PrizeTile;
        // Shares the prize strip's box, so only one of the two can be seen at a time without
        // overlapping.
        var none = DefaultControls.CreateText("NoPrizes", page.transform, "Everything here is yours already.", 30, SoftInk);
        PauseMenu.Place(none.rectTransform, new Vector2(textLeft, 384f), new Vector2(textWidth, MenuViews.TileSize));
        panel.noPrizes = none.gameObject;

        var play = DefaultControls.CreateButton("Play", page.transform, "Play", new Vector2(textWidth, 96f), Teal, Color.White, 44);
        PauseMenu.Place(play.rectTransform, new Vector2(textLeft, 560f), new Vector2(textWidth, 96f));
        play.onClick.AddListener(panel.Play);
        panel.playButton = play.gameObject;
        // Lies in exactly the same box as Play; the panel gets both so that the price can stand
        // where the button would be.
        var note = DefaultControls.CreateText("PriceNote", page.transform, "", 32, Ink, TextAnchor.MiddleCenter);
        note.fontStyle = FontStyle.Bold;
        PauseMenu.Place(note.rectTransform, new Vector2(textLeft, 560f), new Vector2(textWidth, 96f));
        panel.priceNote = note;

        // one dot per map under everything
        var count = MapsManager.Instance?.maps.Count ?? 0;
        // The count is taken once, at build time: with no MapsManager yet there are no dots, and
        // maps added later get none.
        var dots = new Image[count];
        // Dots of 18 with gaps of 14 between them: three maps give 54 + 28 = 82, so the dots start
        // at 599, 631 and 663. Max keeps the width at 0, not -14, when there are no maps.
        var dotsWidth = (count * 18f) + (Math.Max(0, count - 1) * 14f);
        for (var i = 0; i < count; i++)
        {
            var dot = DefaultControls.CreateImage("Dot" + i, page.transform, new Vector2(18f, 18f), Line);
            dot.sprite = UiSprites.Circle;
            dot.raycastTarget = false;
            PauseMenu.Place(dot.rectTransform, new Vector2(((size.X - dotsWidth) / 2f) + (i * 32f), 700f), new Vector2(18f, 18f));
            dots[i] = dot;
        }

        panel.pageDots = dots;

        // the arrows sit on the card's edges, halfway down
        panel.prevButton = Arrow(page.transform, "Prev", false, new Vector2(-48f, 222f), panel.PrevMap);
        // Half of the 96 wide circle hangs over the card's edge. The height centres it on the
        // picture: 222 + 48 = 270, and the picture's middle is 60 + 210.
        panel.nextButton = Arrow(page.transform, "Next", true, new Vector2(size.X - 48f, 222f), panel.NextMap);

        var back = DefaultControls.CreateButton("Back", card, "Back", new Vector2(iconSize.X, 96f), Sand, Ink, 40);
        PauseMenu.Place(back.rectTransform, new Vector2(60f, 560f), new Vector2(iconSize.X, 96f));
        // Replaces the action Modal set, so the back key and the Back button both close through
        // the panel's own code. Modal's close listener still hands the keys back.
        focus.onBack = panel.Close;
        back.onClick.AddListener(panel.Close);

        focus.items.Add(play);
        focus.items.Add(back);
        // Arrow returns the object because the panel keeps it as one; its Button is fetched again
        // here for the navigation.
        focus.items.Add(panel.prevButton.GetComponent<Button>()!);
        focus.items.Add(panel.nextButton.GetComponent<Button>()!);
        // Only the sign counts: a negative step turns back one map, anything else turns forward
        // one, whatever its size.
        focus.onPage = by =>
        {
            if (by < 0)
            {
                panel.PrevMap();
            }
            else
            {
                panel.NextMap();
            }
        };
        return panel;
    }

    /// <summary>
    /// Makes a round button with the chevron as a child that ignores the pointer, so the whole
    /// circle takes the click. The Button must stay on the returned object, since BuildLevelPanel
    /// looks for it there.
    /// </summary>
    private static GameObject Arrow(Transform parent, string name, bool right, Vector2 at, Action click)
    {
        var b = DefaultControls.CreateImage(name, parent, new Vector2(96f, 96f), Teal);
        b.sprite = UiSprites.Circle;
        PauseMenu.Place(b.rectTransform, at, new Vector2(96f, 96f));
        var button = b.gameObject.AddComponent<Button>();
        button.targetGraphic = b;
        button.pressedScale = 0.92f;
        button.onClick.AddListener(click);
        var glyph = DefaultControls.CreateImage("Glyph", b.transform, new Vector2(56f, 56f), Color.White);
        glyph.sprite = MenuArt.Chevron(right);
        glyph.raycastTarget = false;
        return b.gameObject;
    }
}
