using System.Numerics;

namespace Ragwork.Engine.Input;

/// <summary>One pointer: the mouse (id −1) or a touch (id 0 and up). Positions in screen pixels, origin top left.</summary>
public struct PointerState
{
    public int Id;
    public Vector2 Position;
    public bool Pressed;

    /// <summary>Went down this frame.</summary>
    public bool Down;

    /// <summary>Went up this frame.</summary>
    public bool Up;
}

/// <summary>
/// The pointers of this frame, fed by the window backend from the mouse and touches, or by tests
/// and scripts that simulate them. The interface's event system and the on-screen controls read them.
/// </summary>
public static class Pointers
{
    public const int MouseId = -1;

    private static readonly Dictionary<int, PointerState> Current = [];
    private static readonly List<PointerState> Snapshot = [];

    /// <summary>The pointers present this frame (pressed, or released this frame, or the hovering mouse).</summary>
    public static IReadOnlyList<PointerState> All => Snapshot;

    /// <summary>Mouse wheel movement this frame (positive: away from the user).</summary>
    public static float Wheel { get; private set; }

    /// <summary>Reports where a pointer is and whether it is pressed; call once per frame per pointer before the frame runs.</summary>
    public static void Set(int id, Vector2 position, bool pressed)
    {
        Current.TryGetValue(id, out var before);
        var had = Current.ContainsKey(id);
        Current[id] = new PointerState
        {
            Id = id,
            Position = position,
            Pressed = pressed,
            Down = pressed && (!had || !before.Pressed),
            Up = !pressed && had && before.Pressed,
        };
    }

    /// <summary>A pointer that is gone (a lifted touch); it reports Up once if it was pressed.</summary>
    public static void Remove(int id)
    {
        if (Current.TryGetValue(id, out var p))
        {
            if (p.Pressed)
            {
                Set(id, p.Position, false);
            }
            else
            {
                Current.Remove(id);
            }
        }
    }

    public static void SetWheel(float wheel) => Wheel = wheel;

    /// <summary>Freezes this frame's pointers (the loop calls it at the start of each frame).</summary>
    internal static void BeginFrame()
    {
        Snapshot.Clear();
        foreach (var p in Current.Values)
        {
            Snapshot.Add(p);
        }

        // by id, so the mouse comes first and touches in the order they began
        Snapshot.Sort(static (a, b) => a.Id.CompareTo(b.Id));

        // edges last one frame; a released touch goes away after reporting its release
        foreach (var p in Snapshot)
        {
            if (p.Up && p.Id != MouseId)
            {
                Current.Remove(p.Id);
            }
            else
            {
                Current[p.Id] = p with { Down = false, Up = false };
            }
        }

        // before anything reads a control or the interface raycasts: a press that brings the
        // on-screen controls back lands on them in this same frame
        OnScreen.OnScreenVisibility.BeginFrame();
    }

    public static void Reset()
    {
        Current.Clear();
        Snapshot.Clear();
        Wheel = 0f;
    }
}
