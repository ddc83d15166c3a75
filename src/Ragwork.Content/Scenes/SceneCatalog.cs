using Ragwork.Engine;

namespace Ragwork.Content.Scenes;

/// <summary>Every scene of the game, in build order: the first is the title scene.</summary>
public static class SceneCatalog
{
    public static IReadOnlyList<ISceneDefinition> All { get; } =
    [
        new TitleScene(),
        new TutorialScene(),
        new WorkshopScene(),
        new PlaygroundScene(),
        new SandboxScene(),
        new Controls.ControlsScene(),
        new UiGalleryScene(),
        new PoolScene(),
        new HarbourScene(),
    ];

    /// <summary>The levels in the order a player meets them: each one's "Next level" goes to the one after.</summary>
    public static IReadOnlyList<string> LevelOrder { get; } = [TitleScene.TutorialScene, TitleScene.WorkshopScene, TitleScene.HarbourScene];

    /// <summary>The scene the window opens on when none is named: the menu.</summary>
    public const string DefaultPlay = TitleScene.SceneName;

    /// <summary>The menu's old name, which scripts and habits still use: it loads the menu.</summary>
    public const string TitleAlias = "title";

    /// <summary>Registers every scene with a loop's scene manager (<see cref="Register"/>).</summary>
    public static void RegisterAll(SceneManager scenes)
    {
        Ragwork.UI.Interface.LevelOrder = LevelOrder;
        foreach (var s in All)
        {
            Register(scenes, s);
        }

        scenes.Alias(TitleAlias, TitleScene.SceneName);
    }

    /// <summary>
    /// Registers a scene. Building it first makes the application's managers when the run has
    /// none (so a level started on its own has its map, prizes and coins too) and makes a map's
    /// level the current map; then the content check runs on it and logs each problem (<see cref="Level.LevelCheck"/>).
    /// </summary>
    public static void Register(SceneManager scenes, ISceneDefinition definition) =>
        scenes.Register(definition.Name, scene =>
        {
            Meta.Catalogue.Ensure();
            Ragwork.Meta.MapsManager.Instance?.TakeMapOfScene(definition.Name);
            definition.Build(scene);
            Level.LevelCheck.Report(scene);
        });

    public static ISceneDefinition? Find(string name)
    {
        var named = name == TitleAlias ? TitleScene.SceneName : name;
        return All.FirstOrDefault(s => s.Name == named);
    }
}
