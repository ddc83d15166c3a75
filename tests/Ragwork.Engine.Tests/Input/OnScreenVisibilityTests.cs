using System.Numerics;
using Ragwork.Engine.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Tests.Input;

/// <summary>
/// When the on-screen controls show: the automatic mode's steps as a table, and a button on a
/// 1280×720 screen hidden by keys and brought back by a touch or a mouse press on its place.
/// </summary>
public sealed class OnScreenVisibilityTests : IDisposable
{
    private const int Touch = 0;

    private readonly GameLoop _loop;
    private readonly OnScreenButton _jump;
    private readonly Image _pad;

    public OnScreenVisibilityTests()
    {
        Screen.SetSize(1280, 720);
        _loop = new GameLoop();
        OnScreenVisibility.Mode = OnScreenMode.Auto;
        var canvas = DefaultControls.CreateCanvas();
        _pad = DefaultControls.CreateImage("Jump", canvas.transform, new Vector2(200f), Color.White);
        _pad.rectTransform.anchoredPosition = new Vector2(600f, -250f);
        _jump = _pad.gameObject.AddComponent<OnScreenButton>();
        _jump.buttonName = "Jump";
        _loop.RunFrame(1f / 60f);
    }

    public void Dispose()
    {
        OnScreenVisibility.Mode = OnScreenMode.Auto;
        _loop.Dispose();
    }

    [Theory]
    // shown, touched, pressed on a control's place, keys or pad used → shown next
    [InlineData(true, false, false, false, true)] // nothing happens: they stay
    [InlineData(false, false, false, false, false)]
    [InlineData(true, false, false, true, false)] // keys or the pad: they step aside
    [InlineData(false, true, false, false, true)] // a touch anywhere brings them back
    [InlineData(false, false, true, false, true)] // so does a mouse press where one would be
    [InlineData(true, true, false, true, true)] // a touch and keys in one frame: the touch wins
    [InlineData(false, false, true, true, true)]
    [InlineData(true, false, true, false, true)]
    public void The_automatic_mode_steps_from_frame_to_frame(bool shown, bool touched, bool onControl, bool keysUsed, bool next) =>
        Assert.Equal(next, OnScreenVisibility.NextAutoShown(shown, touched, onControl, keysUsed));

    [Theory]
    [InlineData(OnScreenMode.Auto, true, true)]
    [InlineData(OnScreenMode.Auto, false, false)]
    [InlineData(OnScreenMode.Always, false, true)]
    [InlineData(OnScreenMode.Never, true, false)]
    public void Always_and_never_override_the_automatic_state(OnScreenMode mode, bool autoShown, bool shown) =>
        Assert.Equal(shown, OnScreenVisibility.IsShown(mode, autoShown));

    private static Vector2 At(OnScreenControl control, float dx = 0f, float dy = 0f)
    {
        var rt = control.rectTransform;
        var p = rt.TransformPoint(rt.rect.center + new Vector2(dx, dy));
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    private void Frame(bool keysUsed = false)
    {
        if (keysUsed)
        {
            VirtualInput.NoteKeysOrPadUsed();
        }

        _loop.RunFrame(1f / 60f);
    }

    private bool Drawn => _pad.GetComponent<CanvasGroup>() is not { alpha: 0f };

    [Fact]
    public void Keys_hide_the_controls_and_a_press_on_a_hidden_button_shows_it_and_holds_it_in_that_frame()
    {
        Assert.True(OnScreenVisibility.Shown);
        Frame(keysUsed: true);
        Assert.False(OnScreenVisibility.Shown);
        Assert.False(Drawn);

        // hidden, it takes no pointer: a press beside it does not bring it back either
        Pointers.Set(Pointers.MouseId, At(_jump, 0f, 300f), true);
        Frame();
        Pointers.Set(Pointers.MouseId, At(_jump, 0f, 300f), false);
        Frame();
        Assert.False(OnScreenVisibility.Shown);

        Pointers.Set(Pointers.MouseId, At(_jump), true);
        Frame();
        Assert.True(OnScreenVisibility.Shown);
        Assert.True(Drawn);
        Assert.True(_jump.IsTouched, "the press that brought the button back did not press it");
        Assert.True(VirtualInput.GetButton("Jump"));
        Pointers.Set(Pointers.MouseId, At(_jump), false);
        Frame();
        Assert.False(VirtualInput.GetButton("Jump"));
    }

    [Fact]
    public void A_press_on_a_panel_over_a_hidden_button_s_place_leaves_the_controls_hidden()
    {
        // a menu's button that happens to sit where the jump button would be (the controls panel's Close)
        var menu = DefaultControls.CreateCanvas("Menu", sortingOrder: 900);
        var close = DefaultControls.CreateButton("Close", menu.transform, "Close", new Vector2(300f, 120f), Color.White, Color.Black);
        close.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(600f, -250f);
        HideUntilTouchedThenPress(At(_jump));
        Assert.False(OnScreenVisibility.Shown);
        Assert.False(VirtualInput.GetButton("Jump"));

        // the panel gone, the same press brings the button back
        close.gameObject.SetActive(false);
        HideUntilTouchedThenPress(At(_jump));
        Assert.True(OnScreenVisibility.Shown);
    }

    private void HideUntilTouchedThenPress(Vector2 at)
    {
        OnScreenVisibility.HideUntilTouched();
        Frame();
        Pointers.Set(Pointers.MouseId, at, true);
        Frame();
        Pointers.Set(Pointers.MouseId, at, false);
    }

    [Fact]
    public void A_touch_anywhere_shows_them_and_hiding_lets_go_of_a_held_control()
    {
        Frame(keysUsed: true);
        Pointers.Set(Touch, new Vector2(100f, 100f), true);
        Frame();
        Assert.True(OnScreenVisibility.Shown);
        Pointers.Remove(Touch);
        Frame();

        Pointers.Set(Touch, At(_jump), true);
        Frame();
        Assert.True(VirtualInput.GetButton("Jump"));

        // the pad wakes up under the thumb: the held button lets go as the controls step aside
        Frame(keysUsed: true);
        Assert.False(OnScreenVisibility.Shown);
        Assert.False(_jump.IsTouched);
        Assert.False(VirtualInput.GetButton("Jump"));
    }

    [Theory]
    [InlineData(OnScreenMode.Never)]
    [InlineData(OnScreenMode.Always)]
    public void Never_and_always_hold_whatever_the_pointers_and_keys_do(OnScreenMode mode)
    {
        OnScreenVisibility.Mode = mode;
        var shown = mode == OnScreenMode.Always;
        Assert.Equal(shown, Drawn);
        Frame(keysUsed: true);
        Pointers.Set(Touch, At(_jump), true);
        Frame();
        Assert.Equal(shown, OnScreenVisibility.Shown);
        Assert.Equal(shown, VirtualInput.GetButton("Jump"));

        // the automatic mode takes over from its own state
        OnScreenVisibility.Mode = OnScreenMode.Auto;
        Assert.True(OnScreenVisibility.Shown);
    }

    [Fact]
    public void A_new_loop_starts_with_the_controls_shown()
    {
        Frame(keysUsed: true);
        Assert.False(OnScreenVisibility.Shown);
        using var next = new GameLoop();
        Assert.True(OnScreenVisibility.Shown);
    }
}
