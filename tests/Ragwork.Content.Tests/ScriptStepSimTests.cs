/*
 * Checks script steps at two levels: how InputScript parses them, including the message for each
 * malformed one, and what they do when a SimScript is run on the playground. The run tests build a
 * script, run it for a few simulated seconds and then search the report's samples for the moment
 * something happened, so their limits allow for the time between samples. Steps that reach into
 * the game, such as moving an object or writing a store, need a run declared as a test: RunTest in
 * code or --test-steps on the command line.
 */
using System.Numerics;
using Ragwork.Runner;

namespace Ragwork.Content.Tests;

/// <summary>
/// The script steps that wait on the game (when, wait) and the ones a thumb makes over many frames
/// (steering, look drags), on the playground, and the refusal of the test-only steps outside a test.
/// </summary>
public class ScriptStepSimTests
{
    /// <summary>
    /// Distance over the ground: a root is [x, y, z], so indices 0 and 2 are used and the height,
    /// which changes with a jump, is left out.
    /// </summary>
    private static float Across(float[] root, float x, float z) => Vector2.Distance(new Vector2(root[0], root[2]), new Vector2(x, z));

    /// <summary>
    /// Each case breaks one rule, and the text beside it is the part of the message that tells the
    /// writer what to put instead. Two of them sit on number limits: 3000000000 is above the
    /// largest 32-bit integer, 2147483647, and 1e39 is above the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{\"when\":{\"near\":[1,2,0]}}", "a radius above 0")]
    [InlineData("{\"when\":{\"near\":[1,2]}}", "[x, z, radius]")]
    [InlineData("{\"when\":{\"quest\":-1}}", "a quest index")]
    [InlineData("{\"when\":{\"soon\":true}}", "\"when\" must be")]
    [InlineData("{\"when\":{\"quest\":1,\"near\":[0,0,1]}}", "\"when\" must be")]
    [InlineData("{\"at\":1,\"when\":{\"quest\":1}}", "take the place of \"at\"")]
    [InlineData("{\"at\":1,\"wait\":2}", "take the place of \"at\"")]
    [InlineData("{\"wait\":-1}", "\"wait\" must be")]
    [InlineData("{\"wait\":0,\"note\":3}", "\"note\" is a line of text")]
    [InlineData("{\"steerTo\":[1,2]}", "unless the step waits on \"when\"")]
    [InlineData("{\"wait\":0,\"steerTo\":[1]}", "a point [x, z] or an object's name")]
    [InlineData("{\"wait\":0,\"steerTo\":\"\"}", "a point [x, z] or an object's name")]
    [InlineData("{\"wait\":0,\"lookDrag\":{\"dx\":1}}", "\"dy\" must be a number")]
    [InlineData("{\"wait\":0,\"tap\":\"helpp\"}", "\"tap\" must name a button: help, tasks")]
    [InlineData("{\"wait\":0,\"action\":[1]}", "an action word or a list")]
    [InlineData("{\"wait\":0,\"move\":{\"object\":\"Box_1\"}}", "\"move\" must be")]
    [InlineData("{\"wait\":0,\"move\":{\"object\":\"Box_1\",\"to\":[1,2]}}", "\"move.to\" must be three numbers")]
    [InlineData("{\"wait\":0,\"grabLeft\":3}", "\"grabLeft\" must be an object's name")]
    [InlineData("{\"wait\":0,\"click\":\"\"}", "\"click\" must be an element's name")]
    [InlineData("{\"wait\":0,\"click\":\"LevelPanel//Play\"}", "\"click\" must be an element's name")]
    [InlineData("{\"wait\":0,\"click\":[\"Play\"]}", "joined by \"/\"")]
    [InlineData("{\"wait\":0,\"tap\":\"help\",\"click\":\"Play\"}", "\"tap\" or \"click\", not both")]
    [InlineData("{\"wait\":0,\"store\":[1]}", "\"store\" must be an object of keys")]
    [InlineData("{\"wait\":0,\"store\":{\"money\":true}}", "\"store.money\" must be a number or text, not true")]
    [InlineData("{\"wait\":0,\"plainStore\":{\"Sessions\":null}}", "\"plainStore.Sessions\" must be a number or text, not null")]
    [InlineData("{\"wait\":0,\"store\":{\"items\":{\"a\":1}}}", "\"store.items\" must be a number or text")]
    [InlineData("{\"wait\":0,\"store\":{\"money\":3000000000}}", "outside what a store holds")]
    [InlineData("{\"wait\":0,\"store\":{\"scale\":1e39}}", "too large for a store's float")]
    [InlineData("{\"wait\":0,\"store\":{\"\":1}}", "a key in \"store\" must not be empty")]
    public void A_bad_waiting_or_level_step_is_refused_with_what_it_needs(string step, string message)
    {
        // The step is wrapped as the only one of a script, and the refusal comes from parsing,
        // before any game is started.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse($"{{\"steps\":[{step}]}}"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    // the written form decides the type: a setting read as a float is written as 1.0
    [Theory]
    [InlineData("150", 150)]
    [InlineData("-7", -7)]
    [InlineData("1.0", 1f)]
    [InlineData("1e2", 100f)]
    [InlineData("0.25", 0.25f)]
    [InlineData("\"workshop\"", "workshop")]
    [InlineData("\"\"", "")]
    public void A_store_value_is_a_whole_number_a_float_or_text_as_written(string written, object value)
    {
        // The same text goes into both stores, to show that they share one reading of values.
        var step = InputScript.Parse($"{{\"steps\":[{{\"at\":0,\"store\":{{\"k\":{written}}},\"plainStore\":{{\"k\":{written}}}}}]}}").Steps[0];
        // The expected value is held as an object, so its type counts: 1.0 has to come back as the
        // float 1, and a whole number 1 would not match. Likewise 1e2 is a float because of its
        // exponent, though its value is whole.
        Assert.Equal(new StoreValue("k", value), Assert.Single(step.Store));
        Assert.Equal(step.Store, step.PlainStore);
        Assert.True(step.IsTestOnly);
    }

    [Fact]
    public void Waiting_steps_keep_their_written_order_and_timed_ones_alone_are_sorted()
    {
        // One waiting step makes the whole script a sequence: the times stay 3, 0, 1 as written,
        // with 0 for the step that has no "at". Sorting would move the wait away from the steps it
        // stands between.
        var waiting = InputScript.Parse("{\"steps\":[{\"at\":3,\"press\":[\"Q\"]},{\"wait\":1},{\"at\":1,\"press\":[\"E\"]}]}");
        Assert.True(waiting.IsSequenced);
        Assert.Equal([3f, 0f, 1f], waiting.Steps.Select(s => s.At));

        var timed = InputScript.Parse("{\"steps\":[{\"at\":3},{\"at\":1}]}");
        Assert.False(timed.IsSequenced);
        Assert.Equal([1f, 3f], timed.Steps.Select(s => s.At));

        Assert.True(InputScript.Parse("{\"steps\":[{\"at\":0,\"action\":\"Move\"}]}").HasTestSteps);
        Assert.False(timed.HasTestSteps);
    }

    [Fact]
    public void Steering_walks_to_the_point_lets_go_within_reach_and_the_next_step_waits_for_it()
    {
        // a quarter turn of the view first: the stick must be turned into the camera's frame
        var r = new SimScript()
            .Camera(0.2f, 90, 10)
            .At(1).SteerTo(-2.5f, -3f)
            .WhenNear(-2.5f, -3f, 0.45f, wait: 0.5f).Press("Space")
            .After(1.5f).SteerTo(1.5f, 1.5f)
            .Run(14);

        // Null if no sample shows the jump, which the assert below reports before the value is
        // used.
        var jumped = r.Samples.FirstOrDefault(s => s.Player!.Animation == "jump")?.T;
        var arrived = r.Samples.First(s => Across(s.Player!.Root, -2.5f, -3f) <= 0.45f).T;
        Assert.NotNull(jumped);
        // The press is due 0.5 s after arrival. The range around it allows for the spacing of the
        // samples and for the jump animation to begin.
        Assert.InRange(jumped!.Value - arrived, 0.4, 1.0);

        // it came to the second point and stopped there (the stick was let go)
        var end = r.Samples[^1].Player!.Root;
        Assert.True(Across(end, 1.5f, 1.5f) < 0.9f, $"ended at ({end[0]:F2}, {end[2]:F2})");
        // The second steer is due 2 s after arrival, 0.5 s for the press and 1.5 s more. At 3 s
        // the player has walked for about one second of a 6 m way, so it must still be over 1 m
        // off. The "is var" pattern always matches and only names the value.
        Assert.True(r.Samples.First(s => s.T >= arrived + 3).Player!.Root is var mid && Across(mid, 1.5f, 1.5f) > 1f, "the second steer started before its wait");
        var late = r.Samples.Where(s => s.T > 13).Select(s => s.Player!.Root).ToList();
        // Compares the first and last samples of the final second, so being near the point is not
        // enough: the player must also have stopped.
        Assert.True(Vector2.Distance(new Vector2(late[0][0], late[0][2]), new Vector2(late[^1][0], late[^1][2])) < 0.2f, "still walking after arriving");
    }

    [Fact]
    public void Steering_to_an_object_stops_within_reach_of_its_side_without_shoving_it_away()
    {
        // the crate stands 0.5 m wide on the playground; the ball can never reach its centre
        var script = new SimScript().At(0.5f).SteerTo(1.5f, -1.5f).WhenNear(1.5f, -1.5f, 0.5f).SteerTo("Crate");
        // Counts the seeds that pass. Contact with a loose crate varies from seed to seed, so
        // three of four are enough.
        var stopped = 0;
        foreach (var seed in new[] { 1, 2, 3, 4 })
        {
            var r = script.RunTest("playground", 8, seed, 0.1f, "Crate");
            var crate = r.Samples[0].Objects["Crate"].Vec();
            var end = r.Samples[^1];
            // Half the crate's 0.5 m width is taken off the distance between centres, which gives
            // the gap to its side: centres 0.9 m apart leave 0.65 m, just within the limit.
            var gap = Vector2.Distance(new Vector2(end.Player!.Root[0], end.Player.Root[2]), new Vector2(end.Objects["Crate"][0], end.Objects["Crate"][2])) - 0.25f;
            // A seed counts only if three things hold together: the player is close, the crate has
            // moved less than 0.6 m, and the player is idle in every sample after 7 s. Closeness
            // alone would also pass a player still pushing.
            stopped += gap < 0.7f && Vector3.Distance(end.Objects["Crate"].Vec(), crate) < 0.6f && r.Samples.Where(x => x.T > 7).All(x => x.Player!.Animation == "idle") ? 1 : 0;
        }

        Assert.True(stopped >= 3, $"{stopped}/4 seeds stopped at the crate's side");
    }

    [Fact]
    public void A_look_drag_turns_the_view_every_frame_until_a_later_step_stops_it()
    {
        var r = new SimScript()
            .At(1).LookDrag(6, 0)
            .After(1).LookDrag(0, 0)
            .Run(4);

        // Takes the first sample at or after t; the small tolerance keeps a sample whose time was
        // rounded just below t from being skipped.
        float Yaw(double t) => r.Samples.First(s => s.T >= t - 1e-6).Player!.CameraYaw!.Value;
        // The drag lasts from 1 s to 2 s, and the readings at 0.9 and 2.1 s enclose it. The
        // difference is wrapped because yaw can cross the turn-over: from 179 to -160 is -339,
        // which wraps to a turn of 21.
        var turned = Wrap(Yaw(2.1f) - Yaw(0.9f));
        Assert.True(turned > 20f, $"turned {turned:F1}° in a second of dragging");
        Assert.True(MathF.Abs(Wrap(Yaw(3.9f) - Yaw(2.4f))) < 0.5f, "the view kept turning after the drag stopped");
    }

    // a window at 30 fps drags twice as far a frame, so a scripted look turns as far in a second as
    // the headless run's; a hitch does not fling the view
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 30f, 2f)]
    [InlineData(1f / 120f, 0.5f)]
    [InlineData(2f, 15f)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void A_look_drag_is_paced_by_time_not_by_frames(float frame, float scale) =>
        Assert.Equal(scale, ScriptPlayer.DragScale(frame), 3);

    [Fact]
    public void Outside_a_level_the_samples_have_no_level_and_no_interface_and_the_level_sends_no_events()
    {
        // Tracks a name that the title scene does not supply, so the object states must be an
        // empty collection and not null.
        var r = SimRunner.Run(new SimOptions { Scene = "title", Seconds = 1f, Track = ["Nothing"] });
        Assert.All(r.Samples, s =>
        {
            Assert.Null(s.Level);
            Assert.Null(s.Ui);
            Assert.Empty(s.ObjectStates!);
        });
        Assert.Empty(r.Events);
    }

    [Fact]
    public void Test_only_steps_are_refused_unless_the_run_is_a_test()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"ragwork-steps-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "script.json");
            File.WriteAllText(script, "{\"steps\":[{\"at\":0.5,\"action\":\"Move\"}]}");
            // The same script is run twice from the command line, first plain and then with
            // --test-steps, so the flag alone accounts for the change from exit code 2 to 0.
            var (code, err) = SimProcess.Command(["--scene", "playground", "--seconds", "1", "--input", script]);
            Assert.Equal(2, code);
            Assert.Contains("test-only steps", err, StringComparison.Ordinal);
            Assert.Equal(0, SimProcess.Command(["--scene", "playground", "--seconds", "1", "--input", script, "--test-steps"]).Code);
        }
        finally
        {
            Directory.Delete(dir, true);
        }

        // started in code without saying it is a test: one error line, and the step does nothing
        var r = new SimScript().At(0.5f).Move("Crate", new Vector3(0, 3, 0)).Run(1, "Crate");
        Assert.Contains(r.Log, l => l.Kind == "Error" && l.Message.Contains("test-only step", StringComparison.Ordinal));
        // Had the move been carried out, the crate would have had half a second to fall from 3 m,
        // about 1.2 m under ordinary gravity, and would still be well above 1 m.
        Assert.True(r.Samples[^1].Objects["Crate"].Vec().Y < 1f);

        // as a test, the crate is put there at rest
        var t = new SimScript().At(0.5f).Move("Crate", new Vector3(0, 3, 0)).RunTest("playground", 0.6f, sample: 1 / 60f, track: "Crate");
        // Samples come every 1/60 s here, so this one is taken within about a frame of the move.
        // One frame of gravity adds some 0.16 m/s, which the 0.2 limit allows, while any speed
        // carried over from before would show.
        var placed = t.Samples.First(s => s.T > 0.5);
        Assert.Equal(3f, placed.Objects["Crate"].Vec().Y, 1);
        Assert.True(placed.ObjectStates!["Crate"].Speed < 0.2f, $"moving at {placed.ObjectStates!["Crate"].Speed} m/s");
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to but not including 180. C#'s % keeps the sign,
    /// so 540 is added to make the value positive before the second %: 350 becomes 890, then 170,
    /// then -10.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
