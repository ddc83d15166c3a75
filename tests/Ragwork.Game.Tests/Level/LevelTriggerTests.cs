/*
 * Drives bodies into trigger volumes and checks what each trigger does to them. Slab and Volume
 * build the surfaces and zones, Crate and TestRig supply what moves, and Steps advances the
 * physics until contact has had time to happen. Bodies keep their starting velocity because the
 * fixture has no gravity, so distances and speeds decide who arrives. Tests that respawn the
 * player need a CountingLevel, which gives the spawn point and counts the respawns that pass
 * through it.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Game.Tests.Character;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

/// <summary>The seven level triggers, met by a bare character rig and loose boxes drifting without gravity.</summary>
public sealed class LevelTriggerTests : LevelFixture
{
    private static BoxCollider Slab(string name, Vector3 centre, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.Position = centre;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Names the object after the component type and adds the component once the collider has
    /// become a trigger.
    /// </summary>
    private static T Volume<T>(Vector3 centre, Vector3 size) where T : Component, new() =>
        Slab(typeof(T).Name, centre, size, trigger: true).gameObject.AddComponent<T>();

    /// <summary>A respawnable box at its base, drifting at the velocity.</summary>
    private static Respawnable Crate(Vector3 at, Vector3 velocity)
    {
        // The Respawnable is added while the box still stands at its starting place, and the
        // velocity is set last, so the box leaves from the base it should return to.
        var rb = Box("Crate", at, 1f);
        rb.transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        var r = rb.gameObject.AddComponent<Respawnable>();
        rb.velocity = velocity;
        return r;
    }

    private static Transform SpawnPoint(Vector3 at)
    {
        var t = new GameObject("Spawn").transform;
        t.Position = at;
        return t;
    }

    // the surface's outward normal and where the rig starts: the push leads out of the surface
    [Theory]
    [InlineData(0f, 1f, 0f)] // lava below: up out of it
    [InlineData(-1f, 0f, 0f)] // a burning wall to the right: back to the left
    [InlineData(0f, 0f, 1f)]
    public void Touching_a_killing_surface_kills_the_player_and_knocks_it_away_from_the_surface(float nx, float ny, float nz)
    {
        var outward = new Vector3(nx, ny, nz);
        // The centre lies 1.5 behind the origin and the box reaches 1 from its centre, so its face
        // is 0.5 from the rig. For an outward normal of (0, 1, 0) the top of the lava is at y =
        // -0.5 and the rig moves down at 3.
        var lava = Slab("Lava", -outward * 1.5f, new Vector3(2, 2, 2)).gameObject.AddComponent<KillOnTrigger>();
        var rig = TestRig.Build(Vector3.Zero);
        rig.SetAllVelocities(-outward * 3f);
        Steps();

        var head = rig.Ragdoll.partHead.rigidbody!;
        var steps = 0;
        // Stops at the first step on which the player is dead, or after 50 steps, so that a miss
        // ends in the assertion below and not in an endless loop.
        while (!rig.Player.isDead && steps++ < 50)
        {
            Steps();
        }

        Assert.True(rig.Player.isDead, "the rig reached the lava");
        // Gives the kick two steps to show in the head's velocity.
        Steps(2);

        // the kick dwarfs the 3 m/s the rig came in with
        Assert.True(Vector3.Dot(head.velocity, outward) > 5f, $"head at {head.velocity} for a surface facing {outward}");
        Assert.Equal(5f, lava.forceMultipier);
    }

    [Fact]
    public void A_killing_surface_ignores_what_is_not_the_player()
    {
        Slab("Lava", new Vector3(0, -1.5f, 0), new Vector3(2, 2, 2)).gameObject.AddComponent<KillOnTrigger>();
        // The rig exists but stands 10 units off, so a death could come only from the box touching
        // the surface.
        var rig = TestRig.Build(new Vector3(10, 0, 0));
        var crate = Box("Crate", Vector3.Zero);
        crate.velocity = new Vector3(0, -3, 0);

        Steps(40);

        Assert.False(rig.Player.isDead);
    }

    [Theory]
    [InlineData(false)] // walked into: the ball leads
    [InlineData(true)] // switched on around the body: every part enters in one step
    public void A_respawn_volume_entered_by_the_players_parts_respawns_the_player_once_through_the_level(bool around)
    {
        var level = new CountingLevel(SpawnPoint(new Vector3(0, 0, -20)));
        var rig = TestRig.Build(Vector3.Zero);
        Frames(2);

        // the level's first quest spawned it at the spawn point: bring it to the volume
        rig.Root.transform.Position = Vector3.Zero;
        if (around)
        {
            // This cube is centred on the body, so many parts enter together. The other volume
            // spans z 1.5 to 2.5, and the moving rig enters it part by part.
            Volume<RespawnOnTrigger>(Vector3.Zero, new Vector3(4, 4, 4));
        }
        else
        {
            Volume<RespawnOnTrigger>(new Vector3(0, 0, 2), new Vector3(4, 4, 1));
            rig.SetAllVelocities(new Vector3(0, 0, 4));
        }

        Steps(40);

        // the body's parts all entered, yet the player came back once, to the spawn point, whole
        Assert.Equal(1, level.Respawns);
        // The spawn point is at z = -20 and the volumes lie near 0. The limit of -15 tells them
        // apart and allows for drift after the respawn.
        Assert.True(rig.Player.transform.Position.Z < -15f, $"at {rig.Player.transform.Position}");
    }

    [Fact]
    public void A_respawn_volume_sends_a_respawnable_object_back_to_its_base()
    {
        var crate = Crate(new Vector3(0, 0, 0), new Vector3(0, 0, 3));
        Volume<RespawnOnTrigger>(new Vector3(0, 0, 2), new Vector3(4, 4, 1));

        Steps(30);

        Assert.True(crate.transform.Position.Z < 1f, $"at {crate.transform.Position}");
        // With no gravity or friction in its way, a crate that never met the volume would still be
        // moving at 3. Zero velocity therefore shows that it was sent back, not merely that it is
        // near its base.
        Assert.Equal(Vector3.Zero, crate.rigidbody!.velocity);
    }

    [Fact]
    public void A_bound_sends_back_what_is_respawnable_and_the_player_by_its_ball()
    {
        var level = new CountingLevel(SpawnPoint(new Vector3(0, 0, -20)));
        var rig = TestRig.Build(new Vector3(5, 0, 0));
        var crate = Crate(Vector3.Zero, new Vector3(0, 0, 3));
        Frames(2);
        rig.Root.transform.Position = new Vector3(5, 0, 0);
        // Twelve wide around x = 2.5, the bound covers x from -3.5 to 8.5, so the crate at 0 and
        // the rig at 5 both run into it.
        Volume<RespawnBound>(new Vector3(2.5f, 0, 2), new Vector3(12, 4, 1));
        rig.SetAllVelocities(new Vector3(0, 0, 4));

        Steps(40);

        Assert.True(crate.transform.Position.Z < 1f, $"crate at {crate.transform.Position}");
        // The crate's return does not go through the level, so the count stays at the player's
        // one.
        Assert.Equal(1, level.Respawns);
    }

    [Fact]
    public void A_player_volume_fires_once_for_the_player_and_never_for_a_box()
    {
        var fired = 0;
        // The volume covers x from -10 to 10, so the rig at 0 and the box at 5 both cross it at
        // the same speed. A count of 2 or more would mean that the box, or a second body part, had
        // fired it too.
        var volume = Volume<OnPlayerTrigger>(new Vector3(0, 0, 2), new Vector3(20, 4, 1));
        volume.onTrigger.AddListener(() => fired++);
        var rig = TestRig.Build(Vector3.Zero);
        Box("Box", new Vector3(5, 0, 0)).velocity = new Vector3(0, 0, 4);
        rig.SetAllVelocities(new Vector3(0, 0, 4));

        Steps(40);

        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_no_grab_volume_blocks_a_sensor_while_it_is_inside()
    {
        var volume = Volume<ReleaseGrabTrigger>(new Vector3(0, 0, 1.5f), new Vector3(4, 4, 1));
        var rig = TestRig.Build(Vector3.Zero);
        var sensor = rig.Root.GetComponent<CollisionSensor>()!;
        rig.SetAllVelocities(new Vector3(0, 0, 2));

        var blocked = false;
        for (var i = 0; i < 100; i++)
        {
            Steps();
            // Collected over all the steps because the block lasts only while the sensor is
            // inside, and the end state alone could not show it.
            blocked |= ReferenceEquals(sensor.blockGrabTrigger, volume);
        }

        Assert.True(blocked, "blocked inside");
        Assert.Null(sensor.blockGrabTrigger);
        // The volume ends at z = 2, so the rig has passed it, and the cleared block above comes
        // from leaving.
        Assert.True(rig.Root.transform.Position.Z > 2.5f, "went through and out");
    }

    [Fact]
    public void A_grab_trigger_fires_with_its_own_object_only_while_enabled()
    {
        var fired = new List<GameObject>();
        var stone = new GameObject("Stone_0");
        var trigger = stone.AddComponent<OnGrabTrigger>();
        trigger.onGrab.AddListener(fired.Add);

        // Fired once enabled and once disabled; one entry in the list means that the second call
        // was ignored.
        trigger.Fire();
        trigger.enabled = false;
        trigger.Fire();

        Assert.Equal([stone], fired);
    }

    [Fact]
    public void A_joint_break_trigger_passes_on_the_force_that_broke_the_joint()
    {
        // Gravity is switched on here because the load on the joint is the weight: 50 times 9.81
        // is about 490, well above the break force of 200.
        Loop.Physics.Gravity = new Vector3(0, -9.81f, 0);
        var heavy = Box("Chandelier", new Vector3(0, 3, 0), mass: 50f);
        var joint = heavy.gameObject.AddComponent<ConfigurableJoint>();
        joint.SetLinearMotion(ConfigurableJointMotion.Locked);
        joint.SetAngularMotion(ConfigurableJointMotion.Locked);
        joint.breakForce = 200f;
        var forces = new List<float>();
        heavy.gameObject.AddComponent<OnJointBreakTrigger>().onBreak.AddListener(forces.Add);

        Steps(25);

        Assert.Single(forces);
        Assert.True(forces[0] > 200f, $"broke at {forces[0]}");
    }
}
