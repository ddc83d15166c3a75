/*
 * Runs the workshop through scripted simulations and checks that each mechanism drives the ones
 * wired to it: plate to barrier, keys to office door, levers to lab bar, two switches to the lift.
 * Each test builds a SimScript with timed steps in seconds, hands it to Run, and reads the
 * SimReport that comes back. Samples give the state of the mechanisms at a moment, while Events
 * and Actions tell what was announced and when. The samples are a quarter of a second apart, so a
 * time taken from them is only that fine.
 */
using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Content.Tests.Tutorial;
using Ragwork.Runner;

namespace Ragwork.Content.Tests.Workshop;

/// <summary>
/// How the workshop's mechanisms are wired, each driven straight by the test steps: things set on
/// the plate, key caps posed in, levers turned by call, the player put on the landing.
/// </summary>
public class WorkshopMechanismsSimTests
{
    private static SimReport Run(SimScript s, float seconds, params string[] track) =>
        s.RunTest(WorkshopScene.SceneName, seconds, seed: 3, sample: 0.25f, track: track);

    private static float Y(SimSample s, string name) => s.Mechanisms![name].Position![1];

    private static float Z(SimSample s, string name) => s.Mechanisms![name].Position![2];

    [Theory]
    [InlineData("Crate", WorkshopScene.CrateSize / 2f, true)]
    [InlineData("Bucket", 0.2f, false)]
    public void Only_the_heavy_crate_on_the_plate_holds_the_barrier_down(string thing, float half, bool sinks)
    {
        // Lifts the thing by its half height plus 1 cm, so that it starts just clear of PlateAt
        // instead of overlapping what is there.
        var r = Run(new SimScript().At(1f).Move(thing, WorkshopScene.PlateAt + new Vector3(0f, half + 0.01f, 0f)), 5f, thing);
        var last = r.Samples[^1];
        Assert.Equal(sinks, last.Mechanisms!["Plate"].IsOn);
        // The position is the barrier's centre: half its height above zero when it is up, and half
        // its height below when it is down, which brings its top level with y 0.
        Assert.Equal(sinks ? -WorkshopScene.BarrierHeight / 2f : WorkshopScene.BarrierHeight / 2f, Y(last, "Barrier"), 2);

        // the barrier sinks at its own speed, the whole height in a little over a second
        if (sinks)
        {
            // The last centimetre is forgiven, so the first sample that is all but settled counts
            // as down. Both times are rounded to samples, so the difference can be almost 0.25 s
            // out either way.
            var down = r.Samples.First(s => Y(s, "Barrier") < 0f - (WorkshopScene.BarrierHeight / 2f) + 0.01f).T;
            var pressed = r.Samples.First(s => s.Mechanisms!["Plate"].IsOn == true).T;
            Assert.InRange(down - pressed, 0.9, 1.6);
        }
    }

