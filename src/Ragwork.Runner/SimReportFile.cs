using System.Text.Json;

namespace Ragwork.Runner;

/// <summary>A report file that cannot be, or could not be, written; the message is one line.</summary>
public sealed class SimReportException(string message) : IOException(message);

/// <summary>
/// A report written as the run goes: the samples go to a new file beside the report as they are
/// taken, so a run of any length needs no more memory for them than one sample, and the finished
/// file takes the report's name in one rename. Everything about the name is checked before the run
/// — a 40-minute run must not end in a refusal — and a name that is there and is not a regular file
/// (a folder, a device, a FIFO, a socket) is refused and left as it is. A link to a regular file
/// keeps its link: the file it leads to is the one replaced.
/// </summary>
public sealed class SimReportFile : ISimSampleSink, IDisposable
{
    // the writer holds what it has not handed to the file; this keeps that small
    private const int FlushBytes = 32 * 1024;

    private readonly string _shownPath;
    private readonly FileStream _stream;
    private readonly Utf8JsonWriter _writer;
    private bool _closed;
    private bool _keepTemp;

    private SimReportFile(string shownPath, string target, string temp, FileStream stream)
    {
        _shownPath = shownPath;
        TargetPath = target;
        TempPath = temp;
        _stream = stream;
        _writer = new Utf8JsonWriter(stream, SimReportWriter.WriterOptions);
    }

    /// <summary>The full path of the file the report becomes (a link's destination for a link).</summary>
    public string TargetPath { get; }

    /// <summary>The file being written until <see cref="Commit"/> renames it.</summary>
    public string TempPath { get; }

    /// <summary>
    /// Checks a report name and gives the full path of the file to replace or create. Refused: an
    /// empty name, a name that ends in a folder separator, and anything there already that is not a
    /// regular file (following links).
    /// </summary>
    public static string Check(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new SimReportException("--report needs a file name");
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new SimReportException($"--report '{path}' is not a usable file name: {e.Message}");
        }

        if (Path.EndsInDirectorySeparator(path) || Path.GetFileName(full).Length == 0)
        {
            throw new SimReportException($"--report '{path}' names a folder, not a file");
        }

        var (kind, _) = FileKinds.Of(full);
        if (kind == FileKind.Regular && new FileInfo(full).LinkTarget is not null)
        {
            full = File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
            kind = FileKinds.Of(full).Kind;
        }

        if (!FileKinds.IsRegularOrMissing(kind))
        {
            throw new SimReportException($"--report '{path}' is {FileKinds.Describe(kind)}, not a regular file; it is left as it is");
        }

        return full;
    }

    /// <summary>
    /// Checks the name (see <see cref="Check"/>), makes its folder if need be and opens the new file
    /// beside it with the report's head written. Every failure is a <see cref="SimReportException"/>.
    /// </summary>
    public static SimReportFile Create(string path, string scene, double seconds)
    {
        var target = Check(path);
        string? temp = null;
        FileStream? stream = null;
        try
        {
            var folder = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);

            // a fresh name opened exclusively: never a file (or FIFO) that happens to be there
            temp = Path.Combine(folder, $"{Path.GetFileName(target)}.{Path.GetRandomFileName().Replace(".", string.Empty, StringComparison.Ordinal)}.tmp");
            stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 64 * 1024);
            var file = new SimReportFile(path, target, temp, stream);
            SimReportWriter.WriteHead(file._writer, scene, seconds);
            file._writer.Flush();
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            if (temp is not null && stream is not null)
            {
                File.Delete(temp);
            }

            throw new SimReportException($"cannot write report '{path}': {OneLine(e.Message)}");
        }
    }

    /// <summary>Writes one sample to the file; a failing disk ends the run with a <see cref="SimReportException"/>.</summary>
    public void Add(SimSample sample)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        try
        {
            SimReportWriter.WriteSample(_writer, sample);
            if (_writer.BytesPending > FlushBytes)
            {
                _writer.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SimReportException($"cannot write report '{_shownPath}': {OneLine(e.Message)}");
        }
    }

    /// <summary>
    /// Writes the rest of the report (all but its samples, which came through <see cref="Add"/>),
    /// puts the file on disk and renames it to the report's name. If the name has meanwhile become
    /// something other than a regular file, or the rename fails, the written report stays at
    /// <see cref="TempPath"/> and the exception says so.
    /// </summary>
    public void Commit(SimReport report)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        try
        {
            SimReportWriter.WriteTail(_writer, report);
            _writer.Flush();
            _stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SimReportException($"cannot write report '{_shownPath}': {OneLine(e.Message)}");
        }
        finally
        {
            Close();
        }

        _keepTemp = true;
        var (kind, _) = FileKinds.Of(TargetPath);
        if (!FileKinds.IsRegularOrMissing(kind))
        {
            throw new SimReportException(
                $"report '{_shownPath}' became {FileKinds.Describe(kind)} during the run and is left as it is; the report is in '{TempPath}'");
        }

        try
        {
            File.Move(TempPath, TargetPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SimReportException($"cannot write report '{_shownPath}': {OneLine(e.Message)}; the report is in '{TempPath}'");
        }
    }

    /// <summary>Closes the file; one not committed is deleted (a run that failed has no report).</summary>
    public void Dispose()
    {
        Close();
        if (!_keepTemp)
        {
            _keepTemp = true;
            try
            {
                File.Delete(TempPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // nothing more to do for a file we could not remove; the run's own failure is the news
            }
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");

    private void Close()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // the writer flushes what it still holds on the way out; a failing disk was already reported
        }

        try
        {
            _stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // as above
        }
    }
}
