using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;
using Ragwork.Input;

namespace Ragwork.Content.Controls;

/// <summary>The controls one call of <see cref="OnScreenControlsLayout.AddTo(Transform)"/> made.</summary>
public sealed record OnScreenControlSet(
    RectTransform Root,
    OnScreenStick Stick,
    OnScreenButton LeftHand,
    OnScreenButton RightHand,
    OnScreenButton Hands,
    OnScreenButton Jump,
    OnScreenButton Rest)
{
    public IEnumerable<OnScreenButton> Buttons => [LeftHand, RightHand, Hands, Jump, Rest];
}

/// <summary>
/// The standard on-screen layout, in 1920×1080 reference pixels: the movement stick at the bottom
/// left under the left thumb; at the bottom right, Jump in the corner under the right thumb, Rest
/// small beside it, and the three hand buttons in an arc above — left hand, both hands, right hand
/// from left to right, so each sits on the side of the hand it moves. On each control's lower rim
/// a caption names its key (<see cref="KeyCaption"/>). The controls show and hide by the player's
/// on-screen controls mode (<see cref="OnScreenControlsMode"/>). A level's interface adds the hand
/// bars and hold icons (<see cref="HandIndicators"/>).
/// </summary>
public static class OnScreenControlsLayout
{
    /// <summary>Diameter of the stick's base; the knob travels <see cref="StickTravel"/> from its centre.</summary>
    public const float StickSize = 320f;

    public const float StickTravel = 100f;

    public const float KnobSize = 140f;

    /// <summary>A thumb pad is about 150 reference pixels across on a phone held sideways; buttons are no smaller.</summary>
    public const float HandButtonSize = 168f;

    public const float JumpSize = 196f;

    public const float RestSize = 136f;

    /// <summary>Height of a key caption's pill; its text is <see cref="CaptionFontSize"/>.</summary>
    public const float CaptionHeight = 38f;

    public const int CaptionFontSize = 24;

    private static readonly Color CaptionBackground = new(0.08f, 0.1f, 0.16f, 0.62f);
    private static readonly Color CaptionInk = new(1f, 1f, 1f, 0.92f);

    /// <summary>Builds the layout under a canvas (or any element stretched over the screen) and returns its controls.</summary>
    public static OnScreenControlSet AddTo(Transform parent)
    {
        var root = DefaultControls.CreateStretched("OnScreenControls", parent);

        var stick = Stick(root, new Vector2(280f, 280f));
        var jump = Button(root, ControlNames.Jump, JumpSize, new Vector2(-220f, 220f));
        var rest = Button(root, ControlNames.Rest, RestSize, new Vector2(-470f, 120f));
        var left = Button(root, ControlNames.LeftHand, HandButtonSize, new Vector2(-520f, 360f));
        var hands = Button(root, ControlNames.Hands, HandButtonSize, new Vector2(-400f, 570f));
        var right = Button(root, ControlNames.RightHand, HandButtonSize, new Vector2(-200f, 480f));
        return new OnScreenControlSet(root, stick, left, right, hands, jump, rest);
    }

    /// <summary>Builds the layout under a canvas.</summary>
    public static OnScreenControlSet AddTo(Canvas canvas) => AddTo(canvas.transform);

    private static OnScreenStick Stick(RectTransform root, Vector2 fromBottomLeft)
    {
        var pad = Pad(root, "Stick", StickSize, new Vector2(0f, 0f), fromBottomLeft);
        var knob = DefaultControls.CreateImage("StickKnob", pad.transform, new Vector2(KnobSize), Color.White);
        knob.sprite = ControlArt.Knob;
        knob.raycastTarget = false;

        var stick = pad.gameObject.AddComponent<OnScreenStick>();
        stick.radius = StickTravel;
        stick.knob = knob.rectTransform;
        stick.background = pad;
        stick.foreground = knob;
        stick.idleForeground = new Color(1f, 1f, 1f, 0.55f);
        Caption(pad, [GameControls.MoveForward, GameControls.MoveLeft, GameControls.MoveBack, GameControls.MoveRight]);
        return stick;
    }

    /// <summary>A button for one of the game's actions: its glyph, its drag axis and its key's caption from the controls table.</summary>
    private static OnScreenButton Button(RectTransform root, string name, float size, Vector2 fromBottomRight)
    {
        var action = GameControls.ForControl(name);
        var pad = Pad(root, name + "Button", size, new Vector2(1f, 0f), fromBottomRight);
        var glyph = DefaultControls.CreateImage(name + "Icon", pad.transform, new Vector2(size * 0.62f), Color.White);
        glyph.sprite = ControlGlyphs.Icon(action?.Icon ?? ControlIcon.None);
        glyph.raycastTarget = false;

        var button = pad.gameObject.AddComponent<OnScreenButton>();
        button.buttonName = name;
        button.dragAxisName = action?.Binding.DragAxis ?? string.Empty;
        button.background = pad;
        button.foreground = glyph;
        Caption(pad, [name]);
        return button;
    }

    /// <summary>The key caption: a small dark pill sitting on the pad's lower rim (any round button's too).</summary>
    public static KeyCaption Caption(Image pad, string[] actions)
    {
        var pill = DefaultControls.CreateImage(pad.gameObject.Name + "Key", pad.transform, new Vector2(60f, CaptionHeight), CaptionBackground, (int)(CaptionHeight / 2f));
        pill.raycastTarget = false;
        var rt = pill.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(0f, CaptionHeight * 0.15f);
        var text = DefaultControls.CreateText("Label", pill.transform, string.Empty, CaptionFontSize, CaptionInk, TextAnchor.MiddleCenter);
        text.raycastTarget = false;
        text.rectTransform.Stretch();
        var caption = pad.gameObject.AddComponent<KeyCaption>();
        caption.actions = actions;
        caption.pill = pill;
        caption.label = text;
        return caption;
    }

    private static Image Pad(RectTransform root, string name, float size, Vector2 corner, Vector2 offset)
    {
        var pad = DefaultControls.CreateImage(name, root.transform, new Vector2(size), Color.White);
        pad.sprite = ControlArt.Pad;
        var rt = pad.rectTransform;
        rt.anchorMin = corner;
        rt.anchorMax = corner;
        rt.anchoredPosition = offset;
        return pad;
    }
}
