/*
 * Runs the mechanism fixture through the simulation runner and reads back the report: mechanism
 * samples, events and log lines. Most tests build a script of timed steps, run it as a test and
 * look up samples by time and object name. Others feed the runner bad calls and poses to see one
 * warning and a run that continues, or give the script parser bad JSON to see it refuse. The last
 * test starts the runner without test mode, where the same steps must be rejected.
 */
using System.Numerics;
using Ragwork.Runner;

namespace Ragwork.Content.Tests.Mechanisms;

/// <summary>
/// The runner's view of mechanisms: each kind sampled by name with its fields, the level events
/// and notifications in the events, and the test steps that pose a body and call an operation.
/// </summary>
public class RunnerMechanismSimTests
{
    /// <summary>
    /// Shared by all tests, which works because the fixture holds no state: its Build makes new
    /// objects for each run.
    /// </summary>
    private static readonly MechanismFixture Fixture = new();

    private static SimReport Run(SimScript script, float seconds, float sample = 0.1f, params string[] track) => script.RunTest(Fixture, seconds, sample: sample, track: track);

    /// <summary>
    /// Takes the first sample at or after t, with a little slack for rounding; it throws if the run
    /// ended before t.
    /// </summary>
    private static SimMechanism At(SimReport r, double t, string name) => r.Samples.First(s => s.T >= t - 1e-6).Mechanisms![name];

    [Fact]
    public void Every_mechanism_is_sampled_by_name_with_its_kind_and_fields()
    {
        // The step at 0.1 s has no action: the test only wants the mechanisms as the fixture left
        // them.
        var r = Run(new SimScript().At(0.1f), 0.3f);
        var m = r.Samples[^1].Mechanisms!;

        // Names come in the order the fixture creates the mechanisms. Level, Signals and the cap
        // and plunger parts are not mechanisms and must not appear.
        Assert.Equal(
            ["Button", "Plunger", "Lever", "Keypad", "ShiftClock", "Pad", "OreVein", "GenB", "BayDoor", "Lift", "LabBar", "Punt", "Boss", "Dial", "LockedDial"],
            m.Keys);
        Assert.Equal(
            ["button", "plunger", "lever", "codeLock", "clock", "touch", "ore", "generator", "gate", "elevator", "lab", "boat", "boss", "dial", "dial"],
            m.Values.Select(v => v.Kind));

        // The button is a live body on a spring, so its rest position gets a tolerance. The values
        // below compare exactly, because the fixture switches those components off and nothing
        // changes their fields.
        Assert.InRange(m["Button"].Travel!.Value, -0.005f, 0.005f);
        // The 0.6 is the local z at which the fixture puts the plunger's part.
        Assert.Equal((false, 0.6f), (m["Plunger"].IsOn!.Value, m["Plunger"].Travel!.Value));
        Assert.Equal((true, 12f, true), (m["Lever"].IsOn!.Value, m["Lever"].Angle!.Value, m["Lever"].TurningOff!.Value));
        Assert.Equal((2, true), (m["Keypad"].Step!.Value, m["Keypad"].Active!.Value));
        Assert.Equal((1, 3), (m["ShiftClock"].Activated!.Value, m["ShiftClock"].ActivatorsNeed!.Value));
        Assert.Equal(2, m["Pad"].TouchesToAction);
        Assert.Equal((0, true), (m["OreVein"].TouchesToAction!.Value, m["OreVein"].IsMined!.Value));
        Assert.Equal((true, 4f, true, 12f), (m["GenB"].IsOn!.Value, m["GenB"].Overload!.Value, m["GenB"].CanOverload!.Value, m["GenB"].TimeToOverload!.Value));
        // Target and position differ on purpose: the gate is switched off, so it stays on the
        // ground while its target is 3 m up.
        Assert.Equal([5f, 3f, 5f], m["BayDoor"].TargetPosition!);
        Assert.Equal([5f, 0f, 5f], m["BayDoor"].Position!);
        Assert.Equal([9f, 0f, 31f], m["Lift"].TargetPosition!);
        Assert.Equal((5f, true), (m["LabBar"].T!.Value, m["LabBar"].Complete!.Value));
        Assert.Equal(1, m["Punt"].Paddles);
        // The locked dial is the one the fixture builds with a kinematic body and no hinge.
        Assert.Equal((false, true), (m["Dial"].Locked!.Value, m["LockedDial"].Locked!.Value));

        // what a kind does not have is not there
        Assert.Null(m["Keypad"].IsOn);
        Assert.Null(m["Lever"].Travel);
        Assert.Null(m["Dial"].Draft);
    }

