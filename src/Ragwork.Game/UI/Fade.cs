using System.Collections;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.UI;

/// <summary>
/// Shows and hides a panel: its opacity eases in and out, it may grow from or shrink to a scale, it
/// takes the pointer only while open, tells listeners when it opens and closes, and once faded out
/// it may switch itself off or go away. Every window of the game uses it, so they all behave alike.
/// </summary>
public class Fade : Behaviour, IRunsWhilePaused
{
    /// <summary>Smooth time of opening and closing, seconds.</summary>
    public float time = 0.5f;

    public LevelEvent onOpenEvents = new();
    public LevelEvent onCloseEvents = new();
    public bool closeOnStart;
    public bool closeAfterOpen;
    public bool openOnStart;
    public bool disableOnFade;
    public bool destroyOnFade;

    /// <summary>Real seconds before an open-on-start.</summary>
    public float delayToActive;

    /// <summary>How long (real seconds) a panel that closes by itself stays up.</summary>
    public float delayToDeactive;

    /// <summary>The opacity reached when closed.</summary>
    public float fadeTarget;

    /// <summary>Whether the panel also scales.</summary>
    public bool scale;

    /// <summary>How big the panel is when closed, as a fraction of its open size.</summary>
    public Vector2 scaleFactor = Vector2.One;

    /// <summary>Wrap opening and closing in a growing or shrinking <see cref="RectFade"/>.</summary>
    public bool smoothFade;

    /// <summary>A panel that takes over: it opens as this one begins to close.</summary>
    public Fade? openOnFade;

    /// <summary>Where the panel sits among its siblings, taken once, so a wrapped fade-in can put it back in its place.</summary>
    public int index = -1;

    /// <summary>The panel's parent in the interface, recorded once.</summary>
    public Transform? parent;

    /// <summary>The panel is open or opening.</summary>
    public bool active;

    public Routine? routine;

    /// <summary>Pivot offsets for directional opening.</summary>
    public float vertical = 3f;

    public float horizontal = 3f;

    private const float OpenEnough = 0.999f;

    private CanvasGroup? _canvasGroup;
    private RectTransform? _rectTransform;
    private RectFade? _rectFade;
    private Vector3? _baseScale;
    private float _alphaVelocity;
    private Vector3 _scaleVelocity;
    private bool _started;

    public CanvasGroup canvasGroup => _canvasGroup is { IsDestroyed: false } g ? g : _canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    public RectTransform rectTransform => _rectTransform is { IsDestroyed: false } r ? r : _rectTransform = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>The open scale: the local scale when first needed, or one when that was zero.</summary>
    public Vector3 baseScale
    {
        get
        {
            if (_baseScale is null)
            {
                var s = transform.LocalScale;
                _baseScale = s == Vector3.Zero ? Vector3.One : s;
            }

            return _baseScale.Value;
        }
    }

    private Vector3 ClosedScale => new(baseScale.X * scaleFactor.X, baseScale.Y * scaleFactor.Y, 0f);

    protected override void Start()
    {
        _started = true;
        RunStartUp();
    }

    protected override void OnEnable()
    {
        // a panel switched on again while closed goes through its start-up again
        if (_started && !active)
        {
            RunStartUp();
        }
    }

    protected override void OnDisable() => active = false;

    public void Open(float sx, float sy)
    {
        scaleFactor = new Vector2(sx, sy);
        Open();
    }

    public void Open(float f) => Open(f, f);

    public void Open()
    {
        RememberParent();
        if (!gameObject.ActiveInHierarchy)
        {
            ForceClose();
            gameObject.SetActive(true);
        }

        RunRoutine(Opening());
        active = true;
    }

    public void Close(float sx, float sy)
    {
        scaleFactor = new Vector2(sx, sy);
        Close();
        active = false;
    }

    public void Close(float f) => Close(f, f);

    public void Close()
    {
        RememberParent();
        if (!gameObject.ActiveInHierarchy)
        {
            if (disableOnFade)
            {
                gameObject.SetActive(false);
            }

            if (destroyOnFade)
            {
                GameObject.Destroy(gameObject);
            }
        }

        RunRoutine(Closing());
    }

    public void OpenFromRight() => OpenWithPivot(horizontal, null);

    public void OpenFromLeft() => OpenWithPivot(-horizontal, null);

    public void OpenFromTop() => OpenWithPivot(null, vertical);

    public void OpenFromBottom() => OpenWithPivot(null, -vertical);

    public void CloseToRight() => CloseWithPivot(horizontal, null);

    public void CloseToLeft() => CloseWithPivot(-horizontal, null);

    public void CloseToTop() => CloseWithPivot(null, vertical);

    public void CloseToBottom() => CloseWithPivot(null, -vertical);

