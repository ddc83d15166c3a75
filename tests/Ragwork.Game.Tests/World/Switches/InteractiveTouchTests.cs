/*
 * Drops small boxes onto a level pad under gravity and checks which landings it counts. Pad builds
 * the surface and appends both of its events to _heard, Drop releases a box at a given x so the
 * boxes land side by side, and Seconds runs the physics between drops. Both tests end by checking
 * the order of the log and the countdown left in touchesToAction.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Engine.Physics;
using Ragwork.World;

namespace Ragwork.Game.Tests.World.Switches;

/// <summary>A surface counting what lands on it, under gravity: at most one touch each half second.</summary>
public sealed class InteractiveTouchTests : SwitchFixture
{
    private readonly List<string> _heard = [];
    private InteractiveTouch _pad = null!;

    /// <summary>
    /// The base constructor has already set gravity to zero, so it is set again here for the boxes
    /// to fall.
    /// </summary>
    public InteractiveTouchTests() => Loop.Physics.Gravity = new Vector3(0, -9.81f, 0);

    private InteractiveTouch Pad(int touches)
    {
        var go = new GameObject("Pad");
        // Half the 0.2 thickness below zero, which puts the top face at y = 0.
        go.transform.Position = new Vector3(0, -0.1f, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(10, 0.2f, 2);
        _pad = go.AddComponent<InteractiveTouch>();
        _pad.touchesToAction = touches;
        _pad.onTouch.AddListener(c => _heard.Add("touch " + c!.gameObject.Name));
        _pad.onTouchesComplete.AddListener(c => _heard.Add("complete " + c!.gameObject.Name));
        return _pad;
    }

    // a box let go just above the pad, so it lands about a tenth of a second later
    private static Rigidbody Drop(string name, float x)
    {
        var rb = Box(name, new Vector3(x, 0.55f, 0), 1f);
        rb.transform.LocalScale = new Vector3(0.3f);
        return rb;
    }

    private void Seconds(float s) => Loop.RunFor(s, Frame);

    [Fact]
    public void Touches_half_a_second_apart_count_down_once_each_the_last_one_finishes_once_and_later_ones_still_count()
    {
        Pad(2);
        Frames(1);
        Assert.Equal(2, _pad.touchedMax);
        Drop("A", -4);
        Seconds(0.2f);
        Drop("B", -2); // lands within half a second of A: not counted
        Seconds(0.6f);
        Drop("C", 0);
        Seconds(0.8f);
        Drop("D", 2);
        Seconds(0.8f);

        Assert.Equal(["touch A", "touch C", "complete C", "touch D"], _heard);
        // A and C take the count from 2 to 0, then D takes it to -1 without a second complete.
        Assert.Equal(-1, _pad.touchesToAction);
    }

    [Fact]
    public void Only_the_listed_things_count_and_a_disabled_surface_counts_nothing()
    {
        Pad(5);
        var listed = Drop("Listed", -4);
        _pad.interactWithObjects.Add(listed.gameObject);
        Frames(1);
        Drop("Other", 0);
        Seconds(0.8f);
        _pad.enabled = false;
        Drop("Late", 3);
        // Late is listed too, so that only the disabled state can keep it from counting.
        _pad.interactWithObjects.Add(GameObject.Find("Late")!);
        Seconds(0.8f);

        Assert.Equal(["touch Listed"], _heard);
        Assert.Equal(4, _pad.touchesToAction);
    }
}
