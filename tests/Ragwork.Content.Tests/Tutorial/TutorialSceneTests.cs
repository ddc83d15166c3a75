/*
 * Loads the tutorial scene through the scene catalog and compares it with expected values written
 * out here: rays for the ground, positions and components for the named things, texts and words
 * for the quests. Each test gets a fresh loop from Tutorial, disposes it when done, and reads the
 * scene through statics such as GameObject.Find and LevelController.Instance rather than through
 * the loop. How many frames run first matters: with none, things stand as placed, while 120 let
 * the stones fall. Quests are picked by zero-based index, so inserting or moving one shifts the
 * expectations in several tests.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Input;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Input;
using Ragwork.Level;
using Ragwork.UI;

namespace Ragwork.Content.Tests.Tutorial;

/// <summary>The tutorial scene as built: its ground, its named things where they belong, and its twelve quests.</summary>
public class TutorialSceneTests
{
    /// <summary>Where a ray straight down lands, and on what (null: open air).</summary>
    public static TheoryData<float, float, float?, string?> Surfaces => new()
    {
        { 0f, -3.9f, 0f, "Meadow" },
        { -9.9f, 26.9f, 0f, "Meadow" },
        { 10.1f, 5f, null, null },
        { 0f, -4.1f, null, null },
        { 0f, 12.5f, TutorialScene.JumpBlockTop, "JumpBlock" },
        { 2.9f, 11.1f, TutorialScene.JumpBlockTop, "JumpBlock" },
        { 0f, 10.9f, 0f, "Meadow" },
        { 0f, 27.1f, 1.2f, "Terrace" },
        { 7.9f, 37.9f, 1.2f, "Terrace" },
        { -8.1f, 30f, null, null },
        { -5f, 42f, 0.4f, "Lava" },
        { 7.9f, 45.9f, 0.4f, "Lava" },
        { 0.9f, 42f, 1.2f, "LavaBridge" },
        { 1.1f, 42f, 0.4f, "Lava" },
        { -7.9f, 51.9f, 1.2f, "Landing" },
        { 1.2f, 57f, 1.2f, "Ridge" },
        { 1.3f, 57f, null, null },
        { 4.9f, 69.9f, 1.2f, "FinishIsland" },
        { 5.1f, 66f, null, null },
        { 0f, 70.1f, null, null },
    };

    /// <summary>
    /// Probes one column of the layout per row. Rows in pairs straddle an edge: at z 42 the bridge
    /// is hit at x 0.9 and the lava at x 1.1, which pins the bridge's side between them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Every_surface_stands_at_its_height_over_open_air(float x, float z, float? top, string? name)
    {
        using var loop = Tutorial();
        // The ray starts at y 10 and is 30 m long, so it reaches y -20; a miss means the column is
        // empty down to there, well below the bottom bound at -10.
        var hit = PhysicsQuery.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, out var h, 30f);
        if (top is null)
        {
            // The message is put together even when the assertion passes, so the collider's name
            // is read only on a hit.
            Assert.False(hit, $"something at ({x}, {z}): {(hit ? h.collider.gameObject.Name : "")}");
            return;
        }

        Assert.True(hit, $"nothing at ({x}, {z})");
        // The name is checked before the height because neighbours can share a height: terrace,
        // bridge, landing and ridge are all at 1.2.
        Assert.Equal(name, h.collider.gameObject.Name);
        // Heights need only agree to three decimals, which leaves room for the ray's rounding.
        Assert.Equal(top.Value, h.point.Y, 3);
    }

    /// <summary>
    /// Pins the catalog's order, title at index 0 and tutorial at index 1, and that player and
    /// crate share one bottom bound.
    /// </summary>
    [Fact]
    public void The_tutorial_follows_the_title_and_its_bottom_bound_is_the_players()
    {
        Assert.Equal(TitleScene.SceneName, SceneCatalog.All[0].Name);
        Assert.Equal(TutorialScene.SceneName, SceneCatalog.All[1].Name);

        using var loop = Tutorial();
        var bottom = GameObject.FindWithTag("BottomBound")!;
        Assert.Equal("BottomBound", bottom.Name);
        Assert.Equal(-10f, bottom.transform.Position.Y);
        // Same asks for the very same transform, so a second bound at an equal height would fail.
        Assert.Same(bottom.transform, Player.instance!.bottomBound);
        Assert.Same(bottom.transform, GameObject.Find("Crate")!.GetComponent<Respawnable>()!.bottomBound);
    }

    /// <summary>
    /// Facing is checked as well as place: forward must be +z, the direction in which the spawn
    /// points' own z values grow from 0 to 50.
    /// </summary>
    [Fact]
    public void Spawn_points_stand_in_layout_order_facing_along_the_way()
    {
        using var loop = Tutorial();
        (string, Vector3)[] expected =
        [
            ("Spawn_Start", new(0, 0, 0)), ("Spawn_Block", new(0, 0, 9)), ("Spawn_Wall", new(0, 0, 24)),
            ("Spawn_Terrace", new(0, 1.2f, 30)), ("Spawn_Bridge", new(0, 1.2f, 36)), ("Spawn_Ridge", new(0, 1.2f, 50)),
        ];
        foreach (var (name, at) in expected)
        {
            var t = GameObject.Find(name)!.transform;
            Assert.True(Vector3.Distance(at, t.Position) < 1e-4f, $"{name} at {t.Position}");
            Assert.True(Vector3.Distance(Vector3.UnitZ, t.Forward) < 1e-5f, $"{name} faces {t.Forward}");
        }
    }

    /// <summary>
    /// The checkpoints are gathered from the quests' own lists, so one that stands in the scene but
    /// belongs to no quest is not found here.
    /// </summary>
    [Fact]
    public void Checkpoints_are_two_metre_trigger_cubes_on_their_points_with_the_shared_glowing_marker()
    {
        using var loop = Tutorial();
        var level = LevelController.Instance!;
        var all = level.quests.SelectMany(q => q.checkpoints).ToList();
        (string, Vector3)[] expected =
        [
            ("CP_Walk", new(0, 0, 7)), ("CP_Jump", new(0, TutorialScene.JumpBlockTop, 12.5f)), ("CP_Ledge", new(0, 1.2f, 29)),
            ("CP_Bridge", new(0, 1.2f, 48)), ("CP_Ridge", new(0, 1.2f, 56)), ("CP_Finish", new(0, 1.2f, 66)),
        ];
        foreach (var (name, at) in expected)
        {
            // Exactly one entry may bear the name; a checkpoint listed by two quests would fail
            // just as a missing one does.
            var c = Assert.Single(all, x => x.name == name);
            Assert.True(Vector3.Distance(at, c.transform.Position) < 1e-4f, $"{name} at {c.transform.Position}");
            var box = c.GetComponent<BoxCollider>()!;
            Assert.True(box.isTrigger);
            Assert.Equal(new Vector3(2f), box.size);
            // With a centre of zero the trigger reaches as far below its point as above it, so
            // half of the cube lies under the surface it marks.
            Assert.Equal(Vector3.Zero, box.center);
            Assert.False(c.triggerOnObjects);
            Assert.Same(level.checkpointMaterial, c.renderer!.sharedMaterial);
            Assert.NotNull(c.arrowTranform);
        }

        // The crate's pad differs from the others: it answers to objects, and its trigger is 1.5
        // wide and deep. Its height is left open.
        var pad = Assert.Single(all, x => x.name == "CratePad");
        Assert.True(pad.triggerOnObjects);
        Assert.Equal(new Vector3(-3, 0, 22), pad.transform.Position);
        Assert.Equal(1.5f, pad.GetComponent<BoxCollider>()!.size.X);
        Assert.Equal(1.5f, pad.GetComponent<BoxCollider>()!.size.Z);
        Assert.Same(level.checkpointMaterial, pad.renderer!.sharedMaterial);

        // the pulse starts from the material's own glow and peaks at the level's colour
        Assert.True(level.checkpointMaterial!.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(TutorialScene.CheckpointGlow, level.checkpointEmissionColor);
    }

    /// <summary>
    /// Columns are name, edge length, mass, then x, y and z of the centre. Each y is the ground
    /// plus half the edge: the crate at 0 + 0.2, the boxes on the terrace at 1.2 + 0.25 = 1.45.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Loose => new()
    {
        { "Crate", 0.4f, 3f, 2.5f, 0.2f, 18f },
        { "Box_1", 0.5f, 2f, 1.5f, 1.45f, 37f },
        { "Box_2", 0.5f, 2f, -1.5f, 1.45f, 37f },
    };

    [Theory]
    [MemberData(nameof(Loose))]
    public void The_loose_things_are_respawnable_cubes_of_their_size_and_mass(string name, float size, float mass, float x, float y, float z)
    {
        // No frame is run, because the position is compared exactly and a physics step could
        // already shift a loose body.
        using var loop = Tutorial(frames: 0);
        var go = GameObject.Find(name)!;
        Assert.Equal(new Vector3(x, y, z), go.transform.Position);
        Assert.Equal(new Vector3(size), go.GetComponent<BoxCollider>()!.size);
        Assert.Equal(mass, go.GetComponent<Rigidbody>()!.mass);
        Assert.NotNull(go.GetComponent<Respawnable>());
    }

    [Fact]
    public void Three_glowing_stones_drop_onto_the_terrace_for_the_stone_quest()
    {
        // 120 frames at 1/60 s give the stones two seconds to fall and settle before their resting
        // places are judged.
        using var loop = Tutorial(frames: 120);
        var quest = LevelController.Instance!.quests[9];
        for (var i = 0; i < 3; i++)
        {
            var stone = GameObject.Find("Stone_" + i)!;
            // The stones must be in the quest's lists by now; the quest table, read before any
            // frame, expects those same lists to be empty.
            Assert.Contains(stone, quest.questObjects);
            Assert.Contains(stone.transform, quest.hintTarget);
            Assert.NotNull(stone.GetComponent<Respawnable>());
            Assert.NotNull(stone.GetComponent<Fade3D>());
            Assert.Equal(2, stone.GetComponent<OnGrabTrigger>()!.onGrab.Count);
            Assert.True(stone.GetComponent<Renderer>()!.sharedMaterial!.IsKeywordEnabled(Material.EmissionKeyword));
            Assert.Equal(1f, stone.GetComponent<Rigidbody>()!.mass);

            // within its point's 2 × 2 m square, resting on the terrace
            var p = stone.transform.Position;
            // StonePlaces holds flat points, so its Y is the world's z.
            var at = TutorialScene.StonePlaces[i];
            // Half the square's side is 1 m; the other 0.2 m allows for a stone rolling a little
            // as it lands.
            Assert.True(MathF.Abs(p.X - at.X) <= 1.2f && MathF.Abs(p.Z - at.Y) <= 1.2f, $"Stone_{i} at {p}");
            Assert.InRange(p.Y, 1.2f, 1.6f);
        }

        // the template itself is not in play
        Assert.Null(GameObject.Find("Stone"));
    }

    [Fact]
    public void The_lava_kills_and_the_cut_camera_looks_at_it_with_its_own_view_and_ears()
    {
        using var loop = Tutorial();
        Assert.NotNull(GameObject.Find("Lava")!.GetComponent<KillOnTrigger>());
        var cam = GameObject.Find("CutCam_Lava")!;
        Assert.Equal(new Vector3(9, 5, 36), cam.transform.Position);
        var toLava = Vector3.Normalize(new Vector3(0, 0.4f, 42) - cam.transform.Position);
        // Both vectors have length one, so a dot product above 0.999 means the camera is less than
        // about 2.6 degrees off the lava's middle.
        Assert.True(Vector3.Dot(cam.transform.Forward, toLava) > 0.999f, $"looks along {cam.transform.Forward}");
        var cut = cam.GetComponent<CutSceneCamera>()!;
        // The cut scene must use the camera and listener on its own object, so that switching it
        // on moves both sight and hearing there.
        Assert.Same(cam.GetComponent<Camera>(), cut.camera);
        Assert.Same(cam.GetComponent<AudioListener>(), cut.audioListener);
    }

    /// <summary>The quest table: row, words, spawn point, checkpoints, objects.</summary>
    public static TheoryData<int, string, string[], string?, string[], string[]> Table => new()
    {
        { 0, "Walk around", ["Move", "Move", "Move", "Move"], "Spawn_Start", [], [] },
        { 1, "Look around", ["Look", "Look", "Look", "Look"], null, [], [] },
        { 2, "Open and close the task list", ["OpenTasks", "CloseTasks"], null, [], [] },
        { 3, "Walk to the glowing marker", ["ReachCheckpoint"], null, ["CP_Walk"], [] },
        { 4, "Jump onto the block", ["ReachCheckpoint"], "Spawn_Block", ["CP_Jump"], [] },
        { 5, "Pick up the crate", ["Grab_Crate"], null, [], ["Crate"] },
        { 6, "Carry the crate to the pad", ["QuestObjectReachCheckpoint"], null, ["CratePad"], ["Crate"] },
        { 7, "Reach out with both hands, then lower them", ["RestHands"], "Spawn_Wall", [], [] },
        { 8, "Climb onto the ledge", ["ReachCheckpoint"], null, ["CP_Ledge"], [] },
        { 9, "Collect the glowing stones", ["Grab_Stone_0", "Grab_Stone_1", "Grab_Stone_2"], "Spawn_Terrace", [], [] },
        { 10, "Cross the lava bridge", ["ReachCheckpoint"], "Spawn_Bridge", ["CP_Bridge"], [] },
        { 11, "Walk the ridge to the finish", ["ReachCheckpoint", "ReachCheckpoint"], "Spawn_Ridge", ["CP_Ridge", "CP_Finish"], [] },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_quest_is_its_row_of_the_table(int index, string row, string[] words, string? spawn, string[] checkpoints, string[] objects)
    {
        // The table describes the quests before any frame has run. Quest 9 has no objects or hint
        // targets at that point, though the stones are in both lists later, so running frames here
        // would break its row.
        using var loop = Tutorial(frames: 0);
        var quests = LevelController.Instance!.quests;
        Assert.Equal(12, quests.Length);
        var q = quests[index];
        Assert.Equal(row, q.taskInTasksBar);
        Assert.Equal(words, q.actionsToComplete);
        // A quest without a spawn point yields null here, which matches the null in its row.
        Assert.Equal(spawn, q.spawnPoint?.gameObject.Name);
        // Sequences are compared in order, so the ridge quest must list CP_Ridge before CP_Finish.
        Assert.Equal(checkpoints, q.checkpoints.Select(c => c.name));
        Assert.Equal(objects, q.questObjects.Select(o => o.Name));
        Assert.Equal(index == 11 ? 2f : 1f, q.delayOnComplete);
        // Only the carry quest can step back, on the word for letting go of the crate.
        Assert.Equal(index == 6 ? ["Release_Crate"] : [], q.actionsToStepback);

        // every quest opens with its one-line how-to, and a checkpoint or an object is where the hint points
        Assert.False(string.IsNullOrWhiteSpace(q.taskHeader));
        // One full stop, at the very end, keeps the header to a single sentence; a decimal number
        // or an abbreviation with a dot in it would fail too.
        Assert.True(q.taskHeader.EndsWith('.') && q.taskHeader.Count(ch => ch == '.') == 1, q.taskHeader);
        // The bridge quest has one start action more than the rest, since it also opens the view
        // over the lava.
        Assert.Equal(index == 10 ? 2 : 1, q.onStart.Count);
        // Objects win over checkpoints, and of several checkpoints only the first counts: quest 6
        // hints at Crate rather than CratePad, quest 11 at CP_Ridge alone. With neither, Min gives
        // 0 and the slice is empty, as for quest 0.
        var targets = objects.Length > 0 ? objects : checkpoints[..Math.Min(1, checkpoints.Length)];
        Assert.Equal(targets, q.hintTarget.Select(t => t.gameObject.Name));
        Assert.Equal(index == 6 ? ["CratePad"] : [], q.isGrabbedHintTarget.Select(t => t.gameObject.Name));
    }

    /// <summary>
    /// Quest 3 has no row. The words are matched case-sensitively anywhere in the header, so
    /// rewording a header must keep them exactly.
    /// </summary>
    public static TheoryData<int, string[]> HeaderKeys => new()
    {
        { 0, ["WASD", "stick"] },
        { 1, ["mouse", "drag"] },
        { 2, ["Tab", "click"] },
        { 4, ["Space", "arrow button"] },
        { 5, ["F", "both-hands button", "mouse"] },
        { 6, ["F", "both-hands button", "mouse"] },
        { 7, ["F", "both-hands button"] },
        { 8, ["F", "mouse"] },
        { 9, ["F", "both-hands button", "mouse"] },
        { 10, ["WASD", "stick"] },
        { 11, ["WASD", "stick"] },
    };

    [Theory]
    [MemberData(nameof(HeaderKeys))]
    public void The_headers_name_the_keys_and_the_on_screen_controls(int index, string[] named)
    {
        using var loop = Tutorial(frames: 0);
        var header = LevelController.Instance!.quests[index].taskHeader;
        Assert.All(named, n => Assert.Contains(n, header));
    }

    /// <summary>
    /// Rebinds jump and forward, then looks for the new keys in the headers.
    /// </summary>
    [Fact]
    public void The_headers_follow_the_players_own_keys()
    {
        // The active bindings are static and outlive the loop, so they are kept here and put back
        // in the finally block even if an assertion fails; otherwise later tests would see K and
        // I.
        var before = InputBindings.Active;
        // This has to come before the scene is loaded, so that the headers are made with the new
        // keys in place.
        InputBindings.Active = GameControls.Defaults.WithKey(ControlNames.Jump, Key.K).WithKey(GameControls.MoveForward, Key.I);
        try
        {
            using var loop = Tutorial(frames: 0);
            var quests = LevelController.Instance!.quests;
            // The space after K makes sure the key's name ends there and is not the start of a
            // longer one.
            Assert.Contains("press K ", quests[4].taskHeader);
            // Forward's letter alone changes in the group of four: W gives way to I, and ASD stay.
            Assert.Contains("IASD", quests[0].taskHeader);
        }
        finally
        {
            InputBindings.Active = before;
        }
    }

    /// <summary>
    /// Invokes the quests' events directly instead of playing up to them, so each effect is seen
    /// apart from the quest flow.
    /// </summary>
    [Fact]
    public void The_quest_events_show_the_header_hide_the_pad_and_start_the_lava_view()
    {
        using var loop = Tutorial();
        var level = LevelController.Instance!;
        var pad = level.quests[6].checkpoints[0];
        // The pad is switched on first, so that finding it inactive afterwards can only be the
        // event's doing.
        pad.gameObject.SetActive(true);
        level.quests[6].onComplete.Invoke();
        Assert.False(pad.gameObject.ActiveSelf);

        // the header goes to the task title
        level.quests[3].onStart.Invoke();
        Assert.True(level.isHinting);

        // the bridge quest's start switches to the view over the lava after its fade to black, and back 3 s later
        var cut = GameObject.Find("CutCam_Lava")!.GetComponent<CutSceneCamera>()!;
        // The camera must be off beforehand, or the check after the fade would prove nothing.
        Assert.False(cut.camera!.enabled);
        level.quests[10].onStart.Invoke();
        Run(loop, 1f);
        Assert.True(cut.camera.enabled);
        // If the view opened within the first second, it closes by second 4 at the latest; this
        // run ends at 4.5 s, leaving at least half a second to spare.
        Run(loop, 3.5f);
        Assert.False(cut.camera.enabled);
    }

    /// <summary>
    /// Steps the loop by whole frames of 1/60 s without waiting for real time: 3.5 s become 210
    /// frames, and a fraction of a frame is dropped.
    /// </summary>
    private static void Run(GameLoop loop, float seconds)
    {
        for (var i = 0; i < (int)(seconds * 60f); i++)
        {
            loop.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// Checks where each notice's trigger lies along z and that it fires a single action; the texts
    /// are compared word for word, so a change of wording must be made here as well.
    /// </summary>
    [Fact]
    public void The_two_notices_are_player_volumes_at_the_lava_and_the_ridge()
    {
        using var loop = Tutorial();
        foreach (var (name, z) in new[] { ("LavaNotice", 38f), ("RidgeNotice", 52f) })
        {
            var go = GameObject.Find(name)!;
            Assert.True(go.GetComponent<BoxCollider>()!.isTrigger);
            Assert.Equal(z, go.transform.Position.Z);
            Assert.Equal(1, go.GetComponent<OnPlayerTrigger>()!.onTrigger.Count);
        }

        Assert.Equal("Lava burns! You return to the last checkpoint.", TutorialScene.LavaNotice);
        Assert.Equal("Falling off brings you back too. Hold Rest to go limp.", TutorialScene.RidgeNotice);
    }

    /// <summary>
    /// Loads the tutorial and runs the given number of frames. The caller owns the returned loop
    /// and must keep it until its last look at the scene, hence the using in each test.
    /// </summary>
    private static GameLoop Tutorial(int frames = 1)
    {
        var loop = new GameLoop();
        // Registration comes first because the scene is then loaded by its name.
        SceneCatalog.RegisterAll(loop.Scenes);
        loop.Scenes.LoadSceneNow(TutorialScene.SceneName);
        for (var i = 0; i < frames; i++)
        {
            loop.RunFrame(1f / 60f);
        }

        return loop;
    }
}
