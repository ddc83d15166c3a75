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
    public string prefix = "      ";
    public string taskString = string.Empty;

    public void SetTask(string text, string postfix)
    {
    }

    public void UpdateUI(string postfix)
    {
    }

    public void SetChecked(bool value)
    {
    }
}
