/*
 * Covers the values a material stores, the way renderers share or copy materials, and the render
 * state that belongs to a loop. The sharing tests get their renderers from Shown and rely on one
 * rule: reading material or materials gives the renderer its own copies, while sharedMaterial and
 * sharedMaterials read the slots as they are. The rest set properties, keywords, transforms or
 * active flags and check what is derived from them, such as the effective emission, the bounds and
 * the renderer list.
 */
using System.Numerics;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.Tests.Core;

namespace Ragwork.Engine.Tests.Rendering;

public class MaterialTests : CoreFixture
{
    /// <summary>
    /// Assigns through sharedMaterials, so the renderer holds the very instances passed in and no
    /// copy exists until a test asks for one.
    /// </summary>
    private static MeshRenderer Shown(string name, params Material[] materials)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Box();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        return r;
    }

    [Fact]
    public void A_renderers_material_is_its_own_copy_and_the_shared_one_stays_shared()
    {
        var shared = new Material(Color.Red, "paint");
        var a = Shown("a", shared);
        var b = Shown("b", shared);

        // This read makes the copy and puts it in the slot, which is why sharedMaterial returns it
        // afterwards and a second read makes no further one.
        var own = a.material;
        own.color = Color.Blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.Red, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(Color.Red, b.sharedMaterial!.color);
    }

    [Fact]
    public void Materials_hands_out_copies_of_every_slot_and_sharedMaterials_the_assigned_ones()
    {
        var first = new Material(Color.Red);
        var second = new Material(Color.Green);
        var r = Shown("r", first, second);
        // Checked before materials is read, while the slots still hold the assigned instances.
        Assert.Equal([first, second], r.sharedMaterials);

        var own = r.materials;
        Assert.Equal(2, own.Length);
        Assert.DoesNotContain(first, own);
        Assert.DoesNotContain(second, own);
        Assert.Equal(Color.Green, own[1].color);
        // The comparison goes element by element, so a second read must hand out the same copies,
        // whether or not the array is a new one.
        Assert.Equal(own, r.materials);
    }

    [Fact]
    public void A_copied_object_makes_its_own_material_copy_when_asked()
    {
        var original = Shown("original", new Material(Color.Red));
        // The original already owns a green copy when it is cloned. The clone must not take that
        // copy for its own, or painting it blue would recolour the original.
        original.material.color = Color.Green;
        var copy = GameObject.Instantiate(original.gameObject).GetComponent<MeshRenderer>()!;

        copy.material.color = Color.Blue;

        Assert.Equal(Color.Green, original.material.color);
        Assert.Equal(Color.Blue, copy.material.color);
    }

    /// <summary>
    /// Only colour and keyword together glow. With the keyword alone the result is still black,
    /// because a new material's emission colour is black.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Emission_shows_only_while_its_keyword_is_on(bool setColour, bool keyword, bool glows)
    {
        var m = new Material();
        if (setColour)
        {
            m.SetColor("_EmissionColor", new Color(1f, 0.5f, 0.2f));
        }

        if (keyword)
        {
            m.EnableKeyword("_EMISSION");
        }

        Assert.Equal(keyword, m.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(glows ? new Color(1f, 0.5f, 0.2f) : Color.Black, m.EffectiveEmission);
    }

    [Fact]
    public void Switching_the_emission_keyword_off_hides_the_glow_but_keeps_its_colour()
    {
        var m = new Material();
        m.SetColor("_EmissionColor", Color.Yellow);
        m.EnableKeyword("_EMISSION");
        // The keyword only gates EffectiveEmission; the stored colour stays, so enabling it again
        // needs no new colour.
        m.DisableKeyword("_EMISSION");
        Assert.Equal(Color.Black, m.EffectiveEmission);
        Assert.Equal(Color.Yellow, m.GetColor("_EmissionColor"));
    }

    [Fact]
    public void A_material_copy_has_its_own_properties_and_keywords()
    {
        var tex = new Texture2D(2, 2);
        var m = new Material(Color.Red) { mainTexture = tex, mainTextureOffset = new Vector2(0.5f, 0), mainTextureScale = new Vector2(4, 4) };
        m.SetColor("_EmissionColor", Color.White);
        m.EnableKeyword("_EMISSION");
        var copy = new Material(m);

        // Each change is made to the copy and checked on m. The texture is the exception to
        // separate state: both materials refer to the same Texture2D object.
        copy.color = Color.Blue;
        copy.DisableKeyword("_EMISSION");
        copy.SetTextureOffset("_MainTex", Vector2.One);

        Assert.Equal(Color.Red, m.color);
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(new Vector2(0.5f, 0), m.mainTextureOffset);
        Assert.Same(tex, copy.mainTexture);
        Assert.Equal(new Vector2(4, 4), copy.mainTextureScale);
    }

    [Fact]
    public void Named_properties_and_the_plain_ones_are_the_same_values()
    {
        var m = new Material();
        var tex = new Texture2D(1, 1);
        m.SetColor("_Color", Color.Green);
        m.SetTexture("_MainTex", tex);
        m.mainTextureOffset = new Vector2(0.25f, 0.75f);
        Assert.Equal(Color.Green, m.color);
        Assert.Same(tex, m.GetTexture("_MainTex"));
        Assert.Equal(new Vector2(0.25f, 0.75f), m.GetTextureOffset("_MainTex"));
        // The emission colour counts as present though nothing has set it here, while a name the
        // material doesn't know appears only once a value is stored under it.
        Assert.True(m.HasProperty("_EmissionColor"));
        Assert.False(m.HasProperty("_Wobble"));
        m.SetFloat("_Wobble", 2f);
        Assert.True(m.HasProperty("_Wobble"));
    }

    [Fact]
    public void Enabled_renderers_are_listed_in_creation_order_while_enabled()
    {
        var a = Shown("a", new Material());
        var b = Shown("b", new Material());
        var c = Shown("c", new Material());
        var world = RenderWorld.Current;
        Assert.Equal([a, b, c], world.Renderers);

        // Two ways of leaving the list: a disabled component and an inactive object.
        b.enabled = false;
        c.gameObject.SetActive(false);
        Assert.Equal([a], world.Renderers);

        // They come back in the order c, then b, yet b must be listed first: the position comes
        // from creation and not from the moment of enabling.
        c.gameObject.SetActive(true);
        b.enabled = true;
        Assert.Equal([a, b, c], world.Renderers);

        GameObject.Destroy(a.gameObject);
        // A frame runs before the list is read, so the test doesn't ask that Destroy take effect
        // at once.
        Frames(1);
        Assert.Equal([b, c], world.Renderers);
    }

    [Fact]
    public void A_renderers_bounds_follow_its_transform()
    {
        var r = Shown("r", new Material());
        r.transform.Position = new Vector3(1, 2, 3);
        r.transform.LocalScale = new Vector3(2, 1, 4);
        r.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var b = r.bounds;
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), b.center) < 1e-5f);
        // Scaling turns the box's half sides into (1, 0.5, 2); the quarter turn about Y then swaps
        // X and Z, giving (2, 0.5, 1).
        Assert.True(Vector3.Distance(new Vector3(2, 0.5f, 1), b.extents) < 1e-5f, $"{b.extents}");
    }

    [Fact]
    public void Each_loop_starts_from_the_default_render_settings()
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.Magenta;
        // The settings are static, so without a reset by the new loop the fog set above would leak
        // into it.
        using var next = new GameLoop();
        Assert.False(RenderSettings.fog);
        Assert.NotEqual(Color.Magenta, RenderSettings.fogColor);
    }
}
