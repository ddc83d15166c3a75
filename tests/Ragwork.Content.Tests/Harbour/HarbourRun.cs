using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ragwork.Content.Scenes;
using Ragwork.Content.Tests.Tutorial;
using Ragwork.Runner;

namespace Ragwork.Content.Tests.Harbour;

/// <summary>
/// The harbour as the sim tests drive it: its scene, a script that works each quest's mechanism
/// through test steps up to a given quest, and runs in this process or, for seeds side by side,
/// in processes of their own.
/// </summary>
internal static class HarbourRun
{
    public const string Scene = HarbourScene.SceneName;

    /// <summary>The quests' row texts and the words that complete each.</summary>
    public static readonly (string Row, string[] Words)[] Quests =
    [
        ("Load the paddles into the punt", ["QuestObjectReachCheckpoint", "QuestObjectReachCheckpoint"]),
        ("Cast off", ["ActivatorOn"]),
        ("Cross to the jetty", ["ReachCheckpoint"]),
        ("Mine the ore and load the cart", ["QuestObjectReachCheckpoint"]),
        ("Ride the cart to the gatehouse", ["ReachCheckpoint"]),
        ("Open the gate with the dials", ["ReachCheckpoint"]),
        ("Drop a cannonball on the golem", ["BossDie"]),
    ];

    /// <summary>Where the swung pickaxe's head meets the vein's face, and how fast it comes.</summary>
    public static readonly Vector3 SwingAt = HarbourScene.OreVeinAt + new Vector3(1.2f, 0f, 0f);
    public static readonly Vector3 SwingVelocity = new(-4f, 0f, 0f);

    /// <summary>
    /// Adds steps that work quests 0 to k − 1 through their mechanisms, each once its quest is
    /// current: paddles put aboard, the cast-off lever turned on with the player on the punt, the
    /// tow ridden and the jetty walked to, the vein struck three times and the chunk put in the
    /// cart, the brake turned on and the gatehouse reached, the dials set and the ramp's foot
    /// reached, and a cannonball dropped on the golem under the balcony.
    /// </summary>
    public static SimScript Through(int k, SimScript? script = null)
    {
        var s = script ?? new SimScript();
        var steps = new Action<SimScript>[]
        {
            q => q.WhenQuest(0, wait: 0.5f).Move("Paddle1", new Vector3(0.3f, 0.9f, 4.1f)).After(0.5f).Move("Paddle2", new Vector3(-0.3f, 0.9f, 4.1f)),
            q => q.WhenQuest(1, wait: 0.5f).Place(new Vector3(0.3f, 0.8f, 3.2f)).After(2f).Call("CastOffLever", "TurnOn"),
            q => q.WhenQuest(2, wait: 24f).SteerTo(0f, 25f),
            q => Mine(q.WhenQuest(3, wait: 0.5f)).After(1.5f).Move("Pickaxe", HarbourScene.PickaxeStart).After(0.5f).Move("OreChunk", new Vector3(HarbourScene.CartStartX, 3.7f, HarbourScene.TrackZ)),
            q => q.WhenQuest(4, wait: 0.5f).Call("BrakeLever", "TurnOn").After(9f).Place(new Vector3(4f, 2.4f, 47f)),
            q => q.WhenQuest(5, wait: 0.5f).Move("DialA", null, new Vector3(0f, HarbourScene.DialATarget + HarbourScene.DialAFacing, 0f), null).After(0.5f).Move("DialB", null, new Vector3(0f, HarbourScene.DialBTarget, 0f), null).After(3f).SteerTo(7f, 51f),
            q => q.WhenQuest(6, wait: 0.5f).Place(new Vector3(14f, 6.4f, 65f)).After(6f).Move("Cannonball1", new Vector3(14f, 5.4f, 63.4f)),
        };
        for (var i = 0; i < k; i++)
        {
            steps[i](s);
        }

        return s;
    }

    /// <summary>Three swings of the pickaxe into the vein's face, a second apart.</summary>
    public static SimScript Mine(SimScript s, int swings = 3)
    {
        s.Move("Pickaxe", SwingAt, null, SwingVelocity);
        for (var i = 1; i < swings; i++)
        {
            s.After(1f).Move("Pickaxe", SwingAt, null, SwingVelocity);
        }

        return s;
    }

    /// <summary>Runs the script on the harbour in this process, as a test.</summary>
    public static SimReport Run(SimScript s, float seconds, float sample = 0.25f, int seed = 12345, params string[] track) =>
        s.RunTest(Scene, seconds, seed, sample, track);

    /// <summary>Runs a script file on the harbour for several seeds, each in a process of its own.</summary>
    public static SimReport[] RunSeeds(string scriptJson, float seconds, int[] seeds, bool testSteps, float sample = 0.5f, params string[] track) =>
        SimProcess.RunSeeds(Scene, scriptJson, seconds, seeds, testSteps, sample, track);

    /// <summary>A mechanism's sample by name, or a failure naming what is missing.</summary>
    public static SimMechanism Mechanism(this SimSample s, string name) =>
        s.Mechanisms is { } all && all.TryGetValue(name, out var m) ? m : throw new Xunit.Sdk.XunitException($"no mechanism {name} at {s.T:F2}");
}