    public void Toggle()
    {
        var was = active;
        active = !active;
        if (was)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public void ForceClose()
    {
        RememberParent();
        StopAllRoutines();
        routine = null;
        transform.LocalScale = ClosedScale;
        canvasGroup.alpha = 0f;
        canvasGroup.blocksRaycasts = false;
        active = false;
        if (disableOnFade)
        {
            gameObject.SetActive(false);
        }

        onCloseEvents.Invoke();
        if (destroyOnFade)
        {
            GameObject.Destroy(gameObject);
        }
    }

    public void ForceOpen()
    {
        RememberParent();
        transform.LocalScale = baseScale;
        canvasGroup.alpha = 1f;
        canvasGroup.blocksRaycasts = true;
        active = true;
        onOpenEvents.Invoke();
        if (!gameObject.ActiveSelf)
        {
            gameObject.SetActive(true);
        }

        if (gameObject.ActiveInHierarchy)
        {
            StartRoutine(CloseAfter(delayToDeactive));
        }
    }

    public void ForceOpenWithActive()
    {
        gameObject.SetActive(true);
        ForceOpen();
    }

    public void ForceCloseWithActive()
    {
        ForceClose();
        gameObject.SetActive(false);
    }

    /// <summary>Closes at once, then opens after the delay in game seconds.</summary>
    public void DelayOpen(float delay)
    {
        ForceClose();
        canvasGroup.alpha = 0f;
        canvasGroup.blocksRaycasts = false;
        gameObject.SetActive(true);
        if (gameObject.ActiveInHierarchy)
        {
            StartRoutine(OpenLater(delay));
        }
    }

    /// <summary>With <see cref="closeAfterOpen"/>, waits the real seconds and closes.</summary>
    public IEnumerator CloseAfter(float sec)
    {
        if (!closeAfterOpen)
        {
            yield break;
        }

        yield return Wait.RealSeconds(sec);
        Close();
    }

    public void SetOpenOnFade(Fade fade) => openOnFade = fade;

    public void SetOpenOnFadeToNull() => openOnFade = null;

    private IEnumerator OpenLater(float delay)
    {
        yield return Wait.Seconds(delay);
        Open();
    }

    private void OpenWithPivot(float? x, float? y)
    {
        SetPivot(x, y);
        Open();
    }

    private void CloseWithPivot(float? x, float? y)
    {
        SetPivot(x, y);
        Close();
    }

    private void SetPivot(float? x, float? y)
    {
        var p = rectTransform.pivot;
        rectTransform.pivot = new Vector2(x ?? p.X, y ?? p.Y);
    }

    private void RememberParent() => parent ??= transform.parent;

    private void HiddenLook()
    {
        if (scale)
        {
            transform.LocalScale = ClosedScale;
        }

        canvasGroup.blocksRaycasts = false;
        canvasGroup.alpha = 0f;
    }

    private void RunRoutine(IEnumerator body)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        StopRoutine(routine);
        routine = StartRoutine(body);
    }

    private void RunStartUp()
    {
        if (gameObject.ActiveInHierarchy)
        {
            StartRoutine(StartUp());
        }
    }

    private IEnumerator StartUp()
    {
        if (index == -1)
        {
            index = transform.GetSiblingIndex();
        }

        RememberParent();
        if (openOnStart)
        {
            HiddenLook();
            yield return Wait.RealSeconds(delayToActive);
            Open();
        }
        else if (closeOnStart)
        {
            ForceOpen();
            Close();
        }
        else
        {
            HiddenLook();
        }
    }

    private IEnumerator Opening()
    {
        var group = canvasGroup;
        group.blocksRaycasts = true;
        _alphaVelocity = 0f;
        _scaleVelocity = Vector3.Zero;
        onOpenEvents.Invoke();
        if (MathF.Abs(group.alpha - 0.99f) > 0.9f && scale)
        {
            transform.LocalScale = ClosedScale;
        }

        if (smoothFade && Vector3.Distance(transform.LocalScale, baseScale) > 0.1f)
        {
            Wrapper().FadeIn(rectTransform, 10f, parent, index);
        }

        // the spring creeps toward 1 and, in single precision, can stall a few steps short of it:
        // within a thousandth counts as there, and the end of the routine sets it exactly
        while (group.alpha < OpenEnough)
        {
            var dt = Time.UnscaledDeltaTime;
            if (scale)
            {
                transform.LocalScale = Damp.SmoothDamp(transform.LocalScale, baseScale, ref _scaleVelocity, time, dt);
            }

            group.alpha = Damp.SmoothDamp(group.alpha, 1f, ref _alphaVelocity, time, dt);
            yield return null;
        }

        if (scale)
        {
            transform.LocalScale = baseScale;
        }

        group.blocksRaycasts = true;
        group.alpha = 1f;
        if (closeAfterOpen)
        {
            yield return Wait.RealSeconds(delayToDeactive);
            Close();
        }
    }

    private IEnumerator Closing()
    {
        var group = canvasGroup;
        openOnFade?.Open();
        onCloseEvents.Invoke();
        if (MathF.Abs(group.alpha - fadeTarget) > 0.9f && scale)
        {
            transform.LocalScale = baseScale;
        }

        group.blocksRaycasts = false;
        _alphaVelocity = 0f;
        _scaleVelocity = Vector3.Zero;
        while (group.alpha > fadeTarget + 0.01f)
        {
            // a paused game still closes its panels
            var dt = Time.TimeScale < 1f || Time.Paused ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
            if (scale)
            {
                transform.LocalScale = Damp.SmoothDamp(transform.LocalScale, ClosedScale, ref _scaleVelocity, time, dt);
            }

            group.alpha = Damp.SmoothDamp(group.alpha, fadeTarget, ref _alphaVelocity, time, dt);
            yield return null;
        }

        if (scale)
        {
            transform.LocalScale = ClosedScale;
        }

        if (smoothFade)
        {
            index = transform.GetSiblingIndex();
            Wrapper().FadeOut(rectTransform, 10f);
        }

        if (disableOnFade)
        {
            gameObject.SetActive(false);
        }

        if (destroyOnFade)
        {
            GameObject.Destroy(gameObject);
        }

        if (closeOnStart)
        {
            // closed at start once: next time it starts, it shows
            closeOnStart = false;
            openOnStart = true;
        }

        group.blocksRaycasts = false;
        group.alpha = fadeTarget;
    }

    private RectFade Wrapper()
    {
        if (_rectFade is { IsDestroyed: false } alive)
        {
            return alive;
        }

        var go = new GameObject("fadeRect");
        go.AddComponent<RectTransform>();
        _rectFade = go.AddComponent<RectFade>();
        go.AddComponent<Image>().color = Color.Clear;
        return _rectFade;
    }
}
