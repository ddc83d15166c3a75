/*
 * Runs short simulations of a small scene built from the level kits, and reads the outcome from
 * the report's samples, actions, events and log. Each test scripts a pose or a call at a set time,
 * lets the run go on past it, and looks a mechanism up by name through At. The nested fixture
 * builds the scene for these runs, so its names and settings must match what the tests expect.
 */
using Ragwork.Content.Level;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Level;
using Ragwork.Runner;
using System.Numerics;

namespace Ragwork.Content.Tests.Mechanisms;

/// <summary>
/// The runner's pose and call steps on the kits' real mechanisms: a lever posed short of its
/// switching angle and past it, a dial posed to its lock and short of it, a generator switched on
/// by a call and left to overload; each read back from the report's mechanisms.
/// </summary>
public class KitSimTests
{
    private static readonly KitFixture Fixture = new();

    /// <summary>
    /// Takes the first sample at or after the time. The small slack keeps a sample that rounding
    /// left a hair early, such as 1.3999999 for 1.4. It throws if the run ended before that time.
    /// </summary>
    private static SimMechanism At(SimReport r, double t, string name) => r.Samples.First(s => s.T >= t - 1e-6).Mechanisms![name];

    [Theory]
    [InlineData(5f, 0, -60f)]
    [InlineData(15f, 1, 60f)]
    public void A_posed_lever_switches_only_past_ten_degrees_and_then_swings_on(float angle, int ons, float rest)
    {
        // The pose holds until 1.5 s, so the sample at 1.4 s shows the posed angle and the one at
        // 3.4 s shows where the lever went once let go: from 5 degrees back to -60, from 15 on to
        // 60.
        var r = new SimScript().At(0.3f).Pose("PowerLeverHandle", euler: new Vector3(angle, 0, 0), until: 1.5f).RunTest(Fixture, 3.5f, sample: 0.05f);

        Assert.InRange(At(r, 1.4, "PowerLever").Angle!.Value, angle - 1.5f, angle + 1.5f);
        Assert.Equal(ons, r.Actions.Count(a => a.Word == "ActivatorOn"));
        Assert.DoesNotContain(r.Actions, a => a.Word == "ActivatorOff");
        var end = At(r, 3.4, "PowerLever");
        Assert.InRange(end.Angle!.Value, rest - 5f, rest + 5f);
        Assert.Equal(ons == 1, end.IsOn);
        Assert.Equal(ons, r.Events.Count(e => e is { Kind: "levelEvent", Object: "PowerLever", Event: "onPress" }));
    }

    [Theory]
    [InlineData(84f, true)]
    [InlineData(80f, false)]
    public void A_dial_posed_to_its_target_from_below_locks_and_reports_it_once(float yaw, bool locks)
    {
        // The fixture gives the dial 90. A pose of 84, six short, locks; one of 80, ten short,
        // does not.
        var r = new SimScript().At(0.3f).Pose("DialA", euler: new Vector3(0, yaw, 0), until: 2f).RunTest(Fixture, 2.5f, sample: 0.05f);

        var end = At(r, 2.4, "DialA");
        Assert.Equal(("dial", locks), (end.Kind, end.Locked!.Value));
        Assert.Equal(locks ? 1 : 0, r.Events.Count(e => e is { Kind: "levelEvent", Object: "DialA", Event: "onActive" }));
        Assert.InRange(At(r, 1.9, "DialA").Yaw!.Value, yaw - 8.5f, yaw + 8.5f);
    }

    [Fact]
    public void A_generator_switched_on_by_a_call_gathers_overload_and_overloads_at_its_time()
    {
        var r = new SimScript().At(0.5f).Call("GenB", "SetIsOn", true).RunTest(Fixture, 6f);

        Assert.Equal((false, 0f), (At(r, 0.4, "GenB").IsOn!.Value, At(r, 0.4, "GenB").Overload!.Value));
        // Overload grows by about one a second: at 2.5 s, two seconds after the call, it is near
        // 2. The limit of 4 comes at about 4.5 s, so by 5.5 s the generator is off and back at 0.
        var running = At(r, 2.5, "GenB");
        Assert.True(running.IsOn);
        Assert.InRange(running.Overload!.Value, 1.8f, 2.2f);
        var after = At(r, 5.5, "GenB");
        Assert.Equal((false, 0f, true), (after.IsOn!.Value, after.Overload!.Value, after.CanOverload!.Value));
        Assert.DoesNotContain(r.Log, l => l.Message.StartsWith("[Sim]", StringComparison.Ordinal));
    }

    private sealed class KitFixture : ISceneDefinition
    {
        public string Name => "kit-fixture";

        public void Build(Scene scene)
        {
            LevelKit.Block("Floor", new Vector3(-10, -1, -10), new Vector3(10, 0, 10), Content.Art.Looks.Solid(Content.Art.Palette.Stone));
            SwitchKit.Lever("PowerLever", new Vector3(0, 0, 2), Quaternion.Identity);
            GolemKit.Dial("DialA", new Vector3(3, 0, 2), 90f);
            PowerKit.Generator("GenB", new Vector3(-3, 0, 2), 0f, timeToOverload: 4f, canOverload: true);
            var level = new GameObject("Level").AddComponent<LevelController>();
            // No script here performs this action, so the quest stays open for the whole run.
            level.quests = [new Quest { taskInTasksBar = "Test", actionsToComplete = ["Never"] }];
        }
    }
}
