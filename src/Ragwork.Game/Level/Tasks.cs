using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.UI;

namespace Ragwork.Level;

/// <summary>
/// The tasks panel: closed it shows the current quest's row; a click opens the whole list.
/// Every frame the background, its height and the list's opacity ease toward the state's looks,
/// and the closed panel keeps the current row in view.
/// </summary>
public sealed class Tasks : Behaviour, IBeginDragHandler, IPointerClickHandler
{
    /// <summary>The background's height when open.</summary>
    public const float OpenedHeight = 496f;

    /// <summary>What the closed background adds to the current row's height (16 above it, 30 below).</summary>
    public const float ClosedMargin = 46f;

    /// <summary>Room kept above the current row when the closed list snaps to it.</summary>
    public const float SnapTopMargin = 16f;

    private static Tasks? _instance;

    static Tasks() => StaticState.Register(() => _instance = null, ResetWhen.LoopCreatedOrDisposed);

    /// <summary>The panel of the running level; null outside a level and once its scene is gone.</summary>
    public static Tasks? Instance
    {
        get => _instance is { IsDestroyed: false } t ? t : null;
        set => _instance = value;
    }

    public bool isOpened;
    public Image? backgroundImage;
    public RectTransform? backgroundRectTransform;
    public Color openedColor = Color.White;
    public Color closedColor = Color.White;
    public RectTransform? tasksParent;
    public QuestTask? questTaskTemplate;
    public ScrollRect? scrollRect;
    public RectTransform? scrollContentRectTransform;
    public CanvasGroup? scrollCanvasGroup;
    public CanvasGroup? scrollviewCanvasGroup;

    /// <summary>Background opacity above which the open list fades in.</summary>
    public float targetAlpha;

    /// <summary>A drag began since the last click.</summary>
    public bool drag;

    protected override void Awake() => Instance = this;

    protected override void Start() => targetAlpha = 0.9f * openedColor.a;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Adds a row copied from the template under the list, laid out at once.</summary>
    public QuestTask? AddTask(string task, string postfix)
    {
        if (questTaskTemplate is null || tasksParent is null)
        {
            Log.Warning("[Tasks] no row template or list to add \"" + task + "\" to");
            return null;
        }

        var row = GameObject.Instantiate(questTaskTemplate, tasksParent.transform);
        row.gameObject.SetActive(true);
        row.SetTask(task, postfix);
        row.transform.LocalScale = Vector3.One;
        Canvas.ForceUpdateCanvases();
        return row;
    }

    /// <summary>Opens or closes the panel and tells the level ("OpenTasks", "CloseTasks").</summary>
    public void ToggleOpen()
    {
        var wasOpen = isOpened;
        isOpened = !isOpened;
        LevelController.OnAction(wasOpen ? "CloseTasks" : "OpenTasks");
    }

    /// <summary>Opens or closes the panel without a word to the level.</summary>
    public void SetOpen(bool value) => isOpened = value;

    public void OnBeginDrag(PointerEventData eventData) => drag = true;

    // a drag of the list is no click on the panel
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!drag)
        {
            ToggleOpen();
        }

        drag = false;
    }

    protected override void Update()
    {
        var k = Time.DeltaTime;
        var row = LevelController.Instance?.currentQuest?.questTask?.rectTransform;
        if (row is { IsDestroyed: true })
        {
            row = null;
        }

        if (backgroundImage is not null)
        {
            backgroundImage.color = Color.Lerp(backgroundImage.color, isOpened ? openedColor : closedColor, Math.Clamp(5f * k, 0f, 1f));
        }

        if (isOpened)
        {
            SetBackgroundHeight(OpenedHeight, k);
            if (scrollviewCanvasGroup is not null)
            {
                scrollviewCanvasGroup.blocksRaycasts = true;
            }

            if (scrollCanvasGroup is not null && backgroundImage is not null && backgroundImage.color.a > targetAlpha)
            {
                scrollCanvasGroup.alpha = Lerp(scrollCanvasGroup.alpha, 1f, 10f * k);
            }

            return;
        }

        if (row is not null)
        {
            SetBackgroundHeight(row.rect.height + ClosedMargin, k);
        }

        if (scrollCanvasGroup is not null)
        {
            scrollCanvasGroup.alpha = Lerp(scrollCanvasGroup.alpha, 0f, 10f * k);
        }

        if (scrollviewCanvasGroup is not null)
        {
            scrollviewCanvasGroup.blocksRaycasts = false;
        }

        if (row is not null)
        {
            SnapTo(row, k);
        }
    }

    private void SetBackgroundHeight(float height, float k)
    {
        if (backgroundRectTransform is { } bg)
        {
            var size = bg.sizeDelta;
            bg.sizeDelta = new Vector2(size.X, Lerp(size.Y, height, 10f * k));
        }
    }

    /// <summary>Eases the list so that the row sits at its top, a little margin above it.</summary>
    private void SnapTo(RectTransform row, float k)
    {
        if (scrollRect is null || scrollContentRectTransform is not { } content)
        {
            return;
        }

        Canvas.ForceUpdateCanvases();
        var view = scrollRect.rectTransform;
        var a = view.InverseTransformPoint(content.position).Y;
        var b = view.InverseTransformPoint(row.position).Y;
        var h = row.rect.height;
        var p = content.anchoredPosition;
        content.anchoredPosition = new Vector2(p.X, Lerp(p.Y, a - b - (0.5f * h) - SnapTopMargin, 10f * k));
    }

    private static float Lerp(float from, float to, float t) => from + ((to - from) * Math.Clamp(t, 0f, 1f));
}
