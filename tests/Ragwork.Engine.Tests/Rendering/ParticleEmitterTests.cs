/*
 * Runs particle emitters through simulated time and checks how many particles live, how they move
 * and blend, and what the presets produce. Most tests configure an emitter through the Emitter
 * helper, advance it with Frames, and read particleCount or a snapshot of Particles. Sixty frames
 * make one second, and the expected counts and ages are worked out from that. Two tests differ:
 * one owns its loops to control the seed, the other calls Simulate directly to measure allocation.
 */
using System.Numerics;
using Ragwork.Engine.Rendering;
using Ragwork.Engine.Tests.Core;

namespace Ragwork.Engine.Tests.Rendering;

public class ParticleEmitterTests : CoreFixture
{
    /// <summary>
    /// The object stays inactive while setup runs, so settings such as playOnAwake and bursts are
    /// in place when the emitter wakes. Randomness is zeroed before setup and not after, which lets
    /// a test or a preset choose its own.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter>? setup = null)
    {
        var go = new GameObject("emitter");
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.randomness = 0f;
        setup?.Invoke(e);
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void A_steady_rate_keeps_rate_times_lifetime_particles_alive()
    {
        var e = Emitter(e =>
        {
            e.emissionRate = 20f;
            e.startLifetime = 0.5f;
        });
        Frames(60);
        // 20 per second times 0.5 s is 10 alive; one either way allows for a birth or death
        // falling on the frame boundary.
        Assert.InRange(e.particleCount, 9, 11);
        Frames(120);
        Assert.InRange(e.particleCount, 9, 11);
        Assert.All(e.Particles.ToArray(), p => Assert.InRange(p.age, 0f, 0.5f));
    }

    [Fact]
    public void Emitted_particles_die_at_the_end_of_their_lifetime()
    {
        var e = Emitter(e =>
        {
            e.playOnAwake = false;
            e.startLifetime = 0.5f;
        });
        e.Emit(7);
        Assert.Equal(7, e.particleCount);
        // 27 frames are 0.45 s, just short of the lifetime; six more make 0.55 s, just past it.
        // The gap keeps rounding of the time step from deciding the result.
        Frames(27);
        Assert.Equal(7, e.particleCount);
        Frames(6);
        Assert.Equal(0, e.particleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_stops_after_its_cycle()
    {
        var looping = Emitter(e =>
        {
            e.emissionRate = 0f;
            e.duration = 1f;
            // Nothing dies during the test with this lifetime, so the count is the sum of all
            // bursts so far.
            e.startLifetime = 100f;
            e.bursts = [new ParticleBurst(0f, 4), new ParticleBurst(0.5f, 1)];
        });
        var once = Emitter(e =>
        {
            e.emissionRate = 0f;
            e.duration = 1f;
            e.looping = false;
            e.startLifetime = 0.3f;
            e.bursts = [new ParticleBurst(0f, 6)];
        });

        Frames(1);
        Assert.Equal(4, looping.particleCount);
        Assert.Equal(6, once.particleCount);
        Frames(159);
        // After 160 frames, about 2.67 s, the bursts at 0, 1 and 2 s and at 0.5, 1.5 and 2.5 s
        // have fired: three times 4 + 1.
        Assert.Equal(3 * 5, looping.particleCount);
        Assert.Equal(0, once.particleCount);
        Assert.False(once.isPlaying);
        Assert.True(looping.isPlaying);
    }

    [Fact]
    public void The_pool_caps_the_number_of_particles()
    {
        var e = Emitter(e =>
        {
            e.maxParticles = 16;
            e.playOnAwake = false;
        });
        // Asking for more than the pool holds doesn't throw; the surplus is dropped.
        e.Emit(100);
        Assert.Equal(16, e.particleCount);
    }

    [Fact]
    public void Particles_fly_along_the_emitters_up_within_the_cone_and_fall_with_gravity()
    {
        var e = Emitter(e =>
        {
            e.playOnAwake = false;
            e.shape = ParticleShape.Cone;
            e.coneAngle = 10f;
            e.shapeRadius = 0f;
            e.startSpeed = 5f;
            // Outlives the 60 frames below, so no particle is removed and index i means the same
            // one in both snapshots.
            e.startLifetime = 10f;
        });
        // A turn of -90° about Z carries up onto +X, so particles that ignored the emitter's
        // rotation would fail the cone check.
        e.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        e.Emit(50);
        var sideways = e.transform.Up;
        Assert.True(Vector3.Distance(Vector3.UnitX, sideways) < 1e-5f);
        // A larger cosine means a smaller angle; the extra 0.01° absorbs rounding for particles at
        // the cone's rim.
        Assert.All(e.Particles.ToArray(), p =>
            Assert.True(Vector3.Dot(Vector3.Normalize(p.velocity), sideways) > MathF.Cos(10.01f * EulerMath.Deg2Rad)));

        // ToArray takes a copy, so the values from before the fall survive the simulation.
        var before = e.Particles.ToArray();
        e.gravityModifier = 1f;
        Frames(60);
        var after = e.Particles.ToArray();
        for (var i = 0; i < after.Length; i++)
        {
            // One second of gravity takes 9.81 off the vertical speed and leaves the horizontal
            // speed alone.
            Assert.Equal(before[i].velocity.Y - 9.81f, after[i].velocity.Y, 2);
            Assert.Equal(before[i].velocity.X, after[i].velocity.X, 4);
        }
    }

    [Fact]
    public void Size_and_colour_blend_from_start_to_end_over_the_lifetime()
    {
        var e = Emitter(e =>
        {
            e.playOnAwake = false;
            e.startLifetime = 1f;
            e.startSize = 1f;
            e.endSize = 3f;
            e.startColor = new Color(1, 0, 0, 1);
            e.endColor = new Color(0, 0, 1, 0);
        });
        e.Emit(1);
        // 30 frames are half the lifetime, so each value should lie midway: size 2 between 1 and
        // 3, and 0.5 for red, blue and alpha.
        Frames(30);
        var p = e.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 2);
        Assert.Equal(2f, e.SizeOf(p), 2);
        var c = e.ColorOf(p);
        Assert.Equal(0.5f, c.r, 2);
        Assert.Equal(0.5f, c.b, 2);
        Assert.Equal(0.5f, c.a, 2);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each run has its own loop, so the seed is the only difference between runs. The
        // positions are copied out before the loop is disposed on return.
        static Vector3[] Run(int seed)
        {
            using var loop = new GameLoop(new GameLoopOptions { Seed = seed });
            var go = new GameObject("sparks");
            ParticlePresets.Sparks(go.AddComponent<ParticleEmitter>());
            loop.RunFor(1.5f);
            return go.GetComponent<ParticleEmitter>()!.Particles.ToArray().Select(p => p.position).ToArray();
        }

        var a = Run(7);
        Assert.NotEmpty(a);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void A_warm_emitter_allocates_nothing_per_step()
    {
        // long enough for the pool to meet its largest crowd: random bursts reach it only now and then
        var e = Emitter(x => ParticlePresets.Sparks(x));
        for (var i = 0; i < 3000; i++)
        {
            e.Simulate(1f / 60f);
        }

        // The counter covers this thread only, which keeps work on other threads out of the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            e.Simulate(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an idle emitter, which would pass the allocation check without doing
        // anything.
        Assert.True(e.particleCount > 0);
    }

    public static TheoryData<string> Presets => ["smoke", "sparks", "burst"];

    [Theory]
    [MemberData(nameof(Presets))]
    public void Presets_make_particles_that_fade_out(string preset)
    {
        var e = Emitter(preset switch
        {
            "smoke" => x => ParticlePresets.Smoke(x),
            "sparks" => x => ParticlePresets.Sparks(x),
            _ => x => ParticlePresets.Burst(x),
        });
        Frames(20);
        Assert.True(e.particleCount > 0);
        // The end colour is nearly transparent, so a particle is almost invisible by the time it
        // is removed.
        Assert.True(e.endColor.a < 0.05f);
        Assert.All(e.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.position, e.transform.Position) < 5f));
    }

    [Fact]
    public void Smoke_rises_sparks_fall_back_and_a_burst_ends()
    {
        var smoke = Emitter(x => ParticlePresets.Smoke(x));
        var sparks = Emitter(x => ParticlePresets.Sparks(x));
        var burst = Emitter(x => ParticlePresets.Burst(x));
        Frames(120);

        // An average is used because a running emitter keeps adding young particles near its
        // origin, which haven't risen yet.
        Assert.True(smoke.Particles.ToArray().Average(p => p.position.Y) > 0.5f);
        Assert.Contains(sparks.Particles.ToArray(), p => p.velocity.Y < 0f);
        // After two seconds the burst must have finished its single cycle and also outlived its
        // last particle; isPlaying alone would not show the second.
        Assert.False(burst.isPlaying);
        Assert.Equal(0, burst.particleCount);
    }
}
