/*
 * Feeds hand-made DeviceState snapshots to DeviceBindings.Step and reads the frame it returns:
 * stick axes, buttons, hand drags and the look. Step carries state from one call to the next, such
 * as who owns a mouse drag, so the drag and mouse look tests put the same instance through a press
 * frame before the movement they measure. The keys come from the default table, from one with keys
 * rebound, or from an empty one. One test also writes its frame on to VirtualInput, and another
 * swaps the shared InputBindings.Active and puts it back.
 */
using System.Numerics;
using Ragwork.Engine.Desktop.Input;
using Ragwork.Engine.Input;
using Ragwork.Input;

namespace Ragwork.Desktop.Tests.Input;

public class DeviceBindingsTests
{
    /// <summary>
    /// One over the square root of two: each part of a stick of length 1 pushed at 45 degrees.
    /// </summary>
    private const float Diagonal = 0.70710677f;

    /// <summary>
    /// A new instance on each call, with no drag or press left from before. A test that spans
    /// several frames has to keep one instance in a variable.
    /// </summary>
    private static DeviceBindings Bindings() => new(GameControls.Defaults);

    /// <summary>
    /// Right and forward are positive. W with D adds up to (1, 1), about 1.414 long, and is brought
    /// back to length 1, or 0.7071 each way.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, Diagonal, Diagonal)]
    [InlineData(new[] { Key.S, Key.Left }, -Diagonal, -Diagonal)]
    [InlineData(new[] { Key.Up, Key.D }, Diagonal, Diagonal)] // arrows and letters mix
    [InlineData(new[] { Key.W, Key.Up }, 0f, 1f)] // the same way twice is not faster
    [InlineData(new[] { Key.W, Key.S, Key.D }, 1f, 0f)] // opposites cancel
    [InlineData(new[] { Key.Space, Key.Q }, 0f, 0f)]
    public void Movement_keys_make_a_stick_no_longer_than_one(Key[] keys, float horizontal, float vertical)
    {
        var f = Bindings().Step(new DeviceState { Keys = KeySet.Of(keys), WindowHeight = 720 });
        Assert.Equal(horizontal, f.Axis(ControlNames.Horizontal), 5);
        Assert.Equal(vertical, f.Axis(ControlNames.Vertical), 5);
    }

    [Theory]
    [InlineData(Key.Space, "Jump")]
    [InlineData(Key.LeftControl, "Rest")]
    [InlineData(Key.Q, "LeftHand")]
    [InlineData(Key.E, "RightHand")]
    [InlineData(Key.F, "Hands")]
    public void Each_button_key_holds_its_name(Key key, string name)
    {
        using var loop = new Engine.GameLoop();
        DeviceBindings.Write(Bindings().Step(new DeviceState { Keys = KeySet.Of(key), WindowHeight = 720 }));
        // All five names are read back, so a key that also pressed a second button would fail, not
        // just one that missed its own.
        foreach (var other in new[] { "Jump", "Rest", "LeftHand", "RightHand", "Hands" })
        {
            Assert.Equal(other == name, VirtualInput.GetButton(other));
        }
    }

    /// <summary>
    /// The drags are summed over the frames because the slop is taken once from the whole movement,
    /// not from each frame: ten moves of 10 window pixels at 720 high make 100 × 1.5 = 150
    /// reference pixels, less one slop. Upward movement is negative in MouseDelta and positive on
    /// the drag axis.
    /// </summary>
    [Fact]
    public void Mouse_movement_while_a_hand_key_is_held_feeds_that_hands_drag_axis()
    {
        var b = Bindings();
        var sums = new float[3];
        void Frame(KeySet keys, float dy)
        {
            var f = b.Step(new DeviceState { Keys = keys, MouseDelta = new Vector2(0, dy), WindowHeight = 720 });
            sums[0] += f.Drag(ControlNames.LeftHandY);
            sums[1] += f.Drag(ControlNames.RightHandY);
            sums[2] += f.Drag(ControlNames.HandsY);
            Assert.Equal(Vector2.Zero, f.Look); // no mouse button: the view stays put
        }

        Frame(KeySet.None, -300f); // before the press: nothing
        // The press gets a frame of its own without movement, so the ten moves that follow are the
        // whole drag.
        Frame(KeySet.Of(Key.Q), 0f);
        for (var i = 0; i < 10; i++)
        {
            Frame(KeySet.Of(Key.Q), -10f); // 100 window pixels up = 150 reference pixels at 720 high
        }

        // Movement in the frame of the release is not counted either; with it the sum would come
        // out larger than the 150 expected below.
        Frame(KeySet.None, -100f);
        Assert.Equal((150f - DragAxis.Slop) * DragAxis.Scale, sums[0], 3);
        Assert.Equal(0f, sums[1]);
        Assert.Equal(0f, sums[2]);
    }

