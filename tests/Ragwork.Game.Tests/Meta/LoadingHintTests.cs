using Ragwork.Meta;

namespace Ragwork.Game.Tests.Meta;

/// <summary>The loading screen's hint: drawn again while it repeats the last one, twelve draws at most.</summary>
public sealed class LoadingHintTests
{
    [Theory]
    [InlineData(3, 1, "2", 2, 1)]
    [InlineData(3, 1, "1 1 0", 0, 3)]
    [InlineData(1, 0, "0 0 0 0 0 0 0 0 0 0 0 0 0", 0, 12)] // one hint: shown every time, the draws give up
    [InlineData(4, 2, "2 2 2 2 2 2 2 2 2 2 2 3", 3, 12)] // the twelfth draw still counts
    [InlineData(4, 2, "2 2 2 2 2 2 2 2 2 2 2 2 3", 2, 12)] // all twelve hit it: it comes back
    public void A_hint_repeats_only_when_every_draw_hits_it(int count, int last, string draws, int expected, int drawn)
    {
        var queue = new Queue<int>(draws.Split(' ').Select(int.Parse));
        var used = 0;
        var pick = Loading.ChooseHint(count, last, n =>
        {
            Assert.Equal(count, n);
            used++;
            return queue.Dequeue();
        });
        Assert.Equal(expected, pick);
        Assert.Equal(drawn, used);
    }
}
