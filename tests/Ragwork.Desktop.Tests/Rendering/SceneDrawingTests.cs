/*
 * Renders small scenes and judges the captured pictures by colour, to check lighting, shadows,
 * materials, fog, transparency, particles, lines and skinning. Many tests project a known world
 * point through their camera and average the pixels there, while others count the pixels that pass
 * a colour test. Several draw twice around one change, so that one picture serves as the reference
 * for the other. A test opens its loop before it touches RenderSettings or creates objects, and it
 * must run frames after a change before the picture can show it.
 */
using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using static Ragwork.Desktop.Tests.Rendering.RenderKit;

namespace Ragwork.Desktop.Tests.Rendering;

[Collection("window")]
public class SceneDrawingTests(WindowFixture window)
{
    /// <summary>
    /// Asks for the ratio as well as the brightness, so white and grey do not pass. (200, 60, 60)
    /// passes because 2.5 times 60 is 150, while (200, 90, 60) fails at 225.
    /// </summary>
    private static bool StrongRed(byte r, byte g, byte b) => r > 120 && r > 2.5f * g && r > 2.5f * b;

    /// <summary>
    /// Allows more green than red beside the blue: (40, 110, 200) passes with limits of 176 and 88,
    /// while (40, 130, 200) fails at 208.
    /// </summary>
    private static bool StrongBlue(byte r, byte g, byte b) => b > 120 && b > 1.6f * g && b > 2.2f * r;

    [Fact]
    public void In_the_sandbox_the_red_cube_is_on_the_right_and_the_blue_one_on_the_left()
    {
        using var loop = window.NewLoop();
        new SandboxScene().Build(loop.Scenes.ActiveScene);
        var image = Frames(window, 5);

        var red = Where(image, StrongRed);
        var blue = Where(image, StrongBlue);
        // The counts are checked before the positions because Where returns NaN for the mean x
        // when no pixel passes, which would fail the later checks with a less useful message.
        Assert.True(red.Count > 2000, $"{red.Count} red pixels");
        Assert.True(blue.Count > 2000, $"{blue.Count} blue pixels");
        Assert.True(red.MeanX > image.Width / 2f, $"red at x = {red.MeanX}");
        Assert.True(blue.MeanX < image.Width / 2f, $"blue at x = {blue.MeanX}");
    }

    [Fact]
    public void The_top_of_a_box_seen_from_above_is_its_lit_outside_not_its_inside()
    {
        using var loop = window.NewLoop();
        Dark();
        // The small z offset keeps the view from running exactly along the vertical axis, where
        // looking at a point leaves the camera's roll undefined.
        var cam = Camera(new Vector3(0, 4, 0.01f), Vector3.Zero);
        // Turned 90 degrees about x, the light shines straight down on the top face. Without
        // shadows or ambient light, the brightness there depends on which way the drawn face
        // points.
        Sun(new Vector3(90, 0, 0)).shadows = LightShadows.None;
        Show("box", MeshFactory.Box(), Vector3.Zero, new Material(new Color(0.8f, 0.8f, 0.8f)));

        var image = Frames(window);

        // a wrongly culled box shows its far inner face, which faces away from the light
        Assert.True(Luma(Mean(image, OnScreen(cam, new Vector3(0, 0.5f, 0)))) > 180f);
    }

    [Fact]
    public void An_emissive_sphere_is_brighter_than_the_same_colour_without_emission_and_only_with_the_keyword()
    {
        using var loop = window.NewLoop();
        Dark();
        RenderSettings.ambientIntensity = 1f;
        var cam = Camera(Vector3.Zero, new Vector3(0, 0, 4));
        Sun(new Vector3(10, 0, 0), 0.6f);
        var sphere = MeshFactory.Sphere();
        var plain = new Material(new Color(0.35f, 0.3f, 0.25f));
        // Each material is copied from the one before, so idle keeps the emission colour and
        // differs from glowing by the keyword alone. If the colour were used without the keyword,
        // idle would come out brighter than plain.
        var glowing = new Material(plain);
        glowing.SetColor("_EmissionColor", new Color(0.6f, 0.35f, 0.1f));
        glowing.EnableKeyword("_EMISSION");
        var idle = new Material(glowing);
        idle.DisableKeyword("_EMISSION");
        Show("plain", sphere, new Vector3(-1.2f, 0, 4), plain);
        Show("glowing", sphere, new Vector3(0, 0, 4), glowing);
        Show("idle", sphere, new Vector3(1.2f, 0, 4), idle);

        var image = Frames(window);
        // A half size of 10 averages 21 by 21 pixels, which evens out the shading across the
        // curved surface.
        var p = Luma(Mean(image, OnScreen(cam, new Vector3(-1.2f, 0, 4)), 10));
        var g = Luma(Mean(image, OnScreen(cam, new Vector3(0, 0, 4)), 10));
        var i = Luma(Mean(image, OnScreen(cam, new Vector3(1.2f, 0, 4)), 10));
        Assert.True(g > p + 40f, $"glowing {g} vs plain {p}");
        Assert.True(MathF.Abs(i - p) < 6f, $"keyword off {i} vs plain {p}");
    }

