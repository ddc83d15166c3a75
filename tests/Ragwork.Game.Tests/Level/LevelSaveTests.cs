/*
 * Plays a small scene to a checkpoint, inspects what was stored, then loads the scene again with
 * or without the loading flag. The constructor installs in-memory stores, picks the second map as
 * current and registers the scene builder, so each scene load creates the yard anew. PlayToTheShed
 * makes the save, Continue restores it, and the tests alter the store or the current map between
 * the two. The stored text sits under "save" and the name of its map under "saved_map", and both
 * decide whether a level is restored.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Storage;
using Ragwork.Game.Tests.Character;
using Ragwork.Game.Tests.World.Switches;
using Ragwork.Level;
using Ragwork.Meta;
using Ragwork.Tests.Shared;
using Ragwork.World;

namespace Ragwork.Game.Tests.Level;

/// <summary>
/// The level save through the store: a small level of a crate, a latched button, an ore vein and a
/// lid, on the second map of a catalogue of two, saved at its checkpoints and continued after the
/// scene has been loaded again.
/// </summary>
public sealed class LevelSaveTests : LevelFixture
{
    private const string Scene = "yard";
    /// <summary>
    /// Used to build the crate and again to prove that a refused save left it where it was built.
    /// </summary>
    private static readonly Vector3 CrateStart = new(0, 0.5f, 4);

    /// <summary>
    /// Kept in a field so that tests can read, replace or delete the stored save behind the
    /// manager's back.
    /// </summary>
    private readonly MemoryPreferenceStore _secure = new();
    private readonly Map _tutorial;
    private readonly Map _yard;

    public LevelSaveTests()
    {
        Preferences.Use(new MemoryPreferenceStore(), _secure);
        var maps = TestMaps.Catalogue(("tutorial", "tutorial"), ("yard", Scene));
        _tutorial = maps[0];
        _yard = maps[1];
        // The yard is the second map because the first map neither writes nor restores a save.
        // Tests of that rule switch to _tutorial.
        MapsManager.Instance!.currentMap = _yard;
        SaveManager.Ensure();
        Loop.Scenes.Register(Scene, _ => BuildYard());
        Loop.Scenes.Register("elsewhere", _ => new GameObject("Nothing"));
    }

    private static SaveManager Save => SaveManager.Instance!;

    /// <summary>
    /// Looked up on each use, since a scene load replaces the level and a kept reference would
    /// point to the old one.
    /// </summary>
    private static LevelController Yard => LevelController.Instance!;

    private static T Find<T>(string name) where T : class => GameObject.Find(name)!.GetComponent<T>()!;

    // quest 0 spawns the player at the gate; quest 1 ("Go") moves the spawn point to the shed (a
    // checkpoint, so a save) and waits for "Next"; quest 2 waits for ever
    private static void BuildYard()
    {
        TestRig.Build(new Vector3(0, 1, 0));
        var gate = new GameObject("Gate").transform;
        gate.Position = new Vector3(0, 1, 0);
        var shed = new GameObject("Shed").transform;
        shed.Position = new Vector3(6, 1.5f, -2);
        shed.EulerAngles = new Vector3(10, 90, 0);

        var crate = new GameObject("Crate");
        crate.transform.Position = CrateStart;
        // Switched off while it is put together, so it becomes active with its collider, body and
        // Respawnable all in place. The vein is built the same way.
        crate.SetActive(false);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().useGravity = false;
        crate.AddComponent<Respawnable>();
        crate.SetActive(true);

        SwitchSaveTests.Button("Button").transform.Position = new Vector3(-3, 0, 0);

        var vein = new GameObject("Vein");
        vein.transform.Position = new Vector3(3, 0, 3);
        vein.SetActive(false);
        vein.AddComponent<BoxCollider>();
        vein.AddComponent<Respawnable>();
        vein.AddComponent<Ore>().touchesToAction = 3;
        vein.SetActive(true);

        // The lid has no Rigidbody, so it covers a record whose object has no kinematic state to
        // compare.
        var lid = new GameObject("Lid");
        lid.transform.Position = new Vector3(-2, 0, 5);
        lid.AddComponent<Respawnable>();

        var first = Q("Start", "Go");
        first.spawnPoint = gate;
        var second = Q("Shed", "Next");
        second.spawnPoint = shed;
        Level(first, second, Q("Stay", "Never"));
    }

    private void Open()
    {
        Loop.Scenes.LoadSceneNow(Scene);
        Frames(4);
    }

    /// <summary>
    /// The flag must be set before the scene loads, because the new level looks at it while
    /// starting. Twelve frames are enough for the restore to finish; a test passes 2 to stop in the
    /// middle of it.
    /// </summary>
    private void Continue(int frames = 12)
    {
        Save.loading = true;
        Loop.Scenes.LoadSceneNow(Scene);
        Frames(frames);
    }

    /// <summary>Plays the yard to its checkpoint at the shed with the world changed meanwhile; returns the stored document.</summary>
    private string PlayToTheShed()
    {
        // Every object is moved away from its freshly built state before the save, so a restore
        // that skipped one would show. The crate is moved, turned by 40 degrees and frozen, the
        // cap pressed, the button set on, the vein mined and the lid hidden.
        Open();
        var crate = Find<Rigidbody>("Crate");
        crate.transform.SetPositionAndRotation(new Vector3(2, 0.5f, 3), EulerMath.FromEuler(0, 40, 0));
        crate.isKinematic = true;
        GameObject.Find("ButtonCap")!.transform.LocalPosition = new Vector3(0, 0.03f, 0);
        Find<PhysicsButton>("Button").SetOn(true);
        Find<Ore>("Vein").OnFinishEvents();
        GameObject.Find("Lid")!.SetActive(false);
        // This place is neither the gate nor the shed, so a player put back at a spawn point can
        // be told from one put back by the save.
        Find<Respawnable>("Player").transform.Position = new Vector3(5, 1, 5);
        // The word finishes quest 0, and the start of quest 1 with its spawn point triggers the
        // save. The step is asserted below so that a missed checkpoint fails here and not in a
        // later comparison.
        Say("Go");
        Frames(3);
        Assert.Equal(1, Yard.currentStep);
        return _secure.GetString("save");
    }

    private static JsonObject Parsed(string document) => JsonNode.Parse(document)!.AsObject();

    private static Vector3 VectorOf(JsonNode node) => new(node["x"]!.GetValue<float>(), node["y"]!.GetValue<float>(), node["z"]!.GetValue<float>());

    /// <summary>
    /// Single makes a missing or a doubled record fail the test at once.
    /// </summary>
    private static JsonObject RecordOf(JsonObject document, string name) =>
        document["objects"]!.AsArray().Single(o => o!["indificator"]!.GetValue<string>() == name)!.AsObject();

    /// <summary>
    /// Strips the three computed members from each vector at any depth. They are removed before the
    /// remaining members are walked, so nothing inside a removed one is visited. Plain values and
    /// nulls match neither branch and end the recursion.
    /// </summary>
    private static void DropDerived(JsonNode? node)
    {
        if (node is JsonObject o)
        {
            foreach (var derived in new[] { "normalized", "magnitude", "sqrMagnitude" })
            {
                o.Remove(derived);
            }

            foreach (var member in o.ToList())
            {
                DropDerived(member.Value);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var item in a)
            {
                DropDerived(item);
            }
        }
    }

    /// <summary>
    /// Compares by distance, with 5 cm allowed, because frames have run since the object was put
    /// back.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"{what}: {actual}, saved {expected}");

    [Fact]
    public void A_checkpoint_stores_the_level_in_its_form_and_names_its_map_and_the_stored_form_is_independent_of_the_reader()
    {
        var stored = PlayToTheShed();

        Assert.Equal("yard", _secure.GetString("saved_map"));
        using var document = JsonDocument.Parse(stored);
        var root = document.RootElement;
        // The comparison covers order as well as names, so moving a member in the stored form
        // fails here.
        Assert.Equal(["objects", "playerPosition", "playerRotation", "completedQuests"], root.EnumerateObject().Select(m => m.Name));
        Assert.Equal(1, root.GetProperty("completedQuests").GetInt32());
        // The records follow the order in which BuildYard creates the objects. The player also
        // carries a Respawnable but has no record here, as its place is stored in playerPosition
        // and playerRotation.
        Assert.Equal(["Crate", "ButtonCap", "Vein", "Lid"], root.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("indificator").GetString()));
        foreach (var record in root.GetProperty("objects").EnumerateArray())
        {
            Assert.Equal(["indificator", "position", "scale", "rotation", "isOn", "isActive", "isKinematic", "velocity", "angularVelocity", "isMined"], record.EnumerateObject().Select(m => m.Name));
            foreach (var vector in new[] { "position", "scale", "rotation", "velocity", "angularVelocity" })
            {
                var names = record.GetProperty(vector).EnumerateObject().Select(m => m.Name).ToArray();
                // Two member lists are accepted, since a vector may be written with or without
                // "normalized".
                Assert.True(names is ["x", "y", "z", "magnitude", "sqrMagnitude"] or ["x", "y", "z", "normalized", "magnitude", "sqrMagnitude"], string.Join(",", names));
            }
        }

        Assert.DoesNotContain("objectsNames", stored, StringComparison.Ordinal);
        Assert.DoesNotContain(' ', stored.Replace("Crate", string.Empty, StringComparison.Ordinal));
        var crate = root.GetProperty("objects")[0];
        Assert.True(crate.GetProperty("isKinematic").GetBoolean());
        Assert.Equal(2f, crate.GetProperty("position").GetProperty("x").GetSingle());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Continuing_restores_the_step_every_object_in_its_state_and_the_player_1_m_above_its_saved_place_and_the_next_action_counts(bool onlyXyz)
    {
        var stored = PlayToTheShed();
        if (onlyXyz)
        {
            // The reduced text goes back into the store, so Continue has to manage with x, y and z
            // alone.
            var bare = JsonNode.Parse(stored)!;
            DropDerived(bare);
            stored = bare.ToJsonString();
            Assert.DoesNotContain("magnitude", stored, StringComparison.Ordinal);
            _secure.SetString("save", stored);
        }

        var saved = Parsed(stored);
        Continue();

        Assert.False(Save.loading);
        Assert.Equal(1, Yard.currentStep);
        foreach (var name in new[] { "Crate", "ButtonCap", "Vein", "Lid" })
        {
            var record = RecordOf(saved, name);
            // The lid comes back inactive, so the lookup has to include inactive objects.
            var go = FindInactive(name)!;
            Near(VectorOf(record["position"]!), go.transform.Position, name);
            Assert.Equal(record["isActive"]!.GetValue<bool>(), go.ActiveSelf);
            if (go.GetComponent<Rigidbody>() is { } rb)
            {
                Assert.Equal(record["isKinematic"]!.GetValue<bool>(), rb.isKinematic);
            }
        }

        Assert.Equal(40f, GameObject.Find("Crate")!.transform.EulerAngles.Y, 1);
        Assert.True(Find<PhysicsButton>("Button").isOn);
        Assert.True(Find<Ore>("Vein").isMined);
        Assert.False(FindInactive("Lid")!.ActiveSelf);
        // The player is expected one unit above the stored height, while the objects are expected
        // at exactly their stored places.
        Near(VectorOf(saved["playerPosition"]!) + Vector3.UnitY, Find<Respawnable>("Player").transform.Position, "player");

        // Moving from step 1 to 2 shows that words count again once the restore is over.
        Say("Next");
        Frames(2);
        Assert.Equal(2, Yard.currentStep);
    }

    private static GameObject? FindInactive(string name) =>
        GameObject.FindObjectsOfType<Respawnable>(includeInactive: true).FirstOrDefault(r => r.name == name)?.gameObject;

    // each row: a stored document the yard cannot take
    [Theory]
    [InlineData("{\"objects\":[{\"indificator\":\"Crate\",\"position\":{\"x\":9,\"y\":9,\"z\":9}}],\"completedQuests\":1")]
    [InlineData("{\"objects\":[{\"indificator\":\"Crate\",\"isActive\":\"yes\"}],\"completedQuests\":1}")]
    [InlineData("{\"objects\":[{\"indificator\":\"Crate\",\"position\":{\"x\":1e39,\"y\":0,\"z\":0}}],\"completedQuests\":1}")]
    [InlineData("{\"objects\":[{\"indificator\":\"Crate\",\"position\":{\"x\":9,\"y\":9,\"z\":9}}],\"completedQuests\":3}")]
    [InlineData("{\"objects\":[{\"indificator\":\"Crate\",\"position\":{\"x\":9,\"y\":9,\"z\":9}}],\"completedQuests\":-1}")]
    public void An_unreadable_save_is_logged_in_one_line_and_the_level_starts_fresh_and_takes_actions(string stored)
    {
        // The rows are, in order: text cut off before its last brace, a string where a boolean
        // belongs, a number beyond the largest float (about 3.4e38), and quest counts of 3 and -1
        // for a yard whose quests are numbered 0 to 2.
        Open();
        _secure.SetString("save", stored);
        _secure.SetString("saved_map", "yard");
        // Drops what the first opening logged, so the single line expected below can come only
        // from the continuation.
        Lines.Clear();

        Continue();

        Assert.False(Save.loading);
        Assert.Equal(0, Yard.currentStep);
        // Most rows carry a crate position of (9, 9, 9) or an oversized one. Finding the crate at
        // its start proves that no part of a refused document was applied.
        Assert.Equal(CrateStart, GameObject.Find("Crate")!.transform.Position);
        Assert.Single(Lines, l => l.StartsWith("[SaveManager]", StringComparison.Ordinal));
        Assert.Empty(Save.saveFile.objects);
        Say("Go");
        Frames(2);
        Assert.Equal(1, Yard.currentStep);
    }

    [Fact]
    public void A_save_made_by_a_respawn_records_the_spawn_point_and_its_view_not_where_the_player_died()
    {
        PlayToTheShed();
        // Far from the shed and well below it, so a save that took the player's own position would
        // be plain to see.
        Find<Respawnable>("Player").transform.Position = new Vector3(30, -50, 30);

        Yard.Respawn();

        var saved = Parsed(_secure.GetString("save"));
        // The position and the view of 10 and 90 degrees are those given to the shed in BuildYard,
        // here without the extra unit of height, which is added on restoring.
        Assert.Equal(new Vector3(6, 1.5f, -2), VectorOf(saved["playerPosition"]!));
        var view = VectorOf(saved["playerRotation"]!);
        Assert.Equal(10f, view.X, 3);
        Assert.Equal(90f, view.Y, 3);
        Assert.Equal(1, saved["completedQuests"]!.GetValue<int>());
    }

    [Fact]
    public void The_first_map_never_writes_a_save_and_does_not_restore_one()
    {
        MapsManager.Instance!.currentMap = _tutorial;
        // The step check inside still passes, so the checkpoint was reached and it is the save
        // alone that is missing.
        PlayToTheShed();
        Assert.False(_secure.HasKey("save"));
        Assert.False(_secure.HasKey("saved_map"));

        // A valid document under the matching map name is planted by hand, which leaves the map
        // being first as the reason for not restoring it. Had it been restored, the step would be
        // 2.
        _secure.SetString("save", SaveDocument.Write(new SaveFile { completedQuests = 2 })!);
        _secure.SetString("saved_map", "tutorial");
        Continue();

        Assert.Equal(0, Yard.currentStep);
        Assert.False(Save.loading);
    }

    [Fact]
    public void A_save_of_another_map_is_not_restored_and_a_level_without_a_current_map_writes_none()
    {
        PlayToTheShed();
        // The document itself stays valid; the different map name alone must stop the restore.
        _secure.SetString("saved_map", "harbour");
        Continue();
        Assert.Equal(0, Yard.currentStep);
        Assert.False(Save.loading);

        // Clears the save of the first playthrough, so the key can exist afterwards only if the
        // second one wrote it.
        _secure.DeleteAll();
        MapsManager.Instance!.currentMap = null;
        PlayToTheShed();
        Assert.False(_secure.HasKey("save"));
    }

    [Fact]
    public void Once_the_level_is_complete_a_respawn_writes_no_save()
    {
        PlayToTheShed();
        // Step 3 is one past the last of the yard's three quests. The getter is then read for its
        // effect and not its value, before completed is checked.
        Yard.currentStep = 3;
        _ = Yard.currentQuest;
        Assert.True(Yard.completed);
        // Both keys get marker values that a save would overwrite, so finding them unchanged
        // proves that nothing was written.
        _secure.SetString("save", string.Empty);
        _secure.SetString("saved_map", "harbour");

        Yard.Respawn();

        Assert.Equal((string.Empty, "harbour"), (_secure.GetString("save"), _secure.GetString("saved_map")));
    }

    [Fact]
    public void Leaving_a_level_drops_its_registrations_and_document_even_where_no_level_or_menu_clears_them()
    {
        PlayToTheShed();
        // Four registrations match the four stored records: crate, button cap, vein and lid.
        Assert.Equal(4, Save.OnSave.Count);
        Assert.Equal(4, Save.OnLoad.Count);
        Assert.NotEmpty(Save.saveFile.objects);

        // This scene holds a single empty object, so neither a level nor a menu is there to do the
        // clearing.
        Loop.Scenes.LoadSceneNow("elsewhere");
        Assert.Equal((0, 0), (Save.OnSave.Count, Save.OnLoad.Count));
        Assert.Empty(Save.saveFile.objects);

        // a level restarted while it is being continued: the new level itself does not clear
        Open();
        Continue();
        // A count of 8 would mean that the registrations of the earlier yard had survived the
        // reload.
        Assert.Equal((4, 4), (Save.OnSave.Count, Save.OnLoad.Count));
    }

    [Fact]
    public void A_level_gone_while_it_is_being_restored_leaves_the_manager_taking_saves_again()
    {
        PlayToTheShed();

        // Two frames leave the restore unfinished, which the next assertion confirms. The level is
        // then removed, and loading must still go back to false.
        Continue(frames: 2);
        Assert.True(Save.loading);
        Loop.Scenes.LoadSceneNow("elsewhere");

        Assert.False(Save.loading);
    }
}
