using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.Content.Interface.Level;

/// <summary>The task title line's parts, as the interface drives them.</summary>
public sealed record TaskTitleParts(RectTransform Rect, CanvasGroup Group, Text Text);

/// <summary>
/// The task title line: a paper plate at the top centre, under the screen's edge, with the quest's
/// how-to sentence in bold ink. The plate fits its text, and past the room between the tasks panel
/// on the left and as much on the right (<see cref="SideRoom"/>) the text wraps over evenly long
/// lines. A text that would take more than two lines there, on a narrow screen, moves down under
/// the top row of panels, where it has the screen's width. It starts hidden; the interface fades and slides it.
/// </summary>
public sealed class TaskTitle : Behaviour
{
    /// <summary>Kept free on each side of the screen: the tasks panel's width and margins.</summary>
    public const float SideRoom = HudStyle.Margin + TasksPanel.Width + 28f;

    /// <summary>Less room than this for the text between the panels, and the line goes under them.</summary>
    public const float MinRoom = 380f;

    /// <summary>How far down it goes then: under the closed tasks panel and the help button.</summary>
    public const float UnderTopRow = TasksPanel.RowHeight + 46f + 16f;

    /// <summary>The widest the plate gets under the top row.</summary>
    public const float MaxWidth = 1100f;

    public const float Top = 40f;
    public const int FontSize = 36;

    private static readonly Vector2 Padding = new(36f, 16f);

    public Text? text;

    /// <summary>The plate and its shadow: shown only under a text, so a line faded out, or set empty, leaves nothing.</summary>
    public Image[] backing = [];

    /// <summary>The band along the screen's top the line hangs from; it moves down on narrow screens, so the line's own place stays what the interface recorded.</summary>
    public RectTransform? lane;

    private string? _fitted;
    private float _fittedFor = -1f;

    public static TaskTitleParts Build(Transform parent)
    {
        var lane = DefaultControls.CreateRect("TaskTitleLane", parent, Vector2.Zero);
        lane.anchorMin = new Vector2(0f, 1f);
        lane.anchorMax = Vector2.One;
        lane.pivot = new Vector2(0.5f, 1f);
        lane.sizeDelta = Vector2.Zero;
        lane.anchoredPosition = Vector2.Zero;

        var root = DefaultControls.CreateRect("TaskTitle", lane.transform, new Vector2(400f, 80f));
        HudStyle.Pin(root, new Vector2(0.5f, 1f), new Vector2(0f, -Top), new Vector2(400f, 80f));
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;

        var shadow = DefaultControls.CreateSoftShadow("Shadow", root.transform, root.sizeDelta, 0.18f);
        HudStyle.Inset(shadow.rectTransform, -40f, -40f);
        shadow.rectTransform.anchoredPosition = new Vector2(0f, -10f);
        var plate = DefaultControls.CreateImage("Plate", root.transform, Vector2.Zero, MenuPalette.Paper with { a = 0.94f }, 28);
        plate.raycastTarget = false;
        plate.rectTransform.Stretch();

        var label = DefaultControls.CreateText("Text", root.transform, string.Empty, FontSize, MenuPalette.Ink, TextAnchor.MiddleCenter);
        label.fontStyle = FontStyle.Bold;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        HudStyle.Inset(label.rectTransform, Padding.X, Padding.Y);

        var fitter = root.gameObject.AddComponent<TaskTitle>();
        fitter.text = label;
        fitter.backing = [shadow, plate];
        fitter.lane = lane;
        return new TaskTitleParts(root, group, label);
    }

    protected override void LateUpdate()
    {
        var screenWidth = lane?.transform.parent?.GetComponent<RectTransform>() is { } screen ? screen.rect.width : 1920f;
        if (text is not { IsDestroyed: false } t || (ReferenceEquals(t.text, _fitted) && screenWidth == _fittedFor))
        {
            return;
        }

        _fitted = t.text;
        _fittedFor = screenWidth;
        var empty = t.text.Length == 0;
        foreach (var image in backing)
        {
            if (image is { IsDestroyed: false })
            {
                image.enabled = !empty;
            }
        }

        if (empty)
        {
            return;
        }

        // between the panels when it fits there in two lines; else under them, where it is wider
        var one = MathF.Ceiling(t.preferredWidth) + 2f;
        var between = screenWidth - (2f * SideRoom) - (2f * Padding.X);
        var under = MathF.Min(screenWidth - (2f * HudStyle.Margin), MaxWidth) - (2f * Padding.X);
        var narrow = between < MinRoom || (MathF.Ceiling(one / between) > 2f && MathF.Ceiling(one / under) < MathF.Ceiling(one / between));
        if (lane is { IsDestroyed: false })
        {
            lane.anchoredPosition = new Vector2(0f, narrow ? -UnderTopRow : 0f);
        }

        // a text that must wrap is shared out evenly over its lines, rather than leaving one word alone on the last
        var widest = narrow ? under : between;
        var lines = MathF.Ceiling(one / widest);
        var inner = lines <= 1f ? one : MathF.Min(widest, (one / lines) + (t.fontSize * 1.5f));
        var width = inner + (2f * Padding.X);
        var rt = GetComponent<RectTransform>()!;
        rt.sizeDelta = rt.sizeDelta with { X = width };
        Canvas.ForceUpdateCanvases();
        rt.sizeDelta = new Vector2(width, MathF.Ceiling(t.preferredHeight) + (2f * Padding.Y));
    }
}
