/*
 * Checks the states of an InterfaceButton and the pulsing highlight frame drawn around it. Make
 * builds a button under the fixture's interface, the tests change its state or highlight, and
 * small helpers read opacity, pointer blocking and frame opacity from its components. State
 * changes are checked before any frame runs, because they take effect at once; the pulse shows
 * only over time, so it is judged by the highest frame opacity seen across a number of frames.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Game.Tests.UI;

public sealed class InterfaceButtonTests : InterfaceFixture
{
    /// <summary>
    /// Leaving out the Button or the CanvasGroup gives the bare variant, on which the helpers
    /// Opacity, Blocks and Interactable cannot be used because they expect the component to be
    /// there.
    /// </summary>
    private InterfaceButton Make(string name = "jump", bool withButton = true, bool withGroup = true, bool active = true)
    {
        var go = Child(Ui.gameObject, name);
        go.GetComponent<RectTransform>()!.sizeDelta = new Vector2(120, 80);
        // The object stays inactive while its parts are added, so that InterfaceButton finds the
        // image, button and group when it wakes.
        go.SetActive(false);
        if (withButton)
        {
            go.AddComponent<Image>();
            go.AddComponent<Button>();
        }

        if (withGroup)
        {
            go.AddComponent<CanvasGroup>();
        }

        var b = go.AddComponent<InterfaceButton>();
        go.SetActive(active);
        return b;
    }

    private static float Opacity(InterfaceButton b) => b.GetComponent<CanvasGroup>()!.alpha;

    private static bool Blocks(InterfaceButton b) => b.GetComponent<CanvasGroup>()!.blocksRaycasts;

    private static bool Interactable(InterfaceButton b) => b.GetComponent<Button>()!.interactable;

    /// <summary>
    /// A button whose frame was never made counts as fully transparent, so "no pulse" can be
    /// checked without knowing whether the frame exists.
    /// </summary>
    private static float FrameAlpha(InterfaceButton b) => b.highlightImage?.color.a ?? 0f;

    /// <summary>
    /// Runs the frames itself and keeps the maximum, since a single sample could fall in the trough
    /// of a pulse. Calling it moves time on, so checks on the immediate state belong before it.
    /// </summary>
    private float PeakFrameAlpha(InterfaceButton b, int frames)
    {
        var peak = 0f;
        for (var i = 0; i < frames; i++)
        {
            Frames(1);
            peak = MathF.Max(peak, FrameAlpha(b));
        }

        return peak;
    }

    // state, then: object active, interactable, opacity, pulsing, recorded state
    [Theory]
    [InlineData(ButtonState.Deactive, false, false, 0.5f, false, ButtonState.Deactive)]
    [InlineData(ButtonState.Active, true, true, 1f, true, ButtonState.ActiveWithoutHighlight)]
    [InlineData(ButtonState.Disable, true, false, 0.5f, false, ButtonState.Disable)]
    [InlineData(ButtonState.ActiveWithoutHighlight, true, true, 1f, false, ButtonState.ActiveWithoutHighlight)]
    [InlineData(ButtonState.Enable, true, true, 1f, true, ButtonState.ActiveWithoutHighlight)]
    public void Each_state_shows_takes_the_pointer_and_pulses_as_its_row_says(ButtonState state, bool shown, bool interactable, float opacity, bool pulsing, ButtonState recorded)
    {
        var b = Make();
        // Starting from Disable makes the active rows real transitions: interactable and full
        // opacity must be restored, not merely left alone.
        b.SetState(ButtonState.Disable);

        b.SetState(state);

        Assert.Equal(shown, b.gameObject.ActiveSelf);
        Assert.Equal(interactable, Interactable(b));
        Assert.Equal(interactable, Blocks(b));
        Assert.Equal(opacity, Opacity(b));
        // Active and Enable start the highlight and are then recorded as ActiveWithoutHighlight,
        // so the recorded state does not tell whether the button pulses.
        Assert.Equal(recorded, b.currentButtonState);
        // Forty frames, two thirds of a second, are enough for a pulse to pass 0.5.
        Assert.Equal(pulsing && shown, PeakFrameAlpha(b, 40) > 0.5f);
    }

    [Fact]
    public void Legasy_only_stops_the_highlight()
    {
        var b = Make();
        b.HighLight();
        // The frame must be visibly lit first, or the zero checked after the state change would
        // prove nothing.
        Frames(20);
        Assert.True(FrameAlpha(b) > 0.3f);

        b.SetState(ButtonState.Legasy);

        Assert.Equal(ButtonState.Legasy, b.currentButtonState);
        Assert.Equal(0f, FrameAlpha(b));
        Assert.Equal(0f, PeakFrameAlpha(b, 60));
        // The button stays usable and opaque because this state touches only the highlight;
        // isActive is cleared all the same.
        Assert.True(Interactable(b));
        Assert.Equal(1f, Opacity(b));
        Assert.False(b.isActive);
    }

    [Fact]
    public void Disabling_a_highlighted_button_stops_its_pulse_hides_the_frame_and_greys_it()
    {
        var b = Make();
        b.HighLight();
        Frames(25);
        Assert.True(FrameAlpha(b) > 0.5f);

        b.Disable();

        Assert.Equal(0f, FrameAlpha(b));
        Assert.Equal(0.5f, Opacity(b));
        Assert.False(Blocks(b));
        Assert.False(Interactable(b));
        // With this flag left on, the pulse would return the next time the object is enabled.
        Assert.False(b.highlightOnEnable);
        Assert.Equal(0f, PeakFrameAlpha(b, 90));
    }

    [Fact]
    public void The_frame_is_a_child_64_larger_out_of_the_layout_deaf_to_the_pointer_and_transparent_until_it_pulses()
    {
        Ui.highlightSprite = Sprite.Create(new Ragwork.Engine.Rendering.Texture2D(8, 8), new Vector4(2, 2, 2, 2));
        // The colour's own opacity of 0.7 is not used at rest: the new frame keeps red, green and
        // blue but starts at opacity 0.
        Ui.highlightColor = new Color(1f, 0.8f, 0.2f, 0.7f);
        var b = Make();

        b.InitHighlightImage();
        Frames(1);

        var image = b.highlightImage!;
        Assert.Equal("jump_highlight", image.gameObject.Name);
        Assert.Same(b.transform, image.transform.parent);
        // Make sizes the button 120 × 80, and 64 more on each axis gives 184 × 144.
        Assert.Equal(new Vector2(184, 144), image.rectTransform.rect.size);
        // Without this a layout group on the button would place the frame as one of its items, and
        // with raycastTarget on the frame could catch presses around the button.
        Assert.True(image.GetComponent<LayoutElement>()!.ignoreLayout);
        Assert.False(image.raycastTarget);
        Assert.Equal(Image.Type.Sliced, image.type);
        Assert.Same(Ui.highlightSprite, image.sprite);
        Assert.Equal(new Color(1f, 0.8f, 0.2f, 0f), image.color);
    }

    [Fact]
    public void A_highlight_pulses_once_per_duration_until_stopped()
    {
        var b = Make();
        b.highlightDuration = 1f;
        b.HighLight();
        var peaks = 0;
        var rising = false;
        var last = 0f;
        for (var i = 0; i < 180; i++)
        {
            Frames(1);
            var a = FrameAlpha(b);
            // A peak is counted on the first falling frame after a rise: samples of 0.4, 0.6, 0.5
            // count one, at 0.5. With a duration of 1 s, 180 frames hold three.
            if (rising && a < last)
            {
                peaks++;
            }

            rising = a > last;
            last = a;
        }

        Assert.Equal(3, peaks);
        Assert.True(b.isActive);
        Assert.Equal(ButtonState.ActiveWithoutHighlight, b.currentButtonState);
    }

    [Fact]
    public void A_highlighted_button_hidden_and_shown_again_pulses_again_until_its_highlight_is_stopped()
    {
        var b = Make();
        b.HighLight();
        Frames(10);
        // Hiding the object interrupts the pulse but not the wish to be highlighted, so showing it
        // starts the pulse anew. StopHighLight ends that wish, and the same hide and show then
        // stays dark.
        b.gameObject.SetActive(false);
        Frames(10);
        b.gameObject.SetActive(true);
        Assert.True(PeakFrameAlpha(b, 40) > 0.5f);

        b.StopHighLight();
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        Assert.Equal(0f, PeakFrameAlpha(b, 60));
    }

    [Fact]
    public void A_button_that_may_not_be_highlighted_never_pulses()
    {
        var b = Make();
        b.highlight = false;

        b.SetState(ButtonState.Active);

        // The frame is not even created when highlighting is off, and the state stays recorded as
        // Active because no highlight started to turn it into ActiveWithoutHighlight.
        Assert.Null(b.highlightImage);
        Assert.Equal(ButtonState.Active, b.currentButtonState);
        Assert.True(b.isActive);
    }

    [Fact]
    public void A_bare_object_without_button_or_group_is_hidden_when_disabled()
    {
        // With no group to grey and no button to block, hiding the object is the only way left to
        // show it as disabled. The recorded state is still Disable, not Deactive.
        var b = Make("icon", withButton: false, withGroup: false);

        b.SetActive(false);

        Assert.False(b.gameObject.ActiveSelf);
        Assert.Equal(ButtonState.Disable, b.currentButtonState);

        b.SetActive(true);
        Assert.True(b.gameObject.ActiveSelf);
        Assert.True(b.isActive);
    }

    [Fact]
    public void Debug_logs_every_state_change()
    {
        var b = Make("help");
        b.debug = true;
        var lines = new List<string>();
        // The handler is kept in a variable so that the very same delegate can be removed; the
        // event is static, and the finally block keeps a failing call from leaving it attached.
        Action<LogEntry> record = e => lines.Add(e.Message);
        Log.MessageLogged += record;
        try
        {
            b.SetState(ButtonState.Disable);
        }
        finally
        {
            Log.MessageLogged -= record;
        }

        Assert.Contains("help to Disable", lines);
    }
}
