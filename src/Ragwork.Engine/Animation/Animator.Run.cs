/*
 * Carries out one step of the animator for the state in _state and the unwrapped time in _time.
 * Step calls Bind first, because Enter, WritePose and RunEvents index the per-state arrays it
 * builds; then TryTransitions may Enter another state, and Advance moves the time on, poses the
 * nodes and runs the events passed. Behaviours and event operations run in the middle of this and
 * may call Play, which changes _state and _time, so the code after an event compares both with the
 * values it started from.
 */
using System.Reflection;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine.Animation;

// One step: the transitions, the clip's poses and events, and binding nodes and operations by name.
public sealed partial class Animator
{
    private void TryTransitions(AnimatorController c)
    {
        // Holds indexes the value arrays by parameter, so parameters declared since the last
        // sizing need their slots first.
        if (_ints.Length < c.Parameters.Count)
        {
            Resize(c);
        }

        if (!TryFrom(c.AnyState, fromAny: true))
        {
            TryFrom(c.States[_state], fromAny: false);
        }
    }

    private bool TryFrom(AnimatorState from, bool fromAny)
    {
        var transitions = from.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // Without this test an any-state transition into the current state would restart it on
            // each step its conditions hold.
            if (fromAny && t.Target.Index == _state && !t.CanTransitionToSelf)
            {
                continue;
            }

            // Exit times count clip lengths and do not wrap: on a 2 s clip, 1.5 is reached after 3
            // s, looping or not. Without a clip they are seconds.
            if (t.ExitTime is { } exit && Normalized() < exit - ExitTimeTolerance)
            {
                continue;
            }

            if (!Holds(t))
            {
                continue;
            }

            // Triggers are cleared only once the whole transition holds, so one that waits on
            // another condition stays set. Clearing comes before Enter, so a trigger set again by
            // a behaviour's exit or enter is kept.
            var conditions = t.Conditions;
            for (var j = 0; j < conditions.Count; j++)
            {
                if (_controller!.Parameters[conditions[j].Parameter].Kind == ParameterKind.Trigger)
                {
                    _ints[conditions[j].Parameter] = 0;
                }
            }

            Enter(t.Target.Index);
            return true;
        }

