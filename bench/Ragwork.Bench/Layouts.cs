using System.Numerics;

namespace Ragwork.Bench;

/// <summary>Poses shared by the engine and raw builds, so both step the very same bodies.</summary>
internal static class Layouts
{
    public const float StepDt = 0.02f;
    public const int WarmSteps = 100;

    public static readonly Vector3 GroundPosition = new(0, -0.5f, 0);
    public static readonly Vector3 GroundSize = new(60, 1, 60);

    public const float PileBoxSize = 0.5f;
    public const float PileBoxMass = 1f;

    /// <summary>
    /// 200 boxes on a 10×20 grid: 50 stacks of 4 at 0.6 m spacing. Levels start 0.9 m apart and
    /// each stack starts at its own height, so boxes keep landing and knocking each other for
    /// about two seconds and the pile is still awake and in contact after the warm-up.
    /// </summary>
    public static List<(Vector3 Position, Quaternion Rotation)> Pile()
    {
        var list = new List<(Vector3, Quaternion)>(200);
        for (var i = 0; i < 10; i++)
        {
            for (var j = 0; j < 20; j++)
            {
                var stack = j % 5;
                var level = j / 5;
                var stagger = ((i * 7) + (stack * 3)) % 5 * 0.35f;
                var pos = new Vector3((i - 4.5f) * 0.6f, 0.25f + (level * 0.9f) + stagger, (stack - 2f) * 0.6f);
                var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ((i + j) % 7) * 0.2f);
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, level * 0.08f);
                list.Add((pos, Quaternion.Normalize(yaw * tilt)));
            }
        }

        return list;
    }
}
