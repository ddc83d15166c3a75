/*
 * Drives an Elevator from its InputActivators and checks where it heads, where it gets to and how
 * its motor sounds. Each test builds a kinematic lift with Lift, lets Frames run, then calls OnOn
 * or OnOff directly and passes time with Run. Position is read from the transform, switching from
 * the words in Actions, and warnings from Lines. The activators have to exist before Lift is
 * called, since it takes them as its inputs.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Physics;
using Ragwork.World;

namespace Ragwork.Game.Tests.World.Power;

public sealed class ElevatorTests : PowerFixture
{
    private static readonly Vector3 Bottom = new(0, 0, 4);
    private static readonly Vector3 Top = new(0, 4, 4);

    private static Elevator Lift(params InputActivator[] activators)
    {
        var go = new GameObject("Lift");
        go.transform.Position = Bottom;
        go.AddComponent<BoxCollider>().size = new Vector3(3, 0.15f, 3);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var motor = go.AddComponent<AudioSource>();
        motor.clip = AudioClip.Create("LiftMotor", new float[4800]);
        motor.loop = true;
        var lift = go.AddComponent<Elevator>();
        lift.positionTrigger = true;
        lift.positionIsOff = Bottom;
        lift.positionIsOn = Top;
        // In m/s: the 4 m from Bottom to Top take 5 s, which the run times in the tests rest on.
        lift.positionTransition = 0.8f;
        lift.inputActivators = activators;
        return lift;
    }

    private static InputActivator Switch(string name) => new GameObject(name).AddComponent<InputActivator>();

    private int Count(string word) => Actions.Count(a => a == word);

    [Fact]
    public void With_two_activators_it_rises_only_once_both_are_on_and_heads_back_as_either_goes_off()
    {
        var a = Switch("A");
        var b = Switch("B");
        var lift = Lift(a, b);
        Frames();

        a.OnOn();
        // Long enough for 0.8 m of travel, so a lift that started on one activator would be seen
        // to have moved.
        Run(1f);
        Assert.Equal(0, Count("ElevatorOn"));
        Assert.Equal(Bottom, lift.transform.Position);

        b.OnOn();
        Assert.Equal(1, Count("ElevatorOn"));
        Assert.Equal(Top, lift.targetPosition);
        Run(2f);
        // 2 s at 0.8 m/s is 1.6 m.
        Assert.InRange(lift.transform.Position.Y, 1.5f, 1.7f);

        // either one off sends it back at once
        b.OnOff();
        Assert.False(lift.isOn);
        Assert.Equal(Bottom, lift.targetPosition);
        // The 1.6 m back take 2 s; the extra 0.2 s lets it land, so the position can be compared
        // exactly.
        Run(2.2f);
        Assert.Equal(Bottom, lift.transform.Position);

        // With a still on, this starts a second rise, which the next line cancels before a frame
        // runs: the count reaches 2 but the lift never leaves Bottom.
        b.OnOn();
        a.OnOff();
        Run(1f);
        Assert.Equal(Bottom, lift.transform.Position);
        Assert.Equal(2, Count("ElevatorOn"));
    }

    [Fact]
    public void The_motor_swells_while_it_travels_and_dies_away_on_arrival()
    {
        var a = Switch("A");
        var lift = Lift(a);
        var motor = lift.GetComponent<AudioSource>()!;
        // Set loud first, so the zero after Frames must come from the lift at rest.
        motor.volume = 1f;
        Frames();
        Assert.Equal(0f, motor.volume);

        a.OnOn();
        Run(1f);
        Assert.InRange(motor.volume, 0.19f, 0.2f);
        Assert.InRange(motor.pitch, 0.95f, 1f);

        // 6 s in all against a 5 s ride: about a second is left for the sound to fade, hence
        // limits and not an exact zero.
        Run(5f);
        Assert.Equal(Top, lift.transform.Position);
        Assert.True(motor.volume < 0.01f && motor.pitch < 0.05f, $"volume {motor.volume}, pitch {motor.pitch}");
    }

    [Fact]
    public void Turning_it_off_without_a_lever_says_so_and_an_empty_slot_is_passed_over()
    {
        var a = Switch("A");
        var lift = Lift(a, null!);
        Frames();
        lift.TurnOffElevator();
        Assert.Contains(Lines, l => l == "[Elevator] Lift: no lever to turn off");
        Assert.Contains(Lines, l => l == "[Elevator] Lift: an empty activator slot, passed over");

        a.OnOn();
        Assert.Equal(1, Count("ElevatorOn"));
    }
}
