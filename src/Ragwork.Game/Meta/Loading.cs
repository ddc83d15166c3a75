using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Meta;

/// <summary>
/// The loading screen shown while a level loads, one per application (kept across scene loads;
/// a later copy destroys itself). Each opening shows one of its icons and a hint that is, where
/// there is more than one, rarely the hint of the opening before.
/// </summary>
public sealed class Loading : Behaviour
{
    /// <summary>Draws after the first one that may still hit the hint shown last.</summary>
    public const int HintRedraws = 11;

    private static Loading? _instance;

    static Loading() => StaticState.Register(() => _instance = null, ResetWhen.LoopCreatedOrDisposed);

    public static Loading? Instance
    {
        get => _instance is { IsDestroyed: false } l ? l : null;
        set => _instance = value;
    }

    public Fade? backgroundFade;
    public Fade? loadingFade;
    public Image? backgorundImage;
    public GameObject?[] loadingIcons = [];
    public Text? hintText;
    public string[] hints = [];

    /// <summary>The hint shown last.</summary>
    public int lastHint;

    /// <summary>The hint on screen now ("" when there are none).</summary>
    public string shownHint { get; private set; } = "";

    /// <summary>Shows the loading screen; nothing without one.</summary>
    public static void Open() => Instance?.Show();

    /// <summary>Takes the loading screen away; nothing without one.</summary>
    public static void Close()
    {
        if (Instance is { } l)
        {
            l.backgroundFade?.Close();
            l.loadingFade?.Close();
        }
    }

    /// <summary>The hint index to show after <paramref name="last"/>: random, drawn again while it repeats, at most <see cref="HintRedraws"/> more times.</summary>
    public static int ChooseHint(int count, int last, Func<int, int> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var pick = draw(count);
        for (var i = 0; i < HintRedraws && pick == last; i++)
        {
            pick = draw(count);
        }

        return pick;
    }

    protected override void Awake() => Singleton.Claim(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private void Show()
    {
        if (loadingIcons.Length > 0)
        {
            var shown = Rand.Range(0, loadingIcons.Length);
            for (var i = 0; i < loadingIcons.Length; i++)
            {
                loadingIcons[i]?.SetActive(i == shown);
            }
        }

        if (hints.Length == 0)
        {
            shownHint = "";
        }
        else
        {
            lastHint = ChooseHint(hints.Length, lastHint, n => Rand.Range(0, n));
            shownHint = hints[lastHint] ?? "";
        }

        if (hintText is not null)
        {
            hintText.text = shownHint;
        }

        backgroundFade?.Open();
        loadingFade?.DelayOpen(0.25f);
    }
}
