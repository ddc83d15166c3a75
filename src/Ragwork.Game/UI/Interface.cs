using System.Numerics;
using Ragwork.Audio;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.UI;
using Ragwork.Input;
using Ragwork.Level;
using Ragwork.Meta;

namespace Ragwork.UI;

/// <summary>
/// The level's heads-up layer: control buttons, hand bars and hold icons, the task title through
/// which quests and hints speak, the black used around cut scenes, the help button and the win
/// screen's buttons. While enabled it is what the input shows the hands on and what the hand
/// sensors report holding to. Hiding the controls (<see cref="SetPlayerUI"/>) also makes them inert.
/// </summary>
public sealed partial class Interface : Behaviour, IHandBars, IHandHoldDisplay
{
    /// <summary>How far above its place the title waits while hidden, reference pixels.</summary>
    public const float TitleRise = 32f;

    /// <summary>The scene the win screen's next-level and title buttons go to.</summary>
    public const string TitleScene = "title";

    public static Interface? Instance;

    static Interface() => StaticState.Register(() => Instance = null, ResetWhen.LoopCreatedOrDisposed);

    /// <summary>The whole on-screen control layer.</summary>
    public CanvasGroup? playerUI;

    public Sprite? highlightSprite;
    public Color highlightColor = Color.White;

    /// <summary>The help (hint) button's panel.</summary>
    public Fade? helpButtonFade;

    public Bar? leftHandBar;
    public Bar? rightHandBar;
    public Bar? handsBar;

    /// <summary>For each hand, the icons shown while it holds something and while it is free.</summary>
    public GameObject[] leftHoldImages = [];

    public GameObject[] leftHandImages = [];
    public GameObject[] rightHoldImages = [];
    public GameObject[] rightHandImages = [];

    public Text? taskTitleText;
    public RectTransform? taskTitleRectTransform;
    public CanvasGroup? taskTitleCanvasGroup;

    /// <summary>The title's anchored position when the interface was created.</summary>
    public Vector2 taskBasePosition;

    /// <summary>The full-screen black.</summary>
    public CanvasGroup? blackFade;

    public LevelComplete? levelComplete;

    /// <summary>The panel that shows what was just obtained, in this level.</summary>
    public BuyComplete? buyComplete;

    public InterfaceButtons interfaceButtons = new();

    /// <summary>Puts the player back at the last checkpoint (for when it is stuck).</summary>
    public Button? respawnButton;

    private AudioSource? _audioSource;
    public Routine? setTaskTitleRoutine;
    public Routine? fadeBlackRoutine;

    private bool _playerUIShown = true;
    private bool _warnedTitle;
    private bool _titlePlaced;

    /// <summary>Whether the control layer is shown (and the controls act).</summary>
    public bool playerUIShown => _playerUIShown;

