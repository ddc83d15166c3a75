using System.Numerics;

namespace Ragwork.Engine.Rendering;

/// <summary>What a camera does to the screen before drawing its view.</summary>
public enum CameraClearFlags
{
    /// <summary>Paints the sky gradient of <see cref="RenderSettings"/>.</summary>
    Skybox,

    /// <summary>Fills with <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keeps the picture below and only clears depth (an overlay camera).</summary>
    Depth,

    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>
/// A view into the world, drawn full screen. It looks along its transform's forward (+z) with
/// +x on the right and +y up. Screen points are in pixels with the origin at the top left (as
/// pointers report them), z being the distance in metres along the camera's forward; viewport
/// points are the same in fractions of the screen (0..1). Cameras draw in <see cref="depth"/>
/// order, lower first. Enabled cameras register with their loop.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private RenderWorld? _world;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Nearest distance drawn, in metres.</summary>
    public float nearClipPlane
    {
        get => _near;
        set => _near = MathF.Max(0.001f, value);
    }

    /// <summary>Farthest distance drawn, in metres.</summary>
    public float farClipPlane
    {
        get => _far;
        set => _far = MathF.Max(_near + 0.01f, value);
    }

    /// <summary>A parallel projection instead of perspective.</summary>
    public bool orthographic { get; set; }

    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Draw order: lower depths draw first, later ones on top.</summary>
    public float depth { get; set; }

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>The fill colour (linear) for <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The layers this camera draws (bit n = layer n).</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Width over height of the screen.</summary>
    public float aspect => Screen.Width / (float)Math.Max(1, Screen.Height);

    public int pixelWidth => Screen.Width;

    public int pixelHeight => Screen.Height;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            var cams = RenderWorld.Current.Cameras;
            foreach (var c in cams)
            {
                if (c.CompareTag(MainCameraTag))
                {
                    return c;
                }
            }

            return cams.Count > 0 ? cams[0] : null;
        }
    }

    /// <summary>Every enabled camera in draw order.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = new List<Camera>();
            InDrawOrder(RenderWorld.Current, list);
            return [.. list];
        }
    }

    public static int allCamerasCount => RenderWorld.Current.Cameras.Count;

    /// <summary>World to this camera's space (x right, y up, z forward), in the row-vector convention.</summary>
    public Matrix4x4 worldToCameraMatrix => RenderMath.WorldToView(transform.Position, transform.Rotation);

    /// <summary>Fills the list with the world's enabled cameras by depth, ties in creation order (the order a window draws them in).</summary>
    public static void InDrawOrder(RenderWorld world, List<Camera> into)
    {
        into.Clear();
        into.AddRange(world.Cameras);

        // insertion sort: stable, and the list is tiny
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].depth > c.depth)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = c;
        }
    }

    /// <summary>Half the view's width and height at one metre (perspective) or in metres (orthographic).</summary>
    public Vector2 HalfExtents
    {
        get
        {
            var h = orthographic ? orthographicSize : MathF.Tan(_fieldOfView * 0.5f * EulerMath.Deg2Rad);
            return new Vector2(h * aspect, h);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCameraMatrix);
        var half = HalfExtents;
        float nx, ny;
        if (orthographic)
        {
            nx = p.X / half.X;
            ny = p.Y / half.Y;
        }
        else
        {
            // a point in the camera's plane has no image; keep the sign so it lands far off-screen
            var z = MathF.Abs(p.Z) < 1e-6f ? (p.Z < 0f ? -1e-6f : 1e-6f) : p.Z;
            nx = p.X / (z * half.X);
            ny = p.Y / (z * half.Y);
        }

        return new Vector3(0.5f + (0.5f * nx), 0.5f - (0.5f * ny), p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at a viewport point, z metres in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtents;
        var nx = (viewport.X * 2f) - 1f;
        var ny = 1f - (viewport.Y * 2f);
        var scale = orthographic ? 1f : viewport.Z;
        var local = new Vector3(nx * half.X * scale, ny * half.Y * scale, viewport.Z);
        return transform.Position + Vector3.Transform(local, transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var half = HalfExtents;
        var nx = (viewport.X * 2f) - 1f;
        var ny = 1f - (viewport.Y * 2f);
        var rot = transform.Rotation;
        if (orthographic)
        {
            var o = new Vector3(nx * half.X, ny * half.Y, _near);
            return new Ray(transform.Position + Vector3.Transform(o, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }

        var dir = new Vector3(nx * half.X, ny * half.Y, 1f);
        return new Ray(transform.Position + Vector3.Transform(dir * _near, rot), Vector3.Transform(dir, rot));
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0f));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    protected internal override void OnEnable()
    {
        _world = RenderWorld.Of(gameObject.Loop);
        RenderWorld.Add(_world.Cameras, this);
    }

    protected internal override void OnDisable() => _world?.Cameras.Remove(this);

    protected internal override void OnCloned(Component original) => _world = null;
}
