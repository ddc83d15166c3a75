using System.Numerics;

namespace Ragwork.Engine;

/// <summary>
/// The game's random numbers: one seeded generator (xoshiro128**), so that a headless run
/// with the same seed repeats exactly on every machine and .NET version.
/// </summary>
public static class Rand
{
    private static uint _s0, _s1, _s2, _s3;

    private const int DefaultSeed = 12345;

    // each loop draws from its own seed; first used under a loop, the sequence starts from that loop's
    static Rand()
    {
        SeedFromLoop();
        StaticState.Register(SeedFromLoop);
    }

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void Seed(int seed)
    {
        // splitmix32 spreads a small seed over the whole state
        var x = (uint)seed;
        _s0 = Mix(ref x);
        _s1 = Mix(ref x);
        _s2 = Mix(ref x);
        _s3 = Mix(ref x);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public static float Value => (Next() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [min, max) (or [max, min) when swapped).</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        // the width may not fit an int (int.MinValue to int.MaxValue)
        return (int)(min + (long)((ulong)Next() * (ulong)((long)max - min) >> 32));
    }

    /// <summary>A uniformly distributed unit vector.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var a = Range(0f, MathF.PI * 2f);
            var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    /// <summary>A uniformly distributed point inside the unit ball.</summary>
    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    /// <summary>A uniformly distributed point inside the unit disc.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var a = Range(0f, MathF.PI * 2f);
            var r = MathF.Sqrt(Value);
            return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }

    private static void SeedFromLoop() => Seed(GameLoop.HasCurrent ? GameLoop.Current.Options.Seed : DefaultSeed);

    private static uint Mix(ref uint x)
    {
        x += 0x9E3779B9u;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    private static uint Next()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }
}
