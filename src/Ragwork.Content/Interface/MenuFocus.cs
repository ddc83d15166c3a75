using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;
using Ragwork.Input;
using Ragwork.UI;

namespace Ragwork.Content.Interface;

/// <summary>
/// Keyboard and pad navigation of one open panel: the stick, the d-pad or the movement keys
/// (up/down, W/S) and Tab move a ring from control to control, left/right step a slider (or turn
/// the panel's page, or move along a row), the pad's shoulders turn the page, and Enter, Space or
/// pad A press the ringed button. The ring shows only once the keys or the pad have been used, so
/// a mouse player never sees it; a pointer that presses a control moves the ring there.
/// Panels stack: only the one opened last that is still open hears the keys, and pad B (or
/// Escape, through the pause menu) closes it (<see cref="onBack"/>).
/// </summary>
public sealed class MenuFocus : Behaviour, IRunsWhilePaused
{
    /// <summary>The control of the Enter key: presses the ringed button.</summary>
    public const string SubmitControl = ControlNames.Submit;

    // the stick counts as pushed past this, and as back at rest below the lower mark
    private const float Pushed = 0.6f;
    private const float Rest = 0.3f;

    /// <summary>The controls in the order the ring visits them (top to bottom).</summary>
    public readonly List<Selectable> items = [];

    /// <summary>The ring drawn around the focused control.</summary>
    public Image? ring;

    /// <summary>Fraction of a slider's range one left or right press moves it.</summary>
    public float sliderStep = 0.05f;

    /// <summary>Left/right move the ring along the list as up/down do (a screen laid out in rows).</summary>
    public bool horizontalMoves;

    /// <summary>Left/right and the shoulders turn the panel's page (−1 back, +1 on) instead of moving the ring.</summary>
    public Action<int>? onPage;

    /// <summary>What closing this panel does (pad B, and Escape on the title); null: it does not close that way.</summary>
    public Action? onBack;

    /// <summary>The panel's fade: the navigation counts as open while it is; null is always open.</summary>
    public Fade? panel;

    // enabled navigations, oldest first: the newest open one is on top
    private static readonly List<MenuFocus> Live = [];

    // the player walks the menus with keys or the pad: a panel opened now shows its ring at once
    private static bool _keysInUse;

    private int _index;
    private bool _shown;
    private int _vertical;
    private int _horizontal;
    private bool _submitHeld = true;

    static MenuFocus() => StaticState.Register(() =>
    {
        Live.Clear();
        _keysInUse = false;
    }, ResetWhen.LoopCreatedOrDisposed);

    /// <summary>The ringed control.</summary>
    public Selectable? Focused => _index >= 0 && _index < items.Count ? items[_index] : null;

    /// <summary>The ring is showing (the keys or the pad have been used on this panel).</summary>
    public bool RingShown => _shown;

    /// <summary>The navigation that hears the keys: the one opened last of those still open.</summary>
    public static MenuFocus? Top
    {
        get
        {
            for (var i = Live.Count - 1; i >= 0; i--)
            {
                var f = Live[i];
                if (!f.IsDestroyed && f.isActiveAndEnabled && (f.panel is null || IsOpen(f.panel)))
                {
                    return f;
                }
            }

            return null;
        }
    }

    private static bool IsOpen(Fade panel) => !panel.IsDestroyed && panel.active;

    /// <summary>Closes the top panel when it closes by going back; false when there is none to close.</summary>
    public static bool BackTop()
    {
        if (Top is { onBack: { } back })
        {
            back();
            return true;
        }

        return false;
    }

    /// <summary>Puts the ring on a control of the list (shown when the keys have been used here).</summary>
    public void FocusOn(Selectable control)
    {
        var i = items.IndexOf(control);
        if (i >= 0)
        {
            _index = i;
            PlaceRing();
        }
    }

    /// <summary>Puts the ring on the first control, hidden until the keys are used (a panel opening calls this).</summary>
    public void ResetFocus()
    {
        _index = 0;
        _shown = false;
        if (_keysInUse)
        {
            Move(0);
        }

        // a key still held from opening the panel (Enter on the button before) does not press here
        _submitHeld = true;
        _vertical = Step(VirtualInput.GetAxis(ControlNames.Vertical), 0);
        _horizontal = Step(VirtualInput.GetAxis(ControlNames.Horizontal), 0);
        PlaceRing();
    }

