/*
 * Checks the animator by building small controllers in code, advancing them by hand and comparing
 * the states, parameters, poses, event calls and warnings that result. The usual path is to build
 * an AnimatorController, hand it to Make, set parameters, call Run or Step, then assert. Make and
 * Run go straight to the animator, so elapsed time is a known number of steps; only the fixed-step
 * test goes through Frames and the game loop. Counting and Boss record what the animator calls on
 * state behaviours and through clip events, and the warnings are read back with LoggedOf.
 */
using System.Numerics;
using Ragwork.Engine.Animation;
using Ragwork.Engine.Tests.Core;

namespace Ragwork.Engine.Tests.Animation;

public class AnimatorTests : CoreFixture
{
    /// <summary>
    /// Seconds per step. Expected step counts and poses below are worked out from it: 50 steps make
    /// one second, so changing it breaks the data tables.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>Counts its hooks; each animator must get its own copy.</summary>
    public sealed class Counting : StateBehaviour
    {
        /// <summary>
        /// Holds the enter and exit calls in the order they came; steps are counted apart so that
        /// long runs do not fill the list.
        /// </summary>
        public readonly List<string> Calls = [];
        public int Steps;

        public override void OnStateEnter(Animator animator) => Calls.Add("enter");

        public override void OnStateStep(Animator animator, float dt) => Steps++;

        public override void OnStateExit(Animator animator) => Calls.Add("exit");

        /// <summary>
        /// Returns a blank instance instead of copying the counts, so an animator's numbers start
        /// at zero whatever its prototype or template has already counted.
        /// </summary>
        public override StateBehaviour Copy() => new Counting();
    }

    /// <summary>An operation a clip event finds by name on the object.</summary>
    public sealed class Boss : Behaviour
    {
        public int Deaths;
        public int Swipes;

        /// <summary>
        /// Clip events reach this through the string "Die", so renaming the method breaks the event
        /// tests without a compile error. The golem graph's trigger "Die" is a separate thing that
        /// happens to share the name.
        /// </summary>
        public void Die() => Deaths++;

        public void Swipe() => Swipes++;
    }

