namespace Ragwork.Level;

/// <summary>
/// Where the world sends its action words ("Move", "Look", "Grab_" + a name, …): to the running
/// level, if any, and to the tools that watch a run.
/// </summary>
public static class LevelActions
{
    public static void OnAction(string action) => LevelController.OnAction(action);
}