    protected override void OnEnable()
    {
        Live.Remove(this);
        Live.Add(this);
        ResetFocus();
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void Update()
    {
        if (items.Count == 0 || VirtualInput.KeyboardCaptured)
        {
            return;
        }

        FollowPointer();
        var vertical = Step(VirtualInput.GetAxis(ControlNames.Vertical), _vertical);
        var horizontal = Step(VirtualInput.GetAxis(ControlNames.Horizontal), _horizontal);
        var submit = VirtualInput.GetButton(SubmitControl) || VirtualInput.GetButton(ControlNames.Jump);
        if (!ReferenceEquals(Top, this))
        {
            // a panel over this one has the keys; what is held now does not act here when it closes
            _vertical = vertical;
            _horizontal = horizontal;
            _submitHeld = true;
            PlaceRing();
            return;
        }

        // a push counts when the stick comes from rest: swinging from one side to the other is not two
        if (vertical != 0 && _vertical == 0)
        {
            // the stick forward (+) goes up the list
            Move(-vertical);
        }

        if (TabPressed())
        {
            Move(1);
        }

        if (horizontal != 0 && _horizontal == 0)
        {
            Sideways(horizontal);
        }

        if (onPage is { } page)
        {
            if (VirtualInput.GetButtonDown(ControlNames.PagePrevious))
            {
                page(-1);
            }

            if (VirtualInput.GetButtonDown(ControlNames.PageNext))
            {
                page(1);
            }
        }

        if (onBack is { } back && VirtualInput.GetButtonDown(ControlNames.Cancel))
        {
            _vertical = vertical;
            _horizontal = horizontal;
            _submitHeld = true;
            back();
            return;
        }

        if (submit && !_submitHeld && Focused is { } focused)
        {
            if (!_shown)
            {
                // the first press shows where the ring is rather than pressing something unseen
                Move(0);
            }
            else if (focused is Button button && button.isActiveAndEnabled && button.IsInteractable())
            {
                button.onClick.Invoke();
            }
        }

        _vertical = vertical;
        _horizontal = horizontal;
        _submitHeld = submit;
        PlaceRing();
    }

    private void Sideways(int by)
    {
        if (Focused is Slider slider && _shown)
        {
            var range = slider.maxValue - slider.minValue;
            slider.value += by * MathF.Max(range * sliderStep, slider.wholeNumbers ? 1f : 0f);
        }
        else if (onPage is { } page)
        {
            page(by);
        }
        else if (horizontalMoves)
        {
            Move(by);
        }
    }

    private static bool TabPressed()
    {
        foreach (var key in VirtualInput.KeysPressedThisFrame)
        {
            if (key == Key.Tab)
            {
                return true;
            }
        }

        return false;
    }

    private void Move(int by)
    {
        _keysInUse = true;
        if (!_shown)
        {
            // the first push shows the ring where it is, or on the first control that can take it
            _shown = true;
            if (Focused is { IsDestroyed: false, isActiveAndEnabled: true })
            {
                return;
            }

            by = 1;
        }

        for (var tries = 0; tries < items.Count; tries++)
        {
            _index = (_index + by + items.Count) % items.Count;
            if (Usable(items[_index]))
            {
                return;
            }
        }
    }

    private static bool Usable(Selectable? s) => s is { IsDestroyed: false } && s.isActiveAndEnabled && s.IsInteractable();

    /// <summary>A pointer pressing one of the controls takes the ring along (hidden: the mouse needs no ring).</summary>
    private void FollowPointer()
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { IsDestroyed: false } s && s.IsPressed())
            {
                _index = i;
                _shown = false;
                _keysInUse = false;
                return;
            }
        }
    }

    private void PlaceRing()
    {
        if (ring is null || ring.IsDestroyed)
        {
            return;
        }

        var target = Focused;
        var show = _shown && target is { IsDestroyed: false } && target.isActiveAndEnabled && ReferenceEquals(Top, this);
        if (ring.gameObject.ActiveSelf != show)
        {
            ring.gameObject.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        var rt = ring.rectTransform;
        if (rt.transform.parent != target!.transform)
        {
            rt.transform.SetParent(target.transform, false);
            rt.transform.SetAsLastSibling();
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.offsetMin = new Vector2(-10f, -10f);
            rt.offsetMax = new Vector2(10f, 10f);
        }
    }

    /// <summary>−1, 0 or +1 with a little hysteresis, so a stick resting near the mark does not flicker.</summary>
    private static int Step(float axis, int before)
    {
        if (axis >= Pushed)
        {
            return 1;
        }

        if (axis <= -Pushed)
        {
            return -1;
        }

        return MathF.Abs(axis) < Rest ? 0 : before;
    }
}
