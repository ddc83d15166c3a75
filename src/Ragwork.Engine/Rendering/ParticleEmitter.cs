using System.Numerics;

namespace Ragwork.Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the emitter's position, in every direction.</summary>
    Point,

    /// <summary>From inside a ball of <see cref="ParticleEmitter.shapeRadius"/>, outward.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleEmitter.shapeRadius"/>, within <see cref="ParticleEmitter.coneAngle"/> of the emitter's up.</summary>
    Cone,
}

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Covers by alpha (smoke, dust); drawn back to front.</summary>
    Alpha,

    /// <summary>Adds light (sparks, glows).</summary>
    Additive,
}

/// <summary>A number of particles emitted at once, at a time (s) into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;

    /// <summary>Seconds since emission.</summary>
    public float age;

    /// <summary>Seconds it lives.</summary>
    public float lifetime;

    /// <summary>Roll of the billboard in degrees, and its speed in degrees per second.</summary>
    public float rotation;
    public float angularVelocity;

    /// <summary>This particle's random size factor.</summary>
    public float sizeScale;

    /// <summary>Age over lifetime, 0..1.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Simple particles, simulated by the engine every frame (also headless) from the seeded
/// <see cref="Rand"/>: a steady rate and timed bursts over a cycle of <see cref="duration"/>
/// seconds, a start speed and lifetime (each with a random spread), size and colour blended from
/// start to end over the lifetime, gravity and drag. Particles live in a fixed pool of
/// <see cref="maxParticles"/>, so a warm emitter allocates nothing. The window draws them as
/// camera-facing sprites.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] _pool = [];
    private int _count;
    private float _time;
    private float _owed;
    private float _burstFrom;
    private bool _playing;
    private bool _emitting;
    private RenderWorld? _world;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate { get; set; } = 10f;

    /// <summary>Bursts in each cycle.</summary>
    public ParticleBurst[] bursts { get; set; } = [];

    /// <summary>Length of one cycle in seconds.</summary>
    public float duration { get; set; } = 5f;

    /// <summary>Whether cycles repeat; otherwise emission stops after one.</summary>
    public bool looping { get; set; } = true;

    /// <summary>Starts playing when enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime { get; set; } = 2f;

    /// <summary>Spread of lifetime and speed: 0.2 means ±20 %.</summary>
    public float randomness { get; set; } = 0.2f;

    /// <summary>Speed at emission, m/s.</summary>
    public float startSpeed { get; set; } = 2f;

    /// <summary>Sprite size in metres at birth and at death.</summary>
    public float startSize { get; set; } = 0.2f;

    public float endSize { get; set; } = 0.2f;

    /// <summary>Linear colour at birth and at death (alpha fades too).</summary>
    public Color startColor { get; set; } = Color.White;

    public Color endColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Multiplies the world's gravity (negative floats upward).</summary>
    public float gravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag { get; set; }

    /// <summary>Largest roll speed in degrees per second (each particle turns at a random fraction of it, either way).</summary>
    public float rotationSpeed { get; set; }

    public ParticleShape shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the sphere or of the cone's base disc, in metres.</summary>
    public float shapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float coneAngle { get; set; } = 25f;

    public ParticleBlend blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>The sprite; null for the window's soft round dot.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>Size of the pool; extra particles are not emitted.</summary>
    public int maxParticles { get; set; } = 200;

    public bool isPlaying => _playing;

    /// <summary>True while new particles are being made (playing and within the cycle).</summary>
    public bool isEmitting => _playing && _emitting;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => new(_pool, 0, _count);

    public void Play()
    {
        if (!_playing || !_emitting)
        {
            _time = 0f;
            _owed = 0f;
            _burstFrom = 0f;
        }

        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits a number of particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var origin = transform.Position;
        var rotation = transform.Rotation;
        for (var i = 0; i < count && _count < _pool.Length; i++)
        {
            Spawn(origin, rotation);
        }
    }

    /// <summary>The colour of a particle now.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.NormalizedAge);

    /// <summary>The size of a particle now, in metres.</summary>
    public float SizeOf(in Particle p)
    {
        var t = p.NormalizedAge;
        return (startSize + ((endSize - startSize) * t)) * p.sizeScale;
    }

    /// <summary>Advances emission and every particle by dt seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        EnsurePool();
        Age(dt);
        if (!_playing)
        {
            return;
        }

        if (_emitting)
        {
            EmitOver(dt);
        }

        if (!_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    private void EmitOver(float dt)
    {
        var origin = transform.Position;
        var rotation = transform.Rotation;
        var cycle = MathF.Max(0.01f, duration);
        var end = _time + dt;
        _owed += MathF.Max(0f, emissionRate) * dt;
        while (_owed >= 1f)
        {
            _owed -= 1f;
            if (_count < _pool.Length)
            {
                Spawn(origin, rotation);
            }
        }

        // bursts whose time falls in [from, end) of this cycle; a cycle that ends here carries on into the next
        while (true)
        {
            var upTo = MathF.Min(end, cycle);
            foreach (var b in bursts)
            {
                if (b.time >= _burstFrom && b.time < upTo)
                {
                    for (var i = 0; i < b.count && _count < _pool.Length; i++)
                    {
                        Spawn(origin, rotation);
                    }
                }
            }

            if (end < cycle)
            {
                _time = end;
                _burstFrom = end;
                return;
            }

            if (!looping)
            {
                _time = cycle;
                _emitting = false;
                _owed = 0f;
                return;
            }

            end -= cycle;
            _burstFrom = 0f;
        }
    }

    private void Age(float dt)
    {
        var g = (Owner?.Loop.Physics.Gravity ?? new Vector3(0, -9.81f, 0)) * gravityModifier;
        var keep = MathF.Max(0f, 1f - (drag * dt));
        for (var i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // swap the last live particle into the hole
                _pool[i] = _pool[--_count];
                continue;
            }

            p.velocity = (p.velocity + (g * dt)) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }
    }

    private void Spawn(Vector3 origin, Quaternion rotation)
    {
        Vector3 offset, dir;
        switch (shape)
        {
            case ParticleShape.Sphere:
                offset = Rand.InsideUnitSphere * shapeRadius;
                dir = offset.LengthSquared() > 1e-10f ? Vector3.Normalize(offset) : Rand.OnUnitSphere;
                break;
            case ParticleShape.Cone:
            {
                var disc = Rand.InsideUnitCircle * shapeRadius;
                offset = new Vector3(disc.X, 0f, disc.Y);
                var cosMax = MathF.Cos(Math.Clamp(coneAngle, 0f, 180f) * EulerMath.Deg2Rad);
                var cos = Rand.Range(cosMax, 1f);
                var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
                var a = Rand.Range(0f, MathF.PI * 2f);
                dir = new Vector3(sin * MathF.Cos(a), cos, sin * MathF.Sin(a));
                break;
            }

            default:
                offset = Vector3.Zero;
                dir = Rand.OnUnitSphere;
                break;
        }

        var spread = Math.Clamp(randomness, 0f, 1f);
        ref var p = ref _pool[_count++];
        p.position = origin + Vector3.Transform(offset, rotation);
        p.velocity = Vector3.Transform(dir, rotation) * (startSpeed * (1f + Rand.Range(-spread, spread)));
        p.age = 0f;
        p.lifetime = MathF.Max(0.01f, startLifetime * (1f + Rand.Range(-spread, spread)));
        p.rotation = Rand.Range(0f, 360f);
        p.angularVelocity = rotationSpeed * Rand.Range(-1f, 1f);
        p.sizeScale = 1f + Rand.Range(-spread, spread);
    }

    private void EnsurePool()
    {
        var n = Math.Max(1, maxParticles);
        if (_pool.Length != n)
        {
            var pool = new Particle[n];
            _count = Math.Min(_count, n);
            Array.Copy(_pool, pool, Math.Min(_count, _pool.Length));
            _pool = pool;
        }
    }

    protected internal override void OnEnable()
    {
        _world = RenderWorld.Of(gameObject.Loop);
        RenderWorld.Add(_world.Emitters, this);
        EnsurePool();
        if (playOnAwake && !_playing)
        {
            Play();
        }
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    protected internal override void OnDisable() => _world?.Emitters.Remove(this);

    protected internal override void OnCloned(Component original)
    {
        _pool = [];
        _count = 0;
        _playing = false;
        _emitting = false;
        _world = null;
    }
}