    [Theory]
    [InlineData(false, false, false, 0f)] // a bare mouse move
    [InlineData(true, false, false, 1.5f)] // a left drag that began on free screen space
    [InlineData(true, false, true, 0f)] // a left drag that began over the interface belongs to it
    [InlineData(false, true, true, 1.5f)] // the right button turns the view anywhere
    [InlineData(true, true, false, 1.5f)] // both buttons do not count twice
    public void The_mouse_turns_the_view_in_reference_pixels(bool left, bool right, bool overInterface, float scale)
    {
        var b = Bindings();
        // A frame with no button down fixes where the pointer is, so that the next one is seen as
        // the press.
        b.Step(new DeviceState { WindowHeight = 720, MouseOverInterface = overInterface });
        // the press frame's movement came before the press (a pointer entering the window jumps far)
        var press = b.Step(new DeviceState { WindowHeight = 720, MouseLeft = left, MouseRight = right, MouseOverInterface = overInterface, MouseDelta = new Vector2(-300, 150) });
        var held = b.Step(new DeviceState { WindowHeight = 720, MouseLeft = left, MouseRight = right, MouseOverInterface = overInterface, MouseDelta = new Vector2(20, -8) });

        // the drag keeps its owner when the mouse later passes over or off the interface
        var later = b.Step(new DeviceState { WindowHeight = 720, MouseLeft = left, MouseRight = right, MouseOverInterface = !overInterface, MouseDelta = new Vector2(20, -8) });
        // Reference pixels are those of a window 1080 high, so at 720 each window pixel counts
        // 1080 / 720 = 1.5 and (20, -8) turns the view by (30, -12).
        Assert.Equal(Vector2.Zero, press.Look);
        Assert.Equal(new Vector2(20, -8) * scale, held.Look);
        Assert.Equal(new Vector2(20, -8) * scale, later.Look);
    }

    /// <summary>
    /// The third row agrees with a dead zone of 0.2 stretched over the rest of the travel: (0.6 -
    /// 0.2) / (1 - 0.2) = 0.5. The first row's stick is about 0.18 long, which falls inside it. The
    /// vertical sign is turned over on the way.
    /// </summary>
    [Theory]
    [InlineData(0.1f, -0.15f, 0f, 0f)] // inside the dead zone
    [InlineData(0f, -1f, 0f, 1f)] // pushed up (pads report up as −) is forward
    [InlineData(0.6f, 0f, 0.5f, 0f)] // rises from the edge of the dead zone
    [InlineData(1f, 1f, Diagonal, -Diagonal)] // a square pad's corner is still length 1
    public void The_left_stick_moves_with_a_dead_zone(float x, float y, float horizontal, float vertical)
    {
        var f = Bindings().Step(new DeviceState { WindowHeight = 720, PadConnected = true, PadLeftStick = new Vector2(x, y) });
        Assert.Equal(horizontal, f.Axis(ControlNames.Horizontal), 4);
        Assert.Equal(vertical, f.Axis(ControlNames.Vertical), 4);
    }

    [Fact]
    public void The_pad_buttons_triggers_and_right_stick_map_to_their_names()
    {
        var f = Bindings().Step(new DeviceState
        {
            WindowHeight = 720,
            PadConnected = true,
            PadButtons = PadButton.A | PadButton.X,
            PadLeftTrigger = 0.9f,
            PadRightTrigger = 0.3f,
            PadRightStick = new Vector2(1, 0),
            DeltaTime = 0.5f,
        });

        // A gives Jump and X gives Hands. The left trigger at 0.9 counts as pressed and the right
        // one at 0.3 does not. The last item is false because the right stick turns the view.
        Assert.Equal((true, false, true, false, true, false), (f.Button(ControlNames.LeftHand), f.Button(ControlNames.RightHand), f.Button(ControlNames.Hands), f.Button(ControlNames.Rest), f.Button(ControlNames.Jump), f.Look == Vector2.Zero));
        // The pad's look is a speed multiplied by the frame's time, so half a second at full push
        // gives half of PadLookSpeed. The window height does not scale it as it does the mouse.
        Assert.Equal(new Vector2(DeviceBindings.PadLookSpeed * 0.5f, 0), f.Look);
    }

