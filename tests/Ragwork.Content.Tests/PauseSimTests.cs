/*
 * Drives scenes with scripted key presses through SimRunner and judges them by the report: the
 * paused flag and positions in the samples, the count of fixed steps, the log and the quit time.
 * The data folder test also goes through SimProcess, because it needs the exit code and error
 * output of the command. The tests share only constants and small helpers, and each makes its own
 * runs.
 */
using System.Numerics;
using Ragwork.Runner;
using Ragwork.Runner.Commands;

namespace Ragwork.Content.Tests;

/// <summary>Escape in a headless run, as the window's key: the game holds still while paused and plays on after.</summary>
public class PauseSimTests
{
    /// <summary>
    /// One run per seed. The pause must hold in each of them, while walking on afterwards may fail
    /// in one.
    /// </summary>
    private const int Spins = 6;

    // the character's parts, and a prop it may bump
    private static readonly string[] Tracked = ["pelvis", "head 1", "hand.L", "hand.R", "foot.L", "foot.R", "Crate"];

    /// <summary>
    /// The forward axis is set at 0.3 s and not released, so the character should walk on after the
    /// second Escape without new input.
    /// </summary>
    private static readonly InputScript WalkPauseWalk = InputScript.Parse(
        """{"steps":[{"at":0.3,"axes":{"Vertical":1}},{"at":1.0,"look":{"dx":120,"dy":0}},{"at":2.0,"press":["Escape"]},{"at":4.0,"press":["Escape"]}]}""");

    private static SimReport Run(int seed) => SimRunner.Run(new SimOptions
    {
        Scene = "playground",
        Seconds = 6f,
        Script = WalkPauseWalk,
        Track = Tracked,
        SampleInterval = 0.1f,
        Seed = seed,
    });

    private static float Distance(float[] a, float[] b) => Vector3.Distance(new(a[0], a[1], a[2]), new(b[0], b[1], b[2]));

    [Fact]
    public void Escape_at_2_s_holds_everything_still_until_Escape_at_4_s_and_the_character_walks_on_after()
    {
        var walkedOn = 0;
        for (var seed = 1; seed <= Spins; seed++)
        {
            var r = Run(seed);
            var paused = r.Samples.Where(s => s.Paused).ToArray();

            // the pause covers the samples from 2 s to just before 4 s, on the clock of play
            Assert.InRange(paused.Length, 19, 20);
            // At one sample every 0.1 s, two seconds hold 20; the count may be 19 because the
            // sample on the edge of the pause can fall on either side.
            Assert.InRange(paused[0].T, 2.0, 2.1);
            Assert.InRange(paused[^1].T, 3.85, 4.0);
            Assert.False(r.Samples[^1].Paused);

            // Each paused sample is compared with the first one exactly, without a tolerance, so
            // even a slight drift of a limb, the crate or the camera during the pause fails.
            var first = paused[0];
            foreach (var s in paused)
            {
                foreach (var name in Tracked)
                {
                    Assert.Equal(first.Objects[name], s.Objects[name]);
                }

                Assert.Equal(first.Player!.Root, s.Player!.Root);
                Assert.Equal(first.Player.CameraPosition, s.Player.CameraPosition);
                Assert.Equal(first.Player.CameraYaw, s.Player.CameraYaw);
            }

            // steps stopped with the pause: 2 s of play before, 2 s after
            Assert.InRange(r.FixedSteps, 199, 201);

            // The small margin accepts a sample whose time rounds to just under 4 s, and the flag
            // passes over one taken before the resume has shown. The character must end more than
            // 0.5 m from there.
            var resumed = r.Samples.First(s => s.T >= 4.0 - 1e-6 && !s.Paused);
            if (Distance(resumed.Player!.Root, r.Samples[^1].Player!.Root) > 0.5f)
            {
                walkedOn++;
            }
        }

        Assert.True(walkedOn >= Spins - 1, $"walked on after the pause in {walkedOn}/{Spins} spins");
    }

