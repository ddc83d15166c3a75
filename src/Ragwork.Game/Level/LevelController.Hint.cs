using System.Collections;
using Ragwork.Engine;
using Ragwork.UI;

namespace Ragwork.Level;

// Hint mode: highlighted quest objects, the arrow over the player, texts in the task title.
public sealed partial class LevelController
{
    /// <summary>Hint mode on (value above 0) until the current quest completes, or off.</summary>
    public void SetHint(int value)
    {
        if (value > 0)
        {
            // a finished level has no quest left to hint at
            if (currentQuest is not { } quest)
            {
                return;
            }

            hint = value;
            foreach (var highlight in objectsToHighlight.ToArray())
            {
                highlight.Highlight();
            }

            hintArrowActive = true;
            SetArrowShown(true);
            quest.OnHint();
            return;
        }

        hint = value;

        // each highlight takes itself off the list as it stops
        for (var i = highlightedObjects.Count - 1; i >= 0; i--)
        {
            if (i < highlightedObjects.Count)
            {
                highlightedObjects[i].HighlightStop();
            }
        }

        hintArrowActive = false;
        SetArrowShown(false);
        Interface.Instance?.helpButtonFade?.Open();
    }

    /// <summary>An earned hint lasts for one quest.</summary>
    public void UpdateHintState()
    {
        if (hint == 1)
        {
            SetHint(0);
        }
    }

    /// <summary>Shows a text in the task title while hint mode is on.</summary>
    public void Hint(string hintText)
    {
        if (hint == 0)
        {
            return;
        }

        Notification(hintText);
    }

    /// <summary>Shows a text in the task title whatever the hint mode.</summary>
    public void Notification(string hint)
    {
        LevelTelemetry.Raise("notification", currentStep, hint ?? string.Empty);
        isHinting = true;
        StopRoutine(hintRoutine);
        hintRoutine = StartRoutine(HintRoutine(hint ?? string.Empty));
    }

    private IEnumerator HintRoutine(string text)
    {
        Interface.Instance?.SetTaskTitle(text);
        yield return Wait.Seconds((text.Length / 3.5f) + 1f);
        isHinting = false;
        if (hint <= 0)
        {
            Interface.Instance?.SetTaskTitle(string.Empty);
        }
        else if (currentQuest is { } quest)
        {
            Interface.Instance?.SetTaskTitle(quest.taskHeader);
        }
    }
}
