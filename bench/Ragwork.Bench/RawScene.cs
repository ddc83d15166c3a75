using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ragwork.Bench;

// the game's Ragwork.World namespace would hide the physics world here
using World = Jitter2.World;

/// <summary>
/// The same bodies and constraints built straight on Jitter2, with the world and body settings
/// the engine uses, so the difference in step time is the engine's own work.
/// </summary>
internal sealed class RawScene : IStepScene
{
    // what the engine gives a rigid body by default: the default material's friction (0.6),
    // no linear drag, angular drag 0.05 per second at 0.02 s steps, sleep below 0.1 m/s and rad/s
    private const float Friction = 0.6f;
    private const float AngularDamping = 0.05f * Layouts.StepDt;
    private const float SleepSpeed = 0.1f;

    internal RawScene()
    {
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            SolverIterations = (6, 4),
            Gravity = new JVector(0, -9.81f, 0),
        };
    }

    public World World { get; }

    public static RawScene Sandbox()
    {
        var s = new RawScene();
        var w = s.World;
        s.AddStatic(new BoxShape(Layouts.GroundSize.J()), Layouts.GroundPosition, Quaternion.Identity);

        for (var i = 0; i < 10; i++)
        {
            s.AddDynamic(new BoxShape(0.5f), new Vector3(-4, 0.25f + (i * 0.5f), 4), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.15f), 2f);
        }

        s.AddStatic(new BoxShape(6, 0.3f, 2), new Vector3(0, 1.2f, -4), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -20f * MathF.PI / 180f));
        s.AddStatic(new BoxShape(0.5f, 1.5f, 6), new Vector3(12, 0.75f, -4), Quaternion.Identity);
        s.AddDynamic(new SphereShape(0.4f), new Vector3(-2.4f, 2.6f, -4), Quaternion.Identity, 3f);

        // the engine turns a fully locked linear joint into one ball socket, and jointed bodies do not collide
        var links = new RigidBody[5];
        for (var i = 0; i < 5; i++)
        {
            var pos = new Vector3(4 + (i * 0.6f), 5, 4);
            links[i] = s.AddDynamic(new BoxShape(0.4f, 0.2f, 0.2f), pos, Quaternion.Identity, 0.5f);
            var bs = w.CreateConstraint<BallSocket>(i == 0 ? w.NullBody : links[i - 1], links[i]);
            bs.Initialize((pos + new Vector3(-0.3f, 0, 0)).J());
        }

        w.BroadPhaseFilter = new ChainFilter(links);

        // the trigger is a static box whose contacts are dropped in the narrow phase, as the engine does
        var trigger = s.AddStatic(new BoxShape(2, 2, 3), new Vector3(6, 1, -4), Quaternion.Identity);
        w.NarrowPhaseFilter = new TriggerFilter(trigger.Shapes[0], w.NarrowPhaseFilter);
        return s;
    }

    public static RawScene Pile() => Pile(Layouts.Pile());

    public static RawScene Pile(List<(Vector3 Position, Quaternion Rotation)> layout)
    {
        var s = new RawScene();
        s.AddStatic(new BoxShape(Layouts.GroundSize.J()), Layouts.GroundPosition, Quaternion.Identity);
        foreach (var (pos, rot) in layout)
        {
            s.AddDynamic(new BoxShape(Layouts.PileBoxSize), pos, rot, Layouts.PileBoxMass);
        }

        return s;
    }

    /// <summary>
    /// Caps spin after every step as the engine's rigid bodies do (7 rad/s by default), so both
    /// worlds follow the same trajectories; without it the raw ball and chain spin faster.
    /// </summary>
    public RawScene LimitSpin(float max = 7f)
    {
        var max2 = max * max;
        World.PostStep += _ =>
        {
            foreach (var b in World.RigidBodies.Active)
            {
                var w = b.AngularVelocity;
                var l2 = w.LengthSquared();
                if (l2 > max2)
                {
                    b.AngularVelocity = w * (max / MathF.Sqrt(l2));
                }
            }
        };
        return this;
    }

    public RawScene Warm()
    {
        Run(Layouts.WarmSteps);
        return this;
    }

    public void Run(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            World.Step(Layouts.StepDt, false);
        }
    }

    public void Dispose() => World.Dispose();

    private RigidBody AddStatic(RigidBodyShape shape, Vector3 pos, Quaternion rot)
    {
        var b = World.CreateRigidBody();
        b.AddShape(shape);
        b.Position = pos.J();
        b.Orientation = rot.J();
        b.Friction = Friction;
        b.MotionType = MotionType.Static;
        return b;
    }

    private RigidBody AddDynamic(RigidBodyShape shape, Vector3 pos, Quaternion rot, float mass)
    {
        var b = World.CreateRigidBody();
        b.AddShape(shape);
        b.Position = pos.J();
        b.Orientation = rot.J();
        b.SetMassInertia(mass);
        b.Friction = Friction;
        b.Damping = (0f, AngularDamping);
        b.DeactivationThreshold = (SleepSpeed, SleepSpeed);
        return b;
    }

    /// <summary>Neighbouring chain links do not collide.</summary>
    private sealed class ChainFilter(RigidBody[] links) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            {
                return true;
            }

            var ia = Array.IndexOf(links, a.RigidBody);
            var ib = Array.IndexOf(links, b.RigidBody);
            return ia < 0 || ib < 0 || Math.Abs(ia - ib) != 1;
        }
    }

    private sealed class TriggerFilter(RigidBodyShape trigger, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (ReferenceEquals(shapeA, trigger) || ReferenceEquals(shapeB, trigger))
            {
                return false;
            }

            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }
}

internal static class VectorConversions
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
