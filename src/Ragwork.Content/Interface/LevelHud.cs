using Ragwork.Content.Interface.Level;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Content.Interface;

/// <summary>
/// The in-level interface of a level scene, on one canvas over the game and under the pause menu,
/// from the back: the control layer (look area, on-screen controls with the hand bars and hold
/// icons, the tasks panel, help and respawn — all of it what a cut scene hides), the task title,
/// the full-screen black, the win panel with its prize tiles, and the panel that shows a prize
/// just obtained. Every field of the returned <see cref="Ragwork.UI.Interface"/> is set before any
/// of it wakes, so the interface starts from a complete layout.
/// </summary>
public static class LevelHud
{
    public static Ragwork.UI.Interface Create()
    {
        var canvas = DefaultControls.CreateCanvas("LevelInterface", HudStyle.SortingOrder);
        var root = canvas.gameObject;

        // nothing wakes until every part is in place
        root.SetActive(false);
        var hud = root.AddComponent<Ragwork.UI.Interface>();

        var layer = ControlLayer.Build(root.transform);
        hud.playerUI = layer.PlayerUI;
        hud.leftHandBar = layer.Indicators.LeftBar;
        hud.rightHandBar = layer.Indicators.RightBar;
        hud.handsBar = layer.Indicators.BothBar;
        hud.leftHandImages = layer.Indicators.LeftFree;
        hud.leftHoldImages = layer.Indicators.LeftHold;
        hud.rightHandImages = layer.Indicators.RightFree;
        hud.rightHoldImages = layer.Indicators.RightHold;

        var tasks = TasksPanel.Build(layer.PlayerUI.transform);
        var corner = CornerButtons.Build(layer.PlayerUI.transform);
        hud.helpButtonFade = corner.HelpFade;
        corner.Help.onClick.AddListener(hud.SetHint);
        hud.respawnButton = corner.Respawn;
        corner.Respawn.onClick.AddListener(hud.Respawn);

        hud.interfaceButtons = new InterfaceButtons
        {
            touchpad = layer.Touchpad,
            joystick = layer.Joystick,
            jump = layer.Jump,
            rightHand = layer.RightHand,
            leftHand = layer.LeftHand,
            hands = layer.Hands,
            help = corner.HelpState,
            tasks = tasks.GetComponent<InterfaceButton>(),
        };

        var title = TaskTitle.Build(root.transform);
        hud.taskTitleText = title.Text;
        hud.taskTitleRectTransform = title.Rect;
        hud.taskTitleCanvasGroup = title.Group;

        hud.blackFade = BuildBlack(root.transform);
        hud.levelComplete = WinPanel.Build(root.transform);
        hud.buyComplete = BuyPanels.BuildComplete(root.transform);
        hud.highlightSprite = HudArt.Highlight;
        hud.highlightColor = HudStyle.Highlight;

        var keys = root.AddComponent<LevelHotkeys>();
        keys.tasks = tasks;
        keys.help = corner.Help;
        keys.winPanel = hud.levelComplete;
        AddClickSound(root);

        root.SetActive(true);
        return hud;
    }

    /// <summary>The black a cut scene fades through: over the whole interface, clear and letting pointers pass until used.</summary>
    private static CanvasGroup BuildBlack(Transform parent)
    {
        var black = DefaultControls.CreateStretched("Black", parent).gameObject.AddComponent<Image>();
        black.color = Color.Black;
        black.raycastTarget = false;
        var group = black.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        return group;
    }

    /// <summary>
    /// The interface's click on every button below root, at the effects volume; heard while paused
    /// when the buttons work while paused (menus).
    /// </summary>
    public static void AddClickSound(GameObject root, bool whilePaused = false)
    {
        var click = root.AddComponent<AudioSource>();
        click.playOnAwake = false;
        click.ignorePause = whilePaused;
        click.volume = 0.6f;
        click.outputAudioMixerGroup = AudioMixer.Main.FindGroup(AudioMixer.SfxGroup);
        var clip = Audio.SoundBank.Get(Audio.SoundBank.ButtonClick);
        foreach (var button in root.GetComponentsInChildren<Button>(true))
        {
            button.onClick.AddListener(() => click.PlayOneShot(clip));
        }
    }
}
