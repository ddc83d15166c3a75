/*
 * Checks when contact, grab and release sounds start, which mixer group they use and what muting
 * does, mostly by reading the mixer's log of recent plays. The constructor builds one controller
 * per test; Foot then hangs a sensor-bearing foot in the air, Strike touches it down and lifts it,
 * and Played filters the log by source name. The mixer is a static shared by the tests, so it is
 * reset before and after each one, and the tests must not run in parallel.
 */
using Ragwork.Audio;
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Physics;
using Ragwork.Game.Tests.Character;
using Ragwork.Input;

namespace Ragwork.Game.Tests.Input;

/// <summary>
/// The scene's sound controller with four short impact clips and the game's mixer, a ground, and
/// the sounds the mixer logged; the controller, the body's sound host and the mixer start fresh
/// in every test.
/// </summary>
public sealed class ContactSoundTests : RigFixture
{
    /// <summary>
    /// Used for the collider and for the height in Strike, so both must change together for the
    /// sphere to keep touching the surface.
    /// </summary>
    private const float FootRadius = 0.05f;

    private static readonly AudioClip[] Impacts = [Clip("impact_0"), Clip("impact_1"), Clip("impact_2"), Clip("impact_3")];

    private readonly AudioController _audio;

    public ContactSoundTests()
    {
        Mixer.Reset();
        var go = new GameObject("Audio");
        // Kept inactive until the clips and the mixer are assigned, so the controller does not
        // come alive with empty fields.
        go.SetActive(false);
        _audio = go.AddComponent<AudioController>();
        _audio.solidLightImpact = Impacts;
        _audio.stickIn = Clip("stick_in");
        _audio.stickOut = Clip("stick_out");
        _audio.sfxAudioMixer = Mixer;
        go.SetActive(true);
    }

    private static AudioMixer Mixer => AudioMixer.Main;

    public override void Dispose()
    {
        Mixer.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The samples are all zero; the tests tell clips apart by name alone, so names must stay
    /// distinct.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[441]);

    /// <summary>Names of the clips started since the test began, in order.</summary>
    private static string[] Played(string? source = null) =>
        [.. Mixer.RecentPlays.Where(p => source is null || p.Source == source).Select(p => p.Clip)];

    /// <summary>A foot of a character of its own, hanging in the air with a footstep sensor on it.</summary>
    private Rigidbody Foot()
    {
        var root = new GameObject("Character") { Tag = "Player" };
        var foot = new GameObject("foot.L") { Tag = "Player" };
        foot.transform.SetParent(root.transform, false);
        foot.transform.Position = new Vector3(0, 1, 0);
        foot.AddComponent<SphereCollider>().radius = FootRadius;
        var rb = foot.AddComponent<Rigidbody>();
        // The controller attaches the sensor and the audio source itself, so the tests see its
        // real settings and not ones chosen here.
        _audio.AddFootSound(foot);
        return rb;
    }

    /// <summary>Sets the foot down on a surface whose top is at y, for one step, then lifts it clear for another.</summary>
    private void Strike(Rigidbody foot, float top = 0f)
    {
        // The centre sits 2 mm lower than the radius above the surface, so the sphere overlaps it
        // and the step finds a contact: for a top of 5 it is at 5.048.
        foot.position = new Vector3(0, top + FootRadius - 0.002f, 0);
        foot.velocity = new Vector3(0, -0.1f, 0);
        Steps();
        // Clearing the surface ends the contact, so the next strike counts as a new one.
        foot.position = new Vector3(0, top + 1f, 0);
        foot.velocity = Vector3.Zero;
        Steps();
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.36f, 2)]
    public void A_foot_sounds_at_most_once_in_three_tenths_of_a_second(float apart, int sounds)
    {
        Ground();
        var foot = Foot();
        Steps(20);

        Strike(foot);
        // Strike has already used two steps, so they come off the wait. With a 0.02 s step, 0.2 s
        // is 10 steps and 8 remain, putting the second touchdown exactly 10 steps after the first.
        // Rounding keeps a quotient just below a whole number from losing a step.
        Steps((int)MathF.Round(apart / Time.FixedDeltaTime) - 2);
        Strike(foot);

        var played = Played("foot.L");
        Assert.Equal(sounds, played.Length);
        Assert.All(played, c => Assert.Contains(c, Impacts.Select(i => i.name)));
    }

