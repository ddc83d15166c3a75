using System.Numerics;
using Ragwork.Common;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Character;

/// <summary>Marks a rigid body the character can ride by standing on it.</summary>
public sealed class GroundVehicle : Behaviour;

/// <summary>
/// What the character stands on during the current physics step: the objects the feet and the
/// ball touched as ground, and the bodies behind them, which it pushes back on.
/// </summary>
public sealed class GroundController : Behaviour
{
    public static readonly List<GroundController> all = [];

    static GroundController() => StaticState.Register(all.Clear, ResetWhen.LoopCreatedOrDisposed);

    public readonly List<GameObject> groundObjects = [];
    public readonly List<Rigidbody?> groundRigids = [];

    public bool onGround => groundObjects.Count > 0;

    public Vector3 groundSpeed
    {
        get
        {
            var r = Vector3.Zero;
            for (var i = 0; i < groundRigids.Count; i++)
            {
                var rb = groundRigids[i];
                if (rb is null || rb.IsDestroyed)
                {
                    continue;
                }

                var v = rb.velocity;
                if (MathF.Abs(v.X) > MathF.Abs(r.X))
                {
                    r.X = v.X;
                }

                if (MathF.Abs(v.Y) > MathF.Abs(r.Y))
                {
                    r.Y = v.Y;
                }

                if (MathF.Abs(v.Z) > MathF.Abs(r.Z))
                {
                    r.Z = v.Z;
                }
            }

            return r;
        }
    }

    protected override void OnEnable() => all.Add(this);

    protected override void OnDisable() => all.Remove(this);

    public void ObjectEnter(GameObject groundObject)
    {
        if (groundObjects.Contains(groundObject))
        {
            return;
        }

        groundObjects.Add(groundObject);
        groundRigids.Add(groundObject.GetComponentInParent<Rigidbody>());
    }

    public bool IsStanding(GameObject item)
    {
        for (var i = groundObjects.Count - 1; i >= 0; i--)
        {
            var o = groundObjects[i];
            if (o is null || o.IsDestroyed)
            {
                continue;
            }

            for (var t = o.transform; t is not null; t = t.parent)
            {
                if (t.gameObject == item)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public static bool IsStandingAny(GameObject item)
    {
        foreach (var g in all)
        {
            if (g.IsStanding(item))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Pushes the ground bodies with shares of force at pos, each capped to a sane acceleration.</summary>
    public void DistributeForce(Vector3 force, Vector3 pos)
    {
        var n = groundRigids.Count;
        if (n == 0)
        {
            return;
        }

        var share = force / n;
        var dt = Time.FixedDeltaTime;
        for (var i = 0; i < n; i++)
        {
            var rb = groundRigids[i];
            if (rb is null || rb.IsDestroyed)
            {
                continue;
            }

            // every caller hands over a force in newtons (an impulse over the step), so it goes in as
            // a force: as an acceleration it ignored the body's mass, and a character landing on a
            // 5 kg crate at a run shot the crate off at 13–21 m/s. The cap, 10 × mass / step, is
            // likewise a force: at most 10 m/s of speed in one step.
            var f = share.ClampLength(10f * rb.mass / dt);
            SafeForces.SafeAddForceAtPosition(rb, f, pos, ForceMode.Force);
        }
    }

    public void PostFixedUpdate() => Clear();

    public void Reset() => Clear();

    private void Clear()
    {
        groundObjects.Clear();
        groundRigids.Clear();
    }

    public static void ResetOnSceneUnload()
    {
        foreach (var g in all)
        {
            g.Clear();
        }
    }
}