    [Fact]
    public void The_boss_shows_its_state_scale_and_parameters_and_a_call_changes_them()
    {
        // The arguments are the object, the operation and the operation's own argument.
        // Signals.Boss takes an Animator, so the text "Boss" has to be resolved to the Animator on
        // the object of that name.
        var r = Run(new SimScript().At(0.5f).Call("Signals", "Boss", "Boss"), 1f);

        var before = At(r, 0.4, "Boss");
        Assert.Equal(("Patrol", 0.5f, false), (before.State, before.Scale!.Value, before.Dead!.Value));
        Assert.Equal(["PlayerInLOS", "DistanceToPlayer", "SearchAnimation", "Die"], before.Parameters!.Keys);
        // Values follow the order in which the fixture added the parameters, each keeping its
        // type: bool, float, integer, bool.
        Assert.Equal([false, 1000f, 0, false], before.Parameters.Values);
        // Setting the bool only opens the transition; the 0.4 s since the call give the animator
        // time to take it.
        var after = At(r, 0.9, "Boss");
        Assert.Equal("Dying", after.State);
        Assert.Equal(true, after.Parameters!["Die"]);
    }

    [Fact]
    public void The_report_writes_mechanisms_and_the_players_mass()
    {
        var json = SimReportWriter.ToJson(Run(new SimScript().At(0.1f), 0.2f));
        Assert.Contains("\"mechanisms\": {", json, StringComparison.Ordinal);
        Assert.Contains("\"kind\": \"lever\",", json, StringComparison.Ordinal);
        Assert.Contains("\"turningOff\": true", json, StringComparison.Ordinal);
        // No mechanism in the fixture floats, so this shows that a field without a value is left
        // out of the JSON rather than written as null.
        Assert.DoesNotContain("\"draft\"", json, StringComparison.Ordinal);

        // The fixture builds no player, so the mass is read from a run of the playground scene.
        var tutorial = new SimScript().At(0.5f).RunTest("playground", 1f);
        Assert.InRange(tutorial.Samples[^1].Player!.Mass, 40f, 200f);
    }

    [Fact]
    public void A_pose_holds_a_sprung_cap_and_dial_where_it_is_told_until_its_time_and_lets_go()
    {
        // The cap's position is relative to its parent, so 0.03 is 3 cm above the base and within
        // the slider's 5 cm limit. The second dial pose starts while the first still has time to
        // run and must take over from it.
        var r = Run(
            new SimScript()
                .At(0.5f).Pose("ButtonCap", position: new Vector3(0, 0.03f, 0), until: 2f)
                .At(0.5f).Pose("Dial", euler: new Vector3(0, 45, 0), until: 2f)
                .At(1.2f).Pose("Dial", euler: new Vector3(0, -30, 0), until: 2f),
            3.5f,
            0.05f);

        // held against their springs: the cap 3 cm up its slider, the dial at 45° and then, posed again, at −30°
        Assert.All(r.Samples.Where(s => s.T is >= 0.9 and <= 1.95), s => Assert.InRange(s.Mechanisms!["Button"].Travel!.Value, 0.027f, 0.033f));
        Assert.All(r.Samples.Where(s => s.T is >= 0.9 and <= 1.2), s => Assert.InRange(s.Mechanisms!["Dial"].Yaw!.Value, 43f, 47f));
        // Yaw is reported from 0 to 360, so -30° reads as 330°. The window opens 0.4 s after the
        // new pose, to leave out the swing from 45°.
        Assert.All(r.Samples.Where(s => s.T is >= 1.6 and <= 1.95), s => Assert.InRange(s.Mechanisms!["Dial"].Yaw!.Value, 328f, 332f));

        // let go, the springs bring them back
        Assert.InRange(At(r, 3.4, "Button").Travel!.Value, -0.005f, 0.005f);
        var yaw = At(r, 3.4, "Dial").Yaw!.Value;
        // A dial resting near zero can read just above 0° or just below 360°, so both ends count
        // as home.
        Assert.True(yaw is < 5f or > 355f, $"the dial stayed at {yaw:F1}°");
        Assert.DoesNotContain(r.Log, l => l.Kind is "Warning" or "Error");
    }

