namespace Ragwork.Engine;

/// <summary>
/// Where a component is in its life. It moves only forward through these, by the loop, one
/// checked step at a time (<see cref="ComponentLife.CanMove"/>):
/// <code>
/// Created ─► Awake ◄─► Enabled ─► Started ◄─► Disabled
///    └─────────┴──────────┴──────────┴────────────┴──► Destroyed
/// </code>
/// </summary>
internal enum ComponentState : byte
{
    /// <summary>Attached; its object has not been active yet, so it has not woken.</summary>
    Created,

    /// <summary>Woken, but not enabled, and never started.</summary>
    Awake,

    /// <summary>Enabled, waiting for its start (on the loop's pending-start list).</summary>
    Enabled,

    /// <summary>Started and enabled: it gets its steps and frames.</summary>
    Started,

    /// <summary>Started, then disabled (or its object became inactive).</summary>
    Disabled,

    /// <summary>Gone for good.</summary>
    Destroyed,
}

internal static class ComponentLife
{
    /// <summary>Whether a component may go straight from one state to the other.</summary>
    public static bool CanMove(ComponentState from, ComponentState to) => (from, to) switch
    {
        (ComponentState.Destroyed, _) => false,
        (_, ComponentState.Destroyed) => true,
        (ComponentState.Created, ComponentState.Awake) => true,
        (ComponentState.Awake, ComponentState.Enabled) => true,

        // disabled before its start: it leaves the pending list and waits to be enabled again
        (ComponentState.Enabled, ComponentState.Awake) => true,
        (ComponentState.Enabled, ComponentState.Started) => true,
        (ComponentState.Started, ComponentState.Disabled) => true,
        (ComponentState.Disabled, ComponentState.Started) => true,
        _ => false,
    };

    /// <summary>OnEnable has run and OnDisable not since.</summary>
    public static bool IsEnabled(ComponentState s) => s is ComponentState.Enabled or ComponentState.Started;

    /// <summary>Start has run.</summary>
    public static bool HasStarted(ComponentState s) => s is ComponentState.Started or ComponentState.Disabled;
}
