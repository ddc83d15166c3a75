using System.Globalization;
using System.Numerics;
using Ragwork.Content.Controls;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.Input;
using Ragwork.Level;
using Ragwork.UI;

namespace Ragwork.Content.Interface.Level;

/// <summary>
/// The tasks panel at the top left: a paper card that, closed, is one row high and shows the
/// current quest's row; a click (or the task-list key) opens it to the whole list, which scrolls
/// by drag. Each row is a box that takes a teal tick when its quest is done, and the quest's text
/// with its counter. Opened, a footer tells how many are done. <see cref="Tasks"/> animates it.
/// </summary>
public static class TasksPanel
{
    public const float Width = 560f;

    /// <summary>A row's height: the closed panel is this plus 46.</summary>
    public const float RowHeight = 50f;

    /// <summary>Between rows: as much as the closed card keeps above its row.</summary>
    public const float RowGap = Tasks.SnapTopMargin;

    /// <summary>Under the open list: the footer with the count.</summary>
    public const float FooterHeight = 30f;

    public const int FontSize = 30;

    // the right-hand column of the card: the list glyph and its key
    private const float SideColumn = 72f;

    private const float CheckBox = 32f;


    /// <summary>Builds the panel under a parent; the row template waits, out of sight, for the level to copy it.</summary>
    public static Tasks Build(Transform parent)
    {
        var card = DefaultControls.CreateImage("Tasks", parent, new Vector2(Width, RowHeight + 46f), MenuPalette.Paper, 24);
        HudStyle.Place(card.rectTransform, new Vector2(HudStyle.Margin, HudStyle.Margin), new Vector2(Width, RowHeight + 46f));
        card.gameObject.AddComponent<CanvasGroup>();
        card.gameObject.AddComponent<InterfaceButton>();

        var tasks = card.gameObject.AddComponent<Tasks>();
        tasks.backgroundImage = card;
        tasks.backgroundRectTransform = card.rectTransform;
        tasks.openedColor = MenuPalette.Paper with { a = 0.97f };
        tasks.closedColor = MenuPalette.Paper with { a = 0.86f };
        card.color = tasks.closedColor;

        var scroll = DefaultControls.CreateScrollView("Scroll", card.transform, Vector2.Zero, Color.Clear, spacing: 0f, padding: 0);
        var srt = scroll.rectTransform;
        srt.anchorMin = Vector2.Zero;
        srt.anchorMax = Vector2.One;
        srt.offsetMin = new Vector2(0f, FooterHeight);
        srt.offsetMax = new Vector2(-SideColumn, 0f);
        scroll.vertical = true;
        tasks.scrollRect = scroll;
        tasks.scrollContentRectTransform = scroll.content;
        tasks.tasksParent = scroll.content;
        tasks.scrollviewCanvasGroup = scroll.gameObject.AddComponent<CanvasGroup>();
        tasks.scrollviewCanvasGroup.blocksRaycasts = false;

        // room under the last row, so any row can come to the top of the closed card
        // rows stand a gap apart: the closed card shows its row that far under its top, and only
        // the gap of the row before it
        var list = scroll.content!.GetComponent<VerticalLayoutGroup>()!;
        list.spacing = RowGap;
        list.padding = new RectOffset(18, 8, 16, 440);

        tasks.questTaskTemplate = BuildRow(card.transform);
        tasks.scrollCanvasGroup = BuildFooter(card.transform, tasks);
        BuildSide(card.transform);
        return tasks;
    }

    /// <summary>The row every quest's row is copied from, kept under a switched-off holder so copies come out switched on.</summary>
    private static QuestTask BuildRow(Transform card)
    {
        var holder = DefaultControls.CreateRect("Templates", card, Vector2.Zero);
        holder.gameObject.SetActive(false);

        var row = DefaultControls.CreateRect("QuestTask", holder.transform, new Vector2(Width - SideColumn, RowHeight));
        var size = row.gameObject.AddComponent<LayoutElement>();
        size.minHeight = RowHeight;
        size.preferredHeight = RowHeight;

        var box = DefaultControls.CreateImage("Box", row.transform, new Vector2(CheckBox), MenuPalette.SoftInk with { a = 0.55f });
        box.sprite = UiSprites.RoundedOutline(16, 5);
        box.type = Image.Type.Sliced;
        box.pixelsPerUnitMultiplier = 2f;
        box.raycastTarget = false;
        HudStyle.Pin(box.rectTransform, new Vector2(0f, 1f), new Vector2(0f, -(RowHeight - CheckBox) * 0.5f), new Vector2(CheckBox, CheckBox));

        var check = DefaultControls.CreateImage("Check", box.transform, new Vector2(CheckBox + 6f), Color.Clear);
        check.sprite = HudArt.Check;
        check.raycastTarget = false;

        var label = DefaultControls.CreateText("Label", row.transform, string.Empty, FontSize, MenuPalette.Ink);
        label.rectTransform.Stretch();
        var fit = row.gameObject.AddComponent<TaskRow>();
        fit.label = label;
        fit.size = size;

        var task = row.gameObject.AddComponent<QuestTask>();
        task.checkImage = check;
        task.checkedColor = MenuPalette.Teal;
        task.taskText = label;
        task.rectTransform = row;
        return task;
    }

