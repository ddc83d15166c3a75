using System.Collections;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.UI;

public enum ButtonState
{
    Deactive = 0,
    Active = 1,
    Disable = 2,
    Legasy = 3,
    ActiveWithoutHighlight = 4,
    Enable = 5,
}

/// <summary>
/// A button of the in-level interface with its small state machine: greyed out (half opacity,
/// takes no pointer), active, hidden, or pulsing inside a generated highlight frame. A highlighted
/// button comes back pulsing whenever it is shown again, until the highlight is stopped.
/// </summary>
public sealed class InterfaceButton : Behaviour
{
    /// <summary>How much wider and taller than the button its highlight frame is, reference pixels.</summary>
    public const float FrameMargin = 64f;

    public ButtonState currentButtonState = ButtonState.ActiveWithoutHighlight;

    /// <summary>Log every state change.</summary>
    public bool debug;

    private bool _buttonCached;
    private Button? _button;
    private bool _canvasGroupCached;
    private CanvasGroup? _canvasGroup;

    /// <summary>This button may be highlighted.</summary>
    public bool highlight = true;

    /// <summary>The frame around the button, made on the first highlight.</summary>
    public Image? highlightImage;

    /// <summary>Whether the frame is clipped by masks (the interface clips every image under a mask alike).</summary>
    public bool maskable;

    /// <summary>Seconds of one pulse of the frame.</summary>
    public float highlightDuration = 1f;

    public Routine? highlightRoutine;

    /// <summary>Highlight again whenever the button becomes active.</summary>
    public bool highlightOnEnable;

    /// <summary>Time within the current pulse, seconds.</summary>
    public float t;

    public Button? button
    {
        get
        {
            if (!_buttonCached)
            {
                _button = GetComponent<Button>();
                _buttonCached = true;
            }

            return _button is { IsDestroyed: false } b ? b : null;
        }
    }

    public CanvasGroup? canvasGroup
    {
        get
        {
            if (!_canvasGroupCached)
            {
                _canvasGroup = GetComponent<CanvasGroup>();
                _canvasGroupCached = true;
            }

            return _canvasGroup is { IsDestroyed: false } g ? g : null;
        }
    }

    public bool isActive => currentButtonState is ButtonState.Active or ButtonState.ActiveWithoutHighlight or ButtonState.Enable;

    protected override void OnEnable()
    {
        if (highlight && highlightOnEnable)
        {
            HighLight();
        }
    }

    protected override void OnCloned(Component original)
    {
        _buttonCached = _canvasGroupCached = false;
        _button = null;
        _canvasGroup = null;
        highlightRoutine = null;
    }

    public void SetState(ButtonState state)
    {
        currentButtonState = state;
        if (debug)
        {
            Log.Message(name + " to " + state);
        }

        switch (state)
        {
            case ButtonState.Deactive:
                if (gameObject.ActiveSelf)
                {
                    gameObject.SetActive(false);
                }

                Disable();
                break;
            case ButtonState.Active:
                if (!gameObject.ActiveSelf)
                {
                    gameObject.SetActive(true);
                }

                if (highlight)
                {
                    HighLight();
                }

                Enable();
                break;
            case ButtonState.Disable:
                Disable();
                break;
            case ButtonState.Legasy:
                if (highlight)
                {
                    StopHighLight();
                }

                break;
            case ButtonState.ActiveWithoutHighlight:
                if (!gameObject.ActiveSelf)
                {
                    gameObject.SetActive(true);
                }

                if (highlight)
                {
                    StopHighLight();
                }

                Enable();
                break;
            case ButtonState.Enable:
                if (highlight)
                {
                    HighLight();
                }

                Enable();
                break;
            default:
                Log.Warning($"[InterfaceButton] {name}: unknown state {(int)state}");
                break;
        }
    }

    /// <summary>Shown plainly (true) or greyed out (false).</summary>
    public void SetActive(bool value) => SetState(value ? ButtonState.ActiveWithoutHighlight : ButtonState.Disable);

    /// <summary>Takes the pointer at full opacity.</summary>
    public void Enable()
    {
        if (button is { } b)
        {
            b.interactable = true;
        }

        if (canvasGroup is { } g)
        {
            g.blocksRaycasts = true;
            g.alpha = 1f;
        }
    }

    /// <summary>Greyed out at half opacity and deaf to the pointer; a bare object (no button, no group) is hidden instead.</summary>
    public void Disable()
    {
        if (highlight)
        {
            StopHighLight();
        }

        var b = button;
        var g = canvasGroup;
        if (b is null && g is null)
        {
            gameObject.SetActive(false);
            return;
        }

        if (b is not null)
        {
            b.interactable = false;
        }

        if (g is not null)
        {
            g.blocksRaycasts = false;
            g.alpha = 0.5f;
        }
    }

    /// <summary>Starts the frame pulsing (the recorded state reads ActiveWithoutHighlight meanwhile).</summary>
    public void HighLight()
    {
        SetState(ButtonState.ActiveWithoutHighlight);
        highlightOnEnable = true;
        if (highlightImage is not { IsDestroyed: false })
        {
            InitHighlightImage();
        }

        if (gameObject.ActiveInHierarchy)
        {
            StopRoutine(highlightRoutine);
            highlightRoutine = StartRoutine(Pulse());
        }
    }

    public void StopHighLight()
    {
        highlightOnEnable = false;
        StopAllRoutines();
        highlightRoutine = null;
        if (highlightImage is { IsDestroyed: false } image)
        {
            var c = image.color;
            image.color = c with { a = 0f };
        }
    }

    /// <summary>Builds the frame: a child image 64 wider and taller than the button, out of the layout, deaf to the pointer, transparent until it pulses.</summary>
    public void InitHighlightImage()
    {
        var frame = new GameObject(name + "_highlight") { Layer = gameObject.Layer };
        frame.transform.SetParent(transform, false);
        frame.transform.LocalRotation = Quaternion.Identity;
        frame.transform.LocalPosition = Vector3.Zero;
        frame.transform.LocalScale = Vector3.One;

        var rect = frame.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = new Vector2(FrameMargin, FrameMargin);
        frame.AddComponent<LayoutElement>().ignoreLayout = true;

        var ui = Interface.Instance;
        var image = frame.AddComponent<Image>();
        image.pixelsPerUnitMultiplier = 1f;
        image.sprite = ui?.highlightSprite;
        image.raycastTarget = false;
        image.type = Image.Type.Sliced;
        image.color = (ui?.highlightColor ?? Color.White) with { a = 0f };
        highlightImage = image;
    }

    private IEnumerator Pulse()
    {
        // a duration that is no time at all would spin without ever yielding
        var duration = float.IsFinite(highlightDuration) && highlightDuration > 0.01f ? highlightDuration : 0.01f;
        while (highlightImage is { IsDestroyed: false } image)
        {
            t = 0f;
            var target = image.color with { a = 1f };
            while (t < 0.5f * duration)
            {
                var k = Time.DeltaTime;
                t += k;
                image.color = Color.Lerp(image.color, target, 10f * k);
                yield return null;
            }

            target = target with { a = 0f };
            while (t < duration)
            {
                var k = Time.DeltaTime;
                t += k;
                image.color = Color.Lerp(image.color, target, 10f * k);
                yield return null;
            }

            image.color = target;
        }
    }
}
