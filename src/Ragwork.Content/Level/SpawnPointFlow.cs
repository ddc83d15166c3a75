using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Content.Level;

/// <summary>
/// The level flow of a scene without quests: a dead or fallen-out player comes back at the
/// scene's spawn point, facing the way the spawn point faces, and the movable things return with it.
/// </summary>
public sealed class SpawnPointFlow : Behaviour, ILevelFlow
{
    public Transform? spawnPoint;

    /// <summary>Spawn the player at the spawn point when the scene starts, as a level does.</summary>
    public bool spawnOnStart = true;

    public CallbackList OnPlayerRespawn { get; } = new();

    public CallbackList OnSpawnPointUpdate { get; } = new();

    protected override void Awake() => LevelFlow.Current = this;

    protected override void OnDestroy()
    {
        if (LevelFlow.Current == this)
        {
            LevelFlow.Current = null;
        }
    }

    protected override void Start()
    {
        if (spawnOnStart && spawnPoint is not null && Player.instance is { } player)
        {
            player.SpawnAt(spawnPoint.Position);
        }
    }

    public void Respawn()
    {
        if (spawnPoint is null || Player.instance is not { } player)
        {
            Log.Warning("[SpawnPointFlow] no spawn point or player to respawn");
            return;
        }

        OnPlayerRespawn.Invoke();
        player.SpawnAt(spawnPoint.Position);
        if (player.cameraController is { } camera)
        {
            var e = spawnPoint.EulerAngles;
            camera.targetRotation = new System.Numerics.Vector3(camera.targetRotation.X, e.Y, 0f);
        }
    }

    public void OnGrab(GameObject grabObject)
    {
    }

    public void OnRelease(GameObject grabObject, bool moved)
    {
    }
}
