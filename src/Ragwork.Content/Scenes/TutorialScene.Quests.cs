/*
 * Builds the tutorial's ordered quest list and words its instructions with the player's current
 * keys. Build calls Quests once the spawns, checkpoints, pad, crate and cut-scene camera exist,
 * and hands the array to the controller while that is still inactive. Rows are made through Q,
 * then some are completed by index with crate hints, the lava view and a longer last delay. A
 * final pass makes each quest announce its own header on start. Order is therefore part of the
 * contract: indices here, and the stone spawner's addToQuest, point at fixed rows.
 */
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Input;
using Ragwork.Level;

namespace Ragwork.Content.Scenes;

public sealed partial class TutorialScene
{
    /// <summary>Seconds between a quest's completion and the next one; the last waits longer before the win panel.</summary>
    public const float QuestDelay = 1f;
    public const float LastQuestDelay = 2f;

    /// <summary>How long the lava is shown when the bridge quest begins (s).</summary>
    public const float LavaShowTime = 3f;

    /// <summary>
    /// Spawn and checkpoint names must match the SpawnPoints and Checkpoints tables exactly, since
    /// a missing dictionary key throws while the scene is being built.
    /// </summary>
    private static Quest[] Quests(LevelController level, Dictionary<string, Transform> spawns, Dictionary<string, Checkpoint> checkpoints, Checkpoint pad, GameObject crate, CutSceneCamera cut)
    {
        // Key labels are read once and baked into the strings below, so a key rebound later does
        // not change these texts.
        var k = new KeyNames(ControlBindings.Current);
        // Inserting or moving a row shifts the positions used below (5, 6 and 10) and the 9 that
        // AddStones gives its spawner for the stones row.
        var quests = new[]
        {
            Q("Walk around", $"Walk with {k.Move}, the arrow keys or the on-screen stick.", ["Move", "Move", "Move", "Move"], spawns["Spawn_Start"]),
            Q("Look around", "Look around: move the mouse with its right button held, or drag the screen.", ["Look", "Look", "Look", "Look"]),
            Q("Open and close the task list", $"Press {k.Tasks} or click the task list (top left) to open it, then again to close it.", ["OpenTasks", "CloseTasks"]),
            Q("Walk to the glowing marker", $"Walk with {k.Move} or the stick to the glowing marker ahead.", ["ReachCheckpoint"], null, checkpoints["CP_Walk"]),
            Q("Jump onto the block", $"Walk up to the block and press {k.Jump} or the arrow button to jump onto it.", ["ReachCheckpoint"], spawns["Spawn_Block"], checkpoints["CP_Jump"]),
            Q("Pick up the crate", $"Look down at the crate, then hold {k.Hands} (both-hands button) and move the mouse down until the hands take it.", ["Grab_Crate"]),
            Q("Carry the crate to the pad", $"Look up, raise the hands a little (hold {k.Hands} or the both-hands button, mouse up) and carry the crate onto the glowing pad.", ["QuestObjectReachCheckpoint"], null, pad),
            Q("Reach out with both hands, then lower them", $"Tap {k.Hands} (both-hands button) to reach out with both hands, then tap again to lower them.", ["RestHands"], spawns["Spawn_Wall"]),
            Q("Climb onto the ledge", $"Hold {k.Hands} and move the mouse up, walk into the wall, lower the hands onto it, look down and push on; on top, tap {k.Hands}.", ["ReachCheckpoint"], null, checkpoints["CP_Ledge"]),
            Q("Collect the glowing stones", $"Look down, hold {k.Hands} (both-hands button) and move the mouse down to put both hands out low, then walk into each glowing stone.", ["Grab_Stone_0", "Grab_Stone_1", "Grab_Stone_2"], spawns["Spawn_Terrace"]),
            Q("Cross the lava bridge", $"Cross on the narrow bridge with {k.Move} or the stick, keeping to its middle.", ["ReachCheckpoint"], spawns["Spawn_Bridge"], checkpoints["CP_Bridge"]),
            Q("Walk the ridge to the finish", $"Walk the narrow ridge with {k.Move} or the stick to the flag on the finish island.", ["ReachCheckpoint", "ReachCheckpoint"], spawns["Spawn_Ridge"], checkpoints["CP_Ridge"], checkpoints["CP_Finish"]),
        };

        // the crate is both quests' object; picked up, the pad is where it goes
        quests[5].questObjects.Add(crate);
        quests[5].hintTarget.Add(crate.transform);
        quests[6].questObjects.Add(crate);
        // Drops any target set while the row was built, leaving the crate as the one entry in
        // hintTarget; the pad goes into the separate grabbed list.
        quests[6].hintTarget.Clear();
        quests[6].hintTarget.Add(crate.transform);
        quests[6].isGrabbedHintTarget.Add(pad.transform);
        quests[6].actionsToStepback.Add("Release_Crate");
        quests[6].onComplete.AddListener(() => pad.SetObjectActive(pad.gameObject));

        // Row 10 is the lava bridge, so the view over the lava comes up as that quest starts.
        quests[10].onStart.AddListener(() => cut.Enable(LavaShowTime));
        // Counted from the end, so it still lands on the final row if the list grows; it replaces
        // the QuestDelay that Q passed.
        quests[^1].delayOnComplete = LastQuestDelay;

        // every quest opens with its how-to line in the title
        foreach (var q in quests)
        {
            // The listener keeps this string, so a later change to taskHeader would not reach the
            // notification.
            var header = q.taskHeader;
            q.onStart.AddListener(() => level.Notification(header));
        }

        return quests;
    }

    /// <summary>
    /// Rows with a checkpoint but no spawn must pass null explicitly, because spawn comes before
    /// the params array; rows without checkpoints pass an empty array.
    /// </summary>
    private static Quest Q(string row, string header, string[] words, Transform? spawn = null, params Checkpoint[] checkpoints) =>
        LevelKit.Quest(row, header, words, QuestDelay, spawn, checkpoints);

    /// <summary>The player's keys as the texts name them, from the bindings in effect when the level is built.</summary>
    private sealed class KeyNames(InputBindings table)
    {
        // one word ("WASD"), so a wrapping title never breaks the four keys apart
        public string Move { get; } = MoveKeys(new[] { GameControls.MoveForward, GameControls.MoveLeft, GameControls.MoveBack, GameControls.MoveRight }.Select(a => Label(table, a)).ToArray());

        public string Jump { get; } = Label(table, ControlNames.Jump);

        public string Rest { get; } = Label(table, ControlNames.Rest);

        public string LeftHand { get; } = Label(table, ControlNames.LeftHand);

        public string RightHand { get; } = Label(table, ControlNames.RightHand);

        public string Hands { get; } = Label(table, ControlNames.Hands);

        public string Tasks { get; } = Label(table, ControlNames.Tasks);

        /// <summary>
        /// One longer label is enough to bring in the separators: W, A, S, D gives "WASD", while W,
        /// A, S, Left gives "W/A/S/Left".
        /// </summary>
        private static string MoveKeys(string[] labels) => string.Join(labels.All(l => l.Length == 1) ? string.Empty : "/", labels);

        /// <summary>
        /// Falls back to the default binding only when the table has no entry for the action; an
        /// entry that exists is used as it is, and Key.None is labelled when neither has one.
        /// </summary>
        private static string Label(InputBindings table, string action) =>
            Keys.Label((table.Find(action) ?? GameControls.Defaults.Find(action))?.Key ?? Key.None);
    }
}
