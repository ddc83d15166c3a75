using System.Numerics;

namespace Ragwork.Engine.Audio;

public sealed partial class AudioMixer
{
    // below the knee the limiter is exactly transparent; above it the level bends softly toward the ceiling
    private const float LimiterKnee = 0.75f;
    private const float LimiterCeiling = 0.98f;

    // the gain holds through the troughs of anything above 20 Hz, so a loud steady tone is scaled, not flattened
    private const int LimiterHoldFrames = SampleRate / 20;

    // 5 ms glide for group and master volumes: quick to follow a slider, too slow to click
    private static readonly float GainGlide = 1f - MathF.Exp(-1f / (0.005f * SampleRate));
    private static readonly float LimiterRelease = MathF.Exp(-1f / (0.08f * SampleRate));

    private readonly float[] _scratch = new float[BlockFrames * 2];
    private float _masterGain = 1f;
    private float _limiterEnv;
    private int _limiterHold;
    private float _blockPeak;

    /// <summary>
    /// Mixes the next <c>stereo.Length / 2</c> frames into <paramref name="stereo"/> (interleaved
    /// left, right; overwritten) and advances every voice by that much.
    /// </summary>
    public void Render(Span<float> stereo)
    {
        if (stereo.Length % 2 != 0)
        {
            throw new ArgumentException("a stereo buffer holds whole frames (left, right pairs)", nameof(stereo));
        }

        SyncLoop();
        var peak = 0f;
        while (!stereo.IsEmpty)
        {
            var n = Math.Min(stereo.Length, BlockFrames * 2);
            RenderBlock(stereo[..n]);
            peak = MathF.Max(peak, _blockPeak);
            stereo = stereo[n..];
        }

        Peak = peak;
    }

    private void RenderBlock(Span<float> output)
    {
        var frames = output.Length / 2;
        FramesRendered += frames;
        var paused = _loop is { Paused: true };
        if (IsIdle(paused))
        {
            // nothing sounds: settle every glide and let the limiter's memory fade as it would
            output.Clear();
            foreach (var g in _groups)
            {
                g.Gain = g.TargetGain;
            }

            _masterGain = Master.TargetGain * AudioListener.volume;
            _limiterEnv = _limiterEnv < 1e-9f ? 0f : _limiterEnv * MathF.Pow(LimiterRelease, frames);
            _limiterHold = 0;
            _blockPeak = 0f;
            return;
        }

        foreach (var g in _groups)
        {
            g.Bus.AsSpan(0, output.Length).Clear();
        }

        var listenerPosition = Vector3.Zero;
        var listenerRight = Vector3.UnitX;
        if (AudioListener.Find(_loop) is { } listener)
        {
            listenerPosition = listener.transform.Position;
            listenerRight = listener.transform.Right;
        }

        foreach (var v in _voices)
        {
            if (v.State is not (VoiceState.Free or VoiceState.Paused) && !(paused && HeldSilent(v)))
            {
                MixVoice(v, frames, listenerPosition, listenerRight, paused && Held(v));
            }
        }

        var master = Master.Bus;
        for (var i = 1; i < _groups.Count; i++)
        {
            var g = _groups[i];
            g.Gain = SumInto(g.Bus, master, frames, g.Gain, g.TargetGain);
        }

        FinishMaster(master, output, frames);
    }

