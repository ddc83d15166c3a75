/*
 * Checks two ways of moving between scenes: the title card's Play button, and NextLevel from one
 * level to the next or to the title. The Play tests build the real title, click the button through
 * simulated pointer input, and differ in whether the tutorial is registered. The level tests use
 * bare scenes with just an Interface component, so only the choice of the next scene is at stake.
 */
using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;

namespace Ragwork.Content.Tests.Interface;

/// <summary>The title's Play button, clicked as a player does once the card has faded in.</summary>
public sealed class TitlePlayTests : IDisposable
{
    private readonly GameLoop _loop = new();
    private readonly List<LogEntry> _logged = [];

    public TitlePlayTests()
    {
        // The click position is worked out from the screen height, so the size is fixed before the
        // title is built.
        Screen.SetSize(1280, 720);
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        Log.MessageLogged += _logged.Add;
        // The tutorial is left out here; the test that expects Play to succeed registers it
        // itself.
        _loop.Scenes.Register("title", new TitleScene().Build);
    }

    public void Dispose()
    {
        Log.MessageLogged -= _logged.Add;
        _loop.Dispose();
        Preferences.ResetDefaults();
    }

    private void ClickPlay()
    {
        _loop.Scenes.LoadSceneNow("title");
        // A second and a half of frames, for the card's fade to end before the click.
        for (var i = 0; i < 90; i++)
        {
            _loop.RunFrame(1f / 60f);
        }

        var play = GameObject.Find("Play")!.GetComponent<RectTransform>()!;
        var p = play.TransformPoint(play.rect.center);
        // The two vertical axes run opposite ways, so y is flipped: on a screen 720 high, 200
        // becomes 520.
        var at = new Vector2(p.X, Screen.Height - p.Y);
        // Down in one frame and up in the next makes a click; the last frame leaves time for the
        // load it asks for.
        Pointers.Set(3, at, true);
        _loop.RunFrame(1f / 60f);
        Pointers.Set(3, at, false);
        _loop.RunFrame(1f / 60f);
        _loop.RunFrame(1f / 60f);
    }

    [Fact]
    public void Play_is_the_first_button_of_the_card_and_starts_the_tutorial()
    {
        var built = 0;
        // This builder only counts, so a 1 shows that one click built the scene exactly once.
        _loop.Scenes.Register(TitleScene.TutorialScene, _ => built++);
        ClickPlay();
        Assert.Equal(1, built);
        Assert.Equal(TitleScene.TutorialScene, _loop.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_build_without_the_tutorial_says_so_and_stays_on_the_title()
    {
        ClickPlay();
        Assert.Equal("title", _loop.Scenes.ActiveScene.Name);
        Assert.Contains(_logged, e => e.Kind == LogKind.Warning && e.Message.Contains(TitleScene.TutorialScene, StringComparison.Ordinal));

        // and it sits at the top of the card, above the other ways in
        var card = GameObject.Find("Buttons")!.transform;
        Assert.Equal("Play", card.GetChild(0).gameObject.Name);
    }
}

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

    /// <summary>
    /// The rows cover a step between levels, the last level, and the playground, which leads to the
    /// title just as the last level does.
    /// </summary>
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
        _loop.RunFrame(1f / 60f);
        _loop.RunFrame(1f / 60f);
        Assert.Equal(to, _loop.Scenes.ActiveScene.Name);
    }
}
