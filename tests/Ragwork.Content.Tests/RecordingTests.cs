/*
 * Records play sessions to files in a temporary folder, replays them through the simulation runner
 * and checks that the player ends where the recording says. Record plays the playground with
 * uneven frames, driven by a script or by pointers set before each frame, and Replay feeds the
 * file to SimRunner, whose report carries the comparison. A second group of tests skips the game
 * and parses short recordings put together from Header, Frames and End, whole, cut off or
 * malformed. Preferences are shared static state, so code that swaps them puts the defaults back
 * in a finally block.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Ragwork.Runner.Commands;
using Ragwork.Tests.Shared;
using Ragwork.Runner;
using Ragwork.Content.Controls;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Input;
using Ragwork.Engine.Storage;
using Ragwork.Level;

namespace Ragwork.Content.Tests;

/// <summary>
/// Recordings made headless the way the window plays — frames of uneven length, a script or
/// pointers on the on-screen controls — and replayed by the runner.
/// </summary>
public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps tests that run side by side out of each other's
    /// files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"ragwork-rec-{Guid.NewGuid():N}");

    public RecordingTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Frame lengths as a busy window paces them: 1/120 to 1/24 s, and a stall now and then (counted as 0.1 s, as the window does).</summary>
    private static float UnevenFrame(long f) => f % 487 == 300 ? 0.1f : (1f / 60f) * (1f + (0.75f * MathF.Sin(f * 0.37f) * MathF.Cos(f * 0.011f)));

    /// <summary>Plays the playground for about <paramref name="seconds"/> and records it, as play --record does in the window.</summary>
    private string Record(string name, InputScript? script, float seconds, int seed = 12345, Action<long>? beforeFrame = null)
    {
        var path = Path.Combine(_dir, name);
        // Memory stores keep the saved preferences of the machine out of the run. They stay in
        // place until the recorder and the loop have been disposed, because the using declarations
        // end before the finally block runs.
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        try
        {
            using var loop = new GameLoop(new GameLoopOptions { Seed = seed, RealClockFromFrames = true });
            SceneCatalog.RegisterAll(loop.Scenes);
            Content.Interface.PauseMenu.Ensure(); // as the window has it
            loop.Scenes.LoadSceneNow("playground");
            var player = new ScriptPlayer(script);
            // Apply runs as each frame starts, so a step's input is in place when that frame reads
            // it. With a null script the player adds no input and the pointers drive the game.
            loop.FrameStarting += player.Apply;
            using var recorder = InputRecorder.Start(path, "playground", seed, loop, player);
            // A double, as thousands of small frame lengths are added up. The loop stops at the
            // first frame that reaches the asked length, so a recording overruns by less than one
            // frame, 0.1 s at the longest.
            var t = 0.0;
            for (long f = 0; t < seconds; f++)
            {
                // Runs ahead of the frame, so pointers set here are seen by frame f itself.
                beforeFrame?.Invoke(f);
                var dt = UnevenFrame(f);
                loop.RunFrame(dt);
                t += dt;
            }

            // Closes the recording with its end positions, which a replay is later compared with.
            recorder.Finish();
        }
        finally
        {
            Preferences.ResetDefaults();
        }

        return path;
    }

    /// <summary>
    /// Goes through the same argument parser as the command line, and samples the state every 0.25
    /// s.
    /// </summary>
    private static SimReport Replay(string path, params string[] args) =>
        SimRunner.Run(SimCommand.Parse([.. args, "--input", path, "--sample", "0.25"]));

    /// <summary>A minute of walking, jumping, looking, reaching for and lifting the crate, resting, a knock-out and a respawn.</summary>
    private static InputScript BusyMinute()
    {
        // Times are in seconds from the start. A caller may record less than the full minute: the
        // 12 s recording below stops while the crate is still being handled.
        var s = new SimScript()
            .Camera(0.5f, 0, 0).Stick(1, 1).At(2.5f).Buttons(jump: true).At(2.8f).Buttons(jump: false)
            .At(3).Look(300, -40).At(4).Axes(vertical: 0, horizontal: -1).At(5).Axes(horizontal: 0);

        // the crate, as the hand tests take it: face along the look, stand by it, look down, reach and lower the arm, lift
        s.Camera(6, 0, 0).Stick(8.5f, 1).Stick(9.1f, 0).Place(10, 1.76f, 0.4f, 2.3f).Camera(10.3f, 0, 60)
            .Drag(11, "RightHand", 72, -1).Camera(12.5f, 0, -30).Drag(12.6f, "RightHand", 90, 1)
            .Stick(15, 1).Stick(16.2f, 0).At(18).Buttons(rightHand: true).At(18.1f).Buttons(rightHand: false);

        // wander with turns and hops
        for (var i = 0; i < 10; i++)
        {
            // Ten rounds of 2 s start at 20 s; the last starts at 38 s and lets go of jump at 39.4
            // s, before the sticks are released at 40 s.
            var at = 20f + (i * 2f);
            // Every third round walks backwards. The looks alternate between 220 and -160, a net
            // 300 over ten rounds, and the vertical part cycles through -1.5, -0.5, 0.5 and 1.5,
            // so the view is not driven steadily up or down.
            s.At(at).Axes(vertical: i % 3 == 2 ? -1 : 1, horizontal: i % 2 == 0 ? 0.5f : -0.3f)
                .At(at + 0.7f).Look(i % 2 == 0 ? 220 : -160, (i % 4) - 1.5f)
                .At(at + 1.2f).Buttons(jump: true).At(at + 1.4f).Buttons(jump: false);
        }

        // The sticks are let go before the knock-out at 41 s, and nothing is pressed until 48 s,
        // which leaves seven seconds to go down and come back before the hands and rest steps need
        // a live player.
        s.At(40).Axes(vertical: 0, horizontal: 0).At(41).Kill(new Vector3(0, 200, -400))
            .At(48).Buttons(hands: true).At(48.1f).Buttons(hands: false).At(49).Buttons(rest: true).At(50).Buttons(rest: false)
            .Drag(52, "Hands", 40, 1.5f).At(54).Axes(vertical: 1).Look(-500, 30).Stick(57, 0);
        return s.Script();
    }

    [Fact]
    public void A_recorded_minute_of_busy_play_replays_to_the_same_positions_every_time()
    {
        var path = Record("minute.json", BusyMinute(), 60f);
        var recording = InputScript.Load(path);
        Assert.True(recording.IsFramed);
        Assert.NotNull(recording.End?.Root);
        // The upper bound allows for the last frame, which can carry the total up to 0.1 s past
        // the minute.
        Assert.InRange(recording.RecordedSeconds, 60.0, 60.2);

        // Two replays, because each is compared with the recorded end and then both with each
        // other: a run could end in the right place and still differ on the way.
        var first = Replay(path);
        var second = Replay(path);
        foreach (var r in new[] { first, second })
        {
            Assert.True(r.Replay?.SamePositions, r.Replay?.Line);
            // A framed recording holds one step per frame, so the replay must run exactly as many
            // frames as there are steps.
            Assert.Equal(recording.Steps.Count, r.Frames);
        }

        // the minute was busy: it moved about, held something, went down and came back
        var roots = first.Samples.Where(s => s.Player is not null).Select(s => new Vector3(s.Player!.Root.Vec().X, s.Player.Root.Vec().Y, s.Player.Root.Vec().Z)).ToList();
        Assert.True(roots.Max(p => Vector3.Distance(p, roots[0])) > 3f, "the player hardly moved");
        Assert.Contains(first.Samples, s => s.Player is { Held.Count: > 0 });
        Assert.Contains(first.Samples, s => s.Player is { Animation: "rest" or "freeFall" or "fall" });
        // Perf holds measurements of the run itself, which differ from one run to the next, so the
        // second run's are copied in and all the rest of the report has to match as text.
        Assert.Equal(SimReportWriter.ToJson(first with { Perf = second.Perf }), SimReportWriter.ToJson(second));
    }

    [Fact]
    public void The_on_screen_controls_are_recorded_as_the_game_read_them_and_replay_without_pointers()
    {
        // a thumb pushes the on-screen stick up and to the right for two seconds, then taps jump
        OnScreenStick? stick = null;
        // Captured by the callback: found in frame 5 and reused in the later frames.
        OnScreenButton? jump = null;
        var path = Record("touch.json", null, 4f, beforeFrame: f =>
        {
            // The first five frames let the scene bring up its controls before they are looked up.
            // The thumb then holds the stick from frame 5 to 130, about 2 s at an average near
            // 1/60 s, and jump is held for ten frames.
            if (f == 5)
            {
                stick = GameObject.FindObjectsOfType<OnScreenStick>().Single();
                jump = GameObject.FindObjectsOfType<OnScreenButton>().Single(b => b.buttonName == ControlNames.Jump);
                Pointers.Set(0, At(stick), true);
            }
            else if (f is > 5 and < 130)
            {
                Pointers.Set(0, At(stick!, 0.25f, 0.4f), true);
            }
            else if (f == 130)
            {
                // The stick's pointer is lifted as another id goes down on jump, and that one is
                // removed at frame 140, so no pointer is left down in the shared state when the
                // test ends.
                Pointers.Remove(0);
                Pointers.Set(1, At(jump!), true);
            }
            else if (f == 140)
            {
                Pointers.Remove(1);
            }
        });

        var recording = InputScript.Load(path);
        // The recording must hold the axis and button values the game read, not the pointers; the
        // replay below sets no pointer and has only these values to go by.
        Assert.Contains(recording.Steps, s => s.Axes.TryGetValue(ControlNames.Vertical, out var v) && v > 0.5f);
        Assert.Contains(recording.Steps, s => s.Buttons.TryGetValue(ControlNames.Jump, out var j) && j);
        var r = Replay(path);
        Assert.True(r.Replay?.SamePositions, r.Replay?.Line);
        var start = r.Samples.First(s => s.Player is not null).Player!.Root.Vec();
        var end = r.Samples[^1].Player!.Root.Vec();
        // Adds the distances along x and z and leaves height out, so the jump alone cannot satisfy
        // it.
        Assert.True(MathF.Abs(end.Z - start.Z) + MathF.Abs(end.X - start.X) > 0.5f, "the stick did not move the player");
    }

    [Fact]
    public void Escape_in_a_recording_pauses_the_replay_too()
    {
        // Recording goes on for about 1.4 s after the button is released, so the file also covers
        // frames spent in the pause.
        var path = Record("back.json", new SimScript().Stick(0.5f, 1).At(1.5f).Buttons(back: true).At(1.6f).Buttons(back: false).Script(), 3f);
        Assert.NotNull(InputScript.Load(path).End?.Root);
        var r = Replay(path);
        Assert.True(r.Replay?.SamePositions, r.Replay?.Line);
        Assert.True(r.Samples[^1].Paused);
        Assert.False(r.Samples[0].Paused);
    }

    /// <summary>A point of a control, as a fraction of its size from its centre (y up), in screen pixels from the top left.</summary>
    private static Vector2 At(OnScreenControl control, float fx = 0f, float fy = 0f)
    {
        // The fraction is taken of the rect's own size, so 0.5 reaches an edge and 0.25, 0.4 stays
        // inside. The last step turns the height over, because pointers count from the top: on a
        // screen 600 pixels high, a point 100 above the bottom becomes 500.
        var rt = control.rectTransform;
        var r = rt.rect;
        var p = rt.TransformPoint(r.center + (new Vector2(fx, fy) * r.size));
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    /// <summary>
    /// The recording is about 2.5 s long with seed 12345. Another seed, or a length of 1 s or 4 s,
    /// makes a different run, so the result is null, meaning not compared, and the note says why;
    /// false would mean compared and found different.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true, "")]
    [InlineData(new[] { "--seed", "7" }, null, "with seed 7")]
    [InlineData(new[] { "--seconds", "1" }, null, "the run covered")]
    [InlineData(new[] { "--seconds", "4" }, null, "the run covered")]
    public void A_replay_takes_scene_seed_and_length_from_the_recording_unless_told_and_compares_only_a_like_run(string[] args, bool? same, string note)
    {
        var path = Record("short.json", new SimScript().Stick(0.2f, 1).At(1.5f).Look(100, 0).Script(), 2.5f);
        var options = SimCommand.Parse([.. args, "--input", path]);
        Assert.Equal("playground", options.Scene);
        var r = SimRunner.Run(options);
        Assert.Equal(same, r.Replay?.SamePositions);
        Assert.Contains(note, r.Replay!.Note);
        if (args.Length == 0)
        {
            Assert.Equal(12345, options.Seed);
            Assert.Equal((float)InputScript.Load(path).RecordedSeconds, options.Seconds);
        }
    }

    /// <summary>
    /// Leaves the steps array open on purpose: followed by Frames and End it is a whole document,
    /// and alone it is a recording that stopped before its first frame.
    /// </summary>
    private const string Header = """{"recording":{"version":1,"scene":"playground","seed":3,"settings":{"sens":1.5}},"steps":[""";

    /// <summary>
    /// Each "at" is the sum of the "dt" values before it: 0, 0.016, then 0.036. The leading line
    /// break and the comma before each new line matter to CutOffs, which cuts at those places.
    /// </summary>
    private const string Frames = """

        {"at":0,"dt":0.016,"axes":{"Vertical":1,"LeftHand Y":12.5},"buttons":{"Jump":false}},
        {"at":0.016,"dt":0.02,"look":{"dx":3.25,"dy":-1}},
        {"at":0.036,"dt":0.1,"buttons":{"Jump":true}}
        """;

    /// <summary>
    /// Three frames and 0.136 s agree with the frames above: 0.016 + 0.02 + 0.1.
    /// </summary>
    private const string End = """

        ],"end":{"frames":3,"seconds":0.136,"player":{"root":[1,0.5,2],"head":[1,1.5,2],"hips":null}}}

        """;

    [Fact]
    public void A_recording_reads_back_its_frames_settings_and_end_exactly()
    {
        var r = InputScript.Parse(Header + Frames + End);
        Assert.True(r.IsFramed);
        Assert.False(r.CutOff);
        Assert.Equal([0.016f, 0.02f, 0.1f], r.Steps.Select(s => s.Dt!.Value));
        Assert.Equal(12.5f, r.Steps[0].Axes["LeftHand Y"]); // a drag axis is a per-frame amount, not clamped
        Assert.Equal(new Vector2(3.25f, -1f), r.Steps[1].Look);
        Assert.Equal(("playground", 3, 1.5f), (r.Recording!.Scene, r.Recording.Seed, r.Recording.Settings["sens"]));
        // A body part written as null must come back as null, not as a point at the origin.
        Assert.Equal(new RecordingEnd(3, new Vector3(1, 0.5f, 2), new Vector3(1, 1.5f, 2), null), r.End);
    }

    public static TheoryData<string, int> CutOffs()
    {
        var whole = Header + Frames + End;
        // The opening brace of the third frame, from which the first cuts are counted: ten
        // characters on leaves {"at":0.03, and one character back drops the line break and ends on
        // the comma.
        var lastFrame = whole.IndexOf("{\"at\":0.036", StringComparison.Ordinal);
        return new()
        {
            { whole[..(lastFrame + 10)], 2 }, // in the middle of the last frame
            { whole[..lastFrame], 2 }, // after a frame's comma and line break
            { whole[..(lastFrame - 1)], 2 }, // on a frame's comma
            { Header + Frames, 3 }, // right after the last whole frame
            { whole[..(whole.IndexOf("\"end\"", StringComparison.Ordinal) + 12)], 3 }, // while writing the end
            { Header, 0 }, // before any frame
        };
    }

    [Theory]
    [MemberData(nameof(CutOffs))]
    public void A_recording_cut_off_while_it_was_written_reads_to_its_last_whole_frame(string text, int frames)
    {
        // Parsing must succeed here: a missing tail sets CutOff and leaves End null, and a partly
        // written frame or end is dropped rather than half read.
        var r = InputScript.Parse(text);
        Assert.True(r.CutOff);
        Assert.Null(r.End);
        Assert.Equal(frames, r.Steps.Count);
        Assert.Equal("playground", r.Recording?.Scene);
    }

    /// <summary>
    /// Each text has one flaw, and the expected words are the part of the message that names it.
    /// The last case has a recording header and a missing tail, yet is refused, because the garbage
    /// lies between two frames: only an unfinished end is forgiven.
    /// </summary>
    [Theory]
    [InlineData("""{"steps":[{"at":0,"dt":0.016},{"at":1}]}""", "either every step carries \"dt\"")]
    [InlineData("""{"steps":[{"at":0,"dt":-0.01}]}""", "\"dt\" must be a frame length")]
    [InlineData("""{"steps":[{"at":0,"dt":5}]}""", "\"dt\" must be a frame length")]
    [InlineData("""{"recording":{"version":2},"steps":[]}""", "made by a newer game")]
    [InlineData("""{"recording":{"version":1,"seed":1.5},"steps":[]}""", "\"seed\" must be a whole number")]
    [InlineData("""{"recording":{"version":1,"scene":3},"steps":[]}""", "\"scene\" must be a scene name")]
    [InlineData("""{"steps":[{"at":0,"dt":0.01}],"end":{"player":null}}""", "frame count")]
    [InlineData("""{"steps":[{"at":0,"dt":0.01}]""", "not valid JSON")] // cut off, but not a recording: nothing is guessed
    [InlineData("""{"recording":{"version":1},"steps":[{"at":0,"dt":0.01},garbage,{"at":0,"dt":0.01}""", "not valid JSON")]
    public void A_malformed_recording_is_refused_with_the_reason(string json, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(json, "r.json"));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("script", "replay", "--replay needs a recording")]
    [InlineData("script", "input+replay", "--input and --replay cannot go together")]
    [InlineData("recording", "record-to-folder", "it names a folder")]
    [InlineData("recording", "record-to-existing-folder", "it is a folder, not a regular file")]
    [InlineData("recording", "record-to-device", "it is a device, not a regular file; it is left as it is")]
    [InlineData("recording", "record-to-nothing", "it needs a file name")]
    [InlineData("script", "after-alone", "--after goes with")]
    public void Play_refuses_bad_recording_arguments_with_one_line_before_opening_a_window(string file, string how, string expected)
    {
        // Both files are valid, so a refusal can only come from how the arguments are combined or
        // from the path given to --record.
        var script = Path.Combine(_dir, "script.json");
        File.WriteAllText(script, new SimScript().Stick(0, 1).Json());
        var recording = Path.Combine(_dir, "recording.json");
        File.WriteAllText(recording, Header + Frames + End);
        var given = file == "script" ? script : recording;
        // The default arm serves "after-alone" and passes no file at all.
        string[] args = how switch
        {
            "replay" => ["--replay", given],
            "input+replay" => ["--input", given, "--replay", recording],
            "record-to-folder" => ["--replay", given, "--record", _dir + "/"],
            "record-to-existing-folder" => ["--replay", given, "--record", _dir],
            "record-to-device" => ["--replay", given, "--record", "/dev/null"],
            "record-to-nothing" => ["--replay", given, "--record", " "],
            _ => ["--after", "3"],
        };

        var (code, _, err) = GameExecutable.Run(args.Prepend("play"), Path.Combine(_dir, "data"));

        Assert.Equal(2, code);
        Assert.Contains(expected, err);
        // Empty pieces are dropped, so a closing line break does not count; a stack trace or a
        // second message would fail here.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The refused targets must be untouched: the folder still stands and /dev/null is still a
        // device, not replaced by a regular file.
        Assert.True(Directory.Exists(_dir));
        Assert.Equal(FileKind.Device, FileKinds.Of("/dev/null").Kind);
    }

    [Fact]
    public void A_recording_of_a_recording_is_the_same_recording()
    {
        // replaying through the script player and recording again gives back every frame as it was
        var first = Record("a.json", BusyMinute(), 12f);
        var again = Path.Combine(_dir, "b.json");
        var recording = InputScript.Load(first);
        // Fresh, empty stores, as Record uses, so both runs start from the same settings.
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        try
        {
            using var loop = new GameLoop(new GameLoopOptions { Seed = 12345, RealClockFromFrames = true });
            SceneCatalog.RegisterAll(loop.Scenes);
            loop.Scenes.LoadSceneNow("playground");
            var player = new ScriptPlayer(recording);
            loop.FrameStarting += player.Apply;
            // Scene and seed are the ones Record used, since they are written into the file and
            // the two texts are compared whole.
            using var recorder = InputRecorder.Start(again, "playground", 12345, loop, player);
            // The player hands out the recorded frame lengths one by one and null after the last,
            // so this run has the same frames as the first. Finish is not called here; the
            // recorder is disposed at the end of the try block, before the files are read.
            while (player.NextFrameTime is { } dt)
            {
                loop.RunFrame(dt);
            }
        }
        finally
        {
            Preferences.ResetDefaults();
        }

        Assert.Equal(File.ReadAllText(first), File.ReadAllText(again));
    }
}
