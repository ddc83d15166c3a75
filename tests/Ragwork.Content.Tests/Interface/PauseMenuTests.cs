using Ragwork.Content.Interface;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Storage;
using Ragwork.UI;

namespace Ragwork.Content.Tests.Interface;

public class PauseMenuTests : IDisposable
{
    private readonly GameLoop _loop = new();
    private readonly List<LogEntry> _logged = [];

    public PauseMenuTests()
    {
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        Log.MessageLogged += _logged.Add;
        Scenes.SceneCatalog.RegisterAll(_loop.Scenes);
        DebugConsoleBuilder.Create();
        Menu = PauseMenu.Ensure();
    }

    private PauseMenu Menu { get; }

    public void Dispose()
    {
        Log.MessageLogged -= _logged.Add;
        _loop.Dispose();
        Preferences.ResetDefaults();
        GC.SuppressFinalize(this);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _loop.RunFrame(1f / 60f);
        }
    }

    private void Press(string control)
    {
        VirtualInput.SetButton(control, true);
        Frames(1);
        VirtualInput.SetButton(control, false);
        Frames(1);
    }

    private void Load(string scene)
    {
        _loop.Scenes.LoadSceneNow(scene);
        Frames(2);
    }

    [Fact]
    public void Escape_pauses_a_scene_and_opens_the_pause_panel_and_Escape_again_resumes()
    {
        Load("sandbox");
        Press(PauseMenu.Control);
        Assert.True(_loop.Paused);
        Assert.Equal(PauseMenu.View.Pause, Menu.view);
        Frames(30);
        Assert.True(Menu.PausePanel!.gameObject.ActiveInHierarchy);
        Assert.True(Menu.PausePanel.canvasGroup.alpha > 0.99f, $"alpha {Menu.PausePanel.canvasGroup.alpha} active {Menu.PausePanel.active} routine {Menu.PausePanel.routine?.IsDone}");

        Press(PauseMenu.Control);
        Assert.False(_loop.Paused);
        Assert.Equal(PauseMenu.View.None, Menu.view);
        Frames(30);
        Assert.False(Menu.PausePanel.gameObject.ActiveInHierarchy);
    }
}
