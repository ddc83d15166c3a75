using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.Level;

/// <summary>The tasks panel: closed it shows the current quest's row; a click opens the whole list.</summary>
public sealed class Tasks : Behaviour
{
    public static Tasks? Instance;

    public bool isOpened;
    public Image? backgroundImage;
    public RectTransform? backgroundRectTransform;
    public Color openedColor = Color.White;
    public Color closedColor = Color.White;
    public RectTransform? tasksParent;
    public QuestTask? questTaskTemplate;
    public ScrollRect? scrollRect;
    public RectTransform? scrollContentRectTransform;
    public CanvasGroup? scrollCanvasGroup;
    public CanvasGroup? scrollviewCanvasGroup;
    public float targetAlpha;
    public bool drag;

    public QuestTask? AddTask(string task, string postfix) => null;

    public void ToggleOpen()
    {
    }

    public void SetOpen(bool value)
    {
    }
}
