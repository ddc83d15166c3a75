using System.Numerics;
using Ragwork.Engine;

namespace Ragwork.Level;

/// <summary>A box-shaped area that may receive up to its limit of a spawner's copies.</summary>
public sealed class ObjectsSpawnPoint : Behaviour
{
    /// <summary>Chance, per pass, that this point receives a copy.</summary>
    public float probability = 1f;

    /// <summary>The box's extent along the world axes, metres; it does not turn or scale with the point.</summary>
    public Vector3 size;

    /// <summary>Copies this point may still receive; counts down.</summary>
    public int spawnLimit;

    public bool initNegative;
    private Vector3 _negativeHalfsize;
    public bool initPositive;
    private Vector3 _positiveHalfsize;

    /// <summary>Whether a drawing of the box is filled (a wire box otherwise); only for looking at a level.</summary>
    public bool fillDebugCube;

    public Vector3 negativeHalfsize
    {
        get
        {
            if (!initNegative)
            {
                _negativeHalfsize = -size / 2f;
                initNegative = true;
            }

            return _negativeHalfsize;
        }
    }

    public Vector3 positiveHalfsize
    {
        get
        {
            if (!initPositive)
            {
                _positiveHalfsize = size / 2f;
                initPositive = true;
            }

            return _positiveHalfsize;
        }
    }

    /// <summary>A new random point in the box on every read.</summary>
    public Vector3 position
    {
        get
        {
            var n = negativeHalfsize;
            var p = positiveHalfsize;
            return transform.Position + new Vector3(Rand.Range(n.X, p.X), Rand.Range(n.Y, p.Y), Rand.Range(n.Z, p.Z));
        }
    }

    /// <summary>The point may take a copy on this pass: it has room and its chance came up.</summary>
    public bool isAllow => spawnLimit != 0 && Probability.IsProbably(probability);

    /// <summary>Forgets the cached halves, so that a changed size takes effect.</summary>
    public void ResetInit()
    {
        initNegative = false;
        initPositive = false;
    }
}
