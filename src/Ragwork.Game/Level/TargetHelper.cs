using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>Marks a point on an object as a target for the level's data; the game itself reads nothing of it.</summary>
public sealed class TargetHelper : Behaviour;
