using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>Raises a level event when a hand grabs its object.</summary>
public sealed class OnGrabTrigger : Behaviour
{
    public LevelEvent<GameObject> onGrab = new();

    public void Fire()
    {
    }
}
