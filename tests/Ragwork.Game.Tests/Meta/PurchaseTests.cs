/*
 * Checks buying at three levels over one catalogue in which only c has a price. BuyForCoins is
 * called directly for the balance, ownership and write to disk; Manager.Choose and the
 * confirmation panel cover the path of a button press; BuyComplete.Texts gives the words shown
 * afterwards. The constructor builds the maps and the ProductsManager and starts recording
 * announced balances, so each test begins with nothing completed or owned.
 */
using Ragwork.Engine;
using Ragwork.Meta;
using Ragwork.UI;

namespace Ragwork.Game.Tests.Meta;

/// <summary>Buying a map for coins: the price, the balance, the ownership, and the question before it.</summary>
public sealed class PurchaseTests : MetaFixture
{
    private readonly List<int> _announced = [];

    public PurchaseTests()
    {
        Maps("a b c:150 d");
        new GameObject("Products").AddComponent<ProductsManager>();
        MoneyManager.onMoneyUpdate.AddListener(_announced.Add);
    }

    [Theory]
    [InlineData("c", 150, "", true, 0, "A", "0")] // exactly the price: nothing left, playable
    [InlineData("c", 149, "", false, 149, "$", "149")] // too little: nothing changes, the counters pulse
    [InlineData("c", 1000, "", true, 850, "A", "850")]
    [InlineData("c", 500, "c", false, 500, "A", "")] // owned already: never charged again
    [InlineData("b", 500, "", false, 500, "X", "")] // a free map is not sold
    [InlineData("a", 500, "", false, 500, "A", "")]
    public void A_map_is_bought_only_while_for_sale_and_only_with_enough_coins(string id, int balance, string owned, bool bought, int left, string after, string announced)
    {
        // Written straight to the store, past MoneyManager, so that the row's balance is in place
        // without a purchase or a payment.
        Store.SetInt(MoneyManager.MoneyKey, balance);
        Owned(owned);
        // Only what the purchase itself announces may count, so the list is emptied after the
        // setup.
        _announced.Clear();

        Assert.Equal(bought, ProductsManager.Instance!.BuyForCoins(M(id), null));

        Assert.Equal(left, MoneyManager.GetMoney());
        Assert.Equal(after, Letter(M(id).availability));
        // An empty string means no announcement at all, which tells a refusal for lack of coins
        // (149 is announced again) from a map that is not for sale (silence).
        Assert.Equal(announced, string.Join(' ', _announced));
    }

    [Fact]
    public void A_coin_maps_button_only_asks_and_the_coins_go_on_confirm_once()
    {
        Store.SetInt(MoneyManager.MoneyKey, 200);
        var panel = new GameObject("Confirm").AddComponent<BuyConfirmation>();
        // The Fade and the text are in place before Init is called on the panel.
        panel.gameObject.AddComponent<Fade>();
        panel.confirmationText = new GameObject("Text").AddComponent<Ragwork.Engine.UI.Text>();
        panel.Init();

        Assert.Equal(MapChoice.AskedToBuy, Manager.Choose(M("c")));
        Assert.Equal(200, MoneyManager.GetMoney());
        // The name is C because Maps stores the id in upper case as the map's name.
        Assert.Equal("Do you want to buy C for 150 coins?", panel.confirmationText.text);
        Assert.Same(M("c"), panel.currentMap);

        panel.Confirm();
        // A second press must find nothing left to buy: 200 - 150 = 50 is charged once.
        panel.Confirm();
        Assert.Equal(50, MoneyManager.GetMoney());
        Assert.Equal(MapChoice.Loaded, Manager.Choose(M("c")));
        Assert.Equal(MapChoice.Locked, Manager.Choose(M("d")));
    }

    [Fact]
    public void Without_a_confirmation_panel_a_press_on_a_coin_map_spends_nothing()
    {
        Store.SetInt(MoneyManager.MoneyKey, 200);
        Assert.Equal(MapChoice.AskedToBuy, Manager.Choose(M("c")));
        Assert.Equal(200, MoneyManager.GetMoney());
        Assert.Equal("$", Letter(M("c").availability));
    }

    [Fact]
    public void The_coins_and_the_map_reach_the_disk_together()
    {
        // The stores are swapped before the balance is set, so the 150 coins land in the file and
        // not in the memory store of the fixture.
        UseFiles();
        Store.SetInt(MoneyManager.MoneyKey, 150);
        var seen = new List<string>();
        MoneyManager.onMoneyUpdate.AddListener(_ => seen.Add(Snapshot()));

        ProductsManager.Instance!.BuyForCoins(M("c"), null);

        // While the new balance is being announced the file still holds the old state. A snapshot
        // of money=0 c=0 would mean that a stop at that moment loses the coins without giving the
        // map.
        Assert.Equal(["money=150 c=0"], seen);
        Assert.Equal("money=0 c=1", Snapshot());
    }

    [Theory]
    [InlineData("tz.hat", "", "Congratulations!", "Now you have\nHat")]
    [InlineData("tz.hat", "Warm.", "Congratulations!", "Now you have\nHat\n - \nWarm.")]
    [InlineData("pack", "", "Congratulations!", "Now you have:\nHat, Coat, Boots")]
    public void The_completion_panel_names_what_was_obtained(string which, string description, string header, string text)
    {
        Item item;
        if (which == "pack")
        {
            var pack = new GameObject("pack").AddComponent<ItemsPack>();
            foreach (var n in new[] { "Hat", "Coat", "Boots" })
            {
                var i = new GameObject(n).AddComponent<Item>();
                i._name = n;
                pack.includeItems.Add(i);
            }

            item = pack;
        }
        else
        {
            // The id stays tz.hat while the name becomes Hat, so the expected text shows that the
            // name is used.
            item = NewItem(which);
            item._name = "Hat";
        }

        item._description = description;
        Assert.Equal((header, text), BuyComplete.Texts(item));
    }

    [Theory]
    [InlineData("", "Congratulations!", "Now you have C")]
    [InlineData("A quay at dusk.", "Now you have C", "A quay at dusk.")]
    public void The_completion_panel_for_a_map_leads_with_its_description_when_it_has_one(string description, string header, string text)
    {
        M("c")._description = description;
        Assert.Equal((header, text), BuyComplete.Texts(M("c")));
    }

    private string Snapshot()
    {
        // A new store is opened for each snapshot, so the values come from the file and not from
        // what the running store holds in memory.
        var disk = OnDisk();
        return $"money={disk.GetInt(MoneyManager.MoneyKey)} c={disk.GetInt("c")}";
    }
}