    /// <summary>
    /// Puts an animator on a new object and binds the controller. Transitions that name undeclared
    /// parameters are warned about during this call, before any step. Tests add child nodes and
    /// Boss afterwards, so the animator must find those later than the binding.
    /// </summary>
    private static Animator Make(AnimatorController c, out GameObject go)
    {
        go = new GameObject("golem");
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    /// <summary>
    /// Advances by steps × dt without a game loop. Within a step, transitions are tested first and
    /// the state that results is then advanced by dt, so a condition set beforehand acts in the
    /// first step and the new state already receives that step's time.
    /// </summary>
    private static void Run(Animator a, int steps, float dt = Step)
    {
        for (var i = 0; i < steps; i++)
        {
            a.Step(dt);
        }
    }

    [Fact]
    public void Parameters_keep_their_values_and_start_at_their_defaults()
    {
        // 16,777,217 is 2^24 + 1, the first whole number a float cannot hold. It would read back
        // as 16,777,216 if integer parameters were stored as floats.
        var c = new AnimatorController().AddBool("b", true).AddInteger("i", 3).AddFloat("f", 1000f).AddTrigger("t").AddInteger("big", 16_777_217);
        var a = Make(c, out _);

        Assert.Equal((true, 3, 1000f, false, 16_777_217), (a.GetBool("b"), a.GetInteger("i"), a.GetFloat("f"), a.GetBool("t"), a.GetInteger("big")));
        a.SetBool("b", false);
        a.SetInteger("i", -7);
        a.SetFloat("f", 2.5f);
        a.SetTrigger("t");
        Assert.Equal((false, -7, 2.5f, true), (a.GetBool("b"), a.GetInteger("i"), a.GetFloat("f"), a.GetBool("t")));
        a.ResetTrigger("t");
        Assert.False(a.GetBool("t"));
        Assert.Empty(LoggedOf(LogKind.Warning));
    }

    [Fact]
    public void An_unknown_or_mistyped_name_warns_once_and_changes_nothing()
    {
        var c = new AnimatorController().AddInteger("SearchAnimation", 2);
        var a = Make(c, out _);

        // Three rounds make twelve bad accesses in total, yet two warnings are expected: one for
        // the undeclared name and one for the integer used as a float. Setter and getter share the
        // warning for a name.
        for (var i = 0; i < 3; i++)
        {
            a.SetBool("PlayerInLos", true);
            Assert.False(a.GetBool("PlayerInLos"));
            a.SetFloat("SearchAnimation", 5f);
            // A read of the wrong kind gives the type's default, neither the stored 2 nor the 5
            // just written.
            Assert.Equal(0f, a.GetFloat("SearchAnimation"));
        }

        Assert.Equal(2, a.GetInteger("SearchAnimation"));
        Assert.Equal(2, LoggedOf(LogKind.Warning).Count());
        Assert.Contains(LoggedOf(LogKind.Warning), e => e.Message.Contains("'PlayerInLos'"));
    }

    /// <summary>
    /// Columns are kind, mode, threshold, parameter value and whether the transition fires. The
    /// pairs sit on both sides of a limit to show that Greater and Less are strict: an integer of 1
    /// is not greater than 1, while 2 is.
    /// </summary>
    public static TheoryData<ParameterKind, ConditionMode, float, float, bool> Conditions => new()
    {
        { ParameterKind.Bool, ConditionMode.If, 0, 1, true },
        { ParameterKind.Bool, ConditionMode.If, 0, 0, false },
        { ParameterKind.Bool, ConditionMode.IfNot, 0, 0, true },
        { ParameterKind.Bool, ConditionMode.IfNot, 0, 1, false },
        { ParameterKind.Int, ConditionMode.Equals, 2, 2, true },
        { ParameterKind.Int, ConditionMode.Equals, 2, 1, false },
        { ParameterKind.Int, ConditionMode.NotEqual, 0, 1, true },
        { ParameterKind.Int, ConditionMode.NotEqual, 0, 0, false },
        { ParameterKind.Int, ConditionMode.Greater, 1, 2, true },
        { ParameterKind.Int, ConditionMode.Greater, 1, 1, false },
        { ParameterKind.Int, ConditionMode.Less, 1, 0, true },
        { ParameterKind.Int, ConditionMode.Less, 1, 1, false },
        { ParameterKind.Float, ConditionMode.Less, 2, 1.99f, true },
        { ParameterKind.Float, ConditionMode.Less, 2, 2, false },
        { ParameterKind.Float, ConditionMode.Greater, 2, 2.01f, true },
        { ParameterKind.Float, ConditionMode.Greater, 2, 1000, true },
        { ParameterKind.Float, ConditionMode.Greater, 2, 2, false },
        { ParameterKind.Float, ConditionMode.Equals, 0.5f, 0.5f, true },
        { ParameterKind.Float, ConditionMode.NotEqual, 0.5f, 0.5f, false },
        { ParameterKind.Trigger, ConditionMode.If, 0, 1, true },
        { ParameterKind.Trigger, ConditionMode.If, 0, 0, false },

        // a test that does not suit the kind never holds
        { ParameterKind.Float, ConditionMode.If, 0, 1, false },
        { ParameterKind.Trigger, ConditionMode.IfNot, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_transition_fires_when_its_condition_holds(ParameterKind kind, ConditionMode mode, float threshold, float value, bool fires)
    {
        var c = new AnimatorController();
        // The builder methods return the controller for chaining; the discard only lets the switch
        // be used as an expression.
        _ = kind switch
        {
            ParameterKind.Bool => c.AddBool("p"),
            ParameterKind.Int => c.AddInteger("p"),
            ParameterKind.Float => c.AddFloat("p"),
            _ => c.AddTrigger("p"),
        };
        var from = c.AddState("from");
        from.AddTransition(c.AddState("to")).When("p", mode, threshold);
        var a = Make(c, out _);
        // Value comes from the table as a float and goes through the setter that fits the kind. A
        // trigger has no setter for false, so zero leaves it unset.
        switch (kind)
        {
            case ParameterKind.Bool: a.SetBool("p", value != 0); break;
            case ParameterKind.Int: a.SetInteger("p", (int)value); break;
            case ParameterKind.Float: a.SetFloat("p", value); break;
            default: if (value != 0) { a.SetTrigger("p"); } break;
        }

        a.Step(Step);

        Assert.Equal(fires ? "to" : "from", a.CurrentState?.Name);
    }

    [Fact]
    public void Transitions_are_tried_any_state_first_then_in_order_and_a_trigger_is_spent_only_by_firing()
    {
        var c = new AnimatorController().AddBool("seen").AddFloat("distance", 1000f).AddTrigger("die").AddTrigger("unused");
        var patrol = c.AddState("patrol");
        var chase = c.AddState("chase");
        var attack = c.AddState("attack");
        var dying = c.AddState("dying");
        // Attack is added before chase and needs both of its conditions. With "seen" true, the
        // distance alone decides: 1000 skips this transition and falls to chase, 1.5 takes it even
        // though chase would also hold.
        patrol.AddTransition(attack).When("distance", ConditionMode.Less, 2.01f).WhenTrue("seen");
        patrol.AddTransition(chase).WhenTrue("seen");
        c.AnyState.AddTransition(dying).WhenTrigger("die");
        var a = Make(c, out _);

        a.SetBool("seen", true);
        a.SetTrigger("unused");
        a.Step(Step);
        Assert.Equal("chase", a.CurrentState?.Name);
        // No transition tests "unused", so it stays set; stepping does not clear triggers by
        // itself.
        Assert.True(a.GetBool("unused"));

        a.Play("patrol");
        a.SetFloat("distance", 1.5f);
        a.Step(Step);
        Assert.Equal("attack", a.CurrentState?.Name);

        a.Play("patrol");
        // Distance and "seen" still favour attack here, so ending in dying shows that the
        // any-state transition is tried before the state's own. Firing it spends the trigger.
        a.SetTrigger("die");
        a.Step(Step);
        Assert.Equal("dying", a.CurrentState?.Name);
        Assert.False(a.GetBool("die"));

        // the any-state transition does not restart the state it leads to
        a.SetTrigger("die");
        // Five steps bring the state time to about 0.1 s. The trigger being still set afterwards
        // shows that the transition was not taken at all, since taking it would have spent it.
        Run(a, 5);
        Assert.True(a.StateTime > 0.05f);
        Assert.True(a.GetBool("die"));
    }

    [Fact]
    public void A_trigger_also_takes_a_bool_and_an_undeclared_name_in_a_transition_never_fires()
    {
        var c = new AnimatorController().AddTrigger("Die");
        var idle = c.AddState("idle");
        // "Dead" is not declared, so this transition can never hold. It comes first on purpose: it
        // must not block the valid one behind it.
        idle.AddTransition(c.AddState("ghost")).WhenTrue("Dead");
        idle.AddTransition(c.AddState("dying")).WhenTrigger("Die");
        var a = Make(c, out _);
        Assert.Single(LoggedOf(LogKind.Warning), e => e.Message.Contains("'Dead'"));

        Run(a, 3);
        Assert.Equal("idle", a.CurrentState?.Name);
        // SetBool on a trigger sets it like SetTrigger, and the transition then spends it, which
        // is why it reads false below.
        a.SetBool("Die", true);
        a.Step(Step);

        Assert.Equal("dying", a.CurrentState?.Name);
        Assert.False(a.GetBool("Die"));
    }

    [Fact]
    public void Bad_clip_data_is_logged_and_plays_safely()
    {
        // Holds three faults: a length of zero, a key at time NaN and an event far past the end.
        // The clip repairs them as the assertions show: length becomes 1 s, the bad key is dropped
        // leaving two, and the event moves to the end. The empty path addresses the animator's own
        // object.
        var clip = new AnimationClip(
            "bad",
            0f,
            loop: true,
            [new NodeCurve("", positions: [new(float.NaN, Vector3.One), new(0f, Vector3.Zero), new(0.5f, Vector3.UnitX)])],
            [new ClipEvent(9f, "Die")]);
        var c = new AnimatorController();
        c.AddState("bad", clip);
        var a = Make(c, out var go);
        var boss = go.AddComponent<Boss>();

        // 25 steps reach 0.5 s, the time of the last position key, so the object stands at UnitX
        // while the event at the 1 s end is still ahead.
        Run(a, 25);

        Assert.Equal(1f, clip.Length);
        Assert.Equal(2, clip.Curves[0].Positions.Length);
        Assert.Equal(2, LoggedOf(LogKind.Warning).Count());
        Assert.Equal(Vector3.UnitX, go.transform.LocalPosition);
        Assert.Equal(0, boss.Deaths);
        // 26 more steps make 51, or 1.02 s. The loop has passed its end once, so the moved event
        // has run once.
        Run(a, 26);
        Assert.Equal(1, boss.Deaths);
    }

    /// <summary>
    /// Leaving takes one step more than the time itself, because transitions are tested before time
    /// advances. For exit time 0.5, step 25 reaches 0.5 s and step 26 sees it and leaves; exit time
    /// 0 leaves in step 1. A looping clip may wait beyond one pass, as with 2.
    /// </summary>
    public static TheoryData<bool, float, int> ExitTimes => new()
    {
        // loop, exit time, steps of 0.02 s in the state before it leaves (a 1 s clip)
        { false, 1f, 51 },
        { false, 0.5f, 26 },
        { true, 1f, 51 },
        { true, 2f, 101 },
        { false, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(ExitTimes))]
    public void A_transition_with_an_exit_time_waits_for_that_time_of_the_clip(bool loop, float exit, int steps)
    {
        var c = new AnimatorController();
        var swipe = c.AddState("swipe", new AnimationClip("swipe", 1f, loop));
        swipe.AddTransition(c.AddState("idle")).AfterExitTime(exit);
        var a = Make(c, out _);

        var n = 0;
        // Counts the step that leaves the state as well. The limit of 1000 turns a transition that
        // never fires into a failed assertion instead of an endless loop.
        do
        {
            a.Step(Step);
            n++;
        }
        while (a.IsInState("swipe") && n < 1000);

        Assert.Equal(steps, n);
    }

    [Fact]
    public void Behaviours_enter_step_and_exit_and_each_animator_has_its_own()
    {
        var c = new AnimatorController().AddBool("go");
        var a1 = c.AddState("a", behaviour: new Counting());
        var b1 = c.AddState("b", behaviour: new Counting());
        a1.AddTransition(b1).WhenTrue("go");
        var first = Make(c, out _);
        var second = Make(c, out _);

        Run(first, 3);
        // The state being left gets no further step: "a" keeps its 3, and "b" is entered and
        // stepped within the same step, giving 2 after two steps.
        first.SetBool("go", true);
        Run(first, 2);
        Run(second, 1);

        var fa = (Counting)first.GetBehaviour("a")!;
        var fb = (Counting)first.GetBehaviour("b")!;
        Assert.Equal(["enter", "exit"], fa.Calls);
        Assert.Equal(["enter"], fb.Calls);
        Assert.Equal((3, 2), (fa.Steps, fb.Steps));
        Assert.Equal(1, ((Counting)second.GetBehaviour("a")!).Steps);
        // The instance in the controller is only a prototype to copy from, so its count stays at
        // zero while both animators run.
        Assert.Equal(0, ((Counting)c.States[0].Behaviour!).Steps);
    }

    /// <summary>
    /// One-second test motion with values easy to compute: x goes from 0 to 2, yaw from 0 to 90
    /// degrees, and scale holds at 1 until its first key at 0.5 s, then falls to 0. Curves address
    /// nodes by a slash-separated path below the animator, and the hand's single key is a constant.
    /// </summary>
    private static AnimationClip Swing(bool loop, ClipEvent[]? events = null) => new(
        "swing",
        1f,
        loop,
        [
            new NodeCurve(
                "arm",
                positions: [new(0f, Vector3.Zero), new(1f, new Vector3(2, 0, 0))],
                rotations: [new(0f, Quaternion.Identity), new(1f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2))],
                scales: [new(0.5f, Vector3.One), new(1f, Vector3.Zero)]),
            new NodeCurve("arm/hand", positions: [new(0f, new Vector3(0, 1, 0))]),
        ],
        events);

    /// <summary>
    /// Example for 40 steps: t is 0.8 s, so x = 2 × 0.8 = 1.6, yaw = 90 × 0.8 = 72 and scale = 1 −
    /// 0.3 / 0.5 = 0.4. Without looping, 80 steps stay at the end pose; with looping, 60 steps wrap
    /// from 1.2 s to 0.2 s.
    /// </summary>
    public static TheoryData<bool, int, float, float, float> Poses => new()
    {
        // loop, steps, x, yaw (deg), scale
        { false, 0, 0f, 0f, 1f },
        { false, 25, 1f, 45f, 1f },
        { false, 40, 1.6f, 72f, 0.4f },
        { false, 50, 2f, 90f, 0f },
        { false, 80, 2f, 90f, 0f },
        { true, 75, 1f, 45f, 1f },
        { true, 60, 0.4f, 18f, 1f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_clip_writes_linear_poses_with_slerped_rotations(bool loop, int steps, float x, float yaw, float scale)
    {
        var c = new AnimatorController();
        c.AddState("swing", Swing(loop));
        var a = Make(c, out var go);
        var arm = new GameObject("arm");
        arm.transform.SetParent(go.transform, false);
        var hand = new GameObject("hand");
        hand.transform.SetParent(arm.transform, false);

        // Runs all but the last step, which follows below, so the total equals the row's count.
        // The zero row takes no step.
        Run(a, steps == 0 ? 0 : steps - 1);
        if (steps == 0)
        {
            // Play must write the first pose at once; otherwise the hand would still be at the
            // origin instead of (0, 1, 0).
            a.Play("swing");
        }
        else
        {
            a.Step(Step);
        }

        Assert.Equal(x, arm.transform.LocalPosition.X, 3);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Assert.True(EulerMath.Angle(expected, arm.transform.LocalRotation) < 0.05f);
        Assert.Equal(scale, arm.transform.LocalScale.Y, 3);
        Assert.Equal(new Vector3(0, 1, 0), hand.transform.LocalPosition);
    }

    [Fact]
    public void A_missing_node_warns_once_and_the_rest_still_move()
    {
        var c = new AnimatorController();
        c.AddState("swing", Swing(loop: true));
        var a = Make(c, out var go);
        var arm = new GameObject("arm");
        arm.transform.SetParent(go.transform, false);

        // 30 steps reach 0.6 s, so the arm should be at x = 1.2. The missing hand is looked for
        // without stopping the arm's curve, and 30 steps still give a single warning.
        Run(a, 30);

        Assert.True(arm.transform.LocalPosition.X > 1f);
        Assert.Single(LoggedOf(LogKind.Warning), e => e.Message.Contains("'arm/hand'"));
    }

    /// <summary>
    /// A step covers its start time but not its end time, so an event exactly on the end waits for
    /// the next step. From 0 to 2.5 s, an event at 0.5 runs at 0.5 and 1.5 only; a step to 2.6 s
    /// adds the one at 2.5. Long steps run an event several times rather than skipping passes. An
    /// event past the clip, such as 5, counts as lying at the end.
    /// </summary>
    public static TheoryData<bool, float, float, int, int> EventPasses => new()
    {
        // loop, event time, step (s), steps, calls — a 1 s clip
        { true, 0f, 0.02f, 150, 3 },
        { true, 0.5f, 0.02f, 150, 3 },
        { true, 1f, 0.02f, 140, 2 },
        { true, 0.25f, 0.7f, 3, 2 },
        { true, 0.5f, 2.5f, 1, 2 },
        { true, 0.5f, 2.6f, 1, 3 },
        { false, 0.5f, 0.02f, 150, 1 },
        { false, 1f, 0.02f, 150, 1 },
        { false, 1f, 0.02f, 49, 0 },
        { false, 5f, 3f, 2, 1 },
    };

    [Theory]
    [MemberData(nameof(EventPasses))]
    public void A_clip_event_runs_once_per_pass(bool loop, float at, float dt, int steps, int calls)
    {
        var c = new AnimatorController();
        c.AddState("topple", new AnimationClip("topple", 1f, loop, events: [new ClipEvent(at, "Die")]));
        var a = Make(c, out var go);
        var boss = go.AddComponent<Boss>();

        Run(a, steps, dt);

        Assert.Equal(calls, boss.Deaths);
    }

    [Fact]
    public void A_registered_operation_comes_before_a_method_and_an_unknown_one_warns_once()
    {
        var c = new AnimatorController();
        c.AddState("swipe", new AnimationClip("swipe", 0.1f, loop: true, events: [new(0.05f, "Swipe"), new(0.05f, "Roar")]));
        var a = Make(c, out var go);
        var boss = go.AddComponent<Boss>();
        var registered = 0;
        // Both the registered action and Boss.Swipe match the event's name. The counts of 4 and 0
        // show that registration replaces the method call instead of adding to it.
        a.SetOperation("Swipe", () => registered++);

        // 20 steps are 0.4 s, four passes of the 0.1 s clip. "Roar" fails in each pass but is
        // reported only once.
        Run(a, 20);

        Assert.Equal((4, 0), (registered, boss.Swipes));
        Assert.Single(LoggedOf(LogKind.Warning), e => e.Message.Contains("'Roar'"));
    }

    /// <summary>
    /// A small enemy graph with looping, one-shot and clipless states. Nothing leads out of Dying,
    /// so after the trigger fires the graph stays there. Search tests the player before
    /// "SearchAnimation", so a sighting wins over going back to Patrol.
    /// </summary>
    private static AnimatorController Golem()
    {
        var c = new AnimatorController()
            .AddBool("PlayerInLOS").AddFloat("DistanceToPlayer", 1000f).AddInteger("SearchAnimation").AddTrigger("Die");
        var patrol = c.AddState("Patrol", new AnimationClip("walk", 2f, loop: true));
        var chase = c.AddState("Chase");
        var attack = c.AddState("Attack", new AnimationClip("swipe", 0.6f, loop: false, events: [new(0.3f, "Swipe")]));
        var search = c.AddState("Search", new AnimationClip("look", 1f, loop: true));
        var dying = c.AddState("Dying", new AnimationClip("topple", 1f, loop: false, events: [new(1f, "Die")]));
        c.AnyState.AddTransition(dying).WhenTrigger("Die");
        patrol.AddTransition(chase).WhenTrue("PlayerInLOS");
        chase.AddTransition(attack).When("DistanceToPlayer", ConditionMode.Less, 2.0001f);
        chase.AddTransition(search).When("SearchAnimation", ConditionMode.Equals, 1);
        // Exit time counts in clip lengths, not seconds: 1 means the end of the 0.6 s swipe, after
        // 30 steps. The state sequence expected in the golem test depends on this.
        attack.AddTransition(chase).AfterExitTime(1f);
        search.AddTransition(chase).WhenTrue("PlayerInLOS");
        search.AddTransition(patrol).When("SearchAnimation", ConditionMode.Equals, 2);
        return c;
    }

    [Fact]
    public void A_golem_graph_chases_swipes_searches_and_dies_once()
    {
        var a = Make(Golem(), out var go);
        var boss = go.AddComponent<Boss>();
        var seen = new List<string>();
        // Records a state's name only when it differs from the last one, after each step. A state
        // held for a single step still shows up, but two visits in a row would merge.
        void Steps(int n)
        {
            for (var i = 0; i < n; i++)
            {
                a.Step(Step);
                if (seen.Count == 0 || seen[^1] != a.CurrentState!.Name)
                {
                    seen.Add(a.CurrentState!.Name);
                }
            }
        }

        Steps(10);
        a.SetBool("PlayerInLOS", true);
        a.SetFloat("DistanceToPlayer", 8f);
        Steps(10);
        a.SetFloat("DistanceToPlayer", 2f);
        // Step 1 enters Attack, which ends after 30 steps; step 31 returns to Chase and step 32
        // attacks again, as the distance is still 2. One transition is taken per step, which is
        // why Chase appears between the attacks.
        Steps(40);
        a.SetBool("PlayerInLOS", false);
        a.SetFloat("DistanceToPlayer", 1000f);
        a.SetInteger("SearchAnimation", 1);
        // The second attack has run 9 steps, or 0.18 s, and is not cut short by the new
        // parameters. It swipes at 0.3 s, ends, passes through Chase and goes to Search, so two
        // swipes are expected in all.
        Steps(40);
        a.SetInteger("SearchAnimation", 2);
        Steps(10);
        a.SetTrigger("Die");
        // Two seconds in a one-second clip that does not loop: the event at its end runs once and
        // does not repeat while the last pose is held.
        Steps(100);

        Assert.Equal(["Patrol", "Chase", "Attack", "Chase", "Attack", "Chase", "Search", "Patrol", "Dying"], seen);
        Assert.Equal((2, 1), (boss.Swipes, boss.Deaths));
    }

    [Fact]
    public void A_copy_moves_its_own_nodes_calls_its_own_parts_and_keeps_its_own_values()
    {
        var c = new AnimatorController().AddBool("go");
        var idle = c.AddState("idle", behaviour: new Counting());
        var swing = c.AddState("swing", Swing(loop: false, [new(0.5f, "Die"), new(0.5f, "Count")]), new Counting());
        idle.AddTransition(swing).WhenTrue("go");
        var a = Make(c, out var template);
        var boss = template.AddComponent<Boss>();
        var arm = new GameObject("arm");
        arm.transform.SetParent(template.transform, false);
        new GameObject("hand").transform.SetParent(arm.transform, false);
        // Registers a delegate bound to the template's own Boss. The copy must redirect it to the
        // copied Boss, or its swipe would be counted on the template.
        a.SetOperation("Count", boss.Swipe);
        a.SetBool("go", true);
        // Enters swing in the first step and reaches 0.04 s, putting the template's arm at x =
        // 0.08. The events at 0.5 s have not run yet.
        Run(a, 2);

        var copy = GameObject.Instantiate(template);
        var ca = copy.GetComponent<Animator>()!;
        var cb = copy.GetComponent<Boss>()!;
        ca.SetBool("go", false);
        ca.Play("swing");
        // 0.6 s passes the events at 0.5 s once and moves the copy's arm to x = 1.2. The template
        // is not stepped, so its arm, counts and parameter must stay as they were.
        Run(ca, 30);

        Assert.True(a.GetBool("go"));
        Assert.Equal((1, 1), (cb.Deaths, cb.Swipes));
        Assert.Equal((0, 0), (boss.Deaths, boss.Swipes));
        Assert.True(copy.transform.Find("arm")!.LocalPosition.X > 1f);
        Assert.True(arm.transform.LocalPosition.X < 0.1f);
        Assert.Equal(30, ((Counting)ca.GetBehaviour("swing")!).Steps);
        Assert.Equal(2, ((Counting)a.GetBehaviour("swing")!).Steps);
    }

    [Fact]
    public void It_runs_on_the_fixed_step()
    {
        var c = new AnimatorController();
        c.AddState("walk", new AnimationClip("walk", 10f, loop: true));
        var a = Make(c, out _);

        Frames(60);

        // The tolerance is just over one 0.02 s step, because frames and fixed steps need not end
        // together. The next check wants a whole number of fixed steps, which would fail if the
        // animator advanced by frame time.
        Assert.Equal(1f, a.StateTime, 0.021f);
        Assert.Equal(0f, a.StateTime / Time.FixedDeltaTime % 1f, 0.01f);
    }

    [Fact]
    public void A_warm_animator_allocates_nothing_per_step()
    {
        var a = Make(Golem(), out var go);
        go.AddComponent<Boss>();
        var arm = new GameObject("arm");
        arm.transform.SetParent(go.transform, false);
        // Repeats after 90 steps: the player is seen for 45, then searched for over 15, then given
        // up for 30, while the distance flips between near and far after 15. "Die" is never set,
        // so the graph does not get stuck in Dying.
        void Cycle(int i)
        {
            a.SetBool("PlayerInLOS", i % 90 < 45);
            a.SetFloat("DistanceToPlayer", i % 30 < 15 ? 1.5f : 6f);
            a.SetInteger("SearchAnimation", i % 90 >= 45 ? (i % 90 < 60 ? 1 : 2) : 0);
            a.Step(Step);
        }

        // Ten full rounds visit the graph's other states and resolve the Swipe event before
        // measuring, so first-use allocations are not counted.
        for (var i = 0; i < 900; i++)
        {
            Cycle(i);
        }

        // a real allocation per step shows in every window; a busy machine's one-off runtime work in one at most
        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 900; i++)
            {
                Cycle(i);
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // Guards against an empty result: zero bytes would mean little if the graph had stood
        // still and run no events.
        Assert.True(go.GetComponent<Boss>()!.Swipes > 5);
    }
}
