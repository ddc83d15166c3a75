namespace Ragwork.Engine.UI;

/// <summary>How a selectable shows its state.</summary>
public enum Transition
{
    None,

    /// <summary>Tints the target graphic with the state's colour.</summary>
    ColorTint,
}

/// <summary>The look of a selectable's states as tints of its target graphic.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;

    /// <summary>Multiplies every tint (above 1 brightens).</summary>
    public float colorMultiplier;

    /// <summary>Seconds a change of state takes to fade in (real time).</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = Rendering.ColorSpace.FromHex(0xF5F5F5),
        pressedColor = Rendering.ColorSpace.FromHex(0xC8C8C8),
        selectedColor = Rendering.ColorSpace.FromHex(0xF5F5F5),
        disabledColor = Rendering.ColorSpace.FromHex(0xC8C8C8, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock other) =>
        normalColor == other.normalColor && highlightedColor == other.highlightedColor && pressedColor == other.pressedColor &&
        selectedColor == other.selectedColor && disabledColor == other.disabledColor &&
        colorMultiplier == other.colorMultiplier && fadeDuration == other.fadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, disabledColor, colorMultiplier, fadeDuration);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}

/// <summary>The states a selectable shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// Base of the controls: interactable or not (a canvas group above can also make it inert),
/// hover and press tracking for every pointer, and a look per state (a colour tint of
/// <see cref="targetGraphic"/>, and optionally a slight shrink while pressed).
/// </summary>
public class Selectable : Behaviour, IRunsWhilePaused, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private HashSet<int> _down = [];
    private HashSet<int> _inside = [];
    private SelectionState _shown = (SelectionState)(-1);

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public Transition transition = Transition.ColorTint;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The graphic the state's tint applies to.</summary>
    public Graphic? targetGraphic;

    /// <summary>Scale of the control while pressed, about its pivot (1 leaves it alone); drawing only.</summary>
    public float pressedScale = 1f;

    /// <summary>The target graphic when it is an image.</summary>
    public Image? image => targetGraphic as Image;

    public RectTransform rectTransform => UiSystem.RectOf(this);

    /// <summary>The state shown now.</summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed() ? SelectionState.Pressed
        : _inside.Count > 0 ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && Owner is not null && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>Held down by at least one pointer.</summary>
    public bool IsPressed() => isActiveAndEnabled && IsInteractable() && _down.Count > 0;

    /// <summary>At least one pointer is over it.</summary>
    public bool IsHighlighted() => _inside.Count > 0;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == InputButton.Left && IsInteractable())
        {
            _down.Add(eventData.pointerId);
            Refresh(false);
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (_down.Remove(eventData.pointerId))
        {
            Refresh(false);
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _inside.Add(eventData.pointerId);
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _inside.Remove(eventData.pointerId);
        Refresh(false);
    }

    protected internal override void Awake()
    {
        UiSystem.RectOf(this);
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        _shown = (SelectionState)(-1);
        Refresh(true);
    }

    protected internal override void OnDisable()
    {
        _down.Clear();
        _inside.Clear();
        rectTransform.VisualScale = 1f;
        targetGraphic?.CrossFadeColor(Color.White, 0f, true, true);
    }

    /// <summary>Follows changes from outside (interactable, groups) into the look.</summary>
    protected internal override void Update() => Refresh(false);

    protected internal override void OnCloned(Component original)
    {
        _down = [];
        _inside = [];
        _shown = (SelectionState)(-1);
    }

    /// <summary>Shows a state: the tint of its colour and the pressed scale.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition == Transition.ColorTint && targetGraphic is not null)
        {
            var c = state switch
            {
                SelectionState.Highlighted => colors.highlightedColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Selected => colors.selectedColor,
                SelectionState.Disabled => colors.disabledColor,
                _ => colors.normalColor,
            };
            targetGraphic.CrossFadeColor(c * colors.colorMultiplier, instant ? 0f : colors.fadeDuration, true, true);
        }

        rectTransform.VisualScale = state == SelectionState.Pressed ? pressedScale : 1f;
    }

    private void Refresh(bool instant)
    {
        var state = currentSelectionState;
        if (state == _shown)
        {
            return;
        }

        _shown = state;
        DoStateTransition(state, instant);
    }
}