    [Fact]
    public void A_call_runs_the_operation_with_its_arguments_and_the_events_name_the_level_event_and_its_owner()
    {
        // The argument picks the overload of Count: a number the int one, text the string one. In
        // Mix, numbers become floats, "Lever" becomes the object of that name and null stays null.
        // Spawn has to come before the step that rings the copy it makes.
        var r = Run(
            new SimScript()
                .At(0.2f).Call("Signals", "Count", 3)
                .At(0.3f).Call("Signals", "Count", "three")
                .At(0.4f).Call("Signals", "Mix", 1.5, true, "Lever")
                .At(0.5f).Call("Signals", "Mix", 2, false, null)
                .At(0.6f).Call("Signals", "Spawn")
                .At(0.7f).Call("SignalsCopy", "Ring")
                .At(0.8f).Call("Level", "Notification", "[1/3]")
                .At(0.9f).Call("Punt", "SetActive", false),
            1f,
            track: "Punt");

        var said = r.Log.Where(l => l.Message.StartsWith("[Signals]", StringComparison.Ordinal)).Select(l => l.Message);
        Assert.Equal(["[Signals] count 3", "[Signals] count text three", "[Signals] mix 1.5 True Lever", "[Signals] mix 2 False none", "[Signals] rang on SignalsCopy"], said);

        // Events before 0.2 s come from the start of the level, such as the quest's onStart
        // checked below. Of the calls to Signals, only Count with a number and Ring raise a level
        // event.
        var level = r.Events.Where(e => e.Kind == "levelEvent" && e.T >= 0.2).Select(e => (e.T, e.Object, e.Event));
        // A step runs on the simulation step nearest its time rather than exactly on it, so times
        // are rounded to a tenth before comparing.
        Assert.Equal([(0.2, "Signals", "onCount"), (0.7, "SignalsCopy", "onRang")], level.Select(e => (Math.Round(e.T, 1), e.Object, e.Event)));
        Assert.Contains(r.Events, e => e is { Kind: "levelEvent", Object: "Level", Event: "quests[0].onStart" });
        var note = Assert.Single(r.Events, e => e.Kind == "notification");
        Assert.Equal(("[1/3]", 0.8), (note.Text, Math.Round(note.T, 1)));
        // the hidden object is no longer tracked by position: that is the only line
        Assert.DoesNotContain(r.Log, l => l.Kind is "Error" || (l.Kind == "Warning" && !l.Message.Contains("'Punt' to track", StringComparison.Ordinal)));
        // The hidden object keeps its entry in the states, now marked inactive, so a report can
        // tell hidden from missing.
        Assert.Equal((true, false), (r.Samples.First(s => s.T > 0.8).ObjectStates!["Punt"].Active, r.Samples[^1].ObjectStates!["Punt"].Active));
    }

    /// <summary>
    /// The rows go from an unknown object, through an unknown operation and arguments that do not
    /// fit, to an operation that throws. In the Mix row 1 fits the float and null the object, so
    /// only "yes" is wrong; in the Boss row "Lever" exists but has no Animator.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "Ring", new object?[0], "no object named 'Nobody' to call Ring on")]
    [InlineData("Signals", "Rung", new object?[0], "'Signals' has no operation Rung (its components: Signals)")]
    [InlineData("Signals", "Count", new object?[] { 1.5 }, "Signals.Count takes (Int32 n) or (String s); the step gave (1.5)")]
    [InlineData("Signals", "Mix", new object?[] { 1, "yes", null }, "the step gave (1, \"yes\", null)")]
    [InlineData("Signals", "Boss", new object?[] { "Lever" }, "Signals.Boss takes (Animator animator)")]
    [InlineData("Signals", "Fail", new object?[0], "Signals.Fail failed: InvalidOperationException: it broke")]
    public void A_bad_call_is_one_line_and_the_run_goes_on(string target, string op, object?[] args, string line)
    {
        var r = Run(new SimScript().At(0.2f).Call(target, op, args).At(0.3f).Call("Signals", "Ring"), 0.5f);
        // An exception thrown by the operation also ends up as this one warning and does not stop
        // the run; the Ring at 0.3 s proves it.
        var warning = Assert.Single(r.Log, l => l.Kind == "Warning");
        Assert.Contains(line, warning.Message, StringComparison.Ordinal);
        Assert.Contains("step skipped", warning.Message, StringComparison.Ordinal);
        Assert.Contains(r.Log, l => l.Message == "[Signals] rang on Signals");
    }

