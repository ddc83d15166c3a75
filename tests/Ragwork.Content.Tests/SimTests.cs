/*
 * Runs scenes without a window and checks the outcome at several levels. Most tests call
 * SimRunner.Run in process and read the SimReport, or the JSON that SimReportWriter makes of it.
 * Others go through SimProcess with command-line arguments, to check exit codes, error text or a
 * report file. Input scripts come from the SimScript builder or from raw JSON, and one test wires
 * a ScriptPlayer to a GameLoop itself to see the controls frame by frame. Expected counts follow
 * from the run length, the frame and step rates and the sample interval, so changing any of these
 * moves the numbers.
 */
using System.Numerics;
using System.Text.Json;
using Ragwork.Runner.Commands;
using Ragwork.Runner;
using Ragwork.Engine;
using Ragwork.Engine.Input;

namespace Ragwork.Content.Tests;

public class SimTests
{
    /// <summary>
    /// These names serve twice: as the objects to track and as keys into each sample's Objects.
    /// Renaming one of them in the scene breaks the lookups here.
    /// </summary>
    private static readonly string[] SandboxBodies =
        ["Ball", "StackBox0", "StackBox5", "StackBox9", "ChainLink0", "ChainLink2", "ChainLink4"];

    /// <summary>
    /// Samples fall every half second from time zero, so a 6 s run yields 13 of them and a 12 s run
    /// 25.
    /// </summary>
    private static SimReport Sandbox(float seconds) =>
        SimRunner.Run(new SimOptions { Scene = "sandbox", Seconds = seconds, Track = SandboxBodies, SampleInterval = 0.5f });

    [Fact]
    public void Two_runs_of_the_sandbox_give_identical_positions()
    {
        // Both runs happen in the same process, so state left behind by the first would show up as
        // a difference in the second.
        var a = Sandbox(12f);
        var b = Sandbox(12f);
        // Equal counts come first because the loop uses the index of one list to read the other.
        Assert.Equal(a.Samples.Count, b.Samples.Count);
        for (var i = 0; i < a.Samples.Count; i++)
        {
            foreach (var name in SandboxBodies)
            {
                // The comparison has no tolerance: a difference in the last bit of one coordinate
                // fails it.
                Assert.Equal(a.Samples[i].Objects[name], b.Samples[i].Objects[name]);
            }
        }

        // and the world really moved: the ball rolled down the ramp, the chain swung
        var last = a.Samples[^1].Objects;
        // Without these checks a world that stood still would pass the comparison above, since two
        // frozen runs are identical as well.
        Assert.True(last["Ball"].Vec().X > 5f, $"ball at {last["Ball"].Vec()}");
        Assert.True(last["ChainLink4"].Vec().Y < 4.5f);
        Assert.True(last["StackBox9"].Vec().Y > 4.5f, "the stack fell over");
    }

    [Fact]
    public void The_sandbox_report_counts_frames_and_steps_and_shows_the_trigger_working()
    {
        var r = Sandbox(6f);
        // 6 s at 60 frames a second make 360 frames, while physics runs 50 steps a second and
        // makes 300. Six frames therefore share five steps, and a frame cannot be taken to mean
        // one step.
        Assert.Equal(360, r.Frames);
        Assert.Equal(300, r.FixedSteps);
        // 6 / 0.5 gives 12 intervals, and the sample at time zero makes it 13.
        Assert.Equal(13, r.Samples.Count);
        Assert.Equal(0.0, r.Samples[0].T);
        Assert.Equal(6.0, r.Samples[^1].T, 3);
        // Single fails on none and on two alike, so a ball that jitters at the zone's edge and
        // enters twice is caught too.
        Assert.Single(r.Log, l => l.Message == "[Sandbox] Ball entered TriggerZone");
        Assert.Single(r.Log, l => l.Message == "[Sandbox] Ball left TriggerZone");
        Assert.Empty(r.Actions);
        Assert.True(r.Perf.FixedStepMsMean > 0 && r.Perf.FixedStepMsP99 > 0 && r.Perf.RealTimeFactor > 0, $"{r.Perf}"); // measured; the figures' arithmetic is StepTimings' tests'

        using var doc = JsonDocument.Parse(SimReportWriter.ToJson(r));
        var root = doc.RootElement;
        // Property lookup in JsonDocument is case-sensitive, so this pins the exact spelling that
        // readers of the report depend on.
        foreach (var key in new[] { "scene", "seconds", "frames", "fixedSteps", "samples", "actions", "log", "perf" })
        {
            Assert.True(root.TryGetProperty(key, out _), key);
        }

        foreach (var key in new[] { "fixedStepMsMean", "fixedStepMsP99", "allocatedBytesPerFixedStep", "realTimeFactor" })
        {
            Assert.True(root.GetProperty("perf").TryGetProperty(key, out _), key);
        }

        // Index 1 is the sample at 0.5 s. A position is written as an array of three numbers, not
        // as an object with x, y and z.
        var ball = root.GetProperty("samples")[1].GetProperty("objects").GetProperty("Ball");
        Assert.Equal(3, ball.GetArrayLength());
    }

