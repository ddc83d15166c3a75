/*
 * Measures how long the engine takes for a run of fixed steps, set against bare Jitter2 on the
 * same layouts. A case is three methods tied by their Target name: a global setup that runs
 * JitWarmup, an iteration setup that leaves a warmed scene in _scene, and the benchmark that steps
 * that scene. Cleanup then disposes it, so no state passes between iterations. Scene recipes come
 * from Builder, keyed by benchmark name, and QuickMode uses the same recipes.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Ragwork.Bench;

/// <summary>
/// One engine fixed step against a bare Jitter2 step of the same scene: the sandbox, 200 boxes and
/// 2000 boxes (all awake and landing through the timed steps). Every iteration builds a fresh scene
/// and warms it up, then one invocation runs <see cref="Steps"/> steps: bodies settle and sleep
/// over time, so re-using one world would measure a sleeping world. The spin-capped raw case adds
/// the engine's angular speed limit, so that its bodies follow the engine's paths.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[RunOncePerIteration]
public class FixedStepBenchmarks
{
    /// <summary>
    /// At 0.02 s a step this is one simulated second. An invocation runs all 50, so
    /// BenchmarkDotNet's time and bytes are per 50 steps: 5 ms reported means 0.1 ms a step.
    /// </summary>
    public const int Steps = 50;

    /// <summary>
    /// Holds a scene only between an iteration's setup and its cleanup; the benchmark bodies rely
    /// on that when they use it without a null check.
    /// </summary>
    private IStepScene? _scene;

    /// <summary>
    /// Returns a recipe, not a scene: each call of the result builds and warms a new world.
    /// LimitSpin comes before Warm so that the capped bodies follow their limited paths through the
    /// warm-up too. An unknown name throws here, before anything is built.
    /// </summary>
    internal static Func<IStepScene> Builder(string name) => name switch
    {
        nameof(EngineSandbox) => () => EngineScene.Sandbox().Warm(),
        nameof(RawSandbox) => () => RawScene.Sandbox().Warm(),
        nameof(RawSandboxSpinCap) => () => RawScene.Sandbox().LimitSpin().Warm(),
        nameof(Engine200) => () => EngineScene.Pile().Warm(),
        nameof(Raw200) => () => RawScene.Pile().Warm(),
        nameof(Raw200SpinCap) => () => RawScene.Pile().LimitSpin().Warm(),
        nameof(Engine2000) => () => EngineScene.Pile(Layouts.PileOf(2000)).Warm(),
        nameof(Raw2000) => () => RawScene.Pile(Layouts.PileOf(2000)).Warm(),
        nameof(Raw2000SpinCap) => () => RawScene.Pile(Layouts.PileOf(2000)).LimitSpin().Warm(),
        _ => throw new ArgumentException(name),
    };

    // a handful of warm-up iterations is not enough for tiered JIT to finish: run whole rounds first
    [GlobalSetup(Target = nameof(EngineSandbox))]
    public void JitEngineSandbox() => JitWarmup.Run(Builder(nameof(EngineSandbox)), Steps);

    [GlobalSetup(Target = nameof(RawSandbox))]
    public void JitRawSandbox() => JitWarmup.Run(Builder(nameof(RawSandbox)), Steps);

    [GlobalSetup(Target = nameof(RawSandboxSpinCap))]
    public void JitRawSandboxSpinCap() => JitWarmup.Run(Builder(nameof(RawSandboxSpinCap)), Steps);

    [GlobalSetup(Target = nameof(Engine200))]
    public void JitEngine200() => JitWarmup.Run(Builder(nameof(Engine200)), Steps);

    [GlobalSetup(Target = nameof(Raw200))]
    public void JitRaw200() => JitWarmup.Run(Builder(nameof(Raw200)), Steps);

    [GlobalSetup(Target = nameof(Raw200SpinCap))]
    public void JitRaw200SpinCap() => JitWarmup.Run(Builder(nameof(Raw200SpinCap)), Steps);

    /// <summary>
    /// Three rounds instead of the default ten, because a round here steps 2000 boxes 150 times
    /// (100 to warm, 50 more). JitWarmup still goes on until two seconds have passed.
    /// </summary>
    [GlobalSetup(Target = nameof(Engine2000))]
    public void JitEngine2000() => JitWarmup.Run(Builder(nameof(Engine2000)), Steps, minRounds: 3);

    [GlobalSetup(Target = nameof(Raw2000))]
    public void JitRaw2000() => JitWarmup.Run(Builder(nameof(Raw2000)), Steps, minRounds: 3);

    [GlobalSetup(Target = nameof(Raw2000SpinCap))]
    public void JitRaw2000SpinCap() => JitWarmup.Run(Builder(nameof(Raw2000SpinCap)), Steps, minRounds: 3);

    /// <summary>
    /// Building and the 100 warm-up steps happen here so that they stay out of the timing.
    /// </summary>
    [IterationSetup(Target = nameof(EngineSandbox))]
    public void SetupEngineSandbox() => _scene = Builder(nameof(EngineSandbox))();

    [IterationSetup(Target = nameof(RawSandbox))]
    public void SetupRawSandbox() => _scene = Builder(nameof(RawSandbox))();

    [IterationSetup(Target = nameof(RawSandboxSpinCap))]
    public void SetupRawSandboxSpinCap() => _scene = Builder(nameof(RawSandboxSpinCap))();

    [IterationSetup(Target = nameof(Engine200))]
    public void SetupEngine200() => _scene = Builder(nameof(Engine200))();

    [IterationSetup(Target = nameof(Raw200))]
    public void SetupRaw200() => _scene = Builder(nameof(Raw200))();

    [IterationSetup(Target = nameof(Raw200SpinCap))]
    public void SetupRaw200SpinCap() => _scene = Builder(nameof(Raw200SpinCap))();

    [IterationSetup(Target = nameof(Engine2000))]
    public void SetupEngine2000() => _scene = Builder(nameof(Engine2000))();

    [IterationSetup(Target = nameof(Raw2000))]
    public void SetupRaw2000() => _scene = Builder(nameof(Raw2000))();

    [IterationSetup(Target = nameof(Raw2000SpinCap))]
    public void SetupRaw2000SpinCap() => _scene = Builder(nameof(Raw2000SpinCap))();

    /// <summary>
    /// Without a Target this follows every case's iteration.
    /// </summary>
    [IterationCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _scene = null;
    }

    /// <summary>
    /// The benchmark bodies are alike; what differs is the scene their iteration setup stored.
    /// Ratios are taken within a category, so each category needs its own baseline.
    /// </summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Sandbox")]
    public void RawSandbox() => _scene!.Run(Steps);

    [Benchmark]
    [BenchmarkCategory("Sandbox")]
    public void RawSandboxSpinCap() => _scene!.Run(Steps);

    [Benchmark]
    [BenchmarkCategory("Sandbox")]
    public void EngineSandbox() => _scene!.Run(Steps);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("200 boxes")]
    public void Raw200() => _scene!.Run(Steps);

    [Benchmark]
    [BenchmarkCategory("200 boxes")]
    public void Raw200SpinCap() => _scene!.Run(Steps);

    [Benchmark]
    [BenchmarkCategory("200 boxes")]
    public void Engine200() => _scene!.Run(Steps);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("2000 boxes")]
    public void Raw2000() => _scene!.Run(Steps);

    [Benchmark]
    [BenchmarkCategory("2000 boxes")]
    public void Raw2000SpinCap() => _scene!.Run(Steps);

    [Benchmark]
    [BenchmarkCategory("2000 boxes")]
    public void Engine2000() => _scene!.Run(Steps);
}
