using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>
/// Where the world sends its action words for the level ("Move", "Look", "Grab_" + a name, …).
/// Until a level controller listens, every word is only announced to the tools.
/// </summary>
public static class LevelActions
{
    public static void OnAction(string action)
    {
        if (string.IsNullOrEmpty(action))
        {
            return;
        }

        GameEvents.RaiseAction(action);
    }
}
