/*
 * Checks the maps and items the game creates for itself: how the managers come to exist, the order
 * and price of the maps, and the rules the item list keeps. Preferences are switched to memory
 * stores before each test, so each starts as a new player. Most tests call Catalogue.Ensure
 * directly, while the first gets the managers by loading a scene. After that the static Instance
 * properties give access to the maps and products.
 */
using Ragwork.Content.Meta;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Storage;
using Ragwork.Meta;

namespace Ragwork.Content.Tests.Meta;

/// <summary>The game's own maps and items, made with the first scene of a run, and the road through them.</summary>
public sealed class CatalogueTests : IDisposable
{
    private readonly GameLoop _loop = new();

    public CatalogueTests()
    {
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
    }

    /// <summary>
    /// The loop closes first, so anything written while it shuts down still goes to the memory
    /// stores and not to the default ones.
    /// </summary>
    public void Dispose()
    {
        _loop.Dispose();
        Preferences.ResetDefaults();
    }

    /// <summary>
    /// Works only once the managers exist, after Catalogue.Ensure or a scene load; before that
    /// Instance is null and this throws.
    /// </summary>
    private static IReadOnlyList<Map> Maps => MapsManager.Instance!.maps;

    /// <summary>
    /// One letter per map in list order: A for available, $ for sold for coins, X for anything
    /// else. "AX$" is an open tutorial, a closed workshop and a harbour for sale.
    /// </summary>
    private static string Road() => string.Concat(Maps.Select(m => m.availability switch
    {
        Item.Availability.Available => "A",
        Item.Availability.Coins => "$",
        _ => "X",
    }));

    [Fact]
    public void A_level_started_on_its_own_comes_with_the_managers_and_is_the_current_map()
    {
        // Ensure is never called here: the managers have to come from loading a scene registered
        // through the catalogue.
        SceneCatalog.Register(_loop.Scenes, new Empty(TitleScene.WorkshopScene));
        SceneCatalog.Register(_loop.Scenes, new Empty("playground"));
        _loop.Scenes.LoadSceneNow(TitleScene.WorkshopScene);
        Assert.Equal(Catalogue.WorkshopId, MapsManager.Instance?.currentMap?.id);

        // the managers outlive the scene, and a scene that is no map leaves the current map be
        _loop.Scenes.LoadSceneNow("playground");
        Assert.Equal(Catalogue.WorkshopId, MapsManager.Instance?.currentMap?.id);
        // Finding exactly one of each after two loads shows that the second load did not make
        // another set.
        Assert.Single(GameObject.FindObjectsOfType<MapsManager>());
        Assert.Single(GameObject.FindObjectsOfType<ProductsManager>());
    }

    [Fact]
    public void The_maps_are_the_three_levels_in_order_and_the_harbour_is_sold()
    {
        Catalogue.Ensure();
        Assert.Equal([TutorialScene.SceneName, TitleScene.WorkshopScene, TitleScene.HarbourScene], Maps.Select(m => m.scene));
        Assert.All(Maps, m => Assert.NotNull(SceneCatalog.Find(m.scene)));
        Assert.Equal([0, 0, Catalogue.HarbourPrice], Maps.Select(m => m.price));
        Assert.All(Maps, m => Assert.False(string.IsNullOrWhiteSpace(m.name) || string.IsNullOrWhiteSpace(m.description)));
        Assert.Equal(3, Maps.Select(m => m.id).Distinct().Count());
    }

