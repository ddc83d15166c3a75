using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>Raises a level event when a hand grabs its object (the level controller fires it).</summary>
public sealed class OnGrabTrigger : Behaviour
{
    public LevelEvent<GameObject> onGrab = new();

    public void Fire()
    {
        if (enabled)
        {
            onGrab.Invoke(gameObject);
        }
    }
}
