/*
 * Drives Fade panels through opening, closing, toggling and delayed opening, and watches opacity,
 * scale, pivot and pointer blocking change over simulated frames. The tests build a panel with the
 * fixture's Panel helper, whose setup callback sets the options, then alternate calls on the panel
 * with Frames to let its routines advance. Checks made straight after a call cover what must
 * happen at once; those after Frames cover the gradual part. The last two tests deal with the
 * temporary fadeRect parent that a smooth fade puts around a panel.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Game.Tests.UI;

public class FadeTests : PanelFixture
{
    [Fact]
    public void A_panel_starts_hidden_and_fades_in_when_opened()
    {
        var panel = Panel();
        Frames(1);
        Assert.Equal(0f, Alpha(panel));
        Assert.False(Blocks(panel));

        var opened = 0;
        panel.onOpenEvents.AddListener(() => opened++);
        panel.Open();
        Assert.True(panel.active);
        Assert.True(Blocks(panel)); // input is taken at once
        var seen = new List<float>();
        // The loop ends early once the panel is opaque; the limit of 300 frames, five seconds at
        // 60 a second, keeps a stuck fade from hanging the test.
        for (var i = 0; i < 300 && Alpha(panel) < 1f; i++)
        {
            Frames(1);
            seen.Add(Alpha(panel));
        }

        Assert.Equal(1f, Alpha(panel));
        Assert.Equal(1, opened);
        // Index 5 is the opacity after six frames, about 0.1 s, so a panel that jumped to full
        // would fail here. The next check pairs each sample with its successor to catch any dip.
        Assert.True(seen[5] > 0f && seen[5] < 1f, "no gradual fade");
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "opacity went back down while opening");
    }

    [Fact]
    public void A_panel_inactive_when_opened_starts_from_the_hidden_look_and_fades_in()
    {
        var panel = Panel(active: false, setup: f => f.scale = true);
        Frames(1);
        panel.transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        // Full opacity is set by hand to show that Open itself resets it: no frame runs between
        // the call and the check below 0.1.
        panel.GetComponent<CanvasGroup>()!.alpha = 1f;
        panel.Open();
        Assert.True(panel.gameObject.ActiveSelf);
        Assert.True(Alpha(panel) < 0.1f);
        Frames(20);
        Assert.InRange(Alpha(panel), 0.2f, 0.99f);
        Frames(400);
        Assert.Equal(1f, Alpha(panel));
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), panel.transform.LocalScale); // back at its base scale
    }

    [Fact]
    public void Closing_an_inactive_panel_with_disable_on_fade_deactivates_it_without_a_routine()
    {
        var panel = Panel(active: false, setup: f => f.disableOnFade = true);
        // Switching the object on and off lets the panel wake before Close is called on it while
        // inactive. An inactive object cannot play a fade, so Close has to deactivate it directly
        // and leave routine null.
        panel.gameObject.SetActive(true);
        panel.gameObject.SetActive(false);
        panel.Close();
        Assert.False(panel.gameObject.ActiveSelf);
        Assert.Null(panel.routine);
    }

    [Fact]
    public void Closing_fades_out_then_disables_and_raises_close_once()
    {
        var panel = Panel(setup: f => f.disableOnFade = true);
        Frames(1);
        // ForceOpen shows the panel without waiting for frames, so the fade-out below starts from
        // the open look.
        panel.ForceOpen();
        var closed = 0;
        panel.onCloseEvents.AddListener(() => closed++);
        panel.Close();
        Assert.False(Blocks(panel));
        Frames(10);
        // Ten frames in, the object must still be active: disabling it at the start of the close
        // would cut the fade-out short.
        Assert.True(panel.gameObject.ActiveSelf);
        Frames(300);
        Assert.False(panel.gameObject.ActiveSelf);
        Assert.Equal(0f, Alpha(panel));
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_panel_that_closes_after_opening_does_so_on_real_time_even_while_paused()
    {
        var panel = Panel(setup: f =>
        {
            f.closeAfterOpen = true;
            f.delayToDeactive = 1f;
        });
        Frames(1);
        // With the time scale at zero, a fade or a delay counted in game time would never advance,
        // so reaching full opacity already proves that real time is used.
        Time.TimeScale = 0f;
        var gameTime = Time.FrameTime;
        panel.Open();
        var openAt = -1.0;
        var closingAt = -1.0;
        for (var i = 0; i < 1200; i++)
        {
            Frames(1);
            if (openAt < 0 && Alpha(panel) >= 1f)
            {
                openAt = Time.RealTimeSinceStartup;
            }

            // The first frame below full opacity after the panel was fully open marks the start of
            // the close. If that never comes, closingAt stays at −1 and the range check below
            // fails on a negative difference.
            if (openAt >= 0 && closingAt < 0 && Alpha(panel) < 1f)
            {
                closingAt = Time.RealTimeSinceStartup;
                break;
            }
        }

        Assert.True(openAt > 0, "never fully opened while paused");
        // The span measured is delayToDeactive, 1 s, with room for frame steps.
        Assert.InRange(closingAt - openAt, 0.95, 1.1);
        Assert.Equal(gameTime, Time.FrameTime); // the game clock stood still all along
    }

    [Fact]
    public void Toggling_twice_returns_a_panel_to_where_it_was()
    {
        var panel = Panel();
        Frames(1);
        panel.Toggle();
        Frames(400);
        Assert.Equal(1f, Alpha(panel));
        panel.Toggle();
        Frames(400);
        Assert.Equal(0f, Alpha(panel));
        Assert.False(panel.active);
        Assert.False(Blocks(panel));
    }

    [Fact]
    public void A_panel_with_zero_scale_takes_one_as_its_base_scale()
    {
        // A base scale of zero would leave the panel invisible even when open, so one is taken in
        // its place.
        var panel = Panel(setup: f => f.transform.LocalScale = Vector3.Zero);
        Assert.Equal(Vector3.One, panel.baseScale);
        panel.ForceOpen();
        Assert.Equal(Vector3.One, panel.transform.LocalScale);
    }

    [Fact]
    public void A_scaling_panel_grows_from_its_scale_factor()
    {
        var panel = Panel(setup: f =>
        {
            f.scale = true;
            f.scaleFactor = new Vector2(0.5f, 0.5f);
        });
        Frames(1);
        // The factor has only x and y, so the hidden scale has z = 0; opening must bring all three
        // axes back to one.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), panel.transform.LocalScale);
        panel.Open();
        Frames(10);
        var mid = panel.transform.LocalScale.X;
        Assert.InRange(mid, 0.51f, 0.99f);
        Frames(400);
        Assert.Equal(Vector3.One, panel.transform.LocalScale);
    }

    [Theory]
    [InlineData("right", 3f, null)]
    [InlineData("left", -3f, null)]
    [InlineData("top", null, 3f)]
    [InlineData("bottom", null, -3f)]
    public void Directional_opening_moves_the_pivot_on_one_axis(string side, float? x, float? y)
    {
        var panel = Panel();
        var rect = panel.GetComponent<RectTransform>()!;
        // The starting pivot differs on its two axes, so a change to the wrong one shows. A null
        // in a row means that axis keeps its starting value: "right" expects (3, 0.75).
        rect.pivot = new Vector2(0.25f, 0.75f);
        switch (side)
        {
            case "right": panel.OpenFromRight(); break;
            case "left": panel.OpenFromLeft(); break;
            case "top": panel.OpenFromTop(); break;
            default: panel.OpenFromBottom(); break;
        }

        Assert.Equal(new Vector2(x ?? 0.25f, y ?? 0.75f), rect.pivot);
        Assert.True(panel.active);
    }

    [Fact]
    public void A_close_on_start_panel_opens_at_its_next_start()
    {
        var panel = Panel(setup: f => f.closeOnStart = true);
        // The panel closes at this start and swaps its two flags, which is what makes the next
        // start open it.
        Frames(400);
        Assert.Equal(0f, Alpha(panel));
        Assert.True(panel.openOnStart);
        Assert.False(panel.closeOnStart);
    }

    [Fact]
    public void Delay_open_waits_game_seconds()
    {
        var panel = Panel();
        Frames(1);
        panel.DelayOpen(0.5f);
        // At 60 frames a second, 20 frames are 0.33 s, short of the 0.5 s delay; 30 more make 0.83
        // s, past it.
        Frames(20);
        Assert.Equal(0f, Alpha(panel));
        Frames(30);
        Assert.True(panel.active);
        Frames(10);
        Assert.True(Alpha(panel) > 0f);
    }

    [Fact]
    public void Smooth_fading_wraps_the_panel_and_hands_it_back()
    {
        var panel = Panel(setup: f =>
        {
            f.smoothFade = true;
            f.scale = true;
            f.scaleFactor = new Vector2(0.2f, 0.2f);
        });
        Frames(1);
        panel.Open();
        // The wrapper is in place as soon as Open returns. By 90 frames, 1.5 s, the panel must be
        // back under the canvas and the wrapper gone, or repeated openings would nest the panel
        // deeper.
        Assert.Equal("fadeRect", panel.transform.parent!.gameObject.Name);
        Frames(90);
        Assert.Equal(Canvas, panel.transform.parent);
        Assert.Null(GameObject.Find("fadeRect"));
    }

    [Fact]
    public void A_wrapper_whose_target_never_grows_enough_still_ends_after_a_second()
    {
        var panel = Panel();
        var go = new GameObject("fadeRect");
        go.AddComponent<RectTransform>();
        var wrapper = go.AddComponent<RectFade>();
        wrapper.FadeIn(panel.GetComponent<RectTransform>()!, 0f, Canvas, 0);
        // Thirty frames are 0.5 s, within the wrapper's one-second limit; 70 in total are about
        // 1.17 s, beyond it. The panel must be handed back before the wrapper goes, since
        // destroying a parent takes its children along.
        Frames(30);
        Assert.False(go.IsDestroyed);
        Frames(40);
        Assert.True(go.IsDestroyed);
        Assert.Equal(Canvas, panel.transform.parent);
    }
}
