/*
 * Pins down how a texture stores its pixels: the encoding of a colour, the byte order of the raw
 * data, the version counter and reads beyond the edge.
 */
using Ragwork.Engine.Rendering;

namespace Ragwork.Engine.Tests.Rendering;

public class TextureTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2159f, 128)]
    [InlineData(0.5f, 188)]
    [InlineData(1f, 255)]
    public void Pixels_are_stored_srgb_encoded_and_read_back_linear(float linear, byte stored)
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(1, 0, new Color(linear, linear, linear));
        Assert.Equal(new Color32(stored, stored, stored), t.GetPixel32(1, 0));
        Assert.Equal(linear, t.GetPixel(1, 0).r, 2);
    }

    [Fact]
    public void Raw_bytes_are_rgba_with_the_bottom_row_first()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel32(1, 0, new Color32(10, 20, 30, 40));
        var bytes = t.GetRawTextureData();
        Assert.Equal(16, bytes.Length);
        // Pixel (1, 0) is the second in its row, and at four bytes a pixel it starts at byte 4.
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, bytes[4..8]);

        // Byte 12 is the red of the fourth pixel, (1, 1).
        bytes[12] = 99;
        t.LoadRawTextureData(bytes);
        Assert.Equal(99, t.GetPixel32(1, 1).r);
        Assert.Throws<ArgumentException>(() => t.LoadRawTextureData(new byte[3]));
    }

    [Fact]
    public void Apply_grows_the_version_and_reads_outside_clamp_to_the_edge()
    {
        var t = new Texture2D(3, 1);
        t.SetPixel32(2, 0, new Color32(1, 2, 3));
        var v = t.version;
        t.Apply();
        Assert.Equal(v + 1, t.version);
        // Column 7 clamps to 2 and row -4 to 0, the pixel set above.
        Assert.Equal(new Color32(1, 2, 3), t.GetPixel32(7, -4));
    }
}
