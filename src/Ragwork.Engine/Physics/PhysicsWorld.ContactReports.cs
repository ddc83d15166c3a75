using System.Numerics;
using Jitter2.Dynamics;

namespace Ragwork.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private long _contactStep;
    private long _substep;

    private void BeginContactStep()
    {
        _contactStep++;
        SettlePairs();
        foreach (var p in _pairList)
        {
            p.ImpulseOnB = Vector3.Zero;
        }
    }

    // Contact impulses hold only the last substep's share: add them up over the step. A contact
    // the solver used may break before the step ends (its "used" bit stays, its "valid" bit goes),
    // so points are taken here, from every contact used in the substep.
    private void OnPostSubStep(Jitter2.TimeStep ts)
    {
        AccumulateJointImpulses();
        _substep++;
        SettleArbiters();
        var stamp = WantsStamp;
        foreach (var s in _arbiterList)
        {
            if (!s.Live)
            {
                continue;
            }

            // the pair's answer, copied onto the record: a walk over thousands of contacts nobody
            // listens to then reads the records alone
            if (s.WantsStamp != stamp)
            {
                s.WantsStamp = stamp;
                s.Wants = Wants(s.Pair);
            }

            var pair = s.Pair;
            if (!s.Wants || s.Arbiter.Handle.IsZero || Asleep(pair))
            {
                continue;
            }

            ref var d = ref s.Arbiter.Handle.Data;
            var mask = d.UsageMask;
            var used = (mask | (mask >> 4)) & ContactData.MaskContactAll;
            if (used == 0)
            {
                continue;
            }

            if (pair.PointsSubstep != _substep)
            {
                pair.PointsSubstep = _substep;
                pair.ForA.Points.Clear();
                pair.ForB.Points.Clear();
            }

            pair.TouchedStep = _contactStep;
            var b1 = s.Arbiter.Body1.Position.N();
            var j = Vector3.Zero;
            j += Take(pair, s.AIsBody1, b1, used & ContactData.MaskContact0, ref d.Contact0);
            j += Take(pair, s.AIsBody1, b1, used & ContactData.MaskContact1, ref d.Contact1);
            j += Take(pair, s.AIsBody1, b1, used & ContactData.MaskContact2, ref d.Contact2);
            j += Take(pair, s.AIsBody1, b1, used & ContactData.MaskContact3, ref d.Contact3);

            // the solver's normal points from body 1 to body 2, and so does the impulse it gives body 2
            pair.ImpulseOnB += s.AIsBody1 ? j : -j;
            if (j != Vector3.Zero)
            {
                pair.PushedStep = _contactStep;
            }
        }
    }

    private static Vector3 Take(ContactPair pair, bool aIsBody1, Vector3 body1Pos, uint used, ref ContactData.Contact c)
    {
        if (used == 0)
        {
            return Vector3.Zero;
        }

        AddPoint(pair, aIsBody1, body1Pos, used, ref c);
        return ContactImpulse(ref c);
    }

    // only the push along the normal: the game reads the impulse's direction as the surface's slope,
    // and friction holding a body on a steep slope would make the slope look flat
    private static Vector3 ContactImpulse(ref ContactData.Contact c) => c.Normal.N() * c.Impulse;

    // asked for every arbiter in every substep: the answer is kept on the pair until some object
    // gains or loses a component or some collider changes body
    private long WantsStamp => ((long)GameObject.AnyComponentsVersion << 32) | (uint)_hostsVersion;

    private bool Wants(ContactPair p)
    {
        var stamp = WantsStamp;
        if (p.WantsStamp != stamp)
        {
            p.WantsStamp = stamp;
            p.Wants = WantsContacts(p.A) || WantsContacts(p.B);
        }

        return p.Wants;
    }

    private static bool WantsContacts(Collider c)
    {
        var go = c.Owner!;
        if (go.WantsHook(Hooks.Collision))
        {
            return true;
        }

        var host = c.Host?.Owner;
        return host is not null && !ReferenceEquals(host, go) && host.WantsHook(Hooks.Collision);
    }

    private void ReportContacts()
    {
        SettlePairs();
        var removedAny = false;
        for (var i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            var gone = p.Removed || p.Arbiters <= 0 || !p.A.Registered || !p.B.Registered;
            var touching = p.TouchedStep == _contactStep && p.A.Registered && p.B.Registered;

            // a contact the solver keeps within its margin but that never pushed is no touch (its
            // impulse would read zero): the pair has parted, or not met yet
            if (touching && p.PushedStep != _contactStep)
            {
                touching = false;
            }

            if (Wants(p))
            {
                if (touching)
                {
                    Fill(p);
                    Dispatch(p, p.Touching ? ContactEvent.Stay : ContactEvent.Enter);
                }
                else if (p.Touching && !(Asleep(p) && !gone))
                {
                    p.ForA.Points.Clear();
                    p.ForB.Points.Clear();
                    Fill(p);
                    Dispatch(p, ContactEvent.Exit);
                }
                else if (p.Touching)
                {
                    // a resting pair that fell asleep keeps touching without reports
                    continue;
                }
            }

            p.Touching = touching;

            // a pair whose arbiter went this step still owes its exit report next step
            if (gone && !touching)
            {
                p.Removed = true;
                removedAny = true;
            }
            else
            {
                p.Removed = false;
            }
        }

        if (removedAny)
        {
            // recycled last to first, as pairs have always gone back to the pool, then the list closed up in one pass
            for (var i = _pairList.Count - 1; i >= 0; i--)
            {
                var p = _pairList[i];
                if (p.Removed && p.Arbiters <= 0)
                {
                    _pairs.Remove(p.Key);
                    Recycle(p);
                    _pairList[i] = null!;
                }
                else
                {
                    p.Removed = false;
                }
            }

            var w = 0;
            for (var i = 0; i < _pairList.Count; i++)
            {
                if (_pairList[i] is { } p)
                {
                    _pairList[w++] = p;
                }
            }

            _pairList.RemoveRange(w, _pairList.Count - w);
        }
    }

    private void Recycle(ContactPair p)
    {
        p.A = null!;
        p.B = null!;
        p.Arbiters = 0;
        p.Touching = false;
        p.Removed = false;
        p.TouchedStep = 0;
        p.PointsSubstep = 0;
        p.WantsStamp = -1;
        p.ImpulseOnB = Vector3.Zero;
        p.ForA.Points.Clear();
        p.ForB.Points.Clear();
        p.ForA.collider = p.ForA.thisCollider = p.ForB.collider = p.ForB.thisCollider = null!;
        _pairPool.Push(p);
    }

    private enum ContactEvent
    {
        Enter,
        Stay,
        Exit,
    }

    private static bool Asleep(ContactPair p)
    {
        var a = BodyOf(p.A);
        var b = BodyOf(p.B);
        var aStill = a is null || !a.IsActive || a.MotionType == MotionType.Static;
        var bStill = b is null || !b.IsActive || b.MotionType == MotionType.Static;
        return aStill && bStill;
    }

    private static void AddPoint(ContactPair pair, bool aIsBody1, Vector3 body1Pos, uint used, ref ContactData.Contact c)
    {
        if (used == 0 || pair.ForA.Points.Count >= 16)
        {
            return;
        }

        var point = body1Pos + c.RelativePosition1.N();
        var n = c.Normal.N();
        var nIntoB = aIsBody1 ? n : -n;
        const float sep = 0f;
        pair.ForA.Points.Add(new ContactPoint(point, -nIntoB, sep, pair.A, pair.B));
        pair.ForB.Points.Add(new ContactPoint(point, nIntoB, sep, pair.B, pair.A));
    }

    private static void Fill(ContactPair p)
    {
        var va = p.A.Host?.PreStepVelocity ?? Vector3.Zero;
        var vb = p.B.Host?.PreStepVelocity ?? Vector3.Zero;
        p.ForA.collider = p.B;
        p.ForA.thisCollider = p.A;
        p.ForA.impulse = -p.ImpulseOnB;
        p.ForA.relativeVelocity = vb - va;
        p.ForB.collider = p.A;
        p.ForB.thisCollider = p.B;
        p.ForB.impulse = p.ImpulseOnB;
        p.ForB.relativeVelocity = va - vb;
    }

    private static void Dispatch(ContactPair p, ContactEvent e)
    {
        DispatchSide(p.A, p.ForA, e);
        DispatchSide(p.B, p.ForB, e);
    }

    private static void DispatchSide(Collider c, Collision report, ContactEvent e)
    {
        var go = c.Owner;
        if (go is null || go.IsDestroyed)
        {
            return;
        }

        Send(go, report, e);
        var host = c.Host?.Owner;
        if (host is not null && !ReferenceEquals(host, go) && !host.IsDestroyed)
        {
            Send(host, report, e);
        }
    }

    private static void Send(GameObject go, Collision report, ContactEvent e)
    {
        switch (e)
        {
            case ContactEvent.Enter:
                GameLoop.Dispatch(go, Hooks.Collision, report, static (c, r) => c.OnCollisionEnter(r));
                break;
            case ContactEvent.Stay:
                GameLoop.Dispatch(go, Hooks.Collision, report, static (c, r) => c.OnCollisionStay(r));
                break;
            default:
                GameLoop.Dispatch(go, Hooks.Collision, report, static (c, r) => c.OnCollisionExit(r));
                break;
        }
    }
}
