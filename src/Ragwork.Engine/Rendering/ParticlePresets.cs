namespace Ragwork.Engine.Rendering;

/// <summary>Ready-made particle looks; each sets up an emitter and returns it.</summary>
public static class ParticlePresets
{
    /// <summary>Soft grey puffs that rise slowly, swell and fade (a chimney, a smouldering fire).</summary>
    public static ParticleEmitter Smoke(ParticleEmitter e)
    {
        e.blend = ParticleBlend.Alpha;
        e.shape = ParticleShape.Cone;
        e.shapeRadius = 0.12f;
        e.coneAngle = 12f;
        e.emissionRate = 5f;
        e.bursts = [];
        e.looping = true;
        e.duration = 5f;
        e.startLifetime = 3.5f;
        e.randomness = 0.25f;
        e.startSpeed = 0.7f;
        e.startSize = 0.3f;
        e.endSize = 1.3f;
        e.startColor = new Color(0.55f, 0.55f, 0.58f, 0.55f);
        e.endColor = new Color(0.72f, 0.72f, 0.75f, 0f);
        e.gravityModifier = -0.03f;
        e.drag = 0.35f;
        e.rotationSpeed = 40f;
        e.maxParticles = 48;
        return e;
    }

    /// <summary>Short-lived hot sparks that spray up, fall and cool from yellow to red.</summary>
    public static ParticleEmitter Sparks(ParticleEmitter e)
    {
        e.blend = ParticleBlend.Additive;
        e.shape = ParticleShape.Cone;
        e.shapeRadius = 0.05f;
        e.coneAngle = 30f;
        e.emissionRate = 25f;
        e.bursts = [];
        e.looping = true;
        e.duration = 2f;
        e.startLifetime = 0.7f;
        e.randomness = 0.4f;
        e.startSpeed = 3.5f;
        e.startSize = 0.09f;
        e.endSize = 0.03f;
        e.startColor = new Color(1f, 0.85f, 0.45f, 1f);
        e.endColor = new Color(1f, 0.3f, 0.05f, 0f);
        e.gravityModifier = 0.8f;
        e.drag = 0.6f;
        e.rotationSpeed = 0f;
        e.maxParticles = 96;
        return e;
    }

    /// <summary>One puff of pale dust in every direction that slows and fades (a landing, a pickup).</summary>
    public static ParticleEmitter Burst(ParticleEmitter e)
    {
        e.blend = ParticleBlend.Alpha;
        e.shape = ParticleShape.Point;
        e.shapeRadius = 0f;
        e.emissionRate = 0f;
        e.bursts = [new ParticleBurst(0f, 24)];
        e.looping = false;
        e.duration = 1f;
        e.startLifetime = 0.9f;
        e.randomness = 0.3f;
        e.startSpeed = 2.5f;
        e.startSize = 0.28f;
        e.endSize = 0.6f;
        e.startColor = new Color(1f, 0.95f, 0.85f, 0.8f);
        e.endColor = new Color(1f, 0.92f, 0.8f, 0f);
        e.gravityModifier = 0.15f;
        e.drag = 3f;
        e.rotationSpeed = 90f;
        e.maxParticles = 32;
        return e;
    }
}
