using System.Collections;
using Ragwork.Engine;
using Ragwork.Meta;
using Ragwork.UI;

namespace Ragwork.Level;

// Quest stepping and the counting of action words.
public sealed partial class LevelController
{
    /// <summary>Counts one action word against the current quest's two lists.</summary>
    public void Action(string action)
    {
        if (SaveManager.Instance is { loading: true })
        {
            return;
        }

        if (debug)
        {
            Log.Message(LogPrefix + action);
        }

        if (actionsToComplete.Remove(action))
        {
            var quest = currentQuest;
            var total = quest?.actionsToComplete.Count ?? 0;
            var remaining = actionsToComplete.Count;
            quest?.questTask?.UpdateUI(CounterText(total - remaining, total));
            if (remaining > 0)
            {
                quest?.TaskComplete();
            }
            else
            {
                Complete();
            }
        }

        // one word may serve both lists in the same call
        if (actionsToStepBack.Remove(action) && actionsToStepBack.Count == 0)
        {
            Stepback();
        }
    }

    /// <summary>"[done/total]" for a quest of two actions or more, else nothing.</summary>
    private static string CounterText(int done, int total) => total < 2 ? string.Empty : $"[{done}/{total}]";

    /// <summary>Loads a quest's two lists into the working copies; the quest's own lists stay as they are.</summary>
    public void SetTasks(List<string> toComplete, List<string> toStepback)
    {
        actionsToComplete.Clear();
        actionsToComplete.AddRange(toComplete);
        actionsToStepBack.Clear();
        actionsToStepBack.AddRange(toStepback);
    }

    /// <summary>Gives every quest its row in the tasks panel, in playing order, and hides every checkpoint.</summary>
    public void InitTasks()
    {
        var tasks = Tasks.Instance;
        foreach (var quest in quests)
        {
            if (quest is null)
            {
                continue;
            }

            quest.HideCheckpoints();
            quest.questTask = tasks?.AddTask(quest.taskInTasksBar, CounterText(0, quest.actionsToComplete.Count));
        }
    }

    /// <summary>Starts the quest at <see cref="currentStep"/>; past the last one this shows the win screen.</summary>
    public void NextQuest()
    {
        objectsToHighlight.Clear();
        if (currentQuest is not { } quest)
        {
            return;
        }

        LevelTelemetry.Raise("questStart", currentStep);
        quest.StartQuest();
        if (hint > 0)
        {
            quest.OnHint();
        }
    }

    /// <summary>Completes the current quest; after its delay the next one starts. A running completion starts over.</summary>
    public void Complete()
    {
        if (currentQuest is null)
        {
            return;
        }

        StopRoutine(completeRoutine);
        completeRoutine = StartRoutine(CompleteRoutine());
    }

    private IEnumerator CompleteRoutine()
    {
        var quest = currentQuest;
        CompleteCurrent();
        UpdateHintState();
        yield return Wait.Seconds(quest?.delayOnComplete ?? 0f);

        // read again: a step back or a level event may have moved on meanwhile
        if (currentQuest is { } current)
        {
            current.End();
            currentStep += 1;
            NextQuest();
        }
    }

    private void CompleteCurrent()
    {
        if (currentQuest is { } quest)
        {
            quest.Complete();
            LevelTelemetry.Raise("questComplete", currentStep);
        }
    }

    /// <summary>Sends the level back to the previous quest, which starts over; only while the current one is unfinished.</summary>
    public void Stepback()
    {
        if (actionsToComplete.Count == 0)
        {
            return;
        }

        if (currentStep <= 0)
        {
            // the first quest has nothing before it to return to
            if (!_firstStepBackLogged)
            {
                _firstStepBackLogged = true;
                Log.Warning(LogPrefix + "a step back on the first quest is ignored");
            }

            return;
        }

        currentStep -= 1;
        LevelTelemetry.Raise("stepBack", currentStep);
        NextQuest();
    }

    /// <summary>The level is won: its map is completed (prizes paid, save emptied, the next map remembered) and the win panel shows.</summary>
    public void ShowWinScreen()
    {
        MapsManager.Instance?.playingMap?.Complete();
        LevelTelemetry.Raise("win", currentStep);
        Interface.Instance?.ShowWinScreen();
    }
}
