/*
 * Drives a stick, a button and a strip through the whole path from pointer to virtual input. The
 * constructor builds the controls on a canvas; a test turns a spot on a control into a window
 * point with `At`, hands it to `Frame`, which places the pointer and runs one frame, and then
 * reads the result from `VirtualInput`. Values set directly on `VirtualInput` play the part of
 * keys and other devices, to show when a held control overrides them. Dragging tests press inside
 * the control first, since a press that begins elsewhere never takes hold of it.
 */
using System.Numerics;
using Ragwork.Engine.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Tests.Input;

/// <summary>
/// On-screen controls driven by simulated pointers on a 1280×720 screen (two thirds of the
/// 1920×1080 reference): a stick at the bottom left, a left-hand button and a strip on the right.
/// </summary>
public sealed class OnScreenControlTests : IDisposable
{
    /// <summary>The names these controls answer for (the engine knows none of a game's own).</summary>
    private static class ControlNames
    {
        /// <summary>
        /// The constructor gives the stick no axis names, so this and the next constant must match
        /// the names the stick uses by default.
        /// </summary>
        public const string Vertical = "Vertical";
        public const string Horizontal = "Horizontal";
        public const string LeftHand = "LeftHand";
        public const string LeftHandY = "LeftHand Y";
        public const string RightHandY = "RightHand Y";
    }

    /// <summary>
    /// The pointer id of tests with a single finger. The same id has to be used from press to
    /// release for the frames to form one gesture.
    /// </summary>
    private const int Touch = 0;

    private readonly GameLoop _loop;
    private readonly OnScreenStick _stick;
    private readonly OnScreenButton _hand;
    private readonly OnScreenStrip _strip;
    private readonly EarlyReader _reader;

    public OnScreenControlTests()
    {
        Screen.SetSize(1280, 720);
        _loop = new GameLoop();
        // Must come before the canvas: the early-reader test needs this object's Update to run
        // ahead of the interface's.
        _reader = new GameObject("Reader").AddComponent<EarlyReader>();
        var canvas = DefaultControls.CreateCanvas();

        var stickPad = Pad(canvas, "Stick", new Vector2(300f), new Vector2(-600f, -250f));
        var knob = DefaultControls.CreateImage("Knob", stickPad.transform, new Vector2(120f), Color.White);
        // The knob lies over the centre of the pad, just where the tests press. Without raycasts
        // on it, the press lands on the pad that carries the control.
        knob.raycastTarget = false;
        _stick = stickPad.gameObject.AddComponent<OnScreenStick>();
        // A push of 100 reference pixels gives the full value. The pad reaches 150 from its
        // centre, so a drag can pass the radius while still on the pad.
        _stick.radius = 100f;
        _stick.knob = knob.rectTransform;

        _hand = Pad(canvas, "Hand", new Vector2(160f), new Vector2(600f, -250f)).gameObject.AddComponent<OnScreenButton>();
        // The names are set after the component is already enabled, so the drag axis has to be
        // registered when its name changes and not only on enabling.
        _hand.buttonName = ControlNames.LeftHand;
        _hand.dragAxisName = ControlNames.LeftHandY;

        _strip = Pad(canvas, "Strip", new Vector2(100f, 400f), new Vector2(300f, 0f)).gameObject.AddComponent<OnScreenStrip>();
        _strip.axisName = "Zoom";
        // Dragging 150 reference pixels gives a full 1, so 75 gives 0.5.
        _strip.range = 150f;
    }

    private static Image Pad(Canvas canvas, string name, Vector2 size, Vector2 position)
    {
        var image = DefaultControls.CreateImage(name, canvas.transform, size, Color.White);
        image.rectTransform.anchoredPosition = position;
        return image;
    }