    [Fact]
    public void A_box_casts_a_shadow_on_the_ground_away_from_the_light()
    {
        using var loop = window.NewLoop();
        Dark();
        RenderSettings.ambientIntensity = 0.6f;
        var cam = Camera(new Vector3(0, 6, -3), new Vector3(0, 0, 1));
        // The light's shadows setting is left as it comes, so the first picture relies on shadows
        // being on by default.
        var sun = Sun(new Vector3(40, 0, 0));
        sun.shadowStrength = 1f;
        var grey = new Material(new Color(0.7f, 0.7f, 0.7f));
        Show("ground", MeshFactory.Box(new Vector3(20, 1, 20)), new Vector3(0, -0.5f, 0), grey);
        // The box is 1 high and its back face stands at z = 0.5. The shadow runs 1 / tan 40°,
        // about 1.19, beyond that face and ends near z = 1.69, so a probe at z = 1.2 lies inside
        // it.
        Show("box", MeshFactory.Box(), new Vector3(0, 0.5f, 0), grey);

        // the light falls along +z, 40° below the horizon: the box's shadow reaches about 1.7 m past it
        var shade = OnScreen(cam, new Vector3(0, 0, 1.2f));
        // This point lies beside the shadow and the next one on the lit side of the box, so
        // neither may change when shadows are switched off.
        var open = OnScreen(cam, new Vector3(3, 0, 1.2f));
        var before = OnScreen(cam, new Vector3(0, 0, -1.2f));
        var withShadows = Frames(window);
        // Comparing each point with itself, shadows on against off, cancels differences in angle
        // and distance between the points.
        sun.shadows = LightShadows.None;
        var without = Frames(window);

        Assert.True(Luma(Mean(withShadows, shade)) < 0.75f * Luma(Mean(without, shade)), "no shadow behind the box");
        Assert.True(MathF.Abs(Luma(Mean(withShadows, open)) - Luma(Mean(without, open))) < 4f, "open ground darkened");
        Assert.True(MathF.Abs(Luma(Mean(withShadows, before)) - Luma(Mean(without, before))) < 4f, "shadow on the lit side");
    }

    [Fact]
    public void A_shadow_follows_its_caster_when_it_moves()
    {
        using var loop = window.NewLoop();
        Dark();
        RenderSettings.ambientIntensity = 0.6f;
        var cam = Camera(new Vector3(0, 6, -3), new Vector3(0, 0, 1));
        Sun(new Vector3(40, 0, 0)).shadowStrength = 1f;
        var grey = new Material(new Color(0.7f, 0.7f, 0.7f));
        Show("ground", MeshFactory.Box(new Vector3(20, 1, 20)), new Vector3(0, -0.5f, 0), grey);
        var box = Show("box", MeshFactory.Box(), new Vector3(0, 0.5f, 0), grey);
        var here = OnScreen(cam, new Vector3(0, 0, 1.2f));
        // The light has no sideways part, so moving the box 2.5 along x moves its shadow by the
        // same amount.
        var there = OnScreen(cam, new Vector3(2.5f, 0, 1.2f));

        var before = Frames(window);
        box.transform.Position = new Vector3(2.5f, 0.5f, 0);
        var after = Frames(window);

        // Each place is its own reference: the old spot must be darker before the move and the new
        // one darker after it.
        Assert.True(Luma(Mean(before, here)) < 0.75f * Luma(Mean(after, here)), "the old shadow stayed");
        Assert.True(Luma(Mean(after, there)) < 0.75f * Luma(Mean(before, there)), "no shadow at the new place");
    }

