/*
 * Checks how a level's objects are written to a save and restored through the save manager's two
 * events. OnSave passes a file to which each bound object adds its record, and OnLoad passes one
 * record at a time, which an object takes only if the name is its own. Objects bind while frames
 * run after a level exists, so the tests build objects and level, run a few frames, and only then
 * raise the events. The manager outlives scenes, and its listeners must not outlive the objects
 * behind them.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Level;
using Ragwork.Meta;
using Ragwork.UI;

namespace Ragwork.Game.Tests.Level;

/// <summary>The level's save in memory: what each respawnable records and takes back, matched by name, and the one save manager.</summary>
public sealed class SaveTests : LevelFixture
{
    /// <summary>
    /// The object is activated last, so Respawnable starts with its body already there, or with
    /// none when body is false.
    /// </summary>
    private static Respawnable Thing(string name, Vector3 position, bool body = true)
    {
        var go = new GameObject(name);
        go.transform.Position = position;
        go.SetActive(false);
        if (body)
        {
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }

        var r = go.AddComponent<Respawnable>();
        go.SetActive(true);
        return r;
    }

    /// <summary>
    /// Raises OnSave by hand with a file of its own, so a test can read the records while the
    /// manager's saveFile stays as it was.
    /// </summary>
    private SaveFile Written()
    {
        var file = new SaveFile();
        SaveManager.Instance!.OnSave.Invoke(file);
        return file;
    }

    [Fact]
    public void Of_two_objects_with_one_name_only_the_first_is_recorded_with_one_log_line_and_on_loading_both_take_its_record()
    {
        var first = Thing("Crate", new Vector3(1, 0, 0));
        var second = Thing("Crate", new Vector3(2, 0, 0));
        var box = Thing("Box", new Vector3(3, 0, 0), body: false);
        Level(Q("Stay", "Never"));
        Frames(3);

        var file = Written();

        // Names are the only key. The second Crate finds the name taken and is refused, so the
        // record holds x = 1 from the first one and not x = 2.
        Assert.Equal(["Crate", "Box"], file.objects.Select(o => o.indificator));
        Assert.Equal(new Vector3(1, 0, 0), file.objects[0].position);
        Assert.Single(Lines, l => l == "Crate already exists!");

        box.transform.Position = new Vector3(9, 9, 9);
        var record = new SaveObject
        {
            indificator = "Crate",
            position = new Vector3(5, 1, 5),
            rotation = new Vector3(0, 90, 0),
            scale = new Vector3(2, 2, 2),
            isKinematic = true,
            velocity = new Vector3(0, 3, 0),
            angularVelocity = new Vector3(1, 0, 0),
            isActive = true,
        };
        // Nothing but the name links a record to an object, so both crates accept this one and end
        // up in the same place. The rotation is kept as angles in degrees, hence the check on a
        // yaw of 90.
        SaveManager.Instance!.OnLoad.Invoke(record);

        foreach (var crate in new[] { first, second })
        {
            Assert.Equal(record.position, crate.transform.Position);
            Assert.Equal(90f, crate.transform.EulerAngles.Y, 3);
            Assert.Equal(record.scale, crate.transform.LocalScale);
            Assert.True(crate.rigidbody!.isKinematic);
            Assert.Equal(record.velocity, crate.rigidbody.velocity);
            Assert.Equal(record.angularVelocity, crate.rigidbody.angularVelocity);
            Assert.Equal(record.position, crate.basePosition);
        }

        Assert.Equal(new Vector3(9, 9, 9), box.transform.Position);
        // The Crate record does not move Box, yet Box's base is now 9, 9, 9 and no longer the 3,
        // 0, 0 it was created at. A load event re-bases an object even when the record is not its
        // own.
        Assert.Equal(new Vector3(9, 9, 9), box.basePosition);
    }

    [Fact]
    public void A_record_captures_the_body_and_an_object_that_started_to_shrink_away_counts_as_gone()
    {
        var crate = Thing("Crate", new Vector3(1, 2, 3));
        crate.transform.Rotation = EulerMath.FromEuler(0, 30, 0);
        crate.transform.LocalScale = new Vector3(1, 2, 1);
        var stone = Thing("Stone", Vector3.Zero);
        var fade = stone.gameObject.AddComponent<Fade3D>();
        var off = Thing("Off", Vector3.Zero, body: false);
        Level(Q("Stay", "Never"));
        Frames(3);
        off.gameObject.SetActive(false);
        // No frame runs after Fade, so Stone has only begun to shrink. It must already be recorded
        // as inactive, or a load would bring back an object that was on its way out.
        fade.Fade();
        // The velocity is set after the last frame, so the crate is still exactly at 1, 2, 3 when
        // it is recorded.
        crate.rigidbody!.velocity = new Vector3(0, -1, 0);

        var file = Written();

        var c = file.objects.Single(o => o.indificator == "Crate");
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(1, 2, 1), true, false, new Vector3(0, -1, 0)), (c.position, c.scale, c.isActive, c.isKinematic, c.velocity));
        Assert.Equal(30f, c.rotation.Y, 3);
        Assert.False(file.objects.Single(o => o.indificator == "Stone").isActive);
        Assert.False(file.objects.Single(o => o.indificator == "Off").isActive);
        // Off has no body to read from, so its record holds a zero velocity.
        Assert.Equal(Vector3.Zero, file.objects.Single(o => o.indificator == "Off").velocity);
    }

    [Fact]
    public void A_missing_object_is_logged_and_left_out_and_the_rest_of_the_save_goes_on()
    {
        var gone = Thing("Gone", Vector3.Zero);
        // A destroyed object leaves a reference that is not a plain null. AddObject has to treat
        // both as missing, which gives two log lines, and still accept the third object.
        GameObject.DestroyImmediate(gone.gameObject);
        var file = new SaveFile();

        file.AddObject(gone);
        file.AddObject(null);
        file.AddObject(Thing("Here", Vector3.One));

        Assert.Equal(["Here"], file.objects.Select(o => o.indificator));
        Assert.Equal(2, Lines.Count(l => l.Contains("respawnable object is missing", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_crate_switched_off_and_on_again_is_still_saved_and_loaded_but_no_longer_respawned()
    {
        var crate = Thing("Crate", Vector3.Zero);
        var level = Level(Q("Stay", "Never"));
        Frames(3);
        Assert.True(crate.binded);

        // Switching off ends only the binding to player respawns. The crate stays at x = 4 after
        // the respawn event, but it still answers OnSave and OnLoad.
        crate.gameObject.SetActive(false);
        crate.gameObject.SetActive(true);
        Frames(3);
        crate.transform.Position = new Vector3(4, 0, 0);
        level.OnPlayerRespawn.Invoke();

        Assert.Equal(new Vector3(4, 0, 0), crate.transform.Position);
        Assert.Equal(["Crate"], Written().objects.Select(o => o.indificator));
        SaveManager.Instance!.OnLoad.Invoke(new SaveObject { indificator = "Crate", position = new Vector3(7, 0, 0), scale = Vector3.One, isActive = true });
        Assert.Equal(new Vector3(7, 0, 0), crate.transform.Position);
    }

    [Fact]
    public void Every_loaded_record_goes_to_every_bound_object_in_stored_order()
    {
        var seen = new List<string>();
        var a = Thing("A", Vector3.Zero, body: false);
        var b = Thing("B", Vector3.One, body: false);
        Level(Q("Stay", "Never"));
        Frames(3);
        var save = SaveManager.Instance!;
        // This listener notes each record as it is raised, which gives the order independently of
        // what the objects do with it.
        save.OnLoad.AddListener(r => seen.Add(r.indificator));
        save.saveFile.objects.AddRange([
            new SaveObject { indificator = "B", position = new Vector3(0, 5, 0), scale = Vector3.One, isActive = true },
            new SaveObject { indificator = "A", position = new Vector3(0, 6, 0), scale = Vector3.One, isActive = false },
        ]);

        // LoadProcess raises OnLoad once per stored record, B before A. Each object sees both
        // records and takes its own; A is moved to its stored place and also switched off by its
        // record.
        save.saveFile.LoadProcess();

        Assert.Equal(["B", "A"], seen);
        Assert.Equal(new Vector3(0, 5, 0), b.transform.Position);
        Assert.Equal(new Vector3(0, 6, 0), a.transform.Position);
        Assert.False(a.gameObject.ActiveSelf);
    }

    [Fact]
    public void There_is_one_save_manager_it_outlives_the_scene_and_a_new_level_drops_the_old_levels_objects()
    {
        // The objects are created inside the scene callbacks so that they belong to the scene and
        // go away with it when the next one loads.
        Loop.Scenes.Register("one", _ =>
        {
            Thing("Crate", Vector3.Zero);
            Level(Q("Stay", "Never"));
        });
        Loop.Scenes.Register("two", _ => Level(Q("Stay", "Never")));
        Loop.Scenes.LoadSceneNow("one");
        Frames(3);
        var save = SaveManager.Instance!;
        // A second manager has to give way: it destroys itself and leaves Instance and the
        // listeners of the first untouched, as the one Crate still written shows.
        var copy = new GameObject("Another").AddComponent<SaveManager>();
        Frames();
        Assert.True(copy.IsDestroyed);
        Assert.Same(save, SaveManager.Instance);
        Assert.Single(Written().objects);

        Loop.Scenes.LoadSceneNow("two");
        Frames(3);

        Assert.Same(save, SaveManager.Instance);
        Assert.Empty(Written().objects);
        // Scene two has no objects to save, so a count above zero would mean that listeners from
        // scene one were still attached to the surviving manager.
        Assert.Equal(0, save.OnLoad.Count);
    }

    [Fact]
    public void Reaching_a_spawn_point_writes_nothing_on_the_first_map_nor_while_a_level_is_restored()
    {
        var spawn = new GameObject("Spawn").transform;
        var q = Q("Go", "Go");
        var next = Q("Next", "Never");
        // Completing Go starts Next, which brings the level to this spawn point in the ordinary
        // way. The later SetSpawnPoint call tries the other case, with the loading flag set.
        next.spawnPoint = spawn;
        Thing("Crate", Vector3.Zero);
        var level = Level(q, next);
        Frames(3);
        var file = SaveManager.Instance!.saveFile;

        Say("Go");
        Frames(2);
        SaveManager.Instance.loading = true;
        level.SetSpawnPoint(spawn);

        // Both ways of saving are ruled out here: putting a new file in place of the old one, and
        // adding records to the old one.
        Assert.Same(file, SaveManager.Instance.saveFile);
        Assert.Empty(file.objects);
        Assert.DoesNotContain("save", Lines);
    }
}
