/*
 * Ties joints to the solver's constraints and breaks the ones loaded past their limits. A joint
 * enters the list marked Dirty, BuildJoint makes its constraints between two bodies or between a
 * body and the world, and UnbuildJoint takes them down again. Unless enableCollision is set, a
 * built joint between two bodies also stops them colliding, through the partner serials that
 * ShouldCollide reads. AccumulateJointImpulses has to run after each substep, so that
 * CheckJointBreaks can turn the sums into force and torque at the end of the step.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Dynamics.Constraints;
using Jitter2.SoftBodies;

namespace Ragwork.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Counts the built joints that keep a body pair apart; the entry goes when the last of them is
    /// taken down.
    /// </summary>
    private readonly Dictionary<(long, long), int> _jointPairs = [];
    /// <summary>
    /// Runs parallel to _impulseKinds: entry i there decides which class entry i here is read as.
    /// </summary>
    private readonly List<Constraint> _impulseParts = [];
    private readonly List<ImpulsePart> _impulseKinds = [];
    /// <summary>
    /// End is one past the joint's last entry in _impulseParts; its first entry is the End of the
    /// joint before it.
    /// </summary>
    private readonly List<(Joint Joint, int End)> _impulseJoints = [];
    private bool _impulsePartsDirty;

    internal void AddJoint(Joint j)
    {
        if (!_joints.Contains(j))
        {
            _joints.Add(j);
        }

        j.Dirty = true;
    }

    internal void RemoveJoint(Joint j)
    {
        UnbuildJoint(j);
        _joints.Remove(j);
    }

    internal void BuildJoint(Joint j)
    {
        // Unbuilding leaves a built joint Dirty, so the flags are cleared only afterwards. A build
        // that fails below with an error therefore stays off until something sets Dirty again.
        UnbuildJoint(j);
        _impulsePartsDirty = true;
        j.Dirty = false;
        j.ParamsDirty = false;
        var own = j.gameObject.GetComponent<Rigidbody>();
        if (own?.Body is null)
        {
            Log.Error($"[Physics] joint on {j.name} needs a rigid body on the same object");
            return;
        }

        var other = j.connectedBody;
        if (other is not null && (other.Body is null || other.IsDestroyed))
        {
            // a connection to a body that is not in the world yet (or any more) waits for it
            j.Dirty = other.IsDestroyed ? false : true;
            return;
        }

        if (ReferenceEquals(other, own))
        {
            Log.Error($"[Physics] joint on {j.name} is connected to its own body");
            return;
        }

        var anchorWorld = j.transform.TransformPoint(j.anchor);
        var connectedWorld = j.ConnectedAnchorWorld(anchorWorld);
        // Without a connected body the joint holds on to the solver's null body, which stands for
        // the world.
        var b1 = other?.Body ?? _world.NullBody;
        try
        {
            j.BuildNative(this, _world, b1, own.Body, anchorWorld, connectedWorld);
        }
        catch (ArgumentException e)
        {
            // settings the solver cannot take: the joint stays off until they change
            Log.Error($"[Physics] joint on {j.name} cannot be built: {e.Message}");
            // BuildNative may have thrown partway, so what it already made is taken out; Built
            // stays false and no body pair is recorded.
            j.RemoveNative(_world);
            return;
        }

        j.Built = true;
        // Teardown works from these two, because connectedBody may name a different body by then.
        j.BuiltOwn = own;
        j.BuiltConnected = other;
        own.Body.SetActivationState(true);
        if (other is not null && !j.enableCollision)
        {
            // Two such joints on the same bodies bring the count to 2, and taking one down leaves
            // it at 1.
            var key = BodyPairKey(own, other);
            _jointPairs[key] = _jointPairs.GetValueOrDefault(key) + 1;
            (own.JointPartners ??= new()).Add(other.Serial);
            (other.JointPartners ??= new()).Add(own.Serial);
            // The shapes hold stamped copies of their filter inputs, which go stale now that the
            // partners have changed. The filter only judges pairs as they come up, so contacts
            // that already exist are dropped separately.
            FilterInputsChanged();
            DropBodyPair(own, other);
        }
    }

    internal void UnbuildJoint(Joint j)
    {
        // Set before the early return as well, so the flat list is collected again before its next
        // use and keeps no constraint that was taken down.
        _impulsePartsDirty = true;
        if (!j.Built)
        {
            j.ClearNative();
            return;
        }

        j.RemoveNative(_world);
        j.Built = false;
        if (j.BuiltOwn is not null && j.BuiltConnected is not null && !j.enableCollision)
        {
            var key = BodyPairKey(j.BuiltOwn, j.BuiltConnected);
            if (_jointPairs.TryGetValue(key, out var n))
            {
                j.BuiltOwn.JointPartners?.Remove(j.BuiltConnected.Serial);
                j.BuiltConnected.JointPartners?.Remove(j.BuiltOwn.Serial);
                FilterInputsChanged();
                if (n <= 1)
                {
                    _jointPairs.Remove(key);
                }
                else
                {
                    _jointPairs[key] = n - 1;
                }
            }
        }

        j.BuiltOwn = null;
        j.BuiltConnected = null;
        j.Dirty = true;
    }

    /// <summary>
    /// The smaller serial goes first, so bodies 7 and 3 give (3, 7) whichever way round they are
    /// passed.
    /// </summary>
    private static (long, long) BodyPairKey(Rigidbody a, Rigidbody b) => a.Serial < b.Serial ? (a.Serial, b.Serial) : (b.Serial, a.Serial);

    private void DropBodyPair(Rigidbody a, Rigidbody b)
    {
        SettleArbiters();
        // Walking down keeps the indexes still to be visited valid when a removal shortens the
        // list.
        for (var i = _arbiterList.Count - 1; i >= 0; i--)
        {
            var s = _arbiterList[i];
            if (!s.Live)
            {
                continue;
            }

            var ha = s.Pair.A.Host;
            var hb = s.Pair.B.Host;
            if ((ha == a && hb == b) || (ha == b && hb == a))
            {
                RemoveArbiter(s);
            }
        }
    }

    // constraint impulses hold only the last substep's share: add them up over the step. The
    // constraints of every built joint sit in one flat list with what each is, made again when a
    // joint is built or taken down, so a substep reads them without walking the joints' own lists.
    private void AccumulateJointImpulses()
    {
        if (_impulsePartsDirty)
        {
            CollectImpulseParts();
        }

        var parts = CollectionsMarshal.AsSpan(_impulseParts);
        var kinds = CollectionsMarshal.AsSpan(_impulseKinds);
        var start = 0;
        foreach (var (j, end) in CollectionsMarshal.AsSpan(_impulseJoints))
        {
            var lin = Vector3.Zero;
            var ang = Vector3.Zero;
            for (var i = start; i < end; i++)
            {
                // The casts below are unchecked, so a kind that does not match its constraint
                // would read the wrong memory.
                var c = parts[i];
                switch (kinds[i])
                {
                    case ImpulsePart.BallSocket:
                        lin += Unsafe.As<BallSocket>(c).Impulse.N();
                        break;
                    case ImpulsePart.DistanceLimit:
                        // A scalar impulse is stored in X, where it keeps its size for Length()
                        // but says nothing about a world direction.
                        lin += new Vector3(Unsafe.As<DistanceLimit>(c).Impulse, 0f, 0f);
                        break;
                    case ImpulsePart.PointOnPlane:
                        lin += new Vector3(Unsafe.As<PointOnPlane>(c).Impulse, 0f, 0f);
                        break;
                    case ImpulsePart.LinearServo:
                        lin += c.IsValid ? Unsafe.As<LinearServo>(c).Impulse.N() : Vector3.Zero;
                        break;
                    case ImpulsePart.Spring:
                        lin += c.IsValid ? new Vector3(Unsafe.As<SpringConstraint>(c).Impulse, 0f, 0f) : Vector3.Zero;
                        break;
                    case ImpulsePart.FixedAngle:
                        ang += Unsafe.As<FixedAngle>(c).Impulse.N();
                        break;
                    case ImpulsePart.HingeAngle:
                        ang += Unsafe.As<HingeAngle>(c).Impulse.N();
                        break;
                    case ImpulsePart.TwistAngle:
                        ang += new Vector3(Unsafe.As<TwistAngle>(c).Impulse, 0f, 0f);
                        break;
                    default:
                        ang += new Vector3(Unsafe.As<EllipticalConeLimit>(c).Impulse, 0f, 0f);
                        break;
                }
            }

            j.StepLinear += lin;
            j.StepAngular += ang;
            start = end;
        }
    }

    private void CollectImpulseParts()
    {
        _impulsePartsDirty = false;
        _impulseParts.Clear();
        _impulseKinds.Clear();
        _impulseJoints.Clear();
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Built)
            {
                j.CollectImpulseParts(_impulseParts, _impulseKinds);
                // The count after appending is this joint's end: joints with 2 and 3 parts get
                // ends 2 and 5, and are read as entries 0 to 1 and 2 to 4.
                _impulseJoints.Add((j, _impulseParts.Count));
            }
        }
    }

    private void CheckJointBreaks(float stepDt)
    {
        _brokenJoints.Clear();
        var inv = 1f / stepDt;
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            var lin = j.StepLinear;
            var ang = j.StepAngular;
            // Cleared before the Built test, so a joint taken down during the step carries no
            // leftover impulse into a later one.
            j.StepLinear = Vector3.Zero;
            j.StepAngular = Vector3.Zero;
            if (!j.Built)
            {
                continue;
            }

            // Impulse divided by time is force: a sum of 5 over a step of 0.02 s gives 250. A load
            // exactly at the limit still holds.
            j.currentForce = lin * inv;
            j.currentTorque = ang * inv;
            var force = lin.Length() * inv;
            var torque = ang.Length() * inv;
            if (force > j.breakForce || torque > j.breakTorque)
            {
                _brokenJoints.Add(j);
            }
        }

        // Breaking waits for this second pass because RemoveJoint shrinks the list walked above.
        // The constraint is gone before the callback runs, and the joint component is destroyed
        // only after it.
        foreach (var j in _brokenJoints)
        {
            var force = j.currentForce.Length();
            var go = j.gameObject;
            RemoveJoint(j);
            GameLoop.Dispatch(go, Hooks.JointBreak, force, static (c, f) => c.OnJointBreak(f));
            GameObject.Destroy(j);
        }
    }
}
