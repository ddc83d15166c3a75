/*
 * Lays out a sample workshop screen in code and wires its controls to visible feedback. Build
 * creates the canvas, backdrop and panel, then the status line, which it passes to BuildActions
 * and BuildQuests so their click handlers can write to it. Fixed elements are positioned by Place,
 * while children of the layout groups state their height through Height. FitInCanvas sits on the
 * sheet around the panel and rescales it each frame, so the coordinates can stay written for a
 * 1320 by 860 panel.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;

namespace Ragwork.Content.Scenes;

/// <summary>
/// The interface toolkit on one screen: a workshop panel with a title, rich text with the coin,
/// three buttons (one locked), a volume slider and a scrolling list of quests whose rows are
/// buttons. A line at the bottom says what was last pressed.
/// </summary>
public sealed class UiGalleryScene : ISceneDefinition
{
    /// <summary>
    /// Shared palette for the panel and its controls; the locked label, the rewards and the
    /// backdrop use colours of their own.
    /// </summary>
    private static readonly Color Ink = DefaultControls.Hex(0x2F3A45);
    private static readonly Color SoftInk = DefaultControls.Hex(0x5D6A76);
    private static readonly Color Paper = DefaultControls.Hex(0xF8F5F0);
    private static readonly Color Sand = DefaultControls.Hex(0xECE6DC);
    private static readonly Color Line = DefaultControls.Hex(0xDCD4C7);
    private static readonly Color Accent = DefaultControls.Hex(0x4C8CBF);
    private static readonly Color AccentInk = DefaultControls.Hex(0xFFFFFF);

    public string Name => "ui";

    public void Build(Scene scene)
    {
        var canvas = DefaultControls.CreateCanvas("GalleryCanvas");
        var backdrop = DefaultControls.CreateStretched("Backdrop", canvas.transform).gameObject.AddComponent<Image>();
        backdrop.sprite = Gradient();
        // The backdrop covers the whole canvas, so it is kept out of pointer hits.
        backdrop.raycastTarget = false;

        // the sheet holds the panel and its shadow, and shrinks to fit narrow or short windows
        var sheet = DefaultControls.CreateRect("Sheet", canvas.transform, new Vector2(1320f, 860f));
        // Scaling the sheet rather than the panel keeps the shadow and the panel the same size and
        // aligned.
        sheet.gameObject.AddComponent<FitInCanvas>();
        // Created before the panel so that it comes earlier among the sheet's children and lies
        // behind it.
        DefaultControls.CreateSoftShadow("PanelShadow", sheet.transform, new Vector2(1320f, 860f), 0.28f);

        var panel = DefaultControls.CreateImage("Panel", sheet.transform, new Vector2(1320f, 860f), Paper, 28);
        var p = panel.transform;

        var title = DefaultControls.CreateText("Title", p, "Workshop", 64, Ink);
        title.fontStyle = FontStyle.Bold;
        Place(title.rectTransform, new Vector2(64f, 56f), new Vector2(800f, 80f));

        var purse = DefaultControls.CreateText(
            "Purse", p,
            "You have <b><color=#C98A10>1,250</color></b> <sprite index=0> to spend. <color=#4C8CBF>New parts</color> arrive every morning.",
            34, SoftInk);
        Place(purse.rectTransform, new Vector2(64f, 140f), new Vector2(1190f, 50f));

        var divider = DefaultControls.CreateImage("Divider", p, Vector2.Zero, Line);
        divider.raycastTarget = false;
        // Starts 64 from the left and is 1192 wide, ending at 1256, which leaves the same 64 on
        // the right of the 1320 panel.
        Place(divider.rectTransform, new Vector2(64f, 214f), new Vector2(1192f, 3f));

        // Must exist before the two builders run, because their listeners capture it.
        var status = DefaultControls.CreateText("Status", p, "Pick something to build.", 30, SoftInk);
        Place(status.rectTransform, new Vector2(64f, 784f), new Vector2(1190f, 44f));

        BuildActions(p, status);
        BuildQuests(p, status);
    }

    private static void BuildActions(Transform panel, Text status)
    {
        // The zero size is only a placeholder; Place sets the real one on the next line.
        var column = DefaultControls.CreateRect("Actions", panel, Vector2.Zero);
        Place(column, new Vector2(64f, 252f), new Vector2(500f, 500f));
        var stack = column.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.spacing = 22f;
        stack.childForceExpandHeight = false;
        // The group sets its children's heights from their LayoutElement, so each child added
        // below gets a Height call.
        stack.childControlHeight = true;

        var heading = DefaultControls.CreateText("ActionsHeading", column.transform, "Actions", 30, SoftInk);
        heading.fontStyle = FontStyle.Bold;
        Height(heading.gameObject, 40f);

        var build = DefaultControls.CreateButton("Build", column.transform, "Build the glider", new Vector2(500f, 96f), Accent, AccentInk);
        Height(build.gameObject, 96f);
        build.onClick.AddListener(() => status.text = "Building the glider: <b>3</b> parts left.");

        var sell = DefaultControls.CreateButton("Sell", column.transform, "Sell spare parts", new Vector2(500f, 96f), Sand, Ink);
        Height(sell.gameObject, 96f);
        sell.onClick.AddListener(() => status.text = "Sold spare parts for <color=#C98A10><b>40</b></color> <sprite index=0>.");

        var locked = DefaultControls.CreateButton("Locked", column.transform, "Rocket (locked)", new Vector2(500f, 96f), Sand, Ink);
        Height(locked.gameObject, 96f);
        locked.interactable = false;
        // The label is greyed by hand, separately from interactable; the lookup relies on the
        // button having a Text among its children.
        locked.GetComponentInChildren<Text>()!.color = DefaultControls.Hex(0x9AA2AA);

        var volumeRow = DefaultControls.CreateRect("VolumeRow", column.transform, Vector2.Zero);
        Height(volumeRow.gameObject, 48f);
        var volumeLabel = DefaultControls.CreateText("VolumeLabel", volumeRow.transform, "Music", 30, SoftInk);
        // Label and value both stretch over the same row and share it by alignment, the value
        // being set to the right.
        volumeLabel.rectTransform.Stretch();
        var volumeValue = DefaultControls.CreateText("VolumeValue", volumeRow.transform, "70%", 30, Ink, TextAnchor.MiddleRight);
        volumeValue.fontStyle = FontStyle.Bold;
        volumeValue.rectTransform.Stretch();

        var slider = DefaultControls.CreateSlider("Volume", column.transform, new Vector2(500f, 52f), Line, Accent, Color.White);
        Height(slider.gameObject, 52f);
        slider.wholeNumbers = true;
        // The maximum is raised before the value is assigned, so that 70 already lies within the
        // range.
        slider.maxValue = 100f;
        slider.value = 70f;
        // As a stretched child of the handle, the ring moves and resizes with it.
        var ring = DefaultControls.CreateImage("Ring", slider.handleRect!.transform, Vector2.Zero, Accent);
        ring.sprite = UiSprites.Ring(14);
        ring.raycastTarget = false;
        ring.rectTransform.Stretch();
        // Added after the value was set, so the starting label is not written from here: the "70%"
        // above has to be kept equal to slider.value by hand.
        slider.onValueChanged.AddListener(v => volumeValue.text = $"{v:0}%");
    }

    private static void BuildQuests(Transform panel, Text status)
    {
        var heading = DefaultControls.CreateText("QuestsHeading", panel, "Quests", 30, SoftInk);
        heading.fontStyle = FontStyle.Bold;
        Place(heading.rectTransform, new Vector2(636f, 252f), new Vector2(620f, 40f));

        var scroll = DefaultControls.CreateScrollView("Quests", panel, Vector2.Zero, Sand);
        // Lines up with the actions column and the divider: the bottom is 314 + 438 = 752, as 252
        // + 500 is, and the right edge is 636 + 620 = 1256.
        Place(scroll.rectTransform, new Vector2(636f, 314f), new Vector2(620f, 438f));
        var content = scroll.content!;

        string[] quests =
        [
            "Fix the windmill", "Carry the crate home", "Ring the harbour bell", "Open the old gate",
            "Raise the drawbridge", "Light the lighthouse", "Find the lost kite", "Balance the seesaw",
            "Water the garden", "Launch the glider", "Oil the water wheel", "Climb the clock tower",
        ];
        for (var i = 0; i < quests.Length; i++)
        {
            // A copy made inside the loop gives each listener its own quest. Reading quests[i] in
            // the listener would use the shared i, which is 12 by the time anyone clicks, past the
            // end of the array.
            var quest = quests[i];
            // Rewards rise by 5 a row, from 15 for the first to 70 for the twelfth.
            var reward = 15 + (i * 5);
            var row = DefaultControls.CreateImage("Quest" + i, content.transform, Vector2.Zero, Paper, 14);
            // Twelve rows of 76 come to 912 before any spacing, more than the 438 of the view, so
            // the list has something to scroll.
            Height(row.gameObject, 76f);
            var button = row.gameObject.AddComponent<Button>();
            button.targetGraphic = row;
            button.onClick.AddListener(() => status.text = $"Quest picked: <b>{quest}</b>.");

            var name = DefaultControls.CreateText("Name", row.transform, quest, 30, Ink);
            name.rectTransform.Stretch();
            // Insets the left edge after stretching; the reward below does the same on the right
            // with a negative offsetMax.
            name.rectTransform.offsetMin = new Vector2(24f, 0f);
            var prize = DefaultControls.CreateText("Reward", row.transform, $"<b>{reward}</b> <sprite index=0>", 30, DefaultControls.Hex(0xB47A0C), TextAnchor.MiddleRight);
            prize.rectTransform.Stretch();
            prize.rectTransform.offsetMax = new Vector2(-22f, 0f);
        }
    }

    /// <summary>Places an element by its top-left corner from the parent's top left.</summary>
    private static void Place(RectTransform rt, Vector2 fromTopLeft, Vector2 size)
    {
        // With both anchors on one point, sizeDelta is the element's actual size rather than a
        // difference from the parent's.
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.sizeDelta = size;
        // Callers measure downwards but the interface's y axis points up, so y is negated: (64,
        // 56) becomes (64, -56).
        rt.anchoredPosition = new Vector2(fromTopLeft.X, -fromTopLeft.Y);
    }

    /// <summary>
    /// Adds a new LayoutElement on every call, so call it once per object.
    /// </summary>
    private static void Height(GameObject go, float height) => go.AddComponent<LayoutElement>().preferredHeight = height;

    /// <summary>A soft vertical wash from a pale sky at the top to a deeper blue-grey below.</summary>
    private static Sprite Gradient()
    {
        var t = new Texture2D(4, 64, "gallery-backdrop") { wrapMode = TextureWrapMode.Clamp };
        var top = DefaultControls.Hex(0xDDE7EF);
        var bottom = DefaultControls.Hex(0xB7C6D3);
        for (var y = 0; y < t.height; y++)
        {
            // Row 0 is the bottom. Dividing by height - 1 makes the last row, 63, reach exactly 1
            // and so the full top colour.
            var c = Color.Lerp(bottom, top, y / (t.height - 1f));
            for (var x = 0; x < t.width; x++)
            {
                t.SetPixel(x, y, c);
            }
        }

        // Pixels are written first and applied once, before the sprite is made from the texture.
        t.Apply();
        return Sprite.Create(t);
    }
}

/// <summary>Scales an element down (never up) so that it fits inside its canvas with a margin.</summary>
public sealed class FitInCanvas : Behaviour, IRunsWhilePaused
{
    /// <summary>Reference pixels kept free around the element.</summary>
    public float margin = 48f;

    /// <summary>
    /// Checked every frame, so a resized window is followed without any event, and also while the
    /// game is paused.
    /// </summary>
    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.canvas;
        if (rt is null || canvas is null)
        {
            return;
        }

        var room = canvas.rectTransform.rect;
        var size = rt.rect;
        // The tighter direction decides. In a 1280 by 720 canvas the 1320 by 860 sheet gets
        // min(1184 / 1320, 624 / 860), about 0.73; at 1920 by 1080 both ratios exceed 1 and the
        // scale stays 1.
        var k = MathF.Min(1f, MathF.Min((room.width - (2f * margin)) / size.width, (room.height - (2f * margin)) / size.height));
        // A canvas smaller than the two margins would give a zero or negative scale; the floor
        // keeps the element visible and unflipped.
        k = MathF.Max(0.1f, k);
        // Writes the scale only on a real change; comparing X is enough because X and Y are set
        // together.
        if (MathF.Abs(transform.LocalScale.X - k) > 1e-4f)
        {
            transform.LocalScale = new Vector3(k, k, 1f);
        }
    }
}
