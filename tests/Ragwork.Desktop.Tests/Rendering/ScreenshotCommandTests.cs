using Ragwork.Tests.Shared;
using System.Buffers.Binary;
using System.Diagnostics;

namespace Ragwork.Desktop.Tests.Rendering;

// in the window collection: a virtual display started for the run ends with its last client, so the window keeps it up
[Collection("window")]
public class ScreenshotCommandTests(WindowFixture window)
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    [Fact]
    public void The_play_command_saves_a_full_size_screenshot_of_the_sandbox()
    {
        Assert.True(window.Host.IsOpen);
        var shot = Path.Combine(Path.GetTempPath(), $"ragwork-shot-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"ragwork-shot-data-{Guid.NewGuid():N}");
        try
        {
            var start = GameExecutable.Start(["play", "--scene", "sandbox", "--screenshot", shot, "--after", "1"]);
            start.Environment["RAGWORK_DATA_DIR"] = data;
            using var p = Process.Start(start)!;
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(true);
                Assert.Fail("play did not finish within two minutes");
            }

            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
            var bytes = File.ReadAllBytes(shot);
            Assert.Equal(PngSignature, bytes[..8]);

            // the first chunk is IHDR: length, type, then width and height as big-endian integers
            Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
            Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4)));
            Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4)));

            // the window's run leaves the player's log in the data folder
            var log = File.ReadAllText(Path.Combine(data, "ragwork.log"));
            Assert.Contains("Ragwork log, started", log);
        }
        finally
        {
            File.Delete(shot);
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }
}
