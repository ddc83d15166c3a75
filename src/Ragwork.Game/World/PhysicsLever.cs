namespace Ragwork.World;

/// <summary>A handle swinging about its local x: off at −60°, on at +60°.</summary>
public class PhysicsLever : InputActivator
{
    public float angle;
    public bool turningOff;

    public void TurnOn() { }

    public void TurnOff() { }
}
