/*
 * Checks both directions of the level save for switches and ore by invoking the SaveManager's
 * events directly. Button and Vein build the objects, Level and Frames bring the scene up, and
 * then either Written collects the records from OnSave or hand-made records are sent through
 * OnLoad. A switch has no record of its own: its on state travels in the record of the cap below
 * it, because the cap carries the Respawnable.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Game.Tests.Level;
using Ragwork.Level;
using Ragwork.Meta;
using Ragwork.World;

namespace Ragwork.Game.Tests.World.Switches;

/// <summary>What the level save keeps of switches and ore: a switch's on state with its moving part's record, an ore's mined state.</summary>
public sealed class SwitchSaveTests : LevelFixture
{
    // a latched button as the kit makes one: the switch on its own object, the respawnable cap below it
    internal static PhysicsButton Button(string name)
    {
        var root = new GameObject(name);
        // Inactive until the body and joint are assigned, so the button never becomes active half
        // wired.
        root.SetActive(false);
        var cap = new GameObject(name + "Cap");
        cap.transform.SetParent(root.transform, false);
        cap.AddComponent<BoxCollider>();
        var rb = cap.AddComponent<Rigidbody>();
        cap.AddComponent<ConfigurableJoint>();
        cap.AddComponent<Respawnable>();
        var b = root.AddComponent<PhysicsButton>();
        b.rigidbody = rb;
        b.configurableJoint = cap.GetComponent<ConfigurableJoint>();
        root.SetActive(true);
        return b;
    }

    private static Ore Vein(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<BoxCollider>();
        go.AddComponent<Respawnable>();
        var ore = go.AddComponent<Ore>();
        // Starts above zero, so the 0 expected after loading can only come from the mined record.
        ore.touchesToAction = 3;
        go.SetActive(true);
        return ore;
    }

    private static SaveFile Written()
    {
        var file = new SaveFile();
        // Listeners of the event fill the empty file with their records.
        SaveManager.Instance!.OnSave.Invoke(file);
        return file;
    }

    /// <summary>
    /// Single throws on a missing or a duplicate record, so each lookup also checks that the name
    /// was saved exactly once.
    /// </summary>
    private static SaveObject Record(SaveFile file, string name) => file.objects.Single(o => o.indificator == name);

    [Fact]
    public void The_record_of_a_switchs_moving_part_holds_whether_the_switch_is_on_and_an_ores_whether_it_is_mined()
    {
        var on = Button("On");
        Button("Off");
        var ore = Vein("Vein");
        Level(Q("Stay", "Never"));
        Frames(3);
        on.SetOn(true);
        ore.isMined = true;

        var file = Written();
        Assert.True(Record(file, "OnCap").isOn);
        Assert.False(Record(file, "OffCap").isOn);
        Assert.True(Record(file, "Vein").isMined);
        Assert.False(Record(file, "OnCap").isMined);
        Assert.DoesNotContain(file.objects, o => o.indificator is "On" or "Off"); // the switches themselves are not respawnable
    }

    [Fact]
    public void Loading_switches_each_switch_to_its_records_state_and_marks_mined_ore_spent()
    {
        var on = Button("WasOn");
        var off = Button("WasOff");
        var ore = Vein("Vein");
        Level(Q("Stay", "Never"));
        Frames(3);
        // Turned on first, so that the record with isOn false has something to change.
        off.SetOn(true);
        // Forgets the words sent during set-up, leaving those that loading sends.
        Actions.Clear();

        var load = SaveManager.Instance!.OnLoad;
        // Records are addressed to the caps, by object name, not to the switches.
        load.Invoke(new SaveObject { indificator = "WasOnCap", isOn = true, isActive = true, scale = Vector3.One, isKinematic = true });
        load.Invoke(new SaveObject { indificator = "WasOffCap", isOn = false, isActive = true, scale = Vector3.One });
        load.Invoke(new SaveObject { indificator = "Vein", isMined = true, isActive = true, scale = Vector3.One });

        Assert.True(on.isOn);
        Assert.True(on.rigidbody!.isKinematic);
        Assert.False(off.isOn);
        Assert.Equal(0, ore.touchesToAction);
        // One word per switch, in the order the records were loaded; the ore adds none.
        Assert.Equal(["ActivatorOn", "ActivatorOff"], Actions);
    }
}
