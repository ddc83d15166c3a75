using System.Numerics;
using Ragwork.Content.Interface;
using Ragwork.Content.Interface.Level;
using Ragwork.Engine;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Content.Controls;

/// <summary>What <see cref="HandIndicators.AddTo"/> put on the hand buttons, for the level's interface to drive.</summary>
public sealed record HandIndicatorSet(
    Bar LeftBar,
    Bar RightBar,
    Bar BothBar,
    GameObject[] LeftFree,
    GameObject[] LeftHold,
    GameObject[] RightFree,
    GameObject[] RightHold);

/// <summary>
/// The hands' state on the on-screen hand buttons: beside each a slim upright bar whose marker
/// stands where the arm points (low for lowered, the middle for ahead or a hand at rest, high for
/// raised; the both-hands bar shows the mean), and on the left and right pads an open hand while
/// the hand is free and a warm lit pad with a closed hand while it holds. The left and right bars
/// sit on the outer sides of their buttons, so each reads as that hand's, the both-hands bar on
/// its button's left, clear of the right-hand button; everything is a child of its pad and hides
/// with the controls.
/// </summary>
public static class HandIndicators
{
    /// <summary>Width and height of a bar's track.</summary>
    public static readonly Vector2 TrackSize = new(16f, 150f);

    /// <summary>How far the marker travels each way from the track's middle.</summary>
    public const float Travel = 62f;

    /// <summary>Gap between a pad's rim and its bar.</summary>
    public const float BarGap = 14f;

    private static readonly Color TrackColour = new(1f, 1f, 1f, 0.42f);
    private static readonly Color MarkerColour = new(1f, 1f, 1f, 0.98f);
    // dark on the lit pad, where white would fade into it
    private static readonly Color FistColour = MenuPalette.Ink with { a = 0.92f };

    public static HandIndicatorSet AddTo(OnScreenControlSet controls)
    {
        var leftBar = AddBar(controls.LeftHand, "LeftHandBar", onLeft: true);
        var rightBar = AddBar(controls.RightHand, "RightHandBar", onLeft: false);
        var bothBar = AddBar(controls.Hands, "HandsBar", onLeft: true);
        var (leftFree, leftHold) = AddHold(controls.LeftHand, right: false);
        var (rightFree, rightHold) = AddHold(controls.RightHand, right: true);
        return new HandIndicatorSet(leftBar, rightBar, bothBar, leftFree, leftHold, rightFree, rightHold);
    }

    /// <summary>The bar's offset from its pad's centre.</summary>
    public static float BarOffset(OnScreenButton pad) => (pad.rectTransform.sizeDelta.X * 0.5f) + BarGap + (TrackSize.X * 0.5f);

    private static Bar AddBar(OnScreenButton pad, string name, bool onLeft)
    {
        var track = DefaultControls.CreateImage(name, pad.transform, TrackSize, TrackColour);
        track.sprite = ControlArt.Strip;
        track.type = Image.Type.Sliced;

        // the strip's caps are half its 256 texels: shown at half the track's width they stay round
        track.pixelsPerUnitMultiplier = 128f / (TrackSize.X * 0.5f);
        track.raycastTarget = false;
        track.rectTransform.anchoredPosition = new Vector2(onLeft ? -BarOffset(pad) : BarOffset(pad), 0f);

        var marker = DefaultControls.CreateImage("Cheker", track.transform, new Vector2(44f), MarkerColour);
        marker.sprite = ControlArt.Tick;
        marker.raycastTarget = false;

        var bar = track.gameObject.AddComponent<Bar>();
        bar.cheker = marker.rectTransform;
        bar.multipier = Travel;
        bar.direction = Bar.Direction.Up;
        bar.value = 0.5f;
        return bar;
    }

    /// <summary>The free look is the pad's own glyph; holding lights the pad warm under a closed hand.</summary>
    private static (GameObject[] Free, GameObject[] Hold) AddHold(OnScreenButton pad, bool right)
    {
        var size = pad.rectTransform.sizeDelta.X;
        var glow = DefaultControls.CreateImage(pad.buttonName + "HoldGlow", pad.transform, new Vector2(size * 0.86f), HudStyle.Holding);
        glow.sprite = UiSprites.Circle;
        glow.raycastTarget = false;

        // under the glyphs and the key caption
        glow.transform.SetAsFirstSibling();

        var fist = DefaultControls.CreateImage(pad.buttonName + "HoldIcon", pad.transform, new Vector2(size * 0.62f), FistColour);
        fist.sprite = HudArt.Fist(right);
        fist.raycastTarget = false;
        fist.transform.SetSiblingIndex(glow.transform.GetSiblingIndex() + 1);

        glow.gameObject.SetActive(false);
        fist.gameObject.SetActive(false);
        GameObject[] free = pad.foreground is { } open ? [open.gameObject] : [];
        return (free, [glow.gameObject, fist.gameObject]);
    }
}
