/*
 * Checks how presses of the three hand buttons, and pose requests made in code, become the reach
 * and arm angle of each hand. Press holds a button over frames and feeds its drag axis; the input
 * manager treats the press as a tap that toggles, or as a drag that aims once the movement has
 * added up far enough. Angles run from 70, lowered, through 0, forward, to -70, raised, so an
 * upward drag makes them smaller. The remaining tests cover the reported action words, the angle
 * limits and the values shown on the hand bars.
 */
using System.Numerics;
using Ragwork.Engine.Input;
using Ragwork.Input;

namespace Ragwork.Game.Tests.Input;

public sealed class HandButtonTests : InputFixture
{
    // drags are per-frame axis values while the button is held (up positive); null = no drag axis at all
    [Theory]
    [InlineData("LeftHand", false, new float[0], true, 0f)]
    [InlineData("LeftHand", false, new[] { 0.4f, 0.5f }, true, 0f)] // 0.9 in all: still a tap
    [InlineData("LeftHand", true, new float[0], false, 70f)] // a tap on a reaching hand lowers it
    [InlineData("LeftHand", false, new[] { 10f, 10f, 10f }, true, -30f)] // a drag reaches from 0 and stays reaching
    [InlineData("LeftHand", false, new[] { 0.6f, 0.6f }, true, -0.6f)] // only the frame that crosses 1 and later move it
    [InlineData("LeftHand", true, new[] { -20f, -20f }, true, 40f)]
    [InlineData("LeftHand", true, new[] { -500f }, true, 70f)]
    [InlineData("RightHand", false, new[] { 300f, 300f }, true, -70f)]
    [InlineData("RightHand", true, new float[0], false, 70f)]
    public void A_press_toggles_when_it_barely_moved_and_aims_when_it_dragged(string button, bool reachingBefore, float[] drags, bool reaching, float angle)
    {
        var axis = ControlNames.DragAxisOf(button)!;
        // Registers the axis before the first press, since without it the button has no drag axis.
        VirtualInput.SetDragAxis(axis, 0f);
        if (reachingBefore)
        {
            // A press with no drag values is a tap, so the hand starts out reaching at angle 0.
            Press(button, axis);
        }

        // Movement adds up over the press and aims only from the frame where the sum passes 1.
        // With 0.6 and 0.6 the first frame is not applied afterwards, so the angle is -0.6 and not
        // -1.2.
        Press(button, axis, drags);

        var left = button == ControlNames.LeftHand;
        Assert.Equal(reaching, left ? Input.leftGrab : Input.rightGrab);
        Assert.Equal(reaching ? 1f : 0f, left ? Input.leftExtend : Input.rightExtend);
        Assert.Equal(angle, left ? Input.leftAngle : Input.rightAngle, 3);
        // A button for one hand must leave the other alone.
        Assert.False(left ? Input.rightGrab : Input.leftGrab);
    }

    [Fact]
    public void Without_a_drag_axis_holding_and_releasing_still_toggles()
    {
        // Guards the premise of the test: an axis left registered would turn this into the case
        // already covered above.
        Assert.False(VirtualInput.HasAxis(ControlNames.LeftHandY));

        // With a null axis the zeros are not fed anywhere; their count only sets how many frames
        // the button is held. A long hold without movement is still a tap.
        Press(ControlNames.LeftHand, null, 0, 0, 0, 0);
        Assert.True(Input.leftGrab);
        Assert.Equal(0f, Input.leftAngle);

        Press(ControlNames.LeftHand, null, 0, 0);
        Assert.False(Input.leftGrab);
        Assert.Equal(70f, Input.leftAngle);
    }

    [Theory]
    [InlineData(false, false, new[] { 10f, 10f }, 50f)] // from the lowered pose: 70, then up by 20
    [InlineData(true, false, new[] { 5f }, 65f)] // either hand not reaching restarts both from 70
    [InlineData(true, true, new[] { 500f }, -70f)]
    [InlineData(false, false, new[] { -500f }, 70f)]
    public void A_both_hands_drag_starts_lowered_and_moves_both_together(bool leftBefore, bool rightBefore, float[] drags, float angle)
    {
        // All three axes are registered because the set-up presses use the single-hand ones before
        // the shared one is dragged.
        VirtualInput.SetDragAxis(ControlNames.HandsY, 0f);
        VirtualInput.SetDragAxis(ControlNames.LeftHandY, 0f);
        VirtualInput.SetDragAxis(ControlNames.RightHandY, 0f);
        if (leftBefore)
        {
            Press(ControlNames.LeftHand, ControlNames.LeftHandY, 30f); // reaching at −30
        }

        if (rightBefore)
        {
            // Brings the right hand to reaching at 0, unlike the left at -30, so the two start
            // from different angles in the row where both reach.
            Press(ControlNames.RightHand, ControlNames.RightHandY);
        }

        Press(ControlNames.Hands, ControlNames.HandsY, drags);

        Assert.True(Input.leftGrab && Input.rightGrab);
        // In the second row the left hand is at -30 and the right is not reaching, so both start
        // again from 70 and a drag of 5 gives 65. Large drags stop at 70 or -70.
        Assert.Equal(angle, Input.leftAngle, 3);
        Assert.Equal(angle, Input.rightAngle, 3);
    }

