namespace Ragwork.Engine.Animation;

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a parameter; <see cref="Parameter"/> is −1 when the name was not declared (it never holds).</summary>
public readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, float Threshold);

/// <summary>
/// A move from one state to <see cref="Target"/> once every condition holds and, with an exit
/// time, once the state's normalized time (time in the state ÷ its clip's length; seconds
/// when the state has no clip) has reached <see cref="ExitTime"/>. Transitions are instant.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private AnimatorCondition[] _conditions = [];

    internal AnimatorTransition(AnimatorController controller, AnimatorState target)
    {
        _controller = controller;
        Target = target;
    }

    public AnimatorState Target { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>The normalized time the transition waits for, or null to fire as soon as the conditions hold.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>From any state: also fire while the target is already the current state (restarting it).</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        var index = _controller.IndexOf(parameter);
        if (index < 0)
        {
            Log.Warning($"[Animator] transition to '{Target.Name}' tests undeclared parameter '{parameter}'; it never fires");
        }
        else if (!Fits(_controller.Parameters[index].Kind, mode))
        {
            Log.Warning($"[Animator] transition to '{Target.Name}' tests {_controller.Parameters[index].Kind} '{parameter}' by {mode}; it never fires");
            index = -1;
        }

        _conditions = [.. _conditions, new AnimatorCondition(index, mode, threshold)];
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionMode.If);

    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IfNot);

    public AnimatorTransition WhenTrigger(string parameter) => When(parameter, ConditionMode.If);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 1f;
        return this;
    }

    private static bool Fits(ParameterKind kind, ConditionMode mode) => kind switch
    {
        ParameterKind.Bool => mode is ConditionMode.If or ConditionMode.IfNot,
        ParameterKind.Trigger => mode is ConditionMode.If,
        _ => mode is not (ConditionMode.If or ConditionMode.IfNot),
    };
}

/// <summary>A state of an animator: an optional clip, an optional behaviour, and its transitions in the order tried.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorTransition> _transitions = [];

    internal AnimatorState(AnimatorController controller, string name, int index, AnimationClip? clip, StateBehaviour? behaviour)
    {
        _controller = controller;
        Name = name;
        Index = index;
        Clip = clip;
        Behaviour = behaviour;
    }

    public string Name { get; }

    /// <summary>Its place in the controller's states (−1 for the any-state).</summary>
    public int Index { get; }

    public AnimationClip? Clip { get; }

    /// <summary>The template each animator copies its own behaviour from.</summary>
    public StateBehaviour? Behaviour { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState target)
    {
        var t = new AnimatorTransition(_controller, target);
        _transitions.Add(t);
        return t;
    }
}
