namespace Ragwork.Engine.Physics;

/// <summary>
/// A short list of object serials, looked up by scanning: the colliders one collider ignores, the
/// bodies one body is jointed to. A handful of entries is found faster this way than by hashing.
/// </summary>
internal sealed class SerialList
{
    private long[] _items = new long[4];

    public int Count { get; private set; }

    public void Add(long serial)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
        }

        _items[Count++] = serial;
    }

    /// <summary>Removes one entry of the serial, if any.</summary>
    public void Remove(long serial)
    {
        var i = Array.IndexOf(_items, serial, 0, Count);
        if (i >= 0)
        {
            _items[i] = _items[--Count];
        }
    }

    public bool Contains(long serial)
    {
        var items = _items;
        for (var i = 0; i < Count; i++)
        {
            if (items[i] == serial)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the two lists say their owners (with these serials) are paired, scanning the shorter.</summary>
    public static bool Paired(SerialList? a, long aSerial, SerialList? b, long bSerial) =>
        a is not null && b is not null && a.Count > 0 && b.Count > 0 &&
        (a.Count <= b.Count ? a.Contains(bSerial) : b.Contains(aSerial));
}
