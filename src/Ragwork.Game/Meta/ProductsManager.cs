using System.Collections;
using Ragwork.Engine;
using Ragwork.Engine.Storage;
using Ragwork.Services;

namespace Ragwork.Meta;

/// <summary>
/// The item catalogue, one per application (kept across scene loads; a later copy destroys
/// itself): the active children of its "Items" child, in order, gathered once the video service
/// is there. It also grants items and sells maps for coins; each grant and each purchase is one
/// store commit, so a crash never leaves coins taken without the map.
/// </summary>
public sealed class ProductsManager : Behaviour
{
    /// <summary>The child whose children are the catalogue.</summary>
    public const string ItemsChild = "Items";

    private static readonly Action<string> Nothing = _ => { };
    private static ProductsManager? _instance;

    static ProductsManager() => StaticState.Register(Reset, ResetWhen.LoopCreatedOrDisposed);

    public static ProductsManager? Instance
    {
        get => _instance is { IsDestroyed: false } m ? m : null;
        set => _instance = value;
    }

    /// <summary>Gets the id of every item granted; it always holds at least a callback that does nothing.</summary>
    public static CallbackList<string> OnBuyItem { get; private set; } = Fresh();

    /// <summary>The catalogue in order.</summary>
    public readonly List<Item> items = [];

    /// <summary>Lookups already made.</summary>
    public readonly Dictionary<string, Item> itemsCache = new(StringComparer.Ordinal);

    /// <summary>The map being bought and the button it was bought from.</summary>
    public Map? currentMap;

    public Component? currentMapButton;

    /// <summary>The catalogue has been gathered: the menu opens only after this.</summary>
    public bool isBuilt { get; private set; }

    /// <summary>
    /// Grants an item won on a prize tile: it becomes owned (and no longer waits for a video) in one
    /// commit, the tile opens, and the id is announced.
    /// </summary>
    public static void GiveItem(Item item, Prize? prize)
    {
        ArgumentNullException.ThrowIfNull(item);
        Own(item);
        item.justOpened = true;
        prize?.SetOpen(true);
        OnBuyItem.Invoke(item.id);
    }

    /// <summary>Grants an item from a daily present or a video, then shows the completion panel. The count is not used.</summary>
    public static void GiveItem(Item item, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        Own(item);
        item.justOpened = true;
        OnBuyItem.Invoke(item.id);
        BuyComplete.Open(item);
    }

    /// <summary>The catalogue item with the id, or null.</summary>
    public Item? GetItem(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }

        if (itemsCache.TryGetValue(id, out var cached))
        {
            return cached;
        }

        foreach (var item in items)
        {
            if (item is not null && string.Equals(item.id, id, StringComparison.Ordinal))
            {
                itemsCache.TryAdd(id, item);
                return item;
            }
        }

        return null;
    }

    /// <summary>The same lookup, for the customisation screens.</summary>
    public Item? GetCustomisationItem(string? id) => GetItem(id);

    /// <summary>
    /// Buys a map for its coin price: with enough coins the price is taken and the map owned in
    /// one commit, the confirmation panel closes and the completion panel shows; with too little
    /// nothing changes and every coin display pulses red. A map that is not for sale (owned
    /// already, free, or the first) costs nothing and is not bought again. True when bought.
    /// </summary>
    public bool BuyForCoins(Map map, Component? mapButton)
    {
        ArgumentNullException.ThrowIfNull(map);
        currentMap = map;
        currentMapButton = mapButton;
        if (map.availability != Item.Availability.Coins)
        {
            Log.Warning($"[ProductsManager] {map.name} is not for sale ({map.availability}); nothing is charged");
            return false;
        }

        if (MoneyManager.GetMoney() < map.price)
        {
            MoneyManager.SubstructMoney(0);
            return false;
        }

        var store = Preferences.Secure;
        PreferenceCommit.Run(store, () =>
        {
            MoneyManager.SubstructMoney(map.price);
            store.SetInt(map.id, 1);
        });
        BuyConfirmation.Instance?.Close();
        BuyComplete.Open(map);
        return true;
    }

    /// <summary>Gathers the catalogue now: the active children of "Items", in order.</summary>
    public void BuildCatalogue()
    {
        items.Clear();
        itemsCache.Clear();
        if (transform.Find(ItemsChild) is { } list)
        {
            foreach (var child in list.Children)
            {
                if (child.gameObject.ActiveSelf && child.GetComponent<Item>() is { } item)
                {
                    items.Add(item);
                }
            }
        }
        else
        {
            Log.Warning($"[ProductsManager] no \"{ItemsChild}\" child: the catalogue is empty");
        }

        isBuilt = true;
    }

    protected override void Awake() => Singleton.Claim(ref _instance, this);

    protected override void Start()
    {
        if (ReferenceEquals(_instance, this))
        {
            StartRoutine(BuildWhenAdsReady());
        }
    }

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private IEnumerator BuildWhenAdsReady()
    {
        while (AdsManager.instance is null)
        {
            yield return null;
        }

        BuildCatalogue();
    }

    private static void Own(Item item)
    {
        var store = Preferences.Secure;
        PreferenceCommit.Run(store, () =>
        {
            store.SetInt(item.id, 1);
            store.SetInt(item.adsKey, 0);
        });
    }

    private static CallbackList<string> Fresh()
    {
        var list = new CallbackList<string>();
        list.AddListener(Nothing);
        return list;
    }

    private static void Reset()
    {
        _instance = null;
        OnBuyItem = Fresh();
    }
}
