using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Ragwork.Bench;

/// <summary>
/// The game's real hot path: the character from its template (sixteen bones on a ball, ragdoll
/// joints with limits, the ball's spring, the ignored pairs, every component) beside a pile of
/// boxes. Every iteration builds the scene fresh and runs the game for the warm-up with every
/// component working, so the characters stand and the boxes are landing when timing starts.
/// <list type="bullet">
/// <item><see cref="EngineFrame"/>: the whole game fixed step, the components' fixed steps included.</item>
/// <item><see cref="EnginePhysics"/>: the engine's physics step alone (Jitter2's step and the engine's
/// work around it: poses, joints, spin limits, contact reports and the callbacks they reach).</item>
/// <item><see cref="Raw"/>: Jitter2's step of a plain copy of the same world at the same moment.</item>
/// </list>
/// The animators' forces have no raw counterpart, so the like-for-like pair is
/// <see cref="EnginePhysics"/> against <see cref="Raw"/>: both start from the warmed world, run
/// <see cref="Layouts.CopySettleSteps"/> untimed steps (the copy has to find its contacts once),
/// and then do the same physics, the characters slumping without their muscles.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
[RunOncePerIteration]
public class CharacterBenchmarks
{
    private IStepScene? _scene;

    [Params(1, 4, 16)]
    public int Characters { get; set; }

    [Params(100, 500)]
    public int Boxes { get; set; }

    internal enum Kind
    {
        Raw,
        EnginePhysics,
        EngineFrame,
    }

    internal static Func<IStepScene> Builder(Kind kind, int characters, int boxes) => kind switch
    {
        Kind.EngineFrame => () => EngineScene.Characters(characters, boxes).Warm(),
        Kind.EnginePhysics => () =>
        {
            var s = EngineScene.Characters(characters, boxes).Warm().PhysicsAlone();
            s.Run(Layouts.CopySettleSteps);
            return s;
        },
        _ => () =>
        {
            RawScene raw;
            using (var engine = EngineScene.Characters(characters, boxes).Warm())
            {
                raw = RawCopy.Of(engine);
            }

            raw.Run(Layouts.CopySettleSteps);
            return raw;
        },
    };

    private void Jit(Kind kind) => JitWarmup.Run(Builder(kind, Characters, Boxes), FixedStepBenchmarks.Steps, minRounds: 3);

    [GlobalSetup(Target = nameof(Raw))]
    public void JitRaw() => Jit(Kind.Raw);

    [GlobalSetup(Target = nameof(EnginePhysics))]
    public void JitEnginePhysics() => Jit(Kind.EnginePhysics);

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void JitEngineFrame() => Jit(Kind.EngineFrame);

    [IterationSetup(Target = nameof(Raw))]
    public void SetupRaw() => _scene = Builder(Kind.Raw, Characters, Boxes)();

    [IterationSetup(Target = nameof(EnginePhysics))]
    public void SetupEnginePhysics() => _scene = Builder(Kind.EnginePhysics, Characters, Boxes)();

    [IterationSetup(Target = nameof(EngineFrame))]
    public void SetupEngineFrame() => _scene = Builder(Kind.EngineFrame, Characters, Boxes)();

    [IterationCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _scene = null;
    }

    [Benchmark(Baseline = true)]
    public void Raw() => _scene!.Run(FixedStepBenchmarks.Steps);

    [Benchmark]
    public void EnginePhysics() => _scene!.Run(FixedStepBenchmarks.Steps);

    [Benchmark]
    public void EngineFrame() => _scene!.Run(FixedStepBenchmarks.Steps);
}
