/*
 * Checks that static state is reset as loops are created and disposed. The tests make their own
 * loops, because the moments of creation and disposal are what they measure, and `Holders` stands
 * for a class with static state: its two registered callbacks write to `Moments`. A test clears
 * that list, creates or ends a loop, and reads the order of the entries.
 */
using System.Numerics;
using Ragwork.Engine.Input;

namespace Ragwork.Engine.Tests.Core;

/// <summary>
/// Class-wide state registers its own reset with the loop: each loop starts from a clean slate
/// without anyone listing the holders, and no loop is ever made behind a caller's back.
/// </summary>
public sealed class StaticStateTests : IDisposable
{
    /// <summary>
    /// Ends a loop that a test left running, so it does not leak into the next one. `HasCurrent` is
    /// asked first because `Current` throws when there is no loop.
    /// </summary>
    public void Dispose()
    {
        if (GameLoop.HasCurrent)
        {
            GameLoop.Current.Dispose();
        }
    }

    [Fact]
    public void Resets_run_at_the_moments_they_were_registered_for_in_order()
    {
        // Touching `Moments` runs the static constructor of `Holders`, so the callbacks are
        // registered before the loop is created.
        Holders.Moments.Clear();
        using (new GameLoop())
        {
            Assert.Equal(["created"], Holders.Moments);
        }

        Assert.Equal(["created", "disposed"], Holders.Moments);

        // a new loop ends the current one before it starts its own slate
        Holders.Moments.Clear();
        var first = new GameLoop();
        // Drops the entry made by creating `first`, leaving only what the change from one loop to
        // the next adds.
        Holders.Moments.Clear();
        using var second = new GameLoop();
        Assert.Equal(["disposed", "created"], Holders.Moments);
        Assert.Same(second, GameLoop.Current);
        first.Dispose(); // already ended: nothing runs twice
        Assert.Equal(["disposed", "created"], Holders.Moments);
    }

    [Fact]
    public void Without_a_loop_reaching_it_throws_a_clear_error_and_makes_none()
    {
        // Leaves no current loop, whatever ran before this test.
        new GameLoop().Dispose();

        Assert.False(GameLoop.HasCurrent);
        var e = Assert.Throws<InvalidOperationException>(() => GameLoop.Current);
        Assert.Contains("create a GameLoop", e.Message);
        Assert.Throws<InvalidOperationException>(() => new GameObject("Orphan"));
        Assert.Throws<InvalidOperationException>(() => GameObject.Find("Anything"));
        Assert.False(GameLoop.HasCurrent);
    }

    [Fact]
    public void A_new_loop_starts_the_engines_clocks_names_controls_lines_and_draws_afresh()
    {
        float[] FirstDraws() => [Rand.Value, Rand.Value, Rand.Value];

        var seeded = new GameLoop(new GameLoopOptions { Seed = 42 });
        // Drawn before any frame runs, so the same three draws can be repeated at the same point
        // of the second loop's life.
        var fromSeed = FirstDraws();
        Pointers.Set(Pointers.MouseId, new Vector2(10, 10), pressed: true);
        seeded.RunFor(0.5f);
        Time.TimeScale = 0.5f;
        Layers.SetName(9, "Gadgets");
        VirtualInput.SetButton("Jump", true);
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.White, 60f);
        Assert.True(Time.FrameCount > 0 && VirtualInput.GetButton("Jump") && Pointers.All.Count == 1 && DebugDraw.Current.Count == 1);

        // The first loop is not disposed by hand: creating this one has to end it and clear
        // everything set above.
        using var fresh = new GameLoop(new GameLoopOptions { Seed = 42 });

        Assert.Equal((0L, 0L, 0.0, 1f), (Time.FrameCount, Time.FixedStepCount, Time.FrameTime, Time.TimeScale));
        Assert.Equal(-1, Layers.NameToLayer("Gadgets"));
        Assert.False(VirtualInput.GetButton("Jump"));
        Assert.Empty(Pointers.All);
        Assert.Empty(DebugDraw.Current);
        Assert.Equal(fromSeed, FirstDraws());
    }

    private static class Holders
    {
        /// <summary>
        /// The initializer of `Moments` runs before this body although it stands below it, so the
        /// list exists when a callback first adds to it. Without a second argument, `Register`
        /// means loop creation.
        /// </summary>
        static Holders()
        {
            StaticState.Register(() => Moments.Add("created"));
            StaticState.Register(() => Moments.Add("disposed"), ResetWhen.LoopDisposed);
        }

        public static List<string> Moments { get; } = [];
    }
}
