using System.Numerics;

namespace Ragwork.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<(long, long), int> _jointPairs = [];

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
        UnbuildJoint(j);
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
        var b1 = other?.Body ?? _world.NullBody;
        try
        {
            j.BuildNative(this, _world, b1, own.Body, anchorWorld, connectedWorld);
        }
        catch (ArgumentException e)
        {
            // settings the solver cannot take: the joint stays off until they change
            Log.Error($"[Physics] joint on {j.name} cannot be built: {e.Message}");
            j.RemoveNative(_world);
            return;
        }

        j.Built = true;
        j.BuiltOwn = own;
        j.BuiltConnected = other;
        own.Body.SetActivationState(true);
        if (other is not null && !j.enableCollision)
        {
            var key = BodyPairKey(own, other);
            _jointPairs[key] = _jointPairs.GetValueOrDefault(key) + 1;
            (own.JointPartners ??= new()).Add(other.Serial);
            (other.JointPartners ??= new()).Add(own.Serial);
            DropBodyPair(own, other);
        }
    }

    internal void UnbuildJoint(Joint j)
    {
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

    private static (long, long) BodyPairKey(Rigidbody a, Rigidbody b) => a.Serial < b.Serial ? (a.Serial, b.Serial) : (b.Serial, a.Serial);

    private void DropBodyPair(Rigidbody a, Rigidbody b)
    {
        SettleArbiters();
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

    // constraint impulses hold only the last substep's share: add them up over the step
    private void AccumulateJointImpulses()
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Built)
            {
                var (lin, ang) = j.LastImpulses();
                j.StepLinear += lin;
                j.StepAngular += ang;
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
            j.StepLinear = Vector3.Zero;
            j.StepAngular = Vector3.Zero;
            if (!j.Built)
            {
                continue;
            }

            j.currentForce = lin * inv;
            j.currentTorque = ang * inv;
            var force = lin.Length() * inv;
            var torque = ang.Length() * inv;
            if (force > j.breakForce || torque > j.breakTorque)
            {
                _brokenJoints.Add(j);
            }
        }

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