    [Fact]
    public void A_mesh_with_two_materials_shows_both()
    {
        using var loop = window.NewLoop();
        RenderSettings.fog = false;
        Camera(new Vector3(0, 2, -3), Vector3.Zero);
        Sun(new Vector3(50, 20, 0));
        var box = MeshFactory.Box();
        // Read before the submeshes are set up, as both are cut from this list. A face takes 6
        // indices, so the first 18 cover three faces and the rest the other three.
        var all = box.triangles;

        // faces in order +x, −x, +y | −y, +z, −z: the top and the front end up in different submeshes
        box.subMeshCount = 2;
        box.SetTriangles(all[..18], 0);
        box.SetTriangles(all[18..], 1);
        // Materials pair with submeshes by position: red goes to the half with the top, green to
        // the half with the front at -z. The camera above and before the box sees both.
        Show("box", box, Vector3.Zero, new Material(new Color(0.8f, 0.05f, 0.05f)), new Material(new Color(0.05f, 0.7f, 0.05f)));

        var image = Frames(window);
        Assert.True(Where(image, StrongRed).Count > 3000);
        Assert.True(Where(image, (r, g, b) => g > 120 && g > 2f * r && g > 2f * b).Count > 3000);
    }

    [Fact]
    public void A_textures_offset_and_scale_move_it_across_the_surface()
    {
        using var loop = window.NewLoop();
        WhiteAmbient();
        var cam = Camera(new Vector3(0, 0, -1.2f), Vector3.Zero);

        // left half red, right half blue as seen on the box's front face
        var tex = new Texture2D(2, 1) { filterMode = FilterMode.Point };
        // Point filtering keeps the two texels as flat halves, where a smoothing filter would
        // blend red and blue towards the middle.
        tex.SetPixel(0, 0, new Color(1, 0, 0));
        tex.SetPixel(1, 0, new Color(0, 0, 1));
        tex.Apply();
        var mat = new Material(Color.White) { mainTexture = tex };
        Show("box", MeshFactory.Box(), Vector3.Zero, mat);
        var left = OnScreen(cam, new Vector3(-0.25f, 0, -0.5f));
        var right = OnScreen(cam, new Vector3(0.25f, 0, -0.5f));

        var plain = Frames(window);
        // The probes sit at u = 0.25 and 0.75. The offset moves them to 0.75, which is blue, and
        // to 1.25, which wraps round to 0.25 and is red, so the colours swap.
        mat.mainTextureOffset = new Vector2(0.5f, 0);
        var shifted = Frames(window);
        // The offset has to go back to zero first. Scaling by 0.5 then puts the probes at u =
        // 0.125 and 0.375, both red; with the offset still there they would be at 0.625 and 0.875,
        // both blue.
        mat.mainTextureOffset = Vector2.Zero;
        mat.mainTextureScale = new Vector2(0.5f, 1);
        var stretched = Frames(window);

        Assert.True(Mean(plain, left).X > 200 && Mean(plain, right).Z > 200, "texture not drawn the right way round");
        Assert.True(Mean(shifted, left).Z > 200 && Mean(shifted, right).X > 200, "offset ignored");
        Assert.True(Mean(stretched, left).X > 200 && Mean(stretched, right).X > 200, "scale ignored");
    }

    [Fact]
    public void Fog_fades_far_surfaces_into_its_colour()
    {
        using var loop = window.NewLoop();
        var cam = Camera(Vector3.Zero, new Vector3(0, 0, 1));
        Sun(new Vector3(30, 0, 0));
        Show("far", MeshFactory.Box(new Vector3(20, 20, 1)), new Vector3(0, 0, 60), new Material(new Color(0.1f, 0.6f, 0.1f)));
        RenderSettings.fogColor = new Color(0.8f, 0.1f, 0.8f);
        RenderSettings.fogStartDistance = 5f;
        RenderSettings.fogEndDistance = 40f;
        // The front face of the box, 59.5 away, is well past the fog's end at 40, so it should
        // take on the fog colour completely.
        var centre = OnScreen(cam, new Vector3(0, 0, 59.5f));

        RenderSettings.fog = false;
        var clear = Mean(Frames(window), centre);
        RenderSettings.fog = true;
        var foggy = Mean(Frames(window), centre);

        Assert.True(clear.Y > clear.X + 60, $"without fog {clear}");
        Assert.True(foggy.X > 200 && foggy.Z > 200 && foggy.Y < 110, $"with fog {foggy}");
    }

