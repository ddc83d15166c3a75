/*
 * Sets up a small catalogue with prizes, writes progress straight into the secure store, and
 * checks the tiles and payments that come out. Prizes refer to their map, so maps are made first,
 * then items, then the stored flags. The tile list is read directly from PrizeTiles.For, while the
 * payment tests go through a win screen, with currentMap set before it is made and Complete called
 * after two frames. The last tests drive single Prize components with no catalogue behind them.
 */
using Ragwork.Engine;
using Ragwork.Meta;
using Ragwork.Services;

namespace Ragwork.Game.Tests.Meta;

/// <summary>Which prize tiles a map shows, and what completing it pays.</summary>
public sealed class PrizeTests : MetaFixture
{
    [Theory]
    [InlineData("b", "", "", false, "plain rare wrench")] // a first win: every prize not owned, ad items last
    [InlineData("b", "b", "", false, "$ $*")] // a replay with nothing left: a coin now and a coin for a video
    [InlineData("b", "b", "wrench", false, "$ wrench")] // an ad item on offer takes the video coin's place
    [InlineData("a", "a", "", false, "")] // the first map never shows coins
    [InlineData("b", "b scarf", "", false, "$ $* scarf")] // the win screen goes by availability only
    [InlineData("b", "b scarf", "", true, "$ scarf")] // the level panel also counts an ad item by its flag
    public void A_map_shows_its_prizes_not_owned_yet_and_on_a_replay_coin_tiles_first(string map, string completed, string waiting, bool adByFlag, string expected)
    {
        Maps("a b");
        NewItem("cap", mission: M("a"));
        // Added to b as rare, wrench, plain, yet expected as plain, rare, wrench: the order comes
        // from PrizeTiles.For, not from the prize list.
        NewItem("rare", Item.Rarity.Rare, mission: M("b"));
        NewItem("wrench", Item.Rarity.Epic, forAds: true, mission: M("b"), compensation: 5);
        NewItem("plain", Item.Rarity.Common, mission: M("b"));
        var tokens = completed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Only one-letter tokens are map ids; scarf in the same string is a switch for the extra
        // prize below and must not be stored as a completed map.
        Completed(string.Join(' ', tokens.Where(t => t.Length == 1)));
        if (tokens.Contains("scarf"))
        {
            // Made without a mission map and put among the prizes by hand, so availableInMission
            // stays null while forAds is set.
            M("b").prizes.Add(NewItem("scarf", forAds: true, daily: Item.Daily.Regular));
        }

        WaitingForVideo(waiting);

        var tiles = PrizeTiles.For(M(map), adByFlag);
        Assert.Equal(expected, string.Join(' ', tiles.Select(t => t.Item?.id ?? (t.Availability == Item.Availability.Ads ? "$*" : "$"))));
    }

    [Theory]
    [InlineData("", "", false, "money=0 plain=1 wrench=0 wrench_ads=1")] // the ad item now waits for its video
    [InlineData("b", "", false, "money=1 plain=0 wrench=0 wrench_ads=0")] // a replay pays the coin, the video coin waits
    [InlineData("b", "wrench", false, "money=1 plain=0 wrench=0 wrench_ads=1")]
    [InlineData("", "", true, "money=5 plain=1 wrench=1 wrench_ads=0")] // owned by the time of the win: its compensation
    public void Completing_a_map_pays_its_tiles(string completedBefore, string waiting, bool grantedBeforeWin, string expected)
    {
        Maps("a b");
        var wrench = NewItem("wrench", Item.Rarity.Epic, forAds: true, mission: M("b"), compensation: 5);
        NewItem("plain", Item.Rarity.Common, mission: M("b"));
        Completed(completedBefore);
        WaitingForVideo(waiting);
        Manager.currentMap = M("b");
        var win = MapUnlockTests.WinScreen();
        Frames(2);
        if (grantedBeforeWin)
        {
            // Ownership comes before the win here, so completing the map pays the 5 coins of
            // compensation and leaves no waiting flag.
            ProductsManager.GiveItem(wrench, 1);
        }

        M("b").Complete();

        Assert.Equal(expected, $"money={MoneyManager.GetMoney()} plain={Store.GetInt("plain")} wrench={Store.GetInt("wrench")} wrench_ads={Store.GetInt("wrench_ads")}");
        // In the second row the wrench has no tile, since a video coin stands there instead, hence
        // the null check.
        var tile = win.prizes.FirstOrDefault(p => p.item == wrench);
        if (tile is not null && !grantedBeforeWin)
        {
            Assert.Equal(Item.Availability.Ads, wrench.availability);
            Assert.True(tile.adsUsable);
        }
    }

    [Fact]
    public void A_waiting_ad_item_is_granted_by_a_watched_video_and_by_nothing_else()
    {
        Maps("a b");
        var wrench = NewItem("wrench", Item.Rarity.Epic, forAds: true, mission: M("b"));
        Manager.currentMap = M("b");
        var win = MapUnlockTests.WinScreen();
        Frames(2);
        M("b").Complete();
        var tile = win.prizes.Single();

        // Watching before VideosAlwaysWatched is installed must leave the item waiting.
        tile.WatchAds();
        Assert.Equal(Item.Availability.Ads, wrench.availability);

        VideosAlwaysWatched();
        var granted = new List<string>();
        // Listening starts after the first try, so the single entry belongs to the second video.
        ProductsManager.OnBuyItem.AddListener(granted.Add);
        tile.WatchAds();
        Assert.Equal(Item.Availability.Available, wrench.availability);
        Assert.Equal(0, Store.GetInt("wrench_ads"));
        Assert.Equal(["wrench"], granted);
        Assert.True(tile.open);
    }

    [Theory]
    [InlineData(1, "", false, false, false)]
    [InlineData(2, "2x", true, false, false)]
    [InlineData(4, "4x", true, true, false)]
    [InlineData(5, "5x", true, false, true)]
    public void A_coin_tile_shows_its_count_and_effects(int count, string label, bool rare, bool epic, bool legendary)
    {
        // effects compares as (rare, epic, legendary): 4 coins light rare and epic, 5 light rare
        // and legendary but not epic.
        var tile = new GameObject("Tile").AddComponent<Prize>();
        tile.SetGold(count, Item.Availability.Ads);
        Assert.Equal(label, tile.countLabel);
        Assert.Equal((rare, epic, legendary), tile.effects);
        Assert.True(tile.showsCoin);
        Assert.True(tile.adsShown);
    }

    [Fact]
    public void In_the_menu_a_tile_is_a_preview_that_neither_opens_nor_pays()
    {
        Prize.menuExists = () => true;
        // A video would pay at once, so closed tiles and a balance of 0 show that the preview
        // itself holds back the 1 and the 3 coins.
        VideosAlwaysWatched();
        var coin = new GameObject("Coin").AddComponent<Prize>();
        coin.SetGold(1, Item.Availability.Available);
        var forVideo = new GameObject("Video").AddComponent<Prize>();
        forVideo.SetGold(3, Item.Availability.Ads);
        forVideo.UnlockAds();
        forVideo.WatchAds();
        Frames(1);

        Assert.False(coin.open);
        Assert.False(forVideo.open);
        Assert.False(forVideo.adsUsable);
        Assert.Equal(0, MoneyManager.GetMoney());
    }
}
