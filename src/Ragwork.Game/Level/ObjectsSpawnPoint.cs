using System.Numerics;
using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>A box-shaped area that may receive up to its limit of a spawner's copies.</summary>
public sealed class ObjectsSpawnPoint : Behaviour
{
    public float probability = 1f;
    public Vector3 size;
    public int spawnLimit;
}
