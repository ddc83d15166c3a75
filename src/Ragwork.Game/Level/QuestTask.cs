using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.Level;

/// <summary>A quest's row in the tasks panel: its label with a counter, and a check mark.</summary>
public sealed class QuestTask : Behaviour
{
    public Image? checkImage;
    public Color checkedColor = Color.White;
    public Text? taskText;
    public RectTransform? rectTransform;

    /// <summary>Put before the text: room for the check mark.</summary>
    public string prefix = "      ";
    public string taskString = string.Empty;

    public void SetTask(string text, string postfix)
    {
        taskString = text ?? string.Empty;
        UpdateUI(postfix);
    }

    /// <summary>The label becomes prefix + text + " " + postfix, laid out at once.</summary>
    public void UpdateUI(string postfix)
    {
        if (taskText is not null)
        {
            taskText.text = prefix + taskString + " " + postfix;
        }

        Canvas.ForceUpdateCanvases();
    }

    public void SetChecked(bool value)
    {
        if (checkImage is not null)
        {
            checkImage.color = value ? checkedColor : Color.Clear;
        }
    }
}
