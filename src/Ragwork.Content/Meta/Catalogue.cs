using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Meta;
using Ragwork.Services;

namespace Ragwork.Content.Meta;

/// <summary>
/// The game's maps, items and loading hints, and the application-wide managers that hold them,
/// made once per run the first time one of the game's scenes is built. The harbour is the map
/// sold for coins: the first map is always open and the workshop is the road on from the
/// tutorial, so the last and largest level, with the golem, is the one to save up for.
/// </summary>
public static class Catalogue
{
    public const string TutorialId = "tz.map.tutorial";
    public const string WorkshopId = "tz.map.workshop";
    public const string HarbourId = "tz.map.harbour";

    /// <summary>What the harbour costs.</summary>
    public const int HarbourPrice = 150;

    public const string PirateCoatId = "tz.cust.bdy.coat";
    public const string TricornId = "tz.cust.hed.tricorn";
    public const string EyePatchId = "tz.cust.fce.patch";
    public const string PiratePackId = "tz.pack.pirate";

    /// <summary>The hints the loading screen picks from.</summary>
    public static IReadOnlyList<string> LoadingHints { get; } =
    [
        "Raise both arms under a bar, then jump to catch it.",
        "A hand takes whatever face it meets: reach for the edge of a crate, not its middle.",
        "Go limp to tumble down a slope, and get up again at the bottom.",
        "Lost the way? The ? button lights up what the task needs.",
        "A checkpoint remembers the crates and boxes as they were when you reached it.",
        "Lean into a heavy crate and keep pushing: it gets going slowly.",
        "Levers swing across their faces: grab the handle and walk past it.",
        "Continue picks up at your last checkpoint.",
    ];

    /// <summary>The maps in catalogue order: id, display name, description, scene, price.</summary>
    public static IReadOnlyList<(string Id, string Name, string Description, string Scene, int Price)> Maps { get; } =
    [
        (TutorialId, "Korvale", "Walk, jump, carry and climb your way over the lava fields to the finish island.", TutorialScene.SceneName, 0),
        (WorkshopId, "The Workshop", "Buttons, plates, a keypad, a lift and two moody generators stand between you and the lab.", TitleScene.WorkshopScene, 0),
        (HarbourId, "The Harbour", "Cross the water on the punt, mine the ore, open the yard and stop the stone golem.", TitleScene.HarbourScene, HarbourPrice),
    ];

    /// <summary>
    /// Makes the maps manager, the catalogue, the video configuration and the loading screen's
    /// hints when this run has none yet; each survives every scene change.
    /// </summary>
    public static void Ensure()
    {
        if (MapsManager.Instance is null)
        {
            BuildMaps();
        }

        if (AdsManager.instance is null)
        {
            new GameObject("AdsManager").AddComponent<AdsManager>();
        }

        if (ProductsManager.Instance is null && MapsManager.Instance is { } maps)
        {
            BuildProducts(maps);
        }

        if (Loading.Instance is null)
        {
            Interface.LoadingScreen.Build();
        }
    }

    private static void BuildMaps()
    {
        // the maps go in before the manager, which gathers its children on first use
        var root = new GameObject("MapsManager");
        foreach (var (id, name, description, scene, price) in Maps)
        {
            var go = new GameObject(id);
            go.transform.SetParent(root.transform, false);
            var map = go.AddComponent<Map>();
            map.id = id;
            map._name = name;
            map._description = description;
            map.scene = scene;
            map.price = price;
            map.icon = Interface.Menu.MenuArt.MapIcon(id);
        }

        root.AddComponent<MapsManager>();
    }

