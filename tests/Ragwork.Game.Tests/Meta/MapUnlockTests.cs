using Ragwork.Meta;

namespace Ragwork.Game.Tests.Meta;

/// <summary>Which maps are open, sold or closed, and which one comes next, from the stored keys and the catalogue order.</summary>
public sealed class MapUnlockTests : MetaFixture
{
    [Theory]
    [InlineData("a b c", "", "", "AXX")] // nothing stored: only the first
    [InlineData("a b c", "a", "", "AAX")] // completing a map opens the next
    [InlineData("a b c d", "c", "", "AXAA")] // a completed map stays open, and opens the one after it
    [InlineData("a:50 b", "", "", "AX")] // the first map is open whatever its price
    [InlineData("a b:100 c", "", "", "A$X")]
    [InlineData("a b:100 c", "a", "", "A$A")] // the map before an unbought coin map opens the one behind it
    [InlineData("a b:100 c", "a b", "", "A$A")] // completed is not owned: still for sale
    [InlineData("a b:100 c", "", "b", "AAX")] // owned, though the map before it is not completed
    [InlineData("a b:100 c", "a", "b", "AAX")] // once bought, the map behind it waits for the bought map's completion
    [InlineData("a b:10 c:10 d", "a", "", "A$$X")] // two coin maps in a row: d looks only two places back
    [InlineData("a b c:10 d", "a b", "", "AA$A")]
    [InlineData("a b+ c", "", "", "AAX")] // a map in a pack is owned
    [InlineData("a b c", "", "c", "AXA")] // an id key of 1 owns even a free map
    public void A_maps_availability_follows_its_keys_and_the_maps_before_it(string maps, string completed, string owned, string expected)
    {
        Maps(maps);
        Completed(completed);
        Owned(owned);
        Assert.Equal(expected, Availabilities());
    }

    [Fact]
    public void A_key_that_is_not_exactly_one_neither_completes_nor_owns()
    {
        Maps("a b:100 c");
        Store.SetInt("map_a", 2);
        Store.SetInt("b", -1);
        Assert.Equal("A$X", Availabilities());
    }

    [Theory]
    [InlineData("a b c", "a", "", "a", "b")]
    [InlineData("a b:100 c", "a", "", "a", "c")] // a coin map not bought is skipped
    [InlineData("a b c", "", "", "a", "-")] // the next one is still closed
    [InlineData("a b c", "a b", "", "c", "-")] // after the last
    [InlineData("a b c d", "a b", "", "a", "b")] // the first open one after the current
    [InlineData("a b c", "a b", "", "-", "b")] // no current map: counted from the first
    [InlineData("a b:100 c", "a", "b", "a", "b")]
    public void The_next_map_is_the_first_open_one_after_the_current(string maps, string completed, string owned, string current, string expected)
    {
        Maps(maps);
        Completed(completed);
        Owned(owned);
        Manager.currentMap = current == "-" ? null : M(current);
        Assert.Equal(expected, Manager.nextMap?.id ?? "-");
    }

    [Theory]
    [InlineData("a b c", "", "a", "", "b", "")]
    [InlineData("a b:100 c", "", "a", "", "c", "")] // the coin map is stepped over
    [InlineData("a b c", "a b", "c", "c", "", "")] // the last map: continuing starts the first again
    [InlineData("a b:100", "", "a", "", "", "")] // the only map after is for sale
    [InlineData("a b c", "a", "b", "b", "c", "")] // its own saved level is done with
    [InlineData("a b c", "a b", "a", "c", "c", "kept")] // a replay keeps the level saved further on
    public void Completing_a_map_stores_its_completion_empties_the_save_and_points_at_the_next_map(string maps, string completed, string current, string savedBefore, string savedMap, string save)
    {
        Maps(maps);
        Completed(completed);
        Store.SetString(SaveManager.SaveKey, savedBefore.Length > 0 ? "kept" : "");
        Store.SetString(SaveManager.SavedMapKey, savedBefore);
        Manager.currentMap = M(current);

        M(current).Complete();

        Assert.Equal(1, Store.GetInt("map_" + current));
        Assert.Equal(save, Store.GetString(SaveManager.SaveKey, "absent"));
        Assert.Equal(savedMap, Store.GetString(SaveManager.SavedMapKey, "absent"));
    }

    [Fact]
    public void A_completion_reaches_the_disk_in_one_write_with_the_prizes_it_pays()
    {
        UseFiles();
        Maps("a b c");
        Completed("a");
        Store.SetString(SaveManager.SaveKey, "{\"completedQuests\":3}");
        Store.SetString(SaveManager.SavedMapKey, "b");
        var b = M("b");
        var cap = NewItem("cap", mission: b);
        Manager.currentMap = b;
        var ui = WinScreen();
        Frames(2);

        // the grant runs in the middle of the completion: the disk must still hold the old state then
        var seen = new List<string>();
        ProductsManager.OnBuyItem.AddListener(_ => seen.Add(Snapshot(OnDisk())));
        var before = Snapshot(OnDisk());
        b.Complete();

        Assert.Equal([before], seen);
        Assert.Equal("map_b=1 cap=1 save= saved_map=c", Snapshot(OnDisk()));
        Assert.Single(ui.prizes);
        Assert.True(cap.owned);
    }

    private static string Snapshot(Ragwork.Engine.Storage.IPreferenceStore s) =>
        $"map_b={s.GetInt("map_b")} cap={s.GetInt("cap")} save={s.GetString(SaveManager.SaveKey)} saved_map={s.GetString(SaveManager.SavedMapKey)}";

    /// <summary>A bare in-level interface whose win panel lays out the current map's tiles when it starts.</summary>
    internal static Ragwork.UI.LevelComplete WinScreen()
    {
        var ui = new Ragwork.Engine.GameObject("Interface").AddComponent<Ragwork.UI.Interface>();
        var win = new Ragwork.Engine.GameObject("Win").AddComponent<Ragwork.UI.LevelComplete>();
        ui.levelComplete = win;
        return win;
    }
}
