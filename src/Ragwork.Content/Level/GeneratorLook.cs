using System.Numerics;
using Ragwork.Content.Art;
using Ragwork.Engine;
using Ragwork.Engine.Rendering;
using Ragwork.World;

namespace Ragwork.Content.Level;

/// <summary>
/// Shows a generator's state at a glance: its fan spins up while it runs; its lamp glows green
/// while running, flashes amber faster and faster while it rocks toward an overload, and stays
/// red after an overload until it runs again; off, the lamp is dark.
/// </summary>
public sealed class GeneratorLook : Behaviour
{
    /// <summary>Fan speed while running, degrees/s.</summary>
    public const float FanSpeed = 900f;

    public Generator? generator;
    public Material? lamp;
    public Transform? fan;

    private float _fanSpeed;
    private float _fanAngle;
    private float _lastOverload;
    private bool _wasOn;
    private float _clock;

    /// <summary>It overloaded and has not run since.</summary>
    public bool overloaded { get; private set; }

    /// <summary>The lamp's colour now (linear, as emitted).</summary>
    public Color LampColor { get; private set; }

    protected override void Update()
    {
        if (generator is null)
        {
            return;
        }

        var g = generator;
        var k = Time.DeltaTime;
        _clock += k;

        // an overload clears the gathered time in the frame it stops the generator
        if (_wasOn && !g.isOn && g.overload == 0f && g.timeToOverload > 0f && _lastOverload >= 0.9f * g.timeToOverload)
        {
            overloaded = true;
        }

        if (g.isOn)
        {
            overloaded = false;
        }

        _wasOn = g.isOn;
        _lastOverload = g.overload;

        _fanSpeed += ((g.isOn ? FanSpeed : 0f) - _fanSpeed) * Math.Clamp(1.5f * k, 0f, 1f);
        _fanAngle = (_fanAngle + (_fanSpeed * k)) % 360f;
        if (fan is not null)
        {
            // spun about the disc's own axis, then stood up to face the front
            fan.LocalRotation = Upright * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _fanAngle * EulerMath.Deg2Rad);
        }

        LampColor = Lamp(g);
        lamp?.SetColor(Material.EmissionColorProperty, LampColor);
    }

    private Color Lamp(Generator g)
    {
        if (overloaded)
        {
            return Red;
        }

        if (!g.isOn)
        {
            return Color.Black;
        }

        var a = g.timeToOverload > 0f ? g.overload / g.timeToOverload : 0f;
        if (a <= 0.5f)
        {
            return Green;
        }

        // 2 flashes a second at half time, 8 at the end
        var rate = 2f + (12f * (a - 0.5f));
        return (_clock * rate) % 1f < 0.5f ? Amber : Amber * 0.15f;
    }

    private static readonly Quaternion Upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    // signal colours, brighter than anything lit: the screen's tone curve keeps them saturated only
    // when the other channels stay low
    internal static readonly Color Green = ColorSpace.FromHex(0x2EE86A) * 2.5f;
    internal static readonly Color Amber = ColorSpace.FromHex(0xFFA21C) * 2f;
    internal static readonly Color Red = Palette.Red * 2f;
}
