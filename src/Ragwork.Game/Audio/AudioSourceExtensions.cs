using Ragwork.Engine;
using Ragwork.Engine.Audio;

namespace Ragwork.Audio;

public static class AudioSourceExtensions
{
    /// <summary>
    /// Plays one of the clips, picked uniformly at random, once on top of whatever the source
    /// already plays; nothing for an empty list.
    /// </summary>
    public static void PlayRandomClip(this AudioSource? audioSource, IReadOnlyList<AudioClip?>? clips)
    {
        if (clips is null || clips.Count == 0)
        {
            return;
        }

        if (audioSource is null || audioSource.IsDestroyed)
        {
            Log.Warning("[Audio] no source to play a random clip on");
            return;
        }

        audioSource.PlayOneShot(clips[Rand.Range(0, clips.Count)]);
    }
}
