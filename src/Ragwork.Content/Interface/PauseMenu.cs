using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;
using Ragwork.UI;

using static Ragwork.Content.Interface.MenuPalette;

namespace Ragwork.Content.Interface;

/// <summary>
/// The game's pause, settings and quit, one instance for the whole run. Escape (the "Back" control:
/// also the pad's Start) in any scene but the title pauses the game and opens the pause panel
/// (Resume, Settings, Controls, Back to title, Quit); Escape again resumes, and in a panel opened
/// from there goes back one panel first (so does the pad's B). On the title Escape closes the
/// menu's top panel, and with none open asks whether to quit. The settings
/// panel opens from the title too. Nothing here acts while the debug console holds the keyboard
/// (there Escape closes the console).
/// </summary>
public sealed partial class PauseMenu : Behaviour, IRunsWhilePaused
{
    /// <summary>The control of the Escape key and the pad's Start button.</summary>
    public const string Control = Ragwork.Input.ControlNames.Back;

    public static PauseMenu? Instance;

    /// <summary>What is showing.</summary>
    public enum View
    {
        None,
        Pause,
        Settings,
        Controls,
        ConfirmQuit,
    }

    // where each panel goes back to
    private readonly List<View> _back = [];
    private Action<Scene>? _onSceneLoaded;
    private GameLoop? _loop;
    private long _handledFrame = -1;
    private bool _pausedHere;
    private bool _lastFullScreen;

    /// <summary>What is showing now.</summary>
    public View view { get; private set; }

    /// <summary>Any of the panels is showing.</summary>
    public bool IsOpen => view != View.None;

    /// <summary>Adds the one instance for the run and applies the stored settings.</summary>
    public static PauseMenu Ensure()
    {
        if (!Singleton.IsLive(Instance))
        {
            GameSettings.ApplyAll();
            Build();
        }

        return Instance!;
    }

    protected override void Awake()
    {
        Singleton.Claim(ref Instance, this);
        _loop = GameLoop.Current;
        _lastFullScreen = Screen.FullScreen;
    }

    protected override void OnEnable()
    {
        _onSceneLoaded ??= OnSceneLoaded;
        _loop?.Scenes.SceneLoaded += _onSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (_onSceneLoaded is not null)
        {
            _loop?.Scenes.SceneLoaded -= _onSceneLoaded;
        }
    }

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    private static bool OnTitle
    {
        get
        {
            var scenes = GameLoop.Current.Scenes;
            return scenes.SceneCount == 0 || scenes.ActiveScene.BuildIndex == 0;
        }
    }

    protected override void Update()
    {
        // the window's full-screen key changes the real state: keep it as the wish too
        if (Screen.FullScreen != _lastFullScreen)
        {
            _lastFullScreen = Screen.FullScreen;
            GameSettings.StoreFullScreen(_lastFullScreen);
        }

        RefreshSettings();
        if (VirtualInput.GetButtonDown(Control) && !VirtualInput.KeyboardCaptured && _handledFrame != Time.FrameCount)
        {
            Back();
        }
    }

    /// <summary>What Escape does: open the pause panel (the quit question on the title), or go back one panel.</summary>
    public void Back()
    {
        switch (view)
        {
            case View.None when OnTitle:
                // the menu's own panels close first, one at a time
                if (!MenuFocus.BackTop())
                {
                    AskQuit();
                }

                break;
            case View.None:
                Pause();
                break;
            case View.Pause:
                Resume();
                break;
            case View.Controls:
                // the controls panel closes itself and tells us
                break;
            default:
                Return();
                break;
        }
    }

    /// <summary>Pauses the game and shows the pause panel (not on the title, which never pauses).</summary>
    public void Pause()
    {
        if (OnTitle)
        {
            return;
        }

        var loop = GameLoop.Current;
        if (!loop.Paused)
        {
            loop.Paused = true;
            _pausedHere = true;
        }

        _back.Clear();
        Show(View.Pause);
    }

    /// <summary>Closes every panel and lets the game run again.</summary>
    public void Resume()
    {
        _back.Clear();
        Show(View.None);
        if (_pausedHere)
        {
            _pausedHere = false;
            GameLoop.Current.Paused = false;
        }
    }

    /// <summary>The settings panel over what is showing; back returns there.</summary>
    public void OpenSettings() => Push(View.Settings);

    /// <summary>The controls panel over what is showing; closing it returns there.</summary>
    public void OpenControls()
    {
        Push(View.Controls);
        ControlsPanel.Open(() =>
        {
            if (view == View.Controls)
            {
                Return();
            }
        });
    }

    /// <summary>Asks "Quit the game?".</summary>
    public void AskQuit() => Push(View.ConfirmQuit);

    /// <summary>Ends the game: the loop stops after this frame, as when the window is closed.</summary>
    public void Quit()
    {
        Log.Message("[Menu] quit");
        GameLoop.Current.RequestQuit();
    }

    /// <summary>Leaves the scene for the title: the game runs again and the title loads.</summary>
    public void BackToTitle()
    {
        Resume();
        var scenes = GameLoop.Current.Scenes;
        if (scenes.SceneCount > 0)
        {
            scenes.LoadScene(0);
        }
    }

    private void Push(View next)
    {
        if (view == next)
        {
            return;
        }

        _back.Add(view);
        Show(next);
    }

    private void Return()
    {
        var to = View.None;
        if (_back.Count > 0)
        {
            to = _back[^1];
            _back.RemoveAt(_back.Count - 1);
        }

        if (to == View.None && _pausedHere)
        {
            Resume();
            return;
        }

        Show(to);
    }

    /// <summary>A scene that loads while a panel shows (the title from the pause panel, a tool) closes them all.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (IsOpen || _pausedHere)
        {
            Resume();
        }
    }
}