    /// <summary>The hint chime plays here; made on first use when the scene gave none.</summary>
    public AudioSource audioSource
    {
        get
        {
            if (_audioSource is { IsDestroyed: false } a)
            {
                return a;
            }

            _audioSource = GetComponent<AudioSource>();
            if (_audioSource is null)
            {
                _audioSource = AddComponent<AudioSource>();
                _audioSource.playOnAwake = false;
                _audioSource.spatialBlend = 0f;
                _audioSource.outputAudioMixerGroup = AudioController.Instance?.sfxGroup;
            }

            return _audioSource;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        BuyComplete.Instance = buyComplete;
        PlaceTitle();
    }

    protected override void OnEnable()
    {
        InputManager.handBars = this;
        CollisionSensor.handHoldDisplay = this;
        if (!_playerUIShown)
        {
            InputManager.BlockControls(this);
        }
    }

    protected override void Start()
    {
        // an interface given its title after it was made hides it now
        PlaceTitle();
        SetLeftHandHold(false);
        SetRightHandHold(false);
        levelComplete?.CreatePrizes();
    }

    protected override void OnDisable()
    {
        if (InputManager.handBars == this)
        {
            InputManager.handBars = null;
        }

        if (CollisionSensor.handHoldDisplay == this)
        {
            CollisionSensor.handHoldDisplay = null;
        }

        // an interface that is gone holds no controls
        InputManager.UnblockControls(this);
    }

    protected override void OnDestroy()
    {
        InputManager.UnblockControls(this);
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Shows the control layer and lets the controls act (true), or hides it and holds every control inert (false).</summary>
    public void SetPlayerUI(bool value)
    {
        _playerUIShown = value;
        if (playerUI is { IsDestroyed: false } group)
        {
            group.alpha = value ? 1f : 0f;
            group.blocksRaycasts = value;
            group.interactable = value;
        }

        if (value || !isActiveAndEnabled)
        {
            InputManager.UnblockControls(this);
        }
        else
        {
            InputManager.BlockControls(this);
        }
    }

    /// <summary>Fades the old title out from wherever it is, then brings this one in with a pulse and the hint chime (none for an empty text).</summary>
    public void SetTaskTitle(string text)
    {
        StopRoutine(setTaskTitleRoutine);
        setTaskTitleRoutine = isActiveAndEnabled ? StartRoutine(ShowTitle(text ?? string.Empty)) : null;
    }

    public void HideTaskTitle()
    {
        StopRoutine(setTaskTitleRoutine);
        setTaskTitleRoutine = isActiveAndEnabled ? StartRoutine(HideTitle()) : null;
    }

    /// <summary>After the delay (seconds), blackens the screen.</summary>
    public void FadeToBlack(float delay) => RestartBlack(FadeBlack(delay, 1f));

    /// <summary>After the delay (seconds), clears the black.</summary>
    public void FadeFromBlack(float delay) => RestartBlack(FadeBlack(delay, 0f));

    /// <summary>
    /// The three hand bars: a flag says the hand is NOT reaching, which shows 0.5 whatever its
    /// level; the both-hands bar shows the mean of the two.
    /// </summary>
    public void SetHands(float left, float right, bool leftExtend, bool rightExtend)
    {
        if (leftExtend)
        {
            left = 0.5f;
        }

        leftHandBar?.SetValue(left);
        if (rightExtend)
        {
            right = 0.5f;
        }

        rightHandBar?.SetValue(right);
        handsBar?.SetValue((left + right) * 0.5f);
    }

    // the input hands over the same values worked out for the bars; SetHands has already shown them
    void IHandBars.SetBars(float left, float right, float both)
    {
    }

    public void SetLeftHandHold(bool value) => ShowHold(leftHandImages, leftHoldImages, value);

    public void SetRightHandHold(bool value) => ShowHold(rightHandImages, rightHoldImages, value);

    /// <summary>Greys out all eight control buttons.</summary>
    public void DisableUI()
    {
        var b = interfaceButtons;
        foreach (var button in (ReadOnlySpan<InterfaceButton?>)[b.touchpad, b.joystick, b.jump, b.rightHand, b.leftHand, b.hands, b.help, b.tasks])
        {
            button?.SetState(ButtonState.Disable);
        }
    }

    /// <summary>The respawn button: back to the last checkpoint.</summary>
    public void Respawn()
    {
        if (LevelController.Instance is { IsDestroyed: false } level)
        {
            level.Respawn();
        }
        else
        {
            Log.Warning("[Interface] respawn without a level does nothing");
        }
    }

    /// <summary>Loads the scene that is playing anew (a map's level through the maps manager).</summary>
    public void Restart()
    {
        if (MapsManager.Instance is { playingMap: not null } maps)
        {
            maps.Restart();
            return;
        }

        var scenes = GameLoop.Current.Scenes;
        var current = scenes.ActiveScene;
        if (current is null || !scenes.Exists(current.Name))
        {
            Log.Warning("[Interface] no scene to restart");
            return;
        }

        scenes.LoadScene(current.Name);
    }

    /// <summary>The help button. Hints are free for now (there are no rewarded videos), so it shows the hint at once; outside a level it does nothing.</summary>
    public void SetHint()
    {
        if (LevelController.Instance is { IsDestroyed: false })
        {
            ShowHint();
        }
    }

    /// <summary>The help button goes away and the level's hint mode comes on.</summary>
    public void ShowHint()
    {
        helpButtonFade?.Close();
        if (LevelController.Instance is { IsDestroyed: false } level)
        {
            level.SetHint(1);
        }
    }

    /// <summary>The help button comes back.</summary>
    public void StopHint() => helpButtonFade?.Open();

    public void ShowWinScreen()
    {
        if (levelComplete is { IsDestroyed: false } panel)
        {
            panel.Open();
        }
        else
        {
            Log.Warning("[Interface] the level is won but there is no win panel to show");
        }
    }

    public void ToTitle()
    {
        if (MapsManager.Instance is { playingMap: not null } maps)
        {
            maps.ToTitle();
            return;
        }

        LoadTitle();
    }

    /// <summary>
    /// The levels in the order a player meets them (set by the content). In a scene that is no
    /// map's level (no maps manager, or a scene of its own) the next level is the one after this
    /// scene in that order, and after the last one the title.
    /// </summary>
    public static IReadOnlyList<string> LevelOrder { get; set; } = [];

    /// <summary>In a map's level, the next open map (or the title); elsewhere the next scene of <see cref="LevelOrder"/>.</summary>
    public void NextLevel()
    {
        if (MapsManager.Instance is { playingMap: not null } maps)
        {
            maps.NextLevel();
            return;
        }

        var scenes = GameLoop.Current.Scenes;
        var order = LevelOrder;
        var here = -1;
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == scenes.ActiveScene.Name)
            {
                here = i;
                break;
            }
        }

        if (here >= 0 && here + 1 < order.Count && scenes.Exists(order[here + 1]))
        {
            scenes.LoadScene(order[here + 1]);
            return;
        }

        LoadTitle();
    }

    private static void LoadTitle()
    {
        var scenes = GameLoop.Current.Scenes;
        if (scenes.Exists(TitleScene))
        {
            scenes.LoadScene(TitleScene);
        }
        else
        {
            Log.Warning($"[Interface] there is no scene \"{TitleScene}\" to go to");
        }
    }

    private static void ShowHold(GameObject[] free, GameObject[] holding, bool value)
    {
        foreach (var go in free)
        {
            go?.SetActive(!value);
        }

        foreach (var go in holding)
        {
            go?.SetActive(value);
        }
    }

}
