using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Ragwork.Engine.Physics;

/// <summary>How a vector given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, integrated over the coming physics step; depends on mass.</summary>
    Force,

    /// <summary>An acceleration in m/s², integrated over the coming step; ignores mass.</summary>
    Acceleration,

    /// <summary>An instantaneous impulse in N·s; depends on mass.</summary>
    Impulse,

    /// <summary>An instantaneous change of velocity in m/s; ignores mass.</summary>
    VelocityChange,
}

/// <summary>How the values of the two colliders in a contact are combined.</summary>
public enum PhysicMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>Surface of a collider: friction and bounciness. Shared by reference; changes apply from the next physics step.</summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial(string name = "Default", float staticFriction = 0.6f, float dynamicFriction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        StaticFriction = staticFriction;
        DynamicFriction = dynamicFriction;
        Bounciness = bounciness;
    }

    /// <summary>The material colliders use when none is set.</summary>
    public static PhysicMaterial Default { get; } = new();

    private float _staticFriction;
    private float _dynamicFriction;
    private float _bounciness;
    private PhysicMaterialCombine _frictionCombine;
    private PhysicMaterialCombine _bounceCombine;

    /// <summary>Bumped by every change of any material, so contacts re-read their surfaces.</summary>
    internal static int Version;

    public string Name { get; set; }

    /// <summary>Friction coefficient while surfaces rest on each other.</summary>
    public float StaticFriction
    {
        get => _staticFriction;
        set => Set(ref _staticFriction, MathF.Max(0f, value));
    }

    /// <summary>Friction coefficient while surfaces slide.</summary>
    public float DynamicFriction
    {
        get => _dynamicFriction;
        set => Set(ref _dynamicFriction, MathF.Max(0f, value));
    }

    /// <summary>0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => Set(ref _bounciness, Math.Clamp(value, 0f, 1f));
    }

    public PhysicMaterialCombine FrictionCombine
    {
        get => _frictionCombine;
        set
        {
            _frictionCombine = value;
            Version++;
        }
    }

    public PhysicMaterialCombine BounceCombine
    {
        get => _bounceCombine;
        set
        {
            _bounceCombine = value;
            Version++;
        }
    }

    private static void Set(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            Version++;
        }
    }

    /// <summary>A private copy (components that change friction at run time work on their own copy).</summary>
    public PhysicMaterial Clone() => (PhysicMaterial)MemberwiseClone();

    /// <summary>
    /// The solver has one friction coefficient per contact; it takes the mean of the static and
    /// dynamic values so that resting and sliding both stay close to what each material asks.
    /// </summary>
    internal float SolverFriction => 0.5f * (StaticFriction + DynamicFriction);

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        // the stronger rule of the pair wins, as in most engines: Maximum > Multiply > Minimum > Average
        var mode = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => 0.5f * (a + b),
        };
    }

    public override string ToString() => Name;
}

/// <summary>Solver settings of a physics world.</summary>
public sealed record PhysicsSettings
{
    public Vector3 Gravity { get; init; } = new(0f, -9.81f, 0f);

    /// <summary>Substeps per physics step; Jitter2 wants each at most 1/60 s.</summary>
    public int Substeps { get; init; } = 2;

    public int SolverIterations { get; init; } = 6;

    public int RelaxationIterations { get; init; } = 4;

    /// <summary>Same results from run to run (needed by the headless runner's reproducibility).</summary>
    public bool Deterministic { get; init; } = true;

    public bool AllowSleep { get; init; } = true;
}

internal static class Conv
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Matrix(Quaternion q, Vector3 scale)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q);

        // System.Numerics uses row vectors; JMatrix multiplies column vectors
        return new JMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Softness and bias of an implicit spring (stiffness k in N/m or N·m/rad, damping c) for a
    /// solver substep h, in Jitter2's convention (softness/h is added to the inverse effective mass).
    /// </summary>
    public static (float Softness, float Bias) Spring(float k, float c, float h)
    {
        k = MathF.Max(k, 0f);
        c = MathF.Max(c, 0f);
        var d = c + (h * k);
        if (d < 1e-9f)
        {
            return (1e6f, 0f);
        }

        return (1f / d, h * k / d);
    }
}
