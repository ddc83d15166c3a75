/*
 * Tests the gauges and the lit pads on the left, right and both-hands buttons, using the on-screen
 * layout on a canvas and a GameLoop stepped by hand. State goes in directly through SetHands and
 * SetBars, through VirtualInput and an InputManager that Reader polls each frame, or as hold
 * reports through CollisionSensor.handHoldDisplay. The usual order is to change the state, run a
 * frame, then read colours or call Markers, which measures the needles where they lie on screen.
 * The two static hooks, handBars and handHoldDisplay, are shared by the whole process, so Dispose
 * clears them.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Content.Controls;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;
using Ragwork.Input;

namespace Ragwork.Content.Tests.Controls;

/// <summary>
/// xUnit creates a new instance for each test case, so the constructor and Dispose enclose every
/// case with a loop and layout of its own.
/// </summary>
public sealed class HandButtonFeedbackTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameLoop _loop;
    private readonly OnScreenControlSet _set;

    public HandButtonFeedbackTests()
    {
        Screen.SetSize(1280, 720);
        _loop = new GameLoop();
        _set = OnScreenControlsLayout.AddTo(DefaultControls.CreateCanvas());
        // One frame runs before any test body, so tests start from a layout that has already been
        // updated once.
        _loop.RunFrame(Frame);
    }

    public void Dispose()
    {
        _loop.Dispose();
        // These statics outlive the loop; left set, they would hand the next test a display
        // belonging to a disposed loop.
        InputManager.handBars = null;
        CollisionSensor.handHoldDisplay = null;
    }

    private HandButtonFeedback Feedback => _set.HandFeedback;

    /// <summary>
    /// Any name other than left or right gives the both-hands indicator, so a misspelt hand is not
    /// reported here.
    /// </summary>
    private HandButtonIndicator Indicator(string hand) => hand switch
    {
        "left" => Feedback.left!,
        "right" => Feedback.right!,
        _ => Feedback.both!,
    };

    /// <summary>Each shown marker as seen on screen: its side of the pad (−1 left), its angle above the horizontal and its distance from the centre.</summary>
    private static List<(int Side, float Angle, float Radius)> Markers(HandButtonIndicator indicator)
    {
        var centre = indicator.button!.rectTransform.TransformPoint(Vector2.Zero);
        // TransformPoint gives positions scaled with the canvas. Dividing by its scale factor
        // turns distances back into layout units, which can be compared with GaugeRadius at any
        // screen size.
        var scale = indicator.button.rectTransform.canvas!.scaleFactor;
        var seen = new List<(int, float, float)>();
        foreach (var needle in indicator.needles)
        {
            // The marker is taken to be the needle's first child; putting another child before it
            // would make this measure the wrong object.
            var marker = needle.transform.GetChild(0).GetComponent<RectTransform>()!;
            if (marker.GetComponent<Image>() is not { isActiveAndEnabled: true })
            {
                continue;
            }

            var d = (marker.TransformPoint(Vector2.Zero) - centre) / scale;
            // Taking the absolute X folds the left side onto the right, so equal heights give
            // equal angles on both. An offset of (-50, 50) gives side -1, angle 45° and radius
            // about 70.7.
            seen.Add((Math.Sign(d.X), MathF.Atan2(d.Y, MathF.Abs(d.X)) / EulerMath.Deg2Rad, d.Length()));
        }

        return seen;
    }

    /// <summary>
    /// The angle is linear in the level, 140 × level - 70 degrees: 0.25 gives -35, 0.5 gives 0 and
    /// 0.75 gives 35. The level is held to 1 at the top, so 1.7 gives 70 as well.
    /// </summary>
    [Theory]
    [InlineData("left", 0f, -70f)]
    [InlineData("left", 0.5f, 0f)]
    [InlineData("left", 1f, 70f)]
    [InlineData("right", 0.25f, -35f)]
    [InlineData("right", 1f, 70f)]
    [InlineData("right", 1.7f, 70f)] // beyond the range it stops at the end of the arc
    [InlineData("both", 0.75f, 35f)]
    public void A_reaching_hands_marker_points_the_way_its_arm_does_on_its_own_side(string hand, float level, float angle)
    {
        Feedback.SetHands(level, level, false, false);
        Feedback.SetBars(level, level, level);
        _loop.RunFrame(Frame);

        var markers = Markers(Indicator(hand));
        int[] sides = hand switch { "left" => [-1], "right" => [1], _ => [-1, 1] };
        // Comparing the sorted sides checks both the number of markers and where they are,
        // whatever order the needles are stored in.
        Assert.Equal(sides, markers.Select(m => m.Side).Order());
        foreach (var m in markers)
        {
            Assert.Equal(angle, m.Angle, 0.5f);
            Assert.Equal(OnScreenControlsLayout.GaugeRadius, m.Radius, 1f);
        }
    }

    [Fact]
    public void A_free_hand_shows_no_gauge_even_though_its_bar_reads_ahead()
    {
        // left reaching straight ahead, right free: both bars read 0.5
        Feedback.SetHands(0.5f, 0f, leftFree: false, rightFree: true);
        Feedback.SetBars(0.5f, 0.5f, 0.5f);
        _loop.RunFrame(Frame);
        Assert.Single(Markers(Feedback.left!));
        Assert.Empty(Markers(Feedback.right!));
        Assert.Empty(Markers(Feedback.both!)); // the both-hands gauge waits for both

        Feedback.SetHands(0.5f, 0f, leftFree: true, rightFree: true);
        Feedback.SetBars(0.5f, 0.5f, 0.5f);
        _loop.RunFrame(Frame);
        Assert.Empty(Markers(Feedback.left!));
        Assert.All(Feedback.left!.gaugeParts, g => Assert.False(g.isActiveAndEnabled)); // the arc too
    }

    [Fact]
    public void The_input_manager_moves_the_gauges_through_its_hand_bars()
    {
        // Reader stands in for the player: it passes what InputManager reads back to it each
        // frame, and that is how button and drag changes reach the gauges here.
        var go = new GameObject("Character");
        go.AddComponent<InputManager>();
        go.AddComponent<Reader>();
        _loop.RunFrame(Frame);

        // a tap reaches straight ahead; a both-hands drag up then raises both together from lowered
        Tap(ControlNames.LeftHand);
        Assert.Equal(0f, Assert.Single(Markers(Feedback.left!)).Angle, 0.5f);
        Assert.Empty(Markers(Feedback.right!));

        VirtualInput.SetButton(ControlNames.Hands, true);
        // The drag is added up over the frames: 0 + 20 + 20 makes 40, and one unit turns the arm
        // one degree, so from the lowered end at -70° the markers finish at -30°.
        foreach (var drag in new[] { 0f, 20f, 20f })
        {
            VirtualInput.SetDragAxis(ControlNames.HandsY, drag);
            _loop.RunFrame(Frame);
        }

        VirtualInput.SetButton(ControlNames.Hands, false);
        VirtualInput.SetDragAxis(ControlNames.HandsY, 0f);
        _loop.RunFrame(Frame);
        foreach (var hand in new[] { "left", "right", "both" })
        {
            Assert.All(Markers(Indicator(hand)), m => Assert.Equal(-70f + 40f, m.Angle, 0.5f));
        }

        // With both hands already reaching, a tap on the both-hands button lets them down again,
        // which clears all three gauges.
        Tap(ControlNames.Hands);
        Assert.All(new[] { "left", "right", "both" }, hand => Assert.Empty(Markers(Indicator(hand))));
    }

    [Fact]
    public void Showing_the_hands_allocates_nothing_per_frame()
    {
        var go = new GameObject("Character");
        go.AddComponent<InputManager>();
        go.AddComponent<Reader>();
        VirtualInput.SetDragAxis(ControlNames.LeftHandY, 0f);
        _loop.RunFrame(Frame);

        // taps toggle the gauge, drags turn the marker, holds light the pad: every path once first
        var before = 0L;
        // The first pass is a warm-up for JIT compilation and anything created on first use. The
        // second overwrites the starting count, so only its 120 frames are measured.
        for (var pass = 0; pass < 2; pass++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 120; i++)
            {
                // The three patterns repeat every 10, 40 and 16 frames, so together they repeat
                // every 80, and one pass of 120 frames meets each combination.
                VirtualInput.SetButton(ControlNames.LeftHand, i % 10 < 5);
                VirtualInput.SetDragAxis(ControlNames.LeftHandY, i % 40 < 20 ? 0f : 3f);
                Feedback.SetLeftHandHold(i % 16 < 8);
                _loop.RunFrame(Frame);
            }
        }

        // The counter covers the current thread only, so tests running on other threads don't
        // disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Press and release each get a frame of their own, because the input is polled once a frame
    /// and a press undone before the poll would go unseen.
    /// </summary>
    private void Tap(string button)
    {
        VirtualInput.SetButton(button, true);
        _loop.RunFrame(Frame);
        VirtualInput.SetButton(button, false);
        _loop.RunFrame(Frame);
    }

    [Fact]
    public void A_pad_is_lit_while_its_hand_holds_and_the_both_hands_pad_while_both_do()
    {
        // The idle colour has to be read before any hold is reported, as it is what each pad must
        // return to. Pads reads the colours anew at each call.
        var idle = _set.LeftHand.background!.color;
        Color[] Pads() => [_set.LeftHand.background!.color, _set.RightHand.background!.color, _set.Hands.background!.color];
        var lit = HandButtonIndicator.HoldBackground;

        CollisionSensor.handHoldDisplay!.SetLeftHandHold(true);
        _loop.RunFrame(Frame);
        Assert.Equal([lit, idle, idle], Pads());

        CollisionSensor.handHoldDisplay.SetRightHandHold(true);
        _loop.RunFrame(Frame);
        Assert.Equal([lit, lit, lit], Pads());

        CollisionSensor.handHoldDisplay.SetLeftHandHold(false);
        _loop.RunFrame(Frame);
        Assert.Equal([idle, lit, idle], Pads());

        // a repeated report must not take the lit look for the button's own
        CollisionSensor.handHoldDisplay.SetRightHandHold(true);
        CollisionSensor.handHoldDisplay.SetRightHandHold(false);
        _loop.RunFrame(Frame);
        Assert.Equal([idle, idle, idle], Pads());
        // Jump has no hold display, so its pressed colour serves as the reference for one that was
        // left untouched.
        Assert.Equal(_set.Jump.pressedBackground, _set.RightHand.pressedBackground);
    }

    [Fact]
    public void It_is_the_hand_display_while_it_lives_and_leaves_a_newer_one_in_place()
    {
        Assert.Same(Feedback, InputManager.handBars);
        Assert.Same(Feedback, CollisionSensor.handHoldDisplay);

        // switched off mid-grab: nothing would ever lower or release the buttons, so they rest
        var idle = _set.LeftHand.background!.color;
        Feedback.SetHands(1f, 1f, false, false);
        Feedback.SetBars(1f, 1f, 1f);
        Feedback.SetLeftHandHold(true);
        Feedback.enabled = false;
        _loop.RunFrame(Frame);
        Assert.Null(InputManager.handBars);
        Assert.Null(CollisionSensor.handHoldDisplay);
        Assert.Empty(Markers(Feedback.left!));
        Assert.Equal(idle, _set.LeftHand.background.color);

        // Enabling puts the hooks back at once; the checks that follow run no frame in between.
        Feedback.enabled = true;
        Assert.Same(Feedback, InputManager.handBars);
        Assert.Same(Feedback, CollisionSensor.handHoldDisplay);

        // Destruction takes effect while the loop runs, so a frame is needed before the hooks are
        // checked.
        GameObject.Destroy(_set.Root.gameObject);
        _loop.RunFrame(Frame);
        Assert.Null(InputManager.handBars);
        Assert.Null(CollisionSensor.handHoldDisplay);

        // a second layout took over; the first going away must not unhook it
        var first = OnScreenControlsLayout.AddTo(DefaultControls.CreateCanvas());
        var second = OnScreenControlsLayout.AddTo(DefaultControls.CreateCanvas());
        _loop.RunFrame(Frame);
        GameObject.Destroy(first.Root.gameObject);
        _loop.RunFrame(Frame);
        // Unhooking must therefore depend on the hook still pointing at the display that is going
        // away. Clearing it regardless would leave the second layout without input or hold
        // reports.
        Assert.Same(second.HandFeedback, InputManager.handBars);
        Assert.Same(second.HandFeedback, CollisionSensor.handHoldDisplay);
    }

    /// <summary>The player's per-frame read of the input.</summary>
    private sealed class Reader : Behaviour
    {
        protected override void Update()
        {
            // Reading and handling happen in the same update, so a change made before RunFrame
            // takes effect within that frame. The two zeros and the final false are inputs these
            // tests don't use.
            var input = GetComponent<InputManager>()!;
            input.ReadInput(out var forward, out var right, out var left, out var rightHand, out var jump, out var rest);
            input.HandleInput(forward, right, 0f, 0f, left, rightHand, jump, rest, false);
        }
    }
}
