/*
 * Builds a scene for trying the controls without a level or character. Build creates the backdrop,
 * the readout panel, the key hint, the button that opens the controls panel and the on-screen
 * layout, then a separate object that runs the hand input. From then on the behaviours work by
 * themselves: HandsReader passes input through InputManager in Update, while ControlsReadout and
 * KeysHint refresh their texts in LateUpdate. The readout shares only its list of value texts with
 * this class, matched to its row names by index.
 */
using System.Numerics;
using Ragwork.Content.Scenes;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.UI;
using Ragwork.Input;

namespace Ragwork.Content.Controls;

/// <summary>
/// A place to try the controls: the standard on-screen layout over a soft backdrop, and a panel
/// that shows what every control name reads this frame and where the answer came from.
/// </summary>
public sealed class ControlsScene : ISceneDefinition
{
    public string Name => "controls";

    public void Build(Scene scene)
    {
        var canvas = DefaultControls.CreateCanvas("ControlsCanvas");
        var backdrop = DefaultControls.CreateStretched("Backdrop", canvas.transform).gameObject.AddComponent<Image>();
        backdrop.sprite = Backdrop();
        // A full-screen image that took raycasts would catch the pointer across the whole screen.
        backdrop.raycastTarget = false;

        var panel = DefaultControls.CreateImage("Readout", canvas.transform, new Vector2(560f, 660f), DefaultControls.Hex(0x2B3440, 0.55f), 28);
        panel.raycastTarget = false;
        var prt = panel.rectTransform;
        prt.anchorMin = prt.anchorMax = new Vector2(0.5f, 1f);
        // With the pivot on the top edge, the -56 below is the gap between the screen's top and
        // the panel's.
        prt.pivot = new Vector2(0.5f, 1f);
        prt.anchoredPosition = new Vector2(0f, -56f);

        var title = DefaultControls.CreateText("ReadoutTitle", panel.transform, "Controls", 44, DefaultControls.Hex(0xF4F1EA), TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        Place(title.rectTransform, new Vector2(0f, -50f), new Vector2(480f, 64f));

        var readout = panel.gameObject.AddComponent<ControlsReadout>();
        for (var i = 0; i < ControlsReadout.Rows.Length; i++)
        {
            // Rows step down 50 units from the panel's top: row 0 sits at -118 and row 10, the
            // last, at -618, inside the 660-high panel. More rows need a taller panel.
            var y = -118f - (i * 50f);
            var name = DefaultControls.CreateText("ReadoutName" + i, panel.transform, ControlsReadout.Rows[i], 30, DefaultControls.Hex(0xC9D1DA));
            Place(name.rectTransform, new Vector2(-60f, y), new Vector2(360f, 44f));
            var value = DefaultControls.CreateText("ReadoutValue" + i, panel.transform, string.Empty, 30, DefaultControls.Hex(0xF4F1EA), TextAnchor.MiddleRight);
            value.fontStyle = FontStyle.Bold;
            Place(value.rectTransform, new Vector2(60f, y), new Vector2(360f, 44f));
            // Must be added in row order, since the readout writes values[i] for Rows[i].
            readout.values.Add(value);
        }

        var hint = DefaultControls.CreateText("Hint", canvas.transform, string.Empty, 26, DefaultControls.Hex(0x3C4650), TextAnchor.MiddleCenter);
        hint.gameObject.AddComponent<KeysHint>().text = hint;
        var hrt = hint.rectTransform;
        hrt.anchorMin = hrt.anchorMax = new Vector2(0.5f, 0f);
        hrt.anchoredPosition = new Vector2(0f, 44f);
        hrt.sizeDelta = new Vector2(1840f, 40f);

        var keys = DefaultControls.CreateButton("ChangeKeys", canvas.transform, "Change keys", new Vector2(300f, 76f), DefaultControls.Hex(0xE6A23C), Color.White, 32);
        var krt = keys.GetComponent<RectTransform>()!;
        // Anchors and pivot share the top-left corner, so the offset below insets the button's own
        // corner by 40 each way.
        krt.anchorMin = krt.anchorMax = krt.pivot = new Vector2(0f, 1f);
        krt.anchoredPosition = new Vector2(40f, -40f);
        keys.onClick.AddListener(() => Interface.ControlsPanel.Open());

        OnScreenControlsLayout.AddTo(canvas);

        // the character's input without the character, so the hand buttons show what taps and drags do
        var hands = new GameObject("HandsInput");
        // HandsReader finds the InputManager with GetComponent, so both must be on this object.
        hands.AddComponent<InputManager>();
        hands.AddComponent<HandsReader>();
    }

    /// <summary>The line of keys under the controls, as the player has bound them.</summary>
    private sealed class KeysHint : Behaviour
    {
        public Text? text;
        /// <summary>
        /// The table the text was last built from; null at first, so the first LateUpdate with an
        /// active table fills the hint.
        /// </summary>
        private Engine.Input.InputBindings? _shownFor;

        protected override void LateUpdate()
        {
            var table = Engine.Input.InputBindings.Active;
            // Compares identity, not contents: the text is rebuilt only when Active returns a
            // different table object.
            if (text is null || ReferenceEquals(table, _shownFor))
            {
                return;
            }

            _shownFor = table;
            string K(string action) => KeyCaption.Caption(table, [action]);
            // Four single-letter keys run together, as in "WASD"; one longer label makes all of
            // them space-separated.
            var move = KeyCaption.Caption(table, [GameControls.MoveForward, GameControls.MoveLeft, GameControls.MoveBack, GameControls.MoveRight]);
            text.text = $"{move} or arrows move · {K(ControlNames.Jump)} jumps · {K(ControlNames.Rest)} rests · tap {K(ControlNames.LeftHand)}, {K(ControlNames.RightHand)} or {K(ControlNames.Hands)} to reach, hold and move the mouse to aim · drag to look";
        }
    }

    /// <summary>Reads the input once a frame the way the player does.</summary>
    private sealed class HandsReader : Behaviour
    {
        private InputManager? _input;

        protected override void Update()
        {
            // Looked up once and cached; while none is found, the frame is skipped and the lookup
            // repeats on the next.
            if ((_input ??= GetComponent<InputManager>()) is not { } input)
            {
                return;
            }

            input.ReadInput(out var forward, out var right, out var left, out var rightHand, out var jump, out var rest);
            input.HandleInput(forward, right, 0f, 0f, left, rightHand, jump, rest, false);
        }
    }

    private static void Place(RectTransform rt, Vector2 fromTop, Vector2 size)
    {
        // Both anchors meet at the parent's top centre, so sizeDelta is the full size and a
        // negative Y in fromTop moves down.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.anchoredPosition = fromTop;
        rt.sizeDelta = size;
    }

    /// <summary>A soft sky-to-sand gradient, so the translucent controls show how they sit over a level.</summary>
    private static Sprite Backdrop()
    {
        const int H = 64;
        // Bilinear filtering smooths the 64 rows when stretched over the screen, and clamping
        // keeps the sky and sand edges from blending into each other.
        var tex = new Texture2D(2, H, "controls-backdrop") { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var top = ColorSpace.FromHex(0x9FBCD3);
        var horizon = ColorSpace.FromHex(0xD8DED8);
        var ground = ColorSpace.FromHex(0xB7AD92);
        for (var y = 0; y < H; y++)
        {
            // row 0 is the bottom: sand up to a third, then a pale horizon into sky
            var t = y / (H - 1f);
            // Both branches reach the horizon colour at 0.34, so there is no seam: row 21 (t =
            // 0.333) is 98% of the way from ground to horizon, and row 22 (t = 0.349) about 1%
            // from horizon to top.
            var c = t < 0.34f ? Color.Lerp(ground, horizon, t / 0.34f) : Color.Lerp(horizon, top, (t - 0.34f) / 0.66f);
            tex.SetPixel(0, y, c);
            tex.SetPixel(1, y, c);
        }

        tex.Apply();
        return Sprite.Create(tex);
    }
}
