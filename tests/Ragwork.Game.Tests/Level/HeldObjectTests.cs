/*
 * Puts quest objects into the left hand of the test rig and checks how the hand, the grab
 * controller, the level and the quest agree afterwards. A grab or release starts at the hand's
 * sensor and reaches the level, whose reactions may in turn release the object while the grab is
 * still running. Once released through the level, the object is remembered in releasedObject, and
 * the fade, carry and clear routines then work over the following frames. Each case therefore runs
 * a frame to start the level before it grabs.
 */
using System.Numerics;
using Ragwork.Character;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.Game.Tests.Character;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

/// <summary>Quest objects in the hands: what a grab and a release tell the level, and the released object's routines.</summary>
public sealed class HeldObjectTests : PlayerLevelFixture
{
    private CollisionSensor LeftHand => Rig.Ragdoll.partLeftHand.sensor!;

    private Rigidbody Stone(string name = "Stone_0") => Box(name, Start + new Vector3(-0.3f, 0.1f, 0.3f), 1f);

    /// <summary>
    /// The grab flag is set first, as a reaching hand would have it, and the body is then handed
    /// over directly, so no contact has to be simulated.
    /// </summary>
    private void Grab(Rigidbody body)
    {
        LeftHand.grab = true;
        LeftHand.Grab(body);
    }

    /// <summary>
    /// Both rows release the object from inside the Grab call, once through the quest's event and
    /// once through a trigger on the object. Whatever the grab records after its listeners have run
    /// would be left behind as a hold that no longer exists, so every place that keeps such a
    /// record is checked.
    /// </summary>
    [Theory]
    [InlineData(false)] // the quest's own grab event
    [InlineData(true)] // the object's grab trigger, as the tutorial's stones have
    public void A_level_reaction_that_lets_go_of_a_just_grabbed_object_leaves_no_entry_behind(bool byTrigger)
    {
        var stone = Stone();
        var q = Q("Collect", "Grab_Stone_0", "Grab_Stone_1");
        q.questObjects.Add(stone.gameObject);
        var level = Level(q, Q("After", "Never"));
        if (byTrigger)
        {
            var trigger = stone.gameObject.AddComponent<OnGrabTrigger>();
            // The release is added before the fade because the fade works on an object that has
            // already been let go.
            trigger.onGrab.AddListener(level.ReleaseObject);
            trigger.onGrab.AddListener(level.FadeReleasedObject);
        }
        else
        {
            q.onGrabQuestItem.AddListener(() => level.ReleaseObject(stone.gameObject));
        }

        Frames();
        var shown = new List<bool>();
        CollisionSensor.handHoldDisplay = new HoldLog(shown);

        Grab(stone);

        // the hand never shows a hold it does not have
        Assert.Equal([false], shown);
        Assert.Empty(Rig.Grab.grabbedObjects);
        Assert.False(Rig.Grab.hasGrabbed);
        Assert.False(Rig.Player.IsGrabbed(stone.gameObject));
        Assert.Null(LeftHand.grabJoint);
        Assert.False(GrabController.grabStartPositions.ContainsKey(stone.gameObject));
        Assert.Same(stone.gameObject, level.releasedObject);
        Assert.DoesNotContain(stone.gameObject, q.questObjects);
        // The grab word still comes before the release word, and it counts: only "Grab_Stone_1" is
        // left to complete the quest.
        Assert.Equal(["Grab_Stone_0", "Release_Stone_0"], Actions);
        Assert.Equal(["Grab_Stone_1"], level.actionsToComplete);
    }

    /// <summary>
    /// A real release through the level replaces releasedObject and takes the object out of
    /// questObjects. The first release sets that state up, so a wrongly accepted second one would
    /// show in both places.
    /// </summary>
    [Fact]
    public void Releasing_an_object_the_player_does_not_hold_changes_nothing()
    {
        var held = Stone("Held");
        var loose = Stone("Loose");
        var q = Q("Carry", "Never");
        q.questObjects.AddRange([held.gameObject, loose.gameObject]);
        var level = Level(q);
        Frames();
        Grab(held);
        level.ReleaseObject(held.gameObject);
        Actions.Clear();

        level.ReleaseObject(loose.gameObject);

        Assert.Same(held.gameObject, level.releasedObject);
        Assert.Contains(loose.gameObject, q.questObjects);
        Assert.Empty(Actions);
    }

