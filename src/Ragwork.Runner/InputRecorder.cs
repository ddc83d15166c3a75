using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Storage;
using Ragwork.Input;
using Ragwork.UI;

namespace Ragwork.Runner;

/// <summary>
/// Writes the game as it is played as a recording (an input script of one step per frame, see
/// <see cref="InputScript"/>): each frame's length and the named controls as the game read them —
/// on-screen controls and devices alike, only the values that changed — its look drag, and the
/// camera requests, placings and knock-outs a script made. The file is written as the game goes
/// and flushed about once a second, so a long session costs little memory and a crash leaves all
/// but the last second readable; <see cref="Finish"/> closes it with the player's end positions.
/// Nothing but control values, frame times, the scene, the seed and the look sensitivity goes in.
/// </summary>
internal sealed class InputRecorder : IDisposable
{
    /// <summary>Stored settings that change what the same controls do; a replay uses the recorded ones.</summary>
    public static readonly IReadOnlyList<string> RecordedSettings = [CameraController.SensitivityKey, GameSettings.InvertLookKey];

    private const int FlushEveryFrames = 60;

    private readonly GameLoop _loop;
    private readonly ScriptPlayer? _script;
    private readonly StreamWriter _out;
    private readonly StringBuilder _line = new(256);
    private readonly HashSet<string> _axisNames = [];
    private readonly HashSet<string> _buttonNames = [];
    private readonly List<string> _axisOrder = [];
    private readonly List<string> _buttonOrder = [];
    private readonly Dictionary<string, float> _axes = [];
    private readonly Dictionary<string, bool> _buttons = [];
    private readonly Dictionary<string, string> _encoded = [];
    private readonly Action _onFrame;
    private readonly Action<float, float> _onCamera;
    private readonly Action<InputStep> _onStep;
    private (float Yaw, float Pitch)? _camera;
    private Vector3? _place;
    private Vector3? _kill;
    private double _seconds;
    private long _frames;
    private bool _finished;

    private InputRecorder(GameLoop loop, ScriptPlayer? script, StreamWriter output)
    {
        _loop = loop;
        _script = script;
        _out = output;
        _onFrame = OnFrame;
        _onCamera = (yaw, pitch) => _camera = (yaw, pitch);
        _onStep = s =>
        {
            _place = s.Place ?? _place;
            _kill = s.Kill ?? _kill;
        };
        loop.FrameDone += _onFrame;
        VirtualInput.CameraRequested += _onCamera;
        if (script is not null)
        {
            script.StepApplied += _onStep;
        }
    }

    /// <summary>Frames written so far.</summary>
    public long Frames => _frames;

    public string Path { get; private init; } = string.Empty;

