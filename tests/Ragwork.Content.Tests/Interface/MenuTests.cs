/*
 * Plays the title menu by key or pad presses alone and checks which panel is on top, what is
 * ringed, what is bought and which level loads. The constructor registers the game's scenes and
 * then puts empty builders in place of the levels, so a started level only adds its scene's name
 * to _built. Tests write money and saves into the in-memory preferences first and then call
 * OpenMenu, since the menu reads them as it comes up. Press turns a key or pad name into the
 * controls bound to it, and Focused tells where the ring is.
 */
using Ragwork.Content.Interface;
using Ragwork.Content.Interface.Menu;
using Ragwork.Content.Meta;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.Input;
using Ragwork.Meta;
using Ragwork.Services;

namespace Ragwork.Content.Tests.Interface;

/// <summary>
/// The menu as a player drives it: the keys or the pad only (pressed through the game's bindings,
/// one frame down as a hand presses), with the levels standing in as empty scenes that note their loading.
/// </summary>
public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// Saved progress for a level; with a known saved map, any text that is not empty makes the
    /// play button read Continue.
    /// </summary>
    private const string SomeSave = """{"completedQuests":2}""";

    private readonly GameLoop _loop = new();
    private readonly List<string> _built = [];
    private readonly List<LogEntry> _logged = [];

    public MenuTests()
    {
        Screen.SetSize(1280, 720);
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        // Press looks its names up in the active bindings, so they must be the defaults for
        // "Enter" or "PadA" to work the expected controls.
        InputBindings.Active = GameControls.Defaults;
        Log.MessageLogged += _logged.Add;
        SceneCatalog.RegisterAll(_loop.Scenes);
        foreach (var (_, _, _, scene, _) in Catalogue.Maps)
        {
            // Comes after RegisterAll so that these builders replace the levels' own. Each turn of
            // the loop has its own scene variable, so each builder notes its own name.
            _loop.Scenes.Register(scene, _ => _built.Add(scene));
        }

        PauseMenu.Ensure();
    }

    /// <summary>The same walk through the menu by the keyboard and by the pad.</summary>
    public static TheoryData<string, string, string, string, string, string, string> Devices => new()
    {
        { "keys", "Up", "Down", "Right", "Enter", "Escape", "Tab" },
        { "pad", "PadDPadUp", "PadDPadDown", "PadDPadRight", "PadA", "PadB", "PadRightBumper" },
    };

    private static MenuController Menu => MenuController.Instance!;

    private static LevelPanel Panel => Menu.levelPanel!;

    private static IReadOnlyList<Map> Maps => MapsManager.Instance!.maps;

    public void Dispose()
    {
        Log.MessageLogged -= _logged.Add;
        _loop.Dispose();
        Preferences.ResetDefaults();
        // A test that fails halfway through Press leaves a control held, and the input is static,
        // so it is cleared for the next one.
        VirtualInput.Reset();
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _loop.RunFrame(1f / 60f);
        }
    }

    private void OpenMenu()
    {
        _loop.Scenes.LoadSceneNow(TitleScene.SceneName);
        Frames(60);
    }

    /// <summary>A key or pad button down for one frame through the bindings, then up for a few.</summary>
    private void Press(string name)
    {
        // "PadA" loses its first three letters and is parsed as the pad button A, while "Enter"
        // goes to the key parser. A name that is neither fails the assertion below, which prints
        // it.
        var pad = name.StartsWith("Pad", StringComparison.Ordinal) ? Enum.Parse<PadButton>(name[3..]) : PadButton.None;
        var key = pad == PadButton.None && Keys.TryParse(name, out var k) ? k : Key.None;
        Assert.True(pad != PadButton.None || key != Key.None, name);
        if (key != Key.None)
        {
            // The raw key press is queued besides the bound controls, for code that listens to
            // keys and not to controls.
            VirtualInput.AddKeyPress(key);
        }

        // One key can work several controls, and they go down together. The list is fixed here, so
        // the same ones are released afterwards even if the frame changes the bindings.
        var down = InputBindings.Active.Actions.Where(a => (pad != PadButton.None && (a.Pad & pad) != 0) || a.Uses(key)).ToList();
        foreach (var a in down)
        {
            if (a.Kind == BindingKind.Button)
            {
                VirtualInput.SetButton(a.Control, true);
            }
            else
            {
                VirtualInput.SetAxis(a.Control, a.Kind == BindingKind.AxisPlus ? 1f : -1f);
            }
        }

        Frames(1);
        foreach (var a in down)
        {
            if (a.Kind == BindingKind.Button)
            {
                VirtualInput.SetButton(a.Control, false);
            }
            else
            {
                VirtualInput.SetAxis(a.Control, 0f);
            }
        }

        Frames(3);
    }

    private void Press(string name, int times)
    {
        for (var i = 0; i < times; i++)
        {
            Press(name);
        }
    }

    /// <summary>The ringed control of the panel on top: a map's card by its map's id, anything else by its name.</summary>
    private static string? Focused => MenuFocus.Top?.Focused is { } f ? f.GetComponentInParent<MapButton>()?.map?.id ?? f.gameObject.Name : null;

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_player_continues_pages_the_maps_opens_the_coin_map_s_purchase_and_backs_out(string device, string up, string down, string right, string enter, string back, string page)
    {
        Preferences.Secure.SetInt("map_" + Catalogue.TutorialId, 1);
        Preferences.Secure.SetString(SaveManager.SavedMapKey, Catalogue.WorkshopId);
        Preferences.Secure.SetString(SaveManager.SaveKey, SomeSave);
        OpenMenu();
        Assert.Equal(MenuController.ContinueText, Menu.playLabel!.text);
        Assert.Same(Menu.playButton, Menu.focus!.Focused);

        // the level panel opens on the map to continue, and pages either way, stopping at the ends
        Press(down);
        // The first push only showed the ring on Play; this one moves it on to the next control.
        Press(down);
        Assert.Equal("ChooseMap", Focused);
        Press(enter);
        Assert.True(Panel.isOpen, device);
        Assert.Equal(Catalogue.WorkshopId, Panel.map!.id);
        Frames(30);
        Assert.True(Panel.panelFade!.canvasGroup.alpha > 0.99f, "the page does not show");
        // The keyboard pages with Left and Right, the pad with its two bumpers.
        var pageBack = device == "keys" ? "Left" : "PadLeftBumper";
        var pageOn = device == "keys" ? "Right" : page;
        // Each end is asked for twice: a second step past the harbour or the tutorial must leave
        // the page where it is.
        foreach (var (press, id) in new[] { (pageOn, Catalogue.HarbourId), (pageOn, Catalogue.HarbourId), (pageBack, Catalogue.WorkshopId), (pageBack, Catalogue.TutorialId), (pageBack, Catalogue.TutorialId) })
        {
            Press(press);
            Frames(20);
            Assert.Equal(id, Panel.map!.id);
            Assert.Equal(Panel.map.name, Panel.mapName!.text);
        }

        Assert.False(Panel.prevButton!.ActiveSelf);
        Press(back);
        Frames(20);
        Assert.False(Panel.isOpen);
        Assert.Same(Menu.focus, MenuFocus.Top);

        // the sold map's card asks first, and going back spends nothing
        Press(right, 3);
        // From ChooseMap the three steps pass the tutorial and the workshop and land on the
        // harbour's card.
        Assert.Equal(Catalogue.HarbourId, Focused);
        Press(enter);
        Assert.True(BuyConfirmation.Instance!.fade!.active);
        Assert.Equal(Catalogue.HarbourId, BuyConfirmation.Instance.currentMap!.id);
        // The ring starts on Cancel, so pressing Enter again without looking buys nothing.
        Assert.Equal("Cancel", Focused);
        Press(back);
        Frames(20);
        Assert.False(BuyConfirmation.Instance.fade!.active);
        Assert.Equal(Item.Availability.Coins, Maps[2].availability);
        Assert.Empty(_built);

        // back up to Continue, which restores the saved workshop
        Press(up, 4);
        // Four steps up from the harbour: the workshop, the tutorial, ChooseMap and Play.
        Assert.Equal("Play", Focused);
        Press(enter);
        Frames(40);
        Assert.Equal([Catalogue.Maps[1].Scene], _built);
        // Set when a save is being restored, which tells this start from a fresh one of the same
        // map.
        Assert.True(SaveManager.Instance!.loading);
        Assert.DoesNotContain(_logged, e => e.Kind is LogKind.Error);
    }

    [Theory]
    [InlineData(Catalogue.HarbourPrice, true)]
    [InlineData(Catalogue.HarbourPrice - 1, false)]
    public void The_coin_map_is_bought_on_Confirm_only_with_enough_coins_and_then_plays_from_its_card(int coins, bool bought)
    {
        Preferences.Secure.SetInt(MoneyManager.MoneyKey, coins);
        OpenMenu();
        var amount = GameObject.Find("Amount")!.GetComponent<Text>()!;
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), amount.text);

        Press("Down");
        Press("Right", 4);
        // Down shows the ring on Play, and the four steps right then pass ChooseMap and two cards.
        Assert.Equal(Catalogue.HarbourId, Focused);
        Press("Enter");
        Press("Right");
        Assert.Equal("Buy", Focused);
        Press("Enter");
        Frames(20);

        // The exact price is enough and leaves 0; one coin short, nothing is taken.
        Assert.Equal(bought ? 0 : coins, MoneyManager.GetMoney());
        Assert.Equal(bought ? "0" : amount.text, amount.text);
        Assert.Equal(bought ? Item.Availability.Available : Item.Availability.Coins, Maps[2].availability);
        // A refused purchase leaves the question open, while a successful one puts the completion
        // panel in its place.
        Assert.Equal(!bought, BuyConfirmation.Instance!.fade!.active);
        Assert.Equal(bought, BuyComplete.Instance!.fade!.active);
        var card = Menu.mapButtons[2];
        Assert.Equal(bought, !card.lockedIcon!.active && !card.buyIcon!.active);

        // the answer closes; the card plays the map now (or asks again)
        Press("Escape");
        Frames(20);
        Assert.Same(Menu.focus, MenuFocus.Top);
        // The ring is still on the harbour's card, so this Enter plays the map if it was bought
        // and otherwise only asks again.
        Press("Enter");
        Frames(40);
        Assert.Equal(bought ? [Catalogue.Maps[2].Scene] : [], _built);
    }

    [Theory]
    [InlineData("", "", MenuController.PlayText, 0)]
    [InlineData(Catalogue.WorkshopId, SomeSave, MenuController.ContinueText, 1)]
    [InlineData(Catalogue.WorkshopId, "", MenuController.PlayText, 1)] // the workshop is next, with nothing saved yet
    [InlineData("tz.map.gone", SomeSave, MenuController.PlayText, 0)] // a map this build has not: the first, with a log line
    public void Play_reads_Continue_over_a_saved_level_and_starts_the_map_to_continue(string savedMap, string save, string label, int map)
    {
        Preferences.Secure.SetString(SaveManager.SavedMapKey, savedMap);
        Preferences.Secure.SetString(SaveManager.SaveKey, save);
        OpenMenu();
        Assert.Equal(label, Menu.playLabel!.text);
        Press("Enter");
        Press("Enter");
        Frames(40);
        // Enter was pressed twice, yet the map may be loaded only once.
        Assert.Equal([Catalogue.Maps[map].Scene], _built);
        Assert.Equal(savedMap == "tz.map.gone", _logged.Any(e => e.Message.Contains("tz.map.gone", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_menu_lays_out_its_maps_once_the_catalogue_is_gathered()
    {
        // the catalogue waits for the video service, and the menu for the catalogue
        Catalogue.Ensure();
        GameObject.DestroyImmediate(AdsManager.instance!.gameObject);
        _loop.Scenes.Register("bare menu", new TitleScene().Build);
        _loop.Scenes.LoadSceneNow("bare menu");
        Frames(60);
        // A whole second without the video service must leave the menu waiting, with no cards laid
        // out.
        Assert.False(Menu.opened);
        Assert.Empty(Menu.mapButtons);

        new GameObject("AdsManager").AddComponent<AdsManager>();
        Frames(60);
        Assert.True(Menu.opened);
        Assert.Equal(Maps.Select(m => m.id), Menu.mapButtons.Select(b => b.map!.id));
        // The ring walks the controls in this order, and the other tests count their pushes by it,
        // so a control added in between changes those counts.
        Assert.Equal(["Play", "ChooseMap", .. Maps.Select(m => m.id), "Extras", "Settings", "Quit"], Menu.focus!.items.Select(s => s.GetComponentInParent<MapButton>()?.map?.id ?? s.gameObject.Name));
        Assert.True(Prize.InMenu);
    }

    [Fact]
    public void Escape_closes_the_top_panel_first_and_only_then_asks_to_quit()
    {
        OpenMenu();
        // The settings open over the level panel, so the first Escape belongs to them, the second
        // to the level panel and the third to the bare menu.
        Panel.Open();
        Frames(20);
        PauseMenu.Instance!.OpenSettings();
        Frames(20);
        Press("Escape");
        Assert.Equal(PauseMenu.View.None, PauseMenu.Instance.view);
        Assert.True(Panel.isOpen);
        Press("Escape");
        Assert.False(Panel.isOpen);
        Press("Escape");
        Assert.Equal(PauseMenu.View.ConfirmQuit, PauseMenu.Instance.view);
    }
}
