using Ragwork.Engine.Physics;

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
/// component of this object; a name found nowhere logs one warning. A node that carries a
/// kinematic body is moved by kinematic moves, so the body has the step's velocity; a collider on
/// a node below a body follows the node; a node scaled to near zero leaves the collision world.
/// </summary>
public sealed partial class Animator : Behaviour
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

    // the body on each node a clip moves: a kinematic one is moved by kinematic moves, not placed
    private Rigidbody?[][]? _bodies;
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
        _bodies = null;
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
        _bodies = null;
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
}
