/*
 * Checks the samples the mixer produces and how it manages voices: volume, pitch, looping,
 * one-shots, fades, limiting, the voice pool and the play log. Tests set up sources with the
 * AudioFixture helpers, pull frames as a sound card would and compare them with values computed by
 * hand. Playback moves only when frames are pulled, because the fixture puts the mixer on an
 * external clock; running a game frame updates objects without consuming sound.
 */
using System.Numerics;
using Ragwork.Engine.Audio;

namespace Ragwork.Engine.Tests.Audio;

public class MixingTests : AudioFixture
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void Volume_scales_the_amplitude(float volume)
    {
        var s = Source(Sine(0.5f, 10, 4410));
        s.volume = volume;
        s.loop = true;
        s.Play();

        var output = Pull(4410);

        Assert.Equal(0.5f * volume, PeakOf(Left(output)), 3);
        Assert.Equal(0.5f * volume, PeakOf(Right(output)), 3);
    }

    [Theory]
    [InlineData(1f, 4410)]
    [InlineData(2f, 2205)]
    [InlineData(0.5f, 8820)]
    public void Pitch_scales_how_long_a_clip_lasts(float pitch, int expectedFrames)
    {
        var s = Source(Dc(0.5f, 4410));
        s.pitch = pitch;
        s.Play();

        var left = Left(Pull(10000));
        // Index of the last audible sample plus one is the sounding length, and 0 if nothing
        // sounds. Pitch 2 turns 4410 frames into 2205; two frames of slack allow for rounding at
        // the end.
        var sounding = Array.FindLastIndex(left, x => x > 0.01f) + 1;

        Assert.InRange(sounding, expectedFrames - 2, expectedFrames + 2);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pitch_two_plays_the_octave_by_reading_every_other_sample()
    {
        // Sample i holds i / 2000, so the output reveals which sample was read: output 100 at
        // pitch 2 reads sample 200, or 0.1, and output 399 reads 798, or 0.399.
        var ramp = AudioClip.Create("ramp", Enumerable.Range(0, 1000).Select(i => i / 2000f).ToArray());
        var s = Source(ramp);
        s.pitch = 2f;
        s.Play();

        var left = Left(Pull(400));

        Assert.Equal(0.1f, left[100], 4);
        Assert.Equal(0.399f, left[399], 4);
    }

    [Fact]
    public void A_looping_clip_repeats_without_a_seam()
    {
        // 441 frames hold 4 cycles: any seam at the wrap shows as a departure from the pure sine
        var clip = Sine(0.5f, 4, 441);
        var s = Source(clip);
        s.loop = true;
        s.Play();

        // Five full loops and 17 frames more. The reference sine runs on without wrapping, and the
        // reported time is the position within the clip, 17 frames, not the total played.
        var left = Left(Pull(441 * 5 + 17));
        var worst = 0f;
        for (var i = 0; i < left.Length; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(left[i] - (0.5f * MathF.Sin(2f * MathF.PI * 4 * i / 441f))));
        }

        Assert.True(worst < 1e-4f, $"departure {worst}");
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 17f / Rate - 1e-5f, 17f / Rate + 1e-5f);
    }

    [Theory]
    [InlineData(1, 1.37f)]
    [InlineData(1, 0.61f)]
    [InlineData(2, 1.37f)]
    [InlineData(2, 0.61f)]
    public void A_looping_clip_resampled_at_another_pitch_stays_seamless(int channels, float pitch)
    {
        // 441 frames hold 4 cycles; in stereo the right channel runs in opposite phase
        var frames = Enumerable.Range(0, 441).Select(i => 0.5f * MathF.Sin(2f * MathF.PI * 4 * i / 441f)).ToArray();
        // Stereo samples are interleaved left, right. Opposite phases would expose an
        // interpolation that mixes the channels or wraps at the wrong frame.
        var samples = channels == 1 ? frames : frames.SelectMany(x => new[] { x, -x }).ToArray();
        var s = Source(AudioClip.Create("sine", samples, channels));
        s.loop = true;
        s.pitch = pitch;
        s.Play();

        var output = Pull(4000);

        // a 400 Hz·pitch sine at 0.5 moves at most 2π·f·A/rate per sample; a seam would jump far more
        var bound = 2f * MathF.PI * (400 * pitch) * 0.5f / Rate;
        Assert.True(LargestStep(Left(output)) < bound * 1.05f, $"left step {LargestStep(Left(output))} > {bound}");
        Assert.True(LargestStep(Right(output)) < bound * 1.05f, $"right step {LargestStep(Right(output))} > {bound}");
        Assert.Equal(0.5f, PeakOf(Left(output)), 2);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart()
    {
        var s = Source(AudioClip.Create("wide", Enumerable.Range(0, 2000).SelectMany(_ => new[] { 0.4f, -0.2f }).ToArray(), 2));
        s.Play();

        var output = Pull(1000);

        Assert.Equal(0.4f, Left(output)[500], 4);
        Assert.Equal(-0.2f, Right(output)[500], 4);
    }

    [Fact]
    public void A_one_shot_ends_and_frees_its_voice()
    {
        var s = Source(Dc(0.5f, 1000));
        var shot = Dc(0.25f, 600, "shot");
        s.loop = true;
        s.Play();
        // Runs on a voice of its own beside the loop. It adds 0.25 × 0.5 = 0.125 until frame 600,
        // so sample 10 shows 0.625 and sample 700 only the loop's 0.5.
        s.PlayOneShot(shot, 0.5f);
        Assert.Equal(2, Mixer.ActiveVoices);

        var left = Left(Pull(1200));

        Assert.Equal(0.5f + 0.125f, left[10], 4);
        Assert.Equal(0.5f, left[700], 4);
        Assert.Equal(1, Mixer.ActiveVoices);
        Assert.True(s.isPlaying);
        // The newest play is last. Its volume is the scale passed to the one-shot, not the
        // resulting level.
        var record = Mixer.RecentPlays[^1];
        Assert.Equal(("shot", "Speaker", 0.5f), (record.Clip, record.Source, record.Volume));
    }

    [Fact]
    public void A_one_shot_plays_on_after_its_source_restarts_its_own_clip()
    {
        var s = Source(Dc(0.25f, 2000));
        s.Play();
        s.PlayOneShot(Dc(0.125f, 2000, "shot"));
        Pull(500);
        // Restarts only the source's own clip. At sample 300 the old voice has faded and the
        // one-shot, 800 frames in, still adds its 0.125. The time follows the new play, giving
        // 1000 frames and not 1500.
        s.Play();

        var left = Left(Pull(1000));

        Assert.Equal(0.375f, left[300], 4);
        Assert.InRange(s.time, 1000f / Rate - 1e-4f, 1000f / Rate + 1e-4f);
    }

    [Fact]
    public void Stop_fades_out_in_a_few_milliseconds_without_a_click()
    {
        var s = Source(Dc(0.5f, 8820));
        s.loop = true;
        s.Play();
        Pull(1000);

        s.Stop();
        // The source reports stopped at once while its voice still fades; the voice is free once
        // the pulled frames have covered the fade.
        Assert.False(s.isPlaying);
        var left = Left(Pull(1000));

        Assert.True(LargestStep(left) < 0.01f, $"step {LargestStep(left)}");
        Assert.Equal(0f, left[^1]);
        Assert.Equal(0, Mixer.ActiveVoices);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_resumes_it()
    {
        var s = Source(Dc(0.5f, 44100));
        s.Play();
        Pull(4410);
        s.Pause();
        // Gives the pause's fade time to end before the position is read. From there it must stay
        // exactly the same, however much is pulled.
        Pull(512);
        var held = s.time;
        Pull(4410);

        Assert.Equal(held, s.time);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, PeakOf(Pull(100)));

        s.UnPause();
        var resumed = Left(Pull(1000));
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, resumed[^1], 4);
        Assert.True(LargestStep(resumed) < 0.01f);
    }

    [Fact]
    public void Many_loud_voices_are_limited_softly_and_never_reach_full_scale()
    {
        var clip = Sine(0.9f, 10, 4410);
        // The voices start together and so add in phase: 40 × 0.9 gives a peak of 36, far over
        // full scale.
        for (var i = 0; i < 40; i++)
        {
            var s = Source(clip, name: "Loud" + i);
            s.loop = true;
            s.Play();
        }

        var left = Left(Pull(44100));

        Assert.True(PeakOf(left) < 1f, $"peak {PeakOf(left)}");
        Assert.True(PeakOf(left) > 0.8f, "the limiter should not swallow the level");

        // past the first crest the 36-fold overload comes out as a clean, scaled sine: a clipper would square it off
        var settled = left.AsSpan(2205);
        var a = PeakOf(settled);
        var worst = 0f;
        for (var i = 0; i < settled.Length; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(settled[i] - (a * MathF.Sin(2f * MathF.PI * 100f * (i + 2205) / Rate))));
        }

        Assert.True(worst < 0.01f, $"departure from a sine {worst}");
    }

    [Fact]
    public void Playing_allocates_nothing_once_the_pool_is_warm()
    {
        var clip = Dc(0.1f, 100);
        var s = Source(clip);
        var buffer = new float[512];
        // Warms the voice pool with the same calls as the measured loop. The buffer is shared
        // because Pull would allocate a new one; it holds 256 stereo frames, enough for a
        // 100-frame clip to end and return its voice.
        for (var i = 0; i < 200; i++)
        {
            s.Play();
            s.PlayOneShot(clip);
            Mixer.Render(buffer);
        }

        // the least of three windows: the runtime's own tier-up work can land in one of them
        var least = long.MaxValue;
        for (var pass = 0; pass < 3; pass++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
            {
                s.Play();
                s.PlayOneShot(clip, 0.5f);
                Mixer.Render(buffer);
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }

    [Fact]
    public void A_full_pool_steals_the_oldest_one_shot_not_a_loop()
    {
        var hum = Source(Dc(0.01f, 1000, "hum"));
        hum.loop = true;
        hum.Play();
        var s = Source(Dc(0.001f, 100000, "long"));
        // With the hum this asks for six voices more than exist. Nothing is pulled, so none ends
        // by itself and room has to come from stealing. The hum is the oldest voice, so surviving
        // shows that loops are passed over.
        for (var i = 0; i < AudioMixer.MaxVoices + 5; i++)
        {
            s.PlayOneShot(s.clip);
        }

        Assert.Equal(AudioMixer.MaxVoices, Mixer.ActiveVoices);
        Assert.True(hum.isPlaying);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_its_sounds()
    {
        var a = Source(Dc(0.2f, 44100), name: "A");
        var b = Source(Dc(0.2f, 44100), name: "B");
        a.Play();
        b.PlayOneShot(b.clip);

        a.enabled = false;
        GameObject.Destroy(b.gameObject);
        Loop.RunFrame(1f / 60f);
        // Leaves time for a fade-out to end before voices are counted.
        Pull(512);

        Assert.Equal(0, Mixer.ActiveVoices);
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void A_source_playing_on_awake_starts_with_the_first_frame_and_again_when_enabled()
    {
        // Built by hand because the Source helper turns playOnAwake off. The start waits for the
        // first frame, which leaves time to assign the clip after adding the component.
        var go = new GameObject("Auto");
        var s = go.AddComponent<AudioSource>();
        s.clip = Dc(0.2f, 44100, "auto");
        Assert.False(s.isPlaying);

        Loop.RunFrame(1f / 60f);
        Assert.True(s.isPlaying);

        go.SetActive(false);
        // Enabling again starts the clip immediately, without another frame, and counts as a
        // second play.
        go.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.Equal(2, Mixer.PlaysOf("auto"));
    }

    [Fact]
    public void A_disabled_source_refuses_to_play_with_a_warning()
    {
        var s = Source(Dc(0.2f, 100));
        s.enabled = false;

        s.Play();

        Assert.False(s.isPlaying);
        Assert.Contains(Logged, e => e.Kind == LogKind.Warning && e.Message.Contains("disabled", StringComparison.Ordinal));
    }

    [Fact]
    public void The_play_log_keeps_only_the_latest_plays_but_counts_all()
    {
        var s = Source(Dc(0.1f, 10));
        var clips = Enumerable.Range(0, 100).Select(i => Dc(0.1f, 10, "c" + i)).ToArray();
        foreach (var c in clips)
        {
            s.PlayOneShot(c);
        }

        Assert.Equal(AudioMixer.PlayLogCapacity, Mixer.RecentPlays.Count);
        // After 100 plays the oldest entry kept is c36, so the log holds 64. The totals are kept
        // apart from it: c5 has dropped out of the log but still counts as played once.
        Assert.Equal("c36", Mixer.RecentPlays[0].Clip);
        Assert.Equal("c99", Mixer.RecentPlays[^1].Clip);
        Assert.Equal(100, Mixer.TotalPlays);
        Assert.Equal(1, Mixer.PlaysOf("c5"));
    }

    [Fact]
    public void A_new_loop_is_a_new_run_its_predecessors_sounds_end()
    {
        var s = Source(Dc(0.2f, 1000));
        s.loop = true;
        s.Play();

        // Creating a loop ends the running voices and empties the play log, although the fixture's
        // own loop still exists. Ten frames are enough for the check, so the sounds are not left
        // to play on.
        using var next = new GameLoop();
        Pull(10);

        Assert.Equal(0, Mixer.ActiveVoices);
        Assert.Empty(Mixer.RecentPlays);
    }
}
