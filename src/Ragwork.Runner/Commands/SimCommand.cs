/*
 * Runs one scene headless from command-line options, prints a summary and, if asked, writes a
 * report file. Run calls Parse, which settles the options or throws UsageException, then opens the
 * report file, hands both to SimRunner, commits the report and prints the figures. Argument
 * mistakes and report failures end as one line on standard error and exit code 2. The bench
 * command also calls Parse, so a change to its checks reaches that command too.
 */
using Ragwork.Runner;
using Ragwork.Content.Scenes;

namespace Ragwork.Runner.Commands;

/// <summary>
/// Runs a scene headless at a fixed 60 Hz frame time and writes a JSON report (tracked objects and
/// the player). A recording given as the input brings its scene, seed and length (each unless
/// given here) and its frame times, and the run says whether it ended where the recording did.
/// </summary>
public sealed class SimCommand : ICommand
{
    /// <summary>
    /// ArgReader refuses a name found in neither set, so a new option must be added here or to
    /// Flags as well as being read in Parse.
    /// </summary>
    private static readonly HashSet<string> Valued = ["--scene", "--seconds", "--input", "--report", "--track", "--sample", "--seed", "--data"];
    private static readonly HashSet<string> Flags = ["--test-steps"];

    public string Name => "sim";

    public string Usage => "sim --scene NAME --seconds S [--input SCRIPT.json|RECORDING.json] [--report OUT.json] [--track NAME,NAME…] [--sample 0.1] [--seed N] [--data DIR] [--test-steps]";

    public string Help =>
        """
        Runs a scene headless as fast as the machine allows, at a fixed 60 Hz frame time (or a
        recording's own frame times), and writes what happened as a JSON report.
          --scene NAME          the scene (a recording names its own)
          --seconds S           time to run: game time, and the time spent paused (a recording
                                runs its own length)
          --input FILE.json     an input script or a recording to play through the controls
          --report OUT.json     where the report goes (a regular file; nothing else is replaced)
          --track NAME,NAME...  objects whose positions every sample holds
          --sample 0.1          seconds between samples
          --seed N              the spawn spin and every other random draw (a whole number)
          --data DIR            the user data folder the run's settings come from (default: a fresh,
                                empty one of the run's own, never the player's)
          --test-steps          let the script use the steps that reach into the level or the
                                stores (action, move, grabLeft, pose, call, store, plainStore), as the
                                game's tests do; without it such a script is refused, so a script
                                plays by the controls
        """;

    public int Run(string[] args)
    {
        SimOptions options;
        try
        {
            options = Parse(args);
        }
        catch (UsageException e)
        {
            Fail(e.Message);
            return 2;
        }

        // the report's name was checked with the arguments; the file opens before the run, so a
        // long run cannot end in a refusal, and takes the samples as they come
        SimReportFile? file = null;
        if (options.ReportPath is { } path)
        {
            try
            {
                file = SimReportFile.Create(path, options.Scene, options.Seconds);
            }
            catch (SimReportException e)
            {
                Fail(e.Message);
                return 2;
            }
        }

        SimReport report;
        // A using statement accepts null, so a run without a report takes the same route. An open
        // file is disposed on every way out, including an exception from the run.
        using (file)
        {
            try
            {
                report = SimRunner.Run(options, file);
                // Commit is reached only after the run has returned, so a run that throws leaves
                // its report uncommitted.
                file?.Commit(report);
            }
            catch (SimReportException e)
            {
                Fail(e.Message);
                return 2;
            }
        }

        Console.WriteLine(
            $"{report.Scene}: {report.Seconds:0.##} s of game time in {report.WallSeconds:0.###} s " +
            $"({report.Perf.RealTimeFactor:0}× real time), {report.FixedSteps} steps, " +
            $"{report.Perf.FixedStepMsMean:0.000} ms per step (p99 {report.Perf.FixedStepMsP99:0.000}), " +
            $"{report.Perf.AllocatedBytesPerFixedStep:0.#} B allocated per step" +
            (options.ReportPath is null ? string.Empty : $", report in {options.ReportPath}"));
        // The replay's outcome is only printed here; it does not change the exit code.
        if (report.Replay is { } replay)
        {
            Console.WriteLine(replay.Line);
        }

        if (report.QuitAt is { } quitAt)
        {
            Console.WriteLine($"the game asked to quit at {quitAt:0.###} s; the run ended there");
        }

        return 0;
    }

