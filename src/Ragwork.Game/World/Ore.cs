using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;

namespace Ragwork.World;

/// <summary>A vein that breaks after enough hard hits.</summary>
public sealed class Ore : InteractiveTouch
{
    public Transform? effectTransform;
    public ParticleEmitter? particleSystem;
    public AudioClip?[] clips = [];
    public AudioClip?[] finishClips = [];
    public float requireForce;
    public bool isMined;
    public bool debug;

    public void FX(Collision collision) { }

    public void OnFinishEvents() { }
}
