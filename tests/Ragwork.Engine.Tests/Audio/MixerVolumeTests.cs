/*
 * Checks how the mixer turns decibel parameters and the listener's volume into gain, how changes
 * glide, and how playback advances without a sound card. Tests play a constant-level clip, so an
 * output sample shows the gain directly, and Pull stands in for the card. The mixer is one static
 * object that AudioFixture resets around each test, so these tests cannot run in parallel.
 */
using Ragwork.Engine.Audio;

namespace Ragwork.Engine.Tests.Audio;

public class MixerVolumeTests : AudioFixture
{
    /// <summary>
    /// Gain is 10^(dB / 20), so −20 gives 0.1 and −6 gives 0.501. At −80 and below it is zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6f, 1.995f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void The_sfx_volume_in_decibels_scales_the_sfx_group(float db, float gain)
    {
        var s = SfxSource(0.25f);
        Assert.True(Mixer.SetFloat(AudioMixer.SfxVolume, db));

        // Lets the glide finish, 4410 frames being 0.1 s. Checking both maximum and minimum then
        // proves a steady level.
        Pull(4410);
        var settled = Left(Pull(1000));

        Assert.Equal(0.25f * gain, settled.Max(), 3);
        Assert.Equal(0.25f * gain, settled.Min(), 3);
    }

    [Fact]
    public void Minus_eighty_decibels_is_exactly_silent()
    {
        SfxSource(0.5f);
        Mixer.SetFloat(AudioMixer.SfxVolume, -80f);
        Pull(4410);

        // The plain formula would give 0.0001 at −80 dB and leave 0.00005 in the output, so exact
        // zero needs its own case in the mixer.
        Assert.Equal(0f, PeakOf(Pull(1000)));
    }

    [Fact]
    public void A_volume_change_glides_in_a_few_milliseconds_without_a_click()
    {
        SfxSource(0.5f);
        Pull(1000);

        Mixer.SetFloat(AudioMixer.SfxVolume, -80f);
        var down = Left(Pull(4410));
        Mixer.SetFloat(AudioMixer.SfxVolume, 0f);
        var up = Left(Pull(4410));

        // a jump to silence would be a 0.5 step; the glide spreads it over milliseconds
        Assert.True(LargestStep(down) < 0.005f, $"down step {LargestStep(down)}");
        Assert.True(LargestStep(up) < 0.005f, $"up step {LargestStep(up)}");
        Assert.True(down[10] > 0.4f);
        // Gives −1 when silence is not reached, which fails the range check too. At 44,100 frames
        // a second the range is about 220 to 2205 frames.
        var firstSilent = Array.FindIndex(down, x => x < 0.001f);
        Assert.InRange(firstSilent, 0.005 * Rate, 0.05 * Rate);
        Assert.Equal(0.5f, up[^1], 4);
    }

    [Fact]
    public void The_parameter_reads_back_clamps_and_clears()
    {
        Assert.True(Mixer.GetFloat(AudioMixer.SfxVolume, out var initial));
        Assert.Equal(0f, initial);

        Mixer.SetFloat(AudioMixer.SfxVolume, -12.5f);
        Mixer.GetFloat(AudioMixer.SfxVolume, out var set);
        // Below the floor the value is clamped and stored as SilentDb, whereas NaN and unknown
        // names are refused with false.
        Mixer.SetFloat(AudioMixer.SfxVolume, -500f);
        Mixer.GetFloat(AudioMixer.SfxVolume, out var floor);
        Mixer.ClearFloat(AudioMixer.SfxVolume);
        Mixer.GetFloat(AudioMixer.SfxVolume, out var cleared);

        Assert.Equal((-12.5f, AudioMixer.SilentDb, 0f), (set, floor, cleared));
        Assert.False(Mixer.SetFloat("no_such_volume", -6f));
        Assert.False(Mixer.SetFloat(AudioMixer.SfxVolume, float.NaN));
        Assert.False(Mixer.GetFloat("no_such_volume", out _));
    }

    [Fact]
    public void A_source_outside_the_sfx_group_ignores_the_sfx_volume()
    {
        var sfx = SfxSource(0.25f);
        // Has no mixer group, so only the listener's gain applies. With the sfx group silent, the
        // 0.25 left over is this source alone, and the muted one still counts as playing.
        var direct = Source(Dc(0.25f, 441, "direct"), name: "Direct");
        direct.loop = true;
        direct.Play();
        Mixer.SetFloat(AudioMixer.SfxVolume, -80f);

        Pull(4410);

        Assert.Equal(0.25f, Left(Pull(100))[^1], 4);
        Assert.True(sfx.isPlaying);
    }

    [Fact]
    public void The_listener_volume_scales_everything_smoothly()
    {
        SfxSource(0.5f);
        Pull(100);

        AudioListener.volume = 0.5f;
        var o = Left(Pull(4410));

        Assert.True(LargestStep(o) < 0.005f);
        Assert.Equal(0.25f, o[^1], 4);
    }

    [Fact]
    public void Without_an_output_the_mixer_follows_the_frames_real_time()
    {
        // Hands the clock to the game loop, since nothing pulls samples here.
        Mixer.ExternalClock = false;
        var s = Source(Dc(0.2f, Rate / 2, "half"));
        s.Play();

        // The first frame adds no time: after it and twenty more, the expected position is 20/60
        // s. The clip lasts 0.5 s, or 30 frames, so twelve more carry it past its end.
        Loop.RunFrame(1f / 60f);
        for (var i = 0; i < 20; i++)
        {
            Loop.RunFrame(1f / 60f);
        }

        Assert.True(s.isPlaying);
        Assert.InRange(s.time, (20f / 60f) - 0.001f, (20f / 60f) + 0.001f);

        for (var i = 0; i < 12; i++)
        {
            Loop.RunFrame(1f / 60f);
        }

        Assert.False(s.isPlaying);
        Assert.Equal(0, Mixer.ActiveVoices);
        Assert.Equal(1, Mixer.PlaysOf("half"));
    }

    /// <summary>
    /// Starts a looping constant level routed through the sfx group. It is already playing on
    /// return, so volume set afterwards glides from full gain.
    /// </summary>
    private AudioSource SfxSource(float level)
    {
        var s = Source(Dc(level, 441, "sfx-dc"), name: "Sfx");
        s.outputAudioMixerGroup = Mixer.FindGroup(AudioMixer.SfxGroup);
        s.loop = true;
        s.Play();
        return s;
    }
}
