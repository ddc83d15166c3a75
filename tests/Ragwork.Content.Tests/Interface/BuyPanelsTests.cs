/*
 * Checks the coin counter and the two buy panels by changing the stored balance, tapping buttons
 * and pressing keys, then reading texts, colours and fades. The constructor sets the screen size,
 * swaps in memory stores, and builds the maps, their managers and the panels in that order. A test
 * stores its starting balance first, then builds a counter or chooses map b, and steps frames so
 * that input and fades take effect. Screen, preferences, pointers and virtual input are static, so
 * Dispose takes the finger away and restores the default stores.
 */
using System.Numerics;
using Ragwork.Content.Interface;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.Input;
using Ragwork.Meta;
using Ragwork.UI;

namespace Ragwork.Content.Tests.Interface;

/// <summary>
/// The coin counter and the buy panels headless, used as a player does: the balance changed
/// through the money service, the panels' buttons tapped at their centres through the pointer
/// path, the keys pressed. Maps "a" (open) and "b" (sold for 150 coins).
/// </summary>
public sealed class BuyPanelsTests : IDisposable
{
    private const int Finger = 6;
    private const int Price = 150;

    private readonly GameLoop _loop = new();
    private readonly Canvas _canvas;
    private readonly BuyConfirmation _confirmation;
    private readonly BuyComplete _complete;

    public BuyPanelsTests()
    {
        Screen.SetSize(1280, 720);
        // Memory stores keep the player's saved coins and purchases out of the test, and new ones
        // for each test mean nothing bought in one case is owned in the next.
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        var maps = new GameObject("Maps");
        foreach (var (id, price) in new[] { ("a", 0), ("b", Price) })
        {
            var go = new GameObject(id);
            go.transform.SetParent(maps.transform, false);
            var map = go.AddComponent<Map>();
            map.id = id;
            map._name = id.ToUpperInvariant();
            map.price = price;
        }

        maps.AddComponent<MapsManager>();
        new GameObject("Products").AddComponent<ProductsManager>();
        _canvas = DefaultControls.CreateCanvas("Menu");
        _confirmation = BuyPanels.BuildConfirmation(_canvas.transform);
        _complete = BuyPanels.BuildComplete(_canvas.transform);
        Frames(3);
    }

    public void Dispose()
    {
        Pointers.Remove(Finger);
        _loop.Dispose();
        Preferences.ResetDefaults();
    }

    /// <summary>
    /// Index 1 relies on the constructor creating map a before map b.
    /// </summary>
    private static Map B => MapsManager.Instance!.maps[1];

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _loop.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// The search includes inactive buttons, so a closed panel can still be tapped where its button
    /// would be; the cases that tap Confirm after closing rely on this.
    /// </summary>
    private void Tap(string child)
    {
        var rt = _confirmation.GetComponentsInChildren<Button>(true).First(b => b.name == child).rectTransform;
        var p = rt.TransformPoint(rt.rect.center);
        // Canvas y runs up from the bottom and pointer y down from the top: on the 720 high screen
        // a centre at y = 300 is touched at 420.
        var at = new Vector2(p.X, Screen.Height - p.Y);
        Pointers.Set(Finger, at, true);
        Frames(1);
        Pointers.Set(Finger, at, false);
        Frames(2);
    }

    private void Press(string control)
    {
        // The frame between the two calls is what lets the game see the button held; set and
        // cleared at once, the press would pass unnoticed.
        VirtualInput.SetButton(control, true);
        Frames(1);
        VirtualInput.SetButton(control, false);
        Frames(1);
    }

    private void Down()
    {
        // Back to zero after one frame, so the selection gets one step and not a held direction.
        VirtualInput.SetAxis(ControlNames.Vertical, -1f);
        Frames(1);
        VirtualInput.SetAxis(ControlNames.Vertical, 0f);
        Frames(1);
    }

    /// <summary>A counter started on the stored balance.</summary>
    private MoneyCounter Counter()
    {
        var counter = CoinCounter.Build(_canvas.transform);
        Frames(2);
        return counter;
    }

    /// <summary>Runs a pulse to its end, noting whether the label leant to green or to red on the way.</summary>
    private (bool Green, bool Red) PulseOut(MoneyCounter counter)
    {
        var green = false;
        var red = false;
        // Gives up after 120 frames, two seconds, so a pulse that never ends cannot hang the test.
        // White has equal channels and counts as neither colour.
        for (var i = 0; i < 120 && counter.pulsing; i++)
        {
            var c = counter.moneyText!.color;
            green |= c.g > c.r + 0.15f;
            red |= c.r > c.g + 0.15f;
            Frames(1);
        }

        return (green, red);
    }

