using System.Numerics;
using Ragwork.Engine;

namespace Ragwork.Common;

/// <summary>Moves its own object; level events bind to these, nothing in code calls them.</summary>
public sealed class TransformExtension : Behaviour
{
    /// <summary>Moves this object to the world position of <paramref name="target"/>.</summary>
    public void SetPosition(GameObject target) => transform.Position = target.transform.Position;

    /// <summary>Moves this object to <paramref name="position"/> in world space.</summary>
    public void SetPosition(Vector3 position) => transform.Position = position;
}
