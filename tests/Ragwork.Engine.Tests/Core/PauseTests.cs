/*
 * Checks what stops and what goes on while Loop.Paused is set: fixed steps, clocks, behaviour
 * callbacks and routines. The usual path is to run some frames, take a snapshot, pause, run more
 * frames, compare, then resume and compare again. Counter stands for game behaviours and
 * PanelCounter for those that run while paused. A frame lasts 1/60 s, and 30 unpaused frames make
 * 25 fixed steps, so a step is 0.02 s.
 */
using System.Collections;
using System.Numerics;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine.Tests.Core;

public class PauseTests : CoreFixture
{
    /// <summary>A game behaviour: counts its frame, late-frame and fixed-step callbacks.</summary>
    private class Counter : Behaviour
    {
        public int Frames;
        public int Lates;
        public int Steps;

        protected internal override void Update() => Frames++;

        protected internal override void LateUpdate() => Lates++;

        protected internal override void FixedUpdate() => Steps++;
    }

    /// <summary>An interface behaviour: the same callbacks, running while paused.</summary>
    private sealed class PanelCounter : Counter, IRunsWhilePaused
    {
    }

    /// <summary>
    /// Waits before it records, so an entry in the list proves a resume and not merely a start. The
    /// same wait object is yielded again on every round.
    /// </summary>
    private static IEnumerator Ticks(List<long> at, RoutineWait? wait)
    {
        while (true)
        {
            yield return wait;
            at.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void A_paused_loop_runs_no_fixed_steps_and_its_game_clock_stands_still()
    {
        var game = new GameObject("game").AddComponent<Counter>();
        var ball = new GameObject("ball");
        ball.transform.Position = new Vector3(0, 10, 0);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        // Half a second of play first, so that the snapshots below are not zero and the ball is
        // already falling.
        Frames(30);
        var steps = Time.FixedStepCount;
        var gameTime = Time.GameTime;
        var real = Time.RealTimeSinceStartup;
        // Until the first pause the two clocks agree; they part below, where PlayTime gains a
        // second and the game clock none.
        Assert.Equal(Time.FrameTime, Time.PlayTime);
        var at = ball.transform.Position;
        var fixedCalls = game.Steps;

        Loop.Paused = true;
        Frames(60);

        Assert.True(Time.Paused);
        Assert.Equal(steps, Time.FixedStepCount);
        Assert.Equal(fixedCalls, game.Steps);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(0f, Time.FrameDeltaTime);
        Assert.Equal(Frame60, Time.UnscaledDeltaTime, 6);
        // 60 frames of 1/60 s make one real second, whether paused or not.
        Assert.Equal(real + 1.0, Time.RealTimeSinceStartup, 3);
        Assert.Equal(gameTime + 1.0, Time.PlayTime, 3); // the clock of play goes on
        Assert.Equal(at, ball.transform.Position);

        // resuming takes up where it stopped: the fall goes on and the lost second is not caught up
        Loop.Paused = false;
        Frames(30);
        // 30 frames are 0.5 s, which is 25 steps of 0.02 s. Catching up the paused second would
        // have added 50 more.
        Assert.Equal(steps + 25, Time.FixedStepCount);
        Assert.True(ball.transform.Position.Y < at.Y);
        Assert.True(body.velocity.Y < 0f);
    }

    [Fact]
    public void Only_paused_aware_behaviours_get_frame_callbacks_while_paused()
    {
        var game = new GameObject("game").AddComponent<Counter>();
        var panel = new GameObject("panel").AddComponent<PanelCounter>();
        Frames(3);
        var (gameFrames, gameLates) = (game.Frames, game.Lates);
        var (panelFrames, panelLates, panelSteps) = (panel.Frames, panel.Lates, panel.Steps);

        Loop.Paused = true;
        Frames(10);

        Assert.Equal((gameFrames, gameLates), (game.Frames, game.Lates));
        Assert.Equal((panelFrames + 10, panelLates + 10), (panel.Frames, panel.Lates));
        Assert.Equal(panelSteps, panel.Steps); // fixed steps are the game's, whoever asks

        Loop.Paused = false;
        Frames(2);
        // Exactly two more: the ten frames missed while paused are not replayed.
        Assert.Equal(gameFrames + 2, game.Frames);
    }

    /// <summary>
    /// The table follows three rules. A wait for the next frame depends on the owner: it is held
    /// for a game behaviour but not for a panel or a routine without an owner. Game-time waits are
    /// held whoever owns them, and real-time waits end whoever owns them.
    /// </summary>
    [Theory]
    [InlineData("game", "frame", false)]
    [InlineData("game", "seconds", false)]
    [InlineData("game", "fixedStep", false)]
    [InlineData("game", "realSeconds", true)]
    [InlineData("panel", "frame", true)]
    [InlineData("panel", "seconds", false)]
    [InlineData("panel", "realSeconds", true)]
    [InlineData("none", "frame", true)]
    [InlineData("none", "seconds", false)]
    public void Routines_while_paused(string owner, string wait, bool resumes)
    {
        Behaviour? host = owner switch
        {
            "game" => new GameObject("game").AddComponent<Counter>(),
            "panel" => new GameObject("panel").AddComponent<PanelCounter>(),
            _ => null,
        };
        RoutineWait? w = wait switch
        {
            "frame" => null,
            "seconds" => Wait.Seconds(0.1f),
            "fixedStep" => Wait.FixedStep,
            _ => Wait.RealSeconds(0.1f),
        };
        var at = new List<long>();
        Frames(2);
        Loop.Paused = true;
        // Started through the loop and not through a behaviour, because the host may be null.
        Loop.Routines.Start(host, Ticks(at, w));
        // 30 frames are 0.5 s, well beyond the 0.1 s waits, so an empty list means the routine was
        // held and not just late.
        Frames(30);

        Assert.Equal(resumes, at.Count > 0);

        // whatever held it goes on once the game resumes
        Loop.Paused = false;
        // Routines that ran during the pause already have entries, so only growth from here shows
        // that they go on.
        var before = at.Count;
        Frames(30);
        Assert.True(at.Count > before);
    }

    [Fact]
    public void A_game_time_wait_started_before_the_pause_ends_that_much_game_time_later()
    {
        // A panel is used so that the wait itself, and not a paused owner, is what holds the
        // routine.
        var host = new GameObject("panel").AddComponent<PanelCounter>();
        var at = new List<double>();
        IEnumerator Body()
        {
            yield return Wait.Seconds(0.5f);
            at.Add(Time.GameTime);
        }

        host.StartRoutine(Body());
        // 15 frames use up 0.25 s of the wait. The 120 paused frames add nothing, so 15 more are
        // due after resuming, and 20 leave some slack.
        Frames(15);
        Loop.Paused = true;
        Frames(120);
        Assert.Empty(at);
        Loop.Paused = false;
        Frames(20);
        Assert.Single(at);
        // The wait can only end on a frame, so it may overshoot by up to one frame, plus a little
        // for rounding.
        Assert.InRange(at[0], 0.5, 0.5 + Frame60 + 1e-6);
    }

    [Fact]
    public void Quit_is_asked_once_and_stays_asked()
    {
        Assert.False(Loop.QuitRequested);
        Loop.RequestQuit();
        Loop.RequestQuit();
        Frames(2);
        Assert.True(Loop.QuitRequested);
        // The second request adds no second log line.
        Assert.Single(Logged, e => e.Message.Contains("quit requested"));
    }

    [Fact]
    public void A_new_loop_starts_unpaused()
    {
        // Time.Paused is static, so pausing the fixture's loop first shows that building a new
        // loop clears the shared flag.
        Loop.Paused = true;
        using var next = new GameLoop();
        Assert.False(next.Paused);
        Assert.False(Time.Paused);
    }
}
