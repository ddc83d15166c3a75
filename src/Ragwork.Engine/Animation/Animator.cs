using System.Reflection;

namespace Ragwork.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. It runs on the fixed step, so the
/// moves of its states (kinematic bodies included) keep step with the physics. Each fixed step:
/// <list type="number">
/// <item>the first step enters the default state;</item>
/// <item>the transitions from any state, then the current state's own, are tried in order, and
/// the first whose conditions (and exit time) hold fires: the triggers it tested are cleared,
/// the old state's behaviour exits, the new state starts at time 0 and its behaviour enters;</item>
/// <item>the state's time advances by the step; its clip writes the local poses of its nodes;
/// clip events passed in [before, after) of this step run, once per pass of a looping clip (an
/// event at the end of a clip that does not loop runs on the step that reaches the end);
/// the state's behaviour steps.</item>
/// </list>
/// At most one transition fires per step. An unknown parameter name logs one warning and is
/// ignored (a read gives the default). Clip events call an operation registered with
/// <see cref="SetOperation"/>, or else a public method without arguments of that name on a
/// component of this object; a name found nowhere logs one warning.
/// </summary>
public sealed class Animator : Behaviour
{
    // sums of float steps fall a hair short of whole times: 50 steps of 0.02 s reach an exit time of 1
    private const double ExitTimeTolerance = 1e-6;

    private AnimatorController? _controller;

    // parameter values by index: floats for Float, ints for Int and (0/1) for Bool and Trigger
    private float[] _floats = [];
    private int[] _ints = [];

    private int _state = -1;
    private double _time;

    // made for this animator from the controller on the first step (never shared with a copy)
    private StateBehaviour?[]? _behaviours;
    private Transform?[][]? _nodes;
    private Action?[][]? _events;

