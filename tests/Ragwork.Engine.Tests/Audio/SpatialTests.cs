/*
 * Checks how the mixer turns a source's position, blend and pan into left and right levels. The
 * tests set up a source, pull output from the mixer and compare channel peaks, with steady test
 * signals so that a level follows directly from the gains. The moving-source test alternates
 * position changes with pulls and looks at neighbouring samples instead, since a jump in gain
 * would be heard as a click.
 */
using System.Numerics;
using Ragwork.Engine.Audio;

namespace Ragwork.Engine.Tests.Audio;

public class SpatialTests : AudioFixture
{
    /// <summary>
    /// Positive yaw turns the listener towards +X. At −90 degrees it faces −X, so a source at +Z
    /// lies on its right and the expected side is +1.
    /// </summary>
    public static TheoryData<string, Vector3, float, int> Placements => new()
    {
        // name, source position, listener yaw in degrees, louder side (+1 right, −1 left, 0 even)
        { "to the right", new Vector3(3, 0, 0), 0f, 1 },
        { "to the left", new Vector3(-3, 0, 0), 0f, -1 },
        { "ahead", new Vector3(0, 0, 5), 0f, 0 },
        { "behind", new Vector3(0, 0, -5), 0f, 0 },
        { "right of a listener turned round", new Vector3(3, 0, 0), 180f, -1 },
        { "ahead of a listener turned left", new Vector3(0, 0, 5), -90f, 1 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_3d_sound_is_louder_on_the_side_of_the_listener_it_is_on(string name, Vector3 position, float yaw, int louder)
    {
        Listener.transform.EulerAngles = new Vector3(0, yaw, 0);
        var s = Source(Sine(0.5f, 10, 4410), position);
        s.spatialBlend = 1f;
        s.loop = true;
        s.Play();

        var output = Pull(4410);
        var l = PeakOf(Left(output));
        var r = PeakOf(Right(output));

        switch (louder)
        {
            case 1:
                // A factor of two is asked for, so a slight imbalance between the channels does
                // not pass as placement.
                Assert.True(r > l * 2f, $"{name}: left {l}, right {r}");
                break;
            case -1:
                Assert.True(l > r * 2f, $"{name}: left {l}, right {r}");
                break;
            default:
                Assert.Equal(l, r, 4);
                break;
        }
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 0.25f)]
    [InlineData(50f, 0.1f)]
    public void A_3d_sound_falls_off_with_distance_from_its_min_distance_to_its_max(float distance, float expectedGain)
    {
        // The gain is minDistance / distance, with the distance held between the minimum and
        // maximum. At 4 that gives 1/4, at 0.5 it stays 1, and at 50 it stops at 1/10. The source
        // is straight ahead, so the left channel can stand for both.
        var s = Source(Sine(0.5f, 10, 4410), new Vector3(0, 0, distance));
        s.spatialBlend = 1f;
        s.minDistance = 1f;
        s.maxDistance = 10f;
        s.loop = true;
        s.Play();

        Assert.Equal(0.5f * expectedGain, PeakOf(Left(Pull(4410))), 3);
    }

    [Fact]
    public void Spatial_blend_mixes_the_flat_and_the_placed_sound()
    {
        // No minimum distance is set here, so the expected quarter level at distance 4 depends on
        // the default being 1.
        var s = Source(Sine(0.5f, 10, 4410), new Vector3(0, 0, 4));
        s.spatialBlend = 0.5f;
        s.loop = true;
        s.Play();

        // half at full level, half at a quarter
        Assert.Equal(0.5f * 0.625f, PeakOf(Left(Pull(4410))), 3);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0.7071f, 1f)]
    public void Stereo_pan_of_a_flat_sound_keeps_the_centre_at_full_level(float pan, float leftGain, float rightGain)
    {
        // The source sits far to the left with its spatial blend untouched, so a flat sound must
        // ignore the position and follow panStereo alone. Half right leaves the left channel at
        // the square root of one half.
        var s = Source(Sine(0.5f, 10, 4410), new Vector3(-20, 0, 0));
        s.panStereo = pan;
        s.loop = true;
        s.Play();

        var output = Pull(4410);

        Assert.Equal(0.5f * leftGain, PeakOf(Left(output)), 3);
        Assert.Equal(0.5f * rightGain, PeakOf(Right(output)), 3);
    }

    [Fact]
    public void A_sound_moving_across_the_listener_glides_from_side_to_side_without_steps()
    {
        var s = Source(Dc(0.5f, 441), new Vector3(-3, 0, 1));
        s.spatialBlend = 1f;
        // The source is never more than about 3.2 units away, inside this minimum distance, so
        // distance does not change the level and panning is what moves it.
        s.minDistance = 5f;
        s.loop = true;
        s.Play();

        var left = new List<float>();
        var right = new List<float>();
        // Twenty-one positions carry x from −3 to +3, with 512 samples pulled at each one.
        for (var i = 0; i <= 20; i++)
        {
            s.transform.Position = new Vector3(-3 + (i * 0.3f), 0, 1);
            var o = Pull(512);
            left.AddRange(Left(o));
            right.AddRange(Right(o));
        }

        Assert.True(left[100] > right[100]);
        Assert.True(right[^1] > left[^1]);
        // The clip is constant, so a large difference between neighbouring samples can come only
        // from a gain that jumped when the position changed.
        Assert.True(LargestStep(left.ToArray()) < 0.005f);
        Assert.True(LargestStep(right.ToArray()) < 0.005f);
    }

    [Fact]
    public void A_clip_played_at_a_point_is_placed_in_the_world()
    {
        AudioSource.PlayClipAtPoint(Sine(0.5f, 10, 4410), new Vector3(2, 0, 0));

        var output = Pull(4410);

        Assert.True(PeakOf(Right(output)) > PeakOf(Left(output)) * 2f);
        // The clip's 0.5 is halved by distance 2, and the right channel carries it in full.
        Assert.Equal(0.25f, PeakOf(Right(output)), 3);
        Assert.Equal(string.Empty, Mixer.RecentPlays[^1].Source);
    }
}
