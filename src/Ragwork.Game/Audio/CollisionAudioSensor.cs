using Ragwork.Engine;

namespace Ragwork.Audio;

/// <summary>Marks a body part that makes collision sounds; it has no behaviour of its own.</summary>
public sealed class CollisionAudioSensor : Behaviour
{
}
