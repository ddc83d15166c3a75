/*
 * Checks how the sim command treats bad arguments, odd files and misspelt controls. OddFiles
 * builds one temporary folder that the cases in SimBadInputTests share, so a test that adds files
 * there removes them again. Refusal cases go through RunSimGuarded and SimProcess.Command, which
 * run the command in the test process and return its exit code and error text; a snapshot of the
 * folder before and after shows whether anything changed. The other tests call the parser, the
 * runner, the report file or the script checks directly. FIFOs come from a native libc call, so
 * the tests need a Unix system.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.Json;
using Ragwork.Runner.Commands;
using Ragwork.Runner;
using Ragwork.Engine;
using Ragwork.Engine.Input;

namespace Ragwork.Content.Tests;

/// <summary>
/// A folder of things that are not regular files, made fresh for the class: a FIFO nobody writes
/// to, a socket, a folder with a file in it, links to the FIFO and to nothing, and a sparse file
/// a little over the script limit. No real device is ever named as a report: a runner that
/// replaced one would break the machine's /dev/null.
/// </summary>
public sealed class OddFiles : IDisposable
{
    private readonly Socket _socket;

    public OddFiles()
    {
        Root = Path.Combine(Path.GetTempPath(), "ragwork-odd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "folder"));
        File.WriteAllText(Path.Combine(Root, "folder", "keep.txt"), "kept");
        // mkfifo returns 0 on success, so a failure stops the fixture here rather than showing up
        // later as a puzzling missing file.
        Assert.Equal(0, OddFilesNative.MakeFifo(Path.Combine(Root, "fifo")));
        // the socket's file lasts as long as the socket: closing it removes the file
        _socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Binding is what creates the socket's file. Unix socket paths are limited to roughly a
        // hundred bytes, so a very long temp path makes this step throw.
        _socket.Bind(new UnixDomainSocketEndPoint(Path.Combine(Root, "socket")));

        File.CreateSymbolicLink(Path.Combine(Root, "to-fifo"), Path.Combine(Root, "fifo"));
        // A symbolic link can be made without its target existing, and nothing here creates
        // "nowhere".
        File.CreateSymbolicLink(Path.Combine(Root, "dangling"), Path.Combine(Root, "nowhere"));
        using (var big = File.Create(Path.Combine(Root, "big.json")))
        {
            // Setting the length extends the file without writing data. With a limit of 64 × 1024
            // × 1024 = 67,108,864 bytes, this gives the 67,108,865 that the big.json case expects
            // in the message.
            big.SetLength(InputScript.MaxFileBytes + 1);
        }
    }

    public string Root { get; }

    /// <summary>
    /// Attribute arguments must be constants, so the test rows write {dir} for a folder whose name
    /// is only known at run time.
    /// </summary>
    public string Expand(string arg) => arg.Replace("{dir}", Root, StringComparison.Ordinal);

    /// <summary>Every entry under the folder with what it is: a link's target, a file's length.</summary>
    public string[] Snapshot() =>
        [.. Directory.EnumerateFileSystemEntries(Root, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(p => $"{Path.GetRelativePath(Root, p)} {Describe(p)}")];

    public void Dispose()
    {
        // The socket goes first because closing it removes its own file; the recursive delete then
        // takes the rest, removing links without following them.
        _socket.Dispose();
        Directory.Delete(Root, recursive: true);
    }

    private static string Describe(string p)
    {
        var info = new FileInfo(p);
        // Links are handled before the kind is looked up, so a link is recorded by where it
        // points. A link replaced by a plain file, or pointed elsewhere, therefore changes the
        // snapshot.
        if (info.LinkTarget is { } target)
        {
            return "link to " + target;
        }

        var (kind, size) = FileKinds.Of(p);
        return kind == FileKind.Regular ? $"{kind} {size}" : kind.ToString();
    }
}

public class SimBadInputTests(OddFiles odd) : IClassFixture<OddFiles>
{
    /// <summary>
    /// Shortest valid run, for tests that append their own options. The refusal test builds its
    /// arguments separately because its rows may replace one of these values.
    /// </summary>
    private static readonly string[] Sandbox = ["--scene", "sandbox", "--seconds", "1"];

    /// <summary>
    /// Each row gives one option, its bad value and a piece of the expected message. The rows cover
    /// report targets, input scripts and numbers that are malformed or out of range.
    /// </summary>
    [Theory]
    [InlineData("--report", "", "--report needs a file name")]
    [InlineData("--report", "/", "--report '/' names a folder")]
    [InlineData("--report", "{dir}/folder/", "names a folder")]
    [InlineData("--report", "{dir}/folder", "is a folder, not a regular file; it is left as it is")]
    [InlineData("--report", "{dir}/fifo", "is a FIFO, not a regular file; it is left as it is")]
    [InlineData("--report", "{dir}/to-fifo", "is a FIFO, not a regular file")]
    [InlineData("--report", "{dir}/socket", "is a socket, not a regular file")]
    [InlineData("--report", "{dir}/dangling", "is a link that leads nowhere")]
    [InlineData("--report", "{dir}/fifo/report.json", "cannot write report")]
    [InlineData("--input", "{dir}/fifo", "cannot read input script '{dir}/fifo': it is a FIFO, not a regular file")]
    [InlineData("--input", "{dir}/to-fifo", "it is a FIFO")]
    [InlineData("--input", "{dir}/socket", "it is a socket")]
    [InlineData("--input", "{dir}/folder", "it is a folder")]
    [InlineData("--input", "/dev/zero", "it is a device")]
    [InlineData("--input", "", "cannot read input script ''")]
    [InlineData("--input", "{dir}/two\nlines.json", "cannot read input script")]
    [InlineData("--input", "{dir}/big.json", "it is 67,108,865 bytes, more than the 64 MB allowed")]
    [InlineData("--seed", "16777217.5", "--seed must be a whole number from -2147483648 to 2147483647, not '16777217.5'")]
    [InlineData("--seed", "1e3", "--seed must be a whole number")]
    [InlineData("--seed", "2147483648", "--seed must be a whole number")]
    [InlineData("--seed", "seven", "--seed must be a whole number")]
    [InlineData("--sample", "1e400", "--sample must be a number")]
    [InlineData("--seconds", "86400.5", "--seconds must be a number")]
    public async Task Bad_input_is_refused_with_one_line_and_exit_code_2_and_nothing_is_touched(string option, string value, string expected)
    {
        var before = odd.Snapshot();
        // The indexer entry for the tested option overwrites a default with the same key, so no
        // option is passed twice: the "--seconds" row yields --scene sandbox --seconds 86400.5.
        var given = new Dictionary<string, string> { ["--scene"] = "sandbox", ["--seconds"] = "1", [option] = odd.Expand(value) };
        var (code, err) = await RunSimGuarded([.. given.SelectMany(p => new[] { p.Key, p.Value })]);
        Assert.Equal(2, code);
        Assert.Contains(odd.Expand(expected), err);
        // The message must stay on one line even when the value holds a line break, as in the
        // "two\nlines.json" row.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(before, odd.Snapshot());
    }

    /// <summary>
    /// 16777217 is 2^24 + 1, the first whole number a float cannot hold: a seed read through a
    /// float would come back as 16777216. The int limits check both ends of the range.
    /// </summary>
    [Theory]
    [InlineData("16777216", 16777216)]
    [InlineData("16777217", 16777217)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("-7", -7)]
    public void Seeds_are_read_as_exact_integers(string text, int seed) =>
        Assert.Equal(seed, SimCommand.Parse([.. Sandbox, "--seed", text]).Seed);

    [Fact]
    public void A_report_name_that_turns_into_a_fifo_during_the_run_is_left_alone_and_the_report_kept_beside_it()
    {
        var path = Path.Combine(odd.Root, "late.json");
        var report = SimRunner.Run(new SimOptions { Scene = "sandbox", Seconds = 1f, Track = ["Ball"] });
        // Declared outside the using block because the file is read after the report has been
        // disposed.
        string temp;
        using (var file = SimReportFile.Create(path, report.Scene, report.Seconds))
        {
            temp = file.TempPath;
            foreach (var s in report.Samples)
            {
                file.Add(s);
            }

            // The FIFO appears after Create has accepted the path and before Commit uses it.
            // mkfifo fails if the name exists, so this also shows that nothing has been put at the
            // final path yet.
            Assert.Equal(0, MakeFifo(path));
            var e = Assert.Throws<SimReportException>(() => file.Commit(report));
            Assert.Contains("became a FIFO during the run and is left as it is; the report is in", e.Message);
            Assert.Contains(temp, e.Message);
        }

        try
        {
            Assert.Equal(FileKind.Fifo, FileKinds.Of(path).Kind);
            // Parsing the temporary file after disposal proves that it survived the failed commit
            // as complete JSON with all the samples.
            using var doc = JsonDocument.Parse(File.ReadAllText(temp));
            Assert.Equal(report.Samples.Count, doc.RootElement.GetProperty("samples").GetArrayLength());
        }
        finally
        {
            File.Delete(path);
            File.Delete(temp);
        }
    }

    [Fact]
    public void A_report_over_a_regular_file_replaces_it_and_one_through_a_link_keeps_the_link()
    {
        var target = Path.Combine(odd.Root, "target.json");
        var link = Path.Combine(odd.Root, "link.json");
        File.WriteAllText(target, "old");
        File.CreateSymbolicLink(link, target);
        try
        {
            var (code, err) = RunSim([.. Sandbox, "--report", link]);
            Assert.True(code == 0, err);
            Assert.Equal(target, new FileInfo(link).LinkTarget);
            // The old text is not valid JSON, so this parse would throw if the link's target had
            // not been replaced.
            using var doc = JsonDocument.Parse(File.ReadAllText(target));
            Assert.Equal("sandbox", doc.RootElement.GetProperty("scene").GetString());
            Assert.DoesNotContain(Directory.EnumerateFiles(odd.Root), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(link);
            File.Delete(target);
        }
    }

    /// <summary>
    /// Four names are wrong, and some come back in later steps; only the first use of each may
    /// warn, with that step's time. The expected list is compared in order, axes before buttons.
    /// </summary>
    [Fact]
    public void A_script_naming_a_control_nothing_reads_warns_once_per_name_and_real_names_pass()
    {
        // a misspelt axis and button, a button set as an axis and an axis as a button, among every real name
        var script = new SimScript()
            .At(0).Axis("Vertcal", 1).Axes(vertical: 0, horizontal: 0, leftHandY: 0, rightHandY: 0.5f, handsY: 0).Axis("Jump", 1)
            .Button("Jmup", true).Buttons(leftHand: false, rightHand: false, hands: false, jump: false, rest: false, back: false).Button("Console", false).Button("Hands Y", true)
            .At(0.5f).Axis("Vertcal", 0).Button("Jmup", false).Button("Hands Y", false)
            .At(0.7f).Axis("Vertcal", 1)
            .Script();
        // The same script object runs on both scenes and must give the full list each time, so
        // names already warned about may not carry over between runs.
        foreach (var scene in new[] { "sandbox", "playground" })
        {
            var r = SimRunner.Run(new SimOptions { Scene = scene, Seconds = 1f, Script = script });
            var warnings = r.Log.Where(l => l.Kind == "Warning" && l.Message.StartsWith("[Sim] script", StringComparison.Ordinal)).Select(l => l.Message).ToList();
            Assert.Equal(
                [
                    "[Sim] script axis 'Vertcal' at 0 s is not a control the game reads; it does nothing",
                    "[Sim] script axis 'Jump' at 0 s is a button; set it under \"buttons\"; it does nothing",
                    "[Sim] script button 'Jmup' at 0 s is not a control the game reads; it does nothing",
                    "[Sim] script button 'Hands Y' at 0 s is an axis; set it under \"axes\"; it does nothing",
                ],
                warnings);
        }
    }

    [Fact]
    public void A_name_an_on_screen_control_registered_is_a_control()
    {
        using var loop = new GameLoop();
        var strip = new GameObject("Strip").AddComponent<Ragwork.Engine.Input.OnScreen.OnScreenStrip>();
        strip.axisName = "Throttle";
        // Confirms the name is registered before the check runs; without that, "Throttle" would
        // count as just another unknown name.
        Assert.True(VirtualInput.HasOnScreenAxis("Throttle"));
        var warnings = new List<string>();
        void Seen(LogEntry e) => warnings.Add(e.Message);
        Log.MessageLogged += Seen;
        try
        {
            var controls = new ScriptControls();
            controls.Check(new InputStep { Axes = new Dictionary<string, float> { ["Throttle"] = 1f, ["Throtle"] = 1f } });
        }
        finally
        {
            // The event is static, so a handler left attached would go on collecting messages from
            // later tests.
            Log.MessageLogged -= Seen;
        }

        Assert.Single(warnings, w => w.Contains("'Throtle'", StringComparison.Ordinal));
        Assert.DoesNotContain(warnings, w => w.Contains("'Throttle'", StringComparison.Ordinal));
    }

    private static int MakeFifo(string path) => OddFilesNative.MakeFifo(path);

    /// <summary>
    /// Console.Error is replaced for the whole process during the call, so overlapping calls would
    /// mix up their captured text.
    /// </summary>
    private static (int Code, string Err) RunSim(string[] args) => SimProcess.Command(args);

    // a runner that opened the FIFO would wait for a writer for ever: give it one after a while so
    // the test fails instead of hanging
    private async Task<(int Code, string Err)> RunSimGuarded(string[] args)
    {
        // The command is synchronous, so it runs on a pool thread to let the wait below give up
        // after 60 seconds.
        var run = Task.Run(() => RunSim(args));
        if (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) != run)
        {
            await using (new FileStream(Path.Combine(odd.Root, "fifo"), FileMode.Open, FileAccess.Write))
            {
            }

            Assert.Fail("the run hung on the FIFO");
        }

        // Awaiting the finished task returns its result and rethrows an exception from the run.
        return await run;
    }
}

internal static partial class OddFilesNative
{
    /// <summary>
    /// 0x1A4 is octal 644, which C# has no literal for: the owner may read and write, others may
    /// only read, less whatever the process umask removes.
    /// </summary>
    public static int MakeFifo(string path) => MakeFifo(path, 0x1A4);

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, uint mode);
}
