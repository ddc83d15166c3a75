using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Audio;
using Ragwork.Engine.Physics;
using Ragwork.Engine.Rendering;
using Ragwork.Game.Tests.Level;
using Ragwork.World;

namespace Ragwork.Game.Tests.World.Power;

/// <summary>A level's loop (no gravity) with generators, gates and lab bars built as a level would, and time run in frames.</summary>
public abstract class PowerFixture : LevelFixture
{
    protected static readonly AudioClip Bang = AudioClip.Create("bang", new float[480]);

    /// <summary>A generator at a place, facing +x (so it rocks along x), with its smoke, cloud and hum.</summary>
    protected static Generator Gen(string name, float timeToOverload, bool canOverload, bool isOn = true, Vector3? at = null)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at ?? new Vector3(3, 0, 2), EulerMath.FromEuler(0, 90, 0));
        var smoke = new GameObject(name + "Smoke").AddComponent<ParticleEmitter>();
        smoke.emissionRate = 7f;
        var cloud = new GameObject(name + "Cloud").AddComponent<ParticleEmitter>();
        cloud.playOnAwake = false;
        cloud.looping = false;
        cloud.emissionRate = 0f;
        cloud.bursts = [new ParticleBurst(0f, 10)];
        var hum = go.AddComponent<AudioSource>();
        hum.clip = AudioClip.Create(name + "Hum", new float[4800]);
        hum.loop = true;
        hum.playOnAwake = isOn;
        var g = go.AddComponent<Generator>();
        g.isOn = isOn;
        g.timeToOverload = timeToOverload;
        g.canOverload = canOverload;
        g.smoke = smoke;
        g.smokeCloud = cloud;
        g.overloadClip = Bang;
        return g;
    }

    /// <summary>A kinematic box that slides between two positions at a speed (m/s).</summary>
    protected static GateMechanism Slider(string name, Vector3 off, Vector3 on, float speed)
    {
        var go = new GameObject(name);
        go.transform.Position = off;
        go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.2f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var g = go.AddComponent<GateMechanism>();
        g.positionTrigger = true;
        g.positionIsOff = off;
        g.positionIsOn = on;
        g.positionTransition = speed;
        return g;
    }

    /// <summary>A lab bar over the generators, its progress node a child whose z scale shows the progress.</summary>
    protected static LabProgress Lab(float timeToComplete, params Generator[] generators)
    {
        var go = new GameObject("LabBar");
        var bar = new GameObject("Progress");
        bar.transform.SetParent(go.transform, false);
        bar.transform.LocalScale = new Vector3(1, 1, 0);
        var lab = go.AddComponent<LabProgress>();
        lab.progressTransform = bar.transform;
        lab.timeToComplete = timeToComplete;
        lab.generators = generators;
        return lab;
    }

    /// <summary>Runs frames of a sixtieth until the time has passed, calling back after each with the time since the call.</summary>
    protected void Run(float seconds, Action<float>? afterFrame = null)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 1; i <= frames; i++)
        {
            Loop.RunFrame(Frame);
            afterFrame?.Invoke(i * Frame);
        }
    }
}