    /// <summary>A point given in reference pixels from a control's centre (y up), as a window point (origin top left).</summary>
    private static Vector2 At(OnScreenControl control, float dx = 0f, float dy = 0f)
    {
        var rt = control.rectTransform;
        // The offset is added in the control's own space, so the canvas scale applies to it: 300
        // reference pixels become 200 window pixels.
        var p = rt.TransformPoint(rt.rect.center + new Vector2(dx, dy));
        // The transformed point counts y up from the bottom and pointers count it down from the
        // top, so on this 720-high screen a y of 200 becomes 520.
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    private void Frame(int id, Vector2 position, bool pressed)
    {
        // The pointer is placed before the frame runs, so that very frame sees the new state.
        Pointers.Set(id, position, pressed);
        _loop.RunFrame(1f / 60f);
    }

    [Theory]
    [InlineData(100f, 0f, 1f, 0f)] // at the radius: a full push
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(400f, 0f, 1f, 0f)] // beyond the radius: still a full push
    [InlineData(-30f, 0f, -0.3f, 0f)]
    [InlineData(0f, 100f, 0f, 1f)] // up on screen is forward
    [InlineData(0f, -60f, 0f, -0.6f)]
    [InlineData(300f, 300f, 0.70710677f, 0.70710677f)] // a far diagonal keeps length 1
    public void The_stick_reads_the_pointers_offset_from_its_centre(float dx, float dy, float horizontal, float vertical)
    {
        // The press starts at the centre to take hold of the stick. The next frame may then move
        // far outside the pad, as in the row with 400, and still be followed.
        Frame(Touch, At(_stick), true);
        Frame(Touch, At(_stick, dx, dy), true);

        Assert.Equal(horizontal, VirtualInput.GetAxis(ControlNames.Horizontal), 2);
        Assert.Equal(vertical, VirtualInput.GetAxis(ControlNames.Vertical), 2);
        // The knob shows the limited value times the radius: 0.5 puts it 50 from the centre, and a
        // pointer 400 away leaves it at 100.
        Assert.Equal(new Vector2(horizontal, vertical) * 100f, _stick.knob!.anchoredPosition, new Vector2Comparer(1f));

        // Released at the pushed position, so the zeros come from letting go and not from the
        // pointer returning.
        Frame(Touch, At(_stick, dx, dy), false);
        Assert.Equal(0f, VirtualInput.GetAxis(ControlNames.Horizontal));
        Assert.Equal(0f, VirtualInput.GetAxis(ControlNames.Vertical));
        Assert.Equal(Vector2.Zero, _stick.knob.anchoredPosition);
    }

    [Fact]
    public void The_stick_answers_while_held_and_the_keys_answer_before_and_after()
    {
        // Stands for a held key. It is never set again, so the -1 at the end shows that the stick
        // only covered the value and did not overwrite it.
        VirtualInput.SetAxis(ControlNames.Horizontal, -1f);
        Frame(Touch, At(_stick, 300f), false);
        Assert.Equal(-1f, VirtualInput.GetAxis(ControlNames.Horizontal));

        // held at the centre the stick says 0, and that hides the key
        Frame(Touch, At(_stick), true);
        Assert.Equal(0f, VirtualInput.GetAxis(ControlNames.Horizontal));
        Frame(Touch, At(_stick, 50f), true);
        Assert.Equal(0.5f, VirtualInput.GetAxis(ControlNames.Horizontal), 2);

        Frame(Touch, At(_stick, 50f), false);
        Assert.Equal(-1f, VirtualInput.GetAxis(ControlNames.Horizontal));
    }

    [Fact]
    public void A_held_hand_button_reads_pressed_and_its_vertical_drag_feeds_its_drag_axis()
    {
        var seen = new List<(bool Held, bool Down, float Y)>();
        // Adds one entry for each rendered frame, so the lists below line up with the five frames
        // in order.
        _loop.Render += () => seen.Add((VirtualInput.GetButton(ControlNames.LeftHand), VirtualInput.GetButtonDown(ControlNames.LeftHand), VirtualInput.GetAxis(ControlNames.LeftHandY)));

        Frame(Touch, At(_hand), true);
        Frame(Touch, At(_hand, 0f, 30f), true);
        Frame(Touch, At(_hand, 4f, 90f), true); // drags may wander sideways and leave the button
        Frame(Touch, At(_hand, 4f, 90f), true);
        Frame(Touch, At(_hand, 4f, 90f), false);

        Assert.Equal([true, true, true, true, false], seen.Select(s => s.Held));
        Assert.Equal([true, false, false, false, false], seen.Select(s => s.Down));
        // The first 30 pixels of upward drag lose the slop once. The next frame rises from 30 to
        // 90 and counts all 60, and a frame without movement gives 0.
        Assert.Equal((30f - DragAxis.Slop) * DragAxis.Scale, seen[1].Y, 2);
        Assert.Equal(60f * DragAxis.Scale, seen[2].Y, 2);
        Assert.Equal(0f, seen[3].Y);
        Assert.Equal(0f, seen[4].Y);
    }

    [Fact]
    public void A_tap_reaches_a_reader_whose_frame_runs_before_the_interfaces()
    {
        // the reader was made before the canvas, so its frame callback runs before the interface's
        var reader = _reader;
        // Starts with the pointer up and well away from the button, which reaches only 80 from its
        // centre, to record a frame with no edges first.
        Frame(Touch, At(_hand, 0f, 300f), false);
        Frame(Touch, At(_hand), true);
        Frame(Touch, At(_hand), false);
        Frame(Touch, At(_hand), false);

        // The last four entries match the four frames one to one: the press and the release are
        // each seen in their own frame, not one later, although the reader runs before the
        // interface.
        Assert.Equal([(false, false), (true, false), (false, true), (false, false)], reader.Seen.Skip(reader.Seen.Count - 4));
    }

    /// <summary>Reads the left hand's edges in its frame callback.</summary>
    private sealed class EarlyReader : Behaviour
    {
        public List<(bool Down, bool Up)> Seen { get; } = [];

