/*
 * Checks how a saved level is continued. Each test sets the save manager's loading flag and save
 * data before it builds a level, or leaves them alone for a fresh start, then runs frames so that
 * the level can replay the finished quests. The quests made by Told write their events to one
 * shared list along with the mute state, so a single comparison covers both order and silence.
 */
using System.Numerics;
using Ragwork.Audio;
using Ragwork.Engine;
using Ragwork.Game.Tests.Character;
using Ragwork.Level;
using Ragwork.Meta;

namespace Ragwork.Game.Tests.Level;

/// <summary>Continuing a saved level: the finished quests are replayed quietly and the player is put back.</summary>
public sealed class LevelRestoreTests : PlayerLevelFixture
{
    private readonly List<string> _story = [];
    private readonly AudioController _audio;
    public LevelRestoreTests()
    {
        _audio = new GameObject("Audio").AddComponent<AudioController>();
    }

    /// <summary>
    /// The index i only labels the story lines, so it has to match the quest's place in the level
    /// for them to read correctly. Mute is read when the event fires, not when the listener is
    /// added.
    /// </summary>
    private Quest Told(int i, params string[] words)
    {
        var q = Q("Quest " + i, words);
        q.onStart.AddListener(() => _story.Add($"start {i}{Muted()}"));
        q.onComplete.AddListener(() => _story.Add($"complete {i}{Muted()}"));
        q.onEnd.AddListener(() => _story.Add($"end {i}{Muted()}"));
        return q;
    }

    private string Muted() => _audio.mute ? " (muted)" : string.Empty;

    [Fact]
    public void Two_completed_quests_are_replayed_muted_without_counting_words_and_the_player_stands_1_above_the_saved_place()
    {
        var save = SaveManager.Ensure();
        save.loading = true;
        save.saveFile.completedQuests = 2;
        save.saveFile.playerPosition = new Vector3(3, 2, 5);
        save.saveFile.playerRotation = new Vector3(0, 90, 0);
        var third = Told(2, "Go");

        // a word sent while the replay runs must not finish the quest it reaches
        third.onStart.AddListener(() => LevelController.OnAction("Go"));
        var level = Level(Told(0, "A"), Told(1, "B"), third, Told(3, "C"));

        Frames(12);

        // The first start is heard because muting begins after it. From there to the start of
        // quest 2, the one being continued, the events are silent.
        Assert.Equal(["start 0", "complete 0 (muted)", "end 0 (muted)", "start 1 (muted)", "complete 1 (muted)", "end 1 (muted)", "start 2 (muted)"], _story);
        Assert.Equal(["questStart 0", "questComplete 0", "questStart 1", "questComplete 1", "questStart 2"], EventLines);
        Assert.Equal(2, level.currentStep);
        // The word sent from the start listener was not counted, so it is still waiting here.
        // Sending it again below completes the quest.
        Assert.Equal(["Go"], level.actionsToComplete);
        Assert.False(save.loading);
        Assert.False(_audio.mute);
        // Saved height 2 plus 1 gives 3, with x and z unchanged.
        Assert.True(Vector3.Distance(new Vector3(3, 3, 5), Rig.Player.transform.Position) < 1e-4f, $"at {Rig.Player.transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), Rig.Player.transform.EulerAngles) < 1e-3f);

        LevelController.OnAction("Go");
        Assert.Contains("questComplete 2", EventLines);
    }

    [Fact]
    public void A_save_without_a_position_leaves_the_player_where_the_first_quest_put_it()
    {
        var save = SaveManager.Ensure();
        save.loading = true;
        save.saveFile.completedQuests = 1;
        var spawn = new GameObject("Spawn").transform;
        spawn.Position = new Vector3(-4, 1, 2);
        var first = Told(0, "A");
        first.spawnPoint = spawn;
        var level = Level(first, Told(1, "B"));

        Frames(6);

        Assert.Equal(1, level.currentStep);
        Assert.False(save.loading);
        // The half-metre tolerance leaves room for the body to move a little during the six
        // frames.
        Assert.True(Vector3.Distance(spawn.Position, Rig.Player.transform.Position) < 0.5f, $"at {Rig.Player.transform.Position}");
    }

    [Fact]
    public void A_level_started_afresh_counts_words_at_once_and_replays_nothing()
    {
        var level = Level(Told(0, "A"), Told(1, "B"));
        Frames(2);

        LevelController.OnAction("A");

        Assert.Equal(["start 0", "complete 0"], _story);
        Assert.NotNull(SaveManager.Instance);
        Assert.False(SaveManager.Instance!.loading);
        Assert.Equal(0, level.currentStep);
    }
}
