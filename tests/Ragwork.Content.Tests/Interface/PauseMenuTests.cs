/*
 * Drives the pause menu through a running game loop with simulated buttons, and checks the menu's
 * view against the loop's paused state, the stored settings and the mixer. The constructor puts
 * preferences in memory, registers the scenes and makes the console and the menu before a test
 * loads anything; Dispose takes back the log hook and the preferences. The tests then work through
 * Load, Press and Frames, which all step the loop, because input and panel fades only move on as
 * frames run.
 */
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
        // Both stores live in memory, so what a test changes never reaches the player's saved
        // preferences, and each test starts with nothing stored.
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        Log.MessageLogged += _logged.Add;
        Scenes.SceneCatalog.RegisterAll(_loop.Scenes);
        DebugConsoleBuilder.Create();
        // The tests keep using this one menu after loading scenes, even when going from the
        // playground to the title, so it has to outlive a scene change.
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

    /// <summary>
    /// Each frame is a fixed sixtieth of a second, so 30 frames are half a second of game time
    /// however fast the machine is.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _loop.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// Holds the control for one frame and lets it go for the next, so two calls in a row are two
    /// separate presses and not one long hold.
    /// </summary>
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
        // The view changes with the press, but the panel fades in over time, so its alpha is
        // checked only after half a second.
        Frames(30);
        Assert.True(Menu.PausePanel!.gameObject.ActiveInHierarchy);
        Assert.True(Menu.PausePanel.canvasGroup.alpha > 0.99f, $"alpha {Menu.PausePanel.canvasGroup.alpha} active {Menu.PausePanel.active} routine {Menu.PausePanel.routine?.IsDone}");

        Press(PauseMenu.Control);
        Assert.False(_loop.Paused);
        Assert.Equal(PauseMenu.View.None, Menu.view);
        Frames(30);
        Assert.False(Menu.PausePanel.gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Escape_in_a_panel_opened_from_the_pause_panel_goes_back_to_it_first()
    {
        Load("sandbox");
        Press(PauseMenu.Control);
        Menu.OpenSettings();
        Frames(2);
        Assert.Equal(PauseMenu.View.Settings, Menu.view);
        Assert.True(_loop.Paused);

        Press(PauseMenu.Control);
        Assert.Equal(PauseMenu.View.Pause, Menu.view);
        Assert.True(_loop.Paused);

        // the quit question goes back there too, and the controls panel when it is closed
        Menu.AskQuit();
        Press(PauseMenu.Control);
        Assert.Equal(PauseMenu.View.Pause, Menu.view);
        // The controls are opened from the settings here, so closing them must lead back to the
        // settings and not straight to the pause panel.
        Menu.OpenSettings();
        Menu.OpenControls();
        Frames(2);
        Assert.Equal(PauseMenu.View.Controls, Menu.view);
        Assert.True(ControlsPanel.IsOpen);
        // Closed through the panel itself and not through the menu, so the menu has to follow
        // along within the next two frames.
        ControlsPanel.Current!.Close();
        Frames(2);
        Assert.Equal(PauseMenu.View.Settings, Menu.view);
        Assert.False(ControlsPanel.IsOpen);

        // The first press goes from the settings to the pause panel, the second closes that and
        // resumes the game.
        Press(PauseMenu.Control);
        Press(PauseMenu.Control);
        Assert.Equal(PauseMenu.View.None, Menu.view);
        Assert.False(_loop.Paused);
    }

    [Fact]
    public void The_menu_s_buttons_click_while_the_game_is_paused()
    {
        var mixer = Engine.Audio.AudioMixer.Main;
        mixer.Reset();
        mixer.ExternalClock = true;
        try
        {
            Load("sandbox");
            Press(PauseMenu.Control);
            Frames(20);
            var settings = Menu.PausePanel!.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.name == "Settings");
            settings.onClick.Invoke();
            Assert.Equal(1, mixer.PlaysOf(Content.Audio.SoundBank.ButtonClick));
            // The play count only shows that the click was started. Rendering a buffer by hand
            // shows that it is also heard while the game is paused.
            var heard = new float[2048];
            mixer.Render(heard);
            Assert.True(mixer.Peak > 0.01f, $"peak {mixer.Peak}");
            Assert.True(_loop.Paused);
        }
        finally
        {
            // The mixer is shared by the whole process, so it is reset even when an assertion
            // above fails.
            mixer.Reset();
        }
    }

    [Fact]
    public void Back_to_title_unpauses_and_loads_the_title_where_Escape_asks_to_quit_and_Escape_again_cancels()
    {
        Load("playground");
        Press(PauseMenu.Control);
        Menu.BackToTitle();
        Frames(3);
        Assert.Equal(Scenes.TitleScene.SceneName, _loop.Scenes.ActiveScene.Name);
        Assert.False(_loop.Paused);
        Assert.False(Menu.IsOpen);

        Press(PauseMenu.Control);
        Assert.Equal(PauseMenu.View.ConfirmQuit, Menu.view);
        Assert.False(_loop.Paused); // the title never pauses
        Press(PauseMenu.Control);
        Assert.Equal(PauseMenu.View.None, Menu.view);
        Assert.False(_loop.QuitRequested);

        // the title's own buttons: Settings opens over it, Quit asks, and Quit there ends the game
        Menu.OpenSettings();
        Assert.Equal(PauseMenu.View.Settings, Menu.view);
        Press(PauseMenu.Control);
        Assert.Equal(PauseMenu.View.None, Menu.view);
        Menu.AskQuit();
        Frames(20);
        var quit = Menu.QuitPanel!.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.name == "Quit");
        quit.onClick.Invoke();
        Assert.True(_loop.QuitRequested);
    }

    [Fact]
    public void The_settings_panel_shows_the_stored_values_and_stores_what_is_changed()
    {
        // Stored before the panel opens, so the sliders have to read the values back. The volume
        // slider works in percent: 0.4 shows as 40, and 75 set on it is stored as 0.75.
        // Sensitivity is shown as it is.
        GameSettings.SetEffectsVolume(0.4f);
        GameSettings.SetSensitivity(0.9f);
        Load("title");
        Menu.OpenSettings();
        Frames(20);
        Assert.Equal(40f, Menu.VolumeSlider!.value);
        Assert.Equal(0.9f, Menu.SensitivitySlider!.value, 3);

        Menu.VolumeSlider.value = 75f;
        Menu.SensitivitySlider.value = 0.5f;
        Menu.InvertSwitch!.onClick.Invoke();
        Assert.Equal(0.75f, GameSettings.EffectsVolume);
        Assert.Equal(0.5f, GameSettings.Sensitivity);
        Assert.True(GameSettings.InvertLook);
        Assert.True(Engine.Audio.AudioMixer.Main.GetFloat(Engine.Audio.AudioMixer.SfxVolume, out var db));
        // The mixer holds the volume in decibels, so the fraction is converted before the two are
        // compared, to three decimals.
        Assert.Equal(GameSettings.VolumeToDb(0.75f), db, 3);

        // the full-screen switch asks the window; the headless screen never goes full screen
        Menu.FullScreenSwitch!.onClick.Invoke();
        Assert.True(GameSettings.FullScreen);
        Assert.True(Screen.TakeFullScreenRequest());
        Assert.DoesNotContain(_logged, e => e.Kind is LogKind.Warning or LogKind.Error);
    }

    [Fact]
    public void A_paused_game_holds_the_character_still_and_its_look_drags_are_dropped()
    {
        Load("playground");
        // The stick stays forward right through the pause, so a character that stands still below
        // is held by the pause and not by a lack of input.
        VirtualInput.SetAxis(Ragwork.Input.ControlNames.Vertical, 1f);
        Frames(90);
        Press(PauseMenu.Control);
        var player = Ragwork.Character.Player.instance!;
        var at = player.transform.Position;
        var yaw = Ragwork.Input.CameraController.Instance!.targetRotation;
        for (var i = 0; i < 30; i++)
        {
            VirtualInput.AddLookDrag(new System.Numerics.Vector2(40f, 10f));
            Frames(1);
        }

        Assert.Equal(at, player.transform.Position);
        Assert.Equal(yaw, Ragwork.Input.CameraController.Instance.targetRotation);

        // nothing of the drags made meanwhile arrives once the game resumes
        Press(PauseMenu.Control);
        // Press has already run two frames, so drags that had been saved up, 30 times 40 across,
        // would have turned the camera by now.
        Assert.Equal(yaw, Ragwork.Input.CameraController.Instance.targetRotation);
        VirtualInput.SetAxis(Ragwork.Input.ControlNames.Vertical, 0f);
    }
}
