using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.World;

namespace Ragwork.Game.Tests.World;

/// <summary>A fresh loop with a pool of still water (surface y = 0, 20 × 4 × 20 m, centred on the origin) and box hulls to drop in.</summary>
public abstract class WaterFixture : IDisposable
{
    protected const float Density = 1000f;

    protected WaterFixture()
    {
        Loop = new GameLoop();
        Log.MessageLogged += Record;
        SafeForces.Applied += Count;
        var go = new GameObject("Pool");
        Pool = go.AddComponent<Water>();
        Pool.size = new Vector3(20f, 4f, 20f);
        go.AddComponent<FloatingMeshSync>();
    }

    protected GameLoop Loop { get; }

    protected Water Pool { get; }

    /// <summary>Every log line written since the test began.</summary>
    protected List<string> Lines { get; } = [];

    /// <summary>How many forces and torques the safe layer passed on, per body name.</summary>
    protected Dictionary<string, int> Applied { get; } = [];

    /// <summary>The longest force and torque the safe layer passed on.</summary>
    protected float LongestForce { get; private set; }

    protected float LongestTorque { get; private set; }

    public virtual void Dispose()
    {
        SafeForces.Applied -= Count;
        Log.MessageLogged -= Record;
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The eight corners and twelve triangles of a box centred on the origin, every face wound to
    /// face outward (or inward, turned inside out).
    /// </summary>
    protected static (Vector3[] Vertices, int[] Triangles) BoxHull(Vector3 size, bool inverted = false)
    {
        var h = size * 0.5f;
        var v = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            v[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }

        // the corners of each face, then each quad's two triangles turned to face its normal
        int[][] faces = [[0, 2, 6, 4], [1, 3, 7, 5], [0, 1, 5, 4], [2, 3, 7, 6], [0, 1, 3, 2], [4, 5, 7, 6]];
        Vector3[] normals = [-Vector3.UnitX, Vector3.UnitX, -Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitZ];
        var t = new List<int>();
        for (var f = 0; f < 6; f++)
        {
            var q = faces[f];
            foreach (var (a, b, c) in new[] { (q[0], q[1], q[2]), (q[0], q[2], q[3]) })
            {
                var front = Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), normals[f]) > 0f;
                if (front != inverted)
                {
                    t.AddRange([a, b, c]);
                }
                else
                {
                    t.AddRange([a, c, b]);
                }
            }
        }

        return (v, t.ToArray());
    }

    /// <summary>A box hull with its body and floater, bottom face level, its centre at <paramref name="position"/>.</summary>
    protected static FloatingMesh Hull(string name, Vector3 position, float mass, Vector3? size = null, bool inverted = false, Vector3? scale = null)
    {
        var s = size ?? new Vector3(2f, 0.5f, 2f);
        var go = new GameObject(name);

        // built inactive, so the collider never exists without its mesh
        go.SetActive(false);
        go.transform.Position = position;
        go.transform.LocalScale = scale ?? Vector3.One;
        var (vertices, triangles) = BoxHull(s, inverted);
        var collider = go.AddComponent<MeshCollider>();
        collider.SetMesh(vertices, triangles);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        var floater = go.AddComponent<FloatingMesh>();
        go.SetActive(true);
        return floater;
    }

    /// <summary>Metres of the middle of a box hull's bottom below the surface (the mean of its four lowest corners), so a rocking hull does not read deeper.</summary>
    protected static float Draft(FloatingMesh hull)
    {
        var m = Ragwork.Engine.Rendering.RenderMath.LocalToWorldMatrix(hull.transform);
        var heights = new List<float>();
        foreach (var v in hull.meshVertices)
        {
            heights.Add(Vector3.Transform(v, m).Y);
        }

        heights.Sort();
        return -(heights[0] + heights[1] + heights[2] + heights[3]) / 4f;
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    protected void Steps(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.RunFrame(Time.FixedDeltaTime);
        }
    }

    /// <summary>Runs the steps and gives the mean of the value sampled after each.</summary>
    protected float Mean(int n, Func<float> sample)
    {
        var sum = 0.0;
        for (var i = 0; i < n; i++)
        {
            Steps();
            sum += sample();
        }

        return (float)(sum / n);
    }

    private void Record(LogEntry entry) => Lines.Add(entry.Message);

    private void Count(AppliedForce f)
    {
        Applied[f.Body.name] = Applied.GetValueOrDefault(f.Body.name) + 1;
        if (f.Kind == AppliedForceKind.Torque)
        {
            LongestTorque = MathF.Max(LongestTorque, f.Value.Length());
        }
        else
        {
            LongestForce = MathF.Max(LongestForce, f.Value.Length());
        }
    }
}