    /// <summary>
    /// The NaN would show up in an axis if the stick were worked out for a pad that is not
    /// connected.
    /// </summary>
    [Fact]
    public void A_pad_that_is_gone_says_nothing_whatever_its_last_values()
    {
        var f = Bindings().Step(new DeviceState
        {
            WindowHeight = 720,
            PadConnected = false,
            PadButtons = PadButton.A | PadButton.B | PadButton.X,
            PadLeftTrigger = 1f,
            PadRightTrigger = 1f,
            PadLeftStick = new Vector2(float.NaN, 1),
            PadRightStick = new Vector2(1, 1),
            DeltaTime = 0.5f,
        });

        Assert.True(f.IsQuiet);
    }

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.A)]
    [InlineData(Key.S)]
    [InlineData(Key.D)]
    [InlineData(Key.Up)]
    [InlineData(Key.Down)]
    [InlineData(Key.Left)]
    [InlineData(Key.Right)]
    [InlineData(Key.Space)]
    [InlineData(Key.LeftControl)]
    [InlineData(Key.Q)]
    [InlineData(Key.E)]
    [InlineData(Key.F)]
    public void A_key_held_while_the_keyboard_is_captured_lets_go_and_acts_again_once_released(Key key)
    {
        // True when a movement axis or one of the five play buttons is active, so the same check
        // serves each key in the list.
        static bool Acts(DeviceFrame f) => f.Axis(ControlNames.Vertical) != 0 || f.Axis(ControlNames.Horizontal) != 0 || f.Button(ControlNames.Jump) || f.Button(ControlNames.Rest) || f.Button(ControlNames.LeftHand) || f.Button(ControlNames.RightHand) || f.Button(ControlNames.Hands);
        var b = Bindings();
        var held = new DeviceState { Keys = KeySet.Of(key), WindowHeight = 720 };
        // Without this first check an unbound key would pass the two captured frames for nothing.
        Assert.True(Acts(b.Step(held)), "the key is not bound");

        // held from before the console opened, and held on while it is open
        var captured = held with { KeyboardCaptured = true };
        Assert.False(Acts(b.Step(captured)), "a key stuck as the keyboard was taken");
        Assert.False(Acts(b.Step(captured)));

        // No release is needed in between: the very state that was held before the capture acts
        // again in the first frame after it.
        Assert.True(Acts(b.Step(held)), "the key still held does not act once the keyboard is given back");
    }

    [Fact]
    public void With_the_keyboard_captured_the_pad_and_mouse_look_still_work_and_a_hand_drag_ends()
    {
        // The window is 1080 high throughout this test, so mouse pixels and reference pixels are
        // the same and the look below is not scaled.
        var b = Bindings();
        b.Step(new DeviceState { Keys = KeySet.Of(Key.Q), WindowHeight = 1080 });
        var dragging = b.Step(new DeviceState { Keys = KeySet.Of(Key.Q), WindowHeight = 1080, MouseDelta = new Vector2(0, -20) });
        Assert.NotEqual(0f, dragging.Drag(ControlNames.LeftHandY));

        // The hand key and the mouse movement are the same as in the frame before; the capture
        // alone has to end the drag.
        var f = b.Step(new DeviceState
        {
            Keys = KeySet.Of(Key.Q, Key.W, Key.Space),
            KeyboardCaptured = true,
            WindowHeight = 1080,
            MouseDelta = new Vector2(0, -20),
            PadConnected = true,
            PadLeftStick = new Vector2(0, -1),
            PadButtons = PadButton.A,
        });
        Assert.Equal(0f, f.Drag(ControlNames.LeftHandY));
        Assert.False(f.Button(ControlNames.LeftHand));
        Assert.Equal(1f, f.Axis(ControlNames.Vertical), 5); // from the pad, not W
        Assert.True(f.Button(ControlNames.Jump)); // pad A

        // The right button needs its press frame first, since movement in the frame of a press
        // does not turn the view.
        b.Step(new DeviceState { KeyboardCaptured = true, WindowHeight = 1080, MouseRight = true });
        var look = b.Step(new DeviceState { KeyboardCaptured = true, WindowHeight = 1080, MouseRight = true, MouseDelta = new Vector2(12, 3) });
        Assert.Equal(new Vector2(12, 3), look.Look);
    }

    /// <summary>The defaults with the player's keys laid over them.</summary>
    private static InputBindings Rebound(params (string Action, Key Key)[] keys)
    {
        // Each WithKey result feeds the next call, so several rebindings add up; with no pairs the
        // defaults come back as they are.
        var t = GameControls.Defaults;
        foreach (var (action, key) in keys)
        {
            t = t.WithKey(action, key);
        }

        return t;
    }

    /// <summary>
    /// One frame with just these keys down. Calls on the same instance are successive frames, so a
    /// key left out of the next call counts as released.
    /// </summary>
    private static DeviceFrame Held(DeviceBindings b, params Key[] keys) => b.Step(new DeviceState { Keys = KeySet.Of(keys), WindowHeight = 720 });

    [Theory]
    [InlineData("Jump", Key.K, Key.Space)]
    [InlineData("Rest", Key.RightControl, Key.LeftControl)]
    [InlineData("Hands", Key.D2, Key.F)]
    public void A_rebound_button_answers_to_its_new_key_and_no_longer_to_the_old(string action, Key key, Key old)
    {
        var b = new DeviceBindings(Rebound((action, key)));
        Assert.True(Held(b, key).Button(action));
        Assert.False(Held(b, old).Button(action));
        // Another action must stay silent, so a rebinding that set off several buttons fails. For
        // Jump that other action is Rest, for the rest it is Jump.
        Assert.False(Held(b, key).Button(action == "Jump" ? "Rest" : "Jump"));
    }

    [Fact]
    public void A_rebound_direction_keeps_its_arrow_and_makes_a_stick_with_the_others()
    {
        var b = new DeviceBindings(Rebound((GameControls.MoveForward, Key.I), (GameControls.MoveRight, Key.L)));
        Assert.Equal(1f, Held(b, Key.I).Axis(ControlNames.Vertical));
        Assert.Equal(0f, Held(b, Key.W).Axis(ControlNames.Vertical));
        Assert.Equal(1f, Held(b, Key.Up).Axis(ControlNames.Vertical));
        var diagonal = Held(b, Key.I, Key.L);
        Assert.Equal((Diagonal, Diagonal), (diagonal.Axis(ControlNames.Horizontal), diagonal.Axis(ControlNames.Vertical)), new FloatPair(1e-5f));
    }

    /// <summary>
    /// Giving Jump a key already in use does not take it away from moving forward.
    /// </summary>
    [Fact]
    public void A_key_two_actions_share_drives_both()
    {
        var f = Held(new DeviceBindings(Rebound(("Jump", Key.W))), Key.W);
        Assert.True(f.Button(ControlNames.Jump));
        Assert.Equal(1f, f.Axis(ControlNames.Vertical));
    }

    [Fact]
    public void A_rebound_hand_key_aims_that_hand_with_the_mouse()
    {
        var b = new DeviceBindings(Rebound(("LeftHand", Key.Z)));
        b.Step(new DeviceState { Keys = KeySet.Of(Key.Z), WindowHeight = 1080 });
        // At 1080 high the 40 pixels count as they are, so the drag is 40 less the slop, times the
        // scale.
        var f = b.Step(new DeviceState { Keys = KeySet.Of(Key.Z), WindowHeight = 1080, MouseDelta = new Vector2(0, -40) });
        Assert.True(f.Button(ControlNames.LeftHand));
        Assert.Equal((40f - DragAxis.Slop) * DragAxis.Scale, f.Drag(ControlNames.LeftHandY), 3);
        // This frame lets go of Z and holds the old key with the same movement, so neither the
        // button nor the drag may answer to Q.
        var q = b.Step(new DeviceState { Keys = KeySet.Of(Key.Q), WindowHeight = 1080, MouseDelta = new Vector2(0, -40) });
        Assert.False(q.Button(ControlNames.LeftHand));
        Assert.Equal(0f, q.Drag(ControlNames.LeftHandY));
    }

    [Fact]
    public void A_rebinding_of_the_active_table_acts_from_the_next_frame()
    {
        // The active table is shared by the whole process, so it is restored in the finally block
        // even when an assertion fails; other tests would otherwise run with Jump on K.
        var before = InputBindings.Active;
        try
        {
            InputBindings.Active = GameControls.Defaults;
            var b = new DeviceBindings();
            Assert.True(Held(b, Key.Space).Button(ControlNames.Jump));
            // Swapped after the bindings were built: the instance made without a table has to look
            // up the active one as it steps, not keep the one it started with.
            InputBindings.Active = Rebound(("Jump", Key.K));
            Assert.False(Held(b, Key.Space).Button(ControlNames.Jump));
            Assert.True(Held(b, Key.K).Button(ControlNames.Jump));
        }
        finally
        {
            InputBindings.Active = before;
        }
    }

    [Theory]
    [InlineData(Key.Grave, "Console")]
    [InlineData(Key.Escape, "Back")]
    public void The_console_key_and_Escape_are_heard_while_the_keyboard_is_captured(Key key, string control)
    {
        // Space is held as well to show that the capture is really in force: it stays silent while
        // the console or back key is heard.
        var f = Bindings().Step(new DeviceState { Keys = KeySet.Of(key, Key.Space), KeyboardCaptured = true, WindowHeight = 720 });
        Assert.True(f.Button(control));
        Assert.False(f.Button(ControlNames.Jump));
    }

    /// <summary>
    /// The flag tells steering apart from other input. Space and Q press buttons without setting
    /// it, and a stick inside the dead zone leaves it unset.
    /// </summary>
    [Fact]
    public void Movement_keys_and_the_pad_count_as_used_other_keys_and_the_mouse_do_not()
    {
        var b = Bindings();
        Assert.True(Held(b, Key.A).KeysOrPadUsed);
        Assert.True(Held(b, Key.Left).KeysOrPadUsed);
        Assert.False(Held(b, Key.Space, Key.Q).KeysOrPadUsed);
        Assert.False(b.Step(new DeviceState { WindowHeight = 720, MouseRight = true, MouseDelta = new Vector2(30, 0) }).KeysOrPadUsed);
        Assert.False(b.Step(new DeviceState { WindowHeight = 720, PadConnected = true, PadLeftStick = new Vector2(0.1f, 0f) }).KeysOrPadUsed); // a resting stick
        Assert.True(b.Step(new DeviceState { WindowHeight = 720, PadConnected = true, PadButtons = PadButton.B }).KeysOrPadUsed);
        // The pad's look is multiplied by the frame's time, so a time above zero is given along
        // with the stick.
        Assert.True(b.Step(new DeviceState { WindowHeight = 720, PadConnected = true, PadRightStick = new Vector2(0f, 0.9f), DeltaTime = 0.016f }).KeysOrPadUsed);

        // with the keyboard held by the interface the keys are not the player steering
        Assert.False(b.Step(new DeviceState { Keys = KeySet.Of(Key.W), KeyboardCaptured = true, WindowHeight = 720 }).KeysOrPadUsed);
    }

    [Fact]
    public void Without_a_table_the_devices_drive_nothing_but_the_look()
    {
        var b = new DeviceBindings(new InputBindings([]));
        b.Step(new DeviceState { WindowHeight = 1080, MouseRight = true });
        var f = b.Step(new DeviceState { Keys = KeySet.Of(Key.W, Key.Space), WindowHeight = 1080, MouseRight = true, MouseDelta = new Vector2(5, 0) });
        // With an empty table the frame holds no axes or buttons at all, rather than entries at
        // zero. The look needs no table because it comes straight from the mouse.
        Assert.Empty(f.Axes);
        Assert.Empty(f.Buttons);
        Assert.Equal(new Vector2(5, 0), f.Look);
    }

    /// <summary>
    /// Lets a pair of floats be compared in one assertion with a tolerance on each part; a NaN in
    /// either part makes the pairs unequal.
    /// </summary>
    private sealed class FloatPair(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;

        /// <summary>
        /// Pairs within the tolerance count as equal and equal values must share a hash, so it is
        /// constant; hashing the raw floats would break that rule.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
