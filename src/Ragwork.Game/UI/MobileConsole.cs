using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Input;
using Ragwork.Engine.UI;

namespace Ragwork.UI;

/// <summary>
/// The log on screen, for when there is no terminal: every line, coloured by kind and stamped with
/// its time, in a list to scroll; tapping one shows it whole with its stack trace. There is one,
/// kept across scenes. Open, it keeps the keyboard to itself (typing does not walk the character)
/// and Escape shuts it.
/// </summary>
public sealed class MobileConsole : Behaviour, IRunsWhilePaused
{
    /// <summary>The name of the control (the backquote key) that opens and closes the console.</summary>
    public const string ToggleControl = Input.ControlNames.Console;

    /// <summary>The control of the Escape key: closes the open console (and, when it is closed, pauses the game).</summary>
    public const string BackControl = Input.ControlNames.Back;

    public static MobileConsole? Instance;

    public ScrollRect? scrollrect;
    public RectTransform? logsList;

    /// <summary>The template of one line: a text and a button.</summary>
    public GameObject? logPrefab;

    /// <summary>Grows the list with its lines, so it scrolls over all of them.</summary>
    public ContentSizeFitter? fitter;

    public Fade? logWindow;
    public Text? logHeader;
    public Text? logText;

    public bool logs = true;
    public bool errors = true;
    public bool warnings = true;

    /// <summary>The console panel itself.</summary>
    public Fade? fade;

    /// <summary>Oldest lines go once there are more than this many, so a chatty log cannot grow without bound.</summary>
    public int maxLines = 400;

    private readonly ConcurrentQueue<LogEntry> _fromOtherThreads = new();
    private readonly Queue<GameObject> _lines = new();
    private int _mainThread;
    private bool _inHandle;
    private Routine? _scroll;

    public int LineCount => _lines.Count;

    /// <summary>The console panel is open or opening.</summary>
    public bool IsOpen => fade is { IsDestroyed: false, active: true };

    protected override void Awake()
    {
        _mainThread = Environment.CurrentManagedThreadId;
        Singleton.Claim(ref Instance, this);
    }

    protected override void OnEnable() => Log.MessageLogged += OnLogged;

    protected override void OnDisable()
    {
        Log.MessageLogged -= OnLogged;
        VirtualInput.ReleaseKeyboard(this);
    }

    protected override void OnDestroy()
    {
        VirtualInput.ReleaseKeyboard(this);
        Singleton.Release(ref Instance, this);
    }

    protected override void Update()
    {
        while (_fromOtherThreads.TryDequeue(out var e))
        {
            HandleLog(e.Message, e.StackTrace, e.Kind);
        }

        if (VirtualInput.GetButtonDown(ToggleControl))
        {
            Toggle();
        }
        else if (IsOpen && VirtualInput.GetButtonDown(BackControl))
        {
            Close();
        }

        // a panel opened or closed from elsewhere (its own buttons, a tool) takes the keyboard along
        HoldKeyboard();
    }

    public void Open()
    {
        fade?.Open();
        HoldKeyboard();
    }

    /// <summary>Shows the console at once, without its fade (tests, tools).</summary>
    public void ForceOpenPanel()
    {
        fade?.ForceOpen();
        HoldKeyboard();
    }

    public void Close()
    {
        if (fade is not null)
        {
            fade.Close();
            fade.active = false;
        }

        HoldKeyboard();
    }

    /// <summary>Opens a closed console and closes an open one.</summary>
    public void Toggle()
    {
        if (fade is null)
        {
            return;
        }

        if (fade.active)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    /// <summary>Removes every line.</summary>
    public void Clear()
    {
        while (_lines.Count > 0)
        {
            GameObject.Destroy(_lines.Dequeue());
        }
    }

    /// <summary>Whether lines of this kind are shown; asserts and exceptions always are.</summary>
    public bool IsEnable(LogKind kind) => kind switch
    {
        LogKind.Log => logs,
        LogKind.Error => errors,
        LogKind.Warning => warnings,
        _ => true,
    };

    public void HandleLog(string message, string stackTrace, LogKind kind)
    {
        if (!IsEnable(kind) || logPrefab is null || logsList is null || _inHandle)
        {
            return;
        }

        // a line that fails to build must not log its way back in here
        _inHandle = true;
        try
        {
            var prefix = ColourTag(kind) + "[" + WallClock.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + "] ";
            var line = GameObject.Instantiate(logPrefab, logsList.transform);
            line.Name = "log";
            line.SetActive(true);
            var text = line.GetComponentInChildren<Text>(true);
            if (text is not null)
            {
                text.text = text.text + prefix + message + "</color>\n";
            }

            var button = line.GetComponentInChildren<Button>(true);
            button?.onClick.AddListener(() => ShowDetail(kind, message, stackTrace));
            _lines.Enqueue(line);
            while (_lines.Count > Math.Max(1, maxLines))
            {
                GameObject.Destroy(_lines.Dequeue());
            }

            StopRoutine(_scroll);
            _scroll = gameObject.ActiveInHierarchy ? StartRoutine(ScrollToEnd()) : null;
        }
        finally
        {
            _inHandle = false;
        }
    }

    /// <summary>The colour tag that starts a line of the kind.</summary>
    public static string ColourTag(LogKind kind) => kind switch
    {
        LogKind.Error or LogKind.Assert or LogKind.Exception => "<color=red>",
        LogKind.Warning => "<color=yellow>",
        _ => "<color=white>",
    };

    private void ShowDetail(LogKind kind, string message, string stackTrace)
    {
        if (logHeader is not null)
        {
            logHeader.text = kind.ToString();
        }

        if (logText is not null)
        {
            logText.text = message + "\n\n" + stackTrace;
        }

        logWindow?.Open();
    }

    private void HoldKeyboard()
    {
        if (IsOpen && isActiveAndEnabled)
        {
            VirtualInput.CaptureKeyboard(this);
        }
        else
        {
            VirtualInput.ReleaseKeyboard(this);
        }
    }

    private void OnLogged(LogEntry e)
    {
        if (Environment.CurrentManagedThreadId != _mainThread)
        {
            _fromOtherThreads.Enqueue(e);
            return;
        }

        HandleLog(e.Message, e.StackTrace, e.Kind);
    }

    private IEnumerator ScrollToEnd()
    {
        if (fitter is not null)
        {
            fitter.enabled = false;
        }

        yield return Wait.EndOfFrame;
        if (fitter is not null)
        {
            fitter.enabled = true;
        }

        yield return Wait.EndOfFrame;
        if (scrollrect is not null)
        {
            scrollrect.normalizedPosition = Vector2.Zero;
        }
    }
}
