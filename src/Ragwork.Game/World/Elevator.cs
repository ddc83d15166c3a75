namespace Ragwork.World;

/// <summary>A platform that rises once all of its activators are on.</summary>
public sealed class Elevator : GateMechanism
{
    public InputActivator?[] inputActivators = [];
    public PhysicsLever? lever;
    public float volume = 0.2f;

    public void CheckActivators() { }

    public void TurnOffElevator() { }
}
