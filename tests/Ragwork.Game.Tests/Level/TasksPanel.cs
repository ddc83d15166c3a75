using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

/// <summary>
/// A tasks panel built in code as a level's interface lays it out: a background filled by a
/// scroll view whose content is a vertical list (16 above the first row, room for the closed card
/// to bring the last one up), and an inactive row template of a fixed height with a label and a
/// check mark.
/// </summary>
public static class TasksPanel
{
    public const float RowHeight = 40f;

    public static Tasks Build(float rowHeight = RowHeight)
    {
        var canvas = DefaultControls.CreateCanvas("Hud");
        var background = DefaultControls.CreateImage("TasksPanel", canvas.transform, new Vector2(600, 100), new Color(0, 0, 0, 0.2f));
        var bg = background.rectTransform;
        bg.anchorMin = bg.anchorMax = bg.pivot = new Vector2(0f, 1f);
        background.gameObject.SetActive(false);
        var tasks = background.gameObject.AddComponent<Tasks>();

        // the list fills the card; room under the last row lets any row come to the top
        var scroll = DefaultControls.CreateScrollView("List", background.transform, Vector2.Zero, Color.Clear, spacing: 0f, padding: 0);
        scroll.rectTransform.Stretch();
        scroll.content!.GetComponent<VerticalLayoutGroup>()!.padding = new RectOffset(0, 0, 16, 440);
        var listGroup = scroll.gameObject.AddComponent<CanvasGroup>();
        var viewGroup = scroll.gameObject.AddComponent<CanvasGroup>();

        var template = DefaultControls.CreateRect("Row", scroll.content!.transform, new Vector2(560, rowHeight));
        template.gameObject.AddComponent<LayoutElement>().preferredHeight = rowHeight;
        var row = template.gameObject.AddComponent<QuestTask>();
        row.rectTransform = template;
        row.taskText = DefaultControls.CreateText("Label", template.transform, string.Empty, 30, Color.White);
        row.checkImage = DefaultControls.CreateImage("Check", template.transform, new Vector2(30, 30), Color.Clear);
        row.checkedColor = Color.Green;
        template.gameObject.SetActive(false);

        tasks.backgroundImage = background;
        tasks.backgroundRectTransform = bg;
        tasks.openedColor = new Color(0, 0, 0, 0.8f);
        tasks.closedColor = new Color(0, 0, 0, 0.2f);
        tasks.tasksParent = scroll.content;
        tasks.questTaskTemplate = row;
        tasks.scrollRect = scroll;
        tasks.scrollContentRectTransform = scroll.content;
        tasks.scrollCanvasGroup = listGroup;
        tasks.scrollviewCanvasGroup = viewGroup;
        background.gameObject.SetActive(true);
        return tasks;
    }

    /// <summary>Every row, in list order (the template left out).</summary>
    public static List<QuestTask> Rows(Tasks tasks) =>
        [.. tasks.tasksParent!.GetComponentsInChildren<QuestTask>(true).Where(r => r != tasks.questTaskTemplate)];

    /// <summary>Every row's label, in list order.</summary>
    public static List<string> Labels(Tasks tasks) => [.. Rows(tasks).Select(r => r.taskText!.text)];
}
