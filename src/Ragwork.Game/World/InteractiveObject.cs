using Ragwork.Engine;

namespace Ragwork.World;

/// <summary>Something a checkpoint or a level event can set off.</summary>
public class InteractiveObject : Behaviour
{
    public LevelEvent onTriggered = new();

    public void Trigger() => onTriggered.Invoke();
}

/// <summary>A torch; its fire is scenery only.</summary>
public sealed class TourchScript : InteractiveObject
{
    public GameObject? fire;

    /// <summary>Kept for levels that bind it; the fire burns as it was placed.</summary>
    public void SetFire()
    {
    }
}
