using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>One step of a level: its texts, spawn point, action lists, checkpoints, objects and hint targets.</summary>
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
    }

    public void OnHint()
    {
    }

    public bool QuestObjectIsGrabbed() => false;

    public Transform? GetTarget(int targetIndex) => null;

    public Transform? GetIsGrabbedTarget(int targetIndex) => null;

    public Transform? GetFromList(int index, List<Transform> list) => null;

    public Transform? Nearest(List<Transform> list) => null;

    public void HideCheckpoints()
    {
    }

    public void TaskComplete()
    {
    }

    public void Complete()
    {
    }

    public void End()
    {
    }
}
