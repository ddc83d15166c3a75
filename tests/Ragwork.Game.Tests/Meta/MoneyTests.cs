using Ragwork.Meta;

namespace Ragwork.Game.Tests.Meta;

/// <summary>The coin balance never goes below 0 nor wraps past the largest int, and every change is announced.</summary>
public sealed class MoneyTests : MetaFixture
{
    [Theory]
    [InlineData(10, 5, 15)]
    [InlineData(10, -20, 0)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)] // saturates instead of wrapping negative
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(0, int.MinValue, 0)]
    [InlineData(-7, 3, 3)] // a damaged negative balance counts as 0
    public void Adding_coins_stops_at_the_ends(int start, int add, int expected)
    {
        Store.SetInt(MoneyManager.MoneyKey, start);
        var announced = new List<int>();
        MoneyManager.onMoneyUpdate.AddListener(announced.Add);

        MoneyManager.AddMoney(add);

        Assert.Equal(expected, MoneyManager.GetMoney());
        Assert.Equal([expected], announced);
    }

    [Theory]
    [InlineData(10, 4, 6)]
    [InlineData(10, 20, 0)]
    [InlineData(10, 0, 10)] // nothing taken, and still announced: the counters pulse
    [InlineData(5, int.MinValue, int.MaxValue)] // taking a negative amount adds, and saturates
    [InlineData(0, int.MaxValue, 0)]
    public void Taking_coins_stops_at_zero(int start, int take, int expected)
    {
        Store.SetInt(MoneyManager.MoneyKey, start);
        var announced = new List<int>();
        MoneyManager.onMoneyUpdate.AddListener(announced.Add);

        MoneyManager.SubstructMoney(take);

        Assert.Equal(expected, MoneyManager.GetMoney());
        Assert.Equal([expected], announced);
    }
}