        protected internal override void Update() =>
            Seen.Add((VirtualInput.GetButtonDown(ControlNames.LeftHand), VirtualInput.GetButtonUp(ControlNames.LeftHand)));
    }

    [Fact]
    public void A_button_registers_its_drag_axis_only_while_enabled()
    {
        Assert.True(VirtualInput.HasAxis(ControlNames.LeftHandY));
        Assert.False(VirtualInput.HasAxis(ControlNames.RightHandY));

        _hand.gameObject.SetActive(false);
        Assert.False(VirtualInput.HasAxis(ControlNames.LeftHandY));
        _hand.gameObject.SetActive(true);
        Assert.True(VirtualInput.HasAxis(ControlNames.LeftHandY));

        // Clearing the name of an enabled button must drop the old axis at once, without disabling
        // it.
        _hand.dragAxisName = string.Empty;
        Assert.False(VirtualInput.HasAxis(ControlNames.LeftHandY));
    }

    [Fact]
    public void A_press_beside_a_control_does_not_touch_it()
    {
        // 200 above the centre is outside the button. Which control a pointer holds is settled
        // when it is pressed, so the slide in the next frame changes nothing.
        Frame(Touch, At(_hand, 0f, 200f), true);
        Frame(Touch, At(_hand), true); // sliding onto it later does not take it either
        Assert.False(_hand.IsTouched);
        Assert.False(VirtualInput.GetButton(ControlNames.LeftHand));
    }

    [Fact]
    public void Disabling_a_held_control_lets_go_and_the_devices_answer_again()
    {
        VirtualInput.SetButton(ControlNames.LeftHand, false);
        Frame(Touch, At(_hand), true);
        Assert.True(VirtualInput.GetButton(ControlNames.LeftHand));

        // No frame runs between this and the checks, so the button has to let go while it is being
        // disabled. The answer then falls back to the false set above.
        _hand.enabled = false;
        Assert.False(_hand.IsTouched);
        Assert.False(VirtualInput.GetButton(ControlNames.LeftHand));
    }

    [Fact]
    public void Two_touches_hold_two_controls_at_once()
    {
        // Placed without running a frame, so both presses arrive together in the frame that the
        // next line runs.
        Pointers.Set(0, At(_stick), true);
        Frame(1, At(_hand), true);
        Pointers.Set(0, At(_stick, 0f, 100f), true);
        Frame(1, At(_hand), true);

        Assert.Equal(1f, VirtualInput.GetAxis(ControlNames.Vertical), 2);
        Assert.True(VirtualInput.GetButton(ControlNames.LeftHand));

        // lifting one touch leaves the other held
        Pointers.Remove(0);
        // A pointer that is removed counts as lifted, so the stick returns to 0 without ever
        // seeing an unpressed state.
        Frame(1, At(_hand), true);
        Assert.Equal(0f, VirtualInput.GetAxis(ControlNames.Vertical));
        Assert.True(VirtualInput.GetButton(ControlNames.LeftHand));
    }

    [Theory]
    [InlineData(75f, 0.5f)]
    [InlineData(-150f, -1f)]
    [InlineData(180f, 1f)] // kept within ±1, even past the strip's end
    public void The_strip_reads_the_drag_since_the_press(float dy, float expected)
    {
        // Pressing 20 below the centre tells drag from position: a drag of 75 ends 55 above the
        // centre and must read 75 / 150 = 0.5, not 55 / 150.
        Frame(Touch, At(_strip, 0f, -20f), true);
        Frame(Touch, At(_strip, 0f, -20f + dy), true);
        Assert.Equal(expected, VirtualInput.GetAxis("Zoom"), 2);
        Frame(Touch, At(_strip, 0f, -20f + dy), false);
        Assert.Equal(0f, VirtualInput.GetAxis("Zoom"));
    }

    [Fact]
    public void A_held_control_looks_brighter_than_an_idle_one()
    {
        var pad = _hand.GetComponent<Image>()!;
        // Gives the control the image it is to tint; its alpha is what the test reads.
        _hand.background = pad;
        // One frame with the pointer over the button but not pressed, so the idle alpha is
        // measured after the control has applied it.
        Frame(Touch, At(_hand), false);
        var idle = pad.color.a;
        Frame(Touch, At(_hand), true);
        Assert.True(pad.color.a > idle, $"held alpha {pad.color.a} vs idle {idle}");
        Assert.InRange(idle, 0.3f, 0.5f);
    }

    /// <summary>
    /// Ending the loop also clears static state such as pointers and virtual input, so the next
    /// test starts without held touches.
    /// </summary>
    public void Dispose() => _loop.Dispose();
}

/// <summary>Compares vectors within a tolerance per component.</summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and so need equal hash codes. No hash of the
    /// components can promise that, so all share one value.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
