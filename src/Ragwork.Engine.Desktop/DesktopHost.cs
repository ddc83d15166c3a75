using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ragwork.Engine.Desktop;

/// <summary>Settings of the window.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Ragwork";

    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; } = true;

    public bool Msaa { get; init; } = true;

    public bool Hidden { get; init; }

    /// <summary>The window's icon (RGBA, top row first); none leaves the system's default.</summary>
    public RgbaImage? Icon { get; init; }

    /// <summary>When set, every frame advances the game by exactly this many seconds (tests, recordings).</summary>
    public float? FixedFrameTime { get; init; }
}

/// <summary>
/// The desktop backend's window: it owns the raylib window, paces frames, feeds devices into the
/// engine, runs the loop's frame and draws the layers inside it. One per process.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly List<IDrawLayer> _layers = [];
    private readonly List<IInputSource> _inputs = [];
    private readonly List<double> _frameMs = [];
    private readonly Stopwatch _frameClock = new();
    private long _nextFrameDue;
    private bool _open;
    private bool _captureRequested;
    private RgbaImage? _capture;

    public DesktopHost(GameLoop loop, DesktopOptions? options = null)
    {
        Loop = loop;
        Options = options ?? new DesktopOptions();
        loop.Render += DrawFrame;
    }

    public GameLoop Loop { get; private set; }

    /// <summary>Moves the window to another loop (tests build a fresh loop per case on one window).</summary>
    public void Attach(GameLoop loop)
    {
        Loop.Render -= DrawFrame;
        Loop = loop;
        loop.Render += DrawFrame;
        _frameMs.Clear();
    }

    public DesktopOptions Options { get; }

    /// <summary>
    /// When set and it answers, the next frame's length in seconds (a replay drives the game with
    /// the recorded frame times); null falls back to the window's own pacing.
    /// </summary>
    public Func<float?>? FrameTimeSource { get; set; }

    /// <summary>Real durations of the frames drawn so far, in milliseconds.</summary>
    public IReadOnlyList<double> FrameTimesMs => _frameMs;

    public bool IsOpen => _open;

    /// <summary>The OpenGL renderer's name, once the window is open.</summary>
    public string Renderer { get; private set; } = string.Empty;

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => _open && Raylib.WindowShouldClose();

    /// <summary>The drawing layers in drawing order.</summary>
    public IReadOnlyList<IDrawLayer> Layers => _layers;

    public void AddLayer(IDrawLayer layer)
    {
        _layers.Add(layer);
        _layers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void AddInput(IInputSource source) => _inputs.Add(source);

    /// <summary>Opens the window. Returns false (with one log line) when no display can be opened.</summary>
    public bool Open()
    {
        if (_open)
        {
            return true;
        }

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("[Window] no display: set DISPLAY (for a virtual one: Xvfb :99 & export DISPLAY=:99)");
            return false;
        }

        // a local display that is gone would make the window library abort the process
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && display is { Length: > 1 } && display[0] == ':' &&
            int.TryParse(display.AsSpan(1).ToString().Split('.')[0], out var number) && !File.Exists($"/tmp/.X11-unix/X{number}") &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error($"[Window] the display {display} is not running");
            return false;
        }

        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // a software rasteriser pays for every sample of a multisampled window (clears, fills and the
        // resolve at each swap, about half its frame), even with multisampling switched off: ask for
        // none where no GPU can be there
        var software = GlInfo.SoftwareOnly();
        var msaa = Options.Msaa && !software;
        if (software)
        {
            GlInfo.LimitSoftwareThreads();
        }

        if (msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (Options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("[Window] the window could not be opened");
            return false;
        }

        Renderer = GlInfo.Renderer();
        if (msaa && GlInfo.IsSoftware(Renderer))
        {
            // the guess missed: the samples stay allocated, but at least they are not filled one by one
            GlInfo.DisableMultisample();
            Log.Message($"[Window] software renderer ({Renderer}): multisampling off");
        }
        else if (Options.Msaa && !msaa)
        {
            Log.Message($"[Window] no GPU found ({Renderer}): no multisampling");
        }

        SetIcon(Options.Icon);
        Raylib.SetExitKey(KeyboardKey.Null);
        // the host paces the frames itself (Pace): raylib's own wait spins through the end of each frame
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(320, 180);
        _open = true;
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _frameClock.Restart();
        return true;
    }

    /// <summary>Runs one frame: devices, the loop's frame (which draws), pacing.</summary>
    public void RunFrame()
    {
        if (!_open)
        {
            return;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullScreen();
        }
        else if (Screen.TakeFullScreenRequest() is { } wanted && wanted != IsFullScreen)
        {
            // the game's settings asked for it
            ToggleFullScreen();
        }

        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), IsFullScreen);
        foreach (var input in _inputs)
        {
            try
            {
                input.Poll();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        // the real length of the last frame drives the game clock; a stall counts as at most a tenth of a second
        var dt = FrameTimeSource?.Invoke() ?? Options.FixedFrameTime ?? Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
        Loop.RunFrame(dt);
    }

    /// <summary>Whether the window covers its monitor now.</summary>
    public bool IsFullScreen => _open && (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen());

    /// <summary>Runs frames until the window is closed, the game asks to quit (<see cref="GameLoop.RequestQuit"/>) or the condition holds.</summary>
    public void Run(Func<bool>? until = null)
    {
        while (_open && !Raylib.WindowShouldClose() && !Loop.QuitRequested && (until is null || !until()))
        {
            RunFrame();
        }
    }

    /// <summary>Draws one more frame and returns its pixels (RGBA, top row first).</summary>
    public RgbaImage Capture()
    {
        _captureRequested = true;
        RunFrame();
        var image = _capture ?? new RgbaImage(0, 0, []);
        _capture = null;
        return image;
    }

    public void ToggleFullScreen()
    {
        if (!_open)
        {
            return;
        }

        // borderless on the current monitor: no mode switch, so it is quick and safe under any desktop
        Raylib.ToggleBorderlessWindowed();
    }

    private void DrawFrame()
    {
        if (!_open)
        {
            return;
        }

        Raylib.BeginDrawing();
        Rlgl.ClearColor(0, 0, 0, 255);
        if (!GlInfo.Clear(colour: true))
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }
        foreach (var layer in _layers)
        {
            try
            {
                layer.Draw();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        if (_captureRequested)
        {
            _captureRequested = false;
            _capture = ReadScreen();
        }

        DebugDraw.Expire();
        Raylib.EndDrawing();
        Pace();
        _frameMs.Add(_frameClock.Elapsed.TotalMilliseconds);
        _frameClock.Restart();
    }

    /// <summary>
    /// Sleeps until the next frame is due at <see cref="DesktopOptions.TargetFps"/>. The frames keep a
    /// steady cadence (each is due one period after the last was due, so waking a little early or
    /// late does not add up); a frame later than a whole period starts the cadence again.
    /// </summary>
    private void Pace()
    {
        if (Options.TargetFps <= 0)
        {
            return;
        }

        var period = Stopwatch.Frequency / Options.TargetFps;
        var now = Stopwatch.GetTimestamp();
        if (_nextFrameDue == 0 || now - _nextFrameDue > period)
        {
            _nextFrameDue = now;
        }

        _nextFrameDue += period;
        var ms = (int)((_nextFrameDue - now) * 1000 / Stopwatch.Frequency);
        if (ms > 0)
        {
            Thread.Sleep(ms);
        }
    }

    private static unsafe RgbaImage ReadScreen()
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            Marshal.Copy((nint)img.Data, bytes, 0, bytes.Length);
            return new RgbaImage(img.Width, img.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static unsafe void SetIcon(RgbaImage? icon)
    {
        if (icon is null)
        {
            return;
        }

        if (icon.Width <= 0 || icon.Height <= 0 || icon.Pixels.Length != icon.Width * icon.Height * 4)
        {
            Log.Warning($"[Window] icon of {icon.Width}x{icon.Height} with {icon.Pixels.Length} bytes is not RGBA; the default icon stays");
            return;
        }

        // raylib copies the pixels into the window system, so pinning them for the call is enough
        fixed (byte* p = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Saves a captured image as PNG.</summary>
    public static unsafe bool SavePng(RgbaImage image, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        fixed (byte* p = image.Pixels)
        {
            var img = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(img, full);
        }
    }

    public void Dispose()
    {
        Loop.Render -= DrawFrame;
        if (_open)
        {
            foreach (var layer in _layers.OfType<IDisposable>())
            {
                layer.Dispose();
            }

            Raylib.CloseWindow();
            _open = false;
        }
    }
}

/// <summary>Pixels read back from the window: RGBA bytes, top row first.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Pixels)
{
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
