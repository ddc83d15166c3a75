/*
 * Checks how Log hands lines to its listeners and to a file sink, comparing them with the Logged
 * list or the file's contents. Listeners and sink are static state, so each test that adds one
 * removes it in a finally block.
 */
namespace Ragwork.Engine.Tests.Core;

public class LogTests : CoreFixture
{
    [Fact]
    public void Listeners_get_every_line_with_its_kind_in_order()
    {
        Log.Error("e");
        Log.Assert(true, "not logged");
        Log.Assert(false, "a");
        Log.Warning("w");
        Log.Message(1.5f);
        // An exception's text is its type name without the namespace, then its message.
        Log.Exception(new InvalidOperationException("x"));

        Assert.Equal(
            [(LogKind.Error, "e"), (LogKind.Assert, "a"), (LogKind.Warning, "w"), (LogKind.Log, "1.5"), (LogKind.Exception, "InvalidOperationException: x")],
            Logged.Select(e => (e.Kind, e.Message)));
    }

    [Fact]
    public void A_throwing_listener_does_not_break_the_caller_or_the_other_listeners()
    {
        var seen = new List<string>();
        void Bad(LogEntry e) => throw new InvalidOperationException("listener failed");
        void Good(LogEntry e) => seen.Add(e.Message);
        // Bad subscribes ahead of Good, so a plain event call would stop at its throw and Good
        // would see nothing.
        Log.MessageLogged += Bad;
        Log.MessageLogged += Good;
        try
        {
            Log.Warning("first");
            Log.Message("second");
        }
        finally
        {
            Log.MessageLogged -= Bad;
            Log.MessageLogged -= Good;
        }

        Assert.Equal(["first", "second"], seen);
        // Two entries exactly: the listener's own failures do not come back as logged Exception
        // lines.
        Assert.Equal([LogKind.Warning, LogKind.Log], Logged.Select(e => e.Kind));
    }

    [Fact]
    public void The_file_sink_appends_lines_until_closed()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ragwork-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "game.log");
        try
        {
            Log.SetFileSink(path);
            Log.Warning("kept");
            // Closing the sink releases the file for the read below and makes the next warning
            // miss it.
            Log.SetFileSink(null);
            Log.Warning("after close");

            var lines = File.ReadAllLines(path);
            Assert.Single(lines);
            Assert.EndsWith("Warning: kept", lines[0]);
        }
        finally
        {
            Log.SetFileSink(null);
            Directory.Delete(dir, true);
        }
    }
}
