/*
 * Checks when an object goes back to its base position and how that base is changed. It is sent
 * home by falling below a bottom limit, by a direct Respawn call, or by the level's respawn event,
 * and it is re-based by SaveCurrentPosition or the level's spawn point event. The tests step the
 * loop by hand, since the height check and the binding to a level happen as frames run.
 * CountingLevel exposes how many listeners each event holds, which shows what a crate is bound to.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Game.Tests.Character;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

public sealed class RespawnableTests : RigFixture
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The object stays inactive until collider, body and settings are in place, so Respawnable
    /// starts with its body present and the chosen flag set.
    /// </summary>
    private static Respawnable Crate(Vector3 position, bool respawnOnPlayerRespawn = true)
    {
        var go = new GameObject("Crate");
        go.transform.Position = position;
        go.SetActive(false);
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>();
        var r = go.AddComponent<Respawnable>();
        r.respawnOnPlayerRespawn = respawnOnPlayerRespawn;
        go.SetActive(true);
        return r;
    }

    [Fact]
    public void Created_below_the_floor_it_is_sent_back_to_its_own_place_every_frame_until_its_base_moves()
    {
        Loop.Physics.Gravity = new Vector3(0, -9.81f, 0);
        // A height of -250 is under the default limit of -200, so the base itself lies out of
        // bounds and the crate is sent back again and again. Gravity has no chance to build up
        // speed, as each return clears the velocity.
        var start = new Vector3(1, -250, 2);
        var crate = Crate(start);

        for (var i = 0; i < 30; i++)
        {
            Loop.RunFrame(Frame);
            Assert.Equal(start, crate.transform.Position);
            Assert.Equal(Vector3.Zero, crate.rigidbody!.velocity);
        }

        // Moving the crate is not enough; SaveCurrentPosition makes the new place its base. Half a
        // second of free fall covers about 1.2 units, from 10 to roughly 8.8, which is under 9.5.
        crate.transform.Position = new Vector3(1, 10, 2);
        crate.SaveCurrentPosition();
        Loop.RunFor(0.5f);

        Assert.True(crate.transform.Position.Y < 9.5f, "it fell from its new base");
    }

    [Theory]
    [InlineData(true, 0f)] // a bound 5 below: back home
    [InlineData(false, -20f)] // no bound: −200 is far below
    public void Falling_below_the_levels_bottom_bound_brings_it_home(bool withBound, float expectedY)
    {
        if (withBound)
        {
            new GameObject("Bound") { Tag = "BottomBound" }.transform.Position = new Vector3(0, -5, 0);
        }

        var crate = Crate(Vector3.Zero);
        // There is no gravity in this test, so the speed stays at 20 down. The crate passes -5
        // after a quarter of a second and is put back at 0 with no velocity; without the bound it
        // simply reaches -20 after one second.
        crate.rigidbody!.velocity = new Vector3(0, -20, 0);

        Loop.RunFor(1f);

        Assert.Equal(expectedY, crate.transform.Position.Y, 1);
        Assert.Equal(withBound ? Vector3.Zero : new Vector3(0, -20, 0), crate.rigidbody.velocity);
    }

    [Fact]
    public void Respawn_stops_every_body_of_the_object_but_leaves_the_spin()
    {
        var crate = Crate(new Vector3(0, 3, 0));
        var lid = new GameObject("Lid");
        lid.transform.SetParent(crate.transform, false);
        // The lid is a child with a body of its own, which Respawn has to stop along with the
        // crate's.
        lid.transform.LocalPosition = new Vector3(0, 1, 0);
        lid.AddComponent<BoxCollider>();
        var lidBody = lid.AddComponent<Rigidbody>();
        var rotation = crate.transform.Rotation;
        Loop.RunFrame(Frame);
        crate.rigidbody!.velocity = new Vector3(4, 0, 1);
        crate.rigidbody.angularVelocity = new Vector3(0, 3, 0);
        lidBody.velocity = new Vector3(0, 2, 0);
        crate.transform.Position = new Vector3(7, 8, 9);
        crate.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);

        crate.Respawn();

        // Position and rotation go back to those the crate had when it was created, as nothing has
        // re-based it since.
        Assert.Equal(new Vector3(0, 3, 0), crate.transform.Position);
        Assert.Equal(rotation, crate.transform.Rotation);
        Assert.Equal(Vector3.Zero, crate.rigidbody.velocity);
        Assert.Equal(Vector3.Zero, lidBody.velocity);
        Assert.Equal(new Vector3(0, 3, 0), crate.rigidbody.angularVelocity);
    }

    [Fact]
    public void A_crate_disabled_and_enabled_again_is_still_re_based_but_no_longer_sent_back()
    {
        var level = new CountingLevel();
        var crate = Crate(Vector3.Zero);
        Loop.RunFrame(Frame);
        Assert.True(crate.binded);

        crate.transform.Position = new Vector3(3, 0, 0);
        level.OnPlayerRespawn.Invoke();
        Assert.Equal(Vector3.Zero, crate.transform.Position);

        // Switching off drops the listener for player respawns but keeps the one for spawn point
        // updates, and switching on again does not restore the first. The counts of 0 and 1 at the
        // end show this.
        crate.gameObject.SetActive(false);
        crate.gameObject.SetActive(true);
        Loop.RunFor(0.1f);
        crate.transform.Position = new Vector3(3, 0, 0);
        level.OnPlayerRespawn.Invoke();
        Assert.Equal(new Vector3(3, 0, 0), crate.transform.Position);

        // The update takes the place where the crate now stands, x = 3, as its new base, without
        // moving it.
        level.OnSpawnPointUpdate.Invoke();
        Assert.Equal(new Vector3(3, 0, 0), crate.basePosition);
        Assert.Equal(0, level.OnPlayerRespawn.Count);
        Assert.Equal(1, level.OnSpawnPointUpdate.Count);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_crate_binds_to_a_level_that_comes_later_unless_it_stays_out_of_respawns(bool respawnOnPlayerRespawn, int bound)
    {
        var crate = Crate(Vector3.Zero, respawnOnPlayerRespawn);
        // The crate first runs for a while with no level to bind to. It has to keep looking,
        // because one frame after the level appears it must hold both listeners, or neither when
        // it stays out of respawns.
        Loop.RunFor(0.2f);
        var level = new CountingLevel();
        Loop.RunFrame(Frame);

        Assert.Equal(respawnOnPlayerRespawn, crate.binded);
        Assert.Equal(bound, level.OnPlayerRespawn.Count);
        Assert.Equal(bound, level.OnSpawnPointUpdate.Count);
    }
}
