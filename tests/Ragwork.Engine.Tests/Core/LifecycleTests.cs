/*
 * Checks when the game loop calls a component's callbacks, in which order, and what happens when
 * one throws or destroys something. Recorders write their calls to the shared Journal, and small
 * private behaviours spawn, throw, destroy or count from inside a frame. Tests drive time by hand
 * through Frames or Loop.RunFrame, so the frame length decides how many fixed steps occur. A frame
 * of 1/60 s is shorter than the 0.02 s step, which is why some expected sequences lack a
 * FixedUpdate.
 */
namespace Ragwork.Engine.Tests.Core;

public class LifecycleTests : CoreFixture
{
    /// <summary>
    /// The object is active from the start, so Awake and OnEnable are in the journal before this
    /// returns. Tests that must set something up before the wake-up build an inactive object
    /// instead.
    /// </summary>
    private static Recorder Make(string name)
    {
        var go = new GameObject(name);
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void One_component_sees_its_whole_life_in_order()
    {
        var r = Make("a");
        Frames(1, Time.FixedDeltaTime);
        GameObject.Destroy(r.gameObject);
        Frames(1, Time.FixedDeltaTime);
        // Two further frames show that nothing is called after OnDestroy.
        Frames(2, Time.FixedDeltaTime);

        Assert.Equal(
            [
                "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate",
                "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy",
            ],
            Journal.Of("a"));
    }

    [Fact]
    public void Each_phase_runs_components_in_creation_order_even_after_re_enabling()
    {
        var first = Make("first");
        Make("second");
        var third = new GameObject("third");
        third.AddComponent<Recorder>();

        // enabling again must not move a component to the back of the phase
        first.enabled = false;
        first.enabled = true;
        third.SetActive(false);
        third.SetActive(true);
        // Drops the wake-up and toggling calls, so the phases below hold just what the one frame
        // produced.
        Journal.Clear();
        Frames(1, Time.FixedDeltaTime);

        foreach (var phase in new[] { "Start", "FixedUpdate", "Update", "LateUpdate" })
        {
            Assert.Equal(["first." + phase, "second." + phase, "third." + phase], Journal.Seq(phase));
        }
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_it_and_its_parents_become_active()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        Frames(3);
        Assert.Empty(Journal.Calls);

        // Toggling the child's own flag must have no effect as long as its parent is inactive.
        child.SetActive(false);
        child.SetActive(true);
        Assert.Empty(Journal.Calls);

        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("child"));
        Frames(1);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], Journal.Of("child"));

        parent.SetActive(false);
        parent.SetActive(true);
        // A parent's change reaches the child as a disable and an enable, while Awake stays a
        // one-time call.
        Assert.Equal(["OnDisable", "OnEnable"], Journal.Of("child")[^2..]);
        Assert.Single(Journal.Of("child"), "Awake");
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_frames_and_does_not_start_again_when_re_enabled()
    {
        var r = Make("a");
        Frames(1);
        r.enabled = false;
        Frames(3);
        // The first frame ends at 16.7 ms, before the first step is due at 20 ms, so no
        // FixedUpdate is recorded. Steps taken during the next three frames pass the disabled
        // component by.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable"], Journal.Of("a"));

        r.enabled = true;
        Frames(1);
        // The fifth frame runs from 66.7 to 83.3 ms and crosses the step due at 80 ms, hence one
        // FixedUpdate.
        Assert.Equal(["OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate"], Journal.Of("a")[^5..]);
        Assert.Single(Journal.Of("a"), "Start");
    }

    [Fact]
    public void A_behaviour_disabled_before_its_object_wakes_is_awoken_but_not_enabled_or_started()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.enabled = false;
        go.SetActive(true);
        Frames(3);
        Assert.Equal(["Awake"], Journal.Of("a"));

        // First enabling is what makes up for OnEnable and Start, both held back when the object
        // woke with the behaviour disabled.
        r.enabled = true;
        Frames(1);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], Journal.Of("a"));
    }

    /// <summary>
    /// Creates an object in the middle of the Update phase. The null check limits it to one,
    /// however many frames follow.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public Recorder? Spawned;

        protected internal override void Update()
        {
            if (Spawned is null)
            {
                Spawned = new GameObject("late").AddComponent<Recorder>();
            }
        }
    }

    [Fact]
    public void A_component_added_during_update_wakes_at_once_and_starts_on_the_next_frame()
    {
        new GameObject("spawner").AddComponent<Spawner>();
        Frames(1);
        // The new component is awake in frame 1 but must not join the Update or LateUpdate of that
        // frame, because its Start has not run.
        Assert.Equal(["late.Awake@1", "late.OnEnable@1"], Journal.Calls.Select(c => c.ToString()));

        Frames(1);
        Assert.Equal(["Start@2", "FixedUpdate@2", "Update@2", "LateUpdate@2"], Journal.Calls.Skip(2).Select(c => $"{c.What}@{c.Frame}"));
    }

    /// <summary>
    /// Throws in the one callback named by Phase. Phase has to be set while the object is inactive
    /// if Awake or OnEnable is to throw, since both run on activation.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public string Phase = string.Empty;

        protected internal override void Awake() => ThrowIf(nameof(Awake));

        protected internal override void OnEnable() => ThrowIf(nameof(OnEnable));

        protected internal override void Start() => ThrowIf(nameof(Start));

        protected internal override void FixedUpdate() => ThrowIf(nameof(FixedUpdate));

        protected internal override void Update() => ThrowIf(nameof(Update));

        protected internal override void LateUpdate() => ThrowIf(nameof(LateUpdate));

        private void ThrowIf(string phase)
        {
            if (phase == Phase)
            {
                throw new InvalidOperationException("boom in " + phase);
            }
        }
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_throwing_component_is_logged_and_the_next_one_still_runs_that_phase(string phase)
    {
        // Created before the good one, so it runs first in each phase and its exception comes
        // before the call that must still happen.
        var bad = new GameObject("bad");
        bad.SetActive(false);
        bad.AddComponent<Thrower>().Phase = phase;
        bad.SetActive(true);
        Make("good");

        Frames(2, Time.FixedDeltaTime);

        // two frames of one step each: Start runs once, the other phases twice
        var calls = phase == "Start" ? 1 : 2;
        Assert.Equal(calls, Journal.Seq(phase).Count(s => s == "good." + phase));
        var logged = LoggedOf(LogKind.Exception).ToList();
        Assert.Equal(calls, logged.Count);
        Assert.All(logged, e => Assert.Contains("boom in " + phase, e.Message));
    }

    [Fact]
    public void An_awake_that_throws_is_logged_and_the_component_still_runs()
    {
        var go = new GameObject("bad");
        go.SetActive(false);
        go.AddComponent<Thrower>().Phase = "Awake";
        var r = go.AddComponent<Recorder>();
        go.SetActive(true);
        Frames(1);

        Assert.Contains("boom in Awake", Assert.Single(LoggedOf(LogKind.Exception)).Message);
        // The thrower and the recorder share one object and hence one name. The thrower writes
        // nothing to the journal, so these calls are the recorder's.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Journal.Of(r.name));
    }

    /// <summary>
    /// Destroys its target from inside Update. Target is cleared afterwards, so this happens once,
    /// and on later frames the null result matches neither case.
    /// </summary>
    private sealed class Destroyer : Behaviour
    {
        public Func<object>? Target;

        protected internal override void Update()
        {
            switch (Target?.Invoke())
            {
                case GameObject go:
                    GameObject.Destroy(go);
                    break;
                case Component c:
                    GameObject.Destroy(c);
                    break;
            }

            Target = null;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroy_waits_for_the_end_of_the_frame(bool wholeObject)
    {
        // Made before the victim, so its Update comes first and the victim's own Update and
        // LateUpdate still lie ahead when Destroy is called.
        var destroyer = new GameObject("destroyer").AddComponent<Destroyer>();
        var victim = Make("victim");
        destroyer.Target = wholeObject ? () => victim.gameObject : () => victim;
        Loop.Render += () => Journal.Calls.Add(new Call("loop", "Render", Time.FrameCount));

        Frames(1);

        // The three skipped calls are Awake, OnEnable and Start. Destruction comes after Render,
        // so the victim can still be drawn in its last frame.
        Assert.Equal(
            ["victim.Update", "victim.LateUpdate", "loop.Render", "victim.OnDisable", "victim.OnDestroy"],
            Journal.Seq().Skip(3));
        Assert.True(victim.IsDestroyed);
        Assert.Null(victim.gameObject.GetComponent<Recorder>());
        // Destroying a component alone must leave its object alive and still found by name.
        Assert.Equal(wholeObject, victim.gameObject.IsDestroyed);
        Assert.Equal(wholeObject, GameObject.Find("victim") is null);

        Frames(2);
        // Three earlier calls and the five compared above make eight. After that the destroyed
        // victim adds nothing, and Render appears once per frame.
        Assert.Equal(["loop.Render", "loop.Render"], Journal.Seq().Skip(8));
    }

    [Fact]
    public void A_throwing_loop_event_handler_is_logged_and_the_frame_completes()
    {
        var victim = Make("victim");
        var rendered = 0;
        var endOfFrame = 0;
        Loop.FrameStarting += () => throw new InvalidOperationException("input failed");
        Loop.FixedStepDone += () => throw new InvalidOperationException("measure failed");
        Loop.Render += () => throw new InvalidOperationException("draw failed");
        // Registered after the handler that throws, so it counts only if one failure does not cut
        // off the remaining handlers.
        Loop.Render += () => rendered++;
        victim.StartRoutine(EndOfFrame());
        System.Collections.IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            endOfFrame++;
        }

        GameObject.Destroy(victim.gameObject);
        // A frame of 0.1 s holds five fixed steps of 0.02 s, so the FixedStepDone handler throws
        // five times.
        Loop.RunFrame(0.1f);

        Assert.Equal(5, Time.FixedStepCount);
        // The routine still reaches its end-of-frame wait although its owner is already marked for
        // destruction, so routines resume before the destroy is carried out.
        Assert.Equal((1, 1), (rendered, endOfFrame));
        Assert.True(victim.IsDestroyed);
        // One exception from FrameStarting, five from FixedStepDone and one from Render.
        Assert.Equal(1 + 5 + 1, LoggedOf(LogKind.Exception).Count());
    }

    [Fact]
    public void Destroying_an_object_destroys_its_children_and_removes_it_from_its_parent()
    {
        var root = new GameObject("root");
        var mid = Make("mid");
        mid.transform.SetParent(root.transform);
        var leaf = Make("leaf");
        leaf.transform.SetParent(mid.transform);
        Frames(1);

        // Takes effect within the call, so the checks below need no further frame.
        GameObject.DestroyImmediate(mid.gameObject);

        Assert.True(leaf.IsDestroyed);
        Assert.Equal(0, root.transform.ChildCount);
        Assert.Equal(["OnDisable", "OnDestroy"], Journal.Of("leaf")[^2..]);
        Assert.Null(GameObject.FindObjectOfType<Recorder>());
    }

    /// <summary>
    /// Half a second at 60 frames per second is 30 frames, or 60 at half speed. With game time
    /// stopped the delay never runs out, so −1 is expected, and a zero delay ends with the first
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(0f, 0.5f, -1)]
    [InlineData(1f, 0f, 1)]
    public void A_delayed_destroy_counts_game_time(float timeScale, float delay, int lastFrame)
    {
        Time.TimeScale = timeScale;
        var r = Make("doomed");
        GameObject.Destroy(r.gameObject, delay);

        var gone = -1;
        // Ends at the first frame after which the object is gone. The limit of 100 lets the
        // stopped-clock case finish.
        for (var frame = 1; frame <= 100 && gone < 0; frame++)
        {
            Loop.RunFrame(Frame60);
            gone = r.IsDestroyed ? frame : -1;
        }

        Assert.Equal(lastFrame, gone);
    }

    /// <summary>
    /// One second of game time gives 50 steps whatever the frame rate, and half speed gives 25.
    /// Four frames of 0.25 s would be due 50 as well, but at five steps each they reach 20.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(1f / 120f, 120, 1f, 50)]
    [InlineData(1f / 50f, 50, 1f, 50)]
    [InlineData(1f / 30f, 30, 1f, 50)]
    [InlineData(1f / 60f, 60, 0.5f, 25)]
    [InlineData(1f / 60f, 60, 0f, 0)]
    [InlineData(0.25f, 4, 1f, 20)] // a long frame runs at most five steps and drops the rest
    public void Fixed_steps_follow_the_game_clock(float frame, int frames, float timeScale, int steps)
    {
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        Time.TimeScale = timeScale;

        Frames(frames, frame);

        Assert.Equal(steps, counter.FixedUpdates);
        Assert.Equal(steps, Time.FixedStepCount);
        Assert.Equal(frames, counter.Updates);
        Assert.Equal(frames, Time.FrameCount);
        // Real time ignores both the time scale and the limit on long frames: four frames of 0.25
        // s still count as one second.
        Assert.Equal(frames * frame, Time.RealTimeSinceStartup, 4);
        Assert.Equal(steps * Time.FixedDeltaTime, Time.FixedTime, 4);
        // Inside FixedUpdate, Time.DeltaTime reads as the fixed step and not as the frame's
        // length.
        Assert.All(counter.FixedDeltas, d => Assert.Equal(Time.FixedDeltaTime, d));
        // In Update the delta is scaled and capped at 0.1 s, so a 0.25 s frame reports 0.1, which
        // matches its five steps.
        Assert.All(counter.FrameDeltas, d => Assert.Equal(MathF.Min(frame * timeScale, 0.1f), d, 6));
    }

    [Fact]
    public void At_60_hz_frames_and_50_hz_steps_five_of_six_frames_run_one_step()
    {
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        var perFrame = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            var before = counter.FixedUpdates;
            Loop.RunFrame(Frame60);
            perFrame.Add(counter.FixedUpdates - before);
        }

        // After n frames, n × 50 / 60 steps are due, rounded down: 0, 1, 2, 3, 4, 5, 5 and so on.
        // Frame 6 lands exactly on the fifth step, so a small rounding error in the clock would
        // push that step into the next frame and break the pattern.
        Assert.Equal([0, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1], perFrame);
    }

    /// <summary>
    /// Records Time.DeltaTime in both phases, because the same property must give a different value
    /// depending on which phase reads it.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int FixedUpdates;
        public int Updates;
        public readonly List<float> FixedDeltas = [];
        public readonly List<float> FrameDeltas = [];

        protected internal override void FixedUpdate()
        {
            FixedUpdates++;
            FixedDeltas.Add(Time.DeltaTime);
        }

        protected internal override void Update()
        {
            Updates++;
            FrameDeltas.Add(Time.DeltaTime);
        }
    }
}
