/*
 * Checks the loading screen, prize tiles, win panel and coin counter by their drawn pixels as well
 * as their state. The constructor puts preferences in memory and then begins the interface on a
 * dark ground; Dispose takes both down in the opposite order. Each test builds its panel, runs
 * enough frames for an animation to move or settle, captures the window, and counts the pixels
 * inside an element's box that pass a colour test. The boxes come from the live layout, so they
 * are taken only after frames have run.
 */
using System.Numerics;
using Ragwork.Content.Interface;
using Ragwork.Desktop.Tests.UI;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.Meta;

namespace Ragwork.Desktop.Tests.Interface;

/// <summary>
/// The loading screen, the prize tiles and the coin counter as drawn in the window. Set
/// RAGWORK_SHOTS to a folder to keep each picture.
/// </summary>
[Collection("window")]
public sealed class PrizePanelsWindowTests : UiWindowFixture, IDisposable
{
    private const string Hint = "Grab the ledge with both hands, then pull yourself up.";

    /// <summary>
    /// About (5, 13, 51) in bytes, dark enough that bare ground fails the Light, Gold and Green
    /// tests.
    /// </summary>
    private static readonly Color Ground = new(0.02f, 0.05f, 0.2f);

    public PrizePanelsWindowTests(WindowFixture window)
        : base(window)
    {
        // Set before Begin, so that whatever it creates already finds the memory stores.
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        Begin(Ground);
    }

