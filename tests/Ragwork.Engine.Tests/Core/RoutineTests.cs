/*
 * Checks when routines resume, how they end and how they wait on one another. Starting a routine
 * runs its body at once up to the first yield; the loop then resumes it as Frames advances. Bodies
 * write frame numbers or a Point into a list, and the tests compare that list with exact values.
 * Those values rest on frames of 1/60 s and fixed steps of 0.02 s. Host starts a body from inside
 * a chosen callback, while other tests call StartRoutine between frames.
 */
using System.Collections;

namespace Ragwork.Engine.Tests.Core;

public class RoutineTests : CoreFixture
{
    /// <summary>
    /// Starts at -1 so that frame 0 does not count as drawn before the first render.
    /// </summary>
    private long _renderedFrame = -1;

    public RoutineTests() => Loop.Render += () => _renderedFrame = Time.FrameCount;

    /// <summary>Where in the run a routine was: frame, fixed steps so far, inside a step, after drawing.</summary>
    public readonly record struct Point(long Frame, long Steps, bool InFixed, bool AfterRender);

    /// <summary>
    /// The last part is true only once this frame's Render event has fired, which tells an
    /// end-of-frame resume from one in the update phase.
    /// </summary>
    private Point Now() => new(Time.FrameCount, Time.FixedStepCount, Time.InFixedStep, _renderedFrame == Time.FrameCount);

    /// <summary>Starts a routine from one of its callbacks on frame 3 (the fixed step of frame 3 is step 2).</summary>
    private sealed class Host : Behaviour
    {
        public string StartIn = nameof(Update);
        public Func<IEnumerator>? Body;
        public Routine? Handle;

        protected internal override void FixedUpdate()
        {
            // Frame 3 ends at 0.05 s, which holds two whole steps of 0.02 s, so step 2 is the one
            // that falls in it.
            if (StartIn == nameof(FixedUpdate) && Time.FixedStepCount == 2)
            {
                Begin();
            }
        }

        protected internal override void Update()
        {
            if (StartIn == nameof(Update) && Time.FrameCount == 3)
            {
                Begin();
            }
        }

        protected internal override void LateUpdate()
        {
            if (StartIn == nameof(LateUpdate) && Time.FrameCount == 3)
            {
                Begin();
            }
        }

        private void Begin()
        {
            // Starts the body at most once and keeps the handle for the test to stop or inspect. A
            // host without a body starts nothing by itself.
            if (Body is not null && Handle is null)
            {
                Handle = StartRoutine(Body());
            }
        }
    }

    private Host MakeHost(Func<IEnumerator> body, string startIn = "Update")
    {
        var host = new GameObject("host").AddComponent<Host>();
        host.StartIn = startIn;
        host.Body = body;
        return host;
    }

    /// <summary>
    /// Returns object and not RoutineWait so that "number" can yield a plain 5, which is treated
    /// like null and resumes on the next frame.
    /// </summary>
    private static object? MakeWait(string kind) => kind switch
    {
        "null" => null,
        "frame" => Wait.Frame,
        "endOfFrame" => Wait.EndOfFrame,
        "fixedStep" => Wait.FixedStep,
        "seconds" => Wait.Seconds(0.25f),
        "realSeconds" => Wait.RealSeconds(0.25f),
        "until" => Wait.Until(() => Time.FrameCount >= 6),
        "while" => Wait.While(() => Time.FrameCount < 6),
        "untilAlready" => Wait.Until(() => true),
        "number" => 5,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private IEnumerator WaitOnce(string kind, List<Point> points)
    {
        points.Add(Now());
        yield return MakeWait(kind);
        points.Add(Now());
    }

