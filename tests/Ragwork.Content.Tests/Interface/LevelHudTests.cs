/*
 * Builds a small level with its interface and plays it without a window, checking the task list,
 * help, respawn, the win panel, the look area, the hand bars and the layout. The constructor
 * registers a title scene and a level scene and loads the level; the scene builders, GameEvents
 * and LevelTelemetry fill the lists that the tests read. Tap sends a pointer through the event
 * system and Press works a named control, and both run the frames needed for an answer.
 * Preferences, the events and the on-screen mode are static, so Dispose undoes what was set on
 * them.
 */
using System.Numerics;
using System.Reflection;
using Ragwork.Content.Interface;
using Ragwork.Content.Interface.Level;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.Storage;
using Ragwork.Engine.UI;
using Ragwork.Input;
using Ragwork.Level;
using Ragwork.UI;

namespace Ragwork.Content.Tests.Interface;

/// <summary>
/// The level interface headless: what it hands the interface, and its buttons pressed as a
/// player (or the runner's tap) does: a pointer pressed and released at a button's centre,
/// through the event system, so a hidden, greyed or covered button does not react.
/// </summary>
public sealed class LevelHudTests : IDisposable
{
    /// <summary>
    /// One pointer id for all touches, so that a press, its moves and its release belong to the
    /// same gesture.
    /// </summary>
    private const int Finger = 5;

    private readonly GameLoop _loop = new();
    private readonly List<string> _actions = [];
    private readonly List<(string Kind, int Step)> _events = [];
    private readonly List<string> _built = [];

    /// <summary>
    /// The handlers are attached and the scenes registered before the level loads, so whatever the
    /// build sends is recorded too. The three frames after it let the level fill the interface.
    /// </summary>
    public LevelHudTests()
    {
        Screen.SetSize(1280, 720);
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        GameEvents.ActionSent += _actions.Add;
        LevelTelemetry.Raised += OnRaised;
        _loop.Scenes.Register("title", _ => _built.Add("title"));
        _loop.Scenes.Register("level", _ => BuildLevel());
        _loop.Scenes.LoadSceneNow("level");
        Frames(3);
    }

    public void Dispose()
    {
        // This makes a new delegate, but delegates are equal when target and method are the same,
        // so it removes the one the constructor added.
        GameEvents.ActionSent -= _actions.Add;
        LevelTelemetry.Raised -= OnRaised;
        _loop.Dispose();
        OnScreenVisibility.Mode = OnScreenMode.Auto;
        Preferences.ResetDefaults();
    }

    /// <summary>
    /// Looked up on each use, because a restart builds a new interface and a kept reference would
    /// point at the destroyed one.
    /// </summary>
    private static Ragwork.UI.Interface Hud => Ragwork.UI.Interface.Instance!;

    private void OnRaised(string kind, int step, string? name) => _events.Add((kind, step));

