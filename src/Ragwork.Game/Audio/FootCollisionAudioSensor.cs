using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Physics;

namespace Ragwork.Audio;

/// <summary>
/// Sits on a foot and plays a light impact when the foot strikes something that is not the
/// character itself, at most one every <see cref="MinInterval"/> seconds, so a foot that
/// skids or chatters on the ground does not rattle.
/// </summary>
public sealed class FootCollisionAudioSensor : Behaviour
{
    /// <summary>Seconds of game time a foot stays quiet after a sound.</summary>
    public const float MinInterval = 0.3f;

    private AudioSource? _audioSource;

    /// <summary>Game time (s) of the last sound.</summary>
    public float lastPlayTime;

    /// <summary>The source on this object, mostly positional and at half volume.</summary>
    public AudioSource audioSource
    {
        get
        {
            if (_audioSource is null || _audioSource.IsDestroyed)
            {
                _audioSource = GetComponent<AudioSource>();
                if (_audioSource is null)
                {
                    // a foot built without a source still gets its steps
                    _audioSource = AddComponent<AudioSource>();
                    _audioSource.playOnAwake = false;
                }

                _audioSource.spatialBlend = 0.9f;
                _audioSource.volume = 0.5f;
            }

            return _audioSource;
        }
    }

    protected override void Start()
    {
        if (AudioController.Instance?.sfxGroup is not { } group)
        {
            Log.Warning($"[FootCollisionAudioSensor] {name}: no effects mixer group to play through");
            return;
        }

        audioSource.outputAudioMixerGroup = group;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Player"))
        {
            return;
        }

        var now = (float)Time.GameTime;
        if (now - lastPlayTime <= MinInterval)
        {
            return;
        }

        lastPlayTime = now;
        audioSource.PlayRandomClip(AudioController.Instance?.solidLightImpact);
    }
}
