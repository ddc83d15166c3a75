using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Input;

namespace Ragwork.Content.Interface;

/// <summary>
/// Escape (or the pad's B) closes the panel this sits on while it is open and on top: of several
/// open panels the one opened last goes first, one per press. While any such panel is open (and
/// on the frame one closed) the pause menu leaves Escape alone, so a press never both closes a
/// panel and opens the pause panel or the quit question behind it.
/// </summary>
public sealed class PanelBack : Behaviour, IRunsWhilePaused
{
    private static readonly List<PanelBack> Open = [];
    private static long _tookFrame = -1;

    static PanelBack() => StaticState.Register(() =>
    {
        Open.Clear();
        _tookFrame = -1;
    }, ResetWhen.LoopCreatedOrDisposed);

    /// <summary>What closing means for this panel.</summary>
    public Action? onBack;

    /// <summary>Whether the panel counts as open (a panel fading out does not); open while enabled when not set.</summary>
    public Func<bool>? isOpen;

    /// <summary>Escape belongs to an open panel this frame.</summary>
    public static bool TakesBack => _tookFrame == Time.FrameCount || Top() is not null;

    /// <summary>
    /// Whether an open panel of these sits over the component's own: then the keys are that
    /// panel's, and a menu under it must not act on them too. The pause menu, open over
    /// everything, keeps its keys.
    /// </summary>
    public static bool Covers(Component under)
    {
        ArgumentNullException.ThrowIfNull(under);
        if (Top() is not { } top || under.transform.IsChildOf(top.transform))
        {
            return false;
        }

        return !(PauseMenu.Instance is { IsDestroyed: false, IsOpen: true } pause && under.transform.IsChildOf(pause.transform));
    }

    /// <summary>The pad's B: the rest button, which does nothing in a menu.</summary>
    public const string PadBack = ControlNames.Rest;

    protected override void OnEnable()
    {
        Open.Remove(this);
        Open.Add(this);
    }

    protected override void OnDisable() => Open.Remove(this);

    protected override void Update()
    {
        if (_tookFrame == Time.FrameCount || VirtualInput.KeyboardCaptured || !ReferenceEquals(Top(), this))
        {
            return;
        }

        if (PauseMenu.Instance is { IsDestroyed: false, IsOpen: true })
        {
            return;
        }

        if (VirtualInput.GetButtonDown(ControlNames.Back) || VirtualInput.GetButtonDown(PadBack))
        {
            _tookFrame = Time.FrameCount;
            onBack?.Invoke();
        }
    }

    /// <summary>Brings the panel to the top (a panel opened again goes over the others).</summary>
    public void BringToTop()
    {
        if (isActiveAndEnabled)
        {
            Open.Remove(this);
            Open.Add(this);
        }
    }

    private static PanelBack? Top()
    {
        for (var i = Open.Count - 1; i >= 0; i--)
        {
            var p = Open[i];
            if (p is { IsDestroyed: false } && p.isActiveAndEnabled && (p.isOpen?.Invoke() ?? true))
            {
                return p;
            }
        }

        return null;
    }
}
