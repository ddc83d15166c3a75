using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>
/// What the character and the respawnable objects need of the level that runs them: where a
/// dead player goes back to, and the callback lists that re-base and respawn the world.
/// </summary>
public interface ILevelFlow
{
    /// <summary>Runs on every player respawn.</summary>
    CallbackList OnPlayerRespawn { get; }

    /// <summary>Runs whenever the spawn point changes.</summary>
    CallbackList OnSpawnPointUpdate { get; }

    /// <summary>Spawns the player at the current spawn point.</summary>
    void Respawn();

    void OnGrab(GameObject grabObject);

    void OnRelease(GameObject grabObject, bool moved);
}

/// <summary>The level of the loaded scene, if it has one.</summary>
public static class LevelFlow
{
    static LevelFlow() => StaticState.Register(() => Current = null, ResetWhen.LoopCreatedOrDisposed);

    public static ILevelFlow? Current { get; set; }

    public static bool Exists => Current is Behaviour { IsDestroyed: false } or not Behaviour and not null;
}
