/*
 * Shows a modal panel for changing key bindings and the on-screen controls mode. Open either joins
 * the panel already showing or has Build create the canvas, the card and one Row for each
 * rebindable action; Awake then registers the panel and takes the keyboard. Clicks and keys only
 * change the state fields, ControlBindings or OnScreenControlsMode, and Update notices the
 * difference and calls Redraw, which repaints the rows, mode buttons and status line from the
 * current table. Close and OnDestroy both give the keyboard back, and between them run the closing
 * callback once.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.Input.OnScreen;
using Ragwork.Engine.UI;
using Ragwork.Input;

namespace Ragwork.Content.Interface;

/// <summary>
/// The controls panel: every action with its key, its fixed alternative and its pad button; a
/// click on a key waits for the new key (Escape cancels); two actions on one key are marked on
/// both rows and explained below them; the on-screen controls mode; "Reset to defaults" and
/// Close (Escape closes too). It opens over whatever is showing and, while open, holds the
/// keyboard, so the keys pressed to rebind do nothing in the game.
/// </summary>
public sealed class ControlsPanel : Behaviour, IRunsWhilePaused
{
    public const float CardWidth = 1280f;
    public const float CardHeight = 1060f;
    /// <summary>
    /// Rows start here and step down by RowHeight, and everything below them follows the last row,
    /// while the footer stays at 952. Eleven rows end at 196 + 11 * 48 = 724, so the mode note ends
    /// at 924 and fits; a twelfth would push it to 972, into the footer buttons.
    /// </summary>
    public const float RowTop = 196f;
    public const float RowHeight = 48f;

    private static readonly Color Ink = DefaultControls.Hex(0x2E3A55);
    private static readonly Color Dim = DefaultControls.Hex(0x55617A);
    private static readonly Color Faint = DefaultControls.Hex(0x8A94A8);
    private static readonly Color CardColour = DefaultControls.Hex(0xF8F9FC);
    private static readonly Color KeyColour = DefaultControls.Hex(0xE9EDF4);
    private static readonly Color Waiting = DefaultControls.Hex(0xE6A23C);
    private static readonly Color Clash = DefaultControls.Hex(0xC8412B);
    private static readonly Color ClashFill = DefaultControls.Hex(0xFBE1DA);
    private static readonly Color Chosen = DefaultControls.Hex(0x3D7BF2);
    private static readonly Color Unchosen = DefaultControls.Hex(0xE3E8F2);
    private static readonly Color CloseColour = DefaultControls.Hex(0xD8573F);
    private static readonly Color ResetColour = DefaultControls.Hex(0x55617A);

    /// <summary>
    /// Set in Awake and cleared in OnDestroy; read it through Current, which also turns a destroyed
    /// panel into null.
    /// </summary>
    private static ControlsPanel? _open;

    private readonly List<Row> _rows = [];
    private readonly List<(OnScreenMode Mode, Button Button)> _modes = [];
    /// <summary>
    /// Holds the callbacks of every Open call made while this panel lives; it is emptied before it
    /// is invoked, so none runs twice.
    /// </summary>
    private Action? _closed;
    private Text? _status;
    private Text? _modeNote;
    /// <summary>
    /// Null means no rebind is in progress. This decides how Update reads keys: Escape closes the
    /// panel when it is null, and cancels the rebind otherwise.
    /// </summary>
    private string? _waitingFor;
    /// <summary>
    /// Replaces the standing prompt in the status line until the next rebind starts or is
    /// cancelled; a clash hides it unless a key is being waited for.
    /// </summary>
    private string? _note;
    private bool _noteIsWarning;
    /// <summary>
    /// The table last painted, compared by reference, so a rebind made elsewhere shows up here only
    /// if Current then returns another instance. Changes made by this panel set _dirty as well.
    /// </summary>
    private InputBindings? _drawnFor;
    private OnScreenMode _drawnMode;
    /// <summary>
    /// Starts true so that the first Update fills in the texts which Build leaves empty.
    /// </summary>
    private bool _dirty = true;
    /// <summary>
    /// Shared by Close and OnDestroy: whichever comes first sets it, and the other then skips the
    /// callback.
    /// </summary>
    private bool _closing;

    /// <summary>The open panel, or null.</summary>
    public static ControlsPanel? Current => Singleton.IsLive(_open) ? _open : null;

    public static bool IsOpen => Current is not null;

    /// <summary>The action waiting for its new key, or null.</summary>
    public string? WaitingFor => _waitingFor;

    /// <summary>
    /// Opens the panel over whatever is showing; <paramref name="closed"/> runs once it closes.
    /// Opening it while it is open keeps the one panel and runs both callbacks when it closes.
    /// </summary>
    public static void Open(Action? closed = null)
    {
        if (Current is { } open)
        {
            // Delegates are combined, so the callbacks run in the order they were added; a null
            // one adds nothing.
            open._closed += closed;
            return;
        }

        var panel = Build();
        panel._closed = closed;
    }

    /// <summary>Closes the panel: the keyboard goes back to the game and the callback runs.</summary>
    public void Close()
    {
        if (_closing)
        {
            return;
        }

        _closing = true;
        // The keyboard is released before the callback runs, so whatever the callback opens or
        // resumes does not find it still held by this panel.
        VirtualInput.ReleaseKeyboard(this);
        GameObject.Destroy(gameObject);
        var closed = _closed;
        _closed = null;
        closed?.Invoke();
    }

    /// <summary>Starts waiting for a new key for the action (what a click on its key does).</summary>
    public void BeginRebind(string action)
    {
        // An unknown action and a fixed one are both ignored, leaving any wait in progress
        // untouched.
        if (ControlBindings.Current.Find(action) is not { Rebindable: true })
        {
            return;
        }

        // A second click on the same key cancels the wait, while a click on another action's key
        // moves the wait there.
        _waitingFor = _waitingFor == action ? null : action;
        _note = null;
        _dirty = true;
    }

    protected override void Awake()
    {
        _open = this;
        VirtualInput.CaptureKeyboard(this);
    }

    protected override void OnDestroy()
    {
        VirtualInput.ReleaseKeyboard(this);
        // Clears the field only if it still points here, so a late destruction cannot unregister a
        // newer panel.
        if (_open == this)
        {
            _open = null;
        }

        // a scene change that takes the panel still tells whoever opened it
        if (!_closing)
        {
            _closing = true;
            var closed = _closed;
            _closed = null;
            closed?.Invoke();
        }
    }

    protected override void Update()
    {
        // Several keys can arrive in one frame and are handled in order. A refused key keeps the
        // wait going, so the next key in the same frame still gets its chance.
        foreach (var key in VirtualInput.KeysPressedThisFrame)
        {
            if (_waitingFor is null)
            {
                if (key == Key.Escape)
                {
                    Close();
                    return;
                }

                continue;
            }

            if (KeyPressed(key))
            {
                // Stops once the wait is over, because later keys would be read as if nothing were
                // waiting: with K and then Escape in one frame, K would be bound and Escape would
                // close the panel.
                break;
            }
        }

        // Besides this panel's own changes, a new binding table or a new on-screen mode triggers a
        // repaint, whoever made it. This runs after the keys, so their result shows in the same
        // frame.
        if (_dirty || !ReferenceEquals(_drawnFor, ControlBindings.Current) || _drawnMode != OnScreenControlsMode.Current)
        {
            Redraw();
        }
    }

    /// <summary>A key while waiting; true when the wait is over.</summary>
    private bool KeyPressed(Key key)
    {
        // Update calls this only while an action is waiting, so the value is not null here.
        var action = _waitingFor!;
        var label = GameControls.Find(action)?.Label ?? action;
        _dirty = true;
        // Tested before CanBind, so Escape cancels the wait and is not offered to the table as a
        // key.
        if (key == Key.Escape)
        {
            _waitingFor = null;
            _note = null;
            return true;
        }

        var table = ControlBindings.Current;
        // A refusal leaves _waitingFor set: the reason appears in the status line and the player
        // can press another key at once.
        if (!table.CanBind(key))
        {
            _note = Refusal(table, key);
            _noteIsWarning = true;
            return false;
        }

        // No check for a shared key is made here; if the new key clashes, Redraw finds that in the
        // table and reports it.
        ControlBindings.Rebind(action, key);
        _waitingFor = null;
        _note = $"{label} is now on {Keys.Label(key)}.";
        _noteIsWarning = false;
        return true;
    }

    /// <summary>
    /// Looks first for a fixed action that uses the key, so the message can name what it is kept
    /// for; the first match wins. Full screen has its own wording, and other keys get the general
    /// one.
    /// </summary>
    private static string Refusal(InputBindings table, Key key)
    {
        foreach (var a in table.Actions)
        {
            if (!a.Rebindable && a.Uses(key))
            {
                var what = GameControls.Find(a.Action)?.Label.ToLowerInvariant() ?? a.Action;
                return $"{Keys.Label(key)} is kept for the {what}; choose another key (Escape cancels).";
            }
        }

        return key == GameControls.FullScreenKey
            ? $"{Keys.Label(key)} switches full screen; choose another key (Escape cancels)."
            : $"{Keys.Label(key)} cannot be used; choose another key (Escape cancels).";
    }

    /// <summary>
    /// Repaints everything that can change after Build. The flag and both "drawn" fields are
    /// updated first, so Update stays idle until something differs again.
    /// </summary>
    private void Redraw()
    {
        _dirty = false;
        var table = ControlBindings.Current;
        _drawnFor = table;
        _drawnMode = OnScreenControlsMode.Current;
        foreach (var row in _rows)
        {
            row.Show(table, row.Action == _waitingFor);
        }

        foreach (var (mode, button) in _modes)
        {
            var chosen = mode == _drawnMode;
            ((Image)button.targetGraphic!).color = chosen ? Chosen : Unchosen;
            button.GetComponentInChildren<Text>()!.color = chosen ? Color.White : Ink;
        }

        if (_modeNote is not null)
        {
            // The last arm serves the Auto mode.
            _modeNote.text = _drawnMode switch
            {
                OnScreenMode.Always => "The touch buttons always show.",
                OnScreenMode.Never => "The touch buttons never show.",
                _ => "Shown on a touch or a click on one; hidden by movement keys or a pad.",
            };
        }

        if (_status is null)
        {
            return;
        }

        var clashes = table.Clashes();
        // The order of these branches is the priority of the messages: the prompt or refusal for a
        // waiting key, then a clash, then the last note. Binding a key that is already taken
        // therefore shows the clash instead of "is now on".
        if (_waitingFor is { } waiting)
        {
            var label = GameControls.Find(waiting)?.Label ?? waiting;
            _status.text = _note ?? $"Press the new key for {label}. Escape cancels.";
            _status.color = _note is not null && _noteIsWarning ? Clash : Ink;
        }
        else if (clashes.Count > 0)
        {
            // Only the first clash is spelled out here; each row marks its own.
            var (first, second, key) = clashes[0];
            _status.text = $"{Keys.Label(key)} works {Label(first)} and {Label(second)} at once. Keep it so, or choose another key.";
            _status.color = Clash;
        }
        else
        {
            _status.text = _note ?? "Click a key to change it.";
            _status.color = Dim;
        }
    }

    /// <summary>
    /// Lower case because the name lands in the middle of a sentence; an action that GameControls
    /// does not know falls back to its id.
    /// </summary>
    private static string Label(ActionBinding b) => (GameControls.Find(b.Action)?.Label ?? b.Action).ToLowerInvariant();

    private static ControlsPanel Build()
    {
        // Order 900 keeps the panel beneath the debug console, whose canvas uses 1000.
        var canvas = DefaultControls.CreateCanvas("ControlsPanel", sortingOrder: 900);
        var panel = canvas.gameObject.AddComponent<ControlsPanel>();
        var root = canvas.transform;

        // a dim veil over the game; it also keeps clicks from reaching what is behind
        var veil = DefaultControls.CreateStretched("Veil", root).gameObject.AddComponent<Image>();
        veil.color = DefaultControls.Hex(0x10141C, 0.5f);

        var card = DefaultControls.CreateImage("Card", root, new Vector2(CardWidth, CardHeight), CardColour, 28);
        var c = card.transform;

        var title = DefaultControls.CreateText("Title", c, "Controls", 60, Ink);
        title.fontStyle = FontStyle.Bold;
        Place(title.rectTransform, 48, 36, 700, 80);
        var hint = DefaultControls.CreateText("Hint", c, "Click an action's key, then press the new key.", 30, Dim);
        Place(hint.rectTransform, 50, 112, 1000, 44);

        Header(c, "ACTION", 110);
        Header(c, "KEY", 470);
        Header(c, "PAD", 850);

        var y = RowTop;
        foreach (var action in GameControls.Actions)
        {
            // Fixed actions get no row; the literal text further down lists the fixed keys and
            // does not follow the table, so it has to be kept in step by hand.
            if (!action.Binding.Rebindable)
            {
                continue;
            }

            panel._rows.Add(Row.Build(panel, c, action, y));
            y += RowHeight;
        }

        panel._status = DefaultControls.CreateText("Status", c, string.Empty, 28, Dim);
        // After the loop y is the bottom of the last row, and the status, fixed keys and mode
        // controls are placed relative to it.
        Place(panel._status.rectTransform, 50, y + 10, 1180, 44);

        var fixedKeys = DefaultControls.CreateText(
            "FixedKeys", c,
            "Fixed: arrows move · ` debug console · Esc back · F11 full screen · drag or right mouse button looks",
            22, Faint);
        Place(fixedKeys.rectTransform, 50, y + 56, 1180, 34);

        var modeY = y + 104;
        var modeLabel = DefaultControls.CreateText("ModeLabel", c, "On-screen controls", 32, Ink);
        modeLabel.fontStyle = FontStyle.Bold;
        Place(modeLabel.rectTransform, 50, modeY, 360, 56);
        var x = 420f;
        foreach (var mode in new[] { OnScreenMode.Auto, OnScreenMode.Always, OnScreenMode.Never })
        {
            var b = DefaultControls.CreateButton("Mode" + mode, c, OnScreenControlsMode.Label(mode), new Vector2(150, 56), Unchosen, Ink, 28);
            Place(b.GetComponent<RectTransform>()!, x, modeY, 150, 56);
            var chosen = mode;
            // Only sets the mode; the button colours and the note follow in the next Update, when
            // the mode no longer equals _drawnMode.
            b.onClick.AddListener(() => OnScreenControlsMode.Set(chosen));
            panel._modes.Add((mode, b));
            // Buttons 150 wide with a gap of 12 stand at 420, 582 and 744.
            x += 162f;
        }

        panel._modeNote = DefaultControls.CreateText("ModeNote", c, string.Empty, 22, Dim);
        Place(panel._modeNote.rectTransform, 420, modeY + 62, 820, 34);

        var footerY = CardHeight - 36 - 72;
        var reset = DefaultControls.CreateButton("ResetButton", c, "Reset to defaults", new Vector2(340, 72), ResetColour, Color.White, 32);
        Place(reset.GetComponent<RectTransform>()!, 48, footerY, 340, 72);
        reset.onClick.AddListener(() =>
        {
            // A reset also ends a pending rebind; otherwise the next key pressed would change one
            // of the bindings just restored.
            ControlBindings.ResetToDefaults();
            panel._waitingFor = null;
            panel._note = "Every key is back to its default.";
            panel._noteIsWarning = false;
            panel._dirty = true;
        });

        var close = DefaultControls.CreateButton("CloseButton", c, "Close", new Vector2(240, 72), CloseColour, Color.White, 34);
        Place(close.GetComponent<RectTransform>()!, CardWidth - 48 - 240, footerY, 240, 72);
        close.onClick.AddListener(panel.Close);
        return panel;
    }

    /// <summary>
    /// The x values passed in match the label, key and pad columns in Row.Build, so a column has to
    /// be moved in both places.
    /// </summary>
    private static void Header(Transform card, string text, float x)
    {
        var t = DefaultControls.CreateText("Header" + text, card, text, 22, Faint);
        t.fontStyle = FontStyle.Bold;
        Place(t.rectTransform, x, 160, 300, 30);
    }

    /// <summary>Places a child by its top-left corner, measured from the card's top-left, y down.</summary>
    private static void Place(RectTransform rt, float x, float y, float width, float height)
    {
        // With both anchors on one point, sizeDelta is the plain size. The engine's y axis points
        // up, hence the minus sign: y = 196 becomes -196.
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(width, height);
    }

    /// <summary>One action's row: glyph, label, key button, fixed alternative, pad, and the clash mark and line.</summary>
    private sealed class Row
    {
        private Button _key = null!;
        private Text _keyText = null!;
        private Text _also = null!;
        private Text _pad = null!;
        private Image _mark = null!;
        private Text _clash = null!;

        public string Action { get; private init; } = string.Empty;

        public static Row Build(ControlsPanel panel, Transform card, GameAction action, float y)
        {
            var row = new Row { Action = action.Id };
            // An action without an icon still gets its row, with the glyph column left empty.
            if (ControlGlyphs.Icon(action.Icon) is { } sprite)
            {
                var icon = DefaultControls.CreateImage(action.Id + "Icon", card, new Vector2(44), Ink);
                icon.sprite = sprite;
                icon.raycastTarget = false;
                Place(icon.rectTransform, 50, y + 4, 44, 44);
                if (action.Id == GameControls.MoveBack || action.Id == GameControls.MoveLeft || action.Id == GameControls.MoveRight)
                {
                    // the four directions share one glyph; only the first row shows it
                    icon.enabled = false;
                }
            }

            var label = DefaultControls.CreateText(action.Id + "Label", card, action.Label, 32, Ink);
            Place(label.rectTransform, 110, y, 350, 52);

            row._key = DefaultControls.CreateButton(action.Id + "Key", card, string.Empty, new Vector2(220, 44), KeyColour, Ink, 28);
            Place(row._key.GetComponent<RectTransform>()!, 470, y + 4, 220, 44);
            row._keyText = row._key.GetComponentInChildren<Text>()!;
            var id = action.Id;
            row._key.onClick.AddListener(() => panel.BeginRebind(id));

            row._mark = DefaultControls.CreateImage(action.Id + "ClashMark", card, new Vector2(36), Clash, 18);
            row._mark.raycastTarget = false;
            // Occupies the same spot as the fixed alternative at 700, which works because Show
            // enables only one of the two.
            Place(row._mark.rectTransform, 702, y + 8, 36, 36);
            var bang = DefaultControls.CreateText("Bang", row._mark.transform, "!", 30, Color.White, TextAnchor.MiddleCenter);
            bang.fontStyle = FontStyle.Bold;
            bang.rectTransform.Stretch();

            row._also = DefaultControls.CreateText(action.Id + "Also", card, string.Empty, 26, Faint);
            Place(row._also.rectTransform, 700, y, 150, 52);

            // Written once, since Show changes only the key side of a row.
            row._pad = DefaultControls.CreateText(action.Id + "Pad", card, GameControls.PadLabel(action.Binding), 28, Dim);
            Place(row._pad.rectTransform, 850, y, 170, 52);

            row._clash = DefaultControls.CreateText(action.Id + "Clash", card, string.Empty, 24, Clash);
            row._clash.fontStyle = FontStyle.Bold;
            Place(row._clash.rectTransform, 1010, y, 240, 52);
            return row;
        }

        /// <summary>
        /// Paints the row from the table. Waiting outranks clashing in the key's text and colours,
        /// though the clash mark and line stay visible meanwhile.
        /// </summary>
        public void Show(InputBindings table, bool waiting)
        {
            if (table.Find(Action) is not { } b)
            {
                return;
            }

            var clashes = table.ClashesOf(Action);
            var clashing = clashes.Count > 0;
            _keyText.text = waiting ? "press a key" : Keys.Label(b.Key);
            _keyText.color = waiting ? Color.White : clashing ? Clash : Ink;
            ((Image)_key.targetGraphic!).color = waiting ? Waiting : clashing ? ClashFill : KeyColour;

            // the mark takes the place of the fixed alternative, which the clash line names if it is the one shared
            _mark.enabled = clashing;
            // Disabling the image does not disable its child text, so the exclamation mark is
            // switched separately.
            _mark.GetComponentInChildren<Text>()!.enabled = clashing;
            // Takes the first fixed key that differs from the main one, so a row never reads "or"
            // followed by the key already shown; Key.None means there is none.
            var also = b.FixedKeys.FirstOrDefault(k => k != b.Key);
            _also.enabled = !clashing && also != Key.None;
            _also.text = also != Key.None ? "or " + Keys.Label(also) : string.Empty;
            _clash.text = clashing ? "Same key as " + string.Join(", ", clashes.Select(Label)) : string.Empty;
        }
    }
}
