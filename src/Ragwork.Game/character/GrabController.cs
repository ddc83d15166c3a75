using Ragwork.Engine;

namespace Ragwork.Character;

/// <summary>Keeps the objects the character's hands hold (skeleton).</summary>
public sealed class GrabController : Behaviour
{
    public readonly List<GameObject> grabbedObjects = [];
}
