/*
 * Runs three frames of a fresh loop on the shared window, then checks the captured image's size
 * and the frame counter.
 */
using Ragwork.Engine;

namespace Ragwork.Desktop.Tests;

[Collection("window")]
public class WindowSmokeTests(WindowFixture window)
{
    [Fact]
    public void The_window_draws_frames_and_reads_its_pixels_back()
    {
        using var loop = window.NewLoop();
        for (var i = 0; i < 3; i++)
        {
            window.Host.RunFrame();
        }

        var image = window.Host.Capture();
        Assert.Equal(Screen.Width, image.Width);
        Assert.Equal(Screen.Height, image.Height);
        // Four entries per pixel: 1280 by 720 would give 3,686,400.
        Assert.Equal(image.Width * image.Height * 4, image.Pixels.Length);
        Assert.Equal(4, Time.FrameCount);
    }
}
