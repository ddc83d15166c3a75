using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.World;

namespace Ragwork.Bench;

/// <summary>
/// One floating mesh's work on one physics step (<c>FloatingMesh.ApplyForces</c>: the vertex
/// update, every triangle's hydrostatic and hydrodynamic forces, the sums applied to the body),
/// for a 2 × 0.5 × 2 m box hull of 12 triangles and the same box with each face cut into a 5 × 5
/// grid (300 triangles). The hull lies heeled and half under water while it moves and turns, so
/// the triangles are cut by the surface and every force path runs; the physics is not stepped,
/// so each operation sees the same state. ns/op is the cost of a step, B/op its allocation.
/// </summary>
[MemoryDiagnoser]
public class FloatingMeshBenchmarks
{
    private GameLoop? _loop;
    private FloatingMesh? _hull;

    [Params(12, 300)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _loop = new GameLoop();
        var water = new GameObject("Pool").AddComponent<Water>();
        water.size = new Vector3(20f, 4f, 20f);
        water.gameObject.AddComponent<FloatingMeshSync>();

        var go = new GameObject("Hull");
        go.SetActive(false);
        go.transform.Position = new Vector3(0f, 0.05f, 0f);
        go.transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0.2f);
        var (vertices, triangles) = GridBox(new Vector3(2f, 0.5f, 2f), Triangles == 12 ? 1 : 5);
        go.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 600f;
        body.neverSleep = true;
        _hull = go.AddComponent<FloatingMesh>();
        go.SetActive(true);
        _loop.RunFrame(0f);
        body.velocity = new Vector3(1f, -0.3f, 0.5f);
        body.angularVelocity = new Vector3(0.2f, 0.4f, -0.1f);
        if (_hull.triangles.Length != Triangles * 3)
        {
            throw new InvalidOperationException($"the hull has {_hull.triangles.Length / 3} triangles, not {Triangles}");
        }
    }

    /// <summary>The hull being stepped, once set up.</summary>
    internal FloatingMesh Hull => _hull!;

    [GlobalCleanup]
    public void Cleanup() => _loop?.Dispose();

    [Benchmark]
    public void Step() => _hull!.ApplyForces();

    /// <summary>A box centred on the origin, each face an n × n grid of quads, two triangles each, wound to face outward.</summary>
    internal static (Vector3[] Vertices, int[] Triangles) GridBox(Vector3 size, int n)
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        (Vector3 Normal, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (normal, u, v) in faces)
        {
            // u × v is the outward normal, so (p00, p10, p11) and (p00, p11, p01) face out
            var start = vertices.Count;
            for (var j = 0; j <= n; j++)
            {
                for (var i = 0; i <= n; i++)
                {
                    var a = ((2f * i / n) - 1f) * Vector3.Dot(h, u);
                    var b = ((2f * j / n) - 1f) * Vector3.Dot(h, v);
                    vertices.Add((normal * Vector3.Dot(h, Vector3.Abs(normal))) + (u * a) + (v * b));
                }
            }

            for (var j = 0; j < n; j++)
            {
                for (var i = 0; i < n; i++)
                {
                    int P(int x, int y) => start + (y * (n + 1)) + x;
                    triangles.AddRange([P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j), P(i + 1, j + 1), P(i, j + 1)]);
                }
            }
        }

        return ([.. vertices], [.. triangles]);
    }
}
