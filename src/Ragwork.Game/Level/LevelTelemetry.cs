namespace Ragwork.Level;

/// <summary>
/// What happened in the level, for the tools that watch a run (the headless runner's events):
/// kinds "questStart", "questComplete", "stepBack", "spawnPoint", "kill", "respawn", "win", "cutScene", and
/// "notification" (a text shown in the task title, in the name).
/// </summary>
public static class LevelTelemetry
{
    /// <summary>kind, the quest index it concerns (−1 when none), and a name (a spawn point, a camera, a notification's text) or null.</summary>
    public static event Action<string, int, string?>? Raised;

    public static void Raise(string kind, int step = -1, string? name = null) => Raised?.Invoke(kind, step, name);
}
