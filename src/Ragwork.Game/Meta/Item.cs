using Ragwork.Engine;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.Services;

namespace Ragwork.Meta;

/// <summary>
/// One catalogue entry: a piece for one of the character's five slots, or a pack of them. Its
/// ownership is two int keys in the encrypted store (<see cref="id"/>: owned, id + "_ads": won as
/// an ad item and waiting for its video); how it can be had is worked out from them on every read.
/// </summary>
public class Item : Behaviour, IEquatable<Item>, IComparable<Item>
{
    public enum Type
    {
        Head = 0,
        Face = 1,
        Accessories = 2,
        Body = 3,
        Legs = 4,
        Pack = 5,
        Map = 6,
    }

    public enum Availability
    {
        /// <summary>Owned, or free to everyone.</summary>
        Available,

        /// <summary>Sold for coins (maps only).</summary>
        Coins,

        /// <summary>Won by completing its map.</summary>
        Mission,

        /// <summary>Handed out by the daily calendar.</summary>
        Daily,

        Achievement,

        /// <summary>Won on a level; a rewarded video unlocks it.</summary>
        Ads,

        /// <summary>A map not opened yet (maps only).</summary>
        Closed,
    }

    public enum Daily
    {
        No = 0,
        Regular = 1,
        Winter = 2,
        Spring = 3,
        Summer = 4,
        Autumn = 5,
    }

    public enum Rarity
    {
        Regular = 0,
        Common = 1,
        Great = 2,
        Rare = 3,
        Epic = 4,
        Legendary = 5,
    }

    public enum Set
    {
        No = 0,
        Cowboy = 1,
        Mafia = 2,
        Soldier = 3,
        Wizard = 4,
        Pirate = 5,
        DesertSoldier = 6,
        SpaceBiker = 7,
        Punk = 8,
        Knight = 9,
        Santa = 10,
        Hitman = 11,
        CyberStylish = 12,
        Samurai = 13,
        SWAT = 14,
    }

    /// <summary>The standard body the character wears when nothing else is chosen.</summary>
    public const string StandardBodyId = "tz.cust.bdy.std";

    /// <summary>The standard legs the character wears when nothing else is chosen.</summary>
    public const string StandardLegsId = "tz.cust.lgs.std";

    /// <summary>The key form of an item won as an ad item and waiting for its video.</summary>
    public const string AdsSuffix = "_ads";

    public string _name = "";
    public string _description = "";

    /// <summary>Stable identifier: the item's stored keys are made from it.</summary>
    public string id = "";

    /// <summary>The item's coin value; an item with a price is never a calendar item.</summary>
    public int price;

    /// <summary>Set when the item is granted; the prize tile that shows it plays its unlock once and clears it.</summary>
    public bool justOpened;

    public Type type;
    public Daily daily;
    public Set set;
    public Sprite? icon;

    /// <summary>The pack that contains this item, if any.</summary>
    public Item? availableInPack;

    /// <summary>Coins paid instead when an ad item the player owns is won again.</summary>
    public int moneyCompensation;

    /// <summary>Won by watching a rewarded video.</summary>
    public bool forAds;

    /// <summary>The map whose completion unlocks the item, if any.</summary>
    public Map? availableInMission;

    public bool achievement;
    public Rarity rarity;

    /// <summary>The display name (the object's own name stays its scene-graph name).</summary>
    public new string name => _name;

    public string description => _description;

    public Color color => ItemRarityColors.Of(rarity);

    public string adsKey => id + AdsSuffix;

    /// <summary>The stored ownership key is 1.</summary>
    public bool owned => Preferences.Secure.GetInt(id) == 1;

    /// <summary>How the player can have the item now, from its stored keys and its map.</summary>
    public Availability availability
    {
        get
        {
            var store = Preferences.Secure;
            if (store.GetInt(id) == 1)
            {
                return Availability.Available;
            }

            if (forAds && store.GetInt(adsKey) == 1)
            {
                return Availability.Ads;
            }

            if (achievement)
            {
                return Availability.Achievement;
            }

            if (availableInMission is { } map)
            {
                return map.completed ? Availability.Available : Availability.Mission;
            }

            if (price <= 0 && daily != Daily.No)
            {
                return Availability.Daily;
            }

            return Availability.Available;
        }
    }

    /// <summary>The item's watch-a-video button: the video grants the item; no video, no item.</summary>
    public void WatchAdsForItem() => RewardedVideo.Request("rewarded_item", () => ProductsManager.GiveItem(this, 1));

    /// <summary>Same identifier (exact). Object equality stays by reference, so the engine's lists of components are not fooled by two copies of one item.</summary>
    public bool Equals(Item? other) => other is not null && string.Equals(id, other.id, StringComparison.Ordinal);

    /// <summary>Prize order: items for ads after the others, each group from regular to legendary; a missing item sorts first.</summary>
    public int CompareTo(Item? other)
    {
        if (other is null)
        {
            return 1;
        }

        if (forAds != other.forAds)
        {
            return forAds ? 1 : -1;
        }

        return rarity.CompareTo(other.rarity);
    }

    protected override void Start()
    {
        if (availableInMission is { } map && !map.prizes.Contains(this))
        {
            map.prizes.Add(this);
        }
    }
}
