namespace Ragwork.Engine.Rendering;

/// <summary>
/// The look of the current loop's world: ambient light, fog and sky colours. Each loop starts
/// from the defaults below (a soft daylight). Colours are linear.
/// </summary>
public static class RenderSettings
{
    private static RenderSettingsState S => RenderWorld.Current.Settings;

    /// <summary>Ambient light from above (the sky side of the hemisphere).</summary>
    public static Color ambientLight
    {
        get => S.AmbientSky;
        set => S.AmbientSky = value;
    }

    /// <summary>Same as <see cref="ambientLight"/>.</summary>
    public static Color ambientSkyColor
    {
        get => S.AmbientSky;
        set => S.AmbientSky = value;
    }

    /// <summary>Ambient light from below (bounced off the ground).</summary>
    public static Color ambientGroundColor
    {
        get => S.AmbientGround;
        set => S.AmbientGround = value;
    }

    /// <summary>Multiplies both ambient colours.</summary>
    public static float ambientIntensity
    {
        get => S.AmbientIntensity;
        set => S.AmbientIntensity = MathF.Max(0f, value);
    }

    public static bool fog
    {
        get => S.Fog;
        set => S.Fog = value;
    }

    public static Color fogColor
    {
        get => S.FogColor;
        set => S.FogColor = value;
    }

    /// <summary>Distance from the camera in metres where fog begins.</summary>
    public static float fogStartDistance
    {
        get => S.FogStart;
        set => S.FogStart = MathF.Max(0f, value);
    }

    /// <summary>Distance in metres where fog hides everything.</summary>
    public static float fogEndDistance
    {
        get => S.FogEnd;
        set => S.FogEnd = MathF.Max(0f, value);
    }

    public static Color skyTopColor
    {
        get => S.SkyTop;
        set => S.SkyTop = value;
    }

    public static Color skyHorizonColor
    {
        get => S.SkyHorizon;
        set => S.SkyHorizon = value;
    }

    public static Color skyBottomColor
    {
        get => S.SkyBottom;
        set => S.SkyBottom = value;
    }

    /// <summary>How far from the camera (m) shadows are drawn; nearer means sharper.</summary>
    public static float shadowDistance
    {
        get => S.ShadowDistance;
        set => S.ShadowDistance = Math.Clamp(value, 1f, 500f);
    }
}

/// <summary>One loop's render settings as the window reads them (see <see cref="RenderSettings"/>, which sets them). Colours are linear, distances in metres.</summary>
public sealed class RenderSettingsState
{
    public Color AmbientSky { get; internal set; } = new(0.42f, 0.48f, 0.58f);
    public Color AmbientGround { get; internal set; } = new(0.25f, 0.22f, 0.2f);
    public float AmbientIntensity { get; internal set; } = 1f;
    public bool Fog { get; internal set; }
    public Color FogColor { get; internal set; } = new(0.7f, 0.75f, 0.8f);
    public float FogStart { get; internal set; } = 20f;
    public float FogEnd { get; internal set; } = 120f;
    public Color SkyTop { get; internal set; } = new(0.25f, 0.45f, 0.75f);
    public Color SkyHorizon { get; internal set; } = new(0.75f, 0.8f, 0.85f);
    public Color SkyBottom { get; internal set; } = new(0.3f, 0.3f, 0.32f);
    public float ShadowDistance { get; internal set; } = 30f;
}