    [Fact]
    public void A_foot_touching_its_own_body_is_quiet_but_the_ground_is_not()
    {
        Ground();
        // The shin is no relative of the foot in the hierarchy; they share only the "Player" tag.
        // Its unit box centred at 4.5 has its top at 5, the height given to Strike below.
        var shin = new GameObject("shin.L") { Tag = "Player" };
        shin.transform.Position = new Vector3(0, 4.5f, 0);
        shin.AddComponent<BoxCollider>().size = Vector3.One;
        var foot = Foot();
        Steps(20);

        Strike(foot, top: 5f);
        // Waits out the pause between sounds, so the ground strike below is not silenced by the
        // earlier touch.
        Steps(20);
        Assert.Empty(Played());

        Strike(foot);
        Assert.Single(Played("foot.L"));
    }

    [Fact]
    public void The_foot_plays_through_the_effects_group()
    {
        var foot = Foot();
        Steps();

        var source = foot.GetComponent<AudioSource>()!;
        Assert.Same(Mixer.FindGroup(AudioMixer.SfxGroup), source.outputAudioMixerGroup);
        Assert.Equal((0.9f, 0.5f), (source.spatialBlend, source.volume));
    }

    [Fact]
    public void Muting_sets_the_effects_to_minus_80_decibels_at_once_and_unmuting_back_to_0()
    {
        _audio.SetMuteSFX(true);
        Assert.True(_audio.mute);
        // No frame runs between the call and this read, so a fade or a delayed change would fail
        // here.
        Assert.True(Mixer.GetFloat(AudioMixer.SfxVolume, out var muted));
        Assert.Equal(-80f, muted);

        _audio.SetMuteSFX(false);
        Assert.False(_audio.mute);
        Assert.True(Mixer.GetFloat(AudioMixer.SfxVolume, out var normal));
        Assert.Equal(0f, normal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_character_set_up_while_muted_gets_no_sound_sensors_even_after_unmuting(bool muted)
    {
        _audio.SetMuteSFX(muted);
        var rig = TestRig.Build(new Vector3(0, 3, 0));
        // Set-up must finish while the mute state under test still holds; only then is the sound
        // switched on.
        Loop.RunFor(0.2f);
        _audio.SetMuteSFX(false);
        Loop.RunFor(0.2f);

        string[] sounding = ["head 1", "spine.003", "spine.002", "pelvis", "hand.L", "hand.R"];
        string[] feet = ["foot.L", "foot.R"];
        // Goes through the bones in neither list too: they must carry no sensor of either kind,
        // and a listed bone exactly one, so a doubled sensor also fails.
        foreach (var (name, _) in TestRig.Bones)
        {
            var bone = rig.Bone(name);
            var collision = bone.GetComponents<CollisionAudioSensor>().Length;
            var footstep = bone.GetComponents<FootCollisionAudioSensor>().Length;
            Assert.Equal(!muted && sounding.Contains(name) ? 1 : 0, collision);
            Assert.Equal(!muted && feet.Contains(name) ? 1 : 0, footstep);
        }
    }

    [Fact]
    public void A_grab_and_a_release_play_the_controllers_sounds_once_each_and_nothing_once_it_is_gone()
    {
        var root = new GameObject("Holder");
        var hands = root.AddComponent<GrabController>();
        var crate = new GameObject("Crate");

        hands.ObjectGrabbed(crate);
        hands.ObjectReleased(crate);
        Assert.Equal(["stick_in", "stick_out"], Played("Holder"));

        // Destroyed at once and not at the end of the frame, because the next lines already expect
        // both references to be null.
        GameObject.DestroyImmediate(_audio.gameObject);
        Assert.Null(AudioController.Instance);
        Assert.Null(ContactSounds.Host);
        hands.ObjectGrabbed(crate);
        hands.ObjectReleased(crate);
        Assert.Equal(2, Played().Length);
        Assert.Empty(Lines);
    }

    [Fact]
    public void A_random_clip_comes_from_the_whole_list_and_plays_over_what_the_source_plays()
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Clip("music");
        source.loop = true;
        source.Play();

        // With four equally likely clips, the chance that 40 draws miss one of them is about 4 ×
        // 0.75^40, or 1 in 25,000.
        for (var i = 0; i < 40; i++)
        {
            source.PlayRandomClip(Impacts);
        }

        // Skips the music, which was started first and is not one of the impacts.
        Assert.Equal(Impacts.Select(c => c.name).Order(), Played().Skip(1).Distinct().Order());
        // The looping music plus 40 impacts. No time passes in the loop, so none has ended, and a
        // clip that replaced another would lower the count.
        Assert.Equal(41, Mixer.ActiveVoices);
    }

    [Fact]
    public void A_random_clip_from_an_empty_list_plays_nothing_and_says_nothing()
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;

        source.PlayRandomClip([]);
        source.PlayRandomClip(null);

        Assert.Empty(Played());
        Assert.Empty(Lines);
    }
}
