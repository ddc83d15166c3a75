using Ragwork.Engine;

namespace Ragwork.Content.Scenes;

/// <summary>Every scene of the game, in build order: the first is the title scene.</summary>
public static class SceneCatalog
{
    public static IReadOnlyList<ISceneDefinition> All { get; } =
    [
        new TitleScene(),
        new TutorialScene(),
        new PlaygroundScene(),
        new SandboxScene(),
        new Controls.ControlsScene(),
        new UiGalleryScene(),
        new PoolScene(),
        new HarbourScene(),
    ];

    /// <summary>The scene the window opens on when none is named: the title, whose Play starts the tutorial.</summary>
    public const string DefaultPlay = "title";

    /// <summary>Registers every scene with a loop's scene manager.</summary>
    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var s in All)
        {
            scenes.Register(s.Name, s.Build);
        }
    }

    public static ISceneDefinition? Find(string name) => All.FirstOrDefault(s => s.Name == name);
}
