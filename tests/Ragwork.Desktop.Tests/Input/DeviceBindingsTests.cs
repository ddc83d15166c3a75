using System.Numerics;
using Ragwork.Engine.Desktop.Input;
using Ragwork.Engine.Input;

namespace Ragwork.Desktop.Tests.Input;

public class DeviceBindingsTests
{
    private const float Diagonal = 0.70710677f;

    [Theory]
    [InlineData(BoundKeys.W, 0f, 1f)]
    [InlineData(BoundKeys.Down, 0f, -1f)]
    [InlineData(BoundKeys.A, -1f, 0f)]
    [InlineData(BoundKeys.W | BoundKeys.D, Diagonal, Diagonal)]
    [InlineData(BoundKeys.S | BoundKeys.Left, -Diagonal, -Diagonal)]
    [InlineData(BoundKeys.Up | BoundKeys.D, Diagonal, Diagonal)] // arrows and letters mix
    [InlineData(BoundKeys.W | BoundKeys.Up, 0f, 1f)] // the same way twice is not faster
    [InlineData(BoundKeys.W | BoundKeys.S | BoundKeys.D, 1f, 0f)] // opposites cancel
    [InlineData(BoundKeys.Space | BoundKeys.Q, 0f, 0f)]
    public void Movement_keys_make_a_stick_no_longer_than_one(BoundKeys keys, float horizontal, float vertical)
    {
        var f = new DeviceBindings().Step(new DeviceState { Keys = keys, WindowHeight = 720 });
        Assert.Equal(horizontal, f.Horizontal, 5);
        Assert.Equal(vertical, f.Vertical, 5);
    }

    [Theory]
    [InlineData(BoundKeys.Space, "Jump")]
    [InlineData(BoundKeys.LeftControl, "Rest")]
    [InlineData(BoundKeys.Q, "LeftHand")]
    [InlineData(BoundKeys.E, "RightHand")]
    [InlineData(BoundKeys.F, "Hands")]
    public void Each_button_key_holds_its_name(BoundKeys key, string name)
    {
        using var loop = new Engine.GameLoop();
        DeviceBindings.Write(new DeviceBindings().Step(new DeviceState { Keys = key, WindowHeight = 720 }));
        foreach (var other in new[] { "Jump", "Rest", "LeftHand", "RightHand", "Hands" })
        {
            Assert.Equal(other == name, VirtualInput.GetButton(other));
        }
    }

    [Fact]
    public void Mouse_movement_while_a_hand_key_is_held_feeds_that_hands_drag_axis()
    {
        var b = new DeviceBindings();
        var sums = new float[3];
        void Frame(BoundKeys keys, float dy)
        {
            var f = b.Step(new DeviceState { Keys = keys, MouseDelta = new Vector2(0, dy), WindowHeight = 720 });
            sums[0] += f.LeftHandY;
            sums[1] += f.RightHandY;
            sums[2] += f.HandsY;
            Assert.Equal(Vector2.Zero, f.Look); // no mouse button: the view stays put
        }

        Frame(BoundKeys.None, -300f); // before the press: nothing
        Frame(BoundKeys.Q, 0f);
        for (var i = 0; i < 10; i++)
        {
            Frame(BoundKeys.Q, -10f); // 100 window pixels up = 150 reference pixels at 720 high
        }

        Frame(BoundKeys.None, -100f);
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
        var b = new DeviceBindings();
        b.Step(new DeviceState { WindowHeight = 720, MouseOverInterface = overInterface });
        // the press frame's movement came before the press (a pointer entering the window jumps far)
        var press = b.Step(new DeviceState { WindowHeight = 720, MouseLeft = left, MouseRight = right, MouseOverInterface = overInterface, MouseDelta = new Vector2(-300, 150) });
        var held = b.Step(new DeviceState { WindowHeight = 720, MouseLeft = left, MouseRight = right, MouseOverInterface = overInterface, MouseDelta = new Vector2(20, -8) });

        // the drag keeps its owner when the mouse later passes over or off the interface
        var later = b.Step(new DeviceState { WindowHeight = 720, MouseLeft = left, MouseRight = right, MouseOverInterface = !overInterface, MouseDelta = new Vector2(20, -8) });
        Assert.Equal(Vector2.Zero, press.Look);
        Assert.Equal(new Vector2(20, -8) * scale, held.Look);
        Assert.Equal(new Vector2(20, -8) * scale, later.Look);
    }

