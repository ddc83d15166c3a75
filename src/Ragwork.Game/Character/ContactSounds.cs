using Ragwork.Engine;

namespace Ragwork.Character;

/// <summary>What the body needs of the scene's sound controller: it may come after the character.</summary>
public interface IContactSoundHost
{
    bool mute { get; }

    /// <summary>Adds a collision sound sensor to a body part.</summary>
    void AddCollisionSound(GameObject part);

    /// <summary>Adds a footstep sound sensor to a foot unless it has one.</summary>
    void AddFootSound(GameObject foot);
}

/// <summary>The live sound controller of the scene, if there is one.</summary>
public static class ContactSounds
{
    static ContactSounds() => StaticState.Register(() => Host = null, ResetWhen.LoopCreatedOrDisposed);

    public static IContactSoundHost? Host { get; set; }
}
