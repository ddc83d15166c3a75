using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Level;

namespace Ragwork.Content.Scenes;

public sealed partial class WorkshopScene
{
    /// <summary>Seconds between a quest's completion and the next one; the last waits longer before the win panel.</summary>
    public const float QuestDelay = 1f;
    public const float LastQuestDelay = 2f;

    /// <summary>The quests' rows and how-to lines, in playing order.</summary>
    public static readonly (string Row, string Header)[] QuestTexts =
    [
        ("Open the bay door", "Walk into the red button beside the roller door to push it in."),
        ("Get past the barrier", "Push the heavy crate onto the plate: its weight holds the barrier down while you walk through."),
        ("Touch the three pads", "Bump into each of the three teal pads on the hall's walls; the shift clock over the office keys counts them."),
        ("Open the office", "Press the keys in the order chalked on the board by the third pad; a wrong key starts the code over."),
        ("Ride the lift up", "On the lift, walk into the plunger on its post, then walk past the power lever on the post's side to swing it over."),
        ("Power the lab", "Swing the coolant lever over first, then both generator levers, and keep them running until the lab door opens."),
    ];

    private static Quest[] Quests(LevelController level, Dictionary<string, Transform> spawns, Dictionary<string, Checkpoint> checkpoints, Mechanisms m)
    {
        var quests = new[]
        {
            Q(0, ["ActivatorOn"], spawns["Spawn_Start"]),
            Q(1, ["ReachCheckpoint"], null, checkpoints["BarrierCP"]),
            Q(2, ["ActivatorOn"], spawns["Spawn_Barrier"]),
            Q(3, ["ReachCheckpoint"], null, checkpoints["OfficeCP"]),
            Q(4, ["ElevatorOn"], spawns["Spawn_Office"]),
            Q(5, ["ReachCheckpoint"], null, checkpoints["LabCP"]),
        };

        // where the arrow points while a quest has no checkpoint of its own to show
        quests[0].hintTarget.Add(m.BayButton);
        quests[1].questObjects.Add(m.Crate);
        quests[2].hintTarget.AddRange(m.Pads);
        quests[4].hintTarget.Add(m.PowerLever);
        quests[^1].delayOnComplete = LastQuestDelay;

        foreach (var q in quests)
        {
            // every quest opens with its how-to line in the title, and takes its marker away when it ends
            var header = q.taskHeader;
            var quest = q;
            q.onStart.AddListener(() => level.Notification(header));
            q.onEnd.AddListener(quest.HideCheckpoints);
        }

        return quests;
    }

    private static Quest Q(int index, string[] words, Transform? spawn = null, params Checkpoint[] checkpoints) =>
        LevelKit.Quest(QuestTexts[index].Row, QuestTexts[index].Header, words, QuestDelay, spawn, checkpoints);
}
