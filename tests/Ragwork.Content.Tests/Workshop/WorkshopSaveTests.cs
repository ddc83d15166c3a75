/*
 * Checks that a workshop game saved at a checkpoint comes back as it was, and that the tutorial
 * saves nothing. The constructor puts preferences in memory, makes the workshop the current map
 * and ensures the save manager; only then does a test load a scene and step its frames by hand.
 * Finish completes quests through LevelController, and the test reads the resulting save as JSON
 * from the secure store. The managers and preferences are static, so Dispose has to put the
 * preferences back for later tests.
 */
using System.Numerics;
using System.Text.Json;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Storage;
using Ragwork.Level;
using Ragwork.Meta;
using Ragwork.Tests.Shared;
using Ragwork.World;

namespace Ragwork.Content.Tests.Workshop;

/// <summary>
/// The real levels saved and continued: the workshop as the second map of a catalogue whose first is
/// the tutorial, played to its second checkpoint with the crate on the plate, and loaded again.
/// </summary>
public sealed class WorkshopSaveTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameLoop _loop = new();
    /// <summary>
    /// Kept in a field because the save lands here, under "save" and "saved_map", and the tests
    /// read it back.
    /// </summary>
    private readonly MemoryPreferenceStore _secure = new();
    private readonly Map _tutorial;

    public WorkshopSaveTests()
    {
        Preferences.Use(new MemoryPreferenceStore(), _secure);
        SceneCatalog.RegisterAll(_loop.Scenes);
        var maps = TestMaps.Catalogue(("tutorial", TutorialScene.SceneName), ("workshop", WorkshopScene.SceneName));
        _tutorial = maps[0];
        MapsManager.Instance!.currentMap = maps[1];
        SaveManager.Ensure();
    }

    public void Dispose()
    {
        // The loop goes first, so that anything it writes while closing still lands in the memory
        // stores.
        _loop.Dispose();
        Preferences.ResetDefaults();
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _loop.RunFrame(Frame);
        }
    }

    // finishes the current quest as its words would, and waits out its delay
    private void Finish()
    {
        var level = LevelController.Instance!;
        var step = level.currentStep;
        level.Complete();
        // Waits at most 600 frames, 10 s of game time. Running out of frames and skipping a quest
        // both fail the assert below.
        for (var i = 0; i < 600 && level.currentStep == step; i++)
        {
            Frames(1);
        }

        Assert.Equal(step + 1, level.currentStep);
    }

    /// <summary>
    /// Inactive objects are searched too, because an object saved as inactive must still be found
    /// to be compared. Gives null when no object has the name.
    /// </summary>
    private static Respawnable? Named(string name) =>
        GameObject.FindObjectsOfType<Respawnable>(includeInactive: true).FirstOrDefault(r => r.name == name);

    private static Vector3 VectorOf(JsonElement e) => new(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.GetProperty("z").GetSingle());

    [Fact]
    public void Continuing_from_the_second_checkpoint_puts_every_saved_object_back_in_its_recorded_state_and_the_player_1_m_above_its_place()
    {
        _loop.Scenes.LoadSceneNow(WorkshopScene.SceneName);
        Frames(60);
        Finish();
        var crate = GameObject.Find("Crate")!;
        // The centre is put a whole crate size above PlateAt, so the crate drops the last half of
        // its size and settles during the 90 frames. Its velocity is cleared so that it falls
        // straight.
        crate.transform.Position = WorkshopScene.PlateAt + new Vector3(0f, WorkshopScene.CrateSize, 0f);
        crate.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        Frames(90);
        Finish();

        // The records below are views into this document, so it must stay undisposed until the
        // last of them is read.
        using var document = JsonDocument.Parse(_secure.GetString("save"));
        var saved = document.RootElement;
        Assert.Equal("workshop", _secure.GetString("saved_map"));
        Assert.Equal(2, saved.GetProperty("completedQuests").GetInt32());
        var records = saved.GetProperty("objects").EnumerateArray().ToArray();
        Assert.Contains(records, r => r.GetProperty("indificator").GetString() == "Crate");

        // The flag has to be up before the scene loads, as it marks this load as a continued game.
        // The loop then waits up to 10 s for it to drop.
        SaveManager.Instance!.loading = true;
        _loop.Scenes.LoadSceneNow(WorkshopScene.SceneName);
        for (var i = 0; i < 600 && SaveManager.Instance.loading; i++)
        {
            Frames(1);
        }

        Assert.False(SaveManager.Instance.loading);
        var level = LevelController.Instance!;
        Assert.Equal(2, level.currentStep);
        var names = new HashSet<string>();
        foreach (var record in records)
        {
            var name = record.GetProperty("indificator").GetString()!;
            // Named returns the first match only, so two records under one name could not be told
            // apart.
            Assert.True(names.Add(name), name + " is saved twice");
            var r = Named(name);
            Assert.True(r is not null, name + " is not in the level");
            var at = VectorOf(record.GetProperty("position"));
            Assert.True(Vector3.Distance(at, r.transform.Position) < 0.05f, $"{name} at {r.transform.Position}, saved at {at}");
            Assert.True(record.GetProperty("isActive").GetBoolean() == r.gameObject.ActiveSelf, name + " active");
            if (r.rigidbody is { } body)
            {
                Assert.True(record.GetProperty("isKinematic").GetBoolean() == body.isKinematic, name + " kinematic");
            }

            // An object without a switch or without an Ore counts as off and not mined, so its
            // record must say false.
            Assert.True(record.GetProperty("isOn").GetBoolean() == (r.SwitchOf()?.isOn ?? false), name + " on");
            Assert.True(record.GetProperty("isMined").GetBoolean() == (r.GetComponent<Ore>()?.isMined ?? false), name + " mined");
        }

        var player = VectorOf(saved.GetProperty("playerPosition")) + Vector3.UnitY;
        Assert.True(Vector3.Distance(player, Named("Player")!.transform.Position) < 0.05f, $"player at {Named("Player")!.transform.Position}, saved {player}");
        // Multiplying by (1, 0, 1) drops the crate's height, so how high it rests on the plate
        // does not count.
        Assert.True(Vector3.Distance(WorkshopScene.PlateAt, GameObject.Find("Crate")!.transform.Position * new Vector3(1, 0, 1)) < 0.3f);

        // The third quest waits for this one word, so an emptied list shows that the restored
        // quest is live and listening.
        LevelController.OnAction("ActivatorOn");
        Assert.Empty(level.actionsToComplete);
    }

    [Fact]
    public void The_tutorial_writes_no_save_at_any_of_its_checkpoints()
    {
        // The constructor made the workshop current, so this must change before the scene loads.
        MapsManager.Instance!.currentMap = _tutorial;
        _loop.Scenes.LoadSceneNow(TutorialScene.SceneName);
        Frames(30);
        var level = LevelController.Instance!;
        var spawnPoints = 0;
        // Stops at the last quest, since Finish expects a next one to move on to.
        while (level.currentStep < level.quests.Length - 1)
        {
            spawnPoints += level.quests[level.currentStep + 1].spawnPoint is null ? 0 : 1;
            Finish();
        }

        // Without quests that set a spawn point, the missing save would prove nothing.
        Assert.True(spawnPoints > 1);
        Assert.False(_secure.HasKey("save"));
        Assert.False(_secure.HasKey("saved_map"));
    }
}
