using System.Numerics;

namespace Ragwork.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light from far away (the sun), along the transform's forward.</summary>
    Directional,
}

public enum LightShadows
{
    None,

    /// <summary>Shadows with crisp edges.</summary>
    Hard,

    /// <summary>Shadows with soft, filtered edges.</summary>
    Soft,
}

/// <summary>
/// A directional light: it shines along its transform's forward. The window lights the scene
/// with the first enabled one (and its shadows) on top of the ambient light.
/// </summary>
public sealed class Light : Behaviour
{
    private RenderWorld? _world;
    private float _shadowStrength = 1f;

    public LightType type { get; set; } = LightType.Directional;

    /// <summary>Linear colour of the light.</summary>
    public Color color { get; set; } = Color.White;

    public float intensity { get; set; } = 1f;

    public LightShadows shadows { get; set; } = LightShadows.Soft;

    /// <summary>How dark shadows are: 0 none, 1 only ambient light left.</summary>
    public float shadowStrength
    {
        get => _shadowStrength;
        set => _shadowStrength = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Depth offset against shadow acne, in shadow-map texels.</summary>
    public float shadowBias { get; set; } = 1f;

    /// <summary>Offset of the shadow lookup along the surface normal, in shadow-map texels.</summary>
    public float shadowNormalBias { get; set; } = 1.5f;

    /// <summary>The direction the light travels (world, unit length).</summary>
    public Vector3 direction => transform.Forward;

    /// <summary>The first enabled directional light of the current loop, or null.</summary>
    public static Light? sun => Sun(RenderWorld.Current);

    /// <summary>The first enabled directional light of the world, or null (the one a window lights and shadows with).</summary>
    public static Light? Sun(RenderWorld world)
    {
        foreach (var l in world.Lights)
        {
            if (l.type == LightType.Directional)
            {
                return l;
            }
        }

        return null;
    }

    protected internal override void OnEnable()
    {
        _world = RenderWorld.Of(gameObject.Loop);
        RenderWorld.Add(_world.Lights, this);
    }

    protected internal override void OnDisable() => _world?.Lights.Remove(this);

    protected internal override void OnCloned(Component original) => _world = null;
}
