using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.World;

/// <summary>
/// A still, flat body of water: its surface is the horizontal plane through the object's position,
/// and it fills the box <see cref="size"/> (x width, y depth, z length, metres) hanging below that
/// plane, centred on the object horizontally. Floating meshes whose centre of mass is over the
/// region and not below its bottom take their depths from it. It is drawn as a translucent box.
/// </summary>
public sealed class Water : Behaviour
{
    public static readonly List<Water> all = [];

    static Water() => StaticState.Register(all.Clear, ResetWhen.LoopCreatedOrDisposed);

    private Vector3 _size = new(10f, 3f, 10f);

    /// <summary>The colour of the water's surface; alpha below 1, so what floats shows through.</summary>
    public Color color = new(0.18f, 0.42f, 0.58f, 0.55f);

    /// <summary>Width (x), depth (y) and length (z) of the region, metres; each at least 1 cm.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                Log.Message("[Water] invalid size " + Format.Vector(value) + " for " + name);
                return;
            }

            _size = Vector3.Max(value, new Vector3(0.01f));
            Redraw();
        }
    }

    /// <summary>World height of the surface, m.</summary>
    public float surfaceHeight => transform.Position.Y;

    /// <summary>World height of the region's bottom, m.</summary>
    public float bottomHeight => transform.Position.Y - _size.Y;

    /// <summary>Whether a world point lies over the region (inside its footprint) and not below its bottom.</summary>
    public bool Covers(Vector3 point)
    {
        var c = transform.Position;
        return MathF.Abs(point.X - c.X) <= _size.X * 0.5f
            && MathF.Abs(point.Z - c.Z) <= _size.Z * 0.5f
            && point.Y >= c.Y - _size.Y;
    }

    /// <summary>Metres of a world point below the surface; negative above it.</summary>
    public float DepthAt(Vector3 point) => surfaceHeight - point.Y;

    /// <summary>The first live water covering the point, or null: the point is dry.</summary>
    public static Water? At(Vector3 point)
    {
        for (var i = 0; i < all.Count; i++)
        {
            var w = all[i];
            if (!w.IsDestroyed && w.Covers(point))
            {
                return w;
            }
        }

        return null;
    }

    protected override void OnEnable()
    {
        if (!all.Contains(this))
        {
            all.Add(this);
        }

        Redraw();
    }

    protected override void OnDisable() => all.Remove(this);

    private void Redraw()
    {
        if (IsDestroyed)
        {
            return;
        }

        // the drawn box hangs below the surface; a child carries it so the water's own scale stays 1
        var shape = transform.Find("Surface")?.gameObject;
        if (shape is null)
        {
            shape = new GameObject("Surface");
            shape.transform.SetParent(transform, false);
            shape.AddComponent<MeshFilter>();
            var r = shape.AddComponent<MeshRenderer>();
            r.castShadows = false;
            r.sharedMaterial = new Material(color, "Water");
        }

        shape.transform.LocalPosition = new Vector3(0f, -_size.Y * 0.5f, 0f);
        shape.GetComponent<MeshFilter>()!.sharedMesh = MeshFactory.Box(_size);
        if (shape.GetComponent<MeshRenderer>() is { sharedMaterial: { } m })
        {
            m.color = color;
        }
    }
}