    [Theory]
    [InlineData(0.1f, -0.15f, 0f, 0f)] // inside the dead zone
    [InlineData(0f, -1f, 0f, 1f)] // pushed up (pads report up as −) is forward
    [InlineData(0.6f, 0f, 0.5f, 0f)] // rises from the edge of the dead zone
    [InlineData(1f, 1f, Diagonal, -Diagonal)] // a square pad's corner is still length 1
    public void The_left_stick_moves_with_a_dead_zone(float x, float y, float horizontal, float vertical)
    {
        var f = new DeviceBindings().Step(new DeviceState { WindowHeight = 720, PadConnected = true, PadLeftStick = new Vector2(x, y) });
        Assert.Equal(horizontal, f.Horizontal, 4);
        Assert.Equal(vertical, f.Vertical, 4);
    }

    [Fact]
    public void The_pad_buttons_triggers_and_right_stick_map_to_their_names()
    {
        var f = new DeviceBindings().Step(new DeviceState
        {
            WindowHeight = 720,
            PadConnected = true,
            PadButtons = BoundPadButtons.A | BoundPadButtons.X,
            PadLeftTrigger = 0.9f,
            PadRightTrigger = 0.3f,
            PadRightStick = new Vector2(1, 0),
            DeltaTime = 0.5f,
        });

        Assert.Equal((true, false, true, false, true, false), (f.LeftHand, f.RightHand, f.Hands, f.Rest, f.Jump, f.Look == Vector2.Zero));
        Assert.Equal(new Vector2(DeviceBindings.PadLookSpeed * 0.5f, 0), f.Look);
    }

    [Fact]
    public void A_pad_that_is_gone_says_nothing_whatever_its_last_values()
    {
        var f = new DeviceBindings().Step(new DeviceState
        {
            WindowHeight = 720,
            PadConnected = false,
            PadButtons = BoundPadButtons.A | BoundPadButtons.B | BoundPadButtons.X,
            PadLeftTrigger = 1f,
            PadRightTrigger = 1f,
            PadLeftStick = new Vector2(float.NaN, 1),
            PadRightStick = new Vector2(1, 1),
            DeltaTime = 0.5f,
        });

        Assert.Equal(default(DeviceFrame), f);
    }

    [Theory]
    [InlineData(BoundKeys.W)]
    [InlineData(BoundKeys.A)]
    [InlineData(BoundKeys.S)]
    [InlineData(BoundKeys.D)]
    [InlineData(BoundKeys.Up)]
    [InlineData(BoundKeys.Down)]
    [InlineData(BoundKeys.Left)]
    [InlineData(BoundKeys.Right)]
    [InlineData(BoundKeys.Space)]
    [InlineData(BoundKeys.LeftControl)]
    [InlineData(BoundKeys.Q)]
    [InlineData(BoundKeys.E)]
    [InlineData(BoundKeys.F)]
    public void A_key_held_while_the_keyboard_is_captured_lets_go_and_acts_again_once_released(BoundKeys key)
    {
        static bool Acts(in DeviceFrame f) => f.Vertical != 0 || f.Horizontal != 0 || f.Jump || f.Rest || f.LeftHand || f.RightHand || f.Hands;
        var b = new DeviceBindings();
        var held = new DeviceState { Keys = key, WindowHeight = 720 };
        Assert.True(Acts(b.Step(held)), "the key is not bound");

        // held from before the console opened, and held on while it is open
        var captured = held with { KeyboardCaptured = true };
        Assert.False(Acts(b.Step(captured)), "a key stuck as the keyboard was taken");
        Assert.False(Acts(b.Step(captured)));

        Assert.True(Acts(b.Step(held)), "the key still held does not act once the keyboard is given back");
    }

    [Fact]
    public void With_the_keyboard_captured_the_pad_and_mouse_look_still_work_and_a_hand_drag_ends()
    {
        var b = new DeviceBindings();
        b.Step(new DeviceState { Keys = BoundKeys.Q, WindowHeight = 1080 });
        var dragging = b.Step(new DeviceState { Keys = BoundKeys.Q, WindowHeight = 1080, MouseDelta = new Vector2(0, -20) });
        Assert.NotEqual(0f, dragging.LeftHandY);

        var f = b.Step(new DeviceState
        {
            Keys = BoundKeys.Q | BoundKeys.W | BoundKeys.Space,
            KeyboardCaptured = true,
            WindowHeight = 1080,
            MouseDelta = new Vector2(0, -20),
            PadConnected = true,
            PadLeftStick = new Vector2(0, -1),
            PadButtons = BoundPadButtons.A,
        });
        Assert.Equal(0f, f.LeftHandY);
        Assert.False(f.LeftHand);
        Assert.Equal(1f, f.Vertical, 5); // from the pad, not W
        Assert.True(f.Jump); // pad A

        b.Step(new DeviceState { KeyboardCaptured = true, WindowHeight = 1080, MouseRight = true });
        var look = b.Step(new DeviceState { KeyboardCaptured = true, WindowHeight = 1080, MouseRight = true, MouseDelta = new Vector2(12, 3) });
        Assert.Equal(new Vector2(12, 3), look.Look);
    }
}
