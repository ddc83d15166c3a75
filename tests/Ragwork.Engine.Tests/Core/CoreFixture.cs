namespace Ragwork.Engine.Tests.Core;

/// <summary>A fresh loop per test, the log lines it produced, and a journal of lifecycle calls.</summary>
public abstract class CoreFixture : IDisposable
{
    public const float Frame60 = 1f / 60f;

    private readonly Action<LogEntry> _onLog;

    protected CoreFixture()
    {
        Loop = new GameLoop();
        Journal.Clear();
        _onLog = Logged.Add;
        Log.MessageLogged += _onLog;
    }

    protected GameLoop Loop { get; }

    protected List<LogEntry> Logged { get; } = [];

    protected IEnumerable<LogEntry> LoggedOf(LogKind kind) => Logged.Where(e => e.Kind == kind);

    protected void Frames(int n, float dt = Frame60)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.RunFrame(dt);
        }
    }

    public void Dispose()
    {
        Log.MessageLogged -= _onLog;
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>One lifecycle call: who, which callback, on which frame.</summary>
public readonly record struct Call(string Who, string What, long Frame)
{
    public override string ToString() => $"{Who}.{What}@{Frame}";
}

/// <summary>Calls recorded by <see cref="Recorder"/> during one test (tests run one at a time).</summary>
public static class Journal
{
    public static List<Call> Calls { get; } = [];

    public static void Clear() => Calls.Clear();

    public static void Add(Component c, string what) => Calls.Add(new Call(c.name, what, Time.FrameCount));

    /// <summary>"who.what" of every call, optionally only of one callback.</summary>
    public static string[] Seq(string? what = null) =>
        Calls.Where(c => what is null || c.What == what).Select(c => $"{c.Who}.{c.What}").ToArray();

    public static string[] Of(string who) => Calls.Where(c => c.Who == who).Select(c => c.What).ToArray();
}

/// <summary>Writes every lifecycle callback to the journal.</summary>
public class Recorder : Behaviour
{
    protected internal override void Awake() => Journal.Add(this, nameof(Awake));

    protected internal override void OnEnable() => Journal.Add(this, nameof(OnEnable));

    protected internal override void Start() => Journal.Add(this, nameof(Start));

    protected internal override void FixedUpdate() => Journal.Add(this, nameof(FixedUpdate));

    protected internal override void Update() => Journal.Add(this, nameof(Update));

    protected internal override void LateUpdate() => Journal.Add(this, nameof(LateUpdate));

    protected internal override void OnDisable() => Journal.Add(this, nameof(OnDisable));

    protected internal override void OnDestroy() => Journal.Add(this, nameof(OnDestroy));
}
