using System.Numerics;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Desktop;
using Ragwork.Engine.Rendering;
using static Ragwork.Desktop.Tests.Rendering.RenderKit;

namespace Ragwork.Desktop.Tests.World;

[Collection("window")]
public class LabBarDrawingTests(WindowFixture window)
{
    [Fact]
    public void The_lab_bar_is_longer_at_15_s_than_at_5_s()
    {
        using var loop = window.NewLoop();
        WhiteAmbient();
        var cam = Camera(new Vector3(0, 2, -3), new Vector3(0, 2, 0), background: new Color(0.1f, 0.1f, 0.1f));
        var lab = PowerKit.LabBar("LabBar", new Vector3(0, 2, 0), 180f, 20f);

        // the bar's row across the frame, from one end of it to the other
        var left = OnScreen(cam, new Vector3(-1.1f, 2, -0.05f));
        var right = OnScreen(cam, new Vector3(1.1f, 2, -0.05f));

        loop.RunFor(5f);
        var at5 = Filled(Frames(window), left, right);
        loop.RunFor(10f);
        var at15 = Filled(Frames(window), left, right);

        // a quarter of the way, then three quarters, from the left end
        Assert.True(at5.Count > 20, $"at 5 s only {at5.Count} bar pixels (at 15 s {at15.Count})");
        Assert.InRange(at15.Count / (float)at5.Count, 2.2f, 3.8f);
        Assert.True(at15.From - at5.From < 0.1f * at15.Count, $"the bar starts at {at5.From} then {at15.From}");
    }

    /// <summary>The bright mint pixels along the row between two points: how many, and the first one's x.</summary>
    private static (int Count, float From) Filled(RgbaImage image, Vector2 a, Vector2 b)
    {
        var y = (int)MathF.Round((a.Y + b.Y) * 0.5f);
        var n = 0;
        var from = float.NaN;
        for (var x = (int)MathF.Min(a.X, b.X); x <= (int)MathF.Max(a.X, b.X); x++)
        {
            var (r, g, bl, _) = image.At(x, y);
            if (g > 170 && bl > 140 && g > r + 40)
            {
                n++;
                if (float.IsNaN(from))
                {
                    from = x;
                }
            }
        }

        return (n, from);
    }
}
