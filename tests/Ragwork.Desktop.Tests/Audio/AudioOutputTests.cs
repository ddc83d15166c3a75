/*
 * Checks the audio output with and without a sound card, since either may be true of the machine
 * running the tests. The first test drives an output of its own with a separate mixer and watches
 * the log; the second runs the window's frames and follows a sound on AudioMixer.Main to its end.
 * When no card pulls the mixer, the frames have to move it on, and ExternalClock tells which case
 * holds.
 */
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Desktop.Audio;

namespace Ragwork.Desktop.Tests.Audio;

/// <summary>
/// Tests in one xUnit collection do not run at the same time, which matters because the log event
/// and the main mixer are static.
/// </summary>
[Collection("window")]
public class AudioOutputTests(WindowFixture window)
{
    [Fact]
    public void An_output_without_a_sound_device_says_so_once_and_the_game_runs_on()
    {
        using var loop = window.NewLoop();
        var mixer = new AudioMixer("probe");
        var lines = new List<LogEntry>();
        Log.MessageLogged += lines.Add;
        try
        {
            using var output = new RaylibAudioOutput(mixer);
            // Polled and drawn several times, so that a message repeated every frame would show up
            // as more than one line.
            for (var i = 0; i < 5; i++)
            {
                output.Poll();
                output.Draw();
            }

            var audioLines = lines.Where(l => l.Message.StartsWith("[Audio]", StringComparison.Ordinal)).ToList();
            switch (output.State)
            {
                case AudioOutputState.Silent:
                    Assert.Single(audioLines);
                    Assert.False(mixer.ExternalClock);
                    break;
                case AudioOutputState.Streaming:
                    // a machine with a sound card: the card pulls the mixer
                    Assert.Empty(audioLines);
                    Assert.True(mixer.ExternalClock);
                    // At least one full stream buffer must have been rendered, which shows that
                    // the card really drew from the mixer.
                    Assert.True(mixer.FramesRendered >= RaylibAudioOutput.StreamBufferFrames);
                    break;
                default:
                    Assert.Fail("the output should have opened on its first frame");
                    break;
            }
        }
        finally
        {
            // The event is static and would otherwise go on filling this list after the test, even
            // when an assert has thrown.
            Log.MessageLogged -= lines.Add;
        }
    }

    [Fact]
    public void A_silent_window_still_plays_sounds_through_to_their_end()
    {
        using var loop = window.NewLoop();
        window.Host.RunFrame();
        if (AudioMixer.Main.ExternalClock)
        {
            // a real sound card clocks the mixer in real time; this case is about the silent one
            return;
        }

        var go = new GameObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        // SampleRate / 10 samples last a tenth of a second on one channel, short enough to end
        // within the eight frames below.
        source.clip = AudioClip.Create("tenth", new float[AudioMixer.SampleRate / 10]);
        window.Host.RunFrame();
        Assert.True(source.isPlaying);

        for (var i = 0; i < 8; i++)
        {
            window.Host.RunFrame();
        }

        Assert.False(source.isPlaying);
        // A count of one shows that the sound ended by itself and did not start again.
        Assert.Equal(1, AudioMixer.Main.PlaysOf("tenth"));
    }
}
