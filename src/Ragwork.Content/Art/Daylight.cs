using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;

namespace Ragwork.Content.Art;

/// <summary>The game's outdoor light: a warm sun with soft shadows, sky and ground ambient, the sky gradient and matching haze.</summary>
public static class Daylight
{
    /// <summary>Adds the sun (its angles in degrees) and sets the scene's ambient, sky and fog.</summary>
    public static Light Apply(Vector3 sunAngles, float intensity, float fogStart, float fogEnd, float shadowDistance, float ambient = 0.85f)
    {
        var sun = new GameObject("Sun");
        sun.transform.EulerAngles = sunAngles;
        var light = sun.AddComponent<Light>();
        light.color = Palette.Sunlight;
        light.intensity = intensity;
        light.shadows = LightShadows.Soft;
        light.shadowStrength = 0.85f;

        RenderSettings.ambientSkyColor = Palette.AmbientSky * ambient;
        RenderSettings.ambientGroundColor = Palette.AmbientGround * (ambient * 0.82f);
        RenderSettings.ambientIntensity = 1f;
        RenderSettings.skyTopColor = Palette.SkyTop;
        RenderSettings.skyHorizonColor = Palette.SkyHorizon;
        RenderSettings.skyBottomColor = Palette.SkyBottom;
        RenderSettings.fog = true;
        RenderSettings.fogColor = Palette.Fog;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.shadowDistance = shadowDistance;
        return light;
    }
}
