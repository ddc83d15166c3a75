using System.Text;

namespace Ragwork.Engine;

/// <summary>
/// The player's log on disk: every line of <see cref="Log"/> goes to one file, the previous run's
/// file is kept beside it, and the file stops at a cap with a last line saying so. Anything that
/// goes wrong with the disk costs the file, never the game: one line on standard error and the
/// game runs on without it.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "ragwork.log";
    public const string PreviousFileName = "ragwork.previous.log";
    public const long DefaultCapBytes = 4L * 1024 * 1024;

    private static readonly TimeSpan FlushEvery = TimeSpan.FromSeconds(1);

    private readonly object _gate = new();
    private readonly long _capBytes;
    private readonly Timer _flushTimer;
    private StreamWriter? _writer;
    private long _written;

    private LogFile(StreamWriter writer, string path, long capBytes)
    {
        _writer = writer;
        Path = path;
        _capBytes = capBytes;
        Log.MessageLogged += OnLine;

        // a crash between lines still leaves everything up to the last second
        _flushTimer = new Timer(_ => Flush(), null, FlushEvery, FlushEvery);
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>False once the cap is met or the disk failed.</summary>
    public bool IsWriting
    {
        get
        {
            lock (_gate)
            {
                return _writer is not null;
            }
        }
    }

    /// <summary>
    /// Moves last run's log aside and starts a fresh one in <paramref name="folder"/>. Returns null
    /// (after one line on standard error) when the folder cannot be written.
    /// </summary>
    public static LogFile? Open(string folder, long capBytes = DefaultCapBytes)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path))
            {
                File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
            }

            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
            var file = new LogFile(writer, path, Math.Max(capBytes, 1024));
            file.WriteRaw("Ragwork log, started; times are seconds since the start");
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"[Log] no log file in {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes what is buffered to disk.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            Guard(() => _writer?.Flush());
        }
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLine;
        _flushTimer.Dispose();
        lock (_gate)
        {
            Guard(() => _writer?.Dispose());
            _writer = null;
        }
    }

    private void OnLine(LogEntry entry)
    {
        var line = $"{entry.Time,10:F3} {entry.Kind}: {entry.Message}";
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            // room is kept for the closing line, so the file never passes the cap
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (_written + bytes > _capBytes - 128)
            {
                WriteRaw($"{entry.Time,10:F3} Warning: the log file reached its cap of {_capBytes / 1024} KB; later lines are not written");
                Guard(() => _writer?.Dispose());
                _writer = null;
                return;
            }

            WriteRaw(line);
            if (entry.Kind != LogKind.Log)
            {
                Guard(() => _writer?.Flush());
            }
        }
    }

    private void WriteRaw(string line)
    {
        lock (_gate)
        {
            Guard(() =>
            {
                _writer?.Write(line);
                _writer?.Write('\n');
            });
            _written += Encoding.UTF8.GetByteCount(line) + 1;
        }
    }

    // a full disk or a vanished folder mid-run ends the file, not the game
    private void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Console.Error.WriteLine($"[Log] the log file {Path} stopped: {e.Message}");
            try
            {
                _writer?.Dispose();
            }
            catch (Exception)
            {
                // the writer's own flush failed again; it is dropped either way
            }

            _writer = null;
        }
    }
}
