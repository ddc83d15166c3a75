using Ragwork.Engine;
using Ragwork.Engine.Storage;
using Ragwork.Meta;
using Ragwork.Services;

namespace Ragwork.Game.Tests.Meta;

/// <summary>
/// A fresh loop and stores for a small catalogue written in one line: "a b:100 c+" is three maps
/// a, b (sold for 100 coins) and c (in a pack). Availabilities read back as one letter each:
/// A available, $ for coins, X closed.
/// </summary>
public abstract class MetaFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private string? _folder;

    protected MetaFixture()
    {
        Loop = new GameLoop();
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        Log.MessageLogged += Logged.Add;
    }

    protected GameLoop Loop { get; }

    protected List<LogEntry> Logged { get; } = [];

    protected static IPreferenceStore Store => Preferences.Secure;

    protected static MapsManager Manager => MapsManager.Instance!;

    public virtual void Dispose()
    {
        Log.MessageLogged -= Logged.Add;
        Loop.Dispose();
        Preferences.ResetDefaults();
        if (_folder is not null && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>The secure store becomes a file in a folder of the test's own, as the game keeps it.</summary>
    protected void UseFiles()
    {
        _folder = Path.Combine(Path.GetTempPath(), $"ragwork-meta-{Guid.NewGuid():N}");
        Preferences.Use(new MemoryPreferenceStore(), new PlainPreferenceStore(_folder, "secure.json"));
    }

    /// <summary>The secure store as the next start of the game would find it on disk.</summary>
    protected IPreferenceStore OnDisk() => new PlainPreferenceStore(_folder!, "secure.json");

    protected static MapsManager Maps(string spec)
    {
        var root = new GameObject("Maps");
        foreach (var token in spec.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var inPack = token.EndsWith('+');
            var parts = token.TrimEnd('+').Split(':');
            var go = new GameObject(parts[0]);
            go.transform.SetParent(root.transform, false);
            var map = go.AddComponent<Map>();
            map.id = parts[0];
            map._name = parts[0].ToUpperInvariant();
            map.scene = "scene_" + parts[0];
            map.price = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
            if (inPack)
            {
                map.availableInPack = new GameObject("pack_" + parts[0]).AddComponent<ItemsPack>();
            }
        }

        return root.AddComponent<MapsManager>();
    }

    protected static Map M(string id) => Manager.maps.First(m => m.id == id);

    protected static void Completed(string ids) => SetEach(ids, id => Map.CompletedPrefix + id);

    protected static void Owned(string ids) => SetEach(ids, id => id);

    protected static void WaitingForVideo(string ids) => SetEach(ids, id => id + Item.AdsSuffix);

    protected static string Availabilities() => string.Concat(Manager.maps.Select(m => Letter(m.availability)));

    protected static string Letter(Item.Availability a) => a switch
    {
        Item.Availability.Available => "A",
        Item.Availability.Coins => "$",
        Item.Availability.Closed => "X",
        _ => "?",
    };

    /// <summary>A catalogue item; with a mission map it is among that map's prizes.</summary>
    protected static Item NewItem(string id, Item.Rarity rarity = Item.Rarity.Regular, bool forAds = false, Map? mission = null, int price = 0, Item.Daily daily = Item.Daily.No, bool achievement = false, int compensation = 0)
    {
        var item = new GameObject(id).AddComponent<Item>();
        item.id = id;
        item._name = id;
        item.rarity = rarity;
        item.forAds = forAds;
        item.availableInMission = mission;
        item.price = price;
        item.daily = daily;
        item.achievement = achievement;
        item.moneyCompensation = compensation;
        mission?.prizes.Add(item);
        return item;
    }

    /// <summary>Rewarded videos that are always watched to the end.</summary>
    protected static void VideosAlwaysWatched() => RewardedVideo.show = (_, reward) => reward();

    protected void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.RunFrame(Frame);
        }
    }

    private static void SetEach(string ids, Func<string, string> key)
    {
        foreach (var id in ids.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Store.SetInt(key(id), 1);
        }
    }
}
