/*
 * Checks the on-disk log by writing through the static Log class while a LogFile is open, then
 * reading back what was left in a folder. The test framework builds a new instance for each test,
 * so each works under its own unique temp path. The order matters: plain reads come after the
 * LogFile is disposed, and a read made while it is open goes through ReadShared.
 */
using Ragwork.Engine;

namespace Ragwork.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ragwork-logfile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // One test puts a plain file at this path and deletes it itself, so there may be no folder
        // here to remove.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void Lines_go_to_the_file_with_time_and_kind_and_the_previous_run_is_kept_beside_it()
    {
        using (var first = LogFile.Open(_dir))
        {
            Assert.NotNull(first);
            Log.Warning("first run");
        }

        using (var second = LogFile.Open(_dir))
        {
            Log.Message("second run");

            // a warning reaches the disk at once, before the file is closed
            Log.Warning("flushed");
            var live = ReadShared(Path.Combine(_dir, LogFile.FileName));
            Assert.Contains(live, l => l.EndsWith("Warning: flushed"));
        }

        var current = File.ReadAllLines(Path.Combine(_dir, LogFile.FileName));
        var previous = File.ReadAllLines(Path.Combine(_dir, LogFile.PreviousFileName));
        Assert.Contains(current, l => l.EndsWith("Log: second run"));
        Assert.DoesNotContain(current, l => l.Contains("first run"));
        Assert.Contains(previous, l => l.EndsWith("Warning: first run"));
        Assert.Matches(@"^\s*\d+\.\d{3} Log: second run$", current.Single(l => l.Contains("second run")));

        // a third run replaces the older previous file
        using (LogFile.Open(_dir))
        {
        }

        // Only one older run is kept: the third open moved the second run's lines here, pushing
        // out the first run's.
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(_dir, LogFile.PreviousFileName)), l => l.Contains("first run"));
    }

    [Fact]
    public void The_file_stops_at_its_cap_with_one_line_saying_so()
    {
        // The 2000 lines below have at least 20 characters each, so 40,000 or more in all, far
        // past these 8192 bytes.
        const long cap = 8 * 1024;
        using (var file = LogFile.Open(_dir, cap))
        {
            for (var i = 0; i < 2000; i++)
            {
                Log.Message("filler line number " + i);
            }

            Assert.False(file!.IsWriting);
        }

        var path = Path.Combine(_dir, LogFile.FileName);
        // The closing notice counts towards the cap too, so the length may not pass 8192 even with
        // that line added.
        Assert.InRange(new FileInfo(path).Length, cap / 2, cap);
        var lines = File.ReadAllLines(path);
        Assert.Contains("reached its cap", lines[^1]);
        Assert.Single(lines, l => l.Contains("reached its cap"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_the_file_not_the_game()
    {
        // a plain file where the folder should be: nothing can be created under it
        File.WriteAllText(_dir, "not a folder");
        // Console.Error is shared by the whole process, so it is put back in the finally block
        // even when an assertion fails.
        var old = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            using var file = LogFile.Open(Path.Combine(_dir, "sub"));
            Assert.Null(file);
            Log.Warning("still logging");
        }
        finally
        {
            Console.SetError(old);
            File.Delete(_dir);
        }

        Assert.Single(err.ToString().Split('\n'), l => l.StartsWith("[Log]"));
        Assert.Contains("no log file", err.ToString());
    }

    private static string[] ReadShared(string path)
    {
        // The log still holds the file open for writing, so this reader must allow sharing with a
        // writer; File.ReadAllLines does not.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n');
    }
}
