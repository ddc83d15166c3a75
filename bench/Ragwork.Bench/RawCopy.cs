using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ragwork.Engine.Physics;

namespace Ragwork.Bench;

// the game's Ragwork.World namespace would hide the physics world here
using World = Jitter2.World;

/// <summary>
/// A plain Jitter2 world built as a copy of a warmed engine world: the same bodies (shapes, mass,
/// inertia, pose, velocity, damping, friction, sleep settings), the same constraints with every
/// setting (the solver data is copied whole, so limits, softness, servos and springs match), the
/// same solver settings, and the pairs the engine keeps apart (a character's ball and its limbs,
/// jointed neighbours) kept apart by a shape-pair filter as Jitter2's demos do. Building the
/// character by hand in raw Jitter2 would be a second copy of the template that could drift from it.
/// </summary>
internal static class RawCopy
{
    private const int ConstraintHeader = 32;
    private static readonly MethodInfo CreateConstraint = typeof(World).GetMethod(nameof(World.CreateConstraint))!;

    public static RawScene Of(EngineScene engine)
    {
        var src = engine.World;
        var raw = new RawScene();
        var dst = raw.World;
        dst.SolveMode = src.SolveMode;
        dst.SubstepCount = src.SubstepCount;
        dst.SolverIterations = src.SolverIterations;
        dst.Gravity = src.Gravity;
        dst.AllowDeactivation = src.AllowDeactivation;
        dst.EnableAuxiliaryContactPoints = src.EnableAuxiliaryContactPoints;

        var bodies = new Dictionary<RigidBody, RigidBody> { [src.NullBody] = dst.NullBody };
        var shapes = new Dictionary<RigidBodyShape, RigidBodyShape>();
        foreach (var b in src.RigidBodies.OrderBy(b => b.RigidBodyId))
        {
            if (ReferenceEquals(b, src.NullBody))
            {
                continue;
            }

            var copy = dst.CreateRigidBody();
            var list = new List<RigidBodyShape>();
            foreach (var s in b.Shapes)
            {
                if (s is IColliderShape { Collider.isTrigger: true })
                {
                    throw new NotSupportedException("trigger colliders are not copied");
                }

                var c = Shape(s);
                shapes[s] = c;
                list.Add(c);
            }

            if (list.Count > 0)
            {
                copy.AddShapes(list, MassInertiaUpdateMode.Preserve);
            }

            if (b.MotionType == MotionType.Dynamic)
            {
                var inverse = b.InverseInertia;
                copy.SetMassInertia(in inverse, 1f / b.Mass, true);
            }

            copy.Position = b.Position;
            copy.Orientation = b.Orientation;
            copy.MotionType = b.MotionType;
            if (b.MotionType != MotionType.Static)
            {
                copy.Velocity = b.Velocity;
                copy.AngularVelocity = b.AngularVelocity;
            }

            copy.Damping = b.Damping;
            // the engine writes each contact's friction and bounce from the colliders' materials;
            // raw Jitter2 takes the larger of the two bodies' values, so give each body its material's
            (copy.Friction, copy.Restitution) = Surface(b);
            copy.DeactivationTime = DeactivationTime(b);
            copy.DeactivationThreshold = b.DeactivationThreshold;
            copy.AffectedByGravity = b.AffectedByGravity;
            copy.EnableCcd = b.EnableCcd;
            copy.EnableGyroscopicForces = b.EnableGyroscopicForces;
            copy.AllowedMotion = b.AllowedMotion;
            copy.SetActivationState(b.IsActive);
            bodies[b] = copy;
        }

        var constraints = new HashSet<Constraint>();
        foreach (var b in src.RigidBodies)
        {
            foreach (var c in b.Constraints)
            {
                constraints.Add(c);
            }
        }

        foreach (var c in constraints.OrderBy(c => c.IsSmallConstraint ? c.SmallHandle.Data.ConstraintId : c.Handle.Data.ConstraintId))
        {
            var copy = (Constraint)CreateConstraint.MakeGenericMethod(c.GetType()).Invoke(dst, [bodies[c.Body1], bodies[c.Body2]])!;
            CopySolverData(c, copy);
            copy.IsEnabled = c.IsEnabled;
        }

        var apart = new HashSet<(ulong, ulong)>();
        var physics = engine.Loop.Physics;
        var list2 = shapes.Keys.ToList();
        for (var i = 0; i < list2.Count; i++)
        {
            for (var k = i + 1; k < list2.Count; k++)
            {
                var a = (IColliderShape)list2[i];
                var b = (IColliderShape)list2[k];
                if (ReferenceEquals(a.Collider.transform.root, b.Collider.transform.root) && !physics.ShouldCollide(list2[i], list2[k]))
                {
                    apart.Add(Key(shapes[list2[i]], shapes[list2[k]]));
                }
            }
        }

        if (apart.Count > 0)
        {
            dst.BroadPhaseFilter = new KeepApart(apart);
        }

        return raw;
    }

