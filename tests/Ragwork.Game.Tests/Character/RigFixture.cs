using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Character;

/// <summary>
/// A loop without gravity for the character's parts, the action words sent meanwhile, a ground
/// that can be fed to the ground controller at the start of each step, and the force debugging
/// switches off before and after each test.
/// </summary>
public abstract class RigFixture : CharacterSceneFixture
{
    private readonly Action<string> _onAction;
    private readonly Action _feed;

    protected RigFixture()
    {
        ResetForceDebug();
        Loop.Physics.Gravity = Vector3.Zero;
        _onAction = Actions.Add;
        GameEvents.ActionSent += _onAction;
        _feed = Feed;
        Loop.FixedStepStarting += _feed;
    }

    protected List<string> Actions { get; } = [];

    /// <summary>When set, fed to <see cref="FedTo"/> as ground at the start of every step.</summary>
    protected GameObject? FedGround { get; set; }

    /// <summary>When set, the ground angle the ball's sensor reports with the fed ground.</summary>
    protected float? FedAngle { get; set; }

    protected TestRig? FedTo { get; set; }

    public override void Dispose()
    {
        Loop.FixedStepStarting -= _feed;
        GameEvents.ActionSent -= _onAction;
        ResetForceDebug();
        base.Dispose();
    }

    /// <summary>The force debugging switches outlive a loop: no test leaves them on.</summary>
    internal static void ResetForceDebug()
    {
        SafeForces.debugLog = false;
        SafeForces.debugRay = false;
    }

    /// <summary>A plain object to stand on (no rigid body).</summary>
    protected static GameObject Floor(string name = "Floor") => new(name);

    /// <summary>The forces and torques the safe-force layer applied during the action, in order.</summary>
    protected static List<AppliedForce> ForcesDuring(Action action)
    {
        var seen = new List<AppliedForce>();
        SafeForces.Applied += seen.Add;
        try
        {
            action();
        }
        finally
        {
            SafeForces.Applied -= seen.Add;
        }

        return seen;
    }

    /// <summary>The values of the forces and torques applied to the named body in one mode.</summary>
    protected static List<Vector3> On(List<AppliedForce> forces, string body, ForceMode mode) =>
        [.. forces.Where(f => f.Body.name == body && f.Mode == mode).Select(f => f.Value)];

    private void Feed()
    {
        if (FedTo is null || FedGround is null)
        {
            return;
        }

        FedTo.Ground.ObjectEnter(FedGround);
        if (FedAngle is { } a && FedTo.Ragdoll.player.sensor is { } s)
        {
            s.groundAngle = a;
        }
    }
}
