using Ragwork.Engine.Input;

namespace Ragwork.Engine.Tests.Input;

public class DragAxisTests
{
    /// <summary>Feeds a hold through the given pointer heights (reference pixels, y down) and sums what it gives.</summary>
    private static (float Sum, float[] Values) Hold(params float[] ys)
    {
        var drag = default(DragAxis);
        drag.Begin(ys[0]);
        var values = ys.Skip(1).Select(drag.Step).ToArray();
        return (values.Sum(), values);
    }

    [Theory]
    [InlineData(new[] { 500f, 504f, 497f, 509f, 500f }, 0f)] // a shaky tap stays inside the slop
    [InlineData(new[] { 500f, 450f, 400f }, (100f - DragAxis.Slop) * DragAxis.Scale)] // upward is positive
    [InlineData(new[] { 500f, 700f }, -(200f - DragAxis.Slop) * DragAxis.Scale)]
    [InlineData(new[] { 500f, 400f, 490f }, 0f)] // up and back to where the drag began, at the edge of the slop
    public void A_hold_gives_its_upward_movement_past_the_slop(float[] ys, float expected)
    {
        Assert.Equal(expected, Hold(ys).Sum, 3);
    }

    [Fact]
    public void Each_frame_gives_only_that_frames_movement()
    {
        var (_, values) = Hold(500f, 480f, 470f, 470f, 490f);
        Assert.Equal([(20f - DragAxis.Slop) * DragAxis.Scale, 10f * DragAxis.Scale, 0f, -20f * DragAxis.Scale], values);
    }

    [Fact]
    public void Nothing_comes_before_a_hold_begins_or_after_it_ends()
    {
        var drag = default(DragAxis);
        Assert.Equal(0f, drag.Step(100f));
        drag.Begin(500f);
        Assert.NotEqual(0f, drag.Step(300f));
        drag.End();
        Assert.Equal(0f, drag.Step(100f));
    }
}
