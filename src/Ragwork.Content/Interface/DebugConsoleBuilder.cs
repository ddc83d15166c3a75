/*
 * Assembles the debug console's object tree in code and hands its parts to a MobileConsole
 * component, which is returned. Create first looks for a live instance and builds only when there
 * is none. The panel, the line template and the detail window come first, then the component
 * receives references to them, and last come the header buttons, whose handlers need that
 * component. HeaderButton and Switch fill the bar from right to left, each returning the right
 * edge for the next button, and Pin does the anchoring.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;
using Ragwork.UI;

namespace Ragwork.Content.Interface;

/// <summary>
/// Builds the debug console: a small opener button in the top-right corner, the console panel with
/// its scrolling list of log lines and kind switches, and the detail window a line opens. The
/// console is one instance for the whole run; the backquote key also opens it.
/// </summary>
public static class DebugConsoleBuilder
{
    private static readonly Color Ink = DefaultControls.Hex(0xF2F4F8);
    private static readonly Color Dim = DefaultControls.Hex(0x9AA3B5);
    private static readonly Color PanelColour = DefaultControls.Hex(0x151922, 0.94f);
    private static readonly Color BarColour = DefaultControls.Hex(0x232938);
    private static readonly Color On = DefaultControls.Hex(0x3D7BF2);
    private static readonly Color Off = DefaultControls.Hex(0x394052);

    public static MobileConsole Create()
    {
        // Calling this again is harmless: the live console is returned and no second canvas is
        // made.
        if (Singleton.IsLive(MobileConsole.Instance))
        {
            return MobileConsole.Instance!;
        }

        // Order 1000 puts the console above the controls panel's canvas at 900.
        var canvas = DefaultControls.CreateCanvas("DebugConsole", sortingOrder: 1000);
        var root = canvas.transform;

        var opener = DefaultControls.CreateButton("ConsoleButton", root, ">_", new Vector2(84, 60), DefaultControls.Hex(0x1F2430, 0.55f), Ink, 28);
        Pin(opener.GetComponent<RectTransform>()!, new Vector2(1, 1), new Vector2(-20, -20));

        // the console panel
        var panel = DefaultControls.CreateImage("ConsolePanel", root, Vector2.Zero, PanelColour, 26);
        var prt = panel.rectTransform;
        prt.anchorMin = new Vector2(0.5f, 0f);
        prt.anchorMax = new Vector2(0.5f, 1f);
        // The anchors stretch vertically only, so x is a true width of 1500 while y is relative:
        // the panel is 120 shorter than the canvas.
        prt.sizeDelta = new Vector2(1500, -120);
        var consoleFade = panel.gameObject.AddComponent<Fade>();
        consoleFade.time = 0.12f;
        consoleFade.scale = true;
        consoleFade.scaleFactor = new Vector2(0.96f, 0.96f);

        var bar = DefaultControls.CreateImage("Header", panel.transform, Vector2.Zero, BarColour, 20);
        var brt = bar.rectTransform;
        brt.anchorMin = new Vector2(0, 1);
        brt.anchorMax = new Vector2(1, 1);
        brt.pivot = new Vector2(0.5f, 1);
        // Stretched across the panel, so -24 makes the bar 24 narrower than it, leaving 12 on each
        // side; 84 is its real height.
        brt.sizeDelta = new Vector2(-24, 84);
        brt.anchoredPosition = new Vector2(0, -12);
        var title = DefaultControls.CreateText("Title", bar.transform, "Console", 36, Ink);
        title.fontStyle = FontStyle.Bold;
        Pin(title.rectTransform, new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(0, 0.5f));

        var list = DefaultControls.CreateScrollView("Lines", panel.transform, Vector2.Zero, DefaultControls.Hex(0x0E1117, 0.9f), 2f, 14);
        var lrt = list.GetComponent<RectTransform>()!;
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.offsetMin = new Vector2(12, 12);
        // The bar ends 12 + 84 = 96 below the panel's top, so 108 leaves a gap of 12 above the
        // list. A taller bar needs a larger inset here.
        lrt.offsetMax = new Vector2(-12, -108);
        var content = list.content!;

        // the template of one line: a flat button holding a rich-text label
        var template = DefaultControls.CreateRect("LogLine", panel.transform, new Vector2(0, 40));
        var hit = template.gameObject.AddComponent<Image>();
        // Fully transparent, yet still needed: the image is what gives the button an area to
        // receive clicks.
        hit.color = DefaultControls.Hex(0xFFFFFF, 0.0f);
        var lineButton = template.gameObject.AddComponent<Button>();
        lineButton.targetGraphic = hit;
        var label = DefaultControls.CreateText("Text", template.transform, string.Empty, 26, Ink, TextAnchor.UpperLeft);
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(8, 0);
        var lineFitter = template.gameObject.AddComponent<LayoutElement>();
        lineFitter.minHeight = 34;
        // The template itself must not show as a line, so it is kept inactive.
        template.gameObject.SetActive(false);

        // the detail window
        var detail = DefaultControls.CreateImage("LogWindow", root, new Vector2(1300, 760), DefaultControls.Hex(0x1B2030, 0.98f), 26);
        var detailFade = detail.gameObject.AddComponent<Fade>();
        detailFade.time = 0.12f;
        var header = DefaultControls.CreateText("Header", detail.transform, "Log", 38, Ink);
        header.fontStyle = FontStyle.Bold;
        Pin(header.rectTransform, new Vector2(0, 1), new Vector2(36, -30), new Vector2(0, 1));
        var bodyView = DefaultControls.CreateScrollView("Body", detail.transform, Vector2.Zero, DefaultControls.Hex(0x0E1117, 0.9f), 0f, 18);
        var bvr = bodyView.GetComponent<RectTransform>()!;
        bvr.anchorMin = Vector2.Zero;
        bvr.anchorMax = Vector2.One;
        bvr.offsetMin = new Vector2(24, 24);
        bvr.offsetMax = new Vector2(-24, -100);
        var body = DefaultControls.CreateText("Text", bodyView.content!.transform, string.Empty, 26, Ink, TextAnchor.UpperLeft);
        // Log text may contain angle brackets; with rich text off they appear as written instead
        // of being taken for markup.
        body.supportRichText = false;
        var closeDetail = DefaultControls.CreateButton("Close", detail.transform, "Close", new Vector2(160, 60), Off, Ink, 28);
        Pin(closeDetail.GetComponent<RectTransform>()!, new Vector2(1, 1), new Vector2(-24, -22));
        // Acts on the detail window's own fade only, so the console panel behind it stays as it
        // is.
        closeDetail.onClick.AddListener(() =>
        {
            detailFade.Close();
            detailFade.active = false;
        });

        var console = canvas.gameObject.AddComponent<MobileConsole>();
        // These references are set after AddComponent returns, so code that runs while the
        // component is being added cannot count on them.
        console.scrollrect = list;
        console.logsList = content;
        console.logPrefab = template.gameObject;
        console.fitter = content.GetComponent<ContentSizeFitter>();
        console.logWindow = detailFade;
        console.logHeader = header;
        console.logText = body;
        console.fade = consoleFade;

        // kind switches, clear and close on the header bar
        var x = -24f;
        x = HeaderButton(bar.transform, "Close", x, 150, () => console.Toggle());
        x = HeaderButton(bar.transform, "Clear", x, 150, console.Clear);
        x = Switch(bar.transform, "Errors", x, () => console.errors, v => console.errors = v);
        x = Switch(bar.transform, "Warnings", x, () => console.warnings, v => console.warnings = v);
        Switch(bar.transform, "Logs", x, () => console.logs, v => console.logs = v);

        opener.onClick.AddListener(console.Toggle);
        return console;
    }

    /// <summary>
    /// The pivot sits on the button's right edge, so `right` is where it ends and the width extends
    /// to the left.
    /// </summary>
    private static float HeaderButton(Transform bar, string label, float right, float width, Action onClick)
    {
        var b = DefaultControls.CreateButton(label, bar, label, new Vector2(width, 60), Off, Ink, 28);
        Pin(b.GetComponent<RectTransform>()!, new Vector2(1, 0.5f), new Vector2(right, 0), new Vector2(1, 0.5f));
        b.onClick.AddListener(onClick);
        return right - width - 14;
    }

    /// <summary>
    /// Works through a getter and a setter so that one method can serve each of the console's kind
    /// flags; the starting colours come from the flag's current value.
    /// </summary>
    private static float Switch(Transform bar, string label, float right, Func<bool> get, Action<bool> set)
    {
        // The width is estimated from the letter count: "Errors" gives 40 + 6 * 17 = 142.
        var width = 40f + (label.Length * 17f);
        var b = DefaultControls.CreateButton(label, bar, label, new Vector2(width, 60), get() ? On : Off, get() ? Ink : Dim, 28);
        Pin(b.GetComponent<RectTransform>()!, new Vector2(1, 0.5f), new Vector2(right, 0), new Vector2(1, 0.5f));
        var image = b.GetComponent<Image>()!;
        var text = b.GetComponentInChildren<Text>()!;
        b.onClick.AddListener(() =>
        {
            set(!get());
            // The flag is read back after being set, so the colours show what the console holds.
            // They are refreshed only on a click.
            image.color = get() ? On : Off;
            text.color = get() ? Ink : Dim;
        });
        return right - width - 14;
    }

    /// <summary>
    /// Without a pivot the anchor is used for it, so the matching corner is what gets placed:
    /// anchor (1, 1) with offset (-20, -20) puts the top-right corner 20 in from both edges. The
    /// size is left alone.
    /// </summary>
    private static void Pin(RectTransform rt, Vector2 anchor, Vector2 offset, Vector2? pivot = null)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.anchoredPosition = offset;
    }
}
