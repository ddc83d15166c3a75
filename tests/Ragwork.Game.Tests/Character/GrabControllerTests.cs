/*
 * Checks the bookkeeping of a GrabController by reporting grabs and releases to it directly, with
 * no hand sensor involved. The constructor builds one holder for each test. A test then calls
 * ObjectGrabbed once per hand and reads back the list grabbedObjects, the static map
 * grabStartPositions and the grabbedByHuman mark on a held Player. Tests that push call
 * DistributeForce and then Steps, because a force shows up as velocity only after a physics step.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Game.Tests.Level;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Character;

public sealed class GrabControllerTests : RigFixture
{
    private const float Dt = 0.02f;

    private readonly GrabController _hands;
    private readonly Player _holder;

    public GrabControllerTests()
    {
        var root = new GameObject("Holder");
        // The holder stays inactive until both components are on it, so that neither starts up
        // while the other is still absent.
        root.SetActive(false);
        _hands = root.AddComponent<GrabController>();
        _holder = root.AddComponent<Player>();
        root.SetActive(true);
    }

    /// <summary>Another character (a bare player) with an arm to be held by.</summary>
    private static (Player Player, GameObject Arm) Other()
    {
        var root = new GameObject("Other");
        var player = root.AddComponent<Player>();
        var arm = new GameObject("Arm");
        arm.transform.SetParent(root.transform);
        return (player, arm);
    }

    [Fact]
    public void Both_hands_on_one_thing_announce_two_grabs_and_record_the_start_once()
    {
        var (other, arm) = Other();
        var level = new CountingLevel().Watch(arm);
        arm.transform.Position = new Vector3(1, 2, 3);

        _hands.ObjectGrabbed(arm);
        // The arm moves between the two grabs, so a start position of (1, 2, 3) can only come from
        // the first one.
        arm.transform.Position = new Vector3(5, 5, 5);
        // Clearing the mark by hand makes a second marking visible: if the second grab set it
        // again, the null check below would fail.
        other.grabbedByHuman = null;
        _hands.ObjectGrabbed(arm);

        Assert.Equal(["Grab_Arm", "Grab_Arm"], Actions);
        Assert.Equal(2, level.Grabs);
        Assert.Equal([arm, arm], _hands.grabbedObjects);
        Assert.Equal(new Vector3(1, 2, 3), GrabController.grabStartPositions[arm]);
        Assert.Null(other.grabbedByHuman); // marked by the first hand only

        // This takes away one of the two entries for the arm. The start position and hasGrabbed
        // belong to the thing, not to the hand, so both must outlast this release.
        _hands.ObjectReleased(arm);
        Assert.Equal("Release_Arm", Actions[^1]);
        Assert.True(GrabController.grabStartPositions.ContainsKey(arm));
        Assert.True(_hands.hasGrabbed);

        _hands.ObjectReleased(arm);
        Assert.Equal(["Grab_Arm", "Grab_Arm", "Release_Arm", "Release_Arm"], Actions);
        Assert.Equal(2, level.Releases);
        Assert.False(GrabController.grabStartPositions.ContainsKey(arm));
        Assert.False(_hands.hasGrabbed);
    }

    [Fact]
    public void Holding_another_character_marks_it_until_the_last_hand_lets_go()
    {
        var (other, arm) = Other();

        _hands.ObjectGrabbed(arm);
        Assert.Same(_holder, other.grabbedByHuman);
        _hands.ObjectGrabbed(arm);
        _hands.ObjectReleased(arm);
        Assert.Same(_holder, other.grabbedByHuman);
        _hands.ObjectReleased(arm);

        Assert.Null(other.grabbedByHuman);
    }

    [Fact]
    public void Reset_forgets_every_held_thing_without_a_word()
    {
        var (other, arm) = Other();
        var crate = new GameObject("Crate");
        _hands.ObjectGrabbed(arm);
        _hands.ObjectGrabbed(crate);
        // Drops the two grab announcements, so that an empty list afterwards speaks for Reset
        // alone.
        Actions.Clear();

        _hands.Reset();

        Assert.Empty(Actions);
        Assert.False(_hands.hasGrabbed);
        Assert.Empty(GrabController.grabStartPositions);
        Assert.Null(other.grabbedByHuman);
    }

    [Fact]
    public void A_held_thing_that_is_destroyed_stays_held_until_the_next_question()
    {
        var crate = new GameObject("Crate");
        _hands.ObjectGrabbed(crate);
        // Destroying the crate does not go through ObjectReleased, so the controller still counts
        // it as held.
        GameObject.DestroyImmediate(crate);
        Assert.True(_hands.hasGrabbed);

        // The question concerns an unrelated object, yet asking it also drops destroyed entries
        // from the list, which is why hasGrabbed changes from true to false.
        Assert.False(_hands.IsGrabbed(new GameObject("Shelf")));

        Assert.False(_hands.hasGrabbed);
    }

    [Fact]
    public void A_destroyed_held_thing_takes_no_share_of_a_push()
    {
        var crate = new GameObject("Crate");
        var cart = Box("Cart", new Vector3(0, 5, 0), 2f);
        _hands.ObjectGrabbed(crate);
        _hands.ObjectGrabbed(cart.gameObject);
        GameObject.DestroyImmediate(crate);

        // The crate must be dropped before the force is divided. The cart then takes all 100 N and
        // reaches 100 / 2 × 0.02 = 1 m/s; with a share kept for the crate it would reach only 0.5.
        _hands.DistributeForce(new Vector3(0, 0, 100));
        Steps();

        Assert.Equal(100f / 2f * Dt, cart.velocity.Z, 4);
        Assert.Equal([cart.gameObject], _hands.grabbedObjects);
    }

    [Fact]
    public void Holding_a_part_is_holding_what_it_belongs_to()
    {
        var cart = new GameObject("Cart");
        var handle = new GameObject("Handle");
        handle.transform.SetParent(cart.transform);

        _hands.ObjectGrabbed(handle);

        // Only the handle was reported, so the cart is found through the parent link.
        Assert.True(_hands.IsGrabbed(cart));
        Assert.False(_hands.IsGrabbed(new GameObject("Other")));
        Assert.Same(_holder, GrabController.GrabbedBy(cart));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_push_is_shared_per_holding_hand(bool sameThing)
    {
        var a = Box("A", new Vector3(0, 5, 0), 2f);
        var b = Box("B", new Vector3(3, 5, 0), 2f);
        var handle = new GameObject("Handle");
        handle.transform.SetParent(a.transform);
        // The handle has no Rigidbody of its own, so its share has to reach A through its parent.
        // Two hands on A give 2 × 50 / 2 × 0.02 = 1 m/s; one hand on each body gives 0.5 m/s
        // apiece.
        _hands.ObjectGrabbed(handle);
        _hands.ObjectGrabbed(sameThing ? a.gameObject : b.gameObject);

        _hands.DistributeForce(new Vector3(0, 0, 100));
        Steps();

        // 50 N per hand on 2 kg for one step
        Assert.Equal((sameThing ? 2 : 1) * 50f / 2f * Dt, a.velocity.Z, 4);
        Assert.Equal(sameThing ? 0f : 50f / 2f * Dt, b.velocity.Z, 4);
    }
}
