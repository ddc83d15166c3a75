/*
 * Checks how a GroundController gathers the things a character stands on and passes pushes down to
 * them. Each test reports contacts through ObjectEnter, which fills groundObjects and
 * groundRigids, and then reads the ground speed, asks about standing or calls DistributeForce.
 * Contacts last until PostFixedUpdate empties them, so they have to be entered before anything is
 * asked. A push needs a physics step before it can be read as velocity.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;

namespace Ragwork.Game.Tests.Character;

public sealed class GroundControllerTests : RigFixture
{
    private const float Dt = 0.02f;

    private readonly GroundController _ground;

    public GroundControllerTests() => _ground = new GameObject("Character").AddComponent<GroundController>();

    private static Rigidbody Moving(string name, Vector3 velocity, float mass = 1f)
    {
        var rb = Box(name, new Vector3(0, 5, name.Length * 3), mass);
        rb.velocity = velocity;
        return rb;
    }

    [Fact]
    public void The_ground_speed_takes_the_fastest_motion_axis_by_axis()
    {
        _ground.ObjectEnter(Moving("Cart", new Vector3(3, 0, -1)).gameObject);
        _ground.ObjectEnter(Moving("Boat", new Vector3(-4, 0, 0.5f)).gameObject);

        // The value furthest from zero wins on each axis and keeps its sign: x takes -4 over 3 and
        // z takes -1 over 0.5. The result can therefore mix two bodies and match neither.
        Assert.Equal(new Vector3(-4, 0, -1), _ground.groundSpeed);
    }

    [Fact]
    public void On_static_ground_the_bodies_are_empty_entries_nothing_moves_and_nothing_is_pushed()
    {
        var floor = Ground().gameObject;
        _ground.ObjectEnter(floor);
        // Entering the same floor again adds no second entry. The floor has no Rigidbody, so its
        // place in groundRigids is held by a null.
        _ground.ObjectEnter(floor);

        Assert.True(_ground.onGround);
        Assert.Equal([floor], _ground.groundObjects);
        Assert.Equal([null], _ground.groundRigids);
        Assert.Equal(Vector3.Zero, _ground.groundSpeed);
        var forces = ForcesDuring(() => _ground.DistributeForce(new Vector3(0, -500, 0), Vector3.Zero));
        Assert.Empty(forces);
    }

    [Fact]
    public void A_push_gives_each_ground_entry_its_share_empty_entries_included()
    {
        var boat = Box("Boat", new Vector3(0, 5, 0), 1f);
        var bow = new GameObject("Bow");
        bow.transform.SetParent(boat.transform, false);
        var stern = new GameObject("Stern");
        stern.transform.SetParent(boat.transform, false);
        var floor = Ground().gameObject;

        // both feet on the boat, the ball on the floor: the boat takes two of three shares
        _ground.ObjectEnter(bow);
        _ground.ObjectEnter(stern);
        _ground.ObjectEnter(floor);
        Assert.Equal([boat, boat, null], _ground.groundRigids);

        // The null entry counts in the division and its share is lost, not handed on. The boat
        // thus gets 10 of the 15 N and reaches 0.2 m/s; dividing among bodies only would give 0.3.
        _ground.DistributeForce(new Vector3(0, 0, 15), boat.worldCenterOfMass);
        Steps();

        // two 5 N shares on the 1 kg boat for one step
        Assert.Equal(10f * Dt, boat.velocity.Z, 4);
    }

    /// <summary>
    /// The cap of 10 × mass / 0.02 s means one share can add at most 10 m/s in a step, whatever the
    /// mass. For 50 kg the cap is 25000 N, so 600 N passes uncut and gives 600 / 50 = 12 m/s².
    /// </summary>
    [Theory]
    [InlineData(2f, 10000f, 500f)] // capped at 10 × mass / step: 1000 N
    [InlineData(2f, 600f, 300f)]
    [InlineData(0.5f, 10000f, 500f)] // 250 N
    [InlineData(50f, 600f, 12f)] // a heavy body takes the same push more slowly
    public void A_share_pushes_as_a_force_cut_to_10_times_the_mass_per_step(float mass, float force, float acceleration)
    {
        var cart = Box("Cart", new Vector3(0, 5, 0), mass);
        _ground.ObjectEnter(cart.gameObject);

        // Pushing at the centre of mass causes no spin, so the whole push can be read from the
        // linear velocity.
        _ground.DistributeForce(new Vector3(force, 0, 0), cart.worldCenterOfMass);
        Steps();

        Assert.Equal(acceleration * Dt, cart.velocity.X, 3);
    }

    [Fact]
    public void Standing_on_a_part_counts_as_standing_on_what_it_belongs_to()
    {
        var boat = new GameObject("Boat");
        var deck = new GameObject("Deck");
        deck.transform.SetParent(boat.transform);
        var other = new GameObject("Other");

        _ground.ObjectEnter(deck);

        Assert.True(_ground.IsStanding(deck));
        Assert.True(_ground.IsStanding(boat));
        Assert.False(_ground.IsStanding(other));
        Assert.True(GroundController.IsStandingAny(boat));

        // The end of the step clears the contacts, so standing has to be reported anew in the next
        // step.
        _ground.PostFixedUpdate();
        Assert.False(_ground.onGround);
        Assert.Empty(_ground.groundRigids);
        Assert.False(_ground.IsStanding(boat));
    }
}
