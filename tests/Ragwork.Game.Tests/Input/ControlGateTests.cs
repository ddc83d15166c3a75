/*
 * Hides and shows the player's interface and checks what the virtual controls may do in each
 * state. A test sets virtual axes, buttons or drags and runs frames, in which the fixture's reader
 * hands them to the input manager; then it looks at the manager's values, the camera rig or the
 * action words sent. SetPlayerUI(false) closes the gate and SetPlayerUI(true) opens it again. Most
 * of the tests also show the control working, so that a dead input cannot pass for a closed gate.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Storage;
using Ragwork.Input;
using Ragwork.UI;

namespace Ragwork.Game.Tests.Input;

/// <summary>While the level interface hides the player's controls, no control of any source acts.</summary>
public sealed class ControlGateTests : InputFixture, IDisposable
{
    private readonly Interface _ui;

    public ControlGateTests()
    {
        // The stores are swapped before the interface is made, so any preference it reads comes
        // from empty memory stores.
        Preferences.Use(new MemoryPreferenceStore(), new MemoryPreferenceStore());
        _ui = new GameObject("Interface").AddComponent<Interface>();
    }

    /// <summary>
    /// The class lists IDisposable again so that a call through the interface lands here and not in
    /// the fixture. The plain Dispose() inside is the inherited public method, so this does not
    /// call itself.
    /// </summary>
    void IDisposable.Dispose()
    {
        Preferences.ResetDefaults();
        Dispose();
    }

    private void Stick(float forward, float right)
    {
        VirtualInput.SetAxis(ControlNames.Vertical, forward);
        VirtualInput.SetAxis(ControlNames.Horizontal, right);
    }

    [Fact]
    public void A_scripted_stick_moves_nothing_and_reports_no_Move_while_the_controls_are_hidden()
    {
        Stick(1f, 0.5f);
        Frames(60);
        Assert.True(Input.walkSpeed > 0.5f);
        Assert.Contains("Move", Actions);

        _ui.SetPlayerUI(false);
        // The Move words from the first second would otherwise fail the check for their absence.
        Actions.Clear();
        Frames(120);

        Assert.Equal(0f, Input.walkSpeed);
        Assert.Equal(Vector3.Zero, Input.localMoveDirection);
        Assert.DoesNotContain("Move", Actions);

        // The stick was never let go, so its old values must act again without being set anew.
        _ui.SetPlayerUI(true);
        Frames(60);
        Assert.True(Input.walkSpeed > 0.5f);
        Assert.Contains("Move", Actions);
    }

    [Theory]
    [InlineData(ControlNames.Jump)]
    [InlineData(ControlNames.Rest)]
    public void Held_jump_and_rest_do_nothing_while_hidden(string button)
    {
        _ui.SetPlayerUI(false);
        VirtualInput.SetButton(button, true);
        Frames(10);

        Assert.False(Input.jump);
        Assert.False(Input.rest);
        Assert.False(Input.GetJump() || Input.GetUnconscious());

        _ui.SetPlayerUI(true);
        Frames(1);
        // The button is still down from before, and one shown frame is enough: jump and rest need
        // no fresh press, unlike a hand button.
        Assert.True(button == ControlNames.Jump ? Input.jump : Input.rest);
    }

    [Theory]
    [InlineData(ControlNames.LeftHand)]
    [InlineData(ControlNames.RightHand)]
    [InlineData(ControlNames.Hands)]
    public void A_hand_button_tapped_while_hidden_reaches_with_nothing(string button)
    {
        _ui.SetPlayerUI(false);
        // The press and its release both fall in the hidden time, so even the word that a release
        // normally sends must be missing.
        Press(button, null);
        Frames(5);

        Assert.Equal(0f, Input.leftExtend);
        Assert.Equal(0f, Input.rightExtend);
        Assert.DoesNotContain("grab_button_release", Actions);
    }

    [Fact]
    public void A_press_begun_while_hidden_and_let_go_once_shown_is_no_tap()
    {
        _ui.SetPlayerUI(false);
        VirtualInput.SetButton(ControlNames.LeftHand, true);
        Frames(5);
        _ui.SetPlayerUI(true);
        Frames(5);
        // The release comes while the controls are shown, yet it must not toggle the hand, because
        // its press began hidden.
        VirtualInput.SetButton(ControlNames.LeftHand, false);
        Frames(5);

        Assert.Equal(0f, Input.leftExtend);
        Assert.DoesNotContain("grab_button_release", Actions);

        // the next press is the player's again
        Press(ControlNames.LeftHand, null);
        Assert.True(Input.leftExtend > 0f);
    }

    [Fact]
    public void A_hand_dragged_when_the_controls_hide_stays_where_it_was_and_the_level_may_still_pose_the_hands()
    {
        Press(ControlNames.RightHand, null);
        Assert.True(Input.rightExtend > 0f);
        VirtualInput.SetButton(ControlNames.LeftHand, true);
        Frames(1);
        _ui.SetPlayerUI(false);
        // The left button was already down for one shown frame. The drag of 30 comes after hiding
        // and must neither aim the hand nor make it reach.
        VirtualInput.SetDragAxis(ControlNames.LeftHandY, 30f);
        Frames(10);

        Assert.Equal(0f, Input.leftExtend);
        Assert.True(Input.rightExtend > 0f);

        // A pose request comes from the level and not from a control, so it is still served while
        // hidden.
        Input.SetRest();
        Frames(1);
        Assert.Equal(0f, Input.rightExtend);
    }

    [Fact]
    public void Looking_turns_nothing_and_reports_no_Look_while_hidden()
    {
        Screen.SetSize(1280, 720);
        var rig = CameraRig.Create(new Vector3(0, 2, -3), 0f);
        Frames(1);
        var before = rig.targetRotation;

        _ui.SetPlayerUI(false);
        // Three ways of turning the view are tried: look drags, direct calls to Rotate and, after
        // the loop, a camera request.
        for (var i = 0; i < 30; i++)
        {
            VirtualInput.AddLookDrag(new Vector2(20, 10));
            rig.Rotate(new Vector2(5, 5));
            Frames(1);
        }

        VirtualInput.RequestCamera(90f, 30f);
        Frames(1);

        Assert.Equal(before, rig.targetRotation);
        Assert.DoesNotContain("Look", Actions);

        // drags made meanwhile do not arrive in one jolt once the controls come back
        _ui.SetPlayerUI(true);
        Frames(1);
        // Had the hidden drags been saved up, thirty of (20, 10) would arrive here as (600, 300).
        Assert.Equal(before, rig.targetRotation);
        VirtualInput.AddLookDrag(new Vector2(20, 0));
        Frames(1);
        Assert.NotEqual(before, rig.targetRotation);
    }
}
