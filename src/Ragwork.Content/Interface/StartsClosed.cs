using Ragwork.Engine;
using Ragwork.UI;

namespace Ragwork.Content.Interface;

/// <summary>
/// Lets a panel's fade run its first-frame start-up while the panel is still closed, then switches
/// the panel off. A panel first opened while switched off would have that start-up land in the
/// middle of its opening and leave it deaf to pointers until fully faded in. Add it after the fade.
/// </summary>
public sealed class StartsClosed : Behaviour, IRunsWhilePaused
{
    public Fade? fade;

    /// <summary>Makes the panel invisible and inert now; it switches itself off after its first frame.</summary>
    public static void Prime(Fade fade)
    {
        ArgumentNullException.ThrowIfNull(fade);
        fade.canvasGroup.alpha = 0f;
        fade.canvasGroup.blocksRaycasts = false;
        fade.gameObject.AddComponent<StartsClosed>().fade = fade;
    }

    protected override void Start()
    {
        if (fade is { IsDestroyed: false, active: false } f)
        {
            f.ForceClose();
            if (!f.disableOnFade)
            {
                f.gameObject.SetActive(false);
            }
        }
    }
}
