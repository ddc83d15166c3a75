using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ragwork.Engine.Audio;
using Raylib_cs;

namespace Ragwork.Engine.Desktop.Audio;

/// <summary>What became of an output's sound device.</summary>
public enum AudioOutputState
{
    /// <summary>Not opened yet (it opens on the first frame).</summary>
    Closed,

    /// <summary>The mixer's samples go to the sound card.</summary>
    Streaming,

    /// <summary>No device: the mixer clocks itself and nothing is heard.</summary>
    Silent,
}

/// <summary>
/// Streams the engine's mixer to the sound card through one raylib audio stream (44.1 kHz,
/// stereo, 32-bit float). The mixing stays on the main thread, where the sources and transforms
/// live: before every frame and again after drawing, the main thread mixes enough frames to keep
/// a small ring about <see cref="StreamBufferFrames"/> frames ahead. raylib's audio thread only
/// copies out of that ring in its stream callback, so the two never share mutable game state.
/// An underrun (a long frame) plays a moment of silence and makes the ring keep a little more.
/// Without a device it logs <see cref="NoDeviceMessage"/> once and stays silent; the mixer then
/// advances itself, so the game behaves the same.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IInputSource, IDrawLayer, IDisposable
{
    public const string NoDeviceMessage = "[Audio] no sound device; the game runs silently";

    /// <summary>Frames mixed ahead at first: 23 ms at 44.1 kHz.</summary>
    public const int StreamBufferFrames = 1024;

    private const int MaxAheadFrames = 4096;
    private const int RingFrames = 8192;

    // raylib pans every stream at its centre with this gain per channel; undone so the mixer's levels reach the card
    private const float RaylibCentreGain = 0.6875f;

    private static AudioRing? _playing;
    private static bool _deviceMissing;

    private readonly AudioMixer _mixer;
    private AudioRing? _ring;
    private AudioStream _stream;
    private bool _ownsDevice;
    private long _missingSeen;

    public RaylibAudioOutput(AudioMixer mixer)
    {
        _mixer = mixer;
    }

    /// <summary>Registers an output for the main mixer with the window: it fills before each frame and after drawing.</summary>
    public static RaylibAudioOutput AttachTo(DesktopHost host, AudioMixer? mixer = null)
    {
        var output = new RaylibAudioOutput(mixer ?? AudioMixer.Main);
        host.AddInput(output);
        host.AddLayer(output);
        return output;
    }

    public AudioOutputState State { get; private set; }

    /// <summary>Frames kept mixed ahead of the sound card now.</summary>
    public int AheadFrames { get; private set; } = StreamBufferFrames;

    /// <summary>Frames the sound card found missing so far.</summary>
    public long MissingFrames => _ring?.MissingFrames ?? 0;

    /// <summary>After everything else is drawn.</summary>
    public int Order => 10_000;

    /// <summary>Opens the device and the stream; false (with one log line) when there is no device. Called by the first frame.</summary>
    public bool Open()
    {
        if (State != AudioOutputState.Closed)
        {
            return State == AudioOutputState.Streaming;
        }

        if (_playing is not null)
        {
            Log.Warning("[Audio] another output already plays; this one stays silent");
            State = AudioOutputState.Silent;
            return false;
        }

        if (!_deviceMissing && !Raylib.IsAudioDeviceReady())
        {
            AlsaQuiet.Apply();
            Raylib.InitAudioDevice();
            _ownsDevice = Raylib.IsAudioDeviceReady();
            _deviceMissing = !_ownsDevice;
        }

        if (_deviceMissing)
        {
            Log.Message(NoDeviceMessage);
            State = AudioOutputState.Silent;
            return false;
        }

        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            CloseDevice();
            Log.Message(NoDeviceMessage);
            State = AudioOutputState.Silent;
            return false;
        }

        _ring = new AudioRing(RingFrames);
        _mixer.ExternalClock = true;
        _ring.Fill(_mixer, AheadFrames);
        _playing = _ring;
        Raylib.SetAudioStreamCallback(_stream, &Pull);
        Raylib.SetAudioStreamVolume(_stream, 1f / RaylibCentreGain);
        Raylib.PlayAudioStream(_stream);
        State = AudioOutputState.Streaming;
        return true;
    }

    public void Poll()
    {
        if (State == AudioOutputState.Closed)
        {
            Open();
        }

        Pump();
    }

    public void Draw() => Pump();

    public void Dispose()
    {
        if (State == AudioOutputState.Streaming)
        {
            // unloading takes raylib's mixing lock, so the audio thread is out of the callback afterwards
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _playing = null;
            _ring = null;
            _mixer.ExternalClock = false;
            CloseDevice();
        }

        State = AudioOutputState.Closed;
    }

    private void Pump()
    {
        if (_ring is not { } ring)
        {
            return;
        }

        var missing = ring.MissingFrames;
        if (missing > _missingSeen)
        {
            // the card ran dry: keep more ahead from now on
            _missingSeen = missing;
            AheadFrames = Math.Min(MaxAheadFrames, AheadFrames + 256);
        }

        ring.Fill(_mixer, AheadFrames - ring.Buffered);
    }

    private void CloseDevice()
    {
        if (_ownsDevice)
        {
            Raylib.CloseAudioDevice();
            _ownsDevice = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var stereo = new Span<float>(buffer, (int)frames * 2);
        if (_playing is { } ring)
        {
            ring.Drain(stereo);
        }
        else
        {
            stereo.Clear();
        }
    }
}
