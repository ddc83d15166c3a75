using Ragwork.Engine;

namespace Ragwork.Meta;

/// <summary>One tile of a map's prize row: an item, or a coin count paid at completion or for a video.</summary>
public readonly record struct PrizeTile(Item? Item, int Count, Item.Availability Availability)
{
    public bool IsCoin => Item is null;
}

/// <summary>
/// Which tiles a map shows, in order, for the win screen and the menu's level panel: the prize
/// items not owned yet (sorted, non-ad items first, each group from regular to legendary) and, on
/// a replay of any map but the first, a coin paid at once in front and a coin for a video second,
/// unless an ad item is already on offer.
/// </summary>
public static class PrizeTiles
{
    private static readonly Comparer<Item?> Order = Comparer<Item?>.Create((a, b) => a is null ? (b is null ? 0 : -1) : a.CompareTo(b));

    /// <summary>Sorts the map's prize list in place (as the tiles show it).</summary>
    public static void Sort(Map map)
    {
        ArgumentNullException.ThrowIfNull(map);
        map.prizes.Sort(Order);
    }

    /// <summary>
    /// The tiles of the map in their order. <paramref name="adByFlag"/>: an item counts as an ad
    /// item by its flag as well as by its availability (the level panel's rule; the win screen
    /// goes by availability alone).
    /// </summary>
    public static List<PrizeTile> For(Map map, bool adByFlag)
    {
        ArgumentNullException.ThrowIfNull(map);
        Sort(map);
        var tiles = new List<PrizeTile>();
        var adItem = false;
        foreach (var item in map.prizes)
        {
            if (item is null)
            {
                Log.Warning($"[Prizes] {map.name} has an empty prize entry; skipped");
                continue;
            }

            var availability = item.availability;
            if (availability == Item.Availability.Available)
            {
                continue;
            }

            tiles.Add(new PrizeTile(item, 0, availability));
            adItem |= availability == Item.Availability.Ads || (adByFlag && item.forAds);
        }

        var replay = map.completed && map.manager is { } manager && !manager.IsFirst(map);
        if (replay)
        {
            tiles.Insert(0, new PrizeTile(null, 1, Item.Availability.Available));
            if (!adItem)
            {
                tiles.Insert(1, new PrizeTile(null, 1, Item.Availability.Ads));
            }
        }

        return tiles;
    }
}
