/*
 * Covers the rules of a single item and the catalogue that gathers items. Availability is worked
 * out from the item's fields together with keys in the store, so those cases write keys and then
 * read the property. The catalogue cases build a small object tree by hand and check when it is
 * gathered, in which order, and what its lookup cache keeps. Rows describe items in a compact text
 * form that the test bodies parse.
 */
using Ragwork.Engine;
using Ragwork.Meta;
using Ragwork.Services;
using A = Ragwork.Meta.Item.Availability;

namespace Ragwork.Game.Tests.Meta;

/// <summary>How an item can be had, the prize order, and the catalogue's lookups.</summary>
public sealed class ItemCatalogueTests : MetaFixture
{
    /// <summary>
    /// The rows also fix which rule wins when several apply: a waiting ad item is Ads even with a
    /// price or the achievement flag, and an unfinished mission map comes before both the price and
    /// the calendar.
    /// </summary>
    [Theory]
    [InlineData("price=10", "", A.Available)] // a priced item with no map is free to wear
    [InlineData("price=10 mission", "", A.Mission)]
    [InlineData("price=10 mission", "done", A.Available)]
    [InlineData("ads price=10", "ads", A.Ads)] // won as an ad item, whatever its price
    [InlineData("ads", "ads owned", A.Available)] // granted
    [InlineData("ads", "", A.Available)] // an ad item not won anywhere yet
    [InlineData("", "ads", A.Available)] // the waiting key means nothing without the flag
    [InlineData("achievement price=50", "", A.Achievement)]
    [InlineData("achievement", "owned", A.Available)]
    [InlineData("achievement ads", "ads", A.Ads)]
    [InlineData("daily mission", "", A.Mission)] // a mission map's daily item waits for the map
    [InlineData("daily mission", "done", A.Available)]
    [InlineData("daily", "", A.Daily)]
    [InlineData("daily price=5", "", A.Available)] // a priced item is never a calendar item
    [InlineData("daily", "owned=2", A.Daily)] // only 1 owns
    public void An_items_availability_follows_its_keys_its_flags_and_its_map(string flags, string keys, A expected)
    {
        Maps("a b");
        // Empty entries are removed because splitting an empty string otherwise gives one empty
        // token.
        var f = flags.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The slice skips the six characters of \"price=\", so \"price=10\" gives 10; with no such
        // token the price is 0.
        var price = f.FirstOrDefault(x => x.StartsWith("price=", StringComparison.Ordinal)) is { } p ? int.Parse(p[6..], System.Globalization.CultureInfo.InvariantCulture) : 0;
        // A mission item is tied to map b, the map that the \"done\" key completes below.
        var item = NewItem("hat", forAds: f.Contains("ads"), mission: f.Contains("mission") ? M("b") : null, price: price,
            daily: f.Contains("daily") ? Item.Daily.Winter : Item.Daily.No, achievement: f.Contains("achievement"));
        // Ownership is stored under the item's own id and the waiting ad under the id with
        // \"_ads\" added, so the two can be set independently.
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (k)
            {
                case "owned": Store.SetInt("hat", 1); break;
                case "owned=2": Store.SetInt("hat", 2); break;
                case "ads": Store.SetInt("hat_ads", 1); break;
                case "done": Completed("b"); break;
            }
        }