    /// <summary>
    /// Expected steps follow from the frame: frame 4 is at 0.067 s, so 3 steps, and frame 18 is at
    /// 0.3 s, so 15. The 0.25 s waits take 15 frames from frame 3. An end-of-frame wait resumes
    /// within frame 3, after drawing. A fixed-step wait begun inside a step resumes in the next
    /// step, and a condition that already holds still costs one frame.
    /// </summary>
    [Theory]
    [InlineData("Update", "null", 4, 3, false, false)]
    [InlineData("Update", "frame", 4, 3, false, false)]
    [InlineData("Update", "number", 4, 3, false, false)]
    [InlineData("Update", "endOfFrame", 3, 2, false, true)]
    [InlineData("Update", "fixedStep", 4, 3, true, false)]
    [InlineData("Update", "seconds", 18, 15, false, false)]
    [InlineData("Update", "realSeconds", 18, 15, false, false)]
    [InlineData("Update", "until", 6, 5, false, false)]
    [InlineData("Update", "while", 6, 5, false, false)]
    [InlineData("Update", "untilAlready", 4, 3, false, false)]
    [InlineData("FixedUpdate", "fixedStep", 4, 3, true, false)]
    [InlineData("FixedUpdate", "null", 4, 3, false, false)]
    [InlineData("FixedUpdate", "endOfFrame", 3, 2, false, true)]
    [InlineData("LateUpdate", "null", 4, 3, false, false)]
    [InlineData("LateUpdate", "endOfFrame", 3, 2, false, true)]
    public void Each_wait_resumes_at_its_point_of_the_run(string startIn, string kind, long frame, long steps, bool inFixed, bool afterRender)
    {
        var points = new List<Point>();
        var host = MakeHost(() => WaitOnce(kind, points), startIn);

        Frames(30);

        Assert.Equal(2, points.Count);
        Assert.Equal(3, points[0].Frame);
        Assert.Equal(new Point(frame, steps, inFixed, afterRender), points[1]);
        Assert.True(host.Handle!.IsDone);
    }

    /// <summary>
    /// The last column is the number of frames waited, with -1 for a routine that does not resume.
    /// At half speed 0.25 s of game time takes 0.5 real seconds, so 30 frames. At scale 0 the game
    /// clock and the fixed steps stand still, while real-time waits still take 15.
    /// </summary>
    [Theory]
    [InlineData("seconds", 1f, 15)]
    [InlineData("seconds", 0.5f, 30)]
    [InlineData("seconds", 0f, -1)]
    [InlineData("realSeconds", 1f, 15)]
    [InlineData("realSeconds", 0.5f, 15)]
    [InlineData("realSeconds", 0f, 15)]
    [InlineData("fixedStep", 0f, -1)]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not(string kind, float timeScale, int frames)
    {
        Time.TimeScale = timeScale;
        var points = new List<Point>();
        MakeHost(() => WaitOnce(kind, points));

        Frames(100);

        if (frames < 0)
        {
            Assert.Single(points);
        }
        else
        {
            Assert.Equal(frames, points[1].Frame - points[0].Frame);
        }
    }

    [Theory]
    [InlineData("seconds")]
    [InlineData("realSeconds")]
    public void One_wait_object_can_be_yielded_by_routines_that_began_at_different_times(string kind)
    {
        // Both routines yield this one object, five frames apart. If it held a single start time,
        // one of them would resume after the wrong number of frames.
        var wait = MakeWait(kind);
        var resumed = new List<string>();
        IEnumerator Body(string name)
        {
            var begun = Time.FrameCount;
            yield return wait;
            resumed.Add($"{name} after {Time.FrameCount - begun}");
        }

        var host = new GameObject("host").AddComponent<Host>();
        host.StartRoutine(Body("early"));
        Frames(5);
        host.StartRoutine(Body("late"));
        Frames(40);

        Assert.Equal(["early after 15", "late after 15"], resumed);
    }

    /// <summary>
    /// Records before it yields, so the frame it is started on is in the list too: started on frame
    /// 0 and run for two frames, it gives 0, 1, 2.
    /// </summary>
    private static IEnumerator Ticker(List<long> ticks)
    {
        while (true)
        {
            ticks.Add(Time.FrameCount);
            yield return null;
        }
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("stopRoutine")]
    [InlineData("stopAll")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_stopped_routine_never_resumes(string how)
    {
        var ticks = new List<long>();
        var host = MakeHost(() => Ticker(ticks));
        Frames(5);
        Assert.Equal([3, 4, 5], ticks);

        switch (how)
        {
            case "stop":
                host.Handle!.Stop();
                break;
            case "stopRoutine":
                host.StopRoutine(host.Handle);
                break;
            case "stopAll":
                host.StopAllRoutines();
                break;
            case "disable":
                host.enabled = false;
                break;
            case "deactivate":
                host.gameObject.SetActive(false);
                break;
            case "destroy":
                // Destroys the component only, and not until the coming frame has run, so this
                // case gets one more tick, on frame 6.
                GameObject.Destroy(host);
                break;
        }

        Frames(3);
        // Switching the host back on must not revive routines that were ended by disabling or
        // deactivating it.
        host.enabled = true;
        host.gameObject.SetActive(true);
        Frames(3);

        Assert.Equal(how == "destroy" ? [3, 4, 5, 6] : [3, 4, 5], ticks);
        Assert.True(host.Handle!.IsDone);
    }

    [Fact]
    public void Stop_all_stops_only_the_routines_of_that_behaviour()
    {
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        var ticksA1 = new List<long>();
        var ticksA2 = new List<long>();
        var ticksB = new List<long>();
        a.StartRoutine(Ticker(ticksA1));
        a.StartRoutine(Ticker(ticksA2));
        b.StartRoutine(Ticker(ticksB));
        Frames(2);

        a.StopAllRoutines();
        Frames(2);

        Assert.Equal([0, 1, 2], ticksA1);
        Assert.Equal([0, 1, 2], ticksA2);
        Assert.Equal([0, 1, 2, 3, 4], ticksB);
        // Stopped routines leave the loop's count, so only b's is left.
        Assert.Equal(1, Loop.Routines.Count);
    }

    /// <summary>
    /// Lasts the given number of frames; with 0 it begins and ends without yielding.
    /// </summary>
    private static IEnumerator Inner(List<string> log, string name, int frames)
    {
        log.Add($"{name} begins@{Time.FrameCount}");
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }

        log.Add($"{name} ends@{Time.FrameCount}");
    }

