namespace Ragwork.Engine.Animation;

/// <summary>
/// The moves of one animator state: entered when the state begins, stepped every fixed step
/// it is current (after its clip pose is written), exited when a transition leaves it. Each
/// animator works on its own copy (<see cref="Copy"/>), so fields may hold that animator's run
/// state; reach the object through the animator passed in.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator)
    {
    }

    /// <summary>One fixed step in the state; dt is the step (s).</summary>
    public virtual void OnStateStep(Animator animator, float dt)
    {
    }

    public virtual void OnStateExit(Animator animator)
    {
    }

    /// <summary>A fresh copy for one animator; the default copies the fields. Override when a field holds a collection.</summary>
    public virtual StateBehaviour Copy() => (StateBehaviour)MemberwiseClone();
}
