namespace Ragwork.Engine.Input;

/// <summary>How a binding drives its named control.</summary>
public enum BindingKind
{
    /// <summary>The control is a button, held while any of the binding's keys or pad buttons is.</summary>
    Button,

    /// <summary>The control is an axis the keys push to +1.</summary>
    AxisPlus,

    /// <summary>The control is an axis the keys push to −1.</summary>
    AxisMinus,
}

/// <summary>
/// One action of the bindings table: the named control it drives and the keys and pad buttons
/// that drive it. <see cref="Key"/> is the player's own key (rebinding changes it);
/// <see cref="FixedKeys"/> always work as well and are never rebound.
/// </summary>
public sealed record ActionBinding
{
    /// <summary>The action's id: stored with a rebinding, so it never changes once shipped.</summary>
    public required string Action { get; init; }

    /// <summary>The named control of <see cref="VirtualInput"/> the action drives.</summary>
    public required string Control { get; init; }

    public BindingKind Kind { get; init; } = BindingKind.Button;

    /// <summary>The rebindable key, or <see cref="Ragwork.Engine.Input.Key.None"/> for none.</summary>
    public Key Key { get; init; }

    public IReadOnlyList<Key> FixedKeys { get; init; } = [];

    public PadButton Pad { get; init; }

    /// <summary>A drag axis fed by vertical mouse movement while the action's key is held (a hand's aim), or null.</summary>
    public string? DragAxis { get; init; }

    /// <summary>Whether the player may rebind <see cref="Key"/>; an action that may not keeps its keys to itself.</summary>
    public bool Rebindable { get; init; } = true;

    /// <summary>Heard while the interface holds the keyboard (the keys that open and close what holds it).</summary>
    public bool HeardWhileCaptured { get; init; }

    /// <summary>Whether the key drives this action, as its own key or a fixed one.</summary>
    public bool Uses(Key key)
    {
        if (key == Key.None)
        {
            return false;
        }

        if (Key == key)
        {
            return true;
        }

        foreach (var k in FixedKeys)
        {
            if (k == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every key of the action: its own (when set), then the fixed ones.</summary>
    public IEnumerable<Key> AllKeys()
    {
        if (Key != Key.None)
        {
            yield return Key;
        }

        foreach (var k in FixedKeys)
        {
            yield return k;
        }
    }
}

/// <summary>
/// The table from actions to keys and pad buttons that the device backend reads each frame. It
/// knows no game's vocabulary: the game builds it and sets it <see cref="Active"/>. A table never
/// changes; a rebinding makes a new one.
/// </summary>
public sealed class InputBindings
{
    private readonly ActionBinding[] _actions;
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly HashSet<Key> _reserved = [];
    private static InputBindings _active = new([]);

    /// <param name="actions">The actions; ids must be unique.</param>
    /// <param name="stickHorizontal">The axis the pad's left stick and the keyboard's movement keys share as a stick's x (diagonals kept within length 1).</param>
    /// <param name="stickVertical">The same stick's y.</param>
    /// <param name="reservedKeys">Keys no action may be rebound to beyond the keys of the actions that cannot be rebound (a window's own keys).</param>
    public InputBindings(IEnumerable<ActionBinding> actions, string? stickHorizontal = null, string? stickVertical = null, IEnumerable<Key>? reservedKeys = null)
    {
        _actions = [.. actions];
        for (var i = 0; i < _actions.Length; i++)
        {
            if (!_index.TryAdd(_actions[i].Action, i))
            {
                throw new ArgumentException($"the action '{_actions[i].Action}' is bound twice", nameof(actions));
            }

            if (!_actions[i].Rebindable)
            {
                foreach (var k in _actions[i].AllKeys())
                {
                    _reserved.Add(k);
                }
            }
        }

        foreach (var k in reservedKeys ?? [])
        {
            _reserved.Add(k);
        }

        StickHorizontal = stickHorizontal;
        StickVertical = stickVertical;
    }

    /// <summary>Raised after <see cref="Active"/> changed, with the new table.</summary>
    public static event Action<InputBindings>? ActiveChanged;

    /// <summary>The table the devices answer by; empty until the game sets one.</summary>
    public static InputBindings Active
    {
        get => _active;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(value, _active))
            {
                _active = value;
                ActiveChanged?.Invoke(value);
            }
        }
    }

    public IReadOnlyList<ActionBinding> Actions => _actions;

    public string? StickHorizontal { get; }

    public string? StickVertical { get; }

    /// <summary>Keys that no rebinding may take.</summary>
    public IReadOnlyCollection<Key> ReservedKeys => _reserved;

    public ActionBinding? Find(string action) => _index.TryGetValue(action, out var i) ? _actions[i] : null;

    /// <summary>Whether the player may give the key to a rebindable action: a real key that is not reserved.</summary>
    public bool CanBind(Key key) => Keys.IsKey(key) && !_reserved.Contains(key);

    /// <summary>
    /// The table with the action's own key changed (the old key no longer drives it). A key another
    /// action uses is allowed — see <see cref="ClashesOf"/>. An unknown or fixed action, or a key
    /// that <see cref="CanBind"/> refuses, leaves the table as it is and says why in the log.
    /// </summary>
    public InputBindings WithKey(string action, Key key)
    {
        if (!_index.TryGetValue(action, out var i))
        {
            Log.Warning($"[Bindings] no action '{action}' to rebind");
            return this;
        }

        var a = _actions[i];
        if (!a.Rebindable)
        {
            Log.Warning($"[Bindings] '{action}' cannot be rebound");
            return this;
        }

        if (!CanBind(key))
        {
            Log.Warning($"[Bindings] the key {key} cannot be bound to '{action}'");
            return this;
        }

        if (a.Key == key)
        {
            return this;
        }

        var copy = (ActionBinding[])_actions.Clone();
        copy[i] = a with { Key = key };
        return new InputBindings(copy, StickHorizontal, StickVertical, _reserved);
    }

    /// <summary>The other actions that share a key with the action (its own or a fixed one), in table order.</summary>
    public IReadOnlyList<ActionBinding> ClashesOf(string action)
    {
        if (Find(action) is not { } a)
        {
            return [];
        }

        var clashes = new List<ActionBinding>();
        foreach (var other in _actions)
        {
            if (!ReferenceEquals(other, a) && Shares(a, other))
            {
                clashes.Add(other);
            }
        }

        return clashes;
    }

    /// <summary>Every pair of actions that share a key, each pair once, in table order.</summary>
    public IReadOnlyList<(ActionBinding First, ActionBinding Second, Key Key)> Clashes()
    {
        var list = new List<(ActionBinding, ActionBinding, Key)>();
        for (var i = 0; i < _actions.Length; i++)
        {
            for (var j = i + 1; j < _actions.Length; j++)
            {
                if (SharedKey(_actions[i], _actions[j]) is { } k)
                {
                    list.Add((_actions[i], _actions[j], k));
                }
            }
        }

        return list;
    }

    private static bool Shares(ActionBinding a, ActionBinding b) => SharedKey(a, b) is not null;

    private static Key? SharedKey(ActionBinding a, ActionBinding b)
    {
        foreach (var k in a.AllKeys())
        {
            if (b.Uses(k))
            {
                return k;
            }
        }

        return null;
    }
}