    /// <summary>Three quests with nothing to place: a count, one word, and the end.</summary>
    private void BuildLevel()
    {
        // Each build adds its scene's name, so the list gives the order of loads and its first
        // entry is the constructor's own load.
        _built.Add("level");
        LevelHud.Create();
        var spawn = new GameObject("Spawn").transform;
        var level = new GameObject("Level").AddComponent<LevelController>();
        // The two equal actions give the first quest a count, shown as [0/2]; a quest with a
        // single action shows none.
        level.quests =
        [
            new Quest { taskInTasksBar = "Walk around", taskHeader = "Move with WASD.", actionsToComplete = ["Move", "Move"], spawnPoint = spawn },
            new Quest { taskInTasksBar = "Jump", taskHeader = "Press Space to jump.", actionsToComplete = ["Jump"] },
            new Quest { taskInTasksBar = "Finish", actionsToComplete = ["Finish"] },
        ];
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _loop.RunFrame(1f / 60f);
        }
    }

    /// <summary>Window point (origin top left) at an element's centre.</summary>
    private static Vector2 Centre(RectTransform rt)
    {
        // Transformed points have y growing upwards and pointers have it growing downwards, so y
        // is flipped: on a screen 720 high, a centre at 700 becomes 20.
        var p = rt.TransformPoint(rt.rect.center);
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    private void Tap(Component target)
    {
        // The point is taken once, before the press, so the release lands on the same spot even if
        // the press makes the element move.
        var at = Centre(target.GetComponent<RectTransform>()!);
        Pointers.Set(Finger, at, true);
        Frames(1);
        Pointers.Set(Finger, at, false);
        Frames(2);
    }

    private void Press(string control)
    {
        // Skips the pointer and works the control itself, for one frame down and one frame up.
        VirtualInput.SetButton(control, true);
        Frames(1);
        VirtualInput.SetButton(control, false);
        Frames(1);
    }

    [Fact]
    public void Every_part_the_interface_drives_is_handed_to_it()
    {
        var hud = Hud;
        // Reflection covers fields added to the interface later as well. Value types and Routine
        // fields are passed over, and an empty array counts as unset just as null does.
        var unset = typeof(Ragwork.UI.Interface).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(Routine))
            .Where(f => f.GetValue(hud) is null or Array { Length: 0 })
            .Select(f => f.Name)
            .ToList();
        Assert.Empty(unset);

        var buttons = typeof(InterfaceButtons).GetFields().Select(f => (f.Name, Button: (InterfaceButton?)f.GetValue(hud.interfaceButtons))).ToList();
        Assert.Equal(8, buttons.Count);
        Assert.All(buttons, b => Assert.NotNull(b.Button));
        // Two fields given the same button would leave fewer than 8 distinct ones.
        Assert.Equal(8, buttons.Select(b => b.Button).Distinct().Count());

        var win = hud.levelComplete!;
        Assert.All(new object?[] { win.fade, win.restartButton, win.nextButton, win.titleButton }, Assert.NotNull);

        // the panel and its row template, as the level fills them
        var tasks = Tasks.Instance!;
        Assert.Same(tasks, hud.interfaceButtons.tasks!.GetComponent<Tasks>());
        Assert.All(new object?[] { tasks.backgroundImage, tasks.backgroundRectTransform, tasks.tasksParent, tasks.questTaskTemplate, tasks.scrollRect, tasks.scrollContentRectTransform, tasks.scrollCanvasGroup, tasks.scrollviewCanvasGroup }, Assert.NotNull);
        var row = tasks.questTaskTemplate!;
        Assert.All(new object?[] { row.checkImage, row.taskText, row.rectTransform }, Assert.NotNull);

        // the bars and the hold icons are the hands' own
        Assert.NotSame(hud.leftHandBar!.cheker, hud.rightHandBar!.cheker);
        Assert.Empty(hud.leftHoldImages.Intersect(hud.rightHoldImages));
    }

    [Fact]
    public void The_hud_draws_above_the_game_and_under_the_pause_menu_with_the_black_over_the_rest_of_it()
    {
        var canvas = Hud.GetComponent<Canvas>()!;
        // At least 1, and below the pause menu's order, so that the menu covers the interface.
        Assert.InRange(canvas.sortingOrder, 1, PauseMenu.SortingOrder - 1);

        // children draw in order: the black comes after the controls, the tasks and the title
        var order = canvas.transform.Children.Select(c => c.gameObject).ToList();
        // IndexOf gives -1 for an object that is not a direct child of the canvas; if the black
        // were moved deeper, both comparisons below would fail.
        var black = order.IndexOf(Hud.blackFade!.gameObject);
        Assert.True(black > order.IndexOf(Hud.playerUI!.gameObject));
        // The title sits one level down, so its parent is what takes a place in the canvas's
        // order.
        Assert.True(black > order.IndexOf(Hud.taskTitleRectTransform!.transform.parent!.gameObject));
        Assert.True(Hud.playerUI.transform.IsChildOf(canvas.transform));
        Assert.True(Tasks.Instance!.transform.IsChildOf(Hud.playerUI.transform));
        Assert.Equal(0f, Hud.blackFade.alpha);
        Assert.Equal(0f, Hud.taskTitleCanvasGroup!.alpha);
    }

    [Fact]
    public void The_level_fills_the_list_and_a_tap_or_the_task_key_opens_and_closes_it()
    {
        var tasks = Tasks.Instance!;
        var rows = tasks.tasksParent!.GetComponentsInChildren<QuestTask>();
        // The text keeps its six leading spaces, and the quests without a count still end in the
        // space that comes before one.
        Assert.Equal(["      Walk around [0/2]", "      Jump ", "      Finish "], rows.Select(r => r.taskText!.text));

        Tap(tasks);
        Assert.True(tasks.isOpened);
        // The panel also reports itself as an action, and the newest entry tells opening from
        // closing.
        Assert.Equal("OpenTasks", _actions[^1]);
        Tap(tasks);
        Assert.False(tasks.isOpened);
        Assert.Equal("CloseTasks", _actions[^1]);

        Press(ControlNames.Tasks);
        Assert.True(tasks.isOpened);
        Press(ControlNames.Tasks);
        Assert.False(tasks.isOpened);

        // a cut scene hides the layer: neither pointer nor key reach the panel
        Hud.SetPlayerUI(false);
        Tap(tasks);
        Press(ControlNames.Tasks);
        Assert.False(tasks.isOpened);
        Hud.SetPlayerUI(true);

        // nor under the win panel, whose dim sheet keeps the pointer off it too
        Hud.ShowWinScreen();
        // Sixty frames are one second of game time, enough for the fade to end; tapping sooner
        // would test the fade and not the open panel.
        Frames(60);
        Tap(tasks);
        Press(ControlNames.Tasks);
        Assert.False(tasks.isOpened);
        Hud.levelComplete!.fade!.Close();
        Frames(60);

        // The button's state rules its key too: disabled, the key does nothing, and in
        // ActiveWithoutHighlight it works again.
        Hud.interfaceButtons.tasks!.SetState(ButtonState.Disable);
        Press(ControlNames.Tasks);
        Assert.False(tasks.isOpened);
        Hud.interfaceButtons.tasks.SetState(ButtonState.ActiveWithoutHighlight);
        Press(ControlNames.Tasks);
        Assert.True(tasks.isOpened);
    }

    [Fact]
    public void A_drag_along_the_open_list_scrolls_it_and_leaves_it_open()
    {
        var tasks = Tasks.Instance!;
        Tap(tasks);
        Frames(60);
        var from = Centre(tasks.scrollRect!.rectTransform);
        Pointers.Set(Finger, from, true);
        Frames(1);
        // Ten moves of 6 pixels, one a frame, go 60 pixels up the window. Spread over frames they
        // read as a drag, where one jump could pass between two looks at the pointer.
        for (var i = 1; i <= 10; i++)
        {
            Pointers.Set(Finger, from - new Vector2(0f, 6f * i), true);
            Frames(1);
        }

        Pointers.Set(Finger, from - new Vector2(0f, 60f), false);
        Frames(2);
        Assert.True(tasks.isOpened);
        // The last action about the list is still OpenTasks, so the release was not taken for a
        // tap, which would have sent CloseTasks.
        Assert.Equal("OpenTasks", _actions.Last(a => a.EndsWith("Tasks", StringComparison.Ordinal)));
    }

    [Fact]
    public void Help_asks_the_level_for_its_hint_and_goes_away_and_its_key_does_the_same()
    {
        var help = Hud.interfaceButtons.help!;
        Tap(help);
        Assert.Equal(1, LevelController.Instance!.hint);
        Frames(60);
        // Invisible is not enough: the next check makes sure that the faded button no longer
        // catches pointers.
        Assert.Equal(0f, Hud.helpButtonFade!.canvasGroup.alpha);
        Assert.False(CanvasGroup.ReachableByPointer(help.gameObject));

        // gone, it takes neither a tap nor the key
        LevelController.Instance.hint = 0;
        Tap(help);
        Press(ControlNames.Help);
        Assert.Equal(0, LevelController.Instance.hint);

        // Ending the hint brings the button back, and after the fade its key asks for a hint
        // again.
        Hud.StopHint();
        Frames(60);
        Press(ControlNames.Help);
        Assert.Equal(1, LevelController.Instance.hint);
    }

    [Fact]
    public void The_respawn_button_respawns_the_player_through_the_level()
    {
        Tap(Hud.respawnButton!);
        // The recorded event is the proof here, since the test level sets up no character whose
        // position could be compared.
        Assert.Contains(("respawn", 0), _events);
    }

    [Fact]
    public void The_win_panel_takes_no_tap_until_shown_then_its_buttons_restart_or_leave_the_level()
    {
        var win = Hud.levelComplete!;
        // The panel is there but not shown, so the tap must do nothing and the constructor's load
        // stays the only one.
        Tap(win.restartButton!);
        Assert.Equal(["level"], _built);

        // a panel opening for the first time takes pointers once fully in
        Hud.ShowWinScreen();
        Frames(60);
        Tap(win.restartButton!);
        Frames(2);
        Assert.Equal(["level", "level"], _built);

        // the level built anew, with its own interface
        win = Hud.levelComplete!;
        Hud.ShowWinScreen();
        Frames(60);
        Tap(win.nextButton!);
        Frames(2);
        Assert.Equal("title", _built[^1]);
    }

    [Theory]
    [InlineData(0, "title")] // Next leads on: to the title while the tutorial is the only map
    [InlineData(1, "level")] // Restart
    [InlineData(2, "title")] // Back to title
    public void The_win_panel_answers_the_keys_as_the_pause_menu_does(int downs, string loads)
    {
        Hud.ShowWinScreen();
        Frames(30);

        // the first push shows the ring where it is, on the first button; each further one moves it down
        for (var i = 0; i <= downs; i++)
        {
            // There are downs + 1 pushes: with downs at 1, the first shows the ring on Next and
            // the second moves it to Restart. The axis rests at 0 for a frame in between so that
            // each push counts as a new one.
            VirtualInput.SetAxis(ControlNames.Vertical, -1f);
            Frames(1);
            VirtualInput.SetAxis(ControlNames.Vertical, 0f);
            Frames(1);
        }

        Press(MenuFocus.SubmitControl);
        Frames(2);
        // The first "level" is the constructor's load, and the second entry is what the chosen
        // button loaded.
        Assert.Equal(["level", loads], _built);
    }

    [Fact]
    public void A_drag_on_the_look_area_turns_the_view_and_with_the_controls_hidden_the_press_goes_to_the_free_screen()
    {
        var middle = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
        // Takes out any drag gathered so far, so that the amount read at the end comes from this
        // gesture alone.
        VirtualInput.TakeLookDrag();
        Pointers.Set(Finger, middle, true);
        Frames(1);
        Assert.True(EventSystem.IsPointerOverUI(Finger));
        for (var i = 1; i <= 5; i++)
        {
            // right and up, in window pixels with y down
            Pointers.Set(Finger, middle + new Vector2(8f * i, -4f * i), true);
            Frames(1);
        }

        // Released where the last move ended, at 40 right and 20 up, so the release adds no
        // movement.
        Pointers.Set(Finger, middle + new Vector2(40f, -20f), false);
        Frames(1);
        var look = VirtualInput.TakeLookDrag();
        // The drag is counted in units of a screen 1080 high. At 720 the scale is 1.5, so 40
        // pixels read as 60 and -20 as -30.
        var scale = 1080f / Screen.Height;
        Assert.Equal(40f * scale, look.X, 0.5f);
        Assert.Equal(-20f * scale, look.Y, 0.5f);

        OnScreenVisibility.Mode = OnScreenMode.Never;
        Frames(1);
        Pointers.Set(Finger, middle, true);
        Frames(1);
        // At the same point the press no longer meets the interface, since the look area is hidden
        // along with the controls.
        Assert.False(EventSystem.IsPointerOverUI(Finger));
        Pointers.Set(Finger, middle, false);
        Frames(1);
    }

    [Fact]
    public void The_input_shows_the_hands_on_the_bars_beside_their_buttons_and_a_holding_hand_closes_its_icon()
    {
        Assert.Same(Hud, InputManager.handBars);
        Hud.SetHands(1f, 0f, false, false);
        Frames(1);
        // The height of the marker's pivot above the bar's own pivot: positive is up, and 0 is the
        // middle.
        float Rise(Bar bar) => bar.cheker!.TransformPoint(Vector2.Zero).Y - bar.GetComponent<RectTransform>()!.TransformPoint(Vector2.Zero).Y;
        Assert.True(Rise(Hud.leftHandBar!) > 20f, "a raised left arm puts its marker high");
        Assert.True(Rise(Hud.rightHandBar!) < -20f, "a lowered right arm puts its marker low");
        Assert.Equal(0f, Rise(Hud.handsBar!), 0.5f);

        // a bar stands on the outer side of its own button
        float Across(Bar bar) => bar.GetComponent<RectTransform>()!.TransformPoint(Vector2.Zero).X - bar.transform.parent!.GetComponent<RectTransform>()!.TransformPoint(Vector2.Zero).X;
        // Measured from the button that is the bar's parent: left of it is negative, right of it
        // is positive.
        Assert.True(Across(Hud.leftHandBar!) < 0f && Across(Hud.rightHandBar!) > 0f);

        Hud.SetLeftHandHold(true);
        Assert.All(Hud.leftHoldImages, go => Assert.True(go.ActiveInHierarchy));
        // The left hand's open and holding images swap, while the right hand's two sets must stay
        // as they were.
        Assert.All(Hud.leftHandImages, go => Assert.False(go.ActiveSelf));
        Assert.All(Hud.rightHoldImages, go => Assert.False(go.ActiveSelf));
        Assert.All(Hud.rightHandImages, go => Assert.True(go.ActiveSelf));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1680, 1050)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_title_keeps_clear_of_the_tasks_card_and_the_corner_buttons_on_any_screen(int width, int height)
    {
        Screen.SetSize(width, height);
        Frames(2);
        // A short, a middling and a long text, because the title's box changes with its words and
        // the long one is the likeliest to reach its neighbours.
        foreach (var text in new[] { "Jump!", "Walk with W A S D, the arrow keys or the on-screen stick.", "Hold Q, E or F to reach out; move the mouse up or down while holding to aim the arm, then let go to drop." })
        {
            Hud.SetTaskTitle(text);
            // A second and a half for the title to come in and settle before it is measured.
            Frames(90);
            var title = Rect(Hud.taskTitleRectTransform!);
            Assert.True(title.xMin >= 0f && title.xMax <= width && title.yMin >= 0f, $"{text}: on screen, {title}");
            Assert.Equal(width * 0.5f, title.center.X, 2f);
            foreach (var other in new RectTransform[] { Tasks.Instance!.backgroundRectTransform!, Hud.interfaceButtons.help!.GetComponent<RectTransform>()!, Hud.respawnButton!.rectTransform })
            {
                var box = Rect(other);
                Assert.False(title.Overlaps(box), $"{text} at {width}×{height}: {title} over {other.name} {box}");
            }

            // never more than a short paragraph
            Assert.True(title.height < height * 0.3f, $"{text}: {title.height} high");
        }
    }

    private static Rect Rect(RectTransform rt)
    {
        // Two opposite corners are transformed and then sorted by the minimum and maximum below,
        // so the box stays valid even if a transform mirrors it. The y axis is not flipped, as
        // these boxes are compared only with each other and with the screen's edges.
        var a = rt.TransformPoint(rt.rect.min);
        var b = rt.TransformPoint(rt.rect.max);
        // The type needs its namespace here, because a plain Rect inside this class means the
        // method.
        return Engine.UI.Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    [Fact]
    public void A_level_frame_with_the_hands_reaching_and_aiming_allocates_nothing_once_warm()
    {
        // The level as built has no reader for the hands, so one is added; without it the presses
        // below would go unread.
        new GameObject("Character").AddComponent<InputManager>();
        VirtualInput.SetDragAxis(ControlNames.LeftHandY, 0f);
        Frames(2);

        // taps toggle the reach and drags aim the arm: every path once first
        var before = 0L;
        for (var pass = 0; pass < 2; pass++)
        {
            // Taken anew at the start of each pass, so only the second is measured. The first pass
            // runs the same 120 frames to get one-time costs such as compiling and growing lists
            // out of the way.
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 120; i++)
            {
                // Five frames down and five up make 12 presses a pass. The drag changes every 20
                // frames, so presses fall both on a still arm and on a moving one.
                VirtualInput.SetButton(ControlNames.LeftHand, i % 10 < 5);
                VirtualInput.SetDragAxis(ControlNames.LeftHandY, i % 40 < 20 ? 0f : 3f);
                Frames(1);
            }
        }

        // The count is per thread, so work on other threads does not disturb it, but a single
        // small object in any of the 120 frames fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
