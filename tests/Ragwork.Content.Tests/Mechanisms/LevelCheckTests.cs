/*
 * Runs LevelCheck.Problems over the game's scenes and over small sets of hand-built components,
 * and compares the problems it returns with the expected ones. The theories that build components
 * set the field under test, wire up events where the fault depends on them, and hand the
 * components straight to the check. The scene theory and the last test also read the log, because
 * building a scene runs the same check and writes each problem there as a warning. Each test case
 * works in its own game loop, which is disposed afterwards.
 */
using Ragwork.Content.Level;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Level;
using Ragwork.World;

namespace Ragwork.Content.Tests.Mechanisms;

/// <summary>The content check: every scene of the game passes it, and each fault it looks for is caught.</summary>
public sealed class LevelCheckTests : IDisposable
{
    private readonly GameLoop _loop = new();

    /// <summary>
    /// One row per scene in the catalogue, so a scene added there is checked without a change here.
    /// </summary>
    public static TheoryData<string> Scenes => [.. SceneCatalog.All.Select(s => s.Name)];

    public void Dispose() => _loop.Dispose();

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_of_the_game_passes_the_check(string name)
    {
        var lines = new List<string>();
        void Record(LogEntry e) => lines.Add(e.Message);
        // The event is static and outlives the test, so the handler must come off in the finally
        // block or later cases would go on filling this list. It goes on before the load, since
        // the check logs during the build.
        Log.MessageLogged += Record;
        try
        {
            SceneCatalog.RegisterAll(_loop.Scenes);
            _loop.Scenes.LoadSceneNow(name);
            Assert.Empty(LevelCheck.Problems(_loop.Scenes.ActiveScene));
            Assert.DoesNotContain(lines, l => l.StartsWith("[LevelCheck]", StringComparison.Ordinal));
        }
        finally
        {
            Log.MessageLogged -= Record;
        }
    }

