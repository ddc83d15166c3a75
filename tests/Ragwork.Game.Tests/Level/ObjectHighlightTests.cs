/*
 * Checks the glow that marks quest objects, by reading the emission of the material each object
 * draws with. Thing builds objects that share one material, so a highlight that changed the shared
 * material instead of its own copy would show on the others. Highlight starts the pulse directly
 * when there is no level, and otherwise registers the object, which then glows only while the
 * level's hint is on. Because the glow rises and falls, the tests sample it over many frames.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

public sealed class ObjectHighlightTests : LevelFixture
{
    private readonly Material _shared = new(new Color(0.6f, 0.5f, 0.4f), "Stone");

    /// <summary>
    /// Components are added while the object is inactive, so they become active together. Without a
    /// body there is neither collider nor Rigidbody.
    /// </summary>
    private GameObject Thing(string name, bool highlight = true, bool body = true)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Box(Vector3.One);
        go.AddComponent<MeshRenderer>().sharedMaterial = _shared;
        if (body)
        {
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }

        if (highlight)
        {
            go.AddComponent<ObjectHighlight>();
        }

        go.SetActive(true);
        return go;
    }

    private static Material Drawn(GameObject go) => go.GetComponent<MeshRenderer>()!.MaterialSlots[0]!;

    /// <summary>
    /// Red stands for the whole colour, since the pulse runs between black and white.
    /// </summary>
    private static float Glow(GameObject go) => Drawn(go).EffectiveEmission.r;

    /// <summary>
    /// Runs the frames itself, so each call moves the game on. The maximum is used because one
    /// sample could fall in the dark part of a pulse; a peak of 0 means no glow in any sampled
    /// frame.
    /// </summary>
    private float PeakGlow(GameObject go, int frames)
    {
        var peak = 0f;
        for (var i = 0; i < frames; i++)
        {
            Frames(1);
            peak = MathF.Max(peak, Glow(go));
        }

        return peak;
    }

    [Fact]
    public void With_hint_off_a_highlight_only_registers_and_turning_hint_on_makes_it_pulse()
    {
        var level = Level(Q("Pick up the crate", "Grab_Crate"));
        var crate = Thing("Crate");
        var h = crate.GetComponent<ObjectHighlight>()!;
        Frames(1);

        h.Highlight();
        // The second call must not register the object again, as the single entry in the list
        // below confirms.
        h.Highlight();

        Assert.Equal([h], level.objectsToHighlight);
        Assert.Empty(level.highlightedObjects);
        Assert.Equal(0f, PeakGlow(crate, 60));

        // The pulse starts without another call to Highlight, because the object is already
        // registered.
        level.SetHint(1);

        Assert.Equal([h], level.highlightedObjects);
        Assert.InRange(PeakGlow(crate, 60), 0.4f, 1f);

        level.SetHint(0);

        Assert.Empty(level.highlightedObjects);
        Assert.Equal(Color.Clear, h.emissionColor);
        Assert.Equal(0f, PeakGlow(crate, 60));
    }

    [Fact]
    public void A_highlight_lights_only_its_own_object_not_those_sharing_its_material()
    {
        var level = Level(Q("Collect", "Grab_Stone_0"));
        var template = Thing("Stone");
        // The template is hidden before it is copied, so its copies start hidden too and are
        // switched on one by one below.
        template.SetActive(false);
        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);
        a.SetActive(true);
        b.SetActive(true);
        var plain = Thing("Rock", highlight: false, body: false);
        Frames(1);
        level.SetHint(1);
        // Until it is highlighted, a copy still draws with the shared material. Its own material
        // appears only with the first glow and keeps the colour.
        Assert.Same(_shared, Drawn(a));

        a.GetComponent<ObjectHighlight>()!.Highlight();
        Frames(20);

        Assert.True(Glow(a) > 0.2f, $"{Glow(a)}");
        Assert.NotSame(_shared, Drawn(a));
        Assert.Equal(_shared.color, Drawn(a).color);
        foreach (var other in new[] { b, plain, template })
        {
            Assert.Same(_shared, Drawn(other));
        }

        // Checked on the shared material itself, since a keyword or emission colour left there
        // would reach each object that uses it.
        Assert.False(_shared.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(Color.Black, _shared.GetColor(Material.EmissionColorProperty));
    }

    [Fact]
    public void The_pulse_rises_toward_white_and_falls_toward_black_about_once_a_second()
    {
        var lamp = Thing("Lamp");
        var h = lamp.GetComponent<ObjectHighlight>()!;
        Frames(1);

        // no level: nothing to register with, it pulses at once
        h.Highlight();
        var glow = new List<float>();
        for (var i = 0; i < 180; i++)
        {
            Frames(1);
            glow.Add(Glow(lamp));
        }

        Assert.InRange(glow.Take(30).Max(), 0.5f, 1f);
        Assert.InRange(glow.Skip(45).Take(15).Min(), 0f, 0.4f);
        var turns = 0;
        for (var i = 1; i < glow.Count - 1; i++)
        {
            // A peak is a strict rise followed by no rise, so a flat top counts once: 0.3, 0.9,
            // 0.9, 0.2 gives one. Three peaks in 180 frames make one pulse per 60 frames.
            turns += glow[i] > glow[i - 1] && glow[i] >= glow[i + 1] ? 1 : 0;
        }

        Assert.Equal(3, turns);
        Assert.True(Drawn(lamp).IsKeywordEnabled(Material.EmissionKeyword));
    }

    [Fact]
    public void HighlightStop_ends_the_pulse_in_transparent_black()
    {
        var lamp = Thing("Lamp");
        var h = lamp.GetComponent<ObjectHighlight>()!;
        h.Highlight();
        Frames(20);

        h.HighlightStop();

        Assert.Equal(Color.Clear, h.emissionColor);
        Assert.Equal(0f, PeakGlow(lamp, 90));
    }

    [Fact]
    public void At_the_start_a_highlighted_object_without_a_respawnable_gets_one_that_comes_back_with_the_player()
    {
        var bare = Thing("Crate");
        var kept = Thing("Box", highlight: false);
        var own = kept.AddComponent<Respawnable>();
        // Set to false so that the test can tell whether the existing component was kept as it was
        // or replaced by one with the flag set.
        own.respawnOnPlayerRespawn = false;
        kept.AddComponent<ObjectHighlight>();

        Frames(1);

        Assert.True(bare.GetComponent<Respawnable>()!.respawnOnPlayerRespawn);
        Assert.Single(kept.GetComponentsInChildren<Respawnable>());
        Assert.False(kept.GetComponent<Respawnable>()!.respawnOnPlayerRespawn);
    }

    [Fact]
    public void SetActive_freezes_and_frees_the_body()
    {
        var crate = Thing("Crate");
        var h = crate.GetComponent<ObjectHighlight>()!;

        // This is the component's own method: the object stays active and only its body changes
        // between kinematic and free.
        h.SetActive(false);
        Assert.True(crate.GetComponent<Rigidbody>()!.isKinematic);
        h.SetActive(true);
        Assert.False(crate.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Theory]
    [InlineData(new[] { 1 }, true)]
    [InlineData(new[] { 0 }, true)]
    [InlineData(new[] { 5, 1 }, true)]
    [InlineData(new[] { 2 }, false)] // above the one material: none glows
    public void The_listed_indices_light_the_first_material_or_none(int[] indices, bool lit)
    {
        // The renderer has a single material. Indices 0 and 1 both light it, 5 followed by 1 still
        // lights it, and 2 by itself lights nothing, so an index out of range is passed over
        // without ending the list.
        var lamp = Thing("Lamp");
        var h = lamp.GetComponent<ObjectHighlight>()!;
        h.materialsToHighlight = indices;

        h.Highlight();
        Frames(20);

        Assert.Equal(lit, Glow(lamp) > 0.2f);
        Assert.Equal(lit, !ReferenceEquals(_shared, Drawn(lamp)));
        Assert.Equal(Color.Black, _shared.GetColor(Material.EmissionColorProperty));
    }

    [Fact]
    public void A_copy_of_a_pulsing_object_starts_idle_and_stopping_it_leaves_the_original_pulsing()
    {
        var lamp = Thing("Lamp");
        lamp.GetComponent<ObjectHighlight>()!.Highlight();
        Frames(5);

        // Copied in the middle of a pulse, when the lamp already has a glowing material of its
        // own. Stopping the copy must not reach that material.
        var copy = GameObject.Instantiate(lamp);
        copy.GetComponent<ObjectHighlight>()!.HighlightStop();

        Assert.InRange(PeakGlow(lamp, 40), 0.5f, 1f);
        Assert.Equal(0f, Glow(copy));
    }
}
