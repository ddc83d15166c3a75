/*
 * Checks how anchors, pivots, sizes and the canvas scale turn into rectangles and window pixels.
 * Tests set the window with Screen.SetSize, build elements under the inherited Canvas, and compare
 * either the local rect, in canvas units, or the world corners, which come out in window pixels
 * with y up. At 1920 by 1080 the scale is 1 and the two units agree, which keeps the expected
 * numbers simple.
 */
using System.Numerics;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Tests.UI;

public class RectLayoutTests : UiFixture
{
    /// <summary>
    /// With a 1920 by 1080 reference, the tall window has ratios 0.5625 and 1.778, whose product is
    /// 1, so its scale is 1. The ultrawide one has 1.333 and 1, giving about 1.155.
    /// </summary>
    public static TheoryData<string, int, int, float> Scales => new()
    {
        // matching width and height equally: the geometric mean of the two ratios
        { "reference size", 1920, 1080, 1f },
        { "the default window", 1280, 720, 2f / 3f },
        { "a tall phone-like window", 1080, 1920, 1f },
        { "an ultrawide window", 2560, 1080, MathF.Sqrt(2560f / 1920f) },
        { "a small window", 640, 480, MathF.Sqrt((640f / 1920f) * (480f / 1080f)) },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_canvas_scales_its_reference_pixels_to_the_window(string why, int width, int height, float scale)
    {
        Screen.SetSize(width, height);
        Canvas.ForceUpdateCanvases();
        Assert.True(MathF.Abs(Canvas.scaleFactor - scale) < 1e-4f, why);
        // The rect is the window measured in canvas units, so only the window's own shape changes
        // its proportions: 1280 / (2/3) = 1920, and 1080 / 1.155 is about 935 for the ultrawide
        // window.
        var r = Canvas.rectTransform.rect;
        Assert.Equal(width / scale, r.width, 2);
        Assert.Equal(height / scale, r.height, 2);
    }

    /// <summary>
    /// Offsets and sizes are in canvas units and are multiplied by the scale, 2/3 at 1280 by 720.
    /// There the top-right element ends at 1280 - 30 * 2/3 = 1260 and starts 150 * 2/3 = 100
    /// further left, at 1160. Under stretched anchors the size is added to the anchored span, so
    /// -60 removes 40 pixels, 20 on each side.
    /// </summary>
    public static TheoryData<string, int, int, Vector2, Vector2, Vector2, Vector2, Vector2, Vector4> Placements => new()
    {
        // name, window, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected window-pixel corners (x0, y0, x1, y1; y up)
        { "centred at reference size", 1920, 1080, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new(860, 490, 1060, 590) },
        { "centred in the default window", 1280, 720, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(300, 150), new(540, 310, 740, 410) },
        { "top-right corner, pivot in that corner", 1920, 1080, new(1f), new(1f), new(1f), new(-20, -30), new(100, 50), new(1800, 1000, 1900, 1050) },
        { "top-right corner in the default window", 1280, 720, new(1f), new(1f), new(1f), new(-30, -30), new(150, 60), new(1160, 660, 1260, 700) },
        { "stretched with insets", 1280, 720, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-60, -30), new(20, 10, 1260, 710) },
        { "bottom strip across a tall window", 1080, 1920, Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(0, 40), new(-40, 120), new(20, 40, 1060, 160) },
        { "left edge, pivot bottom-left, offset up", 1280, 720, new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(15, 30), new(90, 45), new(10, 380, 70, 410) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_an_element_in_window_pixels(
        string why, int width, int height, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Vector4 expected)
    {
        Screen.SetSize(width, height);
        var rt = DefaultControls.CreateRect("Element", Canvas.transform, Vector2.Zero);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        Canvas.ForceUpdateCanvases();

        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the upper right, which is enough for an
        // unrotated rectangle.
        var actual = new Vector4(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
        Assert.True(Vector4.Distance(actual, expected) < 0.05f, $"{why}: {actual} instead of {expected}");
    }

    [Fact]
    public void A_stretched_child_follows_its_parent_when_the_window_changes()
    {
        var panel = DefaultControls.CreateRect("Panel", Canvas.transform, new Vector2(800, 400));
        var inner = DefaultControls.CreateStretched("Inner", panel.transform, left: 10, bottom: 20, right: 30, top: 40);
        // The size is 800 - 10 - 30 = 760 by 400 - 20 - 40 = 340, placed around the child's own
        // centred pivot. Right and top insets appear negated in offsetMax because they point back
        // from the anchor.
        Assert.Equal(new Rect(-380, -170, 760, 340), inner.rect);
        Assert.Equal(new Vector2(10, 20), inner.offsetMin);
        Assert.Equal(new Vector2(-30, -40), inner.offsetMax);

        panel.SetSizeWithCurrentAnchors(Axis.Horizontal, 1000);
        Assert.Equal(960, inner.rect.width, 3);

        // the window only changes the scale, not the reference layout
        Screen.SetSize(1920, 1080);
        var corners = new Vector3[4];
        inner.GetWorldCorners(corners);
        // The panel, now 1000 wide, is centred on (960, 540), so its left edge is at 460 and its
        // bottom at 340. The insets of 10 and 20 are added to those.
        Assert.Equal(960 - 500 + 10, corners[0].X, 3);
        Assert.Equal(540 - 200 + 20, corners[0].Y, 3);
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_apply_about_the_pivot()
    {
        Screen.SetSize(1920, 1080);
        var rt = DefaultControls.CreateRect("Spun", Canvas.transform, new Vector2(200, 100));
        rt.transform.LocalScale = new Vector3(2, 2, 1);
        rt.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);

        // a quarter turn counter-clockwise: the bottom-left corner swings to the bottom right
        Assert.True(Vector3.Distance(corners[0], new Vector3(960 + 100, 540 - 200, 0)) < 0.01f, corners[0].ToString());
        Assert.True(Vector3.Distance(corners[2], new Vector3(960 - 100, 540 + 200, 0)) < 0.01f, corners[2].ToString());
    }
}
