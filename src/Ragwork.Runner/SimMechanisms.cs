using System.Numerics;
using System.Text.Json.Serialization;
using Ragwork.Engine;
using Ragwork.Engine.Animation;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.World;

namespace Ragwork.Runner;

/// <summary>
/// One mechanism at a sample, as its components' public fields say (only what its kind has is
/// written). An object with more than one mechanism on it (a floating boat with its paddles) is
/// one entry whose kinds are joined by "+", e.g. "floater+boat".
/// </summary>
public sealed class SimMechanism
{
    private const JsonIgnoreCondition Missing = JsonIgnoreCondition.WhenWritingNull;

    /// <summary>"button", "plunger", "lever", "activator", "codeLock", "clock", "touch", "ore", "generator", "gate", "elevator", "lab", "floater", "boat", "boss", "dial".</summary>
    public string Kind { get; set; } = string.Empty;

    /// <summary>Activators, generators, gates and elevators: on.</summary>
    [JsonIgnore(Condition = Missing)] public bool? IsOn { get; set; }

    /// <summary>Buttons: the moving part's local y; plungers: its local z (m).</summary>
    [JsonIgnore(Condition = Missing)] public float? Travel { get; set; }

    /// <summary>Levers: the angle the lever last read (degrees) and whether a commanded turn to off is under way.</summary>
    [JsonIgnore(Condition = Missing)] public float? Angle { get; set; }

    [JsonIgnore(Condition = Missing)] public bool? TurningOff { get; set; }

    /// <summary>Code locks: keys entered correctly so far, and whether the lock takes keys.</summary>
    [JsonIgnore(Condition = Missing)] public int? Step { get; set; }

    [JsonIgnore(Condition = Missing)] public bool? Active { get; set; }

    /// <summary>Clocks: activations counted and needed.</summary>
    [JsonIgnore(Condition = Missing)] public int? Activated { get; set; }

    [JsonIgnore(Condition = Missing)] public int? ActivatorsNeed { get; set; }

    /// <summary>Touch pads and ore: touches still needed; ore: mined.</summary>
    [JsonIgnore(Condition = Missing)] public int? TouchesToAction { get; set; }

    [JsonIgnore(Condition = Missing)] public bool? IsMined { get; set; }

    /// <summary>Generators: overload time gathered (s), whether it gathers, and the time it overloads at.</summary>
    [JsonIgnore(Condition = Missing)] public float? Overload { get; set; }

    [JsonIgnore(Condition = Missing)] public bool? CanOverload { get; set; }

    [JsonIgnore(Condition = Missing)] public float? TimeToOverload { get; set; }

    /// <summary>Gates and elevators: the meanings swapped, where they head, where they are (world, m).</summary>
    [JsonIgnore(Condition = Missing)] public bool? Inverse { get; set; }

    [JsonIgnore(Condition = Missing)] public float[]? TargetPosition { get; set; }

    [JsonIgnore(Condition = Missing)] public float[]? Position { get; set; }

    /// <summary>Lab bars: seconds of uninterrupted running, and done.</summary>
    [JsonIgnore(Condition = Missing)] public float? T { get; set; }

    [JsonIgnore(Condition = Missing)] public bool? Complete { get; set; }

    /// <summary>Floaters: metres of the lowest hull vertex under the water (negative above it; null with no water under it).</summary>
    [JsonIgnore(Condition = Missing)] public float? Draft { get; set; }

    /// <summary>Floaters: roll in degrees, the right side (local +x) down positive; and the body's mass (kg).</summary>
    [JsonIgnore(Condition = Missing)] public float? Heel { get; set; }

    [JsonIgnore(Condition = Missing)] public float? Mass { get; set; }

    /// <summary>Boats: paddles shown.</summary>
    [JsonIgnore(Condition = Missing)] public int? Paddles { get; set; }

    /// <summary>The boss: its animator's current state, its local scale (x; it shrinks evenly), its animator's parameters by name, and dead.</summary>
    [JsonIgnore(Condition = Missing)] public string? State { get; set; }

    [JsonIgnore(Condition = Missing)] public float? Scale { get; set; }

    [JsonIgnore(Condition = Missing)] public Dictionary<string, object>? Parameters { get; set; }

    [JsonIgnore(Condition = Missing)] public bool? Dead { get; set; }

    /// <summary>Dials: the local Euler y (degrees) and whether the dial has locked (its body kinematic).</summary>
    [JsonIgnore(Condition = Missing)] public float? Yaw { get; set; }

    [JsonIgnore(Condition = Missing)] public bool? Locked { get; set; }
}

/// <summary>
/// The scene's mechanisms by object name, for each sample. The components are found by a walk of
/// the scene, done again only when the scene's object count changes or an owner is gone; nothing here runs on a fixed
/// step, so the steps between samples pay nothing.
/// </summary>
internal sealed class SimMechanisms
{
    private readonly List<(GameObject Owner, List<Component> Parts)> _found = [];
    private int _objectCount = -1;
    private Scene? _scene;

    public Dictionary<string, SimMechanism> Sample()
    {
        Find();
        var result = new Dictionary<string, SimMechanism>();
        foreach (var (owner, parts) in _found)
        {
            if (owner.IsDestroyed)
            {
                continue;
            }

            var m = new SimMechanism();
            foreach (var c in parts)
            {
                if (!c.IsDestroyed)
                {
                    var kind = Read(c, m);
                    m.Kind = m.Kind.Length == 0 ? kind : m.Kind + "+" + kind;
                }
            }

            // names are unique within a level; a repeat keeps the first and says which it is
            var key = owner.Name;
            for (var n = 2; result.ContainsKey(key); n++)
            {
                key = owner.Name + "#" + n;
            }

            result[key] = m;
        }

        return result;
    }

