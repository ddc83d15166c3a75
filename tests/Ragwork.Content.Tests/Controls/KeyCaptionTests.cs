/*
 * Builds the standard on-screen layout in a GameLoop and reads back its key captions, drag axis
 * names and glyphs. The captions come from InputBindings.Active, which is shared by the whole
 * process, so the constructor sets it to the defaults and Dispose restores them. After a rebinding
 * a frame must run before the labels and the pill's width show it.
 */
using Ragwork.Content.Controls;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;
using Ragwork.Input;

namespace Ragwork.Content.Tests.Controls;

/// <summary>The key captions on the standard on-screen layout, and the drag axes and glyphs it takes from the controls table.</summary>
public sealed class KeyCaptionTests : IDisposable
{
    private readonly GameLoop _loop;
    private readonly OnScreenControlSet _set;

    public KeyCaptionTests()
    {
        Screen.SetSize(1280, 720);
        // Set before the layout is built, so that its first captions can't come from bindings
        // another test left active.
        InputBindings.Active = GameControls.Defaults;
        _loop = new GameLoop();
        _set = OnScreenControlsLayout.AddTo(DefaultControls.CreateCanvas());
        _loop.RunFrame(1f / 60f);
    }

    public void Dispose()
    {
        InputBindings.Active = GameControls.Defaults;
        _loop.Dispose();
    }

    private static KeyCaption CaptionOn(OnScreenControl control) => control.GetComponent<KeyCaption>()!;

    /// <summary>
    /// Takes a snapshot of the label texts at the moment of the call, so it has to be called again
    /// after each frame that may change them.
    /// </summary>
    private Dictionary<string, string> Captions() => new()
    {
        ["Stick"] = CaptionOn(_set.Stick).label!.text,
        [ControlNames.Jump] = CaptionOn(_set.Jump).label!.text,
        [ControlNames.Rest] = CaptionOn(_set.Rest).label!.text,
        [ControlNames.LeftHand] = CaptionOn(_set.LeftHand).label!.text,
        [ControlNames.RightHand] = CaptionOn(_set.RightHand).label!.text,
        [ControlNames.Hands] = CaptionOn(_set.Hands).label!.text,
    };

    [Fact]
    public void Each_control_names_its_default_key()
    {
        Assert.Equal(
            new Dictionary<string, string> { ["Stick"] = "WASD", ["Jump"] = "Space", ["Rest"] = "Left Ctrl", ["LeftHand"] = "Q", ["RightHand"] = "E", ["Hands"] = "F" },
            Captions());
    }

    [Fact]
    public void The_captions_follow_a_rebinding_on_the_next_frame_and_their_pill_fits_the_text()
    {
        var pill = CaptionOn(_set.Jump).pill!;
        var narrow = pill.rectTransform.sizeDelta.X;
        // WithKey returns a changed table and leaves Defaults as it was: the second rebinding
        // below starts from Defaults again, and its caption shows W, not I.
        InputBindings.Active = GameControls.Defaults
            .WithKey(ControlNames.Jump, Key.RightShift)
            .WithKey(GameControls.MoveForward, Key.I)
            .WithKey(GameControls.MoveLeft, Key.J);
        _loop.RunFrame(1f / 60f);
        Assert.Equal("Right Shift", Captions()[ControlNames.Jump]);
        // The stick lists its keys as forward, left, back, right. Rebinding the first two turns
        // WASD into IJSD, with no spaces while each name is a single character.
        Assert.Equal("IJSD", Captions()["Stick"]);
        Assert.True(pill.rectTransform.sizeDelta.X > narrow, "the pill did not widen for the longer key");

        // a key with a longer name spaces the stick's four out
        InputBindings.Active = GameControls.Defaults.WithKey(GameControls.MoveLeft, Key.Keypad4);
        _loop.RunFrame(1f / 60f);
        Assert.Equal("W Num 4 S D", Captions()["Stick"]);
    }

    [Fact]
    public void The_hand_buttons_feed_their_drag_axes_and_every_button_has_its_glyph()
    {
        Assert.Equal(ControlNames.LeftHandY, _set.LeftHand.dragAxisName);
        Assert.Equal(ControlNames.RightHandY, _set.RightHand.dragAxisName);
        Assert.Equal(ControlNames.HandsY, _set.Hands.dragAxisName);
        Assert.Equal(string.Empty, _set.Jump.dragAxisName);
        // The cast requires each glyph to be an Image; a button whose foreground was text would
        // fail here rather than pass without a sprite.
        Assert.All(_set.Buttons, b => Assert.NotNull(((Image)b.foreground!).sprite));
    }
}
