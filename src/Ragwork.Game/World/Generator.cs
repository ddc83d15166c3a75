using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Rendering;

namespace Ragwork.World;

/// <summary>A machine that hums and smokes while running and, when allowed, overloads and shuts down.</summary>
public sealed class Generator : Behaviour
{
    public bool isOn;
    public float timeToOverload;
    public float overload;
    public bool canOverload;
    public ParticleEmitter? smoke;
    public float emission;
    public AudioClip? overloadClip;
    public ParticleEmitter? smokeCloud;
    public Vector3 position;
    public float shake;

    public void SetIsOn(bool on) { }

    public void SetCanOverload(bool value) { }

    public void OnOn() { }

    public void OnOff() { }

    public void OnOverload() { }
}