    private static bool IsMechanism(Component c) =>
        c is InputActivator or CodeLock or Clock or InteractiveTouch or Generator or GateMechanism or LabProgress
            or FloatingMesh or BoatScript or BossScript or ArrowScript;

    private void Find()
    {
        // a new scene may hold as many objects as the one before, and no mechanism of the old one to see go
        var objects = GameLoop.Current.Objects;
        var scene = GameLoop.Current.Scenes.ActiveScene;
        if (objects.Count == _objectCount && scene == _scene && !_found.Exists(static f => f.Owner.IsDestroyed))
        {
            return;
        }

        _objectCount = objects.Count;
        _scene = scene;
        _found.Clear();
        foreach (var go in objects)
        {
            if (go.IsDestroyed)
            {
                continue;
            }

            List<Component>? parts = null;
            foreach (var c in go.Components)
            {
                if (!c.IsDestroyed && IsMechanism(c))
                {
                    (parts ??= []).Add(c);
                }
            }

            if (parts is not null)
            {
                _found.Add((go, parts));
            }
        }
    }

    /// <summary>Fills what this component knows and gives its kind.</summary>
    private static string Read(Component c, SimMechanism m)
    {
        switch (c)
        {
            case InputActivator a:
                m.IsOn = a.isOn;
                return Activator(a, m);
            case CodeLock l:
                m.Step = l.step;
                m.Active = l.active;
                return "codeLock";
            case Clock k:
                m.Activated = k.activated;
                m.ActivatorsNeed = k.activatorsNeed;
                return "clock";
            case InteractiveTouch t:
                m.TouchesToAction = t.touchesToAction;
                if (t is Ore ore)
                {
                    m.IsMined = ore.isMined;
                    return "ore";
                }

                return "touch";
            case Generator g:
                m.IsOn = g.isOn;
                m.Overload = R(g.overload);
                m.CanOverload = g.canOverload;
                m.TimeToOverload = R(g.timeToOverload);
                return "generator";
            case GateMechanism gate:
                m.IsOn = gate.isOn;
                m.Inverse = gate.inverse;
                m.TargetPosition = R(gate.targetPosition);
                m.Position = R(gate.transform.Position);
                return gate is Elevator ? "elevator" : "gate";
            case LabProgress lab:
                m.T = R(lab.t);
                m.Complete = lab.complete;
                return "lab";
            case FloatingMesh f:
                Floater(f, m);
                return "floater";
            case BoatScript boat:
                m.Paddles = boat.paddlesCount;
                return "boat";
            case BossScript boss:
                Boss(boss, m);
                return "boss";
            case ArrowScript dial:
                m.Yaw = R(dial.transform.LocalEulerAngles.Y);
                m.Locked = dial.GetComponent<Rigidbody>() is { isKinematic: true };
                return "dial";
            default:
                return "unknown";
        }
    }

    private static string Activator(InputActivator a, SimMechanism m)
    {
        var part = a.rigidbody is { IsDestroyed: false } rb ? rb.transform : null;
        switch (a)
        {
            case Detonator:
                m.Travel = part is null ? null : R(part.LocalPosition.Z);
                return "plunger";
            case PhysicsButton:
                m.Travel = part is null ? null : R(part.LocalPosition.Y);
                return "button";
            case PhysicsLever lever:
                m.Angle = R(lever.angle);
                m.TurningOff = lever.turningOff;
                return "lever";
            default:
                return "activator";
        }
    }

    private static void Floater(FloatingMesh f, SimMechanism m)
    {
        var body = f.body ?? f.GetComponent<Rigidbody>();
        m.Mass = body is null ? null : R(body.mass);
        var right = f.transform.Right;
        m.Heel = R(MathF.Asin(Math.Clamp(-right.Y, -1f, 1f)) * EulerMath.Rad2Deg);

        var water = f.water ?? (body is null ? null : Water.At(body.worldCenterOfMass));
        if (water is null || water.IsDestroyed || f.meshVertices.Length == 0)
        {
            return;
        }

        var toWorld = RenderMath.LocalToWorldMatrix(f.transform);
        var lowest = float.PositiveInfinity;
        foreach (var v in f.meshVertices)
        {
            lowest = MathF.Min(lowest, Vector3.Transform(v, toWorld).Y);
        }

        m.Draft = R(water.surfaceHeight - lowest);
    }

    private static void Boss(BossScript boss, SimMechanism m)
    {
        m.Dead = boss.dead;
        m.Scale = R(boss.transform.LocalScale.X);
        var animator = boss.GetComponent<Animator>() ?? boss.GetComponentInChildren<Animator>(includeInactive: true);
        m.State = animator?.CurrentState?.Name;
        if (animator?.Controller is not { } controller)
        {
            return;
        }

        m.Parameters = [];
        foreach (var p in controller.Parameters)
        {
            m.Parameters[p.Name] = p.Kind switch
            {
                ParameterKind.Float => R(animator.GetFloat(p.Name)),
                ParameterKind.Int => animator.GetInteger(p.Name),
                _ => animator.GetBool(p.Name),
            };
        }
    }

    private static float R(float v) => MathF.Round(v, 4);

    private static float[] R(Vector3 p) => [R(p.X), R(p.Y), R(p.Z)];
}