        return false;
    }

    /// <summary>
    /// A transition without conditions holds at once, leaving its exit time, if it has one, as the
    /// only gate.
    /// </summary>
    private bool Holds(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var j = 0; j < conditions.Count; j++)
        {
            var cond = conditions[j];
            if (cond.Parameter < 0)
            {
                return false;
            }

            var kind = _controller!.Parameters[cond.Parameter].Kind;
            // Ints are compared as floats, exact up to 16777216 in magnitude.
            float v = kind == ParameterKind.Float ? _floats[cond.Parameter] : _ints[cond.Parameter];
            var ok = cond.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > cond.Threshold,
                ConditionMode.Less => v < cond.Threshold,
                ConditionMode.Equals => v == cond.Threshold,
                ConditionMode.NotEqual => v != cond.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The old behaviour exits while _state and _time are still its own, and the new one enters
    /// after its clip's first pose is applied. Entering the current state again runs both calls.
    /// </summary>
    private void Enter(int index)
    {
        if (_state >= 0)
        {
            _behaviours![_state]?.OnStateExit(this);
        }

        _state = index;
        _time = 0;
        var clip = _controller!.States[index].Clip;
        if (clip is not null)
        {
            WritePose(index, clip, 0f);
        }

        _behaviours![index]?.OnStateEnter(this);
    }

    private void Advance(AnimatorState state, float dt)
    {
        var index = state.Index;
        var t0 = _time;
        // A negative dt counts as zero, so time does not run backwards.
        var t1 = t0 + Math.Max(0f, dt);
        // Stored before the events run: RunEvents takes a _time other than t1 as a sign of a
        // restart.
        _time = t1;
        if (state.Clip is { } clip)
        {
            WritePose(index, clip, clip.LocalTime(t1));
            RunEvents(index, clip, t0, t1);

            // an event may have switched the state
            if (_state != index)
            {
                // The old state has already had its exit call, so it must not step after it.
                return;
            }
        }

        _behaviours![index]?.OnStateStep(this, dt);
    }

    /// <summary>
    /// Nodes and bodies run parallel to the clip's curves, as Bind made them; a null node is a path
    /// that was not found.
    /// </summary>
    private void WritePose(int state, AnimationClip clip, float t)
    {
        var nodes = _nodes![state];
        var bodies = _bodies![state];
        for (var i = 0; i < clip.Curves.Length; i++)
        {
            if (nodes[i] is not { } node)
            {
                continue;
            }

            if (bodies[i] is { isKinematic: true, Body: not null } body)
            {
                clip.Curves[i].Apply(node, body, t);
            }
            else
            {
                clip.Curves[i].Apply(node, t);
            }
        }
    }

    private void RunEvents(int state, AnimationClip clip, double t0, double t1)
    {
        var events = clip.Events;
        if (events.Length == 0 || t1 <= t0)
        {
            return;
        }

        // Kept in a local because an operation may call SetOperation, which sets _events to null
        // during the loop.
        var actions = _events![state];
        var length = (double)clip.Length;
        if (!clip.Loop)
        {
            for (var i = 0; i < events.Length; i++)
            {
                double e = events[i].Time;
                var atEnd = e >= length && t0 < length && t1 >= length;
                if ((e >= t0 && e < t1) || atEnd)
                {
                    Call(actions[i]);
                    // Play on the same state leaves _state equal but puts _time back to 0, so both
                    // are tested; the remaining events belong to the playback that was cut off.
                    if (_state != state || _time != t1)
                    {
                        return;
                    }
                }
            }

            return;
        }

        // each pass k of a looping clip covers [k·length, (k+1)·length); an event at the very end runs just before the wrap
        var first = (long)Math.Floor(t0 / length);
        // A step may span several passes: from 0.5 to 2.5 s on a 1 s clip, k runs 0 to 2 and an
        // event at 0.25 runs at 1.25 and 2.25.
        var last = (long)Math.Floor(t1 / length);
        for (var k = first; k <= last; k++)
        {
            var start = k * length;
            for (var i = 0; i < events.Length; i++)
            {
                var e = start + Math.Min(events[i].Time, length * 0.999999);
                if (e >= t0 && e < t1)
                {
                    Call(actions[i]);
                    if (_state != state || _time != t1)
                    {
                        return;
                    }
                }
            }
        }
    }

    /// <summary>
    /// A null action is an operation Bind did not find. An exception is logged here, so the later
    /// events and the rest of the step still run.
    /// </summary>
    private void Call(Action? action)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    // the per-animator parts of the controller: behaviour copies, the nodes the clips move, the event operations
    private void Bind()
    {
        if (_controller is not { } c)
        {
            return;
        }

        var n = c.States.Count;
        // Each part is rebuilt only when null or when the state count changes, so SetOperation can
        // drop the events alone.
        if (_behaviours is null || _behaviours.Length != n)
        {
            var old = _behaviours;
            _behaviours = new StateBehaviour?[n];
            for (var i = 0; i < n; i++)
            {
                // When states are added, existing copies are carried over by index and keep what
                // they hold.
                _behaviours[i] = old is not null && i < old.Length ? old[i] : c.States[i].Behaviour?.Copy();
            }
        }

        if (_nodes is null || _nodes.Length != n)
        {
            _nodes = new Transform?[n][];
            _bodies = new Rigidbody?[n][];
            for (var i = 0; i < n; i++)
            {
                var clip = c.States[i].Clip;
                _nodes[i] = clip is null ? [] : Array.ConvertAll(clip.Curves, FindNode);
                _bodies[i] = Array.ConvertAll(_nodes[i], node => node?.gameObject.GetComponent<Rigidbody>());
            }
        }

        if (_events is null || _events.Length != n)
        {
            _events = new Action?[n][];
            for (var i = 0; i < n; i++)
            {
                var clip = c.States[i].Clip;
                _events[i] = clip is null ? [] : Array.ConvertAll(clip.Events, e => FindOperation(e.Operation));
            }
        }
    }

    /// <summary>
    /// An empty path means the animator's own node.
    /// </summary>
    private Transform? FindNode(NodeCurve curve)
    {
        if (Owner is null)
        {
            return null;
        }

        var node = curve.Path.Length == 0 ? transform : transform.Find(curve.Path);
        if (node is null)
        {
            Warn("node:" + curve.Path, $"[Animator] {Who}: no node '{curve.Path}' to animate");
        }

        return node;
    }

    /// <summary>
    /// A registered operation wins over a method; among components, the first match in order is
    /// taken. The delegate made here spares a reflection lookup at each event.
    /// </summary>
    private Action? FindOperation(string name)
    {
        if (_operations.Find(name) is { } registered)
        {
            return registered;
        }

        if (Owner is not null)
        {
            foreach (var c in Owner.Components)
            {
                var m = c.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
                if (m is not null && m.ReturnType == typeof(void))
                {
                    return (Action)Delegate.CreateDelegate(typeof(Action), c, m);
                }
            }
        }

        // The prefix keeps this key apart from a node or state of the same name, so each gets its
        // own warning.
        Warn("op:" + name, $"[Animator] {Who}: no operation '{name}' for a clip event");
        return null;
    }
}
