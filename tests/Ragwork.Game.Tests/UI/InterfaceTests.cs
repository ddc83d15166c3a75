/*
 * Checks the level interface as a whole: the task title, the fade to black, the hand bars and hold
 * icons, hiding the controls, help and the win panel. The fixture has already built and activated
 * the interface, so the tests call it and let frames pass, using Seconds where the timing matters.
 * The interface registers itself in static places, such as Interface.Instance,
 * InputManager.handBars and CollisionSensor.handHoldDisplay, and several tests check that these
 * are cleared when it is disabled, destroyed or lost with its scene. Tests that need a level,
 * scenes or extra buttons build them on top of the fixture.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Input;
using Ragwork.Level;
using Ragwork.UI;

namespace Ragwork.Game.Tests.UI;

public sealed class InterfaceTests : InterfaceFixture
{
    [Fact]
    public void Made_it_hides_the_title_32_above_its_place_and_is_the_one_interface()
    {
        Frames(1);

        Assert.Same(Ui, Interface.Instance);
        Assert.Equal(new Vector2(0, 100), Ui.taskBasePosition);
        // The fixture places the title at 100, and hidden it waits 32 higher. The base position
        // must be noted before that shift, or the title would later settle at 132.
        Assert.Equal(132f, TitleRect.anchoredPosition.Y);
        Assert.Equal(0f, TitleGroup.alpha);
        Assert.False(Ui.leftHoldImages[0].ActiveSelf);
        Assert.True(Ui.leftHandImages[0].ActiveSelf);
    }

    [Fact]
    public void A_title_fades_in_to_its_place_swells_once_then_chimes_once()
    {
        Ui.SetTaskTitle("Walk around");
        var peak = 0f;
        var chimedAt = -1;
        for (var i = 0; i < 120; i++)
        {
            Frames(1);
            // The largest scale is kept because the swell is over well before the loop ends.
            peak = MathF.Max(peak, TitleText.transform.LocalScale.X);
            if (chimedAt < 0 && Chimes > 0)
            {
                chimedAt = i;

                // the chime comes after the swell
                Assert.True(peak > 1.1f, $"swelled to {peak} before the chime");
            }
        }

        Assert.Equal("Walk around", TitleText.text);
        Assert.InRange(TitleGroup.alpha, 0.95f, 1f);
        // The upper limit matches the opacity floor: with 5 % of the 32 px left to travel, the
        // title stands at 100 + 1.6.
        Assert.InRange(TitleRect.anchoredPosition.Y, 100f, 101.7f);
        Assert.InRange(peak, 1.08f, 1.2f);
        Assert.True(TitleText.transform.LocalScale.X <= 1.05f);
        Assert.Equal(1, Chimes);
        // The number is a frame index, so the chime falls between about 0.2 s and 1.5 s after the
        // title was set.
        Assert.InRange(chimedAt, 10, 90);
    }

    [Fact]
    public void Two_titles_in_quick_succession_the_first_is_cut_off_and_only_the_second_swells_and_chimes()
    {
        Ui.SetTaskTitle("First");
        // Twelve frames, 0.2 s, stop the first title partway in, before its swell and chime; the
        // range check makes sure of that.
        Frames(12);
        var reached = TitleGroup.alpha;
        Assert.InRange(reached, 0.3f, 0.95f);
        Assert.Equal("First", TitleText.text);

        Ui.SetTaskTitle("Second");
        Frames(1);

        // it goes out from where it had reached, not from nothing or from full
        Assert.True(TitleGroup.alpha < reached && TitleGroup.alpha > 0.05f, $"{TitleGroup.alpha} after {reached}");
        // The old text has to stay until the line has faded out, or the words would change in
        // plain sight.
        Assert.Equal("First", TitleText.text);
        var swells = 0;
        var wasSwelling = false;
        for (var i = 0; i < 180; i++)
        {
            Frames(1);
            var swelling = TitleText.transform.LocalScale.X > 1.05f;
            // Only the step from below 1.05 to above it counts, so a swell lasting many frames
            // adds one.
            swells += swelling && !wasSwelling ? 1 : 0;
            wasSwelling = swelling;
        }

        Assert.Equal("Second", TitleText.text);
        Assert.Equal(1, swells);
        // The count runs from the start of the test, so a single chime also shows that the first
        // title never sounded.
        Assert.Equal(1, Chimes);
    }

    [Fact]
    public void An_empty_title_fades_the_line_out_without_a_chime_and_hiding_empties_it()
    {
        Ui.SetTaskTitle("Shown");
        // Two seconds cover the fade, the swell and the chime, so the count checked next is final.
        Seconds(2f);
        Assert.Equal(1, Chimes);

        Ui.SetTaskTitle(string.Empty);
        Seconds(2f);
        Assert.Equal(1, Chimes);
        Assert.Equal(string.Empty, TitleText.text);

        Ui.SetTaskTitle("Again");
        // This title is left to finish, so that hiding starts from a line fully shown and the
        // fade-out has the whole 32 px to climb back.
        Seconds(2f);
        Ui.HideTaskTitle();
        Seconds(1f);
        Assert.True(TitleGroup.alpha <= 0.05f);
        Assert.Equal(string.Empty, TitleText.text);
        Assert.InRange(TitleRect.anchoredPosition.Y, 128f, 132f);
    }

    [Fact]
    public void FadeToBlack_waits_its_delay_and_a_FadeFromBlack_meanwhile_cancels_it()
    {
        Ui.FadeToBlack(1f);
        // At 0.95 s the delay of 1 s is still running, so nothing may show. The next 1.5 s cover
        // what is left of it and the fade itself.
        Seconds(0.95f);
        Assert.Equal(0f, Black);
        Seconds(1.5f);
        Assert.Equal(1f, Black);

        Ui.FadeFromBlack(0f);
        Seconds(1.5f);
        Assert.Equal(0f, Black);

        Ui.FadeToBlack(1f);
        Seconds(0.5f);
        Ui.FadeFromBlack(0f);
        // The cancelled request was due half a second into this wait, so a request still pending
        // would have turned the screen black by its end.
        Seconds(3f);
        Assert.Equal(0f, Black);
    }

    [Fact]
    public void Black_comes_in_over_about_half_a_second()
    {
        Ui.FadeToBlack(0f);
        // Halfway through the fade the black must be partly in, which rules out both a jump and a
        // late start.
        Seconds(0.25f);
        Assert.InRange(Black, 0.5f, 0.95f);
        Seconds(0.5f);
        Assert.Equal(1f, Black);
    }

    [Theory]
    [InlineData(0.9f, 0.2f, false, false, 0.9f, 0.2f, 0.55f)]
    [InlineData(0.9f, 0.2f, true, false, 0.5f, 0.2f, 0.35f)] // the left hand does not reach: 0.5 whatever its angle
    [InlineData(0.9f, 0.2f, false, true, 0.9f, 0.5f, 0.7f)]
    [InlineData(0f, 1f, true, true, 0.5f, 0.5f, 0.5f)]
    public void A_hand_that_does_not_reach_shows_half_and_the_hands_bar_shows_the_mean(float left, float right, bool leftFree, bool rightFree, float l, float r, float both)
    {
        // The mean is taken from the values shown, not from those passed in: 0.9 and 0.2 with the
        // left hand free show 0.5 and 0.2, whose mean is 0.35, where the raw values would give
        // 0.55.
        Ui.SetHands(left, right, leftFree, rightFree);

        Assert.Equal(l, Ui.leftHandBar!.value, 5);
        Assert.Equal(r, Ui.rightHandBar!.value, 5);
        Assert.Equal(both, Ui.handsBar!.value, 5);
    }

    [Fact]
    public void While_enabled_it_is_the_inputs_hand_bars_and_the_sensors_hold_display()
    {
        Frames(1);
        Assert.Same(Ui, InputManager.handBars);
        Assert.Same(Ui, CollisionSensor.handHoldDisplay);

        // A hold swaps the open icon of that hand for the hold icon. The left hand's icon is
        // checked too, so that a call reaching both hands would show.
        CollisionSensor.handHoldDisplay!.SetRightHandHold(true);
        Assert.True(Ui.rightHoldImages[0].ActiveSelf);
        Assert.False(Ui.rightHandImages[0].ActiveSelf);
        Assert.False(Ui.leftHoldImages[0].ActiveSelf);

        // Disabling must withdraw the interface from both static places, or input and sensors
        // would go on calling one that is switched off; enabling registers it again.
        Ui.enabled = false;
        Assert.Null(InputManager.handBars);
        Assert.Null(CollisionSensor.handHoldDisplay);
        Ui.enabled = true;
        Assert.Same(Ui, InputManager.handBars);
    }

    [Fact]
    public void The_input_managers_hand_levels_reach_the_bars()
    {
        var go = new GameObject("Character");
        var input = go.AddComponent<InputManager>();

        // a tap of the left hand: it reaches, then is raised all the way
        VirtualInput.SetButton(ControlNames.LeftHand, true);
        // The reading between press and release lets the input manager see the button down before
        // it goes up, which makes the tap. No frame of a running character does this here, so
        // ReadInput is called by hand.
        input.ReadInput(out _, out _, out _, out _, out _, out _);
        Frames(1);
        VirtualInput.SetButton(ControlNames.LeftHand, false);
        input.ReadInput(out _, out _, out _, out _, out _, out _);
        Frames(1);
        Assert.True(input.previousLeftExtend > 0f);
        // An angle of −70 is the fully raised hand and fills its bar. The right hand does not
        // reach and shows 0.5, so the hands bar stands at (1 + 0.5) / 2 = 0.75.
        input.leftAngle = -70f;
        input.ReadInput(out _, out _, out _, out _, out _, out _);
        Assert.Equal(1f, Ui.leftHandBar!.value, 3);
        Assert.Equal(0.5f, Ui.rightHandBar!.value, 3);
        Assert.Equal(0.75f, Ui.handsBar!.value, 3);
    }

    [Fact]
    public void SetPlayerUI_hides_the_control_layer_and_holds_the_controls_until_shown_again()
    {
        Ui.SetPlayerUI(false);
        Assert.Equal(0f, Ui.playerUI!.alpha);
        Assert.False(Ui.playerUI.blocksRaycasts);
        // Hiding the layer stops touches on it, but keys and other input do not pass through it,
        // so the input manager is blocked as well.
        Assert.True(InputManager.controlsBlocked);

        Ui.SetPlayerUI(true);
        Assert.Equal(1f, Ui.playerUI.alpha);
        Assert.True(Ui.playerUI.blocksRaycasts);
        Assert.False(InputManager.controlsBlocked);
    }

    [Fact]
    public void An_interface_that_goes_away_while_hiding_the_controls_gives_them_back_and_is_no_longer_the_instance()
    {
        Ui.SetPlayerUI(false);
        // The block is a static flag that outlives the interface, so an interface destroyed while
        // hiding must release it, or the controls would stay dead in the next scene.
        GameObject.Destroy(Ui.gameObject);
        Frames(1);

        Assert.False(InputManager.controlsBlocked);
        Assert.Null(Interface.Instance);
        Assert.Null(InputManager.handBars);
    }

    [Fact]
    public void DisableUI_greys_out_every_control_button()
    {
        var b = Ui.interfaceButtons;
        var buttons = new List<InterfaceButton>();
        foreach (var field in new[] { "touchpad", "joystick", "jump", "rightHand", "leftHand", "hands", "help", "tasks" })
        {
            var go = Child(Ui.gameObject, field);
            // The group lets a disabled button show as half transparent; an object without one
            // would be hidden instead.
            go.AddComponent<Ragwork.Engine.UI.CanvasGroup>();
            var button = go.AddComponent<InterfaceButton>();
            // The buttons are assigned by field name through reflection, so renaming one of these
            // fields in InterfaceButtons compiles but makes the lookup return null and the test
            // throw.
            typeof(InterfaceButtons).GetField(field)!.SetValue(b, button);
            buttons.Add(button);
        }

        Ui.DisableUI();

        Assert.All(buttons, x => Assert.Equal(ButtonState.Disable, x.currentButtonState));
        Assert.All(buttons, x => Assert.Equal(0.5f, x.GetComponent<Ragwork.Engine.UI.CanvasGroup>()!.alpha));
    }

    [Fact]
    public void Help_outside_a_level_does_nothing()
    {
        Frames(2);
        Assert.True(Help.active || Alpha(Help) >= 0f);
        // The opacity is recorded before the call and compared exactly afterwards. The help panel
        // fades in 0.05 s, so 30 frames would reveal any fade that had been started.
        var before = Alpha(Help);

        Ui.SetHint();
        Frames(30);

        Assert.Equal(before, Alpha(Help));
        Assert.Null(LevelController.Instance);
    }

    [Fact]
    public void Respawn_outside_a_level_only_logs()
    {
        var lines = new List<string>();
        Action<LogEntry> record = e => lines.Add(e.Message);
        Log.MessageLogged += record;
        try
        {
            // The call must return normally with no level to respawn in; the log line is the only
            // trace it leaves.
            Ui.Respawn();
        }
        finally
        {
            Log.MessageLogged -= record;
        }

        Assert.Contains(lines, l => l.Contains("respawn", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("restart", "level")]
    [InlineData("next", "title")]
    [InlineData("title", "title")]
    public void The_win_panels_buttons_reload_the_level_or_go_to_the_title(string which, string scene)
    {
        var scenes = Loop.Scenes;
        // The scene builders only note their names, so the list shows which scenes were loaded and
        // in what order.
        var built = new List<string>();
        scenes.Register("title", _ => built.Add("title"));
        scenes.Register("level", _ => built.Add("level"));
        var panel = Panel("Win", active: false);
        // The panel is inactive while the fade and the buttons are assigned, so LevelComplete has
        // them by the time ShowWinScreen activates it.
        var win = panel.gameObject.AddComponent<LevelComplete>();
        win.fade = panel;
        win.restartButton = Child(panel.gameObject, "Restart").AddComponent<Ragwork.Engine.UI.Button>();
        win.nextButton = Child(panel.gameObject, "Next").AddComponent<Ragwork.Engine.UI.Button>();
        win.titleButton = Child(panel.gameObject, "Title").AddComponent<Ragwork.Engine.UI.Button>();
        Ui.levelComplete = win;

        // the interface stays while the level it plays in loads, so the level is the scene playing
        GameObject.DontDestroyOnLoad(Canvas.gameObject);
        scenes.LoadSceneNow("level");
        // The load just made for the setup is dropped from the list, so the final check sees only
        // what the button caused.
        built.Clear();

        Assert.False(win.isOpen);
        Ui.ShowWinScreen();
        Frames(400);
        Assert.True(win.isOpen);
        Assert.True(panel.gameObject.ActiveInHierarchy);
        Assert.Equal(1f, Alpha(panel));

        var button = which switch
        {
            "restart" => win.restartButton,
            "next" => win.nextButton,
            _ => win.titleButton,
        };
        button.onClick.Invoke();
        // The frames give the requested scene change time to happen. The comparison is with the
        // whole list, so loading twice would fail as well.
        Frames(2);

        Assert.Equal([scene], built);
    }

    [Fact]
    public void Once_its_scene_is_gone_there_is_no_interface()
    {
        // Here the canvas is not kept across the load, so the interface goes away with its scene,
        // and the static references to it must go too.
        Loop.Scenes.Register("title", _ => new GameObject("Menu"));
        Frames(1);
        Assert.Same(Ui, Interface.Instance);

        Loop.Scenes.LoadScene("title");
        Frames(2);

        Assert.Null(Interface.Instance);
        Assert.Null(InputManager.handBars);
        Assert.Null(CollisionSensor.handHoldDisplay);
    }

    [Fact]
    public void Help_in_a_level_takes_the_help_button_away_and_turns_hint_mode_on_at_once()
    {
        var go = new GameObject("Level");
        // The level is inactive until its quest is set, so that it does not start with an empty
        // list.
        go.SetActive(false);
        var level = go.AddComponent<LevelController>();
        level.quests = [new Quest { taskInTasksBar = "Pick up the crate", taskHeader = "Walk up to the crate", actionsToComplete = ["Grab_Crate"] }];
        go.SetActive(true);
        Frames(400);
        // A running level brings the help button in, and the later fade to 0 means something only
        // from this full opacity.
        Assert.Equal(1f, Alpha(Help));

        Ui.SetHint();
        Frames(400);

        // Hint mode is read from the level, while the button's fade belongs to the interface;
        // SetHint has to change both, and StopHint brings the button back.
        Assert.Equal(1, level.hint);
        Assert.Equal(0f, Alpha(Help));
        Assert.False(Blocks(Help));

        Ui.StopHint();
        Frames(400);
        Assert.Equal(1f, Alpha(Help));
    }

    [Fact]
    public void A_win_panel_whose_fade_sits_below_it_shows_and_fades_in()
    {
        var win = Child(Ui.gameObject, "Win");
        win.SetActive(false);
        var complete = win.AddComponent<LevelComplete>();
        // The fade sits on a child of the inactive win object, so activating only the fade's own
        // object would leave it hidden under its parent. ShowWinScreen has to activate the outer
        // object before the fade can run. No buttons are assigned, so the panel must open without
        // them.
        var inner = Child(win, "Window");
        inner.AddComponent<Ragwork.Engine.UI.CanvasGroup>();
        complete.fade = inner.AddComponent<Fade>();
        Ui.levelComplete = complete;
        Frames(2);

        Ui.ShowWinScreen();
        Frames(400);

        Assert.True(win.ActiveSelf);
        Assert.True(complete.isOpen);
        Assert.Equal(1f, inner.GetComponent<Ragwork.Engine.UI.CanvasGroup>()!.alpha);
    }
}
