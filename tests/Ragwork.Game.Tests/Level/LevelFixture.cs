using Ragwork.Engine;
using Ragwork.Game.Tests.Character;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

/// <summary>
/// A fresh loop for a level built in code: quests made from rows and words, the level events
/// raised meanwhile (kind, step, name) and frames of a sixtieth of a second.
/// </summary>
public abstract class LevelFixture : RigFixture
{
    public const float Frame = 1f / 60f;

    private readonly Action<string, int, string?> _onEvent;

    protected LevelFixture()
    {
        _onEvent = (kind, step, name) => Events.Add((kind, step, name));
        LevelTelemetry.Raised += _onEvent;
    }

    protected List<(string Kind, int Step, string? Name)> Events { get; } = [];

    /// <summary>The events as "kind step" (or "kind name" when named), in order.</summary>
    protected List<string> EventLines => [.. Events.Select(e => e.Name is null ? $"{e.Kind} {e.Step}" : $"{e.Kind} {e.Name}")];

    public override void Dispose()
    {
        LevelTelemetry.Raised -= _onEvent;
        base.Dispose();
    }

    /// <summary>A level controller over the quests, woken with its quests in place; it starts on the next frame.</summary>
    public static LevelController Level(params Quest[] quests)
    {
        var go = new GameObject("Level");
        go.SetActive(false);
        var level = go.AddComponent<LevelController>();
        level.quests = quests;
        go.SetActive(true);
        return level;
    }

    /// <summary>A quest of a row text and the words that complete it.</summary>
    public static Quest Q(string row, params string[] actions) => new() { taskInTasksBar = row, actionsToComplete = [.. actions] };

    protected void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.RunFrame(Frame);
        }
    }

    protected static void Say(params string[] words)
    {
        foreach (var w in words)
        {
            LevelController.OnAction(w);
        }
    }
}
