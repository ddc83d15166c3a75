using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Audio;

namespace Ragwork.Audio;

/// <summary>
/// The scene's sound effects: the effects mixer that mutes them as a whole, the shared clips
/// (impacts, grab and release, hint) and the mute state. While it lives it is the body's sound
/// host, so the character's parts get their sound sensors from it.
/// </summary>
public sealed class AudioController : Behaviour, IContactSoundHost
{
    /// <summary>The mixer level of muted effects, in dB.</summary>
    public const float MutedDb = -80f;

    public static AudioController? Instance;

    static AudioController() => StaticState.Register(() => Instance = null, ResetWhen.LoopCreatedOrDisposed);

    public bool mute;

    /// <summary>Light impacts, one of which a foot plays when it strikes something.</summary>
    public AudioClip[] solidLightImpact = [];

    /// <summary>A hand takes hold.</summary>
    public AudioClip? stickIn;

    /// <summary>A hand lets go.</summary>
    public AudioClip? stickOut;

    /// <summary>The effects mixer; its exposed "sfx_volume" sets the effects' level in dB.</summary>
    public AudioMixer? sfxAudioMixer;

    /// <summary>The chime of a hint coming up in the level's interface.</summary>
    public AudioClip? hint;

    bool IContactSoundHost.mute => mute;

    /// <summary>The mixer group every effect source plays through, or null without a mixer.</summary>
    public AudioMixerGroup? sfxGroup => sfxAudioMixer?.FindGroup(AudioMixer.SfxGroup);

    protected override void Awake()
    {
        Instance = this;
        ContactSounds.Host = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }

        if (ContactSounds.Host == this)
        {
            ContactSounds.Host = null;
        }
    }

    /// <summary>Mutes every effect at once through the mixer (−80 dB), or restores the player's effects volume (<see cref="UI.GameSettings.EffectsVolumeDb"/>).</summary>
    public void SetMuteSFX(bool value)
    {
        mute = value;
        if (sfxAudioMixer is null)
        {
            Log.Warning("[AudioController] no effects mixer to mute");
            return;
        }

        if (!sfxAudioMixer.SetFloat(AudioMixer.SfxVolume, value ? MutedDb : UI.GameSettings.EffectsVolumeDb))
        {
            Log.Warning($"[AudioController] the mixer {sfxAudioMixer.name} has no \"{AudioMixer.SfxVolume}\" parameter");
        }
    }

    public void AddCollisionSound(GameObject part)
    {
        if (part.GetComponent<CollisionAudioSensor>() is null)
        {
            part.AddComponent<CollisionAudioSensor>();
        }
    }

    public void AddFootSound(GameObject foot)
    {
        if (foot.GetComponent<FootCollisionAudioSensor>() is null)
        {
            foot.AddComponent<FootCollisionAudioSensor>();
        }
    }
}
