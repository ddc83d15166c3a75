using Ragwork.Content.Scenes;

namespace Ragwork.Runner;

public sealed record SimOptions
{
    public required string Scene { get; init; }

    public required float Seconds { get; init; }

    public InputScript? Script { get; init; }

    public string? ReportPath { get; init; }

    public IReadOnlyList<string> Track { get; init; } = [];

    public float SampleInterval { get; init; } = 0.1f;

    public int Seed { get; init; } = 12345;

    /// <summary>
    /// The user data folder the run's settings are read from and written to; null gives each run a
    /// fresh, empty temporary folder of its own, removed afterwards (never the player's).
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// The run is one of the game's tests: the script may use the steps that reach into the level
    /// ("action", "move", "grabLeft", "pose", "call"). Otherwise those steps are refused, so a script
    /// that plays the game does so through its controls alone.
    /// </summary>
    public bool TestSteps { get; init; }

    /// <summary>
    /// Scenes besides the game's own, by their names (a test's small fixture); one named like a
    /// scene of the game takes its place for this run.
    /// </summary>
    public IReadOnlyList<ISceneDefinition> ExtraScenes { get; init; } = [];
}
