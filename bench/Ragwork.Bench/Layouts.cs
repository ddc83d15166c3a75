using System.Numerics;

namespace Ragwork.Bench;

/// <summary>Poses shared by the engine and raw builds, so both step the very same bodies.</summary>
internal static class Layouts
{
    public const float StepDt = 0.02f;
    public const int WarmSteps = 100;

    /// <summary>Untimed steps after copying a world, so that the copy has found its contacts before timing.</summary>
    public const int CopySettleSteps = 5;

    public static readonly Vector3 GroundPosition = new(0, -0.5f, 0);
    public static readonly Vector3 GroundSize = new(60, 1, 60);

    public const float PileBoxSize = 0.5f;
    public const float PileBoxMass = 1f;

    /// <summary>
    /// 200 boxes on a 10×20 grid: 50 stacks of 4 at 0.6 m spacing. Levels start 0.9 m apart and
    /// each stack starts at its own height, so boxes keep landing and knocking each other for
    /// about two seconds and the pile is still awake and in contact after the warm-up.
    /// </summary>
    public static List<(Vector3 Position, Quaternion Rotation)> Pile() => Pile(10, 5);

    /// <summary>
    /// The same kind of pile with any number of stacks of 4: columns along x, rows along z, centred
    /// on the origin (10 × 5 is the 200-box pile, 50 × 10 holds 2000 boxes).
    /// </summary>
    public static List<(Vector3 Position, Quaternion Rotation)> Pile(int columns, int rows, float offsetZ = 0f)
    {
        var list = new List<(Vector3, Quaternion)>(columns * rows * 4);
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows * 4; j++)
            {
                var stack = j % rows;
                var level = j / rows;
                var stagger = ((i * 7) + (stack * 3)) % 5 * 0.35f;
                var pos = new Vector3((i - ((columns - 1) * 0.5f)) * 0.6f, 0.25f + (level * 0.9f) + stagger, ((stack - ((rows - 1) * 0.5f)) * 0.6f) + offsetZ);
                var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ((i + j) % 7) * 0.2f);
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, level * 0.08f);
                list.Add((pos, Quaternion.Normalize(yaw * tilt)));
            }
        }

        return list;
    }

    /// <summary>A pile of about the given number of boxes (a multiple of 20), five stacks deep.</summary>
    public static List<(Vector3 Position, Quaternion Rotation)> PileOf(int boxes) =>
        boxes == 2000 ? Pile(50, 10) : Pile(Math.Max(1, boxes / 20), 5, PileZ);

    /// <summary>Where the boxes beside the characters stand: their pile's near edge is 1.2 m from the first row.</summary>
    public const float PileZ = 3f;

    /// <summary>
    /// Where the characters stand: rows of four, 1.5 m apart, facing the pile; the first row is 1.8 m
    /// in front of it, so that boxes falling off its edge reach them.
    /// </summary>
    public static Vector3 CharacterSpot(int index)
    {
        var col = index % 4;
        var row = index / 4;
        return new Vector3((col - 1.5f) * 1.5f, 0f, -row * 1.5f);
    }
}
