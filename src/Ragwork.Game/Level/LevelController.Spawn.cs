using System.Numerics;
using Ragwork.Character;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Input;
using Ragwork.Meta;

namespace Ragwork.Level;

// The spawn point: spawning, respawning and teleporting the player.
public sealed partial class LevelController
{
    /// <summary>Moves the spawn point: every bound respawnable takes its present placement as its base, and the level is saved.</summary>
    public void SetSpawnPoint(Transform target) => SetSpawnPoint(target, placingPlayer: false);

    // A spawn saves before it places the player: the save then records the spawn point's place
    // and view, not the place the player died at.
    private void SetSpawnPoint(Transform target, bool placingPlayer)
    {
        if (target is null || target.IsDestroyed)
        {
            Log.Warning(LogPrefix + "no spawn point to set");
            return;
        }

        var moved = checkpointSpawn != target;
        checkpointSpawn = target;
        OnSpawnPointUpdate.Invoke();
        if (placingPlayer)
        {
            SaveManager.Instance?.Save(target.Position, target.EulerAngles);
        }
        else
        {
            SaveManager.Instance?.Save();
        }

        if (moved)
        {
            LevelTelemetry.Raise("spawnPoint", currentStep, target.name);
        }
    }

    /// <summary>
    /// Spawns the player at a spawn point: the world first returns to its recorded bases, which
    /// are then recorded again at the new point, so respawned objects keep their places as base.
    /// </summary>
    public void SpawnPlayerAt(Transform target)
    {
        if (target is null || target.IsDestroyed)
        {
            Log.Warning(LogPrefix + "no spawn point to spawn the player at");
            return;
        }

        OnPlayerRespawn.Invoke();
        SetSpawnPoint(target, placingPlayer: true);
        if (Player.instance is not { } player)
        {
            return;
        }

        player.Release(0.5f);
        player.SpawnAt(target.Position);
        AimCamera(player, target.EulerAngles);
    }

    /// <summary>Places the player's root at a position and rotation (Euler degrees); no callbacks, no save.</summary>
    public void SpawnPlayerAt(Vector3 position, Vector3 rotation)
    {
        if (Player.instance is not { } player)
        {
            return;
        }

        player.Release(0.5f);
        player.transform.SetPositionAndRotation(position, EulerMath.FromEuler(rotation));
        AimCamera(player, rotation);
    }

    /// <summary>Puts the player back at the current spawn point; also ends a death that is still waiting for its respawn.</summary>
    public void Respawn()
    {
        // one death, one respawn: whatever respawns the player first takes the place of the
        // respawn a kill scheduled
        Player.instance?.CancelPendingRespawn();
        LevelTelemetry.Raise("respawn", currentStep);
        if (checkpointSpawn is { IsDestroyed: false } spawn)
        {
            SpawnPlayerAt(spawn);
        }
        else
        {
            Log.Warning(LogPrefix + "no spawn point to respawn the player at");
        }

        onRespawn.Invoke();
    }

    /// <summary>Moves the player to a node at once, body frozen meanwhile; no callbacks, no save.</summary>
    public void TeleportPlayerTo(Transform target)
    {
        if (Player.instance is not { } player || target is null || target.IsDestroyed)
        {
            return;
        }

        player.ragdoll?.Lock();
        player.Release(0.5f);
        player.transform.Position = target.Position;
        var e = target.EulerAngles;
        if (player.pelvis is { } pelvis)
        {
            var p = pelvis.EulerAngles;
            pelvis.EulerAngles = new Vector3(p.X, e.Y, p.Z);
        }

        player.transform.Rotation = target.Rotation;
        AimCamera(player, e);
        player.ragdoll?.Unlock();
    }

    /// <summary>
    /// Points the following camera the way a rotation looks. The pitch is handed over signed
    /// (the camera clamps it as such), and the yaw as the turn nearest the camera's present one,
    /// so a respawn never spins the view the long way round.
    /// </summary>
    private static void AimCamera(Player player, Vector3 euler)
    {
        if ((player.cameraController ?? CameraController.Instance) is not { IsDestroyed: false } camera)
        {
            return;
        }

        var now = camera.targetRotation;
        var yaw = now.Y + MathUtils.WrapSigned(euler.Y - now.Y, 360f);
        camera.targetRotation = new Vector3(MathUtils.WrapSigned(euler.X, 360f), yaw, MathUtils.WrapSigned(euler.Z, 360f));
    }
}