    [Fact]
    public void A_nested_routine_runs_in_place_and_the_outer_goes_on_the_frame_it_ends()
    {
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add($"outer begins@{Time.FrameCount}");
            // The enumerator is yielded directly, with no handle. It begins on frame 3, waits
            // twice and ends on frame 5, where the outer routine goes on at once; the second one,
            // with no waits, fits wholly into that same frame.
            yield return Inner(log, "inner", 2);
            log.Add($"outer goes on@{Time.FrameCount}");
            yield return Inner(log, "second", 0);
            log.Add($"outer ends@{Time.FrameCount}");
        }

        MakeHost(Outer);
        Frames(10);

        Assert.Equal(
            ["outer begins@3", "inner begins@3", "inner ends@5", "outer goes on@5", "second begins@5", "second ends@5", "outer ends@5"],
            log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_waiting_on_a_handle_goes_on_the_frame_the_other_ends(bool otherStartedFirst)
    {
        var log = new List<string>();
        Routine? other = null;
        IEnumerator Waiter(Behaviour host)
        {
            yield return null;
            // Used when the other routine was not started beforehand. It then begins on frame 4,
            // after the waiter, and ends on frame 6, yet the waiter must still go on in that frame
            // and not one later.
            other ??= host.StartRoutine(Inner(log, "other", 2));
            yield return other;
            log.Add($"waiter goes on@{Time.FrameCount}");
        }

        var host = new GameObject("host").AddComponent<Host>();
        Frames(3);
        if (otherStartedFirst)
        {
            // Begun on frame 3 with three waits, so it ends on frame 6 just as in the other case.
            other = host.StartRoutine(Inner(log, "other", 3));
        }

        host.StartRoutine(Waiter(host));
        Frames(10);

        Assert.Equal([otherStartedFirst ? "other begins@3" : "other begins@4", "other ends@6", "waiter goes on@6"], log);
    }

    [Fact]
    public void A_routine_waiting_on_a_stopped_handle_goes_on()
    {
        var log = new List<string>();
        var host = new GameObject("host").AddComponent<Host>();
        var other = host.StartRoutine(Ticker([]));
        IEnumerator Waiter()
        {
            yield return other;
            log.Add($"goes on@{Time.FrameCount}");
        }

        host.StartRoutine(Waiter());
        Frames(3);
        Assert.Empty(log);

        // Stopping counts as ending for whoever waits on the handle, but the waiter resumes when
        // the next frame runs, not inside this call.
        other.Stop();
        Frames(1);
        Assert.Equal(["goes on@4"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throwing_routine_is_logged_and_ends_while_others_go_on(bool inCondition)
    {
        var ticks = new List<long>();
        IEnumerator Bad()
        {
            yield return null;
            if (inCondition)
            {
                // Here the loop's check of the condition throws, not the routine's own code; the
                // outcome must be the same.
                yield return Wait.Until(() => throw new InvalidOperationException("routine failed"));
            }

            throw new InvalidOperationException("routine failed");
        }

        var host = new GameObject("host").AddComponent<Host>();
        var bad = host.StartRoutine(Bad());
        // Started after the failing routine, so its unbroken ticks show that the throw did not cut
        // short the rest of the frame's routines.
        host.StartRoutine(Ticker(ticks));
        Frames(3);

        Assert.True(bad.IsDone);
        // One entry exactly: the failed routine is not resumed and does not log again on later
        // frames.
        Assert.Contains("routine failed", Assert.Single(LoggedOf(LogKind.Exception)).Message);
        Assert.Equal([0, 1, 2, 3], ticks);
    }
}
