using Ragwork.Content.Art;

namespace Ragwork.Content.Tests.Art;

public class WindowIconTests
{
    [Theory]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(128)]
    public void The_icon_is_a_rounded_tile_with_the_figure_on_it(int size)
    {
        var px = WindowIcon.Draw(size);
        Assert.Equal(size * size * 4, px.Length);

        (byte R, byte G, byte B, byte A) At(float u, float v)
        {
            int x = (int)(u * size), y = (int)(v * size), i = ((y * size) + x) * 4;
            return (px[i], px[i + 1], px[i + 2], px[i + 3]);
        }

        // rounded: the corners are see-through, the middle of each edge and the centre solid
        foreach (var (u, v) in new[] { (0f, 0f), (0.99f, 0f), (0f, 0.99f), (0.99f, 0.99f) })
        {
            Assert.Equal(0, At(u, v).A);
        }

        Assert.Equal(255, At(0.5f, 0.04f).A);
        Assert.Equal(255, At(0.5f, 0.5f).A);

        // not one flat colour: the head (skin, warm) differs from the sky beside it (blue)
        var head = At(0.5f, 0.3f);
        var sky = At(0.12f, 0.4f);
        Assert.True(head.R > head.B + 40, $"head {head}");
        Assert.True(sky.B > sky.R, $"sky {sky}");
        var distinct = Enumerable.Range(0, size * size).Select(i => (px[i * 4], px[(i * 4) + 1], px[(i * 4) + 2])).Distinct().Count();
        Assert.True(distinct > 30, $"{distinct} colours");
    }
}