    /// <summary>
    /// Starts recording into a new file (replacing a regular file that is there) from the next frame
    /// on: call it after the scene is loaded and before the first frame runs. Throws IOException or
    /// UnauthorizedAccessException when the file cannot be written; an empty name, a folder, or
    /// anything there that is not a regular file (a device, a FIFO) is refused and left as it is.
    /// The file is written in place, not beside it, so that a crash still leaves what was recorded.
    /// </summary>
    public static InputRecorder Start(string path, string scene, int seed, GameLoop loop, ScriptPlayer? script = null)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new IOException("it needs a file name");
        }

        var full = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.EndsInDirectorySeparator(path) || System.IO.Path.GetFileName(full).Length == 0)
        {
            throw new IOException("it names a folder, not a file");
        }

        var (kind, _) = FileKinds.Of(full);
        if (!FileKinds.IsRegularOrMissing(kind))
        {
            throw new IOException($"it is {FileKinds.Describe(kind)}, not a regular file; it is left as it is");
        }

        if (System.IO.Path.GetDirectoryName(full) is { } dir)
        {
            Directory.CreateDirectory(dir);
        }

        var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        var output = new StreamWriter(stream, new UTF8Encoding(false), 1 << 16);
        var recorder = new InputRecorder(loop, script, output) { Path = full };
        recorder.WriteHeader(scene, seed);
        return recorder;
    }

    /// <summary>Closes the recording with the player's positions now; later frames are not recorded. Safe to call twice.</summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        Unhook();
        var b = _line.Clear();
        b.Append("\n],\"end\":{\"frames\":").Append(_frames.ToString(CultureInfo.InvariantCulture));
        b.Append(",\"seconds\":").Append(_seconds.ToString("R", CultureInfo.InvariantCulture));
        b.Append(",\"player\":");
        var player = Player.instance;
        if (player is null || player.IsDestroyed)
        {
            b.Append("null");
        }
        else
        {
            b.Append("{\"root\":");
            Triple(b, player.transform.Position);
            b.Append(",\"head\":");
            Part(b, player.head);
            b.Append(",\"hips\":");
            Part(b, player.pelvis);
            b.Append('}');
        }

        b.Append("}}\n");
        try
        {
            _out.Write(b);
            _out.Flush();
        }
        catch (IOException e)
        {
            Log.Error($"[Recording] cannot finish '{Path}': {e.Message}; it reads up to its last whole frame");
        }
        finally
        {
            try
            {
                _out.Dispose();
            }
            catch (IOException)
            {
                // already reported: the data that could be written is on disk
            }
        }
    }

    public void Dispose() => Finish();

    private void Unhook()
    {
        _loop.FrameDone -= _onFrame;
        VirtualInput.CameraRequested -= _onCamera;
        if (_script is not null)
        {
            _script.StepApplied -= _onStep;
        }
    }

    private void WriteHeader(string scene, int seed)
    {
        var b = _line.Clear();
        b.Append("{\"recording\":{\"version\":").Append(InputScript.RecordingVersion.ToString(CultureInfo.InvariantCulture));
        b.Append(",\"scene\":").Append(JsonSerializer.Serialize(scene));
        b.Append(",\"seed\":").Append(seed.ToString(CultureInfo.InvariantCulture));
        b.Append(",\"settings\":{");
        var first = true;
        foreach (var key in RecordedSettings)
        {
            if (ReplayCheck.RecordedValue(key) is not { } value)
            {
                continue;
            }

            b.Append(first ? string.Empty : ",").Append(Encoded(key)).Append(':');
            Number(b, value);
            first = false;
        }

        b.Append("}},\"steps\":[");
        _out.Write(b);
        _out.Flush();
    }

    private void OnFrame()
    {
        var b = _line.Clear();
        b.Append(_frames == 0 ? "\n" : ",\n");
        b.Append("{\"at\":");
        Span<char> at = stackalloc char[32];
        Math.Round(_seconds, 4).TryFormat(at, out var atLength, "0.####", CultureInfo.InvariantCulture);
        b.Append(at[..atLength]);
        b.Append(",\"dt\":");
        Number(b, Time.UnscaledDeltaTime);

        // names met for the first time join the end of the list, so the order stays put
        VirtualInput.CollectNames(_axisNames, _buttonNames);
        Sync(_axisNames, _axisOrder);
        Sync(_buttonNames, _buttonOrder);

        var any = false;
        foreach (var name in _axisOrder)
        {
            var v = VirtualInput.GetAxis(name);
            if (_axes.TryGetValue(name, out var was) && was.Equals(v))
            {
                continue;
            }

            _axes[name] = v;
            b.Append(any ? "," : ",\"axes\":{").Append(Encoded(name)).Append(':');
            Number(b, v);
            any = true;
        }

        b.Append(any ? "}" : string.Empty);
        any = false;
        foreach (var name in _buttonOrder)
        {
            var v = VirtualInput.GetButton(name);
            if (_buttons.TryGetValue(name, out var was) && was == v)
            {
                continue;
            }

            _buttons[name] = v;
            b.Append(any ? "," : ",\"buttons\":{").Append(Encoded(name)).Append(':').Append(v ? "true" : "false");
            any = true;
        }

        b.Append(any ? "}" : string.Empty);
        var look = VirtualInput.LookDragThisFrame;
        if (look != Vector2.Zero)
        {
            b.Append(",\"look\":{\"dx\":");
            Number(b, look.X);
            b.Append(",\"dy\":");
            Number(b, look.Y);
            b.Append('}');
        }

        if (_camera is { } cam)
        {
            b.Append(",\"camera\":{\"yaw\":");
            Number(b, cam.Yaw);
            b.Append(",\"pitch\":");
            Number(b, cam.Pitch);
            b.Append('}');
            _camera = null;
        }

        if (_place is { } place)
        {
            b.Append(",\"place\":");
            Triple(b, place);
            _place = null;
        }

        if (_kill is { } kill)
        {
            b.Append(",\"kill\":");
            Triple(b, kill);
            _kill = null;
        }

        b.Append('}');
        _out.Write(b);
        _seconds += Time.UnscaledDeltaTime;
        _frames++;
        if (_frames % FlushEveryFrames == 0)
        {
            try
            {
                _out.Flush();
            }
            catch (IOException e)
            {
                // a full disk ends the recording, not the game
                Log.Error($"[Recording] cannot write '{Path}': {e.Message}; recording stopped");
                _finished = true;
                Unhook();
            }
        }
    }

    private static void Sync(HashSet<string> names, List<string> order)
    {
        if (names.Count == order.Count)
        {
            return;
        }

        foreach (var n in names)
        {
            if (!order.Contains(n))
            {
                order.Add(n);
            }
        }
    }

    private string Encoded(string name)
    {
        if (!_encoded.TryGetValue(name, out var e))
        {
            e = JsonSerializer.Serialize(name);
            _encoded[name] = e;
        }

        return e;
    }

    private static void Part(StringBuilder b, Transform? t)
    {
        if (t is null || t.IsDestroyed)
        {
            b.Append("null");
        }
        else
        {
            Triple(b, t.Position);
        }
    }

    private static void Triple(StringBuilder b, Vector3 v)
    {
        b.Append('[');
        Number(b, v.X);
        b.Append(',');
        Number(b, v.Y);
        b.Append(',');
        Number(b, v.Z);
        b.Append(']');
    }

    /// <summary>The shortest text that reads back as the same float, so a replay gets the exact value.</summary>
    private static void Number(StringBuilder b, float v)
    {
        Span<char> buf = stackalloc char[32];
        if (!float.IsFinite(v))
        {
            v = 0f;
        }

        v.TryFormat(buf, out var n, default, CultureInfo.InvariantCulture);
        b.Append(buf[..n]);
    }
}
