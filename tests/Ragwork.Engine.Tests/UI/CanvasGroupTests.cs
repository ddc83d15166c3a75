/*
 * Checks what a canvas group does to the interface elements beneath it: it fades them, decides
 * whether they stop the pointer, and can switch their buttons off. Fading is read from the
 * canvas's draw items, while the other effects are seen by tapping a button and counting its
 * clicks.
 */
using System.Numerics;
using Ragwork.Engine.UI;

namespace Ragwork.Engine.Tests.UI;

public class CanvasGroupTests : UiFixture
{
    /// <summary>
    /// The canvas is updated first, so the item reflects changes made just before the call. Single
    /// throws unless the graphic is drawn exactly once.
    /// </summary>
    private UiDrawItem Placed(Graphic g)
    {
        Canvas.ForceUpdateCanvases();
        return Canvas.Frame.Items.Single(i => i.graphic == g);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_until_a_group_ignores_its_parents()
    {
        var outer = DefaultControls.CreateRect("Outer", Canvas.transform, new Vector2(400, 400));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var middle = DefaultControls.CreateRect("Middle", outer.transform, new Vector2(300, 300));
        middle.gameObject.AddComponent<CanvasGroup>().alpha = 0.4f;
        var leaf = DefaultControls.CreateImage("Leaf", middle.transform, new Vector2(100, 100), Color.White);
        var island = DefaultControls.CreateRect("Island", middle.transform, new Vector2(100, 100));
        var own = island.gameObject.AddComponent<CanvasGroup>();
        own.alpha = 0.9f;
        own.ignoreParentGroups = true;
        var islandLeaf = DefaultControls.CreateImage("IslandLeaf", island.transform, new Vector2(50, 50), Color.White);

        // The two groups above the leaf multiply: 0.5 × 0.4 = 0.2.
        Assert.Equal(0.2f, Placed(leaf).groupAlpha, 5);
        // The island ignores its parents, so only its own 0.9 counts, not 0.9 × 0.2 = 0.18.
        Assert.Equal(0.9f, Placed(islandLeaf).groupAlpha, 5);

        // A disabled group drops out of the product, which leaves the outer 0.5.
        middle.GetComponent<CanvasGroup>()!.enabled = false;
        Assert.Equal(0.5f, Placed(leaf).groupAlpha, 5);
    }

    /// <summary>
    /// The overlay is a later sibling that covers the button. It stops the tap only if its group
    /// blocks rays and is visible; at alpha 0 the tap passes even with blocking on.
    /// </summary>
    [Theory]
    [InlineData("a blocking, visible overlay", true, 1f, false)]
    [InlineData("an overlay that lets rays through", false, 1f, true)]
    [InlineData("an invisible overlay", true, 0f, true)]
    public void An_overlay_group_decides_whether_the_button_below_is_reached(string why, bool blocks, float alpha, bool clicked)
    {
        var (button, clicks) = CountingButton("Below", Canvas.transform, Vector2.Zero, new Vector2(200, 100));
        var overlay = DefaultControls.CreateImage("Overlay", Canvas.transform, new Vector2(600, 600), new Color(0, 0, 0, 0.5f));
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocks;
        group.alpha = alpha;
        Frames();

        Tap(OnScreen(button.rectTransform));
        Assert.True(clicked == (clicks() == 1), why);
    }

    [Fact]
    public void A_group_that_is_not_interactable_makes_the_buttons_in_it_inert_and_dim()
    {
        var panel = DefaultControls.CreateRect("Panel", Canvas.transform, new Vector2(600, 600));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var (button, clicks) = CountingButton("Inside", panel.transform, Vector2.Zero, new Vector2(200, 100));
        Frames();

        group.interactable = false;
        Frames(10);
        Tap(OnScreen(button.rectTransform));
        Assert.Equal(0, clicks());
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
        Assert.True(button.targetGraphic!.tint.a < 1f, "a disabled button looks faded");

        // The same button must work again with no set-up beyond switching the group back on.
        group.interactable = true;
        Tap(OnScreen(button.rectTransform));
        Assert.Equal(1, clicks());
    }
}
