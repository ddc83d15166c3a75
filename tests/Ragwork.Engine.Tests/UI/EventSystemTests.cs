/*
 * Drives the event system with simulated pointers and checks which element receives each press,
 * click, drag and scroll. A test builds its controls on the fixture's canvas, runs frames so that
 * they are laid out, turns a control's centre into a screen point and then moves pointers over it.
 * Results are read from click counters, from control state, or from listener components that write
 * down the events in order. Several tests depend on state from their earlier steps, such as a
 * pointer still held, so the order of steps matters.
 */
using System.Numerics;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Tests.UI;

public class EventSystemTests : UiFixture
{
    /// <summary>Writes the pointer events an object gets.</summary>
    private class Presses : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Drags adds to this same list, so pointer and drag events keep their relative order.
        /// </summary>
        public readonly List<string> events = [];

        public void OnPointerEnter(PointerEventData e) => events.Add("enter");

        public void OnPointerExit(PointerEventData e) => events.Add("exit");

        public void OnPointerDown(PointerEventData e) => events.Add("down");

        public void OnPointerUp(PointerEventData e) => events.Add("up");

        public void OnPointerClick(PointerEventData e) => events.Add("click");
    }

    /// <summary>Also takes drags and drops.</summary>
    private sealed class Drags : Presses, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public void OnBeginDrag(PointerEventData e) => events.Add("begin");

        public void OnDrag(PointerEventData e) => events.Add("drag");

        public void OnEndDrag(PointerEventData e) => events.Add("end");

        public void OnDrop(PointerEventData e) => events.Add("drop");
    }

    /// <summary>
    /// The listener sits on the same object as the control, so it records what reaches that object
    /// while the control goes on reacting.
    /// </summary>
    private static Presses Listen(Component c) => c.gameObject.AddComponent<Presses>();

    [Fact]
    public void A_click_fires_once_on_release_over_the_pressed_button()
    {
        var (button, clicks) = CountingButton("Ok", Canvas.transform, Vector2.Zero, new Vector2(200, 100));
        var journal = Listen(button);
        Frames();
        var at = OnScreen(button.rectTransform);

        Pointer(Pointers.MouseId, at, true);
        // The pointer is held for a second step; the journal below must still show a single
        // "down".
        Pointer(Pointers.MouseId, at, true);
        Assert.Equal(0, clicks());
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Pointer(Pointers.MouseId, at, false);
        Frames(5);

        Assert.Equal(1, clicks());
        Assert.Equal(["enter", "down", "up", "click"], journal.events);
        // The pointer is up but still over the button, so it returns to highlighted rather than
        // normal.
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
    }

    [Fact]
    public void Pressing_a_button_then_moving_off_it_before_release_does_not_click()
    {
        var (button, clicks) = CountingButton("Ok", Canvas.transform, Vector2.Zero, new Vector2(200, 100));
        var (other, otherClicks) = CountingButton("Other", Canvas.transform, new Vector2(400, 0), new Vector2(200, 100));
        Frames();

        // The first drag ends on empty canvas and the second on another button. Neither button may
        // click, since a click needs press and release on the same one.
        Drag(OnScreen(button.rectTransform), OnScreen(button.rectTransform) + new Vector2(0, 200));
        Drag(OnScreen(button.rectTransform), OnScreen(other.rectTransform));
        Assert.Equal(0, clicks());
        Assert.Equal(0, otherClicks());

        // coming back onto it before letting go still counts
        Pointer(Pointers.MouseId, OnScreen(button.rectTransform), true);
        Pointer(Pointers.MouseId, OnScreen(button.rectTransform) + new Vector2(0, 200), true);
        Pointer(Pointers.MouseId, OnScreen(button.rectTransform), false);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void The_topmost_element_takes_the_press()
    {
        // Over covers the middle of Under up to 100 units above the centre. Child spans 100 to
        // 140, so its middle is clear of Over but still inside Under.
        var (under, underClicks) = CountingButton("Under", Canvas.transform, Vector2.Zero, new Vector2(300, 300));
        var (over, overClicks) = CountingButton("Over", Canvas.transform, Vector2.Zero, new Vector2(200, 200));
        var (child, childClicks) = CountingButton("Child", under.transform, new Vector2(0, 120), new Vector2(100, 40));
        Frames();

        // a later sibling is above an earlier one and its children
        Tap(OnScreen(over.rectTransform));
        Assert.Equal((0, 1, 0), (underClicks(), overClicks(), childClicks()));

        // a child is above its parent where the later sibling does not cover it
        Tap(OnScreen(child.rectTransform));
        Assert.Equal((0, 1, 1), (underClicks(), overClicks(), childClicks()));

        // a canvas of higher sorting order is above, even when it came first
        var top = DefaultControls.CreateCanvas("Top", sortingOrder: 5);
        var (cover, coverClicks) = CountingButton("Cover", top.transform, Vector2.Zero, new Vector2(100, 100));
        Canvas.sortingOrder = 1;
        Frames();
        Tap(OnScreen(cover.rectTransform));
        Assert.Equal((0, 1, 1, 1), (underClicks(), overClicks(), childClicks(), coverClicks()));
        // With order 0 the top canvas now lies below the main one at 1, so the same point reaches
        // Over, which gets its second click.
        top.sortingOrder = 0;
        Tap(OnScreen(cover.rectTransform));
        Assert.Equal(2, overClicks());
    }

    [Fact]
    public void A_press_on_a_label_reaches_the_button_it_sits_on()
    {
        var button = DefaultControls.CreateButton("Go", Canvas.transform, "Go", new Vector2(300, 100), Color.White, Color.Black);
        // Makes the label itself the thing the pointer hits, so the press has to be passed up to
        // the button that is its parent.
        button.GetComponentInChildren<Text>()!.raycastTarget = true;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Frames();
        Tap(OnScreen(button.rectTransform));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The rows are buttons inside a scroll view, so one press could mean either a click or a
    /// scroll. Once it becomes a drag, only the scroll may happen.
    /// </summary>
    [Fact]
    public void A_drag_over_a_scroll_view_scrolls_it_and_clicks_nothing_inside()
    {
        var scroll = DefaultControls.CreateScrollView("List", Canvas.transform, new Vector2(400, 300), Color.White);
        var clicks = 0;
        var rows = new List<Button>();
        for (var i = 0; i < 10; i++)
        {
            var row = DefaultControls.CreateButton("Row" + i, scroll.content!.transform, "Row " + i, new Vector2(0, 80), Color.White, Color.Black);
            // Ten rows of 80 make 800 units in a view 300 high, which leaves room to scroll.
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 80;
            row.onClick.AddListener(() => clicks++);
            rows.Add(row);
        }

        Frames(2);
        var before = scroll.content!.anchoredPosition.Y;
        var journal = Listen(rows[2]);

        // a short drag inside the view: the row follows the finger, so the release is over it again
        var start = OnScreen(rows[2].rectTransform);
        Drag(start, start - new Vector2(0, 60), steps: 10);
        // Confirms that the pointer ended on the row it pressed. Without this, the missing click
        // could simply mean that the row had been left.
        Assert.Same(rows[2].gameObject, EventSystem.current!.GetPointerData(Pointers.MouseId)!.pointerCurrentRaycast.gameObject);
        Frames(30);

        Assert.Equal(0, clicks);
        // Exits are filtered out, so the result does not depend on whether the row briefly lags
        // behind the pointer.
        Assert.Equal(["enter", "down", "up"], journal.events.Where(e => e != "exit"));
        var moved = scroll.content.anchoredPosition.Y - before;
        // The drag covers 60 pixels, and dividing by the scale factor turns pixels into canvas
        // units. Asking for only 40 leaves room for movement used up before scrolling starts.
        Assert.True(moved > 40f / Canvas.scaleFactor, $"the content should follow the pointer up, moved {moved}");
        Assert.True(scroll.verticalNormalizedPosition < 1f);

        // a tap on a row in view still clicks it
        var view = scroll.viewRect;
        // The first rows may have scrolled out of sight, so this picks one whose centre is inside
        // the view.
        var shown = rows.First(r => RectTransformUtility.RectangleContainsScreenPoint(view, r.rectTransform.TransformPoint(r.rectTransform.rect.center)));
        Tap(OnScreen(shown.rectTransform));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_scroll_view_springs_back_from_past_its_end_and_takes_the_wheel()
    {
        var scroll = DefaultControls.CreateScrollView("List", Canvas.transform, new Vector2(400, 300), Color.White);
        for (var i = 0; i < 10; i++)
        {
            DefaultControls.CreateRect("Row" + i, scroll.content!.transform, Vector2.Zero).gameObject.AddComponent<LayoutElement>().preferredHeight = 80;
        }

        Frames(2);
        var top = scroll.content!.anchoredPosition.Y;
        var centre = OnScreen(scroll.rectTransform);
        Drag(centre, centre + new Vector2(0, 200));
        Assert.True(scroll.content.anchoredPosition.Y < top - 1f, "pulled down past the top");
        // Gives the content time to spring back; the drag left it beyond its limit.
        Frames(120);
        Assert.Equal(top, scroll.content.anchoredPosition.Y, 1);

        // The pointer has to rest over the view, without pressing, for the wheel to go to it.
        Pointers.Set(Pointers.MouseId, centre, false);
        Pointers.SetWheel(-2f);
        Frames();
        // Puts the wheel back to zero, so the next frame adds no further scrolling to the two
        // notches expected below.
        Pointers.SetWheel(0f);
        Frames();
        Assert.Equal(top + (2 * scroll.scrollSensitivity), scroll.content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_slider_jumps_to_a_press_on_its_track_and_follows_a_drag()
    {
        var slider = DefaultControls.CreateSlider("Volume", Canvas.transform, new Vector2(600, 60), Color.Gray, Color.Blue, Color.White);
        slider.wholeNumbers = true;
        slider.maxValue = 10;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        Frames();

        var area = slider.handleRect!.parentRect!;
        // Turns a fraction of the track, 0 at the left and 1 at the right, into a screen point.
        Vector2 At(float t) => OnScreen(area, new Vector2(float.Lerp(area.rect.xMin, area.rect.xMax, t), 0));
        Tap(At(0.8f));
        Assert.Equal(8, slider.value);
        // A value of 8 on a scale up to 10 fills 0.8 of the track.
        Assert.Equal(0.8f, slider.fillRect!.anchorMax.X, 4);

        Drag(At(0.8f), At(0.3f));
        Assert.Equal(3, slider.value);
        // Distinct keeps the first appearance of each value in order, so this shows the slider
        // passing through each whole number from 8 down to 3.
        Assert.Equal([8f, 7f, 6f, 5f, 4f, 3f], seen.Distinct());
    }

    [Fact]
    public void Two_pointers_press_two_buttons_at_once()
    {
        var (left, leftClicks) = CountingButton("Left", Canvas.transform, new Vector2(-300, 0), new Vector2(200, 200));
        var (right, rightClicks) = CountingButton("Right", Canvas.transform, new Vector2(300, 0), new Vector2(200, 200));
        Frames();
        var a = OnScreen(left.rectTransform);
        var b = OnScreen(right.rectTransform);

        // Both pointers are set before the frame runs, so the two presses arrive together.
        Pointers.Set(0, a, true);
        Pointers.Set(Pointers.MouseId, b, true);
        Frames();
        Assert.True(left.IsPressed() && right.IsPressed());
        Assert.True(EventSystem.IsPointerCapturedByUI(0) && EventSystem.IsPointerCapturedByUI(Pointers.MouseId));

        // the touch lets go first; the mouse still holds the other button
        Pointers.Remove(0);
        Pointers.Set(Pointers.MouseId, b, true);
        Frames();
        Assert.Equal((1, 0), (leftClicks(), rightClicks()));
        Assert.False(left.IsPressed());
        Assert.True(right.IsPressed());

        Pointers.Set(Pointers.MouseId, b, false);
        Frames();
        Assert.Equal((1, 1), (leftClicks(), rightClicks()));
    }

    /// <summary>
    /// Camera or look controls need to know which touches belong to the interface. What decides is
    /// where a press began, not where the pointer is now.
    /// </summary>
    [Fact]
    public void The_look_code_can_tell_the_interface_from_free_screen()
    {
        var (button, _) = CountingButton("Ok", Canvas.transform, Vector2.Zero, new Vector2(200, 100));
        Frames();
        // A point near the corner, well away from the small button in the centre.
        var free = new Vector2(50, 50);

        Pointer(3, free, true);
        Assert.False(EventSystem.IsPointerOverUI(3));
        Pointer(4, OnScreen(button.rectTransform), true);
        Assert.True(EventSystem.IsPointerOverUI(4));

        // a press that began on the button stays the interface's when it slides off
        Pointer(4, free, true);
        Assert.True(EventSystem.IsPointerOverUI(4));
        Pointer(3, OnScreen(button.rectTransform), true);
        // Pointer 3 pressed on free screen, so sliding onto the button does not hand it to the
        // interface.
        Assert.False(EventSystem.IsPointerCapturedByUI(3));
    }

    /// <summary>
    /// The source keeps receiving the drag after the pointer has left it, while the target hears
    /// only about the pointer entering and the drop.
    /// </summary>
    [Fact]
    public void A_drag_goes_to_the_object_it_began_on_and_drops_on_the_one_under_the_pointer()
    {
        var source = DefaultControls.CreateImage("Source", Canvas.transform, new Vector2(100, 100), Color.White);
        source.rectTransform.anchoredPosition = new Vector2(-300, 0);
        var target = DefaultControls.CreateImage("Target", Canvas.transform, new Vector2(100, 100), Color.White);
        target.rectTransform.anchoredPosition = new Vector2(300, 0);
        var from = source.gameObject.AddComponent<Drags>();
        var to = target.gameObject.AddComponent<Drags>();
        Frames();

        Drag(OnScreen(source.rectTransform), OnScreen(target.rectTransform), steps: 40);
        // Only the start and end of the list are checked exactly, because the number of "drag"
        // entries between them depends on the steps.
        Assert.Equal(["enter", "down", "begin", "drag"], from.events.Take(4));
        Assert.Equal(["up", "end"], from.events.TakeLast(2));
        Assert.Contains("exit", from.events);
        Assert.DoesNotContain("click", from.events);
        // No "down", "up" or "click" may reach the target, since the press did not begin there.
        Assert.Equal(["enter", "drop"], to.events);
    }

    [Fact]
    public void Copies_of_a_button_template_click_on_their_own()
    {
        var list = DefaultControls.CreateRect("List", Canvas.transform, new Vector2(400, 600));
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        // Keeps each row at its preferred 100 units instead of stretching the two rows over the
        // 600 of the list.
        group.childForceExpandHeight = false;
        var template = DefaultControls.CreateButton("Row", list.transform, "Row", new Vector2(400, 100), Color.White, Color.Black);
        template.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
        var clicked = new List<string>();
        template.onClick.AddListener(() => clicked.Add("template"));
        var copy = GameObject.Instantiate(template.gameObject, list.transform).GetComponent<Button>()!;
        // Clears the copy's listeners only; the template must keep its own, as the last assertion
        // shows.
        copy.onClick.RemoveAllListeners();
        copy.onClick.AddListener(() => clicked.Add("copy"));
        Frames();

        // Screen y grows downwards here, so the larger value is the lower row.
        Assert.True(OnScreen(copy.rectTransform).Y > OnScreen(template.rectTransform).Y + 50, "the copy is laid out below the template");
        Pointer(Pointers.MouseId, OnScreen(copy.rectTransform), true);
        Assert.True(copy.IsPressed());
        Assert.False(template.IsPressed());
        Pointer(Pointers.MouseId, OnScreen(copy.rectTransform), false);
        Tap(OnScreen(template.rectTransform));
        Assert.Equal(["copy", "template"], clicked);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_view_cannot_be_pressed_where_they_would_be()
    {
        var scroll = DefaultControls.CreateScrollView("List", Canvas.transform, new Vector2(400, 300), Color.White);
        scroll.rectTransform.anchoredPosition = new Vector2(0, -200);
        var (above, aboveClicks) = CountingButton("Below", Canvas.transform, Vector2.Zero, new Vector2(400, 1080));
        // Puts the tall button behind the list, where it can take only the taps that the list does
        // not.
        above.transform.SetAsFirstSibling();
        var rowClicks = 0;
        for (var i = 0; i < 10; i++)
        {
            var row = DefaultControls.CreateButton("Row" + i, scroll.content!.transform, "Row " + i, Vector2.Zero, Color.White, Color.Black);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 80;
            row.onClick.AddListener(() => rowClicks++);
        }

        Frames(2);
        // Zero is the bottom end of the list, so the first rows move up and out of the view.
        scroll.verticalNormalizedPosition = 0f;
        Frames(2);

        // the first rows now lie above the view, over the button drawn under the list
        var hidden = OnScreen(scroll.content!.GetChild(0)!);
        // Makes sure the chosen point really lies outside the view; otherwise a tap there would
        // prove nothing about hidden rows.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(scroll.viewRect, RectTransformUtility.FromTopLeft(hidden)));
        Tap(hidden);
        // The hidden row gets nothing, and it does not block the tap from the button behind it.
        Assert.Equal((0, 1), (rowClicks, aboveClicks()));
    }
}