    [Fact]
    public void A_see_through_surface_shows_what_is_behind_it()
    {
        using var loop = window.NewLoop();
        WhiteAmbient();
        var cam = Camera(Vector3.Zero, new Vector3(0, 0, 1), background: new Color(0, 0, 1));
        // Half of each colour must survive: an opaque box would hide the blue background, and an
        // undrawn one would leave no red.
        Show("glass", MeshFactory.Box(), new Vector3(0, 0, 3), new Material(new Color(1, 0, 0, 0.5f)));

        var c = Mean(Frames(window), OnScreen(cam, new Vector3(0, 0, 2.5f)));
        Assert.True(c.X > 120 && c.Z > 120, $"{c}");
    }

    [Fact]
    public void A_particle_burst_draws_sprites_that_fade_away()
    {
        using var loop = window.NewLoop();
        Camera(Vector3.Zero, new Vector3(0, 0, 1));
        var go = new GameObject("burst");
        go.transform.Position = new Vector3(0, 0, 4);
        var burst = ParticlePresets.Burst(go.AddComponent<ParticleEmitter>());
        burst.blend = ParticleBlend.Additive;

        // Two frames catch the burst while it is alive, and 90 more must outlast its last sprite.
        // The background is black, so any lit pixel belongs to the burst.
        var during = Frames(window, 2);
        var after = Frames(window, 90);

        static bool Lit(byte r, byte g, byte b) => r + g + b > 90;
        Assert.True(Where(during, Lit).Count > 2000, "the burst drew nothing");
        Assert.Equal(0, Where(after, Lit).Count);
    }

    [Fact]
    public void Debug_lines_are_drawn_in_the_world()
    {
        using var loop = window.NewLoop();
        var cam = Camera(Vector3.Zero, new Vector3(0, 0, 1));
        DebugDraw.Line(new Vector3(-1, 0, 5), new Vector3(1, 0, 5), Color.Green, 10f);

        var image = Frames(window);
        var mid = OnScreen(cam, new Vector3(0.5f, 0, 5));
        // The line is thin, so a 3 by 3 square is read; the usual 9 by 9 would dilute it with
        // background. The second sample, 40 pixels lower, shows that the green is a line and not a
        // filled area.
        Assert.True(Mean(image, mid, 1).Y > 60);
        Assert.True(Mean(image, mid + new Vector2(0, 40), 1).Y < 5);
    }

    [Fact]
    public void A_skinned_mesh_is_drawn_where_its_bone_is()
    {
        using var loop = window.NewLoop();
        WhiteAmbient();
        Camera(Vector3.Zero, new Vector3(0, 0, 1));
        var bone = new GameObject("bone").transform;
        var cloth = new GameObject("cloth").AddComponent<SkinnedMeshRenderer>();
        var mesh = MeshFactory.Box(new Vector3(0.6f));
        // An array of zeros ties every vertex to bones[0], the one bone given below.
        mesh.boneIndices = new int[mesh.vertexCount];
        cloth.sharedMesh = mesh;
        cloth.bones = [bone];
        cloth.sharedMaterial = new Material(new Color(1, 0.8f, 0));

        static bool Yellow(byte r, byte g, byte b) => r > 150 && g > 120 && b < 60;
        // Just the bone is moved and the cloth's own object stays put, so the yellow area changes
        // sides only if the vertices follow the bone.
        bone.Position = new Vector3(1.5f, 0, 5);
        var right = Where(Frames(window), Yellow);
        bone.Position = new Vector3(-1.5f, 0, 5);
        var left = Where(Frames(window), Yellow);

        // The bounds of 700 and 580 lie 60 pixels either side of x = 640, so a mesh left in the
        // middle fails both.
        Assert.True(right.Count > 1000 && right.MeanX > 700, $"{right}");
        Assert.True(left.Count > 1000 && left.MeanX < 580, $"{left}");
    }
}
