/*
 * Draws the dressed character in a window and judges its head by the colours of the pixels, once
 * from the front and once from behind. The head's position is projected to the screen, each pixel
 * in a circle around it is classed by colour, and the counts are compared as shares of the circle.
 */
using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Content.Character;
using Ragwork.Content.Tests.Character;
using Ragwork.Engine;
using static Ragwork.Desktop.Tests.Rendering.RenderKit;

namespace Ragwork.Desktop.Tests.Character;

[Collection("window")]
public class CharacterLookDrawingTests(WindowFixture window)
{
    // the eyes are a near-neutral dark; hair, shadows on skin and trousers all lean to a colour
    private static bool EyeDark(byte r, byte g, byte b) => r < 75 && g < 70 && b < 80 && Math.Abs(r - b) < 22;

    /// <summary>
    /// Red has to lead both other channels, so (100, 70, 50) passes the channel limits and a grey
    /// does not. A dark pixel such as (60, 45, 40) can meet the limits here and in EyeDark, so the
    /// two counts may overlap.
    /// </summary>
    private static bool HairBrown(byte r, byte g, byte b) => r > b + 18 && r > g + 8 && r < 150 && Luma(new Vector3(r, g, b)) < 105;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_front_the_head_shows_its_eyes_and_from_behind_its_hair(bool behind)
    {
        using var loop = window.NewLoop();
        Daylight.Apply(new Vector3(40, 20, 0), 1.1f, fogStart: 20f, fogEnd: 80f, shadowDistance: 10f);
        Looks.Ground(20, 5);
        var root = RigFixture.Build(Vector3.Zero, Quaternion.Identity);
        CharacterLook.Dress(root, Palette.Skin);

        var head = root.GetComponentsInChildren<Transform>().First(t => t.gameObject.Name == "head 1").Position;
        var cam = Camera(head + new Vector3(0.05f, 0.05f, behind ? -1.1f : 1.1f), head, Engine.Rendering.CameraClearFlags.Skybox);
        var image = Frames(window, 4);
        // count inside the head's outline on screen
        var centre = OnScreen(cam, head);
        // A point 0.17 to the side of the head's centre gives the radius in pixels. From behind it
        // falls on the other side of the screen, hence the absolute difference.
        var edge = OnScreen(cam, head + new Vector3(0.17f, 0, 0));
        var radius = Math.Abs(edge.X - centre.X);
        var (eyes, hair, inside) = (0, 0, 0);
        for (var y = (int)(centre.Y - radius); y <= centre.Y + radius; y++)
        {
            for (var x = (int)(centre.X - radius); x <= centre.X + radius; x++)
            {
                if (Vector2.Distance(new Vector2(x, y), centre) > radius)
                {
                    continue;
                }

                var (r, g, b, _) = image.At(x, y);
                inside++;
                eyes += EyeDark(r, g, b) ? 1 : 0;
                hair += HairBrown(r, g, b) ? 1 : 0;
            }
        }

        // Shares use integer division. With 6000 pixels inside, the back view allows fewer than 30
        // eye pixels and needs over 3000 of hair; the front needs over 100 of eyes and between 300
        // and 3000 of hair.
        if (behind)
        {
            Assert.True(eyes < inside / 200, $"{eyes} eye pixels of {inside} from behind");
            Assert.True(hair > inside / 2, $"{hair} hair pixels of {inside} from behind");
        }
        else
        {
            Assert.True(eyes > inside / 60, $"{eyes} eye pixels of {inside} from the front");
            Assert.True(hair > inside / 20 && hair < inside / 2, $"{hair} hair pixels of {inside} from the front");
        }
    }
}
