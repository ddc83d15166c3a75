/*
 * Checks the wrapping rules of MathUtils: Wrap maps into 0 up to but not including size,
 * WrapSigned into -size/2 up to but not including size/2, for floats and, component by component,
 * for vectors.
 */
using System.Numerics;
using Ragwork.Common;

namespace Ragwork.Game.Tests.Common;

public class MathUtilsTests
{
    /// <summary>
    /// A value several sizes below zero still lands in range: -725 + 3 · 360 is 355.
    /// </summary>
    [Theory]
    [InlineData(-1, 360, 359)]
    [InlineData(0, 360, 0)]
    [InlineData(360, 360, 0)]
    [InlineData(370, 360, 10)]
    [InlineData(-725, 360, 355)]
    [InlineData(2.5f, 1, 0.5f)]
    public void Wrap_brings_value_into_zero_to_size(float value, float size, float expected)
    {
        Assert.Equal(expected, MathUtils.Wrap(value, size), 4);
    }

    /// <summary>
    /// The upper bound falls to the lower one: 180 and 540 both give -180.
    /// </summary>
    [Theory]
    [InlineData(190, 360, -170)]
    [InlineData(180, 360, -180)]
    [InlineData(-180, 360, -180)]
    [InlineData(179, 360, 179)]
    [InlineData(-190, 360, 170)]
    [InlineData(540, 360, -180)]
    public void WrapSigned_brings_value_into_the_half_open_centred_range(float value, float size, float expected)
    {
        Assert.Equal(expected, MathUtils.WrapSigned(value, size), 4);
    }

    [Fact]
    public void Vector_forms_wrap_each_component_by_its_own_size()
    {
        var size = new Vector3(10, 4, 360);

        Assert.Equal(new Vector3(9, 1, 10), MathUtils.Wrap(new Vector3(-1, 5, 370), size));
        // x sits on its upper bound, so 5 becomes -5; y gains 4 and z loses 360.
        Assert.Equal(new Vector3(-5, 1, -170), MathUtils.WrapSigned(new Vector3(5, -3, 190), size));
    }
}