    /// <summary>
    /// NaN has a row of its own because a plain "time &lt;= 0" is false for it.
    /// </summary>
    [Theory]
    [InlineData(45f, false)]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(float.NaN, true)]
    public void A_lab_bar_needs_a_time_above_zero(float time, bool fault)
    {
        var lab = new GameObject("LabBar").AddComponent<LabProgress>();
        lab.timeToComplete = time;
        var problems = LevelCheck.Problems([lab]);
        Assert.Equal(fault, problems.Count == 1);
        Assert.All(problems, p => Assert.StartsWith("[LevelCheck] LabBar (LabProgress): timeToComplete", p, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first value picks a branch of the switch in the test below. "never" has no branch, so
    /// nothing turns the overload on and a time of 0 is no fault.
    /// </summary>
    public static TheoryData<string, float, bool> Overloads => new()
    {
        // how the overload may come on, the time, and whether that is a fault
        { "canOverload", 0f, true },
        { "canOverload", 12f, false },
        { "never", 0f, false },
        { "lever sets true", 0f, true },
        { "lever sets true", 12f, false },
        { "coolant sets false", 0f, false },
        { "a value from elsewhere", 0f, true },
        { "method group", 0f, true },
        { "quest start", 0f, true },
        { "the other generator", 0f, false },
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void A_generator_whose_overload_can_come_on_needs_an_overload_time(string how, float time, bool fault)
    {
        var gen = new GameObject("GenB").AddComponent<Generator>();
        var other = new GameObject("GenA").AddComponent<Generator>();
        // The second generator gets a valid time, so it adds no problem of its own even when its
        // overload is switched on.
        other.timeToOverload = 20f;
        gen.timeToOverload = time;
        var lever = new GameObject("Lever").AddComponent<PhysicsLever>();
        var toggle = new GameObject("Toggle").AddComponent<Toggle>();
        var level = new GameObject("Level").AddComponent<LevelController>();
        level.quests = [new Quest(), new Quest()];
        // A captured local rather than a literal: the listener's argument cannot be read as a
        // constant true or false, and the check must then count it as possibly true.
        var flag = time < 100f;
        switch (how)
        {
            case "canOverload":
                gen.canOverload = true;
                break;
            case "lever sets true":
                lever.onPress.AddListener(() => gen.SetCanOverload(true));
                break;
            case "coolant sets false":
                lever.onPress.AddListener(() => gen.SetCanOverload(false));
                break;
            case "a value from elsewhere":
                lever.onPress.AddListener(() => gen.SetCanOverload(flag));
                break;
            case "method group":
                // The event itself supplies the bool here, so the value is unknown until it is
                // raised.
                toggle.onToggle.AddListener(gen.SetCanOverload);
                lever.onRealese.AddListener(gen.OnOn);
                break;
            case "quest start":
                // The event hangs on the second quest, so the check has to look inside the list
                // and past its first entry.
                level.quests[1].onStart.AddListener(() => gen.SetCanOverload(true));
                break;
            case "the other generator":
                lever.onPress.AddListener(() => other.SetCanOverload(true));
                break;
        }

        var problems = LevelCheck.Problems([gen, other, lever, toggle, level]);
        Assert.Equal(fault, problems.Count == 1);
        Assert.All(problems, p => Assert.StartsWith("[LevelCheck] GenB (Generator): timeToOverload is 0 s while", p, StringComparison.Ordinal));
    }

    /// <summary>
    /// 225 is 15 × 15 and -45 is -3 × 15, so both lie on the grid; 80 leaves 5 over and 7.5 is half
    /// a step.
    /// </summary>
    [Theory]
    [InlineData(90f, false)]
    [InlineData(225f, false)]
    [InlineData(-45f, false)]
    [InlineData(0f, false)]
    [InlineData(80f, true)]
    [InlineData(7.5f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void A_dial_target_must_lie_on_the_fifteen_degree_grid(float target, bool fault)
    {
        var dial = new GameObject("DialA").AddComponent<ArrowScript>();
        dial.targetAngle = target;
        var problems = LevelCheck.Problems([dial]);
        Assert.Equal(fault, problems.Count == 1);
        Assert.All(problems, p => Assert.Contains("is not a multiple of 15°", p, StringComparison.Ordinal));
    }

    [Fact]
    public void Building_a_scene_logs_each_problem()
    {
        var r = new SimScript().At(0.1f).RunTest(new FaultyFixture(), 0.2f);
        var lines = r.Log.Where(l => l.Message.StartsWith("[LevelCheck]", StringComparison.Ordinal)).ToList();
        // "[LevelCheck]" fills indexes 0 to 11 and the object's name starts at 13, so the search
        // from there finds the space after the name and the slice keeps the prefix and name.
        Assert.Equal(["[LevelCheck] Bar", "[LevelCheck] Gen", "[LevelCheck] Dial"], lines.Select(l => l.Message[..l.Message.IndexOf(' ', 13)]));
        Assert.All(lines, l => Assert.Equal("Warning", l.Kind));
    }

    private sealed class Toggle : Behaviour
    {
        public LevelEvent<bool> onToggle = new();
    }

    /// <summary>
    /// Three faults in the order the test expects them: a time of 0, an overload the lever can turn
    /// on with no time set, and 100°, which is 10° past a multiple of 15.
    /// </summary>
    private sealed class FaultyFixture : ISceneDefinition
    {
        public string Name => "faulty-fixture";

        public void Build(Scene scene)
        {
            new GameObject("Bar").AddComponent<LabProgress>().timeToComplete = 0f;
            var gen = new GameObject("Gen").AddComponent<Generator>();
            var lever = new GameObject("Lever").AddComponent<PhysicsLever>();
            lever.onPress.AddListener(() => gen.SetCanOverload(true));
            new GameObject("Dial").AddComponent<ArrowScript>().targetAngle = 100f;
        }
    }
}
