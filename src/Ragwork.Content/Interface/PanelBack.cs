using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Input;

namespace Ragwork.Content.Interface;

/// <summary>
/// Escape (or the pad's B) closes the panel this sits on while it is open and on top: of several
/// open panels the one opened last goes first, one per press. The pause menu, when open, keeps
/// its keys.
/// </summary>
public sealed class PanelBack : Behaviour, IRunsWhilePaused
{
    /// <summary>The pad's B: the rest button, which does nothing in a menu.</summary>
    public const string PadBack = ControlNames.Rest;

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

    protected override void OnEnable() => BringToTop();

    protected override void OnDisable() => Open.Remove(this);

    protected override void Update()
    {
        if (_tookFrame == Time.FrameCount || VirtualInput.KeyboardCaptured || !ReferenceEquals(Top(), this) ||
            PauseMenu.Instance is { IsDestroyed: false, IsOpen: true })
        {
            return;
        }

        if (VirtualInput.GetButtonDown(ControlNames.Back) || VirtualInput.GetButtonDown(PadBack))
        {
            _tookFrame = Time.FrameCount;
            onBack?.Invoke();
        }
    }

    /// <summary>Puts the panel over the others (a panel opened again goes on top).</summary>
    public void BringToTop()
    {
        Open.Remove(this);
        Open.Add(this);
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
