/*
 * Checks how layout groups and the content size fitter place and size their children. Each test
 * builds a small tree under the inherited Canvas, sets the group's options, and calls
 * Canvas.ForceUpdateCanvases before reading any rectangle, because the expected numbers hold only
 * after that layout pass. Child supplies elements with chosen layout sizes, and FromTopLeft turns
 * the results into coordinates that read like the padding and spacing they come from.
 */
using System.Numerics;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Tests.UI;

public class LayoutGroupTests : UiFixture
{
    /// <summary>A child's rectangle in its parent's space: x and y of the top-left corner measured down from the parent's top, width, height.</summary>
    private static Vector4 FromTopLeft(RectTransform child)
    {
        var parent = child.parentRect!.rect;
        var corners = new Vector3[4];
        child.GetLocalCorners(corners);
        // Goes through world space and back into the parent's, so the canvas scale cancels out and
        // the result stays in layout units. The order matters: System.Numerics applies the left
        // matrix first.
        var m = child.localToWorldMatrix * child.parentRect.worldToLocalMatrix;
        var tl = Vector2.Transform(new Vector2(corners[1].X, corners[1].Y), m);
        var br = Vector2.Transform(new Vector2(corners[3].X, corners[3].Y), m);
        // Local y points up, so it is flipped against the parent's top edge: with yMax at 300, a
        // child whose top is at 270 gets Y = 30. Corner 1 is the top left and corner 3 the bottom
        // right.
        return new Vector4(tl.X - parent.xMin, parent.yMax - tl.Y, br.X - tl.X, tl.Y - br.Y);
    }

    /// <summary>
    /// The defaults of -1 leave a value unset, which differs from the 0 some tests pass as a real
    /// preferred height. The initial 50 by 30 is a size no test expects, so a child the group
    /// failed to resize shows up.
    /// </summary>
    private static RectTransform Child(Transform parent, string name, float preferredHeight = -1, float flexibleHeight = -1, float preferredWidth = -1)
    {
        var rt = DefaultControls.CreateRect(name, parent, new Vector2(50, 30));
        var e = rt.gameObject.AddComponent<LayoutElement>();
        e.preferredHeight = preferredHeight;
        e.flexibleHeight = flexibleHeight;
        e.preferredWidth = preferredWidth;
        return rt;
    }

    private static void Near(Vector4 expected, Vector4 actual, string what) =>
        Assert.True(Vector4.Distance(expected, actual) < 0.01f, $"{what}: {actual} instead of {expected}");

    [Fact]
    public void A_vertical_group_stacks_children_inside_its_padding_with_spacing()
    {
        var column = DefaultControls.CreateRect("Column", Canvas.transform, new Vector2(400, 600));
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 20, 30, 40);
        group.spacing = 5;
        // Without forced expansion, the 290 units left over (600 - 310) stay empty at the bottom
        // and the children keep their preferred heights.
        group.childForceExpandHeight = false;
        var a = Child(column.transform, "A", preferredHeight: 100);
        var b = Child(column.transform, "B", preferredHeight: 50);
        var hidden = Child(column.transform, "Hidden", preferredHeight: 500);
        // Deactivated before the layout pass. If it still counted, C would start 505 lower: its
        // height of 500 plus one more gap of 5.
        hidden.gameObject.SetActive(false);
        var c = Child(column.transform, "C", preferredHeight: 80);
        Canvas.ForceUpdateCanvases();

        // The width is 400 - 10 - 20 = 370. Each top is the previous top plus that height and the
        // spacing: 30, then 30 + 100 + 5 = 135, then 135 + 50 + 5 = 190.
        Near(new Vector4(10, 30, 370, 100), FromTopLeft(a), "A");
        Near(new Vector4(10, 135, 370, 50), FromTopLeft(b), "B");
        Near(new Vector4(10, 190, 370, 80), FromTopLeft(c), "C (the inactive child takes no room)");
        Assert.Equal(30 + 100 + 5 + 50 + 5 + 80 + 40, group.preferredHeight, 3);
    }

    [Fact]
    public void Extra_room_goes_to_flexible_children_in_proportion()
    {
        var column = DefaultControls.CreateRect("Column", Canvas.transform, new Vector2(200, 400));
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        var fixedOne = Child(column.transform, "Fixed", preferredHeight: 100);
        var one = Child(column.transform, "One", preferredHeight: 0, flexibleHeight: 1);
        var three = Child(column.transform, "Three", preferredHeight: 0, flexibleHeight: 3);
        Canvas.ForceUpdateCanvases();

        // The fixed child leaves 400 - 100 = 300, shared 1 to 3 as 75 and 225. The last child then
        // starts at 100 + 75 = 175, as no spacing or padding is set.
        Assert.Equal(100, FromTopLeft(fixedOne).W, 3);
        Assert.Equal(75, FromTopLeft(one).W, 3);
        Assert.Equal(225, FromTopLeft(three).W, 3);
        Assert.Equal(175, FromTopLeft(three).Y, 3);
    }

    [Fact]
    public void A_row_that_does_not_size_its_children_aligns_them_in_the_middle()
    {
        var row = DefaultControls.CreateRect("Row", Canvas.transform, new Vector2(500, 100));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // With size control and forced expansion off in both directions, the children keep the
        // sizes they were created with and the group only positions them.
        group.childControlWidth = false;
        group.childControlHeight = false;
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        group.childAlignment = TextAnchor.MiddleCenter;
        group.spacing = 10;
        var a = DefaultControls.CreateRect("A", row.transform, new Vector2(100, 40));
        var b = DefaultControls.CreateRect("B", row.transform, new Vector2(60, 80));
        Canvas.ForceUpdateCanvases();

        // 170 wide in all, centred in 500: starts at 165
        Near(new Vector4(165, 30, 100, 40), FromTopLeft(a), "A");
        // B follows A and the gap, 165 + 100 + 10 = 275. Vertically each child is centred on its
        // own: (100 - 40) / 2 = 30 for A and (100 - 80) / 2 = 10 for B.
        Near(new Vector4(275, 10, 60, 80), FromTopLeft(b), "B");
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_with_its_items_and_wrapped_text()
    {
        // Starts with no height at all, so whatever height it ends up with comes from the fitter.
        var list = DefaultControls.CreateRect("List", Canvas.transform, new Vector2(300, 0));
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(0, 0, 10, 10);
        group.childForceExpandHeight = false;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        Child(list.transform, "Row", preferredHeight: 60);
        var label = DefaultControls.CreateText("Label", list.transform, "one two three four five six seven eight nine ten", 40, Color.Black);
        Canvas.ForceUpdateCanvases();

        // Read after the layout pass because the wrapped height depends on the label's width of
        // 300. Being over 2.5 line heights proves at least three lines, so the sum below cannot
        // pass with unwrapped text.
        var textHeight = label.preferredHeight;
        var lineHeight = Text.Measurer.LineHeight(40);
        Assert.True(textHeight > lineHeight * 2.5f, $"the text should wrap to several lines at 300 wide, is {textHeight}");
        Assert.Equal(10 + 60 + textHeight + 10, list.rect.height, 2);
        Assert.Equal(300, label.rectTransform.rect.width, 3);

        // one more item and the list grows on the next layout
        Child(list.transform, "More", preferredHeight: 40);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(10 + 60 + textHeight + 40 + 10, list.rect.height, 2);
    }
}
