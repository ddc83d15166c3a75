/*
 * Checks how a quest chooses the transform its hint points at. The first two tests call
 * GetFromList directly on hand-made targets placed around the player. The last one runs a whole
 * level, where reaching a checkpoint reveals the next one and narrows the hint list to it.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

/// <summary>Where a quest's hint points: picked by index, or the nearest usable target to the player.</summary>
public sealed class QuestTargetTests : PlayerLevelFixture
{
    /// <summary>
    /// The rig's character floats at Start, so the size of x is the target's distance from the
    /// player.
    /// </summary>
    private static Transform At(string name, float x, bool active = true)
    {
        var t = new GameObject(name).transform;
        t.Position = Start + new Vector3(x, 0, 0);
        t.gameObject.SetActive(active);
        return t;
    }

    [Theory]
    [InlineData(-1, "Near")]
    [InlineData(0, "Far")]
    [InlineData(2, "Off")] // by index even a switched-off one
    [InlineData(5, "Before")] // out of range: it stays
    [InlineData(-2, "Before")]
    public void A_target_is_picked_by_index_or_as_the_nearest_active_one(int index, string expected)
    {
        var before = At("Before", 50);
        var q = new Quest { currentTarget = before };
        // For index -1 the distances are 9, 2, 0.5, 2 and 0.1. Off and Hidden are closer but not
        // active, and Near comes before AlsoNear at the same distance, so Near wins.
        List<Transform> list = [At("Far", 9), At("Near", -2), At("Off", 0.5f, active: false), At("AlsoNear", 2)];
        var offParent = new GameObject("Shelf");
        offParent.SetActive(false);
        // Hidden's own switch stays on; only its parent is off. It must be skipped for being
        // inactive in the hierarchy.
        var hidden = At("Hidden", 0.1f);
        hidden.SetParent(offParent.transform);
        list.Add(hidden);

        Assert.Equal(expected, q.GetFromList(index, list)?.name);
    }

    [Fact]
    public void With_nothing_usable_there_is_no_target_and_the_first_of_equals_wins()
    {
        var q = new Quest();
        Assert.Null(q.GetFromList(-1, [At("Off", 1, active: false)]));
        Assert.Null(q.currentTarget);

        Assert.Equal("Left", q.GetFromList(-1, [At("Left", -3), At("Right", 3)])?.name);
        Assert.Equal("Right", q.GetFromList(-1, [At("Right", 3), At("Left", -3)])?.name);
    }

    [Fact]
    public void A_quest_shows_its_checkpoints_one_after_another_and_points_at_the_one_shown()
    {
        var first = new GameObject("CP_Ridge").AddComponent<Checkpoint>();
        var second = new GameObject("CP_Finish").AddComponent<Checkpoint>();
        var q = Q("Walk the ridge", "ReachCheckpoint", "ReachCheckpoint");
        q.checkpoints.AddRange([first, second]);
        // The empty entry must cost one log line and not stop the two real checkpoints from being
        // hidden at the start.
        q.checkpoints.Add(null!);
        var level = Level(Q("Before", "Go"), q, Q("After", "Never"));
        Frames();
        Assert.False(first.gameObject.ActiveSelf);
        Assert.False(second.gameObject.ActiveSelf);
        Assert.Single(Lines, l => l == "checkpoint is null");

        Say("Go");
        Frames(2);
        Assert.True(first.gameObject.ActiveSelf);
        Assert.False(second.gameObject.ActiveSelf);
        Assert.Same(first.transform, q.currentTarget);

        Say("ReachCheckpoint");
        Assert.True(first.gameObject.ActiveSelf);
        Assert.True(second.gameObject.ActiveSelf);
        Assert.Equal([second.transform], q.hintTarget);
        // The first checkpoint is still visible, but only the second is left in the hint list, so
        // choosing again has to move the target.
        level.UpdateTarget();
        Assert.Same(second.transform, q.currentTarget);
    }
}
