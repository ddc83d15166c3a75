using System.Numerics;

namespace Ragwork.Engine.Audio;

public sealed partial class AudioMixer
{
    // a stall longer than this is skipped rather than mixed in one go
    private const int MaxAdvanceFrames = SampleRate * 2;

    private readonly Voice[] _voices;
    private readonly Action _onLoopRendered;
    private GameLoop? _loop;
    private long _clockFrame = -1;
    private long _nextOrder;

    /// <summary>Voices sounding now (playing, paused, or fading out).</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
            {
                if (v.State != VoiceState.Free)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Mixes and discards this many frames, exactly as an output pulling them would.</summary>
    public void Advance(int frames)
    {
        SyncLoop();
        var peak = 0f;
        while (frames > 0)
        {
            var n = Math.Min(frames, BlockFrames);
            var block = _scratch.AsSpan(0, n * 2);
            RenderBlock(block);
            peak = MathF.Max(peak, _blockPeak);
            frames -= n;
        }

        Peak = peak;
    }

    /// <summary>Starts a voice; returns its index (and generation), or −1 when the clip is unusable.</summary>
    internal int StartVoice(AudioClip clip, AudioSource? source, bool isMain, float volumeScale, double startFrame, Vector3 point, AudioMixerGroup? group, out int generation)
    {
        generation = 0;
        if (clip.samples == 0)
        {
            return -1;
        }

        Bind(source?.Owner?.Loop ?? (GameLoop.HasCurrent ? GameLoop.Current : null));
        var index = FindFreeVoice();
        var v = _voices[index];
        if (v.State != VoiceState.Free)
        {
            v.Clear();
        }

        v.State = VoiceState.Playing;
        v.Clip = clip;
        v.Source = source;
        v.IsMain = isMain;
        v.Position = Math.Clamp(startFrame, 0, clip.samples - 1);
        v.VolumeScale = volumeScale;
        v.Point = point;
        v.Group = group is not null && group.audioMixer == this ? group : Master;
        v.Step = (double)clip.frequency / SampleRate;
        v.Loop = false;
        v.GainL = 0f;
        v.GainR = 0f;
        v.Fresh = true;
        v.Order = _nextOrder++;
        generation = v.Generation;
        return index;
    }

    internal Voice? VoiceAt(int index, int generation) =>
        index >= 0 && index < _voices.Length && _voices[index].Generation == generation && _voices[index].State != VoiceState.Free
            ? _voices[index]
            : null;

    /// <summary>Detaches a voice from its source and fades it out over one block.</summary>
    internal void StopVoice(Voice v)
    {
        if (v.State is VoiceState.Free or VoiceState.Stopping)
        {
            return;
        }

        if (v.State == VoiceState.Paused || v.Fresh || (v.GainL == 0f && v.GainR == 0f))
        {
            // nothing has sounded yet, or it is already silent: no fade needed
            v.Clear();
            return;
        }

        if (v.Source is { } s)
        {
            v.Group = ResolveGroup(s);
            v.Step = s.pitch * (double)v.Clip!.frequency / SampleRate;
            v.Loop = v.IsMain && s.loop;
        }

        v.Source = null;
        v.IsMain = false;
        v.State = VoiceState.Stopping;
    }

    internal void StopVoicesOf(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source)
            {
                StopVoice(v);
            }
        }
    }

    internal void PauseVoicesOf(AudioSource source, bool pause)
    {
        foreach (var v in _voices)
        {
            if (v.Source != source)
            {
                continue;
            }

            if (pause && v.State == VoiceState.Playing)
            {
                // a voice that has not sounded yet has nothing to fade
                v.State = v.Fresh ? VoiceState.Paused : VoiceState.Pausing;
            }
            else if (!pause && v.State is VoiceState.Paused or VoiceState.Pausing)
            {
                v.State = VoiceState.Playing;
            }
        }
    }

    /// <summary>True when any voice of the source plays (not paused).</summary>
    internal bool IsPlayingAny(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source && v.State == VoiceState.Playing)
            {
                return true;
            }
        }

        return false;
    }

    private int FindFreeVoice()
    {
        var oldestOneShot = -1;
        var oldest = 0;
        for (var i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            if (v.State == VoiceState.Free)
            {
                return i;
            }

            if (!v.IsMain && (oldestOneShot < 0 || v.Order < _voices[oldestOneShot].Order))
            {
                oldestOneShot = i;
            }

            if (v.Order < _voices[oldest].Order)
            {
                oldest = i;
            }
        }

        return oldestOneShot >= 0 ? oldestOneShot : oldest;
    }

    private AudioMixerGroup ResolveGroup(AudioSource s) =>
        s.outputAudioMixerGroup is { } g && g.audioMixer == this ? g : Master;

    /// <summary>Follows the loop the sounds are played in: a new loop is a new run, so the old one's voices and log go.</summary>
    private void Bind(GameLoop? loop)
    {
        if (loop is null || ReferenceEquals(loop, _loop))
        {
            return;
        }

        Unbind();
        _loop = loop;
        loop.Render += _onLoopRendered;
    }

    private void Unbind()
    {
        if (_loop is not null)
        {
            _loop.Render -= _onLoopRendered;
            _loop = null;
        }

        foreach (var v in _voices)
        {
            if (v.State != VoiceState.Free)
            {
                v.Clear();
            }
        }

        _plays.Clear();
        _playCounts.Clear();
        TotalPlays = 0;
        _clockFrame = -1;
    }

    /// <summary>A loop constructed since the sounds started makes their sources stale.</summary>
    private void SyncLoop()
    {
        if (_loop is not null && (!GameLoop.HasCurrent || !ReferenceEquals(GameLoop.Current, _loop)))
        {
            Unbind();
        }
    }

    /// <summary>After every frame's drawing: without an output, advance by the real time that passed.</summary>
    private void OnLoopRendered()
    {
        if (_externalClock)
        {
            return;
        }

        var now = (long)Math.Floor(Time.RealTimeSinceStartup * SampleRate);
        if (_clockFrame < 0 || now < _clockFrame)
        {
            _clockFrame = now;
            return;
        }

        var frames = now - _clockFrame;
        _clockFrame = now;
        Advance((int)Math.Min(frames, MaxAdvanceFrames));
    }
}