    [Fact]
    public void Grabbing_a_quest_object_points_the_hint_at_the_nearest_drop_place_and_letting_go_back_at_the_nearest_object()
    {
        var crate = Stone("Crate");
        var near = new GameObject("NearPad").transform;
        near.Position = Start + new Vector3(2, 0, 0);
        var far = new GameObject("FarPad").transform;
        far.Position = Start + new Vector3(9, 0, 0);
        var q = Q("Carry", "Never");
        q.questObjects.Add(crate.gameObject);
        q.hintTarget.Add(crate.transform);
        // The far pad is listed first, at 9 against 2 from Start, so simply taking the first entry
        // would fail.
        q.isGrabbedHintTarget.AddRange([far, near]);
        var grabs = 0;
        var releases = 0;
        q.onGrabQuestItem.AddListener(() => grabs++);
        q.onReleaseQuestItem.AddListener(() => releases++);
        Level(q);
        Frames();
        Assert.Same(crate.transform, q.currentTarget);

        Grab(crate);
        // No frame runs between the grab and this check, so the target has to change within the
        // grab itself.
        Assert.Same(near, q.currentTarget);
        LeftHand.ReleaseGrab(0f);

        Assert.Same(crate.transform, q.currentTarget);
        Assert.Equal((1, 1), (grabs, releases));
    }

    /// <summary>
    /// One grab does two things: it completes Pick, and it means that Carry begins with its crate
    /// already in hand. Carry was not the current quest at the grab, so it must run its own grab
    /// event once when it starts.
    /// </summary>
    [Fact]
    public void A_quest_whose_object_is_already_held_starts_pointing_at_the_drop_place()
    {
        var crate = Stone("Crate");
        var pad = new GameObject("Pad").transform;
        var pick = Q("Pick", "Grab_Crate");
        var carry = Q("Carry", "Never");
        carry.questObjects.Add(crate.gameObject);
        carry.hintTarget.Add(crate.transform);
        carry.isGrabbedHintTarget.Add(pad);
        var grabbedAtStart = 0;
        carry.onGrabQuestItem.AddListener(() => grabbedAtStart++);
        Level(pick, carry);
        Frames();

        Grab(crate);
        Frames(2);

        Assert.Same(pad, carry.currentTarget);
        Assert.Equal(1, grabbedAtStart);
    }

    /// <summary>
    /// The length falls from √3 ≈ 1.732 by 1 each second: about 0.732 after 1 s, 0.052 after 1.68
    /// s, and nothing left by 1.78 s, when the object must be off.
    /// </summary>
    [Fact]
    public void A_faded_released_object_shrinks_away_by_1_per_second_of_its_scale_vector_and_switches_off()
    {
        var stone = Stone();
        var q = Q("Collect", "Never");
        var level = Level(q);
        Frames();
        Grab(stone);
        level.ReleaseObject(stone.gameObject);

        level.FadeReleasedObject(stone.gameObject);
        Assert.True(stone.isKinematic);
        Loop.RunFor(1f);
        Assert.InRange(stone.transform.LocalScale.Length(), MathF.Sqrt(3f) - 1.03f, MathF.Sqrt(3f) - 0.97f);

        // a unit scale is √3 long
        Loop.RunFor(0.68f);
        Assert.True(stone.gameObject.ActiveSelf, "still shrinking");
        Loop.RunFor(0.1f);

        Assert.False(stone.gameObject.ActiveSelf);
    }

    /// <summary>
    /// The basket is 2 away, so about 1 is left after a second. After 2.5 s the stone rests 0.08 to
    /// 0.1 short of the point, not on it. The waits of 0.9 s and then 0.2 s fall on either side of
    /// the one-second delay.
    /// </summary>
    [Fact]
    public void A_released_object_is_carried_to_a_point_at_1_per_second_and_forgotten_a_second_after_it_is_cleared()
    {
        var stone = Stone();
        var level = Level(Q("Collect", "Never"));
        Frames();
        Grab(stone);
        level.ReleaseObject(stone.gameObject);
        var target = new GameObject("Basket").transform;
        target.Position = stone.transform.Position + new Vector3(2, 0, 0);

        level.TranslateReleasedObject(target);
        Loop.RunFor(1f);
        Assert.InRange(Vector3.Distance(stone.transform.Position, target.Position), 0.95f, 1.05f);
        Loop.RunFor(1.5f);
        Assert.InRange(Vector3.Distance(stone.transform.Position, target.Position), 0.08f, 0.1f);

        level.ClearReleasedObject();
        Loop.RunFor(0.9f);
        Assert.NotNull(level.releasedObject);
        Loop.RunFor(0.2f);
        Assert.Null(level.releasedObject);
    }

    /// <summary>
    /// Both hands write to one list, so the expected single false also rules out any call for the
    /// right hand.
    /// </summary>
    private sealed class HoldLog(List<bool> shown) : IHandHoldDisplay
    {
        public void SetLeftHandHold(bool value) => shown.Add(value);

        public void SetRightHandHold(bool value) => shown.Add(value);
    }
}