    [Fact]
    public void A_pose_of_nothing_or_of_an_object_without_a_body_is_one_line_and_the_run_goes_on()
    {
        // Keypad is an active object whose component is switched off and which has no Rigidbody,
        // so it is found by name and fails only for want of a body.
        var r = Run(new SimScript().At(0.2f).Pose("Nobody", euler: Vector3.Zero).At(0.3f).Pose("Keypad", position: Vector3.One).At(0.4f).Call("Signals", "Ring"), 0.6f);
        Assert.Equal(
            ["[Sim] no active object named 'Nobody' to pose at 0.2 s; step skipped", "[Sim] 'Keypad' has no body to pose; step skipped"],
            r.Log.Where(l => l.Kind == "Warning").Select(l => l.Message));
        Assert.Contains(r.Log, l => l.Message == "[Signals] rang on Signals");
    }

    /// <summary>
    /// These steps fail while being parsed, before any scene is loaded, so the objects they name
    /// need not exist.
    /// </summary>
    [Theory]
    [InlineData("{\"at\":0,\"pose\":{\"object\":\"Dial\"}}", "\"pose\" must be")]
    [InlineData("{\"at\":0,\"pose\":{\"object\":\"Dial\",\"euler\":[1,2]}}", "\"pose.euler\" must be three numbers")]
    [InlineData("{\"at\":0,\"pose\":{\"object\":\"Dial\",\"euler\":[1,2,3],\"until\":-1}}", "\"pose.until\" must be a time")]
    [InlineData("{\"at\":0,\"pose\":{\"object\":\"Dial\",\"euler\":[1,2,3],\"for\":1}}", "unknown key \"for\" in \"pose\"")]
    [InlineData("{\"at\":0,\"call\":{\"object\":\"Lift\"}}", "\"call\" must be")]
    [InlineData("{\"at\":0,\"call\":{\"object\":\"Lift\",\"op\":\"\"}}", "\"call.op\" must be an operation's name")]
    [InlineData("{\"at\":0,\"call\":{\"object\":\"Lift\",\"op\":\"X\",\"args\":3}}", "\"call.args\" must be a list")]
    [InlineData("{\"at\":0,\"call\":{\"object\":\"Lift\",\"op\":\"X\",\"args\":[[1]]}}", "takes true, false, numbers, text and null")]
    [InlineData("{\"at\":0,\"move\":{\"object\":\"Box\",\"velocity\":[1,2]}}", "\"move.velocity\" must be three numbers")]
    [InlineData("{\"at\":0,\"move\":{\"object\":\"Box\",\"spin\":[1,2,3]}}", "\"move\" must be")]
    public void A_bad_pose_call_or_move_is_refused_with_what_it_needs(string step, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse($"{{\"steps\":[{step}]}}"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Pose_and_call_are_test_steps_refused_outside_a_test()
    {
        Assert.True(InputScript.Parse("{\"steps\":[{\"at\":0,\"pose\":{\"object\":\"Dial\",\"euler\":[0,1,0]}}]}").HasTestSteps);
        Assert.True(InputScript.Parse("{\"steps\":[{\"at\":0,\"call\":{\"object\":\"Lift\",\"op\":\"TurnOffElevator\"}}]}").HasTestSteps);

        // Calls the runner directly instead of through RunTest, so the run is not marked as a
        // test; the fixture has to be passed as an extra scene to be found by name.
        var r = SimRunner.Run(new SimOptions
        {
            Scene = Fixture.Name,
            Seconds = 0.5f,
            Script = new SimScript().At(0.1f).Call("Signals", "Ring").Script(),
            ExtraScenes = [Fixture],
        });
        Assert.Contains(r.Log, l => l.Kind == "Error" && l.Message.Contains("is refused: this run is not a test", StringComparison.Ordinal));
        // Refused means not run at all: Ring would have left a line here.
        Assert.DoesNotContain(r.Log, l => l.Message.StartsWith("[Signals]", StringComparison.Ordinal));
    }
}