    [Fact]
    public void A_pressed_key_is_down_for_one_frame_and_a_bad_key_name_is_refused()
    {
        // one press pauses and nothing resumes it: every sample from 1 s on is paused
        var once = InputScript.Parse("""{"steps":[{"at":1.0,"press":["PadStart"]}]}""");
        var r = SimRunner.Run(new SimOptions { Scene = "sandbox", Seconds = 2f, Script = once, SampleInterval = 0.25f });
        Assert.All(r.Samples.Where(s => s.T > 1.0), s => Assert.True(s.Paused));
        Assert.All(r.Samples.Where(s => s.T <= 1.0), s => Assert.False(s.Paused));
        // Only the second before the pause is stepped, which gives 50 steps where two seconds of
        // play would give 100.
        Assert.Equal(50, r.FixedSteps);

        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("""{"steps":[{"at":1.0,"press":["Esc"]}]}"""));
        // The message must quote the refused name and also mention "Escape", a name that is
        // accepted.
        Assert.Contains("\"Esc\"", e.Message);
        Assert.Contains("Escape", e.Message);
        // A bare string is refused even when the key name is good; "press" takes an array.
        Assert.Throws<InputScriptException>(() => InputScript.Parse("""{"steps":[{"at":1.0,"press":"Escape"}]}"""));
    }

    [Fact]
    public void The_keys_alone_open_the_controls_from_the_pause_panel_back_out_of_it_and_resume()
    {
        // Escape pauses; the ring shows on Resume and goes down to Controls; Enter opens it; Escape
        // closes it (the controls panel's own key), and Escape again resumes
        var keys = InputScript.Parse("""{"steps":[{"at":0.5,"press":["Escape"]},{"at":0.7,"press":["Down"]},{"at":0.8,"press":["S"]},{"at":0.9,"press":["Down"]},{"at":1.0,"press":["Enter"]},{"at":1.3,"press":["Escape"]},{"at":1.6,"press":["Escape"]}]}""");
        var r = SimRunner.Run(new SimOptions { Scene = "sandbox", Seconds = 2.5f, Script = keys, SampleInterval = 0.1f });
        // The span runs past the Escape at 1.3 s, so that press must close the controls without
        // resuming. The gaps around 0.5 s and 1.6 s leave a frame or more for a press to show.
        Assert.All(r.Samples.Where(s => s.T > 0.55 && s.T < 1.6), s => Assert.True(s.Paused, $"not paused at {s.T}"));
        Assert.All(r.Samples.Where(s => s.T > 1.65), s => Assert.False(s.Paused, $"still paused at {s.T}"));
        Assert.Contains(r.Log, l => l.Message.Contains("[Loop] resumed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_run_s_data_folder_gives_its_settings_and_a_run_without_one_starts_empty()
    {
        var data = Path.Combine(Path.GetTempPath(), $"ragwork-sim-data-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        try
        {
            File.WriteAllText(Path.Combine(data, "prefs.json"), """{"version":1,"values":{"effects_volume":{"t":"f","v":"7"}}}""");
            // A settings value that draws a complaint must not fail the run: the exit code stays 0
            // and the error output empty.
            var (code, err) = SimProcess.Command(["--scene", "sandbox", "--seconds", "0.5", "--data", data]);
            Assert.Equal(0, code);
            Assert.Empty(err);

            var options = SimCommand.Parse(["--scene", "sandbox", "--seconds", "0.5", "--data", data]);
            // The same arguments are run again in-process, since the complaint about the value is
            // looked for in the report's log.
            var withBad = SimRunner.Run(options);
            Assert.Contains(withBad.Log, l => l.Message.Contains("'effects_volume'", StringComparison.Ordinal));

            var fresh = SimRunner.Run(new SimOptions { Scene = "sandbox", Seconds = 0.5f });
            Assert.DoesNotContain(fresh.Log, l => l.Message.Contains("[Settings]", StringComparison.Ordinal));
            // Here the data path names an existing file instead of a folder, and the command must
            // end with code 2.
            Assert.Equal(2, SimProcess.Command(["--scene", "sandbox", "--seconds", "1", "--data", Path.Combine(data, "prefs.json")]).Code);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Quit_from_the_title_ends_the_run_early_with_a_normal_report()
    {
        // Escape asks, the ring shows and moves to Quit, Enter presses it
        var quit = InputScript.Parse(
            """{"steps":[{"at":0.5,"press":["Escape"]},{"at":1.0,"press":["Down"]},{"at":1.2,"press":["Down"]},{"at":1.5,"press":["Enter"]}]}""");
        var r = SimRunner.Run(new SimOptions { Scene = "title", Seconds = 5f, Script = quit });
        Assert.NotNull(r.QuitAt);
        Assert.InRange(r.QuitAt!.Value, 1.5, 1.55);
        // At 60 frames a second, 1.5 s is 90 frames, far short of the 300 that the full 5 s would
        // take.
        Assert.InRange(r.Frames, 90, 94);
        Assert.Contains(r.Log, l => l.Message.StartsWith("[Sim] the game asked to quit at 1.5", StringComparison.Ordinal));
        Assert.Contains("\"quitAt\"", SimReportWriter.ToJson(r));
        // A run that reaches its set time leaves "quitAt" out of the JSON altogether.
        Assert.DoesNotContain("\"quitAt\"", SimReportWriter.ToJson(SimRunner.Run(new SimOptions { Scene = "title", Seconds = 0.5f })));
    }
}