    [Fact]
    public void The_sandbox_steps_allocate_next_to_nothing_once_warm()
    {
        // in a process of its own, as the budget is measured: a test host shared with hundreds of
        // other tests has its own collections and caches going on while the steps are timed
        var report = Path.Combine(Path.GetTempPath(), $"ragwork-alloc-{Guid.NewGuid():N}.json");
        try
        {
            SimProcess.Run(["--scene", "sandbox", "--seconds", "20", "--report", report], "sandbox");
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var bytes = doc.RootElement.GetProperty("perf").GetProperty("allocatedBytesPerFixedStep").GetDouble();
            Assert.True(bytes < 64, $"{bytes} B per step");
        }
        finally
        {
            // File.Delete accepts a file that does not exist, so when the run fails before writing
            // its report, that failure is the one shown.
            File.Delete(report);
        }
    }

    /// <summary>
    /// Each row pairs an argument list with a fragment of the message it must produce. NaN has a
    /// row of its own because it compares false with every number, so a plain "is it below zero"
    /// test would let it through.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { [], "--scene is required" },
        { ["--scene", "nowhere", "--seconds", "1"], "unknown scene 'nowhere'" },
        { ["--scene", "sandbox"], "--seconds is required" },
        { ["--scene", "sandbox", "--seconds", "-3"], "--seconds must be" },
        { ["--scene", "sandbox", "--seconds", "NaN"], "--seconds must be" },
        { ["--scene", "sandbox", "--seconds", "1", "--sample", "0"], "--sample must be" },
        { ["--scene", "sandbox", "--seconds", "1", "--colour", "red"], "unknown argument '--colour'" },
        { ["--scene", "sandbox", "--seconds"], "--seconds needs a value" },
        { ["--scene", "sandbox", "--seconds", "1", "--input", "no/such/script.json"], "cannot read input script" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_end_with_one_line_and_exit_code_2(string[] args, string expected)
    {
        var (code, err) = RunSim(args);
        Assert.Equal(2, code);
        Assert.Contains(expected, err);
        // The line break at the end leaves an empty piece, which is dropped, so one line of output
        // counts as one. A stack trace or a usage text would add pieces and fail.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The rows run from broken JSON through a missing or negative time to wrong value types. For
    /// the vectors they cover too few and too many numbers, an object, a string, a bool, and a
    /// wrong element inside an array of the right length.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "is not valid JSON")]
    [InlineData("{\"moves\":[]}", "needs an object with a \"steps\" array")]
    [InlineData("{\"steps\":[{\"axes\":{\"Vertical\":1}}]}", "\"at\" must be a time")]
    [InlineData("{\"steps\":[{\"at\":-1}]}", "\"at\" must be a time")]
    [InlineData("{\"steps\":[{\"at\":0,\"axes\":{\"Vertical\":\"up\"}}]}", "axis \"Vertical\" needs a number")]
    [InlineData("{\"steps\":[{\"at\":0,\"buttons\":{\"Jump\":1}}]}", "button \"Jump\" needs true or false")]
    [InlineData("{\"steps\":[{\"at\":0,\"look\":{\"dx\":5}}]}", "\"dy\" must be a number")]
    [InlineData("{\"steps\":[{\"at\":0,\"jump\":true}]}", "unknown key \"jump\"")]
    [InlineData("{\"steps\":[{\"at\":0,\"place\":[1,2]}]}", "\"place\" must be three numbers")]
    [InlineData("{\"steps\":[{\"at\":0,\"place\":[1,2,3,4]}]}", "\"place\" must be three numbers")]
    [InlineData("{\"steps\":[{\"at\":0,\"place\":{\"x\":1,\"y\":2,\"z\":3}}]}", "\"place\" must be three numbers")]
    [InlineData("{\"steps\":[{\"at\":0,\"place\":\"spawn\"}]}", "\"place\" must be three numbers")]
    [InlineData("{\"steps\":[{\"at\":0,\"kill\":[0,\"up\",0]}]}", "\"kill\" must be three numbers")]
    [InlineData("{\"steps\":[{\"at\":0,\"kill\":[0,null,0]}]}", "\"kill\" must be three numbers")]
    [InlineData("{\"steps\":[{\"at\":0,\"kill\":true}]}", "\"kill\" must be three numbers")]
    public void An_unreadable_script_is_refused_with_a_clear_line(string json, string expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "ragwork-script-" + Guid.NewGuid().ToString("N") + ".json");
        // The script is written to a real file so that the refusal comes from its content and not
        // from a path that cannot be read.
        File.WriteAllText(path, json);
        try
        {
            var (code, err) = RunSim(["--scene", "sandbox", "--seconds", "1", "--input", path]);
            Assert.Equal(2, code);
            Assert.Contains(expected, err);
            Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_script_sets_the_named_controls_on_time_and_values_hold_until_changed()
    {
        // written out of order: the steps play by their times
        var script = new SimScript()
            .At(0).Axes(vertical: 1, horizontal: 0).Buttons(jump: false)
            .At(2).Buttons(jump: true)
            .At(3).Look(200, -50)
            .At(1).Axes(horizontal: -0.5f)
            .At(4).Camera(90, 10)
            .Script();
        using var loop = new GameLoop();
        var player = new ScriptPlayer(script);
        // The player has to be hooked up before RunFor, or the step at time zero would be missed.
        loop.FrameStarting += player.Apply;
        (float, float)? camera = null;
        VirtualInput.CameraRequested += (y, p) => camera = (y, p);
        var seen = new List<(double T, float V, float H, bool Jump, System.Numerics.Vector2 Look)>();
        // The look drag is taken once in each rendered frame, so a drag lands in a single entry of
        // the list, while axes and buttons are read as they currently stand.
        loop.Render += () => seen.Add((Time.FrameTime, VirtualInput.GetAxis("Vertical"), VirtualInput.GetAxis("Horizontal"), VirtualInput.GetButton("Jump"), VirtualInput.TakeLookDrag()));
        loop.RunFor(5f, SimRunner.FrameTime);

        // Finds the first frame at or after a time, with a little slack for rounding in the frame
        // clock. The times asked for lie halfway between script steps, so being a frame early or
        // late does not change the answer: at 1.5 s Vertical is still 1 from step 0 and Horizontal
        // is -0.5 from step 1.
        var at = (double t) => seen.First(s => s.T >= t - 1e-6);
        Assert.Equal((1f, 0f, false), (at(0.5).V, at(0.5).H, at(0.5).Jump));
        Assert.Equal((1f, -0.5f, false), (at(1.5).V, at(1.5).H, at(1.5).Jump));
        Assert.True(at(2.5).Jump);
        Assert.Equal(-0.5f, at(4.5).H); // nothing changed it again
        // A look is a one-time movement: it shows in one frame and is not held as an axis is.
        Assert.Single(seen, s => s.Look != System.Numerics.Vector2.Zero);
        Assert.Equal(new System.Numerics.Vector2(200, -50), seen.Single(s => s.Look != System.Numerics.Vector2.Zero).Look);
        Assert.Equal((90f, 10f), camera);
    }

    [Fact]
    public void A_test_script_reads_back_as_the_steps_it_was_built_from()
    {
        // what GrabScenarioTests hand to the executable as a file is the builder's JSON
        var steps = new SimScript()
            .At(0.25f).Axes(vertical: 1, horizontal: -0.5f).Buttons(jump: true).Axis("A \"quoted\" axis", 0.1f)
            .At(1 / 3f).Look(3.5f, -1).Camera(90, 10).Place(new Vector3(1, 2, 3)).Kill(new Vector3(0, 200, -400.5f))
            .Script().Steps;

        Assert.Equal(2, steps.Count);
        Assert.Equal(0.25f, steps[0].At);
        Assert.Equal(new Dictionary<string, float> { ["Vertical"] = 1, ["Horizontal"] = -0.5f, ["A \"quoted\" axis"] = 0.1f }, steps[0].Axes);
        Assert.Equal(new Dictionary<string, bool> { ["Jump"] = true }, steps[0].Buttons);
        Assert.Equal(1 / 3f, steps[1].At); // floats come back exactly
        Assert.Equal((new Vector2(3.5f, -1), (90f, 10f)), (steps[1].Look, steps[1].Camera));
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 200, -400.5f)), (steps[1].Place, steps[1].Kill));
    }

