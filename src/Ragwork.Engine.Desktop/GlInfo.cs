using System.Runtime.InteropServices;

namespace Ragwork.Engine.Desktop;

/// <summary>A few direct OpenGL queries the window needs beyond raylib.</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    private static readonly string Library = OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    public static unsafe string Renderer()
    {
        try
        {
            if (!NativeLibrary.TryLoad(Library, out var lib) || !NativeLibrary.TryGetExport(lib, "glGetString", out var f))
            {
                return string.Empty;
            }

            var get = (delegate* unmanaged<uint, nint>)f;
            return Marshal.PtrToStringUTF8(get(GlRenderer)) ?? string.Empty;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return string.Empty;
        }
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// True when, before any window exists, it is certain OpenGL will be a software rasteriser:
    /// Mesa told to use one, or a Linux machine without a single render device.
    /// </summary>
    public static bool SoftwareOnly()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0" && forced != "false")
        {
            return true;
        }

        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is { } driver && IsSoftware(driver))
        {
            return true;
        }

        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Before the window opens on a software rasteriser: Mesa's llvmpipe starts a thread per core,
    /// and past a handful their hand-offs cost more than they share out. Leaves a count the user
    /// set alone.
    /// </summary>
    public static void LimitSoftwareThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 })
        {
            return;
        }

        var threads = Math.Clamp(Environment.ProcessorCount / 2, 2, 8).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            // the native environment, which Mesa reads; the managed one does not reach it
            if (SetEnv("LP_NUM_THREADS", threads, 0) == 0)
            {
                Environment.SetEnvironmentVariable("LP_NUM_THREADS", threads);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // the rasteriser keeps its own count
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>Gives a depth texture 32-bit float storage (no mipmaps). False when OpenGL cannot be reached.</summary>
    public static unsafe bool StoreFloatDepth(uint texture, int width, int height)
    {
        const uint Texture2D = 0x0DE1, DepthComponent = 0x1902, DepthComponent32F = 0x8CAC, Float = 0x1406, NoError = 0;
        if (!NativeLibrary.TryLoad(Library, out var lib) || !NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) ||
            !NativeLibrary.TryGetExport(lib, "glTexImage2D", out var image) || !NativeLibrary.TryGetExport(lib, "glGetError", out var error))
        {
            return false;
        }

        var getError = (delegate* unmanaged<uint>)error;
        for (var i = 0; i < 8 && getError() != NoError; i++)
        {
            // earlier errors are not ours
        }

        ((delegate* unmanaged<uint, uint, void>)bind)(Texture2D, texture);
        ((delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)image)(Texture2D, 0, (int)DepthComponent32F, width, height, 0, DepthComponent, Float, null);
        var ok = getError() == NoError;
        ((delegate* unmanaged<uint, uint, void>)bind)(Texture2D, 0);
        return ok;
    }

    /// <summary>
    /// Makes reads of a depth texture through a shadow sampler compare against the given depth
    /// (1 where the stored depth is at least that far). False when OpenGL cannot be reached.
    /// </summary>
    public static unsafe bool CompareDepth(uint texture)
    {
        const uint Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, RefToTexture = 0x884E, LessOrEqual = 0x0203;
        if (!NativeLibrary.TryLoad(Library, out var lib) || !NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) ||
            !NativeLibrary.TryGetExport(lib, "glTexParameteri", out var parameter))
        {
            return false;
        }

        var set = (delegate* unmanaged<uint, uint, int, void>)parameter;
        ((delegate* unmanaged<uint, uint, void>)bind)(Texture2D, texture);
        set(Texture2D, CompareMode, (int)RefToTexture);
        set(Texture2D, CompareFunc, (int)LessOrEqual);
        ((delegate* unmanaged<uint, uint, void>)bind)(Texture2D, 0);
        return true;
    }

    /// <summary>
    /// Clears depth and stencil of the bound framebuffer, and colour when asked. Nothing draws with
    /// stencil, but clearing it with depth lets Mesa's software rasteriser fill the packed
    /// depth-stencil words whole instead of keeping each word's stencil byte, one pixel at a time
    /// (a tenth of a frame's CPU at 720p). False when OpenGL cannot be reached; nothing is cleared then.
    /// </summary>
    public static unsafe bool Clear(bool colour)
    {
        if (_clear is null)
        {
            if (!NativeLibrary.TryLoad(Library, out var lib) || !NativeLibrary.TryGetExport(lib, "glClear", out var f))
            {
                return false;
            }

            _clear = f;
        }

        ((delegate* unmanaged<uint, void>)_clear.Value)((colour ? ColorBufferBit : 0) | DepthBufferBit | StencilBufferBit);
        return true;
    }

    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;
    private static nint? _clear;

    public static unsafe void DisableMultisample()
    {
        if (NativeLibrary.TryLoad(Library, out var lib) && NativeLibrary.TryGetExport(lib, "glDisable", out var f))
        {
            ((delegate* unmanaged<uint, void>)f)(GlMultisample);
        }
    }
}
