/*
 * Builds the pause menu's dim sheet and its pause, settings and quit cards under one canvas, then
 * switches between them. Ensure runs Build when no live menu exists; each card is created
 * inactive, filled, and handed to the new component. After that Pause, Resume, Push and Return
 * choose a view and pass it to Show, which uses Toggle to open that view's card and close the
 * others. The settings controls mirror GameSettings and the window: their listeners write there,
 * and the controls are filled again when the settings open.
 */
using System.Globalization;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.UI;
using Ragwork.UI;

using static Ragwork.Content.Interface.MenuPalette;

namespace Ragwork.Content.Interface;

// The panels: built once, shown one at a time over a dimmed screen.
public sealed partial class PauseMenu
{
    /// <summary>Drawn over every scene, under the debug console.</summary>
    public const int SortingOrder = 900;

    internal static readonly Color Dim = DefaultControls.Hex(0x141A28, 0.5f);

    /// <summary>
    /// These references stay null until Build assigns them, which is after AddComponent has created
    /// the menu, so the code that reads them has to accept null.
    /// </summary>
    private Fade? _backdrop;
    private Fade? _pausePanel;
    private Fade? _settingsPanel;
    private Fade? _quitPanel;
    private Slider? _volume;
    private Text? _volumeValue;
    private Slider? _sensitivity;
    private Text? _sensitivityValue;
    private Switch? _invert;
    private Switch? _fullScreen;

    /// <summary>The pause panel, the settings panel and the quit question, for tests and tools.</summary>
    public Fade? PausePanel => _pausePanel;

    public Fade? SettingsPanel => _settingsPanel;

    public Fade? QuitPanel => _quitPanel;

    public Slider? VolumeSlider => _volume;

    public Slider? SensitivitySlider => _sensitivity;

    /// <summary>The invert-look and full-screen switches as buttons (a click flips them).</summary>
    public Button? InvertSwitch => _invert?.Button;

    public Button? FullScreenSwitch => _fullScreen?.Button;

    /// <summary>
    /// Ensure returns Instance straight after this call, and Awake is what claims it, so the
    /// PauseMenu component must be added to an active canvas here.
    /// </summary>
    private static void Build()
    {
        var canvas = DefaultControls.CreateCanvas("PauseMenu", SortingOrder);
        var root = canvas.transform;

        // a dim sheet over the game that also keeps pointers off whatever is underneath
        var dim = DefaultControls.CreateStretched("Dim", root).gameObject.AddComponent<Image>();
        dim.color = Dim;
        // The sheet is created before the cards, so as an earlier sibling it draws behind them. It
        // only fades, without the scaling the cards get, because it has to keep covering the whole
        // screen.
        var backdrop = Hidden(dim.gameObject.AddComponent<Fade>(), 0.15f, false);

        var menu = canvas.gameObject.AddComponent<PauseMenu>();
        menu._backdrop = backdrop;
        menu._pausePanel = menu.BuildPause(root);
        menu._settingsPanel = menu.BuildSettings(root);
        menu._quitPanel = menu.BuildQuit(root);
        foreach (var panel in new[] { menu._pausePanel, menu._settingsPanel, menu._quitPanel })
        {
            // The panels are inactive at this point, so the search must include inactive objects
            // (the true argument) or it would find no MenuFocus.
            var focus = panel.GetComponentInChildren<MenuFocus>(true)!;
            focus.panel = panel;
            // A back press that a panel's MenuFocus handles goes through the same Back as Escape.
            // Show stamps the frame, so if this comes first, Update does not take the same press
            // as a second step back.
            focus.onBack = menu.Back;
        }

        // The pause panel shows while the loop is paused, so the click sound is asked to work in
        // that state too.
        LevelHud.AddClickSound(canvas.gameObject, whilePaused: true);
    }

    private Fade BuildPause(Transform root)
    {
        var (card, fade) = Card("PausePanel", root, new Vector2(560f, 672f), "Paused");
        // Five buttons of 80 with gaps of 18 start at 150, 248, 346, 444 and 542. The last ends at
        // 622, leaving 50 under it on the 672-high card; a sixth button needs a taller card.
        var focus = Column(card, 150f, 440f, 80f, 18f,
            ("Resume", "Resume", Teal, Color.White, Resume),
            ("Settings", "Settings", Sand, Ink, OpenSettings),
            ("Controls", "Controls", Sand, Ink, OpenControls),
            ("BackToTitle", "Back to title", Sand, Ink, BackToTitle),
            ("Quit", "Quit", Coral, Color.White, AskQuit));
        Ring(focus);
        return fade;
    }