    private static (float Friction, float Restitution) Surface(RigidBody b)
    {
        var friction = b.Friction;
        var restitution = b.Restitution;
        foreach (var s in b.Shapes)
        {
            if (s is IColliderShape c)
            {
                friction = c.Collider.sharedMaterial.SolverFriction;
                restitution = c.Collider.sharedMaterial.Bounciness;
            }
        }

        return (friction, restitution);
    }

    // a body that never sleeps was given TimeSpan.MaxValue, which the getter cannot turn back into a TimeSpan
    private static TimeSpan DeactivationTime(RigidBody b)
    {
        try
        {
            return b.DeactivationTime;
        }
        catch (OverflowException)
        {
            return TimeSpan.MaxValue;
        }
    }

    private static (ulong, ulong) Key(RigidBodyShape a, RigidBodyShape b) =>
        a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);

    private static RigidBodyShape Shape(RigidBodyShape s) => s switch
    {
        TransformedShape t => new TransformedShape(Shape(t.OriginalShape), t.Translation, t.Transformation),
        SphereShape sp => new SphereShape(sp.Radius),
        BoxShape bx => new BoxShape(bx.Size),
        CapsuleShape cp => new CapsuleShape(cp.Radius, cp.Length),
        _ => throw new NotSupportedException(s.GetType().Name),
    };

    // everything after the header (dispatch, id and the two bodies) is the constraint's own settings
    // and state in the bodies' local frames; the copies' bodies stand where the originals do
    private static void CopySolverData(Constraint from, Constraint to)
    {
        if (from.IsSmallConstraint)
        {
            ref var s = ref Unsafe.As<SmallConstraintData, byte>(ref from.SmallHandle.Data);
            ref var d = ref Unsafe.As<SmallConstraintData, byte>(ref to.SmallHandle.Data);
            Unsafe.CopyBlockUnaligned(ref Unsafe.Add(ref d, ConstraintHeader), ref Unsafe.Add(ref s, ConstraintHeader), (uint)(Unsafe.SizeOf<SmallConstraintData>() - ConstraintHeader));
        }
        else
        {
            ref var s = ref Unsafe.As<ConstraintData, byte>(ref from.Handle.Data);
            ref var d = ref Unsafe.As<ConstraintData, byte>(ref to.Handle.Data);
            Unsafe.CopyBlockUnaligned(ref Unsafe.Add(ref d, ConstraintHeader), ref Unsafe.Add(ref s, ConstraintHeader), (uint)(Unsafe.SizeOf<ConstraintData>() - ConstraintHeader));
        }
    }

    /// <summary>Shape pairs that never collide, as in Jitter2's demo filter.</summary>
    private sealed class KeepApart(HashSet<(ulong, ulong)> pairs) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is RigidBodyShape a && proxyB is RigidBodyShape b)
            {
                return !pairs.Contains(Key(a, b));
            }

            return true;
        }
    }
}
