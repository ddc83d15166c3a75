using System.Numerics;
using Ragwork.Engine.Rendering;

namespace Ragwork.Engine.UI;

/// <summary>
/// Builds the usual controls from parts, ready to restyle: a canvas, panels, labels, buttons,
/// a slider and a scroll view with a clipped, self-sizing vertical list. Sizes are reference
/// pixels (1920×1080); shapes use the generated rounded sprites.
/// </summary>
public static class DefaultControls
{
    /// <summary>Corner radius, in reference pixels, of the rounded shapes made here.</summary>
    public const int CornerRadius = 18;

    // the rounded sprites are drawn at twice the size they are shown, for clean edges when scaled up
    private const int SpriteScale = 2;

    /// <summary>A rounded rectangle sprite whose corners show at a radius in reference pixels (use with <see cref="ApplyRounded"/>).</summary>
    public static Sprite Rounded(int radius) => UiSprites.RoundedRect(radius * SpriteScale);

    /// <summary>Makes an image a sliced rounded rectangle with corners of a radius in reference pixels.</summary>
    public static Image ApplyRounded(Image image, int radius = CornerRadius)
    {
        image.sprite = Rounded(radius);
        image.type = Image.Type.Sliced;
        image.pixelsPerUnitMultiplier = SpriteScale;
        return image;
    }

    /// <summary>A canvas drawn over the screen, scaled from 1920×1080.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>An empty element under a parent, centred, of a size.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>An element stretched over its parent with insets (left, bottom, right, top).</summary>
    public static RectTransform CreateStretched(string name, Transform parent, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var rt = CreateRect(name, parent, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>A plain or rounded image.</summary>
    public static Image CreateImage(string name, Transform parent, Vector2 size, Color color, int cornerRadius = 0)
    {
        var image = CreateRect(name, parent, size).gameObject.AddComponent<Image>();
        image.color = color;
        if (cornerRadius > 0)
        {
            ApplyRounded(image, cornerRadius);
        }

        return image;
    }

    /// <summary>
    /// The soft shadow of a card of a size, a little below it: only its rim is drawn (the card
    /// covers the middle) and it takes no pointers. Make it before the card, so the card draws over it.
    /// </summary>
    public static Image CreateSoftShadow(string name, Transform parent, Vector2 cardSize, float alpha = 0.3f)
    {
        var shadow = CreateImage(name, parent, cardSize + new Vector2(80f, 80f), new Color(0f, 0.02f, 0.05f, alpha));
        shadow.sprite = UiSprites.SoftShadow(56, 80);
        shadow.type = Image.Type.Sliced;
        shadow.pixelsPerUnitMultiplier = 2f;
        shadow.fillCenter = false;
        shadow.raycastTarget = false;
        shadow.rectTransform.anchoredPosition = new Vector2(0f, -14f);
        return shadow;
    }

    /// <summary>A label that does not take pointers.</summary>
    public static Text CreateText(string name, Transform parent, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var rt = CreateRect(name, parent, new Vector2(400f, fontSize * 1.4f));
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred label (child "Text").</summary>
    public static Button CreateButton(string name, Transform parent, string label, Vector2 size, Color background, Color labelColor, int fontSize = 34)
    {
        var image = CreateImage(name, parent, size, background, CornerRadius);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.pressedScale = 0.96f;
        var text = CreateText("Text", image.transform, label, fontSize, labelColor, TextAnchor.MiddleCenter);
        text.rectTransform.Stretch();
        text.fontStyle = FontStyle.Bold;
        return button;
    }

    /// <summary>A horizontal slider: a rounded track, a fill and a round handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 size, Color track, Color fill, Color handle)
    {
        var root = CreateRect(name, parent, size);
        var trackHeight = MathF.Round(size.Y * 0.36f);
        var half = MathF.Round(size.Y * 0.5f);

        var background = CreateImage("Background", root.transform, Vector2.Zero, track, (int)(trackHeight / 2));
        var brt = background.rectTransform;
        brt.anchorMin = new Vector2(0f, 0.5f);
        brt.anchorMax = new Vector2(1f, 0.5f);
        brt.sizeDelta = new Vector2(0f, trackHeight);

        // the fill runs from the track's left end to the handle's centre
        var fillArea = CreateRect("Fill Area", root.transform, Vector2.Zero);
        fillArea.anchorMin = new Vector2(0f, 0.5f);
        fillArea.anchorMax = new Vector2(1f, 0.5f);
        fillArea.offsetMin = new Vector2(half, -trackHeight * 0.5f);
        fillArea.offsetMax = new Vector2(-half, trackHeight * 0.5f);
        var fillImage = CreateImage("Fill", fillArea.transform, Vector2.Zero, fill, (int)(trackHeight / 2));
        fillImage.raycastTarget = false;
        fillImage.rectTransform.Stretch();
        fillImage.rectTransform.offsetMin = new Vector2(-half, 0f);

        var slideArea = CreateStretched("Handle Slide Area", root.transform, half, 0f, half, 0f);
        var knob = CreateImage("Handle", slideArea.transform, new Vector2(size.Y, 0f), handle);
        knob.sprite = UiSprites.Circle;
        knob.rectTransform.sizeDelta = new Vector2(size.Y, 0f);

        var slider = root.gameObject.AddComponent<Slider>();
        slider.fillRect = fillImage.rectTransform;
        slider.handleRect = knob.rectTransform;
        slider.targetGraphic = knob;

        return slider;
    }

    /// <summary>
    /// A vertical scroll view: a background, a clipping viewport and a content list (child
    /// "Viewport/Content") that stacks its children and grows to fit them.
    /// </summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 size, Color background, float spacing = 12f, int padding = 16)
    {
        var bg = CreateImage(name, parent, size, background, CornerRadius);
        var scroll = bg.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;

        var viewport = CreateStretched("Viewport", bg.transform);
        viewport.gameObject.AddComponent<RectMask2D>();

        var content = CreateRect("Content", viewport.transform, Vector2.Zero);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.padding = new RectOffset(padding, padding, padding, padding);
        list.spacing = spacing;
        list.childControlHeight = true;
        list.childControlWidth = true;
        list.childForceExpandHeight = false;
        list.childForceExpandWidth = true;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;

        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    /// <summary>A colour as a picker shows it (sRGB hex), as the linear colour the interface takes.</summary>
    public static Color Hex(uint rgb, float alpha = 1f) => ColorSpace.FromHex(rgb, alpha);
}
