/*
 * Gathers one progress record from the game's managers and the secure store, reading them afresh
 * at each call.
 */
using Ragwork.Engine.Storage;
using Ragwork.Meta;

namespace Ragwork.Runner;

/// <summary>Reads the game's progress for a sample: coins, maps, the save's pointer and the items had.</summary>
internal static class SimMetaSampler
{
    public static SimMeta? Meta()
    {
        if (MapsManager.Instance is not { } manager)
        {
            return null;
        }

        var store = Preferences.Secure;
        var maps = manager.maps
            .Where(m => !m.IsDestroyed)
            .Select(m => new SimMap(m.id, m.availability.ToString(), m.completed))
            .ToList();
        // Listed once for both passes below; without a ProductsManager both item lists come out
        // empty.
        var items = ProductsManager.Instance is { } products ? products.items.Where(i => !i.IsDestroyed).ToList() : [];
        // Owned comes from the item itself and pending from a stored 1 under its id plus suffix,
        // so nothing here stops an item appearing in both.
        return new SimMeta(
            MoneyManager.GetMoney(),
            manager.currentMap is { IsDestroyed: false } current ? current.id : null,
            store.GetString(SaveManager.SavedMapKey),
            SaveManager.Instance?.loading == true,
            maps,
            [.. items.Where(i => i.owned).Select(i => i.id)],
            [.. items.Where(i => store.GetInt(i.id + Item.AdsSuffix) == 1).Select(i => i.id)]);
    }
}
