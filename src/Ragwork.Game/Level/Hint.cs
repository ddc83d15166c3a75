using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>Marks an object as a hint marker; nothing reads it but the level's own data.</summary>
public sealed class Hint : Behaviour;
