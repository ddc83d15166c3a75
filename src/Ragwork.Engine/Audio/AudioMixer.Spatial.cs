using System.Numerics;

namespace Ragwork.Engine.Audio;

public sealed partial class AudioMixer
{
    // a sound straight to one side still reaches the far ear a little, as it does a head
    private const float SpatialPanWidth = 0.8f;

    /// <summary>
    /// Left and right gains of a voice: 2D part panned by <paramref name="panStereo"/>, 3D part
    /// attenuated as minDistance / distance (clamped to [min, max]) and panned by the listener's right vector.
    /// </summary>
    internal static void Spatialise(Vector3 position, float blend, float minDistance, float maxDistance, float panStereo, float volume, Vector3 listenerPosition, Vector3 listenerRight, out float left, out float right)
    {
        var attenuation = 1f;
        var spatialPan = 0f;
        if (blend > 0f)
        {
            var d = position - listenerPosition;
            var distance = d.Length();
            var min = MathF.Max(minDistance, 0.001f);
            var max = MathF.Max(maxDistance, min);
            attenuation = min / Math.Clamp(distance, min, max);
            if (distance > 1e-4f)
            {
                spatialPan = Math.Clamp(Vector3.Dot(d / distance, listenerRight), -1f, 1f) * SpatialPanWidth;
            }
        }

        var gain = volume * ((1f - blend) + (blend * attenuation));
        var pan = (panStereo * (1f - blend)) + (spatialPan * blend);

        // balance law: the centre keeps both channels at full level, a side fades the other one out
        left = gain * (pan > 0f ? MathF.Cos(pan * MathF.PI * 0.5f) : 1f);
        right = gain * (pan < 0f ? MathF.Cos(-pan * MathF.PI * 0.5f) : 1f);
    }
}
