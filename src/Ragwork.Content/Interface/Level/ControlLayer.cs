using System.Numerics;
using Ragwork.Content.Controls;
using Ragwork.Engine;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Content.Interface.Level;

/// <summary>What <see cref="ControlLayer.Build"/> made.</summary>
public sealed record ControlLayerParts(
    CanvasGroup PlayerUI,
    OnScreenControlSet Controls,
    HandIndicatorSet Indicators,
    InterfaceButton Touchpad,
    InterfaceButton Joystick,
    InterfaceButton Jump,
    InterfaceButton LeftHand,
    InterfaceButton RightHand,
    InterfaceButton Hands);

/// <summary>
/// The level's control layer under one group (<see cref="Ragwork.UI.Interface.playerUI"/>): the look
/// area at the back, the standard on-screen controls over it with the hand bars and hold icons,
/// and an <see cref="InterfaceButton"/> for each control a level may grey out or point at. A
/// control's button state lives on a slot around it rather than on the control itself, because
/// the control's own group already shows and hides it with the on-screen controls mode: the two
/// opacities multiply, and either one hidden keeps pointers off.
/// </summary>
public static class ControlLayer
{
    public static ControlLayerParts Build(Transform parent)
    {
        var layer = DefaultControls.CreateStretched("PlayerUI", parent);
        var group = layer.gameObject.AddComponent<CanvasGroup>();

        var touchpad = BuildTouchpad(layer);
        var controls = OnScreenControlsLayout.AddTo(layer.transform);
        var hands = HandIndicators.AddTo(controls);
        return new ControlLayerParts(
            group,
            controls,
            hands,
            touchpad,
            Slot(controls.Stick, "Joystick"),
            Slot(controls.Jump, "Jump"),
            Slot(controls.LeftHand, "LeftHand"),
            Slot(controls.RightHand, "RightHand"),
            Slot(controls.Hands, "Hands"));
    }

    /// <summary>
    /// The look area: the whole screen behind the controls, see-through but for a faint eye and
    /// "Drag to look" up in the right half, where a thumb looks from.
    /// </summary>
    private static InterfaceButton BuildTouchpad(RectTransform layer)
    {
        var slot = DefaultControls.CreateStretched("Touchpad", layer.transform);
        slot.gameObject.AddComponent<CanvasGroup>();
        var button = slot.gameObject.AddComponent<InterfaceButton>();

        var area = DefaultControls.CreateStretched("LookArea", slot.transform).gameObject.AddComponent<Image>();
        area.color = Color.Clear;
        var pad = area.gameObject.AddComponent<LookPad>();
        pad.group = area.gameObject.AddComponent<CanvasGroup>();

        var eye = DefaultControls.CreateImage("LookIcon", area.transform, new Vector2(88f), new Color(1f, 1f, 1f, 0.32f));
        eye.sprite = HudArt.Look;
        eye.raycastTarget = false;
        var ert = eye.rectTransform;
        ert.anchorMin = ert.anchorMax = new Vector2(0.72f, 0.8f);
        var hint = DefaultControls.CreateText("LookHint", eye.transform, "Drag to look", 26, new Color(1f, 1f, 1f, 0.45f), TextAnchor.MiddleCenter);
        var hrt = hint.rectTransform;
        hrt.anchorMin = hrt.anchorMax = new Vector2(0.5f, 0f);
        hrt.anchoredPosition = new Vector2(0f, -18f);
        hrt.sizeDelta = new Vector2(300f, 36f);
        return button;
    }

    /// <summary>Puts a control into a slot of its own size and place, carrying the control's button state.</summary>
    private static InterfaceButton Slot(OnScreenControl control, string name)
    {
        var pad = control.rectTransform;
        var holder = pad.transform.parent!;
        var index = pad.transform.GetSiblingIndex();
        var slot = DefaultControls.CreateRect(name, holder, pad.sizeDelta);
        slot.anchorMin = pad.anchorMin;
        slot.anchorMax = pad.anchorMax;
        slot.pivot = pad.pivot;
        slot.anchoredPosition = pad.anchoredPosition;
        slot.transform.SetSiblingIndex(index);

        pad.transform.SetParent(slot.transform, false);
        pad.anchorMin = pad.anchorMax = new Vector2(0.5f, 0.5f);
        pad.pivot = new Vector2(0.5f, 0.5f);
        pad.anchoredPosition = Vector2.Zero;

        slot.gameObject.AddComponent<CanvasGroup>();
        return slot.gameObject.AddComponent<InterfaceButton>();
    }
}
