using System.Runtime.InteropServices;

namespace Ragwork.Runner;

/// <summary>What a path names, read without opening it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Link,
    Device,
    Fifo,
    Socket,
    Unknown,
}

/// <summary>
/// Tells a regular file from a folder, a device, a FIFO or a socket without opening the path:
/// opening a FIFO with no writer blocks for ever and reading a device like /dev/zero never ends.
/// .NET reports every one of these as an ordinary file, so on Unix the type comes from the stat call
/// of the runtime's own native library; its status record has kept the mode at the same place
/// since the first .NET Core.
/// </summary>
public static partial class FileKinds
{
    private const int TypeMask = 0xF000;

    /// <summary>Whether the kind may be read or replaced like a file of data.</summary>
    public static bool IsRegularOrMissing(FileKind kind) => kind is FileKind.Regular or FileKind.Missing;

    /// <summary>The kind of the path, following links (a link to nothing is <see cref="FileKind.Link"/>), and its size in bytes.</summary>
    public static (FileKind Kind, long Size) Of(string path)
    {
        if (!OperatingSystem.IsWindows() && TryStat(path, follow: true, out var mode, out var size))
        {
            return (FromMode(mode), size);
        }

        if (!OperatingSystem.IsWindows() && TryStat(path, follow: false, out mode, out _))
        {
            // the name is there but stat through it failed: a link that leads nowhere (or in a loop)
            return (FromMode(mode) == FileKind.Link ? FileKind.Link : FileKind.Unknown, 0);
        }

        return Managed(path);
    }

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/> as UTF-8 text. Anything else —
    /// a folder, a device, a FIFO, a socket, a bigger file — is an <see cref="IOException"/> saying
    /// what it is, found before the file is opened.
    /// </summary>
    public static string ReadText(string path, long maxBytes)
    {
        var (kind, size) = Of(path);
        if (kind is not (FileKind.Regular or FileKind.Missing))
        {
            throw new IOException($"it is {Describe(kind)}, not a regular file");
        }

        if (size > maxBytes)
        {
            throw new IOException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"it is {size:N0} bytes, more than the {Megabytes(maxBytes)} allowed"));
        }

        // a missing file fails here with the usual message; the bound also holds for a file that
        // grows while it is read or says it is empty when it is not (as files under /proc do)
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var bytes = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (bytes.Length + n > maxBytes)
            {
                throw new IOException($"it is more than the {Megabytes(maxBytes)} allowed");
            }

            bytes.Write(buffer, 0, n);
        }

        bytes.Position = 0;
        using var reader = new StreamReader(bytes, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>A few words for a kind in a message: "a folder", "a FIFO".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a regular file",
        FileKind.Folder => "a folder",
        FileKind.Link => "a link that leads nowhere",
        FileKind.Device => "a device",
        FileKind.Fifo => "a FIFO",
        FileKind.Socket => "a socket",
        FileKind.Missing => "missing",
        _ => "something that is not a regular file",
    };

    private static string Megabytes(long bytes) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.#} MB");

    private static FileKind FromMode(int mode) => (mode & TypeMask) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0xA000 => FileKind.Link,
        0x2000 or 0x6000 => FileKind.Device,
        0x1000 => FileKind.Fifo,
        0xC000 => FileKind.Socket,
        _ => FileKind.Unknown,
    };

    private static unsafe bool TryStat(string path, bool follow, out int mode, out long size)
    {
        // bigger than the status record of any runtime so far; the mode is at byte 4, the size at 16
        var status = stackalloc long[64];
        int result;
        try
        {
            result = follow ? Stat(path, status) : LinkStat(path, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            mode = 0;
            size = 0;
            return false;
        }

        mode = result == 0 ? ((int*)status)[1] : 0;
        size = result == 0 ? status[2] : 0;
        return result == 0;
    }

    private static (FileKind, long) Managed(string path)
    {
        if (Directory.Exists(path))
        {
            return (FileKind.Folder, 0);
        }

        if (!File.Exists(path))
        {
            return (FileKind.Missing, 0);
        }

        var info = new FileInfo(path);
        return ((info.Attributes & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular, info.Length);
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Stat(string path, long* status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int LinkStat(string path, long* status);
}
