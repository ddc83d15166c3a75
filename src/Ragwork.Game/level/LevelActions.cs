using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>Where the world's action words go; the level routes them to its quests.</summary>
public static class LevelActions
{
    public static void OnAction(string word) => GameEvents.RaiseAction(word);
}
