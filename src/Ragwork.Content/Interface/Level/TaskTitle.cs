using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.Content.Interface.Level;

/// <summary>The task title line's parts, as the interface drives them.</summary>
public sealed record TaskTitleParts(RectTransform Rect, CanvasGroup Group, Text Text);

/// <summary>
/// The task title line: a paper plate at the top centre, under the screen's edge, with the quest's
/// how-to sentence in bold ink. The plate fits its text (wrapped past <see cref="MaxWidth"/>) and
/// starts hidden; the interface fades and slides it.
/// </summary>
public sealed class TaskTitle : Behaviour
{
    /// <summary>The widest the plate grows before its text wraps: clear of the tasks panel on the left and the buttons on the right.</summary>
    public const float MaxWidth = 880f;

    public const float Top = 40f;
    public const int FontSize = 38;

    private static readonly Vector2 Padding = new(36f, 16f);

    public Text? text;

    private string? _fitted;

    public static TaskTitleParts Build(Transform parent)
    {
        var root = DefaultControls.CreateRect("TaskTitle", parent, new Vector2(400f, 80f));
        HudStyle.Pin(root, new Vector2(0.5f, 1f), new Vector2(0f, -Top), new Vector2(400f, 80f));
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;

        var shadow = DefaultControls.CreateSoftShadow("Shadow", root.transform, root.sizeDelta, 0.18f);
        HudStyle.Inset(shadow.rectTransform, -40f, -40f);
        shadow.rectTransform.anchoredPosition = new Vector2(0f, -10f);
        var plate = DefaultControls.CreateImage("Plate", root.transform, Vector2.Zero, HudStyle.Paper with { a = 0.94f }, 28);
        plate.raycastTarget = false;
        plate.rectTransform.Stretch();

        var label = DefaultControls.CreateText("Text", root.transform, string.Empty, FontSize, HudStyle.Ink, TextAnchor.MiddleCenter);
        label.fontStyle = FontStyle.Bold;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        HudStyle.Inset(label.rectTransform, Padding.X, Padding.Y);

        var fitter = root.gameObject.AddComponent<TaskTitle>();
        fitter.text = label;
        return new TaskTitleParts(root, group, label);
    }

    protected override void LateUpdate()
    {
        if (text is not { IsDestroyed: false } t || ReferenceEquals(t.text, _fitted))
        {
            return;
        }

        // an empty title keeps its size while it fades away
        _fitted = t.text;
        if (t.text.Length == 0)
        {
            return;
        }

        var rt = GetComponent<RectTransform>()!;
        var width = MathF.Min(MathF.Ceiling(t.preferredWidth) + (2f * Padding.X) + 2f, MaxWidth);
        rt.sizeDelta = rt.sizeDelta with { X = width };
        Canvas.ForceUpdateCanvases();
        rt.sizeDelta = new Vector2(width, MathF.Ceiling(t.preferredHeight) + (2f * Padding.Y));
    }
}
