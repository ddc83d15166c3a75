/*
 * Checks the meshes an Image builds when it is filled, sliced or fitted to its sprite's aspect
 * ratio. Each test takes an image from Picture, sets its properties and then calls GetMesh, so the
 * mesh has to reflect the settings in force at that call. Area measures how much is drawn and
 * Covers tells where, because a fill of the right size could still start from the wrong side.
 * Expected points are relative to the middle of the rectangle, with y pointing up.
 */
using System.Numerics;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Tests.UI;

public class ImageMeshTests : UiFixture
{
    private Image Picture(Vector2 size)
    {
        var image = DefaultControls.CreateImage("Picture", Canvas.transform, size, Color.White);
        image.sprite = UiSprites.RoundedRect(20);
        return image;
    }

    /// <summary>
    /// Sums half the absolute cross product of each index triple, so winding does not matter, but
    /// overlapping triangles count twice. A 400 by 200 quad split in two gives 40000 + 40000 =
    /// 80000.
    /// </summary>
    private static float Area(VertexHelper vh)
    {
        var area = 0f;
        for (var i = 0; i + 2 < vh.indices.Count; i += 3)
        {
            var a = vh.vertices[vh.indices[i]].position;
            var b = vh.vertices[vh.indices[i + 1]].position;
            var c = vh.vertices[vh.indices[i + 2]].position;
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        return area;
    }

    /// <summary>
    /// Looks for a triangle that has p on the same side of its three edges. Accepting both signs
    /// makes the answer independent of winding. A zero counts as inside, so probe points should lie
    /// clear of the fill's edges.
    /// </summary>
    private static bool Covers(VertexHelper vh, Vector2 p)
    {
        for (var i = 0; i + 2 < vh.indices.Count; i += 3)
        {
            var a = vh.vertices[vh.indices[i]].position;
            var b = vh.vertices[vh.indices[i + 1]].position;
            var c = vh.vertices[vh.indices[i + 2]].position;
            float Side(Vector2 u, Vector2 v) => ((v.X - u.X) * (p.Y - u.Y)) - ((p.X - u.X) * (v.Y - u.Y));
            var (s0, s1, s2) = (Side(a, b), Side(b, c), Side(c, a));
            if ((s0 >= 0 && s1 >= 0 && s2 >= 0) || (s0 <= 0 && s1 <= 0 && s2 <= 0))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Each row gives one point inside the fill and one outside. With x from -200 to 200, 0.3 from
    /// the left ends at -200 + 120 = -80, so -150 is drawn and -50 is not. The 0.625 row runs
    /// clockwise from the bottom: the left half gives 40000 and half of the upper-right quarter
    /// 10000. That last share needs a cut through the rectangle's corner, as a true 45 degree ray
    /// would take only 5000.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 0.3f, -150f, 0f, -50f, 0f)]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.3f, 150f, 0f, 50f, 0f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, 0.5f, 0f, -50f, 0f, 50f)]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Top, 0.25f, 60f, 60f, -60f, 60f)]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, 0.625f, -90f, 10f, 90f, -60f)]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Left, 0.5f, 0f, 60f, 0f, -60f)]
    public void A_filled_image_covers_its_fraction_from_its_origin(Image.FillMethod method, int origin, float amount, float inX, float inY, float outX, float outY)
    {
        var image = Picture(new Vector2(400, 200));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        var mesh = image.GetMesh();
        Assert.Equal(400 * 200 * amount, Area(mesh), 0);
        Assert.True(Covers(mesh, new Vector2(inX, inY)), "the filled part is missing");
        Assert.False(Covers(mesh, new Vector2(outX, outY)), "the unfilled part is drawn");
    }

    [Fact]
    public void A_radial_fill_grows_with_its_amount_and_runs_clockwise()
    {
        var image = Picture(new Vector2(200, 120));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)Image.Origin360.Top;
        var last = 0f;
        // Eighths end on a quarter's boundary or halfway through it, where a cut through the
        // corner halves its area. Each step therefore adds 24000 / 8 = 3000.
        for (var k = 1; k <= 8; k++)
        {
            image.fillAmount = k / 8f;
            var area = Area(image.GetMesh());
            Assert.Equal(200 * 120 * k / 8f, area, 0);
            Assert.True(area > last);
            last = area;
        }

        // from the top, clockwise reaches the right side first
        image.fillAmount = 0.2f;
        // A fill of 0.2 sweeps 72 degrees, and this point lies about 50 degrees clockwise from the
        // top. Reversing the direction mirrors the fill, so the point empties and its mirror image
        // fills.
        Assert.True(Covers(image.GetMesh(), new Vector2(60, 50)));
        image.fillClockwise = false;
        Assert.False(Covers(image.GetMesh(), new Vector2(60, 50)));
        Assert.True(Covers(image.GetMesh(), new Vector2(-60, 50)));
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_at_their_size_however_it_is_stretched()
    {
        var image = Picture(new Vector2(600, 100));
        image.type = Image.Type.Sliced;
        var sprite = image.sprite!;
        var border = sprite.border.X;
        foreach (var size in new[] { new Vector2(600, 100), new Vector2(100, 300) })
        {
            image.rectTransform.sizeDelta = size;
            var mesh = image.GetMesh();
            var r = image.rectTransform.rect;

            // the corner quad is exactly the border's size and shows exactly the sprite's corner
            var corner = mesh.vertices.Where(v => v.position.X <= r.xMin + border + 0.01f && v.position.Y <= r.yMin + border + 0.01f).ToArray();
            // Checking position and u together catches a corner that has the right size but shows
            // a stretched or shifted piece of the texture.
            Assert.Contains(corner, v => v.position == new Vector2(r.xMin + border, r.yMin + border) && MathF.Abs(v.uv0.X - (border / sprite.texture.width)) < 1e-5f);
            Assert.Equal(size.X * size.Y, Area(mesh), 0);
        }

        // squeezed below its borders, the corners shrink together and still meet
        image.rectTransform.sizeDelta = new Vector2(20, 20);
        // Since Area counts overlaps twice, corner quads that crossed each other would push the
        // sum above 20 * 20 = 400.
        Assert.Equal(400, Area(image.GetMesh()), 0);
        Assert.All(image.GetMesh().vertices, v => Assert.InRange(v.position.X, -10f, 10f));
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var image = Picture(new Vector2(400, 100));
        image.sprite = UiSprites.Coin;
        image.preserveAspect = true;
        var mesh = image.GetMesh();
        var xs = mesh.vertices.Select(v => v.position.X).ToArray();
        // The height of 100 is the tighter limit, so the square coin becomes 100 wide and leaves
        // 150 empty on either side.
        Assert.Equal(100, xs.Max() - xs.Min(), 3);
        Assert.Equal(100 * 100, Area(mesh), 0);
    }
}
