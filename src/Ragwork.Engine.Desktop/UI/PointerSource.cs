using Raylib_cs;
using Ragwork.Engine.Input;

namespace Ragwork.Engine.Desktop.UI;

/// <summary>
/// Feeds the window's pointers into <see cref="Pointers"/> before each frame: the mouse (left
/// button) as pointer −1 with its wheel, and each touch as pointers 0, 1, … (the lowest free
/// number while it lasts). Positions are window pixels, origin top left. A touch that is only
/// the platform's copy of the pressed mouse is left out, so one press is never two pointers.
/// </summary>
public sealed class PointerSource : IInputSource
{
    private const int MaxTouches = 10;

    private readonly Dictionary<int, int> _slots = [];
    private readonly HashSet<int> _present = [];
    private readonly List<int> _ended = [];

    public void Poll()
    {
        var mouse = Raylib.GetMousePosition();
        var pressed = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (pressed || Raylib.IsCursorOnScreen())
        {
            Pointers.Set(Pointers.MouseId, mouse, pressed);
        }
        else
        {
            Pointers.Remove(Pointers.MouseId);
        }

        Pointers.SetWheel(Raylib.GetMouseWheelMove());

        _present.Clear();
        var count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var pos = Raylib.GetTouchPosition(i);
            if (count == 1 && pressed && System.Numerics.Vector2.DistanceSquared(pos, mouse) < 1f)
            {
                continue;
            }

            _present.Add(id);
            if (!_slots.TryGetValue(id, out var slot))
            {
                slot = FreeSlot();
                _slots[id] = slot;
            }

            Pointers.Set(slot, pos, true);
        }

        _ended.Clear();
        foreach (var (id, slot) in _slots)
        {
            if (!_present.Contains(id))
            {
                Pointers.Remove(slot);
                _ended.Add(id);
            }
        }

        foreach (var id in _ended)
        {
            _slots.Remove(id);
        }
    }

    private int FreeSlot()
    {
        for (var s = 0; ; s++)
        {
            if (!_slots.ContainsValue(s))
            {
                return s;
            }
        }
    }
}
