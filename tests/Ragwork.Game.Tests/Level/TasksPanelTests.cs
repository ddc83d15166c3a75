/*
 * Drives the tasks panel through a running level and reads back its height, colours, scroll offset
 * and reported actions. Start builds the panel before the level and advances it to the wanted
 * quest; the tests then let time pass, because the panel eases towards its targets instead of
 * jumping. Numbers such as row height and opened alpha come from TasksPanel.Build.
 */
using Ragwork.Engine.UI;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

/// <summary>The tasks panel: closed it fits and shows the current row, opened it grows and fades its list in.</summary>
public sealed class TasksPanelTests : LevelFixture
{
    private Tasks _tasks = null!;

    /// <summary>
    /// The eight quests share the word \"Next\", so one Say completes one quest, and the two frames
    /// after it let the next quest start before the word is said again. That keeps current between
    /// 0 and 7.
    /// </summary>
    private LevelController Start(float rowHeight, int current)
    {
        _tasks = TasksPanel.Build(rowHeight);
        var quests = Enumerable.Range(0, 8).Select(i => Q("Task " + i, "Next")).ToArray();
        var level = Level(quests);
        Frames();
        for (var i = 0; i < current; i++)
        {
            Say("Next");
            Frames(2);
        }

        return level;
    }

    private float Height => _tasks.backgroundRectTransform!.sizeDelta.Y;

    /// <summary>
    /// The closed height follows the row: 40 + 46 = 86 and 80 + 46 = 126. The opened height is 496
    /// for both.
    /// </summary>
    [Theory]
    [InlineData(40f, 86f)]
    [InlineData(80f, 126f)]
    public void Closed_the_panel_is_the_current_rows_height_plus_46_and_opened_it_grows_to_496(float rowHeight, float closed)
    {
        Start(rowHeight, 0);

        Loop.RunFor(2f);
        Assert.Equal(closed, Height, 1);

        _tasks.ToggleOpen();
        Loop.RunFor(2f);
        Assert.Equal(496f, Height, 1);

        _tasks.ToggleOpen();
        Loop.RunFor(2f);
        Assert.Equal(closed, Height, 1);
    }

    [Fact]
    public void The_list_fades_in_only_once_the_background_is_nearly_opaque_and_takes_pointers_only_while_open()
    {
        Start(40f, 0);
        Loop.RunFor(1f);
        // 0.72 is nine tenths of the opened colour's alpha of 0.8; the list stays hidden until the
        // background passes it.
        Assert.Equal(0.72f, _tasks.targetAlpha, 3);
        Assert.False(_tasks.scrollviewCanvasGroup!.blocksRaycasts);
        Assert.True(_tasks.scrollCanvasGroup!.alpha < 0.01f);

        _tasks.SetOpen(true);
        var alphas = new List<(float Background, float List)>();
        // Both alphas are sampled as the panel opens, so the moment the list first shows can be
        // set against the background at that moment.
        for (var i = 0; i < 90; i++)
        {
            Frames();
            alphas.Add((_tasks.backgroundImage!.color.a, _tasks.scrollCanvasGroup.alpha));
        }

        Assert.True(_tasks.scrollviewCanvasGroup.blocksRaycasts);
        var firstShown = alphas.FindIndex(a => a.List > 0.001f);
        Assert.True(firstShown > 0, "the list waits for the background");
        Assert.True(alphas[firstShown].Background > _tasks.targetAlpha);
        // The sample before still has to be near the threshold, which catches a list that starts
        // late; 0.02 allows for the background's step between samples.
        Assert.True(alphas[firstShown - 1].Background <= _tasks.targetAlpha + 0.02f);
        Assert.True(alphas[^1].List > 0.95f);
        // SetOpen changes the panel without telling the level, unlike a click.
        Assert.Empty(Actions);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void Closed_the_list_scrolls_to_keep_the_current_row_at_its_top(int current)
    {
        var level = Start(40f, current);
        Assert.Equal(current, level.currentStep);

        Loop.RunFor(3f);

        // rows of 40 one under the other, 16 above the first: the list moves up 40 per row, so
        // that 16 stay above the current one
        Assert.Equal(40f * current, _tasks.scrollContentRectTransform!.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_click_toggles_the_panel_and_tells_the_level_but_a_drag_of_the_list_does_not()
    {
        Start(40f, 0);
        var click = new PointerEventData(-1);

        _tasks.OnPointerClick(click);
        Assert.True(_tasks.isOpened);
        // A drag that begins swallows the next click and no more: the second click leaves the
        // panel open, the third closes it. Three clicks therefore report two actions.
        _tasks.OnBeginDrag(click);
        _tasks.OnPointerClick(click);
        Assert.True(_tasks.isOpened);
        _tasks.OnPointerClick(click);

        Assert.False(_tasks.isOpened);
        Assert.Equal(["OpenTasks", "CloseTasks"], Actions);
    }
}
