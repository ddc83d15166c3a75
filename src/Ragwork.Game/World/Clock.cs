using Ragwork.Engine;
using Ragwork.Level;

namespace Ragwork.World;

/// <summary>Counts activations and fires once enough have come in (and on every later one).</summary>
public sealed class Clock : Behaviour
{
    public int activated;
    public int activatorsNeed = 2;
    public LevelEvent onActivate = new();

    public void AddActivator()
    {
        activated += 1;
        if (activated >= activatorsNeed)
        {
            LevelController.OnAction("ActivatorOn");
            onActivate.Invoke();
        }
    }
}