    private static void BuildProducts(MapsManager maps)
    {
        var root = new GameObject("ProductsManager");
        var list = new GameObject(ProductsManager.ItemsChild);
        list.transform.SetParent(root.transform, false);
        var tutorial = maps.GetMapByID(TutorialId);
        var workshop = maps.GetMapByID(WorkshopId);
        var harbour = maps.GetMapByID(HarbourId);

        Item Add(string id, string name, string description, Item.Type type, Item.Rarity rarity, Map? mission = null, Item.Set set = Item.Set.No) =>
            Make<Item>(list.transform, id, name, description, type, rarity, mission, set);

        // what the character wears when nothing else is chosen
        Add(Item.StandardBodyId, "Plain shirt", "The shirt you started in.", Item.Type.Body, Item.Rarity.Regular);
        Add(Item.StandardLegsId, "Plain trousers", "The trousers you started in.", Item.Type.Legs, Item.Rarity.Regular);

        // won on the maps
        Add("tz.cust.hed.cap", "Flat cap", "Earned on the lava fields of Korvale.", Item.Type.Head, Item.Rarity.Common, tutorial);
        Add("tz.cust.fce.goggles", "Welding goggles", "Tinted glass for a bright workshop.", Item.Type.Face, Item.Rarity.Great, workshop);
        Add("tz.cust.bdy.overalls", "Work overalls", "Patched at the knees, pockets full of bolts.", Item.Type.Body, Item.Rarity.Rare, workshop);
        var wrench = Add("tz.cust.acc.wrench", "Brass wrench", "Watch a video on the win screen to take it home.", Item.Type.Accessories, Item.Rarity.Epic, workshop);
        wrench.forAds = true;
        wrench.moneyCompensation = 5;
        Add("tz.cust.lgs.boots", "Sea boots", "Dry feet on a wet quay.", Item.Type.Legs, Item.Rarity.Great, harbour);
        var tricorn = Add(TricornId, "Tricorn", "The golem's old keeper wore it.", Item.Type.Head, Item.Rarity.Legendary, harbour, Item.Set.Pirate);
        var patch = Add(EyePatchId, "Eye patch", "For squinting at the horizon.", Item.Type.Face, Item.Rarity.Rare, harbour, Item.Set.Pirate);

        // from the daily calendar, the achievements and the shop
        var beanie = Add("tz.cust.hed.beanie", "Wool beanie", "A winter present.", Item.Type.Head, Item.Rarity.Common);
        beanie.daily = Item.Daily.Winter;
        var scarf = Add("tz.cust.acc.scarf", "Striped scarf", "A present for coming back.", Item.Type.Accessories, Item.Rarity.Great);
        scarf.daily = Item.Daily.Regular;
        var medal = Add("tz.cust.acc.medal", "Gold medal", "For finishing every map.", Item.Type.Accessories, Item.Rarity.Legendary);
        medal.achievement = true;
        var cargo = Add("tz.cust.lgs.cargo", "Cargo trousers", "Room for every tool.", Item.Type.Legs, Item.Rarity.Common);
        cargo.price = 40;
        var coat = Add(PirateCoatId, "Pirate coat", "Long, red and brass-buttoned.", Item.Type.Body, Item.Rarity.Epic, set: Item.Set.Pirate);

        var pack = Make<ItemsPack>(list.transform, PiratePackId, "Pirate set", "Coat, tricorn and eye patch together.", Item.Type.Pack, Item.Rarity.Epic, null, Item.Set.Pirate);
        pack.price = 120;
        foreach (var item in new[] { coat, tricorn, patch })
        {
            pack.includeItems.Add(item);
            item.availableInPack = pack;
        }

        root.AddComponent<ProductsManager>();
    }

    private static T Make<T>(Transform parent, string id, string name, string description, Item.Type type, Item.Rarity rarity, Map? mission, Item.Set set)
        where T : Item, new()
    {
        var go = new GameObject(id);
        go.transform.SetParent(parent, false);
        var item = go.AddComponent<T>();
        item.id = id;
        item._name = name;
        item._description = description;
        item.type = type;
        item.rarity = rarity;
        item.set = set;
        item.icon = Interface.PanelArt.ForSlot(type);
        if (mission is not null)
        {
            item.availableInMission = mission;
            mission.prizes.Add(item);
        }

        return item;
    }
}
