using System.Globalization;
using System.Text;

namespace Ragwork.Engine;

/// <summary>Kinds of log line, most severe first.</summary>
public enum LogKind
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}

/// <summary>One line of the log as a listener receives it.</summary>
public readonly record struct LogEntry(LogKind Kind, string Message, string StackTrace, double Time);

/// <summary>
/// The one log of the process. Listeners (the debug console, the sim report, tests) subscribe
/// to <see cref="MessageLogged"/>; a file sink may be added. Safe to call from any thread, but
/// listeners are called on the calling thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Raised for every line, in the order logged.</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>Also echo lines to standard error (off by default; the executable turns it on).</summary>
    public static bool EchoToConsole { get; set; }

    /// <summary>Only lines of this kind or more severe reach the console echo.</summary>
    public static LogKind ConsoleLevel { get; set; } = LogKind.Warning;

    public static void Message(object? message) => Write(LogKind.Log, Text(message), string.Empty);

    public static void Warning(object? message) => Write(LogKind.Warning, Text(message), string.Empty);

    public static void Error(object? message) => Write(LogKind.Error, Text(message), Environment.StackTrace);

    /// <summary>Logs an assert line when the condition is false.</summary>
    public static void Assert(bool condition, object? message)
    {
        if (!condition)
        {
            Write(LogKind.Assert, Text(message), Environment.StackTrace);
        }
    }

    public static void Exception(Exception exception) =>
        Write(LogKind.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty);

    /// <summary>Formats like <see cref="string.Format(IFormatProvider, string, object[])"/> with the invariant culture.</summary>
    public static void ErrorFormat(string format, params object?[] args) =>
        Error(string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>Appends every later line to a file (UTF-8). Pass null to close the sink.</summary>
    public static void SetFileSink(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            if (path is null)
            {
                return;
            }

            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(path, append: true, Encoding.UTF8) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine("[Log] cannot open log file: " + e.Message);
            }
        }
    }

    private static string Text(object? message) => message switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? string.Empty,
    };

    private static void Write(LogKind kind, string message, string stackTrace)
    {
        var entry = new LogEntry(kind, message, stackTrace, Time.RealTimeSinceStartup);
        lock (Gate)
        {
            _file?.WriteLine($"{entry.Time:F3} {kind}: {message}");
            if (EchoToConsole && (kind <= ConsoleLevel || kind == LogKind.Exception))
            {
                Console.Error.WriteLine($"{kind}: {message}");
            }
        }

        if (MessageLogged is not { } listeners)
        {
            return;
        }

        // a failing listener must not turn a log line into a crash of the caller, nor silence the others
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<LogEntry>)listener)(entry);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine("[Log] listener failed: " + e.Message);
            }
        }
    }
}
