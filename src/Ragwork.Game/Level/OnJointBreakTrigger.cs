using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>Raises a level event with the break force when a joint on its object breaks.</summary>
public sealed class OnJointBreakTrigger : Behaviour
{
    public LevelEvent<float> onBreak = new();

    protected override void OnJointBreak(float breakForce) => onBreak.Invoke(breakForce);
}
