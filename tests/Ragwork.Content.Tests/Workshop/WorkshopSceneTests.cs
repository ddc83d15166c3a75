/*
 * Builds the workshop scene in a game loop without a script and checks it as it stands: geometry
 * by raycasts, quests and wiring by reading components, and the cost of a frame by counting
 * allocated bytes. Each test calls Workshop, which loads the scene and runs some frames, and then
 * finds objects by name or through LevelController.Instance. The expected values come mostly from
 * the constants in WorkshopScene, so a change there moves scene and test together, while names and
 * quest order are spelled out here.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Tests.Workshop;

/// <summary>The workshop as built: its floors, its spawn points and checkpoints, its six quests and how they hand over.</summary>
public class WorkshopSceneTests
{
    /// <summary>Where a ray straight down from 10 m lands, and on what.</summary>
    public static TheoryData<float, float, float, string> Surfaces => new()
    {
        { 1.5f, -1f, 0f, "Floor" },
        { -11.9f, -1.9f, 0f, "FloorWest" },
        { 11.9f, 27.5f, 0f, "Floor" },
        { 0f, 10f, 0f, "Floor" },
        { -6f, 10f, 0f, "FloorWest" },
        { -5f, 8f, 0f, "FloorSouth" },
        { -5f, 12f, 0f, "FloorNorth" },
        { -5f, 10f, 0f, "PlateCap" },
        { 0f, 29f, WorkshopScene.GalleryY, "GalleryDeck" },
        { 11.5f, 31f, WorkshopScene.GalleryY, "GalleryDeckEast" },
        { -11.5f, 33.5f, WorkshopScene.GalleryY, "GalleryDeck" },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Every_floor_stands_at_its_height(float x, float z, float top, string name)
    {
        // The ray reports the first thing under it, so the name also shows that nothing else
        // covers the spot. At (-5, 10) it meets PlateCap, while the points 1 m west and 2 m north
        // and south of it meet the floor pieces around the plate.
        using var loop = Workshop();
        Assert.True(PhysicsQuery.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, out var h, 30f), $"nothing at ({x}, {z})");
        Assert.Equal(name, h.collider.gameObject.Name);
        Assert.Equal(top, h.point.Y, 3);
    }

    [Fact]
    public void The_hall_is_closed_by_walls_the_player_cannot_leave_through()
    {
        using var loop = Workshop();
        foreach (var (from, dir) in new[]
        {
            (new Vector3(0f, 1f, 20f), Vector3.UnitX), (new Vector3(0f, 1f, 20f), -Vector3.UnitX),
            (new Vector3(0f, 1f, 0f), -Vector3.UnitZ), (new Vector3(-3f, 1f, 20f), Vector3.UnitZ),
            (new Vector3(0f, GalleryMid, 31f), -Vector3.UnitZ), (new Vector3(0f, GalleryMid, 31f), Vector3.UnitZ),
        })
        {
            Assert.True(PhysicsQuery.Raycast(from, dir, out var h, 40f), $"open from {from} along {dir}");
            // The ray reaches 40 m but the wall must be nearer than 14 m, so a gap that shows
            // something farther away fails as well, and the message names what was hit.
            Assert.True(h.distance < 14f, $"{h.collider.gameObject.Name} at {h.distance:F1} m from {from} along {dir}");
        }
    }

    [Fact]
    public void The_shaft_over_the_lift_is_open_to_the_sky()
    {
        using var loop = Workshop();
        // The ray starts 10 m above LiftAt and stops after 9.5 m, half a metre short, so the
        // lift's own floor does not count as a hit.
        var hit = PhysicsQuery.Raycast(WorkshopScene.LiftAt + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var h, 9.5f);
        // The message is built even when the assert passes, and without a hit there is no collider
        // to name, hence the check.
        Assert.False(hit, hit ? h.collider.gameObject.Name : string.Empty);
    }

    [Fact]
    public void Spawn_points_and_checkpoints_stand_where_the_quests_need_them()
    {
        using var loop = Workshop();
        foreach (var (name, at, yaw) in WorkshopScene.SpawnPoints)
        {
            var t = GameObject.Find(name)!.transform;
            Assert.Equal(at, t.Position);
            // The yaw is compared to two decimals because it is worked back from a rotation, while
            // the position must match exactly.
            Assert.Equal(yaw, t.EulerAngles.Y, 2);
        }

        Assert.Equal(Vector3.Zero, WorkshopScene.SpawnPoints[0].At);
        Assert.Equal(0f, WorkshopScene.SpawnPoints[0].Yaw);

        // the spawn point a quest sets after a checkpoint is that checkpoint's place
        var level = LevelController.Instance!;
        // Each pair is a checkpoint and the quest that starts from it. Checkpoint 0 belongs to
        // quest 1 and quest 2 spawns there; checkpoint 1 belongs to quest 3 and quest 4 spawns
        // there.
        foreach (var (cp, next) in new[] { (0, 2), (1, 4) })
        {
            Assert.Equal(WorkshopScene.Checkpoints[cp].At, level.quests[next].spawnPoint!.Position);
            // Single throws unless the quest has exactly one checkpoint, so reading index 0 misses
            // none.
            Assert.Same(level.quests[next - 1].checkpoints[0], level.quests[next - 1].checkpoints.Single());
            Assert.Equal(WorkshopScene.Checkpoints[cp].Name, level.quests[next - 1].checkpoints[0].gameObject.Name);
        }
    }

    [Fact]
    public void Six_quests_in_order_each_with_its_words_and_a_how_to_line()
    {
        using var loop = Workshop();
        var quests = LevelController.Instance!.quests;
        // The three arrays run side by side, one entry per quest. Quests 0, 2 and 4 work a
        // mechanism and set a spawn point; quests 1, 3 and 5 end by reaching a checkpoint.
        string[][] words = [["ActivatorOn"], ["ReachCheckpoint"], ["ActivatorOn"], ["ReachCheckpoint"], ["ElevatorOn"], ["ReachCheckpoint"]];
        string?[] checkpoints = [null, "BarrierCP", null, "OfficeCP", null, "LabCP"];
        string?[] spawns = ["Spawn_Start", null, "Spawn_Barrier", null, "Spawn_Office", null];
        Assert.Equal(6, quests.Length);
        for (var i = 0; i < quests.Length; i++)
        {
            var q = quests[i];
            Assert.Equal(WorkshopScene.QuestTexts[i].Row, q.taskInTasksBar);
            Assert.Equal(words[i], q.actionsToComplete);
            // No checkpoint gives null, which matches the null entries above, and more than one
            // throws.
            Assert.Equal(checkpoints[i], q.checkpoints.SingleOrDefault()?.gameObject.Name);
            Assert.Equal(spawns[i], q.spawnPoint?.gameObject.Name);

            // one sentence that tells how
            Assert.EndsWith(".", q.taskHeader);
            // The closing full stop has no space after it, so one sentence stays in one piece,
            // while "Push it. Then run." would split into two.
            Assert.Single(q.taskHeader.Split(". ", StringSplitOptions.RemoveEmptyEntries));
        }
    }

    [Fact]
    public void A_quest_that_ends_takes_its_checkpoint_away()
    {
        using var loop = Workshop();
        var level = LevelController.Instance!;
        foreach (var q in level.quests.Where(q => q.checkpoints.Count > 0))
        {
            var cp = q.checkpoints[0].gameObject;
            // Switched on by hand first, because a checkpoint that was already hidden would pass
            // without End doing anything.
            cp.SetActive(true);
            q.End();
            Assert.False(cp.ActiveSelf, $"{cp.Name} still shows after its quest ended");
        }
    }

    [Fact]
    public void The_player_starts_at_the_origin_facing_the_bay_door()
    {
        using var loop = Workshop(frames: 30);
        var root = Player.instance!.transform.Position;
        // Only x and z are measured, so the height at which the player settles in half a second of
        // frames does not matter.
        Assert.InRange(new Vector2(root.X, root.Z).Length(), 0f, 0.5f);
        Assert.Equal(0, LevelController.Instance!.currentStep);
    }

    [Fact]
    public void Every_switch_moves_on_a_part_named_for_it_that_comes_back_on_respawn()
    {
        using var loop = Workshop();
        var switches = GameObject.FindObjectsOfType<InputActivator>(includeInactive: true);
        string[] expected = ["BayButton", "Plate", "Key1", "Key2", "Key3", "Key4", "CallPlunger", "PowerLever", "CoolantLever", "LeverA", "LeverB"];
        // Both lists are sorted, so the order of the search is irrelevant, but a missing, extra or
        // doubled switch fails. A new switch in the scene must be added to the list.
        Assert.Equal(expected.Order(), switches.Select(a => a.gameObject.Name).Order());
        foreach (var a in switches)
        {
            var part = a.rigidbody!.gameObject;
            // A lever moves on a handle and the others on a cap, so LeverA needs LeverAHandle and
            // Key1 needs Key1Cap. Scripts that pose a part find it by this name.
            Assert.Equal(a.gameObject.Name + (a is PhysicsLever ? "Handle" : "Cap"), part.Name);
            Assert.NotNull(part.GetComponent<Respawnable>());
        }

        // the crate and the bucket come back too, and no two things the runner samples share a name
        Assert.NotNull(GameObject.Find("Crate")!.GetComponent<Respawnable>());
        Assert.NotNull(GameObject.Find("Bucket")!.GetComponent<Respawnable>());
        // Takes every component from the namespace of InputActivator. Objects are made distinct
        // before their names are, so one object with two such components is not mistaken for two
        // objects sharing a name.
        var named = GameObject.FindObjectsOfType<Behaviour>(includeInactive: true)
            .Where(b => b.GetType().Namespace == typeof(InputActivator).Namespace)
            .Select(b => b.gameObject).Distinct().Select(g => g.Name).ToList();
        Assert.Equal(named.Count, named.Distinct().Count());
    }

    [Fact]
    public void The_mechanisms_are_wired_as_the_quests_need()
    {
        using var loop = Workshop();
        var lift = GameObject.Find("Lift")!.GetComponent<Elevator>()!;
        Assert.Same(GameObject.Find("PowerLever")!.GetComponent<PhysicsLever>(), lift.lever);
        // The order matters here: the power lever comes first, and it is the same object as the
        // lift's own lever.
        Assert.Equal(["PowerLever", "CallPlunger"], lift.inputActivators.Select(a => a!.gameObject.Name));
        Assert.Equal(WorkshopScene.LiftSpeed, lift.positionTransition);
        Assert.Equal(WorkshopScene.LiftRise, lift.positionIsOn.Y - lift.positionIsOff.Y, 4);

        var genA = GameObject.Find("GenA")!.GetComponent<Generator>()!;
        var genB = GameObject.Find("GenB")!.GetComponent<Generator>()!;
        Assert.False(genA.canOverload);
        Assert.True(genB.canOverload);
        Assert.Equal(WorkshopScene.GenBOverloadTime, genB.timeToOverload);
        var lab = GameObject.Find("LabBar")!.GetComponent<LabProgress>()!;
        Assert.Equal(WorkshopScene.LabTime, lab.timeToComplete);
        // Compares the generators themselves and their order, not just how many there are.
        Assert.Equal([genA, genB], lab.generators);
        Assert.Equal(2, GameObject.FindObjectsOfType<WhiteNoise>().Length);

        var keypad = GameObject.Find("Keypad")!.GetComponent<CodeLock>()!;
        // The code exists as the keypad's keys, as the chalked text and as WorkshopScene.Code.
        // These asserts tie the three together, so changing one means changing them all.
        Assert.Equal(["Key3", "Key1", "Key4"], keypad.code.Select(k => k!.Name));
        Assert.Equal(3, GameObject.Find("ShiftClock")!.GetComponent<Clock>()!.activatorsNeed);
        Assert.Equal("3-1-4", WorkshopScene.ChalkedCode);
        Assert.Equal(WorkshopScene.ChalkedCode, string.Join('-', WorkshopScene.Code));

        // the chalkboard hangs by the third pad
        var pad3 = WorkshopScene.PadPlaces.Single(p => p.Name == "Pad3").At;
        // Near enough to be seen from the pad, but at least half a metre off it.
        Assert.InRange(Vector3.Distance(pad3, WorkshopScene.BoardAt), 0.5f, 2.5f);
    }

    [Fact]
    public void A_warm_frame_allocates_nothing_with_every_machine_moving()
    {
        using var loop = Workshop(frames: 30);
        T Get<T>(string name) where T : class => GameObject.Find(name)!.GetComponent<T>()!;
        var lift = Get<Elevator>("Lift");
        var genB = Get<Generator>("GenB");
        var lab = Get<LabProgress>("LabBar");
        foreach (var lever in new[] { "CoolantLever", "LeverA", "LeverB", "PowerLever" })
        {
            Get<PhysicsLever>(lever).TurnOn();
        }

        // the levers' words finish the first quest; once the interface has shown the next one,
        // the doors, the barrier and the lift set off and GenB is left to rock
        Frames(loop, 240);
        // Opened directly instead of through their switches, so that all five gates set off in the
        // same frame.
        foreach (var gate in new[] { "BayDoor", "Barrier", "OfficeShutter", "OfficeDoor", "LabDoor" })
        {
            Get<GateMechanism>(gate).SetIsOn(true);
        }

        lift.SetIsOn(true);
        genB.SetCanOverload(true);
        // Gives GenB a head start towards its overload, so that it is already shaking while the
        // frames are measured.
        genB.overload = 8f;
        // Runs the machines for a while before counting, so that allocations made once at the
        // start of a movement stay out of the measurement.
        Frames(loop, 20);

        var least = long.MaxValue;
        // Takes the least of three passes of 20 frames. A single stray allocation spoils one pass
        // only, while one made every frame shows in all three and fails.
        for (var pass = 0; pass < 3; pass++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(loop, 20);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // Proves that the measured frames were busy ones. After 80 frames, about 1.3 s, the lift
        // must be at least half a metre from either end, or the zero could come from a machine at
        // rest.
        Assert.True(lift.transform.Position.Y > 0.5f && lift.transform.Position.Y < WorkshopScene.LiftRise - 0.5f, $"the lift at {lift.transform.Position.Y:F2}");
        Assert.True(genB.shake > 0f && Get<Generator>("GenA").isOn && lab.t > 1f);
        // Shut, the door's centre is at half its height, so the range means it has risen at least
        // 0.5 m and is still at least 0.1 m short of the top.
        Assert.InRange(Get<GateMechanism>("BayDoor").transform.Position.Y, (WorkshopScene.DoorHeight / 2f) + 0.5f, (WorkshopScene.DoorHeight / 2f) + WorkshopScene.BayDoorRise - 0.1f);
    }

    private static void Frames(GameLoop loop, int n)
    {
        for (var i = 0; i < n; i++)
        {
            loop.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// One metre above the gallery deck, so that the rays cast there meet walls and not the floor.
    /// </summary>
    private const float GalleryMid = WorkshopScene.GalleryY + 1f;

    /// <summary>
    /// The caller owns the loop and must dispose it. At least one frame is run by default, so the
    /// asserts see the scene after its first update; tests that need things settled ask for more.
    /// </summary>
    internal static GameLoop Workshop(int frames = 1)
    {
        var loop = new GameLoop();
        SceneCatalog.RegisterAll(loop.Scenes);
        loop.Scenes.LoadSceneNow(WorkshopScene.SceneName);
        for (var i = 0; i < frames; i++)
        {
            loop.RunFrame(1f / 60f);
        }

        return loop;
    }
}
