using System.Collections;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.UI;

/// <summary>The win panel of a level: restart, next level, back to the title.</summary>
public sealed class LevelComplete : Behaviour
{
    public Fade? fade;
    public Button? restartButton;
    public Button? nextButton;
    public Button? titleButton;

    private bool _wired;

    public bool isOpen => fade is { IsDestroyed: false, active: true };

    protected override void Start() => Wire();

    /// <summary>Shows the panel and fades it in.</summary>
    public void Open()
    {
        fade ??= GetComponent<Fade>();
        Wire();
        if (fade is not { IsDestroyed: false } f)
        {
            Log.Warning($"[LevelComplete] {name} has no fade to open");
            gameObject.SetActive(true);
            return;
        }

        if (f.gameObject == gameObject || gameObject.ActiveInHierarchy)
        {
            // the fade shows its own hidden panel
            f.Open();
            return;
        }

        // a fade below the panel wakes with it; its first frame hides it, so it opens after that
        gameObject.SetActive(true);
        StartRoutine(OpenNextFrame(f));
    }

    private static IEnumerator OpenNextFrame(Fade f)
    {
        yield return null;
        if (f is { IsDestroyed: false })
        {
            f.Open();
        }
    }

    /// <summary>Lays out the prize tiles of the map; maps pay no prizes yet, so there are none to lay out.</summary>
    public void CreatePrizes()
    {
    }

    // the buttons are given after the panel is made, so they are wired once it starts (or opens)
    private void Wire()
    {
        if (_wired)
        {
            return;
        }

        _wired = true;
        restartButton?.onClick.AddListener(() => Target()?.Restart());
        nextButton?.onClick.AddListener(() => Target()?.NextLevel());
        titleButton?.onClick.AddListener(() => Target()?.ToTitle());
    }

    private Interface? Target() => Interface.Instance is { IsDestroyed: false } ui ? ui : GetComponentInParent<Interface>();
}
