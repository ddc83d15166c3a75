using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.UI;

/// <summary>
/// The level's heads-up layer: control buttons, hand bars and hold icons, the task title, the
/// black used around cut scenes, the help button and the win screen's buttons.
/// </summary>
public sealed class Interface : Behaviour
{
    public static Interface? Instance;

    public CanvasGroup? playerUI;
    public Sprite? highlightSprite;
    public Color highlightColor = Color.White;
    public Fade? helpButtonFade;
    public Bar? leftHandBar;
    public Bar? rightHandBar;
    public Bar? handsBar;
    public GameObject[] leftHoldImages = [];
    public GameObject[] leftHandImages = [];
    public GameObject[] rightHoldImages = [];
    public GameObject[] rightHandImages = [];
    public Text? taskTitleText;
    public RectTransform? taskTitleRectTransform;
    public CanvasGroup? taskTitleCanvasGroup;
    public Vector2 taskBasePosition;
    public CanvasGroup? blackFade;
    public LevelComplete? levelComplete;
    public InterfaceButtons interfaceButtons = new();

    /// <summary>Puts the player back at the last checkpoint (for when it is stuck).</summary>
    public Button? respawnButton;

    public void SetPlayerUI(bool value)
    {
    }

    public void SetTaskTitle(string text)
    {
    }

    public void HideTaskTitle()
    {
    }

    public void FadeToBlack(float delay)
    {
    }

    public void FadeFromBlack(float delay)
    {
    }

    public void SetHands(float left, float right, bool leftExtend, bool rightExtend)
    {
    }

    public void SetLeftHandHold(bool value)
    {
    }

    public void SetRightHandHold(bool value)
    {
    }

    public void DisableUI()
    {
    }

    public void Respawn()
    {
    }

    public void Restart()
    {
    }

    public void SetHint()
    {
    }

    public void ShowHint()
    {
    }

    public void StopHint()
    {
    }

    public void ShowWinScreen()
    {
    }

    public void ToTitle()
    {
    }

    public void NextLevel()
    {
    }
}