    private Fade BuildQuit(Transform root)
    {
        // The two 250-wide buttons sit either side of the card's centre at 320: Cancel spans 55 to
        // 305 and Quit 335 to 585, which leaves a gap of 30 and equal margins of 55.
        var (card, fade) = Card("QuitPanel", root, new Vector2(640f, 320f), "Quit the game?");
        var focus = card.gameObject.AddComponent<MenuFocus>();
        var cancel = DefaultControls.CreateButton("Cancel", card, "Cancel", new Vector2(250f, 80f), Sand, Ink, 36);
        Place(cancel.rectTransform, new Vector2(320f - 265f, 180f), new Vector2(250f, 80f));
        // Cancel goes back to whatever the question was opened over: the pause panel, or nothing
        // on the title.
        cancel.onClick.AddListener(Return);
        var quit = DefaultControls.CreateButton("Quit", card, "Quit", new Vector2(250f, 80f), Coral, Color.White, 36);
        Place(quit.rectTransform, new Vector2(320f + 15f, 180f), new Vector2(250f, 80f));
        quit.onClick.AddListener(Quit);

        // the safe answer first
        focus.items.Add(cancel);
        focus.items.Add(quit);
        Ring(focus);
        return fade;
    }

    /// <summary>
    /// Rows share a left edge at 60 and a right edge at 840 on the 900-wide card. Listeners are
    /// added only after SliderRow has set the range, so a value change caused by setting the range
    /// cannot overwrite a stored setting.
    /// </summary>
    private Fade BuildSettings(Transform root)
    {
        var (card, fade) = Card("SettingsPanel", root, new Vector2(900f, 800f), "Settings");
        var focus = card.gameObject.AddComponent<MenuFocus>();

        (_volume, _volumeValue) = SliderRow(card, "Volume", "Effects volume", 150f, 0f, 100f, true);
        _volume.onValueChanged.AddListener(v =>
        {
            // The slider works in whole percent and the store in fractions, so 35 is stored as
            // 0.35.
            GameSettings.SetEffectsVolume(v / 100f);
            ShowValues();
        });

        (_sensitivity, _sensitivityValue) = SliderRow(card, "Sensitivity", "Look sensitivity", 290f, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, false);
        _sensitivity.onValueChanged.AddListener(v =>
        {
            // Rounds to the two decimals the label shows, so 1.237 is stored as 1.24 and the text
            // matches the stored value.
            GameSettings.SetSensitivity(MathF.Round(v, 2));
            ShowValues();
        });

        _invert = SwitchRow(card, "InvertLook", "Invert vertical look", 440f, () =>
        {
            GameSettings.SetInvertLook(!GameSettings.InvertLook);
            ShowValues();
        });

        // the switch shows the window's real state; F11 flips it too
        _fullScreen = SwitchRow(card, "FullScreen", "Full screen", 540f, () => GameSettings.SetFullScreen(!Screen.FullScreen));

        var divider = DefaultControls.CreateImage("Divider", card, Vector2.Zero, Line);
        divider.raycastTarget = false;
        Place(divider.rectTransform, new Vector2(60f, 630f), new Vector2(780f, 3f));

        var controls = DefaultControls.CreateButton("Controls", card, "Controls", new Vector2(370f, 80f), Sand, Ink, 36);
        Place(controls.rectTransform, new Vector2(60f, 670f), new Vector2(370f, 80f));
        controls.onClick.AddListener(OpenControls);
        var done = DefaultControls.CreateButton("Done", card, "Done", new Vector2(370f, 80f), Teal, Color.White, 36);
        Place(done.rectTransform, new Vector2(470f, 670f), new Vector2(370f, 80f));
        done.onClick.AddListener(Return);

        // The list holds the controls from top to bottom, with Controls before Done on the shared
        // last row. A new control has to be added here as well, or MenuFocus will not know of it.
        focus.items.AddRange([_volume, _sensitivity, _invert.Button, _fullScreen.Button, controls, done]);
        Ring(focus);
        return fade;
    }

    /// <summary>Shows one view: its panel opens, the others close; the dim sheet shows under any panel of ours.</summary>
    private void Show(View next)
    {
        // Marks this frame as handled, so Update ignores a Back press that arrives in the same
        // frame as a click or a panel's own back action.
        _handledFrame = Time.FrameCount;
        view = next;
        Toggle(_pausePanel, next == View.Pause);
        Toggle(_settingsPanel, next == View.Settings);
        Toggle(_quitPanel, next == View.ConfirmQuit);

        // the controls panel brings its own backing, over the paused game
        Toggle(_backdrop, next is View.Pause or View.Settings or View.ConfirmQuit);
        // Loaded on each opening because the stored values may have changed since the controls
        // were last shown.
        if (next == View.Settings)
        {
            LoadSettings();
        }
    }

