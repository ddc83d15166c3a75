using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Rendering;

namespace Ragwork.World;

/// <summary>
/// A machine that hums and smokes while running and, when allowed, overloads and shuts down:
/// from half its overload time it rocks along its forward axis, harder as the time runs out; at
/// the full time it puffs a cloud, plays its clip and stops. A <see cref="timeToOverload"/> of 0 or
/// less means it never overloads (nor rocks).
/// </summary>
public sealed class Generator : Behaviour
{
    public bool isOn;

    /// <summary>Running time, s, after which it overloads; ≤ 0: never.</summary>
    public float timeToOverload;

    /// <summary>Running time gathered while overloading was allowed, s; kept while off, cleared by an overload.</summary>
    public float overload;

    public bool canOverload;
    public ParticleEmitter? smoke;

    /// <summary>The smoke's emission rate as built, particles/s.</summary>
    public float emission;

    public AudioClip? overloadClip;
    public ParticleEmitter? smokeCloud;

    /// <summary>World position when started: the rest position of the rocking.</summary>
    public Vector3 position;

    /// <summary>Rocking phase.</summary>
    public float shake;

    private AudioSource? _audioSource;
    private bool _started;

    private AudioSource? Source => _audioSource ??= GetComponent<AudioSource>();

    protected override void Start()
    {
        _started = true;
        if (!isOn)
        {
            smoke?.Stop();
        }

        emission = smoke?.emissionRate ?? 0f;
        position = transform.Position;
        if (timeToOverload <= 0f && canOverload)
        {
            Log.Warning($"[Generator] {name}: overload time {timeToOverload} s, so it never overloads");
        }
    }

    public void SetIsOn(bool on)
    {
        if (on && !isOn)
        {
            OnOn();
        }
        else if (!on && isOn)
        {
            OnOff();
        }

        isOn = on;
    }

    public void SetCanOverload(bool value) => canOverload = value;

    public void OnOn()
    {
        if (smoke is not null)
        {
            if (!smoke.isEmitting)
            {
                smoke.Play();
            }

            // before the start the authored rate is still on the emitter
            smoke.emissionRate = _started ? emission : smoke.emissionRate;
        }

        Source?.Play();
    }

    public void OnOff()
    {
        Source?.Stop();
        if (smoke is not null)
        {
            smoke.emissionRate = 0f;
        }
    }

    public void OnOverload()
    {
        transform.Position = position;

        // stopping the hum stops every sound of the source, so the bang goes after it
        if (isOn)
        {
            OnOff();
        }

        if (overloadClip is not null)
        {
            Source?.PlayOneShot(overloadClip);
        }

        overload = 0f;
        shake = 0f;
        smokeCloud?.Play();
        isOn = false;
    }

    protected override void Update()
    {
        if (!isOn)
        {
            return;
        }

        var k = Time.DeltaTime;
        if (canOverload)
        {
            overload += k;
        }

        if (timeToOverload <= 0f)
        {
            return;
        }

        // overloading first: at a ≥ 1 the rocking's range 1 − a is gone
        var a = overload / timeToOverload;
        if (a >= 1f)
        {
            OnOverload();
            return;
        }

        if (a <= 0.5f)
        {
            return;
        }

        shake += overload * k;
        var b = (0.5f * a) - PingPong(shake, 1f - a);
        transform.Position = position + (transform.Forward * (b * 0.2f));
    }

    /// <summary>s bounced back and forth within 0..length.</summary>
    internal static float PingPong(float s, float length)
    {
        var period = 2f * length;
        var p = s - (period * MathF.Floor(s / period));
        return p <= length ? p : period - p;
    }
}