    /// <summary>
    /// This hides the base method instead of overriding it. Because the class lists IDisposable
    /// again, a call through the interface lands here; without that it would reach the base method
    /// and the preferences would stay replaced. The base has to be called by hand.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        Preferences.ResetDefaults();
    }

    /// <summary>
    /// Returns the capture whether or not it is saved, so the assertions see the same picture with
    /// RAGWORK_SHOTS set or unset.
    /// </summary>
    private RgbaImage Shot(string name)
    {
        var image = Capture();
        if (Environment.GetEnvironmentVariable("RAGWORK_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            DesktopHost.SavePng(image, Path.Combine(folder, name + ".png"));
        }

        return image;
    }

    /// <summary>
    /// Hits divided by the box's area: 300 hits in a 100 by 50 box give 0.06. The floor of 1 keeps
    /// an empty box from dividing by zero.
    /// </summary>
    private static float Share(RgbaImage img, (int X0, int Y0, int X1, int Y1) box, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        Count(img, box, test) / (float)Math.Max(1, (box.X1 - box.X0) * (box.Y1 - box.Y0));

    private static bool Light((byte R, byte G, byte B, byte A) p) => Luma(p) > 200f;

    private static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G > 110 && p.B < 90;

    /// <summary>
    /// Asks for green's lead over the other channels, not its level, so white fails while (80, 200,
    /// 100) passes.
    /// </summary>
    private static bool Green((byte R, byte G, byte B, byte A) p) => p.G > p.R + 60 && p.G > p.B + 40;

    /// <summary>
    /// Compares channel by channel and ignores alpha: a difference of 11 passes, 12 does not.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B, byte A) q) =>
        Math.Abs(p.R - q.R) < 12 && Math.Abs(p.G - q.G) < 12 && Math.Abs(p.B - q.B) < 12;

    [Fact]
    public void The_loading_screen_covers_everything_with_a_turning_icon_and_a_hint_until_it_is_closed_across_a_scene_load()
    {
        Window.Host.Loop.Scenes.Register("first", _ => { });
        Window.Host.Loop.Scenes.Register("bright", _ =>
        {
            var canvas = DefaultControls.CreateCanvas("Bright");
            // Pure red is far from both the ground and the sheet, so a scene showing through would
            // be plain at a single pixel.
            DefaultControls.CreateStretched("Red", canvas.transform).gameObject.AddComponent<Image>().color = new Color(1f, 0f, 0f);
        });
        var loading = LoadingScreen.Build([Hint]);
        Frames(2);
        // The pixel at (20, 20) is read again with the screen open, after the scene load and after
        // closing, and each reading is judged against an earlier one or the scene's red.
        var ground = Capture().At(20, 20);

        Loading.Open();
        Frames(40);
        // Single also checks that exactly one icon is active; none or two would throw.
        var shown = loading.loadingIcons.Single(i => i!.ActiveSelf)!.GetComponent<RectTransform>()!;
        // the icon turns, so its box is taken around its centre
        var centre = Centre(shown);
        // Turns canvas units, laid out for a height of 1080, into pixels: an icon 200 wide on a
        // 720 high screen gives 200 * 0.5 * 720 / 1080, cut to 66.
        var half = (int)(shown.rect.width * 0.5f * Screen.Height / 1080f);
        var icon = ((int)centre.X - half, (int)centre.Y - half, (int)centre.X + half, (int)centre.Y + half);
        var first = Shot("loading");
        Frames(12);
        var later = Capture();
        var back = first.At(20, 20);

        Assert.False(Near(back, ground), "the sheet hides what was under it");
        Assert.Equal(Hint, loading.hintText!.text);
        Assert.True(Share(first, Box(loading.hintText.rectTransform), Light) > 0.02f, "the hint is drawn");
        Assert.True(Count(first, icon, p => p.R > 180 && p.G > 120 && p.B < 120) > 200, $"the icon is drawn in {icon}");
        Assert.True(Differs(first, later, icon) > 100, "the icon turns from frame to frame");

        // a scene loaded behind it does not show through, and the screen survives the load
        Window.Host.Loop.Scenes.LoadScene("bright");
        Frames(10);
        var during = Capture();
        Assert.True(Near(during.At(20, 20), back), "the new scene stays behind the screen");
        Assert.Same(loading, Loading.Instance);

        Loading.Close();
        Frames(60);
        var after = Shot("loading-closed");
        // This also gives the check during the load its meaning: the red proves that the scene
        // really was loaded, and not merely absent, while the sheet hid it.
        Assert.True(after.At(20, 20).R > 200 && after.At(20, 20).G < 40, "closed, the scene shows");
    }

    [Fact]
    public void A_prize_tile_shows_an_item_in_its_rarity_colour_and_coins_with_their_count_and_video_button()
    {
        var row = DefaultControls.CreateRect("Row", Canvas.transform, new Vector2(700f, 260f));
        var across = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        across.spacing = 40f;
        across.childAlignment = TextAnchor.MiddleCenter;
        // With control and expansion off, the row only places the tiles and leaves them the size
        // they were built with.
        across.childControlWidth = across.childControlHeight = false;
        across.childForceExpandWidth = across.childForceExpandHeight = false;

        var item = new GameObject("Goggles").AddComponent<Item>();
        item.id = "test.goggles";
        item.rarity = Item.Rarity.Epic;
        item.type = Item.Type.Face;
        item.daily = Item.Daily.Regular;
        item.icon = PanelArt.ForSlot(Item.Type.Face);
        var itemTile = PrizeTileView.Build(row.transform);
        itemTile.SetItem(item);
        var coins = PrizeTileView.Build(row.transform);
        coins.SetGold(3, Item.Availability.Ads);
        var paid = PrizeTileView.Build(row.transform);
        // Unlike the three coins above, offered for a video, this one is available outright, so it
        // should show neither a padlock nor a video button.
        paid.SetGold(1, Item.Availability.Available);
        Frames(60);
        var shot = Shot("prize-tiles");

        var card = Box(itemTile.panelImage!.rectTransform);
        // A strip ten pixels wide just inside the left edge, 60 pixels short of top and bottom,
        // holds card face and none of the picture. The card must be over 120 pixels high, or the
        // strip is empty and its share is 0.
        Assert.True(Share(shot, (card.X0 + 6, card.Y0 + 60, card.X0 + 16, card.Y1 - 60), p => p.R > p.G + 60) > 0.8f, "the epic tile is red");
        Assert.True(Count(shot, Box(itemTile.itemIcon!.rectTransform), p => Luma(p) < 80f) > 300, "the goggles are drawn on the disc");
        // The padlock is found by its object name, so renaming that child breaks this lookup and
        // the one for the paid coin.
        Assert.True(Count(shot, Box(itemTile.lockObject!.transform.Find("Padlock")!.GetComponent<RectTransform>()!), p => p.R > 180 && p.B < 120) > 100, "the prize not paid yet is locked");

        Assert.True(Count(shot, Box(coins.goldIcon!.rectTransform), Gold) > 1500, "the coin is drawn");
        Assert.Equal("3x", coins.countText!.text);
        Assert.True(Count(shot, Box(coins.countText.rectTransform), p => Luma(p) < 90f) > 40, "its count is drawn");
        Assert.True(coins.adsButton!.gameObject.ActiveInHierarchy);
        Assert.True(Count(shot, Box(coins.adsButton.GetComponent<RectTransform>()!), p => p.G > p.R + 40 && p.B > p.R + 20) > 500, "the video button is teal in a level");

        // the coin paid at once has lost its lock
        Assert.Equal(0, Count(shot, Box(paid.lockObject!.transform.Find("Padlock")!.GetComponent<RectTransform>()!), p => Luma(p) < 70f));
        Assert.False(paid.adsShown);
    }

    [Fact]
    public void The_win_panel_shows_the_maps_prize_tiles_inside_its_card_and_a_prize_paid_loses_its_lock()
    {
        var maps = new GameObject("Maps");
        var map = new GameObject("m").AddComponent<Map>();
        map.transform.SetParent(maps.transform, false);
        map.id = "m";
        var manager = maps.AddComponent<MapsManager>();
        manager.currentMap = map;
        foreach (var (id, rarity, type) in new[] { ("t.cap", Item.Rarity.Rare, Item.Type.Head), ("t.boots", Item.Rarity.Legendary, Item.Type.Legs) })
        {
            var item = new GameObject(id).AddComponent<Item>();
            item.id = id;
            item.rarity = rarity;
            item.type = type;
            item.icon = PanelArt.ForSlot(type);
            item.availableInMission = map;
            map.prizes.Add(item);
        }

        // The current map and its prizes are set up first: nothing after this line hands them to
        // the panel, yet the tiles must exist three frames later.
        var hud = LevelHud.Create();
        Frames(3);
        var tiles = hud.levelComplete!.prizes;
        Assert.Equal(2, tiles.Count);
        Assert.Same(hud.buyComplete, BuyComplete.Instance);

        hud.ShowWinScreen();
        hud.levelComplete.GivePrizes();
        Frames(60);
        var shot = Shot("win-prizes");
        var card = Box(hud.levelComplete.GetComponentsInChildren<Image>(true).First(i => i.name == "Card").rectTransform);
        foreach (var tile in tiles)
        {
            var box = Box(tile.panelImage!.rectTransform);
            // The comparison is strict on all four sides, so a tile that only touches the card's
            // edge fails too.
            Assert.True(box.X0 > card.X0 && box.X1 < card.X1 && box.Y0 > card.Y0 && box.Y1 < card.Y1, $"tile {box} inside the card {card}");
            Assert.True(Count(shot, Box(tile.itemIcon!.rectTransform), p => Luma(p) < 80f) > 200, "the prize's picture shows");
            // The open flag alone is not enough: a lock still at a scale of exactly 1 fails, which
            // shows that the animation has run.
            Assert.True(tile.open && !tile.lockObject!.transform.LocalScale.X.Equals(1f), "the lock has opened away");
        }

        // Tiles keep the order in which the prizes were added, rare cap first and legendary boots
        // second. A fifth of the box is enough, since the picture covers part of the panel.
        Assert.True(Share(shot, Box(tiles[0].panelImage!.rectTransform), p => p.B > p.R + 60) > 0.2f, "the rare tile is blue");
        Assert.True(Share(shot, Box(tiles[1].panelImage!.rectTransform), p => p.R > 200 && p.G > 180 && p.B < p.G - 40) > 0.2f, "the legendary one gold");
    }

    [Fact]
    public void The_coin_counter_pulses_green_on_a_gain_and_settles_white_on_the_new_balance()
    {
        var counter = CoinCounter.Build(Canvas.transform);
        Frames(5);
        // One box serves all the captures, so the counts before, during and after the pulse cover
        // the same pixels.
        var label = Box(counter.moneyText!.rectTransform);
        Assert.Equal(0, Count(Capture(), label, Green));

        // The counter is not told of the gain here; it has to pick up the new balance by itself.
        MoneyManager.AddMoney(50);
        // Eight frames land inside the pulse, and the 60 that follow are enough for it to end.
        Frames(8);
        var pulse = Shot("counter-pulse");
        Frames(60);
        var settled = Shot("counter-settled");

        Assert.True(Count(pulse, label, Green) > 150, "the label swells green");
        Assert.Equal(0, Count(settled, label, Green));
        Assert.True(Count(settled, label, Light) > 150, "and settles white");
        // Expects exactly 50, so the balance must start at zero. The text is built by the shared
        // formatter, which keeps the number format out of this test.
        Assert.Equal(MoneyCounter.Label(50), counter.moneyText.text);
    }

    /// <summary>
    /// Counts the pixels that are not Near each other, so small shading noise is left out. The box
    /// is clipped to the first picture only, so both pictures must be the same size.
    /// </summary>
    private static int Differs(RgbaImage a, RgbaImage b, (int X0, int Y0, int X1, int Y1) box)
    {
        var n = 0;
        for (var y = Math.Max(0, box.Y0); y < Math.Min(a.Height, box.Y1); y++)
        {
            for (var x = Math.Max(0, box.X0); x < Math.Min(a.Width, box.X1); x++)
            {
                if (!Near(a.At(x, y), b.At(x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