    /// <summary>
    /// Does nothing when the panel is already in the wanted state, so Show can call it for all
    /// panels without restarting a fade or resetting the focus of one that stays open.
    /// </summary>
    private static void Toggle(Fade? panel, bool open)
    {
        if (panel is null || panel.IsDestroyed || panel.active == open)
        {
            return;
        }

        if (open)
        {
            panel.Open();
            panel.GetComponentInChildren<MenuFocus>(true)?.ResetFocus();
        }
        else
        {
            panel.Close();
            // Cleared at once so that the check above counts the panel as closed from now on, and
            // opening it again is not skipped.
            panel.active = false;
        }
    }

    /// <summary>The stored settings into the controls, without storing them again.</summary>
    private void LoadSettings()
    {
        // The slider takes whole numbers, so a stored 0.756 shows as 76. Setting it without
        // notifying keeps the 0.756 in the store; a notification would write back 0.76.
        _volume?.SetValueWithoutNotify(MathF.Round(GameSettings.EffectsVolume * 100f));
        _sensitivity?.SetValueWithoutNotify(GameSettings.Sensitivity);
        ShowValues();
    }

    /// <summary>
    /// The volume text comes from the slider, while sensitivity and invert come from GameSettings,
    /// so listeners must store the new value before calling this. The invariant culture keeps a
    /// decimal point in every locale.
    /// </summary>
    private void ShowValues()
    {
        if (_volumeValue is not null && _volume is not null)
        {
            _volumeValue.text = string.Create(CultureInfo.InvariantCulture, $"{_volume.value:0}%");
        }

        if (_sensitivityValue is not null)
        {
            _sensitivityValue.text = GameSettings.Sensitivity.ToString("0.00", CultureInfo.InvariantCulture);
        }

        _invert?.Show(GameSettings.InvertLook);
    }

    /// <summary>Every frame the settings show: the switches follow the window (F11) and the store.</summary>
    private void RefreshSettings()
    {
        if (view == View.Settings)
        {
            _fullScreen?.Show(Screen.FullScreen);
            _invert?.Show(GameSettings.InvertLook);
        }
    }

    /// <summary>A centred card with a soft shadow and a title, closed until shown.</summary>
    internal static (Transform Card, Fade Fade) Card(string name, Transform root, Vector2 size, string title)
    {
        var sheet = DefaultControls.CreateRect(name, root, size);
        DefaultControls.CreateSoftShadow("Shadow", sheet.transform, size);

        var card = DefaultControls.CreateImage("Card", sheet.transform, size, Paper, 28);
        var heading = DefaultControls.CreateText("Title", card.transform, title, 60, Ink, TextAnchor.MiddleCenter);
        heading.fontStyle = FontStyle.Bold;
        Place(heading.rectTransform, new Vector2(0f, 40f), new Vector2(size.X, 80f));

        var fade = Hidden(sheet.gameObject.AddComponent<Fade>(), 0.12f, true);
        return (card.transform, fade);
    }

    /// <summary>
    /// Sets up the fade and leaves the object inactive until Toggle opens it. A scaled panel uses a
    /// factor of 0.94, an unscaled one keeps 1.
    /// </summary>
    internal static Fade Hidden(Fade fade, float time, bool scale)
    {
        fade.time = time;
        fade.scale = scale;
        fade.scaleFactor = scale ? new Vector2(0.94f, 0.94f) : Vector2.One;
        fade.disableOnFade = true;
        fade.gameObject.SetActive(false);
        return fade;
    }