    [Fact]
    public void Place_and_kill_steps_read_as_world_vectors()
    {
        var script = InputScript.Parse("""{"steps":[{"at":1.5,"place":[3,1.25,-4]},{"at":0.5,"kill":[0,200,-400.5]},{"at":2}]}""");
        // The steps come back sorted by time, so index 0 is the kill step that was written second.
        // A step with nothing but a time is accepted.
        Assert.Equal([0.5f, 1.5f, 2f], script.Steps.Select(s => s.At));
        Assert.Equal(new Vector3(0, 200, -400.5f), script.Steps[0].Kill);
        // A key that is left out reads as null, which keeps it apart from a request for the point
        // (0, 0, 0).
        Assert.Null(script.Steps[0].Place);
        Assert.Equal(new Vector3(3, 1.25f, -4), script.Steps[1].Place);
        Assert.Null(script.Steps[1].Kill);
        Assert.Null(script.Steps[2].Place);
    }

    [Fact]
    public void A_playground_run_reports_the_player_in_every_sample_and_place_moves_it()
    {
        var script = new SimScript().At(1).Place(new Vector3(3, 1, 4)).Script();
        var r = SimRunner.Run(new SimOptions { Scene = "playground", Seconds = 2f, Script = script, SampleInterval = 0.25f });
        Assert.DoesNotContain(r.Log, l => l.Message.Contains("no player"));
        Assert.All(r.Samples, s => Assert.NotNull(s.Player));

        // The sample at 1.0 s is left out on both sides, as it falls on the very moment of the
        // move. With samples 0.25 s apart, this compares 0.75 s with 1.25 s.
        var before = r.Samples.Last(s => s.T < 1.0 - 1e-6).Player!;
        var after = r.Samples.First(s => s.T > 1.0 + 1e-6).Player!;
        Assert.True(MathF.Abs(before.Root.Vec().X) < 1f && MathF.Abs(before.Root.Vec().Z) < 1f, $"root before {string.Join(",", before.Root)}");
        // Half a metre is allowed because the character goes on moving under physics between being
        // placed and being sampled. Height is not compared.
        Assert.True(MathF.Abs(after.Root.Vec().X - 3f) < 0.5f && MathF.Abs(after.Root.Vec().Z - 4f) < 0.5f, $"root after {string.Join(",", after.Root)}");
        // Enum.Parse throws on an unknown name but accepts any number in text form, so IsDefined
        // is needed to turn down something like "99".
        Assert.True(Enum.IsDefined(Enum.Parse<Ragwork.Character.PlayerAnimation>(after.Animation)));

        using var doc = JsonDocument.Parse(SimReportWriter.ToJson(r));
        var player = doc.RootElement.GetProperty("samples")[1].GetProperty("player");
        foreach (var key in new[] { "root", "head", "hips", "animation", "grounded", "held", "isClimbing", "cameraYaw", "cameraPitch" })
        {
            Assert.True(player.TryGetProperty(key, out _), key);
        }

        Assert.Equal(3, player.GetProperty("root").GetArrayLength());
        Assert.Equal(JsonValueKind.String, player.GetProperty("animation").ValueKind);
        Assert.Equal(JsonValueKind.Array, player.GetProperty("held").ValueKind);
    }

    [Fact]
    public void Without_a_player_place_and_kill_steps_warn_and_the_run_goes_on()
    {
        var script = new SimScript().At(0.5f).Place(new Vector3(0, 1, 0)).At(1).Kill(new Vector3(0, 10, 0)).Script();
        var r = SimRunner.Run(new SimOptions { Scene = "sandbox", Seconds = 2f, Script = script, Track = ["Ball"], SampleInterval = 0.5f });
        Assert.Single(r.Log, l => l.Kind == "Warning" && l.Message.StartsWith("[Sim] no player to place", StringComparison.Ordinal));
        Assert.Single(r.Log, l => l.Kind == "Warning" && l.Message.StartsWith("[Sim] no player to kill", StringComparison.Ordinal));
        // 2 / 0.5 + 1 gives five samples, which shows that the run went on to its end after both
        // warnings.
        Assert.Equal(5, r.Samples.Count);
        Assert.All(r.Samples, s => Assert.Null(s.Player));
        // The key stays in the JSON with a null value when there is no player, so a reader can
        // rely on its being there.
        Assert.Contains("\"player\": null", SimReportWriter.ToJson(r));
    }

    private static (int Code, string Err) RunSim(string[] args) => SimProcess.Command(args);
}
