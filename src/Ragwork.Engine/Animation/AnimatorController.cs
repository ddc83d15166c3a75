namespace Ragwork.Engine.Animation;

/// <summary>The kinds of animator parameters.</summary>
public enum ParameterKind
{
    Bool,
    Int,
    Float,

    /// <summary>A bool that a transition clears when it fires on it.</summary>
    Trigger,
}

/// <summary>A declared parameter: its name, kind and the value an animator starts with.</summary>
public sealed record AnimatorParameter(string Name, ParameterKind Kind, double Default);

/// <summary>
/// The shared graph an <see cref="Animator"/> plays: declared parameters, states (the first
/// added is the default unless <see cref="DefaultState"/> is set), transitions from each state
/// and from any state. Built once with the content; every animator playing it keeps its own
/// parameter values, current state and behaviour copies, so copies of an object share it safely.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = [];

    public AnimatorController()
    {
        AnyState = new AnimatorState(this, "Any State", -1, null, null);
    }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Holds the transitions tried from every state, before the current state's own.</summary>
    public AnimatorState AnyState { get; }

    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddBool(string name, bool value = false) => Add(name, ParameterKind.Bool, value ? 1 : 0);

    public AnimatorController AddInteger(string name, int value = 0) => Add(name, ParameterKind.Int, value);

    public AnimatorController AddFloat(string name, float value = 0f) => Add(name, ParameterKind.Float, value);

    public AnimatorController AddTrigger(string name) => Add(name, ParameterKind.Trigger, 0);

    /// <summary>Adds a state; the first one added becomes the default.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, StateBehaviour? behaviour = null)
    {
        var state = new AnimatorState(this, name, _states.Count, clip, behaviour);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => _states.Find(s => s.Name == name);

    /// <summary>The index of the named parameter, or −1.</summary>
    public int IndexOf(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    private AnimatorController Add(string name, ParameterKind kind, double value)
    {
        if (string.IsNullOrEmpty(name) || _parameterIndex.ContainsKey(name))
        {
            Log.Warning($"[Animator] parameter '{name}' is empty or declared twice; the first one stays");
            return this;
        }

        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, kind, value));
        return this;
    }
}
