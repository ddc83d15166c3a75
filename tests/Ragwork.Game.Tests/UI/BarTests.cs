/*
 * Checks how a Bar turns a value into a marker position and what it does with a value that is not
 * a number. SetValue is called directly and the result read back at once, with no frames run in
 * between.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Game.Tests.UI;

public sealed class BarTests : PanelFixture
{
    // the marker starts at (7, 9); only one axis moves
    [Theory]
    [InlineData(Bar.Direction.Up, 0f, 7f, -100f)]
    [InlineData(Bar.Direction.Up, 0.75f, 7f, 50f)]
    [InlineData(Bar.Direction.Down, 0.25f, 7f, 75f)]
    [InlineData(Bar.Direction.Left, 0.25f, 75f, 9f)]
    [InlineData(Bar.Direction.Right, 0.5f, 99f, 9f)] // 100 × 2 × 0.5, less one after the scaling
    [InlineData(Bar.Direction.Right, 0f, -1f, 9f)]
    public void The_marker_moves_along_its_axis_by_the_value(Bar.Direction direction, float value, float x, float y)
    {
        // With a multiplier of 100 the Up rows fit 100 × (2 × value − 1): 0.75 gives 50. The Down
        // and Left rows fit 100 × (1 − value): 0.25 gives 75.
        var go = new GameObject("Bar");
        go.AddComponent<RectTransform>();
        go.transform.SetParent(Canvas, false);
        var marker = new GameObject("Marker").AddComponent<RectTransform>();
        marker.transform.SetParent(go.transform, false);
        marker.anchoredPosition = new Vector2(7, 9);
        var bar = go.AddComponent<Bar>();
        bar.cheker = marker;
        bar.multipier = 100f;
        bar.direction = direction;

        bar.SetValue(value);

        Assert.Equal(value, bar.value);
        Assert.Equal(x, marker.anchoredPosition.X, 4);
        Assert.Equal(y, marker.anchoredPosition.Y, 4);
    }

    [Fact]
    public void A_value_that_is_not_a_number_leaves_the_bar_as_it_was()
    {
        // No marker is assigned here, so SetValue must also run without one.
        var bar = new GameObject("Bar").AddComponent<Bar>();
        bar.SetValue(0.3f);

        bar.SetValue(float.NaN);

        Assert.Equal(0.3f, bar.value);
    }
}
