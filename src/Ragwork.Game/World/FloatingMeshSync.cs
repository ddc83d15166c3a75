using Ragwork.Engine;

namespace Ragwork.World;

/// <summary>Counts physics steps, so that floating meshes can share their work out over several steps.</summary>
public sealed class FloatingMeshSync : Behaviour
{
    /// <summary>Physics steps counted so far.</summary>
    public static int frame;

    /// <summary>A floating mesh works on one step out of this many.</summary>
    public static int skipFrames = 1;

    static FloatingMeshSync() => StaticState.Register(
        () =>
        {
            frame = 0;
            skipFrames = 1;
        },
        ResetWhen.LoopCreatedOrDisposed);

    /// <summary><see cref="skipFrames"/>, never below 1 (a zero would divide by zero).</summary>
    internal static int SkipFrames => skipFrames < 1 ? 1 : skipFrames;

    protected override void FixedUpdate() => frame += 1;
}