    /// <summary>Shown only while the list is open: the count of finished tasks.</summary>
    private static CanvasGroup BuildFooter(Transform card, Tasks tasks)
    {
        var footer = DefaultControls.CreateRect("Footer", card, Vector2.Zero);
        footer.anchorMin = Vector2.Zero;
        footer.anchorMax = new Vector2(1f, 0f);
        footer.pivot = new Vector2(0.5f, 0f);
        footer.sizeDelta = new Vector2(0f, FooterHeight + 8f);
        var group = footer.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;

        var line = DefaultControls.CreateImage("Line", footer.transform, Vector2.Zero, MenuPalette.Line);
        line.raycastTarget = false;
        var lrt = line.rectTransform;
        lrt.anchorMin = new Vector2(0f, 1f);
        lrt.anchorMax = Vector2.One;
        lrt.offsetMin = new Vector2(18f, -2f);
        lrt.offsetMax = new Vector2(-18f, 0f);

        var count = DefaultControls.CreateText("Done", footer.transform, string.Empty, 22, MenuPalette.SoftInk);
        HudStyle.Inset(count.rectTransform, 20f, 2f);
        var progress = footer.gameObject.AddComponent<TaskProgress>();
        progress.tasks = tasks;
        progress.label = count;
        return group;
    }

    /// <summary>The list glyph at the card's top right, with its key under it.</summary>
    private static void BuildSide(Transform card)
    {
        var icon = DefaultControls.CreateImage("TasksIcon", card, new Vector2(36f), MenuPalette.SoftInk);
        icon.sprite = HudArt.Tasks;
        icon.raycastTarget = false;
        HudStyle.Pin(icon.rectTransform, new Vector2(1f, 1f), new Vector2(-22f, -14f), new Vector2(36f, 36f));

        // the key in a light pill, as on the controls but in the card's own colours
        var caption = OnScreenControlsLayout.Caption(icon, [ControlNames.Tasks]);
        var pill = caption.pill!;
        pill.color = MenuPalette.Line;
        var prt = pill.rectTransform;
        prt.anchorMin = prt.anchorMax = new Vector2(0.5f, 0f);
        prt.pivot = new Vector2(0.5f, 1f);
        prt.anchoredPosition = new Vector2(0f, -6f);
        prt.sizeDelta = prt.sizeDelta with { Y = 28f };
        caption.label!.fontSize = 20;
        caption.label.color = MenuPalette.SoftInk;
    }
}

/// <summary>
/// Fits a row to its text: on one line, shrunk a little if need be; a text too long for one line
/// even so wraps at a steady size and the row grows to hold it, its box beside the first line.
/// </summary>
public sealed class TaskRow : Behaviour
{
    /// <summary>The smallest a one-line row's text shrinks to before it wraps instead.</summary>
    public const int MinSize = 24;

    public const int WrappedSize = 26;

    public Text? label;
    public LayoutElement? size;

    private string? _fitted;

    protected override void LateUpdate()
    {
        if (label is not { IsDestroyed: false } t || size is not { IsDestroyed: false } e || ReferenceEquals(t.text, _fitted))
        {
            return;
        }

        var width = t.rectTransform.rect.width;
        if (width <= 0f)
        {
            // not laid out yet: the list places it this frame
            return;
        }

        _fitted = t.text;
        t.resizeTextForBestFit = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.fontSize = MinSize;
        var rt = t.rectTransform;
        if (t.preferredWidth <= width)
        {
            t.fontSize = TasksPanel.FontSize;
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = MinSize;
            t.resizeTextMaxSize = TasksPanel.FontSize;
            t.alignment = TextAnchor.MiddleLeft;
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
            e.minHeight = e.preferredHeight = TasksPanel.RowHeight;
            return;
        }

        // the first line's middle level with the box's
        const float Top = 9f;
        const float Bottom = 9f;
        t.fontSize = WrappedSize;
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.alignment = TextAnchor.UpperLeft;
        rt.offsetMin = new Vector2(0f, Bottom);
        rt.offsetMax = new Vector2(0f, -Top);
        e.minHeight = e.preferredHeight = MathF.Max(TasksPanel.RowHeight, MathF.Ceiling(t.preferredHeight) + Top + Bottom);
    }
}

/// <summary>The open tasks panel's footer: "3 of 12 done", counted from the rows' check marks.</summary>
public sealed class TaskProgress : Behaviour
{
    public Tasks? tasks;
    public Text? label;

    private int _done = -1;
    private int _count = -1;

    protected override void LateUpdate()
    {
        if (tasks?.tasksParent is not { IsDestroyed: false } rows || label is not { IsDestroyed: false })
        {
            return;
        }

        var done = 0;
        var count = 0;
        var t = rows.transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).gameObject.GetComponent<QuestTask>() is { } row)
            {
                count++;
                if (row.checkImage is { } check && check.color.a > 0.5f)
                {
                    done++;
                }
            }
        }

        if (done == _done && count == _count)
        {
            return;
        }

        _done = done;
        _count = count;
        label.text = count == 0 ? string.Empty : string.Create(CultureInfo.InvariantCulture, $"{done} of {count} done");
    }
}