    // one line whatever the message holds: a file name may carry a line break
    private static void Fail(string message) => Console.Error.WriteLine("sim: " + message.ReplaceLineEndings(" "));

    /// <summary>
    /// Turns the arguments into checked options without starting a run. The input file is loaded
    /// first, because the scene, length and seed may all fall back on what it recorded.
    /// </summary>
    internal static SimOptions Parse(string[] args)
    {
        var r = new ArgReader(args, Valued, Flags);
        var testSteps = r.Has("--test-steps");
        InputScript? script = null;
        if (r.Text("--input") is { } inputPath)
        {
            try
            {
                script = InputScript.Load(inputPath);
            }
            catch (InputScriptException e)
            {
                // Rethrown as a usage mistake, so callers can handle a bad script and a bad
                // argument with one catch.
                throw new UsageException(e.Message);
            }

            if (script.HasTestSteps && !testSteps)
            {
                throw new UsageException($"input script '{inputPath}' uses test-only steps (action, move, grabLeft, pose, call, store, plainStore); only a test runs them (--test-steps)");
            }
        }

        // a recording says where it began and how long it ran; the command line may still say otherwise
        var recording = script?.Recording;
        // The command line wins over the recording; with neither naming a scene, the arguments are
        // refused.
        var scene = r.Text("--scene") ?? recording?.Scene ?? throw new UsageException("--scene is required");
        // A scene name from a recording goes through this lookup as well, so one the catalog does
        // not know is refused before the run.
        if (SceneCatalog.Find(scene) is null)
        {
            throw new UsageException($"unknown scene '{scene}' (known: {string.Join(", ", SceneCatalog.All.Select(s => s.Name))})");
        }

        // NaN marks an absent --seconds. ArgReader returns the fallback without a range check but
        // refuses a typed NaN as not finite, so the two cannot be confused.
        var seconds = r.Number("--seconds", float.NaN, 0.001f, 86400f);
        if (float.IsNaN(seconds))
        {
            // Only a framed script with a positive recorded length can supply the time. It is
            // capped at the option's own maximum, so 100000 recorded seconds become 86400.
            seconds = script is { IsFramed: true, RecordedSeconds: > 0 } recorded
                ? (float)Math.Min(recorded.RecordedSeconds, 86400.0)
                : throw new UsageException("--seconds is required");
        }

        // Blank entries are dropped and names trimmed: "a, ,b" gives a and b, and an absent option
        // gives an empty array.
        var track = (r.Text("--track") ?? string.Empty)
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The seed comes from --seed when given, else from the recording, else it is 12345, the
        // fallback Integer returns for an absent option.
        return new SimOptions
        {
            Scene = scene,
            Seconds = seconds,
            Script = script,
            ReportPath = r.Text("--report") is { } report ? CheckedReport(report) : null,
            Track = track,
            SampleInterval = r.Number("--sample", 0.1f, 0.001f, 3600f),
            Seed = r.Has("--seed") || recording?.Seed is null ? r.Integer("--seed", 12345, int.MinValue, int.MaxValue) : recording.Seed.Value,
            DataFolder = r.Text("--data") is { } data ? CheckedData(data) : null,
            TestSteps = testSteps,
        };
    }

    private static string CheckedData(string folder)
    {
        // ArgReader takes an empty argument as a value, so blank names have to be refused here.
        if (string.IsNullOrWhiteSpace(folder))
        {
            throw new UsageException("--data needs a folder");
        }

        // Only an existing file is refused; a folder that does not exist yet passes this check.
        if (File.Exists(folder))
        {
            throw new UsageException($"--data needs a folder, and '{folder}' is a file");
        }

        return folder;
    }

    /// <summary>
    /// Turns a refused report path into a usage mistake while the arguments are still being read,
    /// before Run creates the file. An accepted path comes back unchanged.
    /// </summary>
    private static string CheckedReport(string path)
    {
        try
        {
            SimReportFile.Check(path);
            return path;
        }
        catch (SimReportException e)
        {
            throw new UsageException(e.Message);
        }
    }
}
