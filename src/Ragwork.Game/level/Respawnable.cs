using System.Numerics;
using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>A movable thing that returns to a recorded placement (skeleton).</summary>
public class Respawnable : Behaviour
{
    public Vector3 basePosition;
    public Quaternion baseRotation = Quaternion.Identity;
}
