namespace Ragwork.Engine;

/// <summary>
/// Process-wide observation points for tools (the headless runner's report, the debug console).
/// The level's action words are announced here as they are sent, whether or not a level listens.
/// </summary>
public static class GameEvents
{
    /// <summary>Raised for every action word sent to the level.</summary>
    public static event Action<string>? ActionSent;

    public static void RaiseAction(string word) => ActionSent?.Invoke(word);
}