    [Fact]
    public void A_new_player_goes_tutorial_then_workshop_and_buys_the_harbour_with_exactly_its_price()
    {
        Catalogue.Ensure();
        var maps = MapsManager.Instance!;
        Assert.Equal("AX$", Road());

        // No scene is loaded in this test, so the current map is set by hand before it is
        // completed.
        maps.currentMap = Maps[0];
        Maps[0].Complete();
        Assert.Equal("AA$", Road());
        // Completing the tutorial stores the map that comes next, not the one just finished.
        Assert.Equal(Catalogue.WorkshopId, Preferences.Secure.GetString(SaveManager.SavedMapKey));
        Assert.False(Preferences.Secure.HasKey(SaveManager.SaveKey), "the tutorial never writes a save");

        // the harbour waits for its coins: after the workshop the road goes back to the title
        maps.currentMap = Maps[1];
        Maps[1].Complete();
        Assert.Equal("", Preferences.Secure.GetString(SaveManager.SavedMapKey));

        // The purse holds exactly the price, so the purchase must accept an equal amount and leave
        // nothing over.
        Preferences.Secure.SetInt(MoneyManager.MoneyKey, Catalogue.HarbourPrice);
        _loop.RunFrame(1f / 60f);
        Assert.True(ProductsManager.Instance!.BuyForCoins(Maps[2], null));
        Assert.Equal(0, MoneyManager.GetMoney());
        Assert.Equal("AAA", Road());
        Assert.Same(Maps[2], maps.nextMap);
    }

    [Fact]
    public void The_first_catalogue_covers_every_slot_rarity_and_way_of_getting_an_item()
    {
        Catalogue.Ensure();
        // The product list is not relied on straight after Ensure; a few frames run first, and
        // isBuilt confirms that it is complete.
        for (var i = 0; i < 3; i++)
        {
            _loop.RunFrame(1f / 60f);
        }

        var products = ProductsManager.Instance!;
        Assert.True(products.isBuilt);
        var items = products.items;
        // Items are looked up by id, so two with the same id could not be told apart.
        Assert.Equal(items.Count, items.Select(i => i.id).Distinct().Count());
        // Packs are left out of the count because they only bundle items that are already counted.
        Assert.InRange(items.Count(i => i.type != Item.Type.Pack), 12, 20);

        Assert.Equal(Item.Type.Body, products.GetItem(Item.StandardBodyId)?.type);
        Assert.Equal(Item.Type.Legs, products.GetItem(Item.StandardLegsId)?.type);
        Assert.All(new[] { Item.StandardBodyId, Item.StandardLegsId }, id => Assert.Equal(Item.Availability.Available, products.GetItem(id)!.availability));

        foreach (var slot in new[] { Item.Type.Head, Item.Type.Face, Item.Type.Accessories, Item.Type.Body, Item.Type.Legs })
        {
            Assert.True(items.Count(i => i.type == slot) >= 2, $"{slot} has a choice");
        }

        // Both sides are in ascending order, so they are equal only if each rarity occurs on at
        // least one item.
        Assert.Equal(Enum.GetValues<Item.Rarity>(), items.Select(i => i.rarity).Distinct().Order());
        var pack = Assert.Single(items.OfType<ItemsPack>());
        Assert.True(pack.includeItems.Count >= 2);
        // The link must hold both ways: the pack lists the item and the item points back to the
        // same pack object.
        Assert.All(pack.includeItems, i => Assert.Same(pack, i.availableInPack));
        Assert.Contains(items, i => i.forAds && i.moneyCompensation > 0 && i.availableInMission is not null);
        Assert.Contains(items, i => i.availability == Item.Availability.Achievement);
        Assert.Contains(items, i => i.availability == Item.Availability.Daily);

        // every map unlocks something, and each prize belongs to the map that lists it
        Assert.All(Maps, m => Assert.NotEmpty(m.prizes));
        Assert.All(Maps, m => Assert.All(m.prizes, p => Assert.Same(m, p.availableInMission)));
        Assert.All(Maps, m => Assert.Equal(m.prizes.Count, m.prizes.Distinct().Count()));
        Assert.Equal(Catalogue.LoadingHints.Count, Catalogue.LoadingHints.Distinct().Count());
        Assert.Equal(Catalogue.LoadingHints, Loading.Instance!.hints);
    }

    /// <summary>
    /// A scene with no objects of its own, so managers found after loading it cannot have come from
    /// its content.
    /// </summary>
    private sealed class Empty(string name) : ISceneDefinition
    {
        public string Name => name;

        public void Build(Scene scene)
        {
        }
    }
}
