using System.Numerics;
using Ragwork.Engine.Input;
using Ragwork.Input;

namespace Ragwork.Game.Tests.Input;

public sealed class MovementIntentTests : InputFixture
{
    // the physics step is 0.02 s: one call adds 0.02 between 0.2 and 0.8 and a third of that above
    [Theory]
    [InlineData(0f, 1f, 0.2f)] // a start from rest jumps to 0.2
    [InlineData(0.1f, 1f, 0.2f)]
    [InlineData(0.5f, 1f, 0.52f)]
    [InlineData(0.9f, 1f, 0.90667f)]
    [InlineData(0.8f, -1f, -0.2f)] // a reversal drops the axis to 0 and starts again
    [InlineData(-0.5f, 0.3f, 0.2f)]
    [InlineData(0.8f, 0.3f, 0.3f)] // slowing down is immediate
    [InlineData(0.8f, 0f, 0f)] // and so is letting go
    [InlineData(0.15f, 0.18f, 0.18f)]
    public void The_stick_filter_jumps_from_rest_climbs_steadily_and_drops_at_once(float current, float desired, float expected)
    {
        Assert.Equal(expected, Input.FilterAxisAcceleration(current, desired), 4);
    }

    [Fact]
    public void Releasing_the_stick_stops_walking_at_once_and_keeps_the_direction()
    {
        Reader.cameraYaw = 90f;
        VirtualInput.SetAxis(ControlNames.Vertical, 1f);
        Frames(40);

        // forward with the camera turned right walks along +x
        Assert.True(Input.walkSpeed > 0.8f);
        Assert.Equal(1f, Input.unsmoothedWalkSpeed, 4);
        var heading = Input.moveDirection;
        Assert.True(heading.X > 0.8f && MathF.Abs(heading.Z) < 1e-4f, heading.ToString());

        VirtualInput.SetAxis(ControlNames.Vertical, 0f);
        Frames();

        Assert.Equal(0f, Input.walkSpeed);
        Assert.Equal(heading, Input.moveDirection);
        Assert.Equal(Vector3.Zero, Input.oldStickDirection);
    }

    [Fact]
    public void Moving_is_reported_after_each_half_second_of_stick_use_in_all()
    {
        VirtualInput.SetAxis(ControlNames.Horizontal, -1f);
        Frames(18); // 0.3 s
        VirtualInput.SetAxis(ControlNames.Horizontal, 0f);
        Frames(60);
        Assert.Empty(Actions);

        VirtualInput.SetAxis(ControlNames.Horizontal, -1f);
        Frames(18);
        Assert.Equal(["Move"], Actions);
    }

    [Theory]
    [InlineData(0f, 90f, 36f)] // at most 1800° per second of physics step per call
    [InlineData(10f, 350f, 350f)] // the short way round is 20°: taken whole
    [InlineData(350f, 20f, 20f)]
    [InlineData(300f, 200f, 264f)]
    [InlineData(20f, 300f, -16f)]
    public void The_look_pitch_follows_the_camera_by_the_shorter_arc_at_a_limited_rate(float from, float camera, float expected)
    {
        Input.targetPitchAngle = from;
        Input.HandleInput(0f, 0f, camera, 123f, 0f, 0f, false, false, false);

        Assert.Equal(expected, Input.targetPitchAngle, 3);
        Assert.Equal(123f, Input.targetYawAngle);
    }

    [Fact]
    public void Ignoring_the_yaw_keeps_the_stick_in_world_axes()
    {
        Input.HandleInput(1f, 0f, 0f, 90f, 0f, 0f, false, false, true);

        Assert.Equal(new Vector3(0f, 0f, 0.2f), Input.moveDirection);
    }

    [Fact]
    public void Becoming_active_selects_relative_mouse_look_and_registers_the_instance()
    {
        Input.SetController();
        Input.enabled = false;
        Input.enabled = true;

        Assert.Same(Input, InputManager.Instance);
        Assert.True(Input.allowMouse);
        Assert.Equal(VerticalLookMode.Relative, Input.verticalLookMode);
        Assert.Equal(MouseLookMode.Classic, Input.mouseLookMode);
    }

    [Fact]
    public void Reading_the_controls_allocates_nothing_per_frame()
    {
        InputManager.handBars = new RecordingBars();
        VirtualInput.SetDragAxis(ControlNames.LeftHandY, 0f);
        VirtualInput.SetAxis(ControlNames.Vertical, 0f);
        VirtualInput.SetButton(ControlNames.LeftHand, false);
        Actions.Capacity = 200; // the recorder's own growth is not the reader's
        Frames(5);

        // once through every path first, so that first-time work is not counted as per-frame work;
        // then the least of three windows, since the runtime's own tier-up work can land in one
        var least = long.MaxValue;
        for (var pass = 0; pass < 4; pass++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 120; i++)
            {
                VirtualInput.SetAxis(ControlNames.Vertical, i % 40 < 20 ? 1f : -1f);
                VirtualInput.SetButton(ControlNames.LeftHand, i % 10 < 5);
                VirtualInput.SetDragAxis(ControlNames.LeftHandY, i % 3 == 0 ? 2f : 0f);
                Frames();
            }

            if (pass > 0)
            {
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }

        Assert.Equal(0, least);
        Assert.Contains("Move", Actions);
        Assert.Contains("grab_button_release", Actions);
    }
}