    [Fact]
    public void The_chalked_code_opens_the_office_and_a_wrong_key_sends_every_key_back_up()
    {
        var s = new SimScript();
        var t = 1f;
        // The code is 3-1-4, so the 3 is accepted, the 2 is the deliberate mistake, and 3, 1, 4 is
        // the full code again. Presses start at 1, 2.5, 4, 5.5 and 7 s and last half a second,
        // which leaves a second between them.
        foreach (var key in new[] { 3, 2, 3, 1, 4 })
        {
            s.At(t).Pose($"Key{key}Cap", position: new Vector3(0f, 0.05f, 0f), until: t + 0.5f);
            t += 1.5f;
        }

        var r = Run(s, t + 3f);
        var errors = r.Events.Where(e => e.Kind == "levelEvent" && e is { Object: "Keypad", Event: "onError" }).ToList();
        Assert.Single(errors);

        // after the wrong second key, every key is up again before the code starts over
        var after = r.At(errors[0].T + 1.2);
        // The wrong key goes down at 2.5 s and the next press comes at 4 s, so this look, 1.2 s
        // after the error, has to fall in between.
        Assert.All(new[] { 1, 2, 3, 4 }, k => Assert.False(after.Mechanisms![$"Key{k}"].IsOn, $"Key{k} still down after the error"));

        var last = r.Samples[^1];
        Assert.Single(r.Events, e => e.Kind == "levelEvent" && e is { Object: "Keypad", Event: "onSuccess" });
        Assert.False(last.Mechanisms!["Keypad"].Active);
        Assert.True(Z(last, "OfficeDoor") > WorkshopScene.OfficeDoorTo, $"the office door at z {Z(last, "OfficeDoor"):F2}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lab_opens_after_its_time_only_when_the_coolant_keeps_GenB_from_overloading(bool coolant)
    {
        var s = new SimScript();
        if (coolant)
        {
            // The coolant goes on half a second before the generators, so GenB never runs without
            // it.
            s.At(0.5f).Call("CoolantLever", "TurnOn");
        }

        s.At(1f).Call("LeverA", "TurnOn").After(0f).Call("LeverB", "TurnOn");
        var r = Run(s, 27f);
        var offs = r.Events.Where(e => e.Kind == "notification" && e.Text == WorkshopScene.GeneratorOffNotice).ToList();
        var last = r.Samples[^1];
        if (coolant)
        {
            Assert.Empty(offs);
            Assert.True(last.Mechanisms!["LabBar"].Complete);
            var opened = r.Events.First(e => e is { Kind: "levelEvent", Object: "LabBar", Event: "onComplete" }).T;
            Assert.InRange(opened, 1 + WorkshopScene.LabTime - 0.2, 1 + WorkshopScene.LabTime + 0.5);
            Assert.True(Z(last, "LabDoor") < WorkshopScene.LabDoorFrom, $"the lab door at z {Z(last, "LabDoor"):F2}");
        }
        else
        {
            // GenB overloads at 12 s, the bar starts over once, and the door stays shut
            var off = Assert.Single(offs);
            Assert.InRange(off.T, 1 + WorkshopScene.GenBOverloadTime - 0.3, 1 + WorkshopScene.GenBOverloadTime + 0.5);
            Assert.False(last.Mechanisms!["GenB"].IsOn);
            Assert.False(last.Mechanisms["LabBar"].Complete);
            // Shut, the door's centre is midway between LabDoorFrom and LabDoorTo. The coolant
            // case wants it past LabDoorFrom, which means it has slid more than half the opening.
            Assert.Equal((WorkshopScene.LabDoorFrom + WorkshopScene.LabDoorTo) / 2f, Z(last, "LabDoor"), 2);
        }
    }

    [Fact]
    public void The_lift_rises_once_both_its_switches_are_on_and_goes_back_down_when_the_player_steps_onto_the_landing()
    {
        // The lift is looked at 8.5 s in, just before the player is moved at 9 s, and then has 9 s
        // to come down.
        var s = new SimScript()
            .At(1f).Call("PowerLever", "TurnOn")
            .At(2f).Pose("CallPlungerCap", position: new Vector3(0f, 0f, 0.25f), until: 2.6f)
            .At(9f).Place(new Vector3(5f, WorkshopScene.GalleryY + 0.5f, 31f));
        var r = Run(s, 18f);
        var top = r.At(8.5);
        Assert.Equal(WorkshopScene.LiftRise - 0.15f, Y(top, "Lift"), 2);
        Assert.True(top.Mechanisms!["PowerLever"].IsOn);
        // The plunger was let go at 2.6 s, so being on here shows that it stays on after the push.
        Assert.True(top.Mechanisms["CallPlunger"].IsOn);

        // the landing turns the lever off; the lift comes back down and is not called again
        var last = r.Samples[^1];
        Assert.False(last.Mechanisms!["PowerLever"].IsOn);
        Assert.Equal(-0.15f, Y(last, "Lift"), 2);
        Assert.Single(r.Actions, a => a.Word == "ElevatorOn");
    }
}
