namespace Ragwork.Engine.Audio;

/// <summary>
/// The ears of the game, usually on the camera. 3D sounds are attenuated by their distance to
/// this object and panned by its right vector (a sound on the listener's right is louder in the
/// right channel). With several enabled, the last one enabled listens; with none, the ears sit at
/// the origin looking along +z.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> Enabled = [];
    private static float _volume = 1f;

    /// <summary>Master volume of everything heard, 0–1.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    protected internal override void OnEnable()
    {
        Enabled.Remove(this);
        Enabled.Add(this);
    }

    protected internal override void OnDisable() => Enabled.Remove(this);

    protected internal override void OnDestroy() => Enabled.Remove(this);

    /// <summary>The listener of a loop: the last enabled one still live in it.</summary>
    internal static AudioListener? Find(GameLoop? loop)
    {
        for (var i = Enabled.Count - 1; i >= 0; i--)
        {
            var l = Enabled[i];
            if (l.IsDestroyed || l.Owner!.Loop != loop)
            {
                // left over from a loop that has gone
                if (l.IsDestroyed || loop is not null)
                {
                    Enabled.RemoveAt(i);
                }

                continue;
            }

            if (l.isActiveAndEnabled)
            {
                return l;
            }
        }

        return null;
    }
}