    /// <summary>A column of buttons from a top offset, centred; returns the panel's navigation over them.</summary>
    private static MenuFocus Column(Transform card, float top, float width, float height, float gap, params (string Name, string Label, Color Back, Color Ink, Action OnClick)[] buttons)
    {
        var focus = card.gameObject.AddComponent<MenuFocus>();
        // sizeDelta equals the real width only while the card's anchors do not stretch. For the
        // pause card this gives (560 - 440) / 2 = 60 as the left edge.
        var cardWidth = card.GetComponent<RectTransform>()!.sizeDelta.X;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, back, ink, onClick) = buttons[i];
            var b = DefaultControls.CreateButton(name, card, label, new Vector2(width, height), back, ink, 38);
            Place(b.rectTransform, new Vector2((cardWidth - width) / 2f, top + (i * (height + gap))), new Vector2(width, height));
            b.onClick.AddListener(onClick);
            focus.items.Add(b);
        }

        return focus;
    }

    /// <summary>
    /// The slider starts 60 below the label and is 52 high, so a row takes 112: the one at 150 ends
    /// at 262, before the next at 290.
    /// </summary>
    private static (Slider Slider, Text Value) SliderRow(Transform card, string name, string label, float top, float min, float max, bool whole)
    {
        var text = DefaultControls.CreateText(name + "Label", card, label, 36, Ink);
        Place(text.rectTransform, new Vector2(60f, top), new Vector2(560f, 50f));
        var value = DefaultControls.CreateText(name + "Value", card, string.Empty, 36, SoftInk, TextAnchor.MiddleRight);
        value.fontStyle = FontStyle.Bold;
        Place(value.rectTransform, new Vector2(640f, top), new Vector2(200f, 50f));

        var slider = DefaultControls.CreateSlider(name, card, new Vector2(780f, 52f), Line, Teal, Color.White);
        Place(slider.GetComponent<RectTransform>()!, new Vector2(60f, top + 60f), new Vector2(780f, 52f));
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        var ring = DefaultControls.CreateImage("Ring", slider.handleRect!.transform, Vector2.Zero, Teal);
        ring.sprite = UiSprites.Ring(14);
        // The ring covers the handle, so it must not catch pointer events meant for the slider.
        ring.raycastTarget = false;
        ring.rectTransform.Stretch();
        return (slider, value);
    }

    private static Switch SwitchRow(Transform card, string name, string label, float top, Action onClick)
    {
        var text = DefaultControls.CreateText(name + "Label", card, label, 36, Ink);
        Place(text.rectTransform, new Vector2(60f, top), new Vector2(560f, 70f));
        var s = Switch.Create(name, card, Teal, Line);
        // Right-aligned at 840 and centred on the 70-high label: the 128 by 64 switch starts at x
        // 712, 3 below the row's top.
        Place(s.Button.rectTransform, new Vector2(840f - Switch.Size.X, top + ((70f - Switch.Size.Y) / 2f)), Switch.Size);
        s.Button.onClick.AddListener(onClick);
        return s;
    }

    /// <summary>The navigation ring of a panel: a rounded outline in the accent colour.</summary>
    internal static void Ring(MenuFocus focus)
    {
        var ring = DefaultControls.CreateImage("FocusRing", focus.transform, Vector2.Zero, Teal);
        ring.sprite = UiSprites.RoundedOutline(2 * (DefaultControls.CornerRadius + 10), 8);
        ring.type = Image.Type.Sliced;
        // Goes with the doubled radius above: the multiplier halves the sliced corners again, so
        // the two have to change together.
        ring.pixelsPerUnitMultiplier = 2f;
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);
        focus.ring = ring;
    }

    /// <summary>Places an element by its top-left corner from the parent's top left.</summary>
    internal static void Place(RectTransform rt, Vector2 fromTopLeft, Vector2 size)
    {
        // With both anchors on one point, sizeDelta is the element's actual size. UI y grows
        // upwards, so the offset is negated below: (60, 630) becomes (60, -630).
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector2(fromTopLeft.X, -fromTopLeft.Y);
    }

    /// <summary>An on/off switch: a rounded track, coloured when on, with a round knob at the side it is set to.</summary>
    private sealed class Switch
    {
        public static readonly Vector2 Size = new(128f, 64f);

        private readonly Image _track;
        private readonly RectTransform _knob;
        private readonly Color _on;
        private readonly Color _off;

        private Switch(Button button, Image track, RectTransform knob, Color on, Color off)
        {
            Button = button;
            _track = track;
            _knob = knob;
            _on = on;
            _off = off;
        }

        public Button Button { get; }

        public static Switch Create(string name, Transform parent, Color on, Color off)
        {
            // A corner radius of half the height, 32, makes the ends of the track fully round.
            var track = DefaultControls.CreateImage(name, parent, Size, off, (int)(Size.Y / 2f));
            var button = track.gameObject.AddComponent<Button>();
            button.targetGraphic = track;
            button.pressedScale = 0.96f;
            var knob = DefaultControls.CreateImage("Knob", track.transform, new Vector2(Size.Y - 12f, Size.Y - 12f), Color.White);
            knob.sprite = UiSprites.Circle;
            knob.raycastTarget = false;
            var s = new Switch(button, track, knob.rectTransform, on, off);
            s.Show(false);
            return s;
        }

        /// <summary>
        /// Anchor and pivot move to the same side, so the offset is the gap to that edge. The
        /// 52-wide knob spans 6 to 58 when off and 70 to 122 when on.
        /// </summary>
        public void Show(bool on)
        {
            _track.color = on ? _on : _off;
            _knob.anchorMin = _knob.anchorMax = new Vector2(on ? 1f : 0f, 0.5f);
            _knob.pivot = new Vector2(on ? 1f : 0f, 0.5f);
            _knob.anchoredPosition = new Vector2(on ? -6f : 6f, 0f);
        }
    }
}
