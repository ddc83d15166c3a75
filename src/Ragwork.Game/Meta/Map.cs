using Ragwork.Engine;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Meta;

/// <summary>
/// One level of the catalogue: the scene that holds it and its stable id, which forms its stored
/// keys and is what "saved_map" names. The maps are the children of the maps manager, in order.
/// Whether a map is open is worked out from the keys and the catalogue order on every read.
/// </summary>
public sealed class Map : Behaviour
{
    /// <summary>The key prefix of a map's completion: "map_" + id holds 1 once completed.</summary>
    public const string CompletedPrefix = "map_";

    public string _name = "";
    public string _description = "";

    public Sprite? icon;

    /// <summary>Name of the scene that holds the level.</summary>
    public string scene = "";

    /// <summary>Stable identifier: the map's stored keys are made from it.</summary>
    public string id = "";

    /// <summary>Position in the catalogue, set when the catalogue is built.</summary>
    public int index;

    /// <summary>Coin price; 0 or less: not sold.</summary>
    public int price;

    /// <summary>The pack that includes the map, if any: a map in a pack counts as owned.</summary>
    public Item? availableInPack;

    /// <summary>What completing the map unlocks; items of this map's missions add themselves when they start.</summary>
    public List<Item> prizes = [];

    /// <summary>The map's display name (the object's own name stays its scene-graph name).</summary>
    public new string name => _name;

    public string description => _description;

    public string completedKey => CompletedPrefix + id;

    public bool completed => Preferences.Secure.GetInt(completedKey) == 1;

    /// <summary>Bought with coins: the map's own id key is 1.</summary>
    public bool owned => Preferences.Secure.GetInt(id) == 1;

    /// <summary>Available, Coins or Closed: from the keys and the maps before this one.</summary>
    public Item.Availability availability
    {
        get
        {
            var maps = manager?.maps;
            var position = -1;
            if (maps is not null)
            {
                for (var i = 0; i < maps.Count; i++)
                {
                    if (ReferenceEquals(maps[i], this))
                    {
                        position = i;
                        break;
                    }
                }
            }

            return AvailabilityAt(maps, position);
        }
    }

    /// <summary>The manager whose child this map is.</summary>
    public MapsManager? manager => transform.parent?.GetComponent<MapsManager>();

    /// <summary>
    /// Records that the level is won: marks the map completed, pays the win screen's prizes,
    /// empties the saved level and points "saved_map" at the map to continue with. All of it is one
    /// store commit, so a crash never leaves the map completed with the old save still in place.
    /// A saved level of another map (an earlier map replayed) is left as it is, with its map, so
    /// replaying never throws away progress made further on.
    /// </summary>
    public void Complete()
    {
        var store = Preferences.Secure;
        PreferenceCommit.Run(store, () =>
        {
            store.SetInt(completedKey, 1);
            if (Interface.Instance is { IsDestroyed: false, levelComplete: { IsDestroyed: false } panel })
            {
                panel.GivePrizes();
            }

            var saved = store.GetString(SaveManager.SavedMapKey);
            if (saved.Length > 0 && !string.Equals(saved, id, StringComparison.Ordinal) && store.GetString(SaveManager.SaveKey).Length > 0)
            {
                Log.Message($"[MapsManager] {name} completed; the saved level of \"{saved}\" is kept to continue");
                return;
            }

            // an empty save stays unwritten, so the first map, which is never saved, never writes one
            if (store.GetString(SaveManager.SaveKey).Length > 0)
            {
                store.SetString(SaveManager.SaveKey, string.Empty);
            }

            // worked out after the completion is stored, so this map already counts
            store.SetString(SaveManager.SavedMapKey, manager?.nextMap?.id ?? string.Empty);
        });
    }

    private Item.Availability AvailabilityAt(IReadOnlyList<Map>? maps, int position)
    {
        if (position == 0)
        {
            return Item.Availability.Available;
        }

        if (owned)
        {
            return Item.Availability.Available;
        }

        if (price > 0)
        {
            return Item.Availability.Coins;
        }

        if (availableInPack is not null || completed)
        {
            return Item.Availability.Available;
        }

        if (maps is null || position < 1)
        {
            return Item.Availability.Closed;
        }

        // a coin map not bought yet is stepped over: the map before it opens this one
        var looked = maps[position - 1];
        if (looked.AvailabilityAt(maps, position - 1) == Item.Availability.Coins)
        {
            looked = maps[position - 2];
        }

        return looked.completed ? Item.Availability.Available : Item.Availability.Closed;
    }
}
