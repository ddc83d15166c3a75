/*
 * Checks how a level with a spawn point treats the player, the camera and the objects that come
 * back on a respawn. The tests build quests and a level, let frames run so that the level starts,
 * then move things and compare positions with the recorded event lines. A crate's basePosition is
 * where a respawn returns it, so much depends on when that base is recorded. Positions are chosen
 * to differ from each other, so that a wrong order shows up as a wrong number.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Game.Tests.Character;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

/// <summary>The spawn point: where the level puts the player, what comes back with it, and one respawn per death.</summary>
public sealed class SpawnTests : PlayerLevelFixture
{
    private static Transform Point(string name, Vector3 position, float yaw = 0f)
    {
        var t = new GameObject(name).transform;
        t.SetPositionAndRotation(position, EulerMath.FromEuler(0f, yaw, 0f));
        return t;
    }

    /// <summary>
    /// The object stays inactive until its position, collider and body are set, so Respawnable
    /// wakes on a finished crate and has the right place to take as its base. The body is kinematic
    /// so that gravity does not move it, which lets the tests compare positions exactly.
    /// </summary>
    private static Respawnable Crate(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.Position = position;
        go.SetActive(false);
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>().isKinematic = true;
        var r = go.AddComponent<Respawnable>();
        go.SetActive(true);
        return r;
    }

    private Vector3 PlayerAt => Rig.Player.transform.Position;

    [Fact]
    public void The_first_quest_places_the_player_and_a_later_one_only_moves_the_spawn_point_and_re_bases_the_world()
    {
        var first = Point("Spawn_Start", new Vector3(2, 1, 0));
        var later = Point("Spawn_Later", new Vector3(9, 1, 9));
        var q0 = Q("First", "Go");
        q0.spawnPoint = first;
        var q1 = Q("Second", "Go");
        q1.spawnPoint = later;
        var level = Level(q0, q1, Q("Third", "Never"));
        var crate = Crate("Crate", new Vector3(5, 0, 5));
        Frames(3);
        Assert.True(Vector3.Distance(first.Position, PlayerAt) < 1e-3f, $"at {PlayerAt}");

        // Both are moved off their starting places before the quest changes: the crate's new place
        // must become its base, while the player must stay where it is.
        crate.transform.Position = new Vector3(6, 0, 6);
        Rig.Player.transform.Position = new Vector3(1, 1, 1);
        Say("Go");
        Frames(2);

        Assert.Equal(1, level.currentStep);
        Assert.Same(later, level.checkpointSpawn);
        // The later spawn point is about 11.3 away from (1, 1, 1), so the tolerance forgives a
        // little physics drift but not a teleport.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), PlayerAt) < 0.01f, $"moved to {PlayerAt}");
        Assert.Equal(new Vector3(6, 0, 6), crate.basePosition);
        Assert.Equal(["questStart 0", "spawnPoint Spawn_Start", "questComplete 0", "questStart 1", "spawnPoint Spawn_Later"], EventLines);
    }

    [Fact]
    public void Respawn_sends_the_world_back_before_it_records_the_bases_again_and_then_runs_the_levels_own_reactions()
    {
        var spawn = Point("Spawn", new Vector3(0, 1, 0));
        var q = Q("Stay", "Never");
        q.spawnPoint = spawn;
        var level = Level(q);
        var crate = Crate("Crate", new Vector3(3, 0, 0));
        Frames(3);
        var order = new List<string>();
        // The listeners note the crate's X at the moment they run. Had the bases been recorded
        // before the crate went back, 7 would have become the new base and the strings would not
        // both say 3.
        level.OnPlayerRespawn.AddListener(() => order.Add($"respawn, crate at {crate.transform.Position.X}"));
        level.OnSpawnPointUpdate.AddListener(() => order.Add($"re-base, crate at {crate.transform.Position.X}"));
        level.onRespawn.AddListener(() => order.Add("level reaction"));

        crate.transform.Position = new Vector3(7, 0, 0);
        level.Respawn();

        Assert.Equal(["respawn, crate at 3", "re-base, crate at 3", "level reaction"], order);
        Assert.Equal(new Vector3(3, 0, 0), crate.transform.Position);
        Assert.Equal(new Vector3(3, 0, 0), crate.basePosition);
        Assert.True(Vector3.Distance(spawn.Position, PlayerAt) < 1e-3f);
        Assert.Equal(["questStart 0", "spawnPoint Spawn", "respawn 0"], EventLines);
    }

    public enum Means
    {
        RespawnButton,
        FallBelowTheBound,
        RespawnTrigger,
    }

    [Theory]
    [InlineData(Means.RespawnButton)]
    [InlineData(Means.FallBelowTheBound)]
    [InlineData(Means.RespawnTrigger)]
    public void A_respawn_before_a_kills_own_takes_its_place_one_death_one_respawn(Means means)
    {
        var level = new CountingLevel(Point("Spawn", new Vector3(0, 1, 0))).Controller;
        var respawns = 0;
        level.onRespawn.AddListener(() => respawns++);
        Frames(3);

        Rig.Player.Kill(new Vector3(0, 0, 10));
        // One second is short of the kill's own respawn, so the respawn chosen below comes while
        // that one is still pending.
        Loop.RunFor(1f);
        switch (means)
        {
            case Means.RespawnButton:
                level.Respawn();
                break;
            case Means.FallBelowTheBound:
                // This height is below the level's bound, and the frame gives the loop the chance
                // to notice it.
                Rig.Player.transform.Position = new Vector3(0, -300, 0);
                Frames();
                break;
            case Means.RespawnTrigger:
                Rig.Player.Respawn();
                break;
        }

        // Runs well past the moment when the kill's own respawn was due; if it had not been
        // cancelled, the count would be 2.
        Loop.RunFor(4f);

        Assert.Equal(1, respawns);
        Assert.False(Rig.Player.isDead);
        Assert.Equal(1, Events.Count(e => e.Kind == "kill"));
        Assert.Equal(1, Events.Count(e => e.Kind == "respawn"));

        // the next death is a death of its own again
        Rig.Player.Kill(Vector3.Zero);
        // Nothing else asks for a respawn here, so the step from 1 to 2 is the kill's own and
        // shows that the earlier cancellation did not carry over.
        Loop.RunFor(3.2f);
        Assert.Equal(2, respawns);
    }

    [Fact]
    public void Spawning_at_a_place_and_teleporting_call_no_one_and_save_nothing()
    {
        var level = Level(Q("Stay", "Never"));
        var crate = Crate("Crate", new Vector3(3, 0, 0));
        Frames(3);
        crate.transform.Position = new Vector3(4, 0, 0);

        // The second argument holds Euler angles in degrees, read back below as a yaw of 45.
        level.SpawnPlayerAt(new Vector3(1, 2, 3), new Vector3(0, 45, 0));
        Assert.Equal(new Vector3(1, 2, 3), PlayerAt);
        Assert.Equal(45f, Rig.Player.transform.EulerAngles.Y, 3);

        level.TeleportPlayerTo(Point("Gate", new Vector3(-5, 1, 8), yaw: 90f));
        Assert.Equal(new Vector3(-5, 1, 8), PlayerAt);
        Assert.Equal(90f, Rig.Player.transform.EulerAngles.Y, 3);
        // A body left kinematic after the move would no longer answer to forces, and the ragdoll
        // would hang frozen.
        Assert.All(Rig.Bodies, rb => Assert.False(rb.isKinematic));

        // The crate stays at 4, so no respawn sent it back, and its base stays 3, so no spawn
        // point update recorded it again.
        Assert.Equal(new Vector3(4, 0, 0), crate.transform.Position);
        Assert.Equal(new Vector3(3, 0, 0), crate.basePosition);
        Assert.Equal(["questStart 0"], EventLines);
    }

    /// <summary>
    /// The expected yaw is the camera's yaw plus the wrapped difference, not the spawn point's own
    /// angle. From 350 to 20 the plain difference is -330, which wraps to +30, so the target
    /// becomes 380; setting 20 would swing the camera almost a full circle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(-90f, 270f, 0f, -90f, 0f)] // the same heading: no turn the long way round
    [InlineData(350f, 20f, 0f, 380f, 0f)]
    [InlineData(0f, 0f, -15f, 0f, -15f)] // read back as 345, handed over as the signed pitch
    public void The_camera_takes_the_spawn_points_view_by_the_shortest_turn(float cameraYaw, float spawnYaw, float spawnPitch, float yaw, float pitch)
    {
        var camera = CameraRig.Create(Vector3.Zero, cameraYaw, 0f);
        Rig.Player.cameraController = camera;
        var spawn = new GameObject("Spawn").transform;
        spawn.Rotation = EulerMath.FromEuler(spawnPitch, spawnYaw, 0f);
        var q = Q("Stay", "Never");
        q.spawnPoint = spawn;
        Level(q);
        // Set after the level is built and before the frame that applies the spawn point, so the
        // turn is measured from exactly this yaw.
        camera.targetRotation = new Vector3(0f, cameraYaw, 0f);

        Frames();

        Assert.Equal(yaw, camera.targetRotation.Y, 2);
        Assert.Equal(pitch, camera.targetRotation.X, 2);
    }
}
