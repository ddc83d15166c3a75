using System.Numerics;

namespace Ragwork.Content.Tests;

/// <summary>A report's positions ([x, y, z] in world metres) read as vectors.</summary>
internal static class ReportVectors
{
    public static Vector3 Vec(this float[] p) => new(p[0], p[1], p[2]);
}
