using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.UI;

namespace Ragwork.Level;

/// <summary>
/// One step of a level: its texts, spawn point, action lists, checkpoints, objects and hint
/// targets. A plain record that the level controller starts, completes and ends; its operations
/// act on the running level.
/// </summary>
public sealed class Quest
{
    public string taskInTasksBar = string.Empty;
    public string taskHeader = string.Empty;
    public Transform? spawnPoint;
    public LevelEvent onStart = new();
    public LevelEvent onComplete = new();
    public float delayOnComplete;
    public LevelEvent onEnd = new();
    public LevelEvent onGrabQuestItem = new();
    public LevelEvent onReleaseQuestItem = new();
    public List<Checkpoint> checkpoints = [];
    public List<string> actionsToComplete = [];
    public List<string> actionsToStepback = [];
    public QuestTask? questTask;
    public int currentCheckpoint;
    public Transform? currentTarget;
    public List<GameObject> questObjects = [];
    public List<Transform> hintTarget = [];
    public List<Transform> isGrabbedHintTarget = [];

    public void StartQuest()
    {
        if (LevelController.Instance is not { } level)
        {
            return;
        }

        if (spawnPoint is not null)
        {
            // the first quest places the player; a later one only moves the spawn point
            if (level.currentStep == 0)
            {
                level.SpawnPlayerAt(spawnPoint);
            }
            else
            {
                level.SetSpawnPoint(spawnPoint);
            }
        }

        currentCheckpoint = 0;
        if (!level.isHinting && level.hint > 0)
        {
            level.Hint(taskHeader);
        }

        onStart.Invoke();
        level.SetTasks(actionsToComplete, actionsToStepback);
        if (checkpoints.Count > 0)
        {
            ShowCheckpoint(0);
        }

        if (isGrabbedHintTarget.Count > 0 && QuestObjectIsGrabbed())
        {
            GetFromList(0, isGrabbedHintTarget);
            onGrabQuestItem.Invoke();
        }
        else
        {
            GetFromList(0, hintTarget);
        }
    }

    /// <summary>Shows the header in the task title while hint mode is on, and makes every quest object glow.</summary>
    public void OnHint()
    {
        if (LevelController.Instance is { hint: > 0 })
        {
            Interface.Instance?.SetTaskTitle(taskHeader);
        }

        foreach (var obj in questObjects)
        {
            if (obj is null || obj.IsDestroyed)
            {
                continue;
            }

            var highlight = obj.GetComponent<ObjectHighlight>() ?? obj.AddComponent<ObjectHighlight>();
            highlight.Highlight();
        }
    }

    /// <summary>The player holds the first quest object (later ones are not looked at).</summary>
    public bool QuestObjectIsGrabbed() =>
        questObjects.Count > 0 && questObjects[0] is { IsDestroyed: false } first && Player.instance is { } player && player.IsGrabbed(first);

    public Transform? GetTarget(int targetIndex) => GetFromList(targetIndex, hintTarget);

    public Transform? GetIsGrabbedTarget(int targetIndex) => GetFromList(targetIndex, isGrabbedHintTarget);

    /// <summary>
    /// Picks the hint target: −1 the nearest entry whose object is active, none when there is
    /// none; an index inside the list that entry; an index outside it leaves the target as it was.
    /// </summary>
    public Transform? GetFromList(int index, List<Transform> list)
    {
        if (index == -1)
        {
            var candidates = new List<Transform>(list.Count);
            foreach (var t in list)
            {
                if (t is { IsDestroyed: false } && t.gameObject.ActiveSelf && t.gameObject.ActiveInHierarchy)
                {
                    candidates.Add(t);
                }
            }

            currentTarget = Nearest(candidates);
        }
        else if (index >= 0 && index < list.Count)
        {
            currentTarget = list[index];
        }

        return currentTarget;
    }

    /// <summary>The entry nearest the player's root; the earlier of equal ones; none for an empty list.</summary>
    public Transform? Nearest(List<Transform> list)
    {
        var from = Player.instance is { IsDestroyed: false } player ? player.transform.Position : Vector3.Zero;
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var t in list)
        {
            if (t is null)
            {
                continue;
            }

            var d = Vector3.Distance(from, t.Position);
            if (d < bestDistance)
            {
                best = t;
                bestDistance = d;
            }
        }

        return best;
    }

    public void HideCheckpoints()
    {
        foreach (var checkpoint in checkpoints)
        {
            if (checkpoint is null || checkpoint.IsDestroyed)
            {
                Log.Message("checkpoint is null");
                continue;
            }

            checkpoint.gameObject.SetActive(false);
        }
    }

    /// <summary>After a counted action that does not finish the quest: the next checkpoint shows (the previous one stays).</summary>
    public void TaskComplete()
    {
        currentCheckpoint += 1;
        if (checkpoints.Count > 0 && currentCheckpoint < checkpoints.Count)
        {
            ShowCheckpoint(currentCheckpoint);
        }
    }

    private void ShowCheckpoint(int index)
    {
        if (checkpoints[index] is not { IsDestroyed: false } checkpoint)
        {
            Log.Message("checkpoint is null");
            return;
        }

        hintTarget.Clear();
        hintTarget.Add(checkpoint.transform);
        checkpoint.gameObject.SetActive(true);
    }

    public void Complete()
    {
        onComplete.Invoke();
        if (LevelController.Instance is not { isHinting: true })
        {
            Interface.Instance?.HideTaskTitle();
        }

        questTask?.SetChecked(true);
    }

    public void End() => onEnd.Invoke();
}
