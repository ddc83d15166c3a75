/*
 * Pins down how VirtualInput chooses between device values and on-screen controls that share a
 * name. The tests feed both sides by hand: SetAxis, SetDragAxis and SetButton play the device or a
 * script, and FakeControl plays the control. The answer comes from the device until the control is
 * touched, and goes back to it on release. VirtualInput is static, so state would leak between
 * tests if a new GameLoop did not clear the registrations.
 */
using Ragwork.Engine.Input;

namespace Ragwork.Engine.Tests.Input;

/// <summary>A stand-in for an on-screen control: touched and values set by hand.</summary>
internal sealed class FakeControl : IOnScreenControl
{
    /// <summary>
    /// Decides who answers: while false, the device value is read and Axis and Pressed have no say.
    /// </summary>
    public bool IsTouched { get; set; }

    public float Axis { get; set; }

    public bool Pressed { get; set; }

    /// <summary>
    /// The name is ignored, so one fake gives the same value under whatever name it is registered.
    /// </summary>
    public float ReadAxis(string name) => Axis;

    public bool ReadButton(string name) => Pressed;
}

public sealed class VirtualInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this loop is constructed before the test body
    /// registers anything.
    /// </summary>
    private readonly GameLoop _loop = new();

    [Fact]
    public void An_axis_answers_from_the_device_until_its_control_is_touched_and_again_after_release()
    {
        var stick = new FakeControl { Axis = -0.75f };
        VirtualInput.RegisterAxis("Horizontal", stick);
        VirtualInput.SetAxis("Horizontal", 0.5f);

        Assert.Equal(0.5f, VirtualInput.GetAxis("Horizontal"));
        stick.IsTouched = true;
        Assert.Equal(-0.75f, VirtualInput.GetAxis("Horizontal"));
        stick.IsTouched = false;
        Assert.Equal(0.5f, VirtualInput.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_touched_button_with_its_device_key_up_has_one_down_edge_and_one_up_edge()
    {
        var jump = new FakeControl();
        VirtualInput.RegisterButton("Jump", jump);
        VirtualInput.SetButton("Jump", false);
        var seen = new List<(bool Held, bool Down, bool Up)>();
        // Sampled inside the frame, one entry per RunFrame, so an edge lasting a single frame is
        // caught.
        _loop.Render += () => seen.Add((VirtualInput.GetButton("Jump"), VirtualInput.GetButtonDown("Jump"), VirtualInput.GetButtonUp("Jump")));

        _loop.RunFrame(1 / 60f);
        jump.IsTouched = jump.Pressed = true;
        _loop.RunFrame(1 / 60f);
        _loop.RunFrame(1 / 60f);
        jump.IsTouched = jump.Pressed = false;
        _loop.RunFrame(1 / 60f);
        _loop.RunFrame(1 / 60f);

        // Five frames: idle, press, held, release, idle. The device key stays up throughout, so
        // both edges come from the control alone.
        Assert.Equal([(false, false, false), (true, true, false), (true, false, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void An_untouched_control_does_not_hide_a_held_device_key()
    {
        // Registered but untouched and not pressed, so a true answer can only come from the
        // device.
        var rest = new FakeControl { Pressed = false };
        VirtualInput.RegisterButton("Rest", rest);
        VirtualInput.SetButton("Rest", true);
        Assert.True(VirtualInput.GetButton("Rest"));

        // while a pointer holds the on-screen control, the control answers even against the key
        rest.IsTouched = true;
        Assert.False(VirtualInput.GetButton("Rest"));
    }

    public enum Provider
    {
        Nothing,
        Device,
        Script,
        OnScreen,
        OnScreenRemoved,
    }

    [Theory]
    [InlineData(Provider.Nothing, false)]
    [InlineData(Provider.Device, true)]
    [InlineData(Provider.Script, true)]
    [InlineData(Provider.OnScreen, true)]
    [InlineData(Provider.OnScreenRemoved, false)]
    public void An_axis_exists_while_something_provides_it(Provider provider, bool exists)
    {
        // Never touched: being registered is enough for the axis to exist.
        var button = new FakeControl();
        switch (provider)
        {
            case Provider.Device:
                // The value is zero on purpose: an axis exists because it was set, not because it
                // is deflected.
                VirtualInput.SetDragAxis("LeftHand Y", 0f);
                break;
            case Provider.Script:
                VirtualInput.SetAxis("LeftHand Y", 0f);
                break;
            case Provider.OnScreen:
                VirtualInput.RegisterAxis("LeftHand Y", button);
                break;
            case Provider.OnScreenRemoved:
                VirtualInput.RegisterAxis("LeftHand Y", button);
                VirtualInput.Unregister(button);
                break;
        }

        Assert.Equal(exists, VirtualInput.HasAxis("LeftHand Y"));
        Assert.False(VirtualInput.HasAxis("RightHand Y"));
    }

    [Fact]
    public void Stick_axes_are_clamped_and_drag_axes_are_not()
    {
        VirtualInput.SetAxis("Vertical", 3f);
        VirtualInput.SetDragAxis("Hands Y", 12.5f);
        // NaN is no usable movement and must read back as 0, while 12.5 passes through unclamped.
        VirtualInput.SetDragAxis("LeftHand Y", float.NaN);

        Assert.Equal(1f, VirtualInput.GetAxis("Vertical"));
        Assert.Equal(12.5f, VirtualInput.GetAxis("Hands Y"));
        Assert.Equal(0f, VirtualInput.GetAxis("LeftHand Y"));
    }

    [Fact]
    public void A_new_loop_forgets_controls_of_the_last_one()
    {
        // Touched and at full deflection, so if it survived into the new loop the axis would read
        // 1, not 0.
        var stick = new FakeControl { IsTouched = true, Axis = 1f };
        VirtualInput.RegisterAxis("Vertical", stick);
        // The first loop is still undisposed here, so it is construction that clears the controls.
        using var next = new GameLoop();
        Assert.False(VirtualInput.HasAxis("Vertical"));
        Assert.Equal(0f, VirtualInput.GetAxis("Vertical"));
    }

    public void Dispose() => _loop.Dispose();
}
