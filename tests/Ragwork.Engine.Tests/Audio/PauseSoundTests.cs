/*
 * Checks what pausing the game loop does to sounds while the mixer goes on being pulled. The tests
 * set Loop.Paused, pull audio through the fixture and judge the outcome by peak level and playback
 * position. Two of them pull a single Block right after a change of pause state, so that the short
 * fade is over before a level is compared.
 */
using Ragwork.Engine.Audio;

namespace Ragwork.Engine.Tests.Audio;

public class PauseSoundTests : AudioFixture
{
    private const int Block = 256;

    [Fact]
    public void A_paused_game_holds_its_voices_where_they_are_and_they_go_on_when_it_resumes()
    {
        var clip = Dc(0.5f, Rate); // one second
        var game = Source(clip);
        game.Play();
        Loop.RunFrame(1f / 60f);
        Pull(Block * 4);
        var before = game.time;

        Loop.Paused = true;
        Pull(Block); // the fade out
        var held = Pull(Block * 40);
        Assert.Equal(0f, PeakOf(held));
        Assert.True(game.isPlaying);
        // The voice still advances while it fades out, so the position may pass the earlier
        // reading by one Block plus one sample, but no more.
        Assert.InRange(game.time, before, before + ((Block + 1) / (float)Rate));
        var pausedAt = game.time;
        Pull(Block * 40);
        Assert.Equal(pausedAt, game.time);

        Loop.Paused = false;
        Pull(Block); // the fade back in
        var after = Pull(Block);
        Assert.Equal(0.5f, PeakOf(after), 3);
        Assert.True(game.time > pausedAt);
    }

    [Fact]
    public void Interface_sounds_play_while_paused_and_game_sounds_started_then_wait()
    {
        var ui = Source(Dc(0.3f, Rate / 2, "click"), name: "Click");
        ui.ignorePause = true;
        var game = Source(Dc(0.2f, Rate / 2, "thud"), name: "Thud");
        Loop.RunFrame(1f / 60f);
        Loop.Paused = true;

        ui.Play();
        game.Play();
        var paused = Pull(Block * 4);
        // Both clips are constant, so hearing them together would give 0.3 + 0.2 = 0.5.
        Assert.Equal(0.3f, PeakOf(paused), 3); // the click alone
        Assert.Equal(0f, game.time);

        ui.Stop();
        // Pulling while still paused lets the stopped click die away, so the 0.2 measured after
        // resuming belongs to the thud.
        Pull(Block * 2);
        Loop.Paused = false;
        var resumed = Pull(Block * 4);
        Assert.Equal(0.2f, PeakOf(resumed), 3);
    }

    [Fact]
    public void Point_sounds_are_the_game_s_and_hold_too()
    {
        Loop.RunFrame(1f / 60f);
        AudioSource.PlayClipAtPoint(Dc(0.4f, Rate, "bang"), Listener.transform.Position);
        Pull(Block * 2);
        Loop.Paused = true;
        Pull(Block);
        Assert.Equal(0f, PeakOf(Pull(Block * 8)));
        Loop.Paused = false;
        Pull(Block);
        Assert.True(PeakOf(Pull(Block)) > 0.1f);
    }
}
