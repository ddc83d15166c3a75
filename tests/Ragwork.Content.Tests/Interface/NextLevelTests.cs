/*
 * Loads a bare scene under a level's name, calls NextLevel on the Interface component in it, and
 * checks which scene is active two frames later. The constructor sets the level order and
 * registers the scenes first, so both the start and the expected target of a row can be loaded.
 */
using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;

namespace Ragwork.Content.Tests.Interface;

/// <summary>"Next level" on the win panel walks the levels in order, then returns to the title.</summary>
public sealed class NextLevelTests : IDisposable
{
    private readonly GameLoop _loop = new();

    public NextLevelTests()
    {
        Ragwork.UI.Interface.LevelOrder = SceneCatalog.LevelOrder;
        foreach (var name in new[] { "title", "playground", TitleScene.TutorialScene, TitleScene.WorkshopScene, TitleScene.HarbourScene })
        {
            _loop.Scenes.Register(name, _ => new GameObject("Interface").AddComponent<Ragwork.UI.Interface>());
        }
    }

    public void Dispose() => _loop.Dispose();

    [Theory]
    [InlineData(TitleScene.TutorialScene, TitleScene.WorkshopScene)]
    [InlineData(TitleScene.WorkshopScene, TitleScene.HarbourScene)]
    [InlineData(TitleScene.HarbourScene, "title")]
    [InlineData("playground", "title")]
    public void Next_level_goes_to_the_following_level_and_after_the_last_to_the_title(string from, string to)
    {
        _loop.Scenes.LoadSceneNow(from);
        _loop.RunFrame(1f / 60f);
        GameObject.Find("Interface")!.GetComponent<Ragwork.UI.Interface>()!.NextLevel();
        // The result is read only after two more frames, so a load that is queued rather than
        // immediate still counts.
        _loop.RunFrame(1f / 60f);
        _loop.RunFrame(1f / 60f);
        Assert.Equal(to, _loop.Scenes.ActiveScene.Name);
    }
}