    [Theory]
    [InlineData(true, false, false, 70f, true)] // the left hand decides: it reaches, so both drop
    [InlineData(false, true, true, 0f, false)] // it does not, so both reach, whatever the right does
    [InlineData(false, false, true, 0f, false)]
    public void A_both_hands_tap_follows_the_left_hand(bool leftBefore, bool rightBefore, bool reaching, float angle, bool restHands)
    {
        if (leftBefore)
        {
            Press(ControlNames.LeftHand, null);
        }

        if (rightBefore)
        {
            Press(ControlNames.RightHand, null);
        }

        // Drops the words sent by the set-up taps, so that only those of the shared tap are
        // compared.
        Actions.Clear();
        Press(ControlNames.Hands, null);

        Assert.Equal(reaching, Input.leftGrab);
        Assert.Equal(reaching, Input.rightGrab);
        Assert.Equal(angle, Input.leftAngle);
        Assert.Equal(angle, Input.rightAngle);
        // RestHands is sent only when the tap lowers the hands; the release word comes in either
        // case and before it.
        Assert.Equal(restHands ? ["grab_button_release", "RestHands"] : new[] { "grab_button_release" }, Actions);
    }

    [Fact]
    public void Every_release_reports_once_taps_and_drags_alike()
    {
        VirtualInput.SetDragAxis(ControlNames.RightHandY, 0f);
        Press(ControlNames.LeftHand, null, 0, 0, 0);
        Press(ControlNames.RightHand, ControlNames.RightHandY, 20f, 20f);
        // Idle frames after the releases show that the word is not sent again while the button
        // stays up.
        Frames(5);

        Assert.Equal(["grab_button_release", "grab_button_release"], Actions);
    }

    [Fact]
    public void Pose_requests_are_served_one_per_frame_in_priority_order()
    {
        // The calls are made in the reverse of the order in which they are served, so serving them
        // first come, first served would fail.
        Input.HandsUp();
        Input.HandsDown();
        Input.SetRest();
        Input.SetGrab();

        var seen = new List<(float Left, float Right, float LeftAngle, float RightAngle)>();
        // Four requests and five frames: the last frame shows that nothing is left waiting and
        // that the final pose holds.
        for (var i = 0; i < 5; i++)
        {
            Frames();
            seen.Add((Input.leftExtend, Input.rightExtend, Input.leftAngle, Input.rightAngle));
        }

        // In order: grab, rest, hands down, hands up, and then hands up unchanged.
        Assert.Equal(
            [(1f, 1f, 0f, 0f), (0f, 0f, 70f, 70f), (1f, 1f, 70f, 70f), (1f, 1f, -70f, -70f), (1f, 1f, -70f, -70f)],
            seen);
    }

    [Fact]
    public void A_pose_request_frame_ignores_the_hand_buttons()
    {
        VirtualInput.SetDragAxis(ControlNames.LeftHandY, 0f);
        Input.SetRest();
        VirtualInput.SetButton(ControlNames.LeftHand, true);
        VirtualInput.SetDragAxis(ControlNames.LeftHandY, 30f);
        Frames();

        // The button and a drag of 30 arrive in the same frame as the rest request. Had they
        // counted, the hand would be reaching and its angle would not be the resting 70.
        Assert.False(Input.leftGrab);
        Assert.Equal(70f, Input.leftAngle);
    }

    [Fact]
    public void Letting_go_keeps_the_angles_and_the_next_frame_starts_from_it()
    {
        VirtualInput.SetDragAxis(ControlNames.HandsY, 0f);
        // From the lowered 70, a drag of 40 brings both hands to 30.
        Press(ControlNames.Hands, ControlNames.HandsY, 40f);
        Input.ReleaseHands();
        Frames();

        // ReleaseHands ends the reach but does not lower the arms to 70 as a tap would; the angles
        // stay at 30.
        Assert.False(Input.leftGrab || Input.rightGrab);
        Assert.Equal(30f, Input.leftAngle);
        Assert.Equal(30f, Input.rightAngle);
    }

    [Theory]
    [InlineData(500f, 70f)]
    [InlineData(-500f, -70f)]
    [InlineData(float.NaN, 12f)] // refused: the angle keeps its value
    public void Written_angles_stay_within_the_arm_range(float written, float read)
    {
        // A valid value goes in first, so that the NaN row can tell keeping the old angle from
        // falling back to some default. An ordinary clamp would let NaN through, because
        // comparisons with it are false.
        Input.leftAngle = 12f;
        Input.rightAngle = 12f;
        Input.leftAngle = written;
        Input.rightAngle = written;

        Assert.Equal(read, Input.leftAngle);
        Assert.Equal(read, Input.rightAngle);
    }

    [Fact]
    public void The_hand_bars_show_lowered_forward_and_raised_hands()
    {
        var bars = new RecordingBars();
        // The bars are a static hook on the input manager; the fixture clears it before and after
        // each test.
        InputManager.handBars = bars;
        VirtualInput.SetDragAxis(ControlNames.LeftHandY, 0f);

        // A drag of 100 from angle 0 stops at the limit of -70, which the bars show as 1.
        Press(ControlNames.LeftHand, ControlNames.LeftHandY, 100f); // reaching, fully raised
        Press(ControlNames.RightHand, null);
        Press(ControlNames.RightHand, null); // reached and lowered again: not reaching, arm down
        Frames();

        // the lowered right hand reads 0 from its angle but 0.5 on its bar, as a free hand does
        Assert.Equal((1f, 0f), bars.Hands);
        Assert.Equal((false, true), bars.Free);
        // The left bar is 1 for a fully raised hand, the free right hand's is 0.5, and the shared
        // bar is 0.75, halfway between them.
        Assert.Equal(new Vector3(1f, 0.5f, 0.75f), bars.Bars);
    }
}
