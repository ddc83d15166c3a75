/*
 * Checks what happens to the player from outside its normal states: being killed and respawned,
 * being moved by SetPosition, and being switched off and on. A respawn is timed, so those tests
 * let the loop run for seconds and count the calls that reach a CountingLevel. With no level
 * present, the player goes back to where it was created.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Game.Tests.Level;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Character;

// knocked out, respawned and put somewhere by the level
public sealed partial class PlayerTests
{
    [Fact]
    public void Kill_twice_schedules_one_respawn_3_s_later_but_pushes_twice()
    {
        var level = new CountingLevel();
        var force = new Vector3(0, 0, 20);

        P.Kill(force);
        // The second call meets a player that is already dead: it still pushes the head but starts
        // no second timer. Each push is an impulse of 0.1 × 20 = 2, so together they give 4 / 2 kg
        // = 2 m/s.
        P.Kill(force);
        Steps();

        // 0.1 of the force to the head each time, a mass of 2
        Assert.Equal(2f, Head.velocity.Z, 1);
        Assert.True(P.isDead);
        Assert.Equal(PlayerAnimation.rest, P.animation);
        Loop.RunFor(2.9f);
        Assert.Equal(0, level.Respawns);
        Loop.RunFor(0.2f);
        Assert.Equal(1, level.Respawns);
        Assert.False(P.isDead);
        // Long enough for a second respawn to show, had the second Kill scheduled one.
        Loop.RunFor(4f);
        Assert.Equal(1, level.Respawns);

        // The respawn has ended the dead state, so a new Kill may schedule again.
        P.Kill(force);
        Loop.RunFor(3.1f);
        Assert.Equal(2, level.Respawns);
    }

    [Fact]
    public void Without_a_level_a_dead_player_respawns_where_it_was_created()
    {
        P.transform.Position = new Vector3(10, 3, -4);
        P.Kill(Vector3.Zero);

        Loop.RunFor(3.1f);

        Assert.Equal(PlayerAnimation.spawn, P.animation);
        Assert.True(Vector3.Distance(Start, P.transform.Position) < 0.01f, $"at {P.transform.Position}");
    }

    [Fact]
    public void SetPosition_carries_what_the_hands_hold_and_stops_the_mean_motion()
    {
        var crate = Crate("Crate", Start + new Vector3(0.5f, 0.3f, 0.4f));
        _rig.Grab.ObjectGrabbed(crate.gameObject);
        var offset = crate.position - P.transform.Position;
        var i = 0;
        // Each body gets its own mix of speeds, so that the mean is not zero and the bodies also
        // move against each other.
        foreach (var rb in _rig.Bodies)
        {
            rb.velocity = new Vector3(i % 3, 1 - (i % 2), -2 + (i % 5));
            i++;
        }

        var relative = Head.velocity - _rig.Ball.velocity;
        var target = new Vector3(-7, 2, 12);

        P.SetPosition(target);

        Assert.Equal(target, P.transform.Position);
        Assert.True(Vector3.Distance(target + offset, crate.position) < 1e-4f, $"crate at {crate.position}");
        Assert.True(P.velocity.Length() < 1e-4f, $"mean velocity {P.velocity}");
        // The same mean velocity is taken from each body, so the motion between head and ball
        // survives.
        Assert.True(Vector3.Distance(relative, Head.velocity - _rig.Ball.velocity) < 1e-4f);
    }

    [Fact]
    public void The_masses_are_doubled_once_and_the_player_joins_all_once()
    {
        Assert.Equal(17, P.rigidbodies.Length);
        // The ball's 10 plus 16 other bodies of 2 each make 42.
        Assert.Equal(42f, P.mass, 4);
        Assert.Equal(42f * 9.81f, P.weight, 3);
        Assert.Equal(10f, _rig.Ball.mass);
        Assert.All(P.rigidbodies.Skip(1), rb => Assert.Equal(2f, rb.mass));
        Assert.Equal([P], Player.all);

        _rig.Root.SetActive(false);
        Assert.Empty(Player.all);
        // Switching the player on again neither adds it to Player.all nor doubles the masses anew;
        // a repeat would make the ball 20.
        _rig.Root.SetActive(true);
        Steps();

        Assert.Empty(Player.all);
        Assert.Equal(10f, _rig.Ball.mass);
        Assert.Equal(42f, P.mass, 4);
    }
}
