using System.Globalization;

namespace Ragwork.Engine.Input;

/// <summary>
/// A keyboard key by its place on a US layout, numbered as the common windowing libraries number
/// them (printable keys by their ASCII code), so a backend maps them with a cast.
/// </summary>
public enum Key
{
    None = 0,
    Space = 32,
    Apostrophe = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    D0 = 48,
    D1 = 49,
    D2 = 50,
    D3 = 51,
    D4 = 52,
    D5 = 53,
    D6 = 54,
    D7 = 55,
    D8 = 56,
    D9 = 57,
    Semicolon = 59,
    Equal = 61,
    A = 65,
    B = 66,
    C = 67,
    D = 68,
    E = 69,
    F = 70,
    G = 71,
    H = 72,
    I = 73,
    J = 74,
    K = 75,
    L = 76,
    M = 77,
    N = 78,
    O = 79,
    P = 80,
    Q = 81,
    R = 82,
    S = 83,
    T = 84,
    U = 85,
    V = 86,
    W = 87,
    X = 88,
    Y = 89,
    Z = 90,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    Grave = 96,
    Escape = 256,
    Enter = 257,
    Tab = 258,
    Backspace = 259,
    Insert = 260,
    Delete = 261,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    PageUp = 266,
    PageDown = 267,
    Home = 268,
    End = 269,
    CapsLock = 280,
    F1 = 290,
    F2 = 291,
    F3 = 292,
    F4 = 293,
    F5 = 294,
    F6 = 295,
    F7 = 296,
    F8 = 297,
    F9 = 298,
    F10 = 299,
    F11 = 300,
    F12 = 301,
    Keypad0 = 320,
    Keypad1 = 321,
    Keypad2 = 322,
    Keypad3 = 323,
    Keypad4 = 324,
    Keypad5 = 325,
    Keypad6 = 326,
    Keypad7 = 327,
    Keypad8 = 328,
    Keypad9 = 329,
    KeypadDecimal = 330,
    KeypadDivide = 331,
    KeypadMultiply = 332,
    KeypadSubtract = 333,
    KeypadAdd = 334,
    KeypadEnter = 335,
    LeftShift = 340,
    LeftControl = 341,
    LeftAlt = 342,
    RightShift = 344,
    RightControl = 345,
    RightAlt = 346,
}

/// <summary>Names of keys: stable ones for storage, short ones for the player to read.</summary>
public static class Keys
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>Every key there is (not <see cref="Key.None"/>), in code order.</summary>
    public static IReadOnlyList<Key> All => AllKeys;

    /// <summary>The largest key code, for tables indexed by key.</summary>
    public const int MaxCode = (int)Key.RightAlt;

    /// <summary>Whether the value names a key of the enum (a stored or cast number may not).</summary>
    public static bool IsKey(Key key) => key != Key.None && Enum.IsDefined(key);

    /// <summary>The stable name a key is stored under ("Space", "Q", "LeftControl").</summary>
    public static string StoredName(Key key) => key.ToString();

    /// <summary>Reads a stored name back; exact spelling, so a misspelt file is noticed, not guessed at.</summary>
    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0]) || !Enum.TryParse(name, ignoreCase: false, out Key k) || !IsKey(k))
        {
            return false;
        }

        key = k;
        return true;
    }

    /// <summary>What the player reads on a key cap: "Space", "Q", "Left Ctrl", "Up", "Num 4".</summary>
    public static string Label(Key key) => key switch
    {
        Key.None => "—",
        >= Key.A and <= Key.Z => ((char)key).ToString(),
        >= Key.D0 and <= Key.D9 => ((char)key).ToString(),
        >= Key.F1 and <= Key.F12 => "F" + ((int)key - (int)Key.F1 + 1).ToString(CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + ((int)key - (int)Key.Keypad0).ToString(CultureInfo.InvariantCulture),
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        Key.Grave => "`",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.CapsLock => "Caps Lock",
        Key.KeypadDecimal => "Num .",
        Key.KeypadDivide => "Num /",
        Key.KeypadMultiply => "Num *",
        Key.KeypadSubtract => "Num -",
        Key.KeypadAdd => "Num +",
        Key.KeypadEnter => "Num Enter",
        Key.LeftShift => "Left Shift",
        Key.LeftControl => "Left Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightShift => "Right Shift",
        Key.RightControl => "Right Ctrl",
        Key.RightAlt => "Right Alt",
        _ => key.ToString(),
    };
}

/// <summary>
/// The keys held in one frame: a fixed bit set over every key code, a value type so a frame's
/// device state is copied without allocating.
/// </summary>
public struct KeySet : IEquatable<KeySet>
{
    private Bits _bits;

    public static KeySet None => default;

    /// <summary>A set of the given keys.</summary>
    public static KeySet Of(params ReadOnlySpan<Key> keys)
    {
        var s = default(KeySet);
        foreach (var k in keys)
        {
            s.Add(k);
        }

        return s;
    }

    public readonly bool IsEmpty
    {
        get
        {
            foreach (var w in _bits)
            {
                if (w != 0)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void Add(Key key)
    {
        var code = (int)key;
        if (code > 0 && code <= Keys.MaxCode)
        {
            _bits[code / 64] |= 1UL << (code % 64);
        }
    }

    public readonly bool Contains(Key key)
    {
        var code = (int)key;
        return code > 0 && code <= Keys.MaxCode && (_bits[code / 64] & (1UL << (code % 64))) != 0;
    }

    public readonly bool Equals(KeySet other) => ((ReadOnlySpan<ulong>)_bits).SequenceEqual(other._bits);

    public override readonly bool Equals(object? obj) => obj is KeySet s && Equals(s);

    public override readonly int GetHashCode()
    {
        var h = default(HashCode);
        foreach (var w in _bits)
        {
            h.Add(w);
        }

        return h.ToHashCode();
    }

    public static bool operator ==(KeySet a, KeySet b) => a.Equals(b);

    public static bool operator !=(KeySet a, KeySet b) => !a.Equals(b);

    public override readonly string ToString() => "{" + string.Join(", ", Keys.All.Where(Contains)) + "}";

    // six words of 64 bits cover every code up to Keys.MaxCode
    [System.Runtime.CompilerServices.InlineArray(6)]
    private struct Bits
    {
        private ulong _word;
    }
}
