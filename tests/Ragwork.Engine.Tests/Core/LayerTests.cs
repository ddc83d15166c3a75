/*
 * Checks layer names, masks and the range 0 to 31 of valid layers. Bad input is answered with −1,
 * an unset bit or a logged refusal, not an exception.
 */
namespace Ragwork.Engine.Tests.Core;

public class LayerTests : CoreFixture
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Water", 4)]
    [InlineData("Ragdoll", 9)]
    [InlineData("", -1)]
    [InlineData("nothing", -1)]
    public void Names_map_to_layers(string name, int layer)
    {
        Layers.SetName(9, "Ragdoll");

        Assert.Equal(layer, Layers.NameToLayer(name));
        // Unknown names add no bits, so the result is 1 + 16 = 17.
        Assert.Equal(1 << 0 | 1 << 4, LayerMask.GetMask("Default", "Water", "", "nothing").Value);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(32, false)]
    [InlineData(-1, false)]
    [InlineData(33, false)]
    public void A_mask_holds_only_real_layers(int layer, bool inEverything)
    {
        // C# uses just the low five bits of an int shift count, so without a range check 32 would
        // pass for layer 0, 33 for layer 1 and −1 for layer 31.
        Assert.Equal(inEverything, LayerMask.Everything.Contains(layer));
        Assert.False(LayerMask.Of(1).Contains(layer));
        Assert.Equal(inEverything, LayerMask.Of(layer).Contains(layer));
    }

    [Fact]
    public void A_layer_out_of_range_is_refused_and_logged()
    {
        var go = new GameObject("x") { Layer = 5 };

        go.Layer = 32;

        Assert.Equal(5, go.Layer);
        Assert.Single(LoggedOf(LogKind.Error));
    }
}