        Assert.Equal(expected, item.availability);
    }

    /// <summary>
    /// In a token the digit is the rarity and a star marks an ad item. \"5* 1 3 0*\" splits into 1
    /// and 3 without a star and 5 and 0 with one; sorted within their groups they give \"1 3 0*
    /// 5*\".
    /// </summary>
    [Theory]
    [InlineData("5* 1 3 0*", "1 3 0* 5*")] // non-ad items first, each group from regular to legendary
    [InlineData("4 2* 0 2", "0 2 4 2*")]
    [InlineData("3* 3*", "3* 3*")]
    public void Prize_lists_sort_the_non_ad_items_first_each_group_by_rarity(string given, string expected)
    {
        Maps("a b");
        var b = M("b");
        var n = 0;
        foreach (var token in given.Split(' '))
        {
            // The running number gives each item its own id, which matters because items with the
            // same id count as equal.
            NewItem("i" + n++, (Item.Rarity)(token[0] - '0'), forAds: token.EndsWith('*'), mission: b);
        }

        PrizeTiles.Sort(b);
        Assert.Equal(expected, string.Join(' ', b.prizes.Select(i => $"{(int)i.rarity}{(i.forAds ? "*" : "")}")));
    }

    /// <summary>
    /// Two separate objects with the id \"x.1\" are equal, while \"X.1\" differs, so the comparison
    /// respects case.
    /// </summary>
    [Fact]
    public void An_item_sorts_after_a_missing_one_and_equals_another_only_by_identifier()
    {
        var a = NewItem("x.1");
        Assert.Equal(1, a.CompareTo(null));
        Assert.False(a.Equals(null));
        Assert.True(a.Equals(NewItem("x.1")));
        Assert.False(a.Equals(NewItem("X.1")));
    }

    [Fact]
    public void The_catalogue_is_the_active_children_of_items_gathered_once_the_video_service_exists()
    {
        // The tree is complete from the start, so the wait in the next frames is for the video
        // service alone.
        var products = Catalogue(("hat", true), ("off", false), ("coat", true));
        Frames(3);
        Assert.False(products.isBuilt);
        Assert.Empty(products.items);

        new GameObject("Ads").AddComponent<AdsManager>();
        Frames(2);
        Assert.True(products.isBuilt);
        // The order is that of the children in the tree, with the inactive one left out.
        Assert.Equal(["hat", "coat"], products.items.Select(i => i.id));
        Assert.Null(products.GetItem("off"));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("coat", true)]
    [InlineData("Coat", false)]
    [InlineData("nothing", false)]
    public void A_lookup_finds_the_exact_identifier_and_keeps_only_what_it_found(string? id, bool found)
    {
        var products = Catalogue(("hat", true), ("coat", true));
        products.BuildCatalogue();

        Assert.Equal(found, products.GetCustomisationItem(id) is not null);

        // a second lookup comes from the cache, not the list
        products.items.Clear();
        // With the list now empty, a hit can come only from the entry the first lookup left, which
        // also shows that both lookup methods share one cache.
        Assert.Equal(found, products.GetItem(id) is not null);
        // A miss leaves no entry, so a failed lookup does not settle the answer for later ones.
        Assert.Equal(found ? 1 : 0, products.itemsCache.Count);
    }

    [Fact]
    public void A_mission_item_joins_its_maps_prizes_when_it_starts_and_only_once()
    {
        Maps("a b");
        var cap = NewItem("cap", mission: M("b"));
        var boots = new GameObject("boots").AddComponent<Item>();
        boots.id = "boots";
        // The map is assigned after AddComponent, so boots can join the prizes only once its start
        // runs in the frames below. The second frame would reveal an item that joined twice.
        boots.availableInMission = M("b");
        Frames(2);
        Assert.Equal([cap, boots], M("b").prizes);
    }

    /// <summary>
    /// Builds the child list first and adds ProductsManager last, so the manager never wakes on a
    /// tree without its items. An id is set before its object may be switched off, so an inactive
    /// entry differs from the others in its active state alone.
    /// </summary>
    private static ProductsManager Catalogue(params (string Id, bool Active)[] entries)
    {
        var root = new GameObject("Products");
        var list = new GameObject(ProductsManager.ItemsChild);
        list.transform.SetParent(root.transform, false);
        foreach (var (id, active) in entries)
        {
            var go = new GameObject(id);
            go.transform.SetParent(list.transform, false);
            go.AddComponent<Item>().id = id;
            go.SetActive(active);
        }

        return root.AddComponent<ProductsManager>();
    }
}
