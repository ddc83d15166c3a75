/*
 * Checks dishes that turn in quarter steps, and the comparer that watches a row of them. A dish
 * takes its new direction and raises its events at once, while the visible turn runs over the
 * following frames with timeCount going from 0 to 1. The comparer is told of changes through the
 * dishes' onDirection event, so that has to be wired before a dish is turned.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Level;

namespace Ragwork.Game.Tests.Level;

public sealed class RadarTests : LevelFixture
{
    private static Radar Dish(string name, int direction, int target)
    {
        var go = new GameObject(name);
        // The object is kept inactive while the fields are set, so the dish's startup code sees
        // its direction and target and not the defaults.
        go.SetActive(false);
        var r = go.AddComponent<Radar>();
        r.direction = direction;
        r.targetDirection = target;
        go.SetActive(true);
        return r;
    }

    private static float Yaw(Radar r) => r.transform.EulerAngles.Y;

    [Fact]
    public void A_dish_starts_on_its_quarter_at_rest()
    {
        var dish = Dish("Dish", 2, 0);

        // A direction counts quarters of 90 degrees, so 2 gives a yaw of 180. A timeCount of 1
        // means no turn is under way.
        Assert.Equal(180f, Yaw(dish), 2);
        Assert.Equal(1f, dish.timeCount);
        Assert.False(dish.isCorrect);
    }

    [Fact]
    public void A_dish_at_3_turns_to_0_in_rotationTime_and_says_so()
    {
        var dish = Dish("Dish", 3, 0);
        dish.rotationTime = 0.5f;
        var turned = 0;
        var correct = 0;
        dish.onDirection.AddListener(() => turned++);
        dish.onDirectionCorrect.AddListener(() => correct++);
        Frames(1);

        dish.AddDirection();

        // The step after 3 wraps to 0. Direction and events are settled before a single frame of
        // the turn has run.
        Assert.Equal(0, dish.direction);
        Assert.Equal((1, 1), (turned, correct));
        Frames(15);
        // After 15 frames about half of the 0.5 seconds has passed, and halfway from 270 to 360 is
        // 315.
        Assert.InRange(dish.timeCount, 0.4f, 0.6f);
        Assert.InRange(Yaw(dish), 300f, 330f); // halfway from 270 the short way round
        Frames(20);
        Assert.Equal(1f, dish.timeCount);
        Assert.Equal(0f, EulerMath.Angle(dish.transform.LocalRotation, Quaternion.Identity), 1);
    }

    /// <summary>
    /// Values outside 0 to 3 become 0 and are not wrapped: 9 would wrap to 1 and -2 to 2.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 0)]
    [InlineData(9, 0)]
    [InlineData(-2, 0)]
    public void SetDirectionSilent_turns_without_the_events(int value, int direction)
    {
        var dish = Dish("Dish", 1, 2);
        var events = 0;
        dish.onDirection.AddListener(() => events++);
        dish.onDirectionCorrect.AddListener(() => events++);

        dish.SetDirectionSilent(value);

        Assert.Equal(direction, dish.direction);
        Assert.Equal(0f, dish.timeCount);
        Assert.Equal(0, events);
    }

    [Fact]
    public void A_comparer_parks_its_marker_on_the_first_wrong_dish_and_reports_when_all_are_right()
    {
        // A is already right, B needs 2 and C needs 0, so the marker should visit B first and then
        // C.
        var dishes = new[] { Dish("A", 1, 1), Dish("B", 0, 2), Dish("C", 3, 0) };
        var marker = new GameObject("Marker").transform;
        marker.Position = new Vector3(9, 9, 9);
        var go = new GameObject("Comparer");
        go.SetActive(false);
        var comparer = go.AddComponent<RadarsComparer>();
        comparer.radars = dishes;
        comparer.hint = marker;
        var correct = 0;
        comparer.onCorrect.AddListener(() => correct++);
        foreach (var d in dishes)
        {
            d.onDirection.AddListener(comparer.Compare);
        }

        go.SetActive(true);
        Frames(1);
        Assert.Same(dishes[1].transform, marker.parent);
        Assert.Equal(Vector3.Zero, marker.LocalPosition);

        dishes[1].SetDirection(2);
        Assert.Same(dishes[2].transform, marker.parent);
        Assert.Equal(0, correct);

        // C goes from 3 to 0 and is the last to come right. With no wrong dish left, the marker
        // stays where it was.
        dishes[2].AddDirection();
        Assert.Equal(1, correct);
        Assert.Same(dishes[2].transform, marker.parent);
    }
}
