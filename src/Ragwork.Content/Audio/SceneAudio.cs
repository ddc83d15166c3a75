using Ragwork.Audio;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Input;

namespace Ragwork.Content.Audio;

/// <summary>The scene's sound controller, with the bank's effect clips and the game's mixer.</summary>
public static class SceneAudio
{
    public const string ObjectName = "AudioController";

    /// <summary>Creates the scene's <see cref="AudioController"/> with effects on.</summary>
    public static AudioController Add()
    {
        var go = new GameObject(ObjectName);

        // built inactive, so the controller is complete when it registers itself
        go.SetActive(false);
        var audio = go.AddComponent<AudioController>();
        audio.solidLightImpact = [.. SoundBank.Footsteps.Select(SoundBank.Get)];
        audio.stickIn = SoundBank.Get(SoundBank.GrabClick);
        audio.stickOut = SoundBank.Get(SoundBank.GrabRelease);
        audio.hint = SoundBank.Get(SoundBank.HintChime);
        audio.sfxAudioMixer = AudioMixer.Main;

        // the mixer outlives scenes: a scene left while muted must not keep the next one silent
        audio.SetMuteSFX(false);
        go.SetActive(true);
        return audio;
    }
}
