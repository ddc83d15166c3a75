/*
 * Exercises the static controls state that ControlBindings manages: the shipped table, rebinding,
 * clashes, the stored form and how it is read back, and the on-screen controls mode. The usual
 * path is a Rebind, Install or Load against a memory store, followed by checks on the resulting
 * table, on the stored text and on the log lines collected meanwhile. The active table, the log
 * event and the on-screen mode are static, so the constructor and Dispose set them up and put them
 * back around each test.
 */
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.Storage;
using Ragwork.Input;

namespace Ragwork.Game.Tests.Input;

/// <summary>The game's controls table, the player's rebindings and where they are kept.</summary>
public sealed class ControlBindingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the store and the log list
    /// start empty every time.
    /// </summary>
    private readonly MemoryPreferenceStore _store = new();
    private readonly List<string> _log = [];

    public ControlBindingsTests()
    {
        // Rebind and Install replace this static table, so it is set before each test; otherwise a
        // key moved by one test would show up in the next.
        InputBindings.Active = GameControls.Defaults;
        Log.MessageLogged += Heard;
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // collecting lines from later tests.
        Log.MessageLogged -= Heard;
        InputBindings.Active = GameControls.Defaults;
        // Install and Set change this static mode too, and the constructor does not set it, so it
        // has to be put back here.
        OnScreenVisibility.Mode = OnScreenMode.Auto;
    }

    /// <summary>
    /// A named method, not a lambda, so that the unsubscribe in Dispose matches the handler that
    /// was added.
    /// </summary>
    private void Heard(LogEntry e) => _log.Add(e.Message);

    [Theory]
    [InlineData(GameControls.MoveForward, "Vertical", BindingKind.AxisPlus, Key.W, Key.Up, PadButton.DPadUp)]
    [InlineData(GameControls.MoveBack, "Vertical", BindingKind.AxisMinus, Key.S, Key.Down, PadButton.DPadDown)]
    [InlineData(GameControls.MoveLeft, "Horizontal", BindingKind.AxisMinus, Key.A, Key.Left, PadButton.DPadLeft)]
    [InlineData(GameControls.MoveRight, "Horizontal", BindingKind.AxisPlus, Key.D, Key.Right, PadButton.DPadRight)]
    [InlineData("Jump", "Jump", BindingKind.Button, Key.Space, Key.None, PadButton.A)]
    [InlineData("Rest", "Rest", BindingKind.Button, Key.LeftControl, Key.None, PadButton.B)]
    [InlineData("LeftHand", "LeftHand", BindingKind.Button, Key.Q, Key.None, PadButton.LeftTrigger)]
    [InlineData("RightHand", "RightHand", BindingKind.Button, Key.E, Key.None, PadButton.RightTrigger)]
    [InlineData("Hands", "Hands", BindingKind.Button, Key.F, Key.None, PadButton.X)]
    [InlineData("Console", "Console", BindingKind.Button, Key.Grave, Key.None, PadButton.None)]
    [InlineData("Back", "Back", BindingKind.Button, Key.Escape, Key.None, PadButton.Start)]
    [InlineData("Submit", "Submit", BindingKind.Button, Key.Enter, Key.KeypadEnter, PadButton.None)]
    [InlineData("Cancel", "Cancel", BindingKind.Button, Key.None, Key.None, PadButton.B)]
    [InlineData("PagePrevious", "PagePrevious", BindingKind.Button, Key.None, Key.None, PadButton.LeftBumper)]
    [InlineData("PageNext", "PageNext", BindingKind.Button, Key.None, Key.None, PadButton.RightBumper)]
    public void The_defaults_bind_each_action_as_shipped(string action, string control, BindingKind kind, Key key, Key fixedKey, PadButton pad)
    {
        var b = GameControls.Defaults.Find(action)!;
        Assert.Equal((control, kind, key, pad), (b.Control, b.Kind, b.Key, b.Pad));
        // Key.None in a row means the action has no fixed key, so an empty list is expected. The
        // four directions and Submit are the rows with one.
        Assert.Equal(fixedKey == Key.None ? [] : new[] { fixedKey }, b.FixedKeys);
        // Clashes are about keys, not pad buttons: Rest and Cancel both sit on PadButton.B and the
        // defaults still report none. Several actions having Key.None does not count as a clash
        // either.
        Assert.Empty(GameControls.Defaults.Clashes());
    }

    [Fact]
    public void Every_control_the_character_reads_has_an_action_with_a_label_and_the_hand_buttons_their_drag_axes()
    {
        foreach (var name in ControlNames.Buttons)
        {
            var action = GameControls.ForControl(name);
            Assert.NotNull(action);
            Assert.False(string.IsNullOrWhiteSpace(action.Label));
            Assert.NotEqual(ControlIcon.None, action.Icon);
            // DragAxisOf can give null, so for a button without a drag axis this equality demands
            // that the binding has none as well.
            Assert.Equal(ControlNames.DragAxisOf(name), action.Binding.DragAxis);
        }

        foreach (var axis in new[] { ControlNames.Vertical, ControlNames.Horizontal })
        {
            // Each axis needs one action for its plus side and one for its minus side, as
            // MoveForward and MoveBack are for Vertical.
            Assert.Equal(2, GameControls.Actions.Count(a => a.Binding.Control == axis));
        }
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Grave)]
    [InlineData(Key.F11)]
    [InlineData(Key.None)]
    [InlineData((Key)9999)]
    public void Escape_the_console_key_and_the_windows_key_cannot_be_bound(Key key)
    {
        // Escape and Grave are refused because they belong to Back and Console. CanBind answers
        // for the key alone, and Rebind must agree with it.
        Assert.False(GameControls.Defaults.CanBind(key));
        Assert.False(ControlBindings.Rebind(ControlNames.Jump, key, _store));
        // Same compares references: a refused rebind must leave the very same table active, not an
        // equal copy, and must write nothing to the store.
        Assert.Same(GameControls.Defaults, ControlBindings.Current);
        Assert.False(_store.HasKey(ControlBindings.StoreKey));
    }

    [Fact]
    public void The_fixed_actions_keep_their_keys()
    {
        // K is a key that Jump may take in other tests, so the refusal here comes from the action
        // being fixed and not from the key.
        Assert.False(ControlBindings.Rebind(ControlNames.Console, Key.K, _store));
        Assert.False(ControlBindings.Rebind(ControlNames.Back, Key.K, _store));
        Assert.Equal(Key.Grave, ControlBindings.Current.Find(ControlNames.Console)!.Key);
    }

    [Fact]
    public void A_rebind_moves_the_key_and_leaves_the_rest_of_the_action()
    {
        Assert.True(ControlBindings.Rebind(ControlNames.Jump, Key.K, _store));
        var t = ControlBindings.Current;
        var jump = t.Find(ControlNames.Jump)!;
        Assert.Equal((Key.K, PadButton.A, "Jump"), (jump.Key, jump.Pad, jump.Control));
        // The old key is given up, not kept beside the new one.
        Assert.DoesNotContain(t.Actions, a => a.Uses(Key.Space));

        // a direction keeps its arrow: only the letter moves
        Assert.True(ControlBindings.Rebind(GameControls.MoveForward, Key.I, _store));
        var forward = ControlBindings.Current.Find(GameControls.MoveForward)!;
        // Uses looks at the fixed keys as well as the main one, which is why Up still counts after
        // the letter moved from W to I.
        Assert.True(forward.Uses(Key.I) && forward.Uses(Key.Up) && !forward.Uses(Key.W));
        // The second rebind builds on the current table and not on the defaults, so Jump keeps its
        // K.
        Assert.Equal(Key.K, ControlBindings.Current.Find(ControlNames.Jump)!.Key);
    }

    [Theory]
    [InlineData("Jump", Key.Q, "LeftHand")] // onto another action's key
    [InlineData("Jump", Key.Up, GameControls.MoveForward)] // onto a direction's fixed arrow
    [InlineData(GameControls.MoveBack, Key.W, GameControls.MoveForward)] // two directions on one key
    public void A_key_two_actions_share_is_a_clash_on_both(string action, Key key, string other)
    {
        // A shared key is accepted and then reported; Rebind does not refuse it. Only keys that
        // CanBind rejects and fixed actions give false.
        Assert.True(ControlBindings.Rebind(action, key, _store));
        var t = ControlBindings.Current;
        // Each side names the other and not itself. With Jump on Q, ClashesOf("Jump") gives
        // LeftHand and ClashesOf("LeftHand") gives Jump.
        Assert.Equal([other], t.ClashesOf(action).Select(a => a.Action));
        Assert.Equal([action], t.ClashesOf(other).Select(a => a.Action));
        // There is one entry per shared key, not one per action involved. A fixed key counts too:
        // Jump on Up clashes with MoveForward, whose main key is W.
        var clash = Assert.Single(t.Clashes());
        Assert.Equal(key, clash.Key);

        // changing it again clears the clash
        Assert.True(ControlBindings.Rebind(action, Key.K, _store));
        Assert.Empty(ControlBindings.Current.Clashes());
    }

    [Fact]
    public void Rebindings_are_stored_as_the_changed_keys_and_read_back()
    {
        ControlBindings.Rebind(ControlNames.Jump, Key.K, _store);
        ControlBindings.Rebind(ControlNames.LeftHand, Key.Z, _store);
        // Only keys that differ from the defaults are written, as a JSON object from action to key
        // name. The text is compared exactly, so order and spacing matter here.
        Assert.Equal("""{"Jump":"K","LeftHand":"Z"}""", _store.GetString(ControlBindings.StoreKey));

        // a later start
        InputBindings.Active = new InputBindings([]);
        // The active table was emptied just before, so the keys found below can only come from the
        // store and the defaults. RightHand has no stored entry and gets its default E.
        ControlBindings.Install(_store);
        Assert.Equal(Key.K, ControlBindings.Current.Find(ControlNames.Jump)!.Key);
        Assert.Equal(Key.Z, ControlBindings.Current.Find(ControlNames.LeftHand)!.Key);
        Assert.Equal(Key.E, ControlBindings.Current.Find(ControlNames.RightHand)!.Key);

        // back to the default key: nothing left to keep
        ControlBindings.Rebind(ControlNames.Jump, Key.Space, _store);
        ControlBindings.Rebind(ControlNames.LeftHand, Key.Q, _store);
        // Rebinding to the default key drops that action's entry, and once the last one is gone
        // the store key itself is removed.
        Assert.False(_store.HasKey(ControlBindings.StoreKey));
    }

    [Fact]
    public void Reset_to_defaults_puts_every_key_back_and_forgets_the_stored_ones()
    {
        ControlBindings.Rebind(ControlNames.Jump, Key.Q, _store);
        ControlBindings.ResetToDefaults(_store);
        Assert.Same(GameControls.Defaults, ControlBindings.Current);
        Assert.False(_store.HasKey(ControlBindings.StoreKey));
        // With nothing stored, Load hands back the defaults instance itself and not a rebuilt
        // table.
        Assert.Same(GameControls.Defaults, ControlBindings.Load(_store));
    }

    /// <summary>
    /// The rows include text that is not JSON, valid JSON whose root is an array or a string, and
    /// an object that breaks off. None may throw; the whole text is given up together.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[\"Jump\",\"K\"]")]
    [InlineData("\"K\"")]
    [InlineData("{\"Jump\":")]
    public void Unreadable_stored_bindings_give_the_defaults_with_a_log_line(string stored)
    {
        _store.SetString(ControlBindings.StoreKey, stored);
        var t = ControlBindings.Load(_store);
        Assert.Same(GameControls.Defaults, t);
        Assert.Contains(_log, l => l.StartsWith("[Controls]", StringComparison.Ordinal) && l.Contains("default keys", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"Jump":"Nope","Rest":"R"}""", "Jump")] // not a key
    [InlineData("""{"Jump":"k","Rest":"R"}""", "Jump")] // names are exact
    [InlineData("""{"Jump":75,"Rest":"R"}""", "Jump")] // not a name
    [InlineData("""{"Jump":"Escape","Rest":"R"}""", "Jump")] // a key no action may take
    [InlineData("""{"Console":"K","Rest":"R"}""", "Console")] // a fixed action
    public void A_bad_stored_key_leaves_its_action_at_the_default_and_the_others_apply(string stored, string badAction)
    {
        // Entries are judged one by one. With Jump stored as "k" and Rest as "R", Jump stays on
        // Space because the case is wrong, Rest moves to R, and the log line names Jump.
        _store.SetString(ControlBindings.StoreKey, stored);
        var t = ControlBindings.Load(_store);
        Assert.Equal(GameControls.Defaults.Find(badAction)!.Key, t.Find(badAction)!.Key);
        Assert.Equal(Key.R, t.Find(ControlNames.Rest)!.Key);
        Assert.Contains(_log, l => l.StartsWith("[Controls]", StringComparison.Ordinal) && l.Contains(badAction, StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_key_for_an_action_the_game_does_not_have_is_passed_over()
    {
        _store.SetString(ControlBindings.StoreKey, """{"Fly":"K","Jump":"J"}""");
        var t = ControlBindings.Load(_store);
        Assert.Equal(Key.J, t.Find(ControlNames.Jump)!.Key);
        Assert.Null(t.Find("Fly"));
        // The unknown action is left out of the table but still named in the log, while the Jump
        // entry beside it applies.
        Assert.Contains(_log, l => l.Contains("'Fly'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, OnScreenMode.Auto, false)]
    [InlineData("auto", OnScreenMode.Auto, false)]
    [InlineData("always", OnScreenMode.Always, false)]
    [InlineData("never", OnScreenMode.Never, false)]
    [InlineData("Always", OnScreenMode.Auto, true)]
    [InlineData("sometimes", OnScreenMode.Auto, true)]
    public void The_on_screen_controls_mode_is_read_from_the_store(string? stored, OnScreenMode expected, bool logged)
    {
        // The null row leaves the store without the key, which is different from storing a bad
        // word: it gives Auto with no log line.
        if (stored is not null)
        {
            _store.SetString(OnScreenControlsMode.StoreKey, stored);
        }

        // Install brings in the on-screen mode along with the key bindings, so one call at
        // start-up covers both.
        ControlBindings.Install(_store);
        Assert.Equal(expected, OnScreenControlsMode.Current);
        // Words are matched exactly, so "Always" falls back to Auto and is logged, while "always"
        // is taken.
        Assert.Equal(logged, _log.Any(l => l.Contains("on-screen controls mode", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(OnScreenMode.Auto, "auto")]
    [InlineData(OnScreenMode.Always, "always")]
    [InlineData(OnScreenMode.Never, "never")]
    public void Setting_the_mode_applies_it_at_once_and_stores_its_word(OnScreenMode mode, string word)
    {
        OnScreenControlsMode.Set(mode, _store);
        Assert.Equal(mode, OnScreenVisibility.Mode);
        Assert.Equal(word, _store.GetString(OnScreenControlsMode.StoreKey));
        // Reading back guards the pairing of writer and reader: the word that Set stores must be
        // one that Load accepts.
        Assert.Equal(mode, OnScreenControlsMode.Load(_store));
    }
}
