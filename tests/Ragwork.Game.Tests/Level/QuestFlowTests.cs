/*
 * Drives a level through the words it hears and checks where progress shows: the live list of
 * words still needed, the task rows and the log of events. A test builds quests with Q, hands them
 * to Level, runs frames so the level starts, then feeds it words with Say. Words are counted
 * inside Say itself, while moving on to the next quest needs frames to pass. Quests that wait for
 * Never keep a level from running out of quests and winning in the middle of a test.
 */
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

/// <summary>How the level counts the world's words: rows and counters, completion after a delay, step backs, the win.</summary>
public sealed class QuestFlowTests : LevelFixture
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this panel is fresh each time
    /// and in place before the test body creates its level.
    /// </summary>
    private readonly Tasks _tasks;

    public QuestFlowTests() => _tasks = TasksPanel.Build();

    private string Row(int quest) => TasksPanel.Labels(_tasks)[quest];

    [Theory]
    [InlineData("Move", "", "      Walk ", false)]
    [InlineData("Move", "Move", "      Walk ", true)]
    [InlineData("Move,Move,Move", "", "      Walk [0/3]", false)]
    [InlineData("Move,Move,Move", "Move", "      Walk [1/3]", false)]
    [InlineData("Move,Move,Move", "Move,Move", "      Walk [2/3]", false)]
    [InlineData("Move,Move,Move", "Move,Move,Move", "      Walk [3/3]", true)]
    [InlineData("OpenTasks,CloseTasks", "CloseTasks", "      Walk [1/2]", false)]
    [InlineData("OpenTasks,CloseTasks", "CloseTasks,CloseTasks", "      Walk [1/2]", false)] // a word counts as often as it is listed
    [InlineData("Move,Move", "move,Move ,Look", "      Walk [0/2]", false)] // exact, case-sensitive
    public void A_row_counts_its_words_and_the_quest_completes_on_the_last(string needed, string said, string label, bool complete)
    {
        // Next keeps the level going after Walk completes, so the row is read on a running level
        // and not on one that has been won.
        Level(Q("Walk", needed.Split(',')), Q("Next", "Never"));
        Frames();

        // Splitting an empty string would give one empty word, so an empty array is passed
        // instead. In the repeated CloseTasks case the first word uses up the only CloseTasks
        // needed and the second finds nothing to match, which leaves the row at 1 of 2.
        Say(said.Length == 0 ? [] : said.Split(','));

        Assert.Equal(label, Row(0));
        Assert.Equal(complete, EventLines.Contains("questComplete 0"));
    }

    [Fact]
    public void A_level_without_quests_shows_the_win_screen_while_it_starts()
    {
        var level = Level();

        Frames();

        Assert.True(level.completed);
        // The number after win is how many quests were passed: 0 here, 2 in the test with two
        // quests.
        Assert.Equal(["win 0"], EventLines);
        Assert.Null(level.currentQuest);
        Frames(10);
        Assert.Single(Events); // once
    }

    [Fact]
    public void Words_said_while_a_completed_quest_waits_count_for_nothing_and_the_next_starts_after_the_delay()
    {
        var first = Q("First", "Go");
        first.delayOnComplete = 1f;
        var ended = 0;
        first.onEnd.AddListener(() => ended++);
        var level = Level(first, Q("Second", "Go", "Go"), Q("Third", "Never"));
        Frames();

        Say("Go");
        // The word empties the live list at once, but the quest stays current until its delay has
        // run out.
        Assert.Empty(level.actionsToComplete);
        // These frames together stay short of the one-second delay, so the step is still 0 after
        // the loop, and the 20 frames that follow carry it past. onEnd fires with the move to the
        // next quest, not with the last word.
        for (var i = 0; i < 50; i++)
        {
            Say("Go");
            Frames();
        }

        Assert.Equal(0, level.currentStep);
        Assert.Equal(0, ended);
        Frames(20);

        Assert.Equal(1, level.currentStep);
        Assert.Equal(1, ended);
        // Second needs the same word, so a count of 0 of 2 shows that none of the Go words said
        // during the wait was carried over.
        Assert.Equal("      Second [0/2]", Row(1));
        Assert.Equal(["Go", "Go"], level.actionsToComplete);
        Assert.Equal(["questStart 0", "questComplete 0", "questStart 1"], EventLines);
    }

    [Fact]
    public void The_last_quest_completing_shows_the_win_screen_once_and_checks_every_row()
    {
        var level = Level(Q("One", "A"), Q("Two", "B"));
        Frames();

        Say("A");
        Frames(2);
        Say("B");
        Frames(2);
        // Both words belong to quests already finished. After the win they must add neither an
        // event nor a step.
        Say("B", "A");
        Frames(2);

        Assert.True(level.completed);
        Assert.Equal(2, level.currentStep);
        Assert.Equal(["questStart 0", "questComplete 0", "questStart 1", "questComplete 1", "win 2"], EventLines);
        Assert.All(TasksPanel.Rows(_tasks), r => Assert.Equal(Ragwork.Engine.Color.Green, r.checkImage!.color));
    }

    [Fact]
    public void A_word_in_both_lists_counts_and_steps_back_in_the_same_call()
    {
        var carry = Q("Carry", "Drop", "Reach");
        // Drop is one of two words needed and the only one in the step-back list. A single Drop
        // therefore raises the row to 1 of 2 and also empties the step-back list, which sends the
        // level from step 1 to step 0.
        carry.actionsToStepback = ["Drop"];
        var level = Level(Q("Pick", "Grab"), carry, Q("After", "Never"));
        Frames();
        Say("Grab");
        Frames(2);
        Assert.Equal(1, level.currentStep);

        Say("Drop");

        Assert.Equal("      Carry [1/2]", Row(1));
        Assert.Equal(0, level.currentStep);
        Assert.Equal(["Grab"], level.actionsToComplete);
        Assert.Equal(["questStart 0", "questComplete 0", "questStart 1", "stepBack 0", "questStart 0"], EventLines);
    }

    [Fact]
    public void A_word_that_finishes_the_quest_sends_no_step_back_though_the_other_list_empties_too()
    {
        var carry = Q("Carry", "Drop");
        // One Drop empties both lists here. Completion takes precedence, so the level goes on to
        // step 2 instead of back to 0.
        carry.actionsToStepback = ["Drop"];
        var level = Level(Q("Pick", "Grab"), carry, Q("After", "Never"));
        Frames();
        Say("Grab");
        Frames(2);

        Say("Drop");
        Frames(2);

        Assert.Equal(2, level.currentStep);
        Assert.DoesNotContain(Events, e => e.Kind == "stepBack");
    }

    [Fact]
    public void A_step_back_replays_the_previous_quest_from_its_start_with_fresh_lists_and_its_row_stays_checked()
    {
        var pick = Q("Pick", "Grab", "Grab");
        var started = 0;
        pick.onStart.AddListener(() => started++);
        var carry = Q("Carry", "Reach");
        // A step back needs its whole list said: the first Release leaves the level at step 1, the
        // second sends it back.
        carry.actionsToStepback = ["Release", "Release"];
        var level = Level(pick, carry);
        Frames();
        Say("Grab", "Grab");
        Frames(2);

        Say("Release");
        Assert.Equal(1, level.currentStep);
        Say("Release");

        Assert.Equal(0, level.currentStep);
        Assert.Equal(2, started);
        Assert.Equal(["Grab", "Grab"], level.actionsToComplete);
        // The level uses up words from lists of its own. The quests' lists must stay whole, or a
        // replayed quest would start with nothing left to count.
        Assert.Equal(["Grab", "Grab"], pick.actionsToComplete);
        Assert.Equal(["Release", "Release"], carry.actionsToStepback);
        Assert.Equal(Ragwork.Engine.Color.Green, pick.questTask!.checkImage!.color);
        Assert.Equal("      Pick [2/2]", Row(0)); // the row keeps its last count until a word comes
    }

    [Fact]
    public void A_step_back_on_the_first_quest_is_ignored_with_one_log_line()
    {
        var first = Q("First", "Go");
        first.actionsToStepback = ["Back"];
        var level = Level(first, Q("Second", "Never"));
        Frames();

        Say("Back");
        // The first Back used up the live step-back list, so SetTasks loads it again for the
        // second Back to empty. With the direct Stepback call that makes three attempts, which
        // share one log line.
        first.actionsToStepback = ["Back"];
        level.SetTasks(first.actionsToComplete, first.actionsToStepback);
        Say("Back");
        level.Stepback();

        Assert.Equal(0, level.currentStep);
        Assert.Same(first, level.currentQuest);
        Assert.Single(Lines, l => l.Contains("step back on the first quest", StringComparison.Ordinal));
        Assert.DoesNotContain(Events, e => e.Kind == "stepBack");
        // The ignored step backs must not disturb the words still needed, so Go finishes the quest
        // as usual.
        Say("Go");
        Assert.Contains("questComplete 0", EventLines);
    }

    [Fact]
    public void Outside_a_level_words_go_nowhere_but_are_still_announced_to_the_tools()
    {
        Say("Move", "Look");

        Assert.Null(LevelController.Instance);
        Assert.Equal(["Move", "Look"], Actions);
    }

    [Fact]
    public void A_debugging_level_logs_every_word_it_hears()
    {
        var level = Level(Q("Walk", "Move"));
        level.debug = true;
        Frames();

        // Look is not a needed word and is logged all the same, because the log line depends on
        // hearing a word and not on counting it.
        Say("Look", "Move");

        Assert.Contains("[Level Controller]: Look", Lines);
        Assert.Contains("[Level Controller]: Move", Lines);
    }
}