    /// <summary>
    /// Each change is a sign that picks the call and a number handed to it. "+-20" therefore adds
    /// −20, and 10 − 20 is shown as 0, as is 10 − 30; at the other end, adding 9 to one below
    /// int.MaxValue stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(10, "+5", 15, true)]
    [InlineData(10, "-0", 10, false)] // a purchase refused: nothing changes, the label pulses red
    [InlineData(10, "-30", 0, false)]
    [InlineData(10, "+-20", 0, false)]
    [InlineData(10, "+5 +7", 22, true)] // a second change mid-pulse: the label ends on the stored balance
    [InlineData(int.MaxValue - 1, "+9", int.MaxValue, true)]
    public void The_counter_shows_the_stored_balance_after_each_change_and_pulses_green_up_and_red_otherwise(int start, string changes, int shown, bool up)
    {
        // Stored before the counter is built, since the counter takes its first label from the
        // stored balance.
        Preferences.Secure.SetInt(MoneyManager.MoneyKey, start);
        var counter = Counter();
        Assert.Equal(MoneyCounter.Label(start), counter.moneyText!.text);

        var green = false;
        var red = false;
        foreach (var change in changes.Split(' '))
        {
            var n = int.Parse(change.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
            if (change[0] == '+')
            {
                MoneyManager.AddMoney(n);
            }
            else
            {
                MoneyManager.SubstructMoney(n);
            }

            // Three frames are enough for the tint to show but not for the pulse to end, so in "+5
            // +7" the second change arrives during the first pulse.
            Frames(3);
            var c = counter.moneyText.color;
            green |= c.g > c.r + 0.1f;
            red |= c.r > c.g + 0.1f;
        }

        // A second and a half lets the last pulse run out, after which the label must be plain
        // white and no larger than its normal size.
        Frames(90);
        Assert.Equal(MoneyCounter.Label(shown), counter.moneyText.text);
        Assert.Equal(shown, counter.value);
        Assert.Equal((up, !up), (green, red));
        Assert.Equal(Color.White, counter.moneyText.color);
        Assert.True(counter.moneyText.transform.LocalScale.X <= 1f);
    }

    /// <summary>
    /// The first Enter only brings up the ring and presses nothing: "Enter, Enter" ends on Cancel
    /// and closes the panel, while a step down in between reaches Confirm and buys.
    /// </summary>
    [Theory]
    [InlineData(Price, "tap Confirm, tap Confirm", 0, true)] // exactly the price, bought once
    [InlineData(Price, "tap Cancel, tap Confirm", Price, false)] // closed: its buttons take nothing
    [InlineData(Price, "Escape, tap Confirm", Price, false)]
    [InlineData(Price, "B, tap Confirm", Price, false)]
    [InlineData(Price, "Enter, down, Enter", 0, true)] // the ring starts on Cancel
    [InlineData(Price, "Enter, Enter", Price, false)]
    [InlineData(Price - 1, "tap Confirm", Price - 1, false)] // too little: nothing is bought and the panel stays
    public void The_question_buys_the_map_once_on_Buy_and_nothing_on_Cancel_or_Escape(int balance, string steps, int left, bool bought)
    {
        Preferences.Secure.SetInt(MoneyManager.MoneyKey, balance);
        Assert.Equal(MapChoice.AskedToBuy, MapsManager.Instance!.Choose(B));
        // Half a second lets the panel open before the first step; the same wait follows each
        // step, so a closing panel is gone before the next tap.
        Frames(30);
        Assert.Equal("Do you want to buy B for 150 coins?", _confirmation.confirmationText!.text);

        foreach (var step in steps.Split(", "))
        {
            switch (step)
            {
                case "Escape":
                    Press(ControlNames.Back);
                    break;
                case "B":
                    Press(PanelBack.PadBack);
                    break;
                case "Enter":
                    Press(ControlNames.Submit);
                    break;
                case "down":
                    Down();
                    break;
                default:
                    // Cuts off the leading word, so "tap Confirm" taps the child named Confirm.
                    Tap(step["tap ".Length..]);
                    break;
            }

            Frames(30);
        }

        Assert.Equal(left, MoneyManager.GetMoney());
        Assert.Equal(bought ? Item.Availability.Available : Item.Availability.Coins, B.availability);
        // The question stays open only when coins were lacking, as with 149 against 150. A
        // cancelled one has closed, and a purchase closes it and opens the congratulation instead.
        var refused = !bought && balance < Price;
        Assert.Equal(refused, _confirmation.fade!.active);
        Assert.Equal(bought, _complete.fade!.active);
        if (bought)
        {
            Assert.Equal(("Congratulations!", "Now you have B"), (_complete.header!.text, _complete.description!.text));
        }
    }

    [Fact]
    public void Refused_for_too_few_coins_the_counter_pulses_red_and_Escape_then_closes_the_question()
    {
        Preferences.Secure.SetInt(MoneyManager.MoneyKey, 20);
        var counter = Counter();
        MapsManager.Instance!.Choose(B);
        Frames(30);
        Tap("Confirm");
        // The tap has already run its own frames, so the pulse is under way here; a refusal must
        // show red and never green.
        Assert.Equal((false, true), PulseOut(counter));
        Assert.Equal(MoneyCounter.Label(20), counter.moneyText!.text);
        Assert.True(_confirmation.fade!.active);

        Press(ControlNames.Back);
        Frames(30);
        Assert.False(_confirmation.gameObject.ActiveSelf);
    }
}