    private bool IsIdle(bool paused)
    {
        foreach (var v in _voices)
        {
            if (v.State is not (VoiceState.Free or VoiceState.Paused) && !(paused && HeldSilent(v)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A playing voice of the game, which a paused game holds: it fades out over one block like a
    /// paused source, then stays where it is, and fades back in when the game resumes. Voices that
    /// are stopping finish; the interface's sources (<see cref="AudioSource.ignorePause"/>) play on.
    /// </summary>
    private static bool Held(Voice v) => v.State == VoiceState.Playing && v.Source is not { ignorePause: true };

    /// <summary>Held and already silent (or not begun): nothing to mix, and its place in the clip stays.</summary>
    private static bool HeldSilent(Voice v) => Held(v) && (v.Fresh || (v.GainL == 0f && v.GainR == 0f));

    private void MixVoice(Voice v, int frames, Vector3 listenerPosition, Vector3 listenerRight, bool held)
    {
        var clip = v.Clip!;
        float targetL, targetR;
        double step;
        bool loop;
        AudioMixerGroup group;
        if (v.Source is { } source)
        {
            if (source.IsDestroyed)
            {
                v.Clear();
                return;
            }

            var volume = source.mute ? 0f : source.volume * v.VolumeScale;
            Spatialise(source.transform.Position, source.spatialBlend, source.minDistance, source.maxDistance, source.panStereo, volume, listenerPosition, listenerRight, out targetL, out targetR);
            step = source.pitch * (double)clip.frequency / SampleRate;
            loop = v.IsMain && source.loop;
            group = ResolveGroup(source);
        }
        else
        {
            if (v.State == VoiceState.Stopping)
            {
                targetL = 0f;
                targetR = 0f;
            }
            else
            {
                Spatialise(v.Point, 1f, 1f, 500f, 0f, v.VolumeScale, listenerPosition, listenerRight, out targetL, out targetR);
            }

            step = v.Step;
            loop = v.Loop;
            group = v.Group ?? Master;
        }

        if (held || v.State is VoiceState.Pausing or VoiceState.Stopping)
        {
            targetL = 0f;
            targetR = 0f;
        }

        if (v.Fresh)
        {
            // a new sound starts at full level: ramping it in would blunt its attack
            v.GainL = targetL;
            v.GainR = targetR;
            v.Fresh = false;
        }

        var ended = MixSamples(v, clip, group.Bus, frames, step, loop, targetL, targetR);
        v.GainL = targetL;
        v.GainR = targetR;
        if (ended || v.State == VoiceState.Stopping)
        {
            v.Clear();
        }
        else if (v.State == VoiceState.Pausing)
        {
            v.State = VoiceState.Paused;
        }
    }

    /// <summary>Resamples the clip into the bus with a linear gain ramp; true when a one-off clip ran out.</summary>
    private static bool MixSamples(Voice v, AudioClip clip, float[] bus, int frames, double step, bool loop, float targetL, float targetR)
    {
        var data = clip.Buffer;
        var n = clip.samples;
        var stereo = clip.channels == 2;
        var gl = v.GainL;
        var gr = v.GainR;
        var dl = (targetL - gl) / frames;
        var dr = (targetR - gr) / frames;
        var pos = v.Position;
        var f = 0;
        while (f < frames)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    v.Position = pos;
                    return true;
                }

                pos %= n;
            }

            // the run of frames whose two neighbours both lie inside the clip needs no wrap checks
            var run = step > 0 ? (int)Math.Min(frames - f, Math.Floor((n - 1 - pos) / step)) : frames - f;
            if (run > 0)
            {
                if (stereo)
                {
                    MixStereoRun(data, bus, f, run, ref pos, step, ref gl, ref gr, dl, dr);
                }
                else
                {
                    MixMonoRun(data, bus, f, run, ref pos, step, ref gl, ref gr, dl, dr);
                }

                f += run;
                continue;
            }

            // a frame next to the clip's end: its right neighbour may be the first sample (or silence after a one-off)
            var i0 = (int)pos;
            var i1 = i0 + 1;
            var t = (float)(pos - i0);
            gl += dl;
            gr += dr;
            if (stereo)
            {
                var l1 = i1 < n ? data[i1 * 2] : loop ? data[0] : 0f;
                var r1 = i1 < n ? data[(i1 * 2) + 1] : loop ? data[1] : 0f;
                bus[f * 2] += (data[i0 * 2] + ((l1 - data[i0 * 2]) * t)) * gl;
                bus[(f * 2) + 1] += (data[(i0 * 2) + 1] + ((r1 - data[(i0 * 2) + 1]) * t)) * gr;
            }
            else
            {
                var b = i1 < n ? data[i1] : loop ? data[0] : 0f;
                var x = data[i0] + ((b - data[i0]) * t);
                bus[f * 2] += x * gl;
                bus[(f * 2) + 1] += x * gr;
            }

            pos += step;
            f++;
        }

        v.Position = loop && pos >= n ? pos % n : pos;
        return !loop && pos >= n;
    }

    private static void MixMonoRun(float[] data, float[] bus, int from, int count, ref double pos, double step, ref float gl, ref float gr, float dl, float dr)
    {
        var p = pos;
        var l = gl;
        var r = gr;
        for (var f = from; f < from + count; f++)
        {
            var i0 = (int)p;
            var a = data[i0];
            var x = a + ((data[i0 + 1] - a) * (float)(p - i0));
            l += dl;
            r += dr;
            bus[f * 2] += x * l;
            bus[(f * 2) + 1] += x * r;
            p += step;
        }

        pos = p;
        gl = l;
        gr = r;
    }

    private static void MixStereoRun(float[] data, float[] bus, int from, int count, ref double pos, double step, ref float gl, ref float gr, float dl, float dr)
    {
        var p = pos;
        var l = gl;
        var r = gr;
        for (var f = from; f < from + count; f++)
        {
            var i0 = (int)p;
            var t = (float)(p - i0);
            var k = i0 * 2;
            var a = data[k];
            var b = data[k + 1];
            l += dl;
            r += dr;
            bus[f * 2] += (a + ((data[k + 2] - a) * t)) * l;
            bus[(f * 2) + 1] += (b + ((data[k + 3] - b) * t)) * r;
            p += step;
        }

        pos = p;
        gl = l;
        gr = r;
    }

    private static float SumInto(float[] bus, float[] master, int frames, float gain, float target)
    {
        if (gain == target)
        {
            if (gain != 0f)
            {
                for (var i = 0; i < frames * 2; i++)
                {
                    master[i] += bus[i] * gain;
                }
            }

            return gain;
        }

        for (var f = 0; f < frames; f++)
        {
            gain = Glide(gain, target);
            master[f * 2] += bus[f * 2] * gain;
            master[(f * 2) + 1] += bus[(f * 2) + 1] * gain;
        }

        return gain;
    }

    private static float Glide(float gain, float target)
    {
        gain += (target - gain) * GainGlide;
        return MathF.Abs(target - gain) < 1e-6f ? target : gain;
    }

    private void FinishMaster(float[] master, Span<float> output, int frames)
    {
        var target = Master.TargetGain * AudioListener.volume;
        var gain = _masterGain;
        var env = _limiterEnv;
        var hold = _limiterHold;
        var peak = 0f;
        for (var f = 0; f < frames; f++)
        {
            if (gain != target)
            {
                gain = Glide(gain, target);
            }

            var l = master[f * 2] * gain;
            var r = master[(f * 2) + 1] * gain;
            var level = MathF.Max(MathF.Abs(l), MathF.Abs(r));

            // instant attack, hold, slow release: no sample gets past the curve, and the gain recovers smoothly
            if (level >= env * 0.97f)
            {
                env = MathF.Max(env, level);
                hold = LimiterHoldFrames;
            }
            else if (hold > 0)
            {
                hold--;
            }
            else
            {
                env *= LimiterRelease;
            }

            if (env > LimiterKnee)
            {
                var bent = LimiterKnee + ((LimiterCeiling - LimiterKnee) * MathF.Tanh((env - LimiterKnee) / (LimiterCeiling - LimiterKnee)));
                var g = bent / env;
                l *= g;
                r *= g;
            }

            output[f * 2] = l;
            output[(f * 2) + 1] = r;
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }

        _masterGain = gain;
        _limiterEnv = env < 1e-9f ? 0f : env;
        _limiterHold = hold;
        _blockPeak = peak;
    }
}
