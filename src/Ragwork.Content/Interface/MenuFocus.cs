using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;
using Ragwork.Input;

namespace Ragwork.Content.Interface;

/// <summary>
/// Keyboard and pad navigation of one open panel: the stick or the movement keys (up/down, W/S)
/// move a ring from control to control, left/right step a slider, and Enter, Space or pad A
/// press the ringed button. The ring shows only once the keys or the pad have been used, so a
/// mouse player never sees it; a pointer that presses a control moves the ring there.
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

    private int _index;
    private bool _shown;
    private int _vertical;
    private int _horizontal;
    private bool _submitHeld = true;

    /// <summary>The ringed control.</summary>
    public Selectable? Focused => _index >= 0 && _index < items.Count ? items[_index] : null;

    /// <summary>Puts the ring on the first control, hidden until the keys are used (a panel opening calls this).</summary>
    public void ResetFocus()
    {
        _index = 0;
        _shown = false;

        // a key still held from opening the panel (Enter on the button before) does not press here
        _submitHeld = true;
        _vertical = Step(VirtualInput.GetAxis(ControlNames.Vertical), 0);
        _horizontal = Step(VirtualInput.GetAxis(ControlNames.Horizontal), 0);
        PlaceRing();
    }

    protected override void OnEnable() => ResetFocus();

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

        // a push counts when the stick comes from rest: swinging from one side to the other is not two
        if (vertical != 0 && _vertical == 0)
        {
            // the stick forward (+) goes up the list
            Move(-vertical);
        }

        if (horizontal != 0 && _horizontal == 0 && Focused is Slider slider && _shown)
        {
            var range = slider.maxValue - slider.minValue;
            slider.value += horizontal * MathF.Max(range * sliderStep, slider.wholeNumbers ? 1f : 0f);
        }

        if (submit && !_submitHeld && Focused is { } focused)
        {
            if (!_shown)
            {
                // the first press shows where the ring is rather than pressing something unseen
                _shown = true;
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

    private void Move(int by)
    {
        if (!_shown)
        {
            _shown = true;
            return;
        }

        for (var tries = 0; tries < items.Count; tries++)
        {
            _index = (_index + by + items.Count) % items.Count;
            if (items[_index] is { IsDestroyed: false } s && s.isActiveAndEnabled && s.IsInteractable())
            {
                return;
            }
        }
    }

    /// <summary>A pointer pressing one of the controls takes the ring along (hidden: the mouse needs no ring).</summary>
    private void FollowPointer()
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { IsDestroyed: false } s && s.IsPressed())
            {
                _index = i;
                _shown = false;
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
        var show = _shown && target is { IsDestroyed: false } && target.isActiveAndEnabled;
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