    private AnimatorOperations _operations = new();
    private HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>The graph played; setting it starts over from its default state with its parameters' defaults.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Reset();
        }
    }

    /// <summary>The current state, or null before the first step.</summary>
    public AnimatorState? CurrentState => _controller is { } c && _state >= 0 && _state < c.States.Count ? c.States[_state] : null;

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime => (float)_time;

    /// <summary>Time in the current state ÷ its clip's length (seconds when it has no clip); not wrapped.</summary>
    public float NormalizedTime => (float)Normalized();

    public bool IsInState(string name) => CurrentState?.Name == name;

    /// <summary>The behaviour copy this animator runs for the named state, or null.</summary>
    public StateBehaviour? GetBehaviour(string state)
    {
        Bind();
        var s = _controller?.FindState(state);
        return s is null || _behaviours is null ? null : _behaviours[s.Index];
    }

    public void SetBool(string name, bool value)
    {
        var i = Index(name, ParameterKind.Bool, ParameterKind.Trigger);
        if (i >= 0)
        {
            _ints[i] = value ? 1 : 0;
        }
    }

    public bool GetBool(string name)
    {
        var i = Index(name, ParameterKind.Bool, ParameterKind.Trigger);
        return i >= 0 && _ints[i] != 0;
    }

    public void SetInteger(string name, int value)
    {
        var i = Index(name, ParameterKind.Int, ParameterKind.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public int GetInteger(string name)
    {
        var i = Index(name, ParameterKind.Int, ParameterKind.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetFloat(string name, float value)
    {
        var i = Index(name, ParameterKind.Float, ParameterKind.Float);
        if (i < 0)
        {
            return;
        }

        if (float.IsNaN(value))
        {
            Warn(name, $"[Animator] {Who}: float '{name}' set to NaN; it keeps {_floats[i]}");
            return;
        }

        _floats[i] = value;
    }

    public float GetFloat(string name)
    {
        var i = Index(name, ParameterKind.Float, ParameterKind.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetTrigger(string name)
    {
        var i = Index(name, ParameterKind.Trigger, ParameterKind.Trigger);
        if (i >= 0)
        {
            _ints[i] = 1;
        }
    }

    public void ResetTrigger(string name)
    {
        var i = Index(name, ParameterKind.Trigger, ParameterKind.Trigger);
        if (i >= 0)
        {
            _ints[i] = 0;
        }
    }

    /// <summary>Registers the operation clip events of that name call (in place of a method found on the object).</summary>
    public void SetOperation(string name, Action operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        _operations.Set(name, operation);
        _events = null;
    }

    /// <summary>Switches to the named state now, as a transition would; an unknown name logs and is ignored.</summary>
    public void Play(string state)
    {
        var s = _controller?.FindState(state);
        if (s is null)
        {
            Warn("state:" + state, $"[Animator] {Who}: no state '{state}'");
            return;
        }

        Bind();
        Enter(s.Index);
    }

    /// <summary>One step of the animator by dt seconds (the engine calls it on each fixed step).</summary>
    public void Step(float dt)
    {
        if (_controller is not { } c || c.States.Count == 0)
        {
            return;
        }

        Bind();
        if (_state < 0)
        {
            Enter(c.DefaultState?.Index ?? 0);
        }

        TryTransitions(c);
        Advance(c.States[_state], dt);
    }

    protected internal override void FixedUpdate() => Step(Time.FixedDeltaTime);

    protected internal override void OnCloned(Component original)
    {
        // the copy starts from the default state with its own parts, bound afresh on its first step
        // (its behaviours are fresh copies that have not entered anything); it keeps the parameter
        // values; registrations were rebound to the copy's components by the copy itself
        _state = -1;
        _time = 0;
        _behaviours = null;
        _nodes = null;
        _events = null;
        _warned = new HashSet<string>(StringComparer.Ordinal);
        _floats = (float[])_floats.Clone();
        _ints = (int[])_ints.Clone();
    }

    private string Who => Owner?.Name ?? "?";

    private void Reset()
    {
        _state = -1;
        _time = 0;
        _behaviours = null;
        _nodes = null;
        _events = null;
        _floats = [];
        _ints = [];
        if (_controller is { } c)
        {
            Resize(c);
        }
    }

    private int Index(string name, ParameterKind kind, ParameterKind alsoKind)
    {
        var c = _controller;
        var i = c?.IndexOf(name) ?? -1;
        if (i < 0)
        {
            Warn(name, $"[Animator] {Who}: no parameter '{name}'");
            return -1;
        }

        // parameters declared after the values were sized
        if (i >= _ints.Length)
        {
            Resize(c!);
        }

        var k = c!.Parameters[i].Kind;
        if (k != kind && k != alsoKind)
        {
            Warn(name, $"[Animator] {Who}: parameter '{name}' is a {k}, not a {kind}");
            return -1;
        }

        return i;
    }

    // values for parameters not sized yet start at their defaults
    private void Resize(AnimatorController c)
    {
        var old = _ints.Length;
        Array.Resize(ref _floats, c.Parameters.Count);
        Array.Resize(ref _ints, c.Parameters.Count);
        for (var i = old; i < c.Parameters.Count; i++)
        {
            _floats[i] = (float)c.Parameters[i].Default;
            _ints[i] = (int)c.Parameters[i].Default;
        }
    }

    private void Warn(string key, string message)
    {
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }

    private double Normalized()
    {
        var clip = CurrentState?.Clip;
        return clip is null ? _time : _time / clip.Length;
    }

    private void TryTransitions(AnimatorController c)
    {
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
            if (fromAny && t.Target.Index == _state && !t.CanTransitionToSelf)
            {
                continue;
            }

            if (t.ExitTime is { } exit && Normalized() < exit - ExitTimeTolerance)
            {
                continue;
            }

            if (!Holds(t))
            {
                continue;
            }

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
        var t1 = t0 + Math.Max(0f, dt);
        _time = t1;
        if (state.Clip is { } clip)
        {
            WritePose(index, clip, clip.LocalTime(t1));
            RunEvents(index, clip, t0, t1);

            // an event may have switched the state
            if (_state != index)
            {
                return;
            }
        }

        _behaviours![index]?.OnStateStep(this, dt);
    }

    private void WritePose(int state, AnimationClip clip, float t)
    {
        var nodes = _nodes![state];
        for (var i = 0; i < clip.Curves.Length; i++)
        {
            if (nodes[i] is { } node)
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
        if (_behaviours is null || _behaviours.Length != n)
        {
            var old = _behaviours;
            _behaviours = new StateBehaviour?[n];
            for (var i = 0; i < n; i++)
            {
                _behaviours[i] = old is not null && i < old.Length ? old[i] : c.States[i].Behaviour?.Copy();
            }
        }

        if (_nodes is null || _nodes.Length != n)
        {
            _nodes = new Transform?[n][];
            for (var i = 0; i < n; i++)
            {
                var clip = c.States[i].Clip;
                _nodes[i] = clip is null ? [] : Array.ConvertAll(clip.Curves, FindNode);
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

        Warn("op:" + name, $"[Animator] {Who}: no operation '{name}' for a clip event");
        return null;
    }
}
